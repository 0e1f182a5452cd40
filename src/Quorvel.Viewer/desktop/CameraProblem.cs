using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>Why a camera could not be opened, and what the user can do about it.</summary>
public readonly record struct CameraProblem(CameraErrorCode Code, string Cause);
