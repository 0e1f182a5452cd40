using Quorvel.Engine.Scene;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// What a panel builder fills: the panel with its title and its bar of controls, in a scene whose camera, light,
/// spawn point, hub, icons and services are in place (the loader and head tracking are made after the panels).
/// </summary>
public sealed record PanelParts(MainScene Scene, GameObject Panel, GameObject Title, GameObject Controls);
