namespace Quorvel.Viewer.Scenes;

/// <summary>
/// The hub's panels, in the order of their selectors. A new panel is one row here, its component and its builder;
/// the hub's selection rules name only the panels they treat apart from the others.
/// </summary>
public static class Panels
{
    public const int Object = 0;
    public const int Light = 1;
    public const int Animation = 2;
    public const int Recording = 3;

    public static readonly PanelRow[] Rows =
    [
        new(Object, "Object", "object", ObjectPanelBuilder.Build),
        new(Light, "Light", "light", LightingPanelBuilder.Build),
        new(Animation, "Animation", "animation", AnimationPanelBuilder.Build),
        new(Recording, "Recording", "record", RecordingPanelBuilder.Build),
    ];
}
