using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// The hub's panels, in the order of their selectors. A new panel is one row here (with its place in
/// <see cref="Panels"/>), its component and its builder; the hub's selection rules name only the panels they treat
/// apart from the others.
/// </summary>
public static class PanelTable
{
    public static readonly PanelRow[] Rows =
    [
        new(Panels.Object, "Object", "object", ObjectPanelBuilder.Build),
        new(Panels.Light, "Light", "light", LightingPanelBuilder.Build),
        new(Panels.Animation, "Animation", "animation", AnimationPanelBuilder.Build),
        new(Panels.Recording, "Recording", "record", RecordingPanelBuilder.Build),
    ];
}
