namespace Quorvel.Viewer.Platform;

/// <summary>Why a camera frame source could not deliver frames.</summary>
public enum CameraErrorCode
{
    UNKNOWN = 0,
    CAMERA_DEVICE_NOT_EXIST = 1,
    CAMERA_PERMISSION_DENIED = 2,
    TIMEOUT = 3,
}
