using Quorvel.Engine.Components;

namespace Quorvel.Viewer.Screens;

/// <summary>The name of an icon-only button, shown by the tooltip view while the mouse rests on it.</summary>
public sealed class Tooltip : Component
{
    public string text = "";
}
