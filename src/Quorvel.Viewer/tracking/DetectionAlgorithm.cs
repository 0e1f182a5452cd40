namespace Quorvel.Viewer.Tracking;

/// <summary>Whether a return to face detection is requested, or trackers may run.</summary>
public enum DetectionAlgorithm
{
    FaceDetection = 0,
    ObjectTracking = 1,
}
