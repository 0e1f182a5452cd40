namespace Quorvel.Viewer.Scenes;

/// <summary>
/// The configuration fixed with the scene: which app this is, mirroring, head tracking, the address the word mark
/// opens and whether the joystick read-out is shown.
/// </summary>
public sealed record ViewerConfig(bool DeviceApp = false, bool Mirror = false, bool FaceTracking = true, bool DebugAxes = false, string Hyperlink = ViewerConfig.DefaultHyperlink)
{
    public const string DefaultHyperlink = "https://quorvel.example/";
}
