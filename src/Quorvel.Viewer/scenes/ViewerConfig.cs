namespace Quorvel.Viewer.Scenes;

/// <summary>The configuration fixed with the scene: which app this is, mirroring and head tracking.</summary>
public sealed record ViewerConfig(bool DeviceApp = false, bool Mirror = false, bool FaceTracking = true);
