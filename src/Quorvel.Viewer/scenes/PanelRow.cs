namespace Quorvel.Viewer.Scenes;

/// <summary>One panel of the hub: its place in the hub's lists, its title, its selector's icon and what fills it.</summary>
public sealed record PanelRow(int Index, string Title, string Icon, Action<PanelParts>? Build = null);
