using System.Numerics;
using Quorvel.Engine.Components;

namespace Quorvel.Viewer.Tracking;

/// <summary>
/// Sends head tracking back to face detection when the head position has stood still for a number of frames:
/// the trackers never report a lost face, a frozen position is the sign of one.
/// </summary>
[ExecutionOrder(40)]
public sealed class AlgorithmController : Component
{
    public RotationControllerByHeadOrientation? rotationController;
    public OpenCVFrameProcessor? frameProcessor;
    public int frameDelayFallbackToFaceDetection = 10;
    public DetectionAlgorithm algorithm = DetectionAlgorithm.FaceDetection;
    public int countToChangeAlgorithm;
    public Vector2 positionTmp;

    public void forceFaceDetection()
    {
        frameProcessor?.SetUseFaceDetection();
        countToChangeAlgorithm = 0;
        algorithm = DetectionAlgorithm.ObjectTracking;
    }

    public void ChangeAlgorithmOnIdleForDelay()
    {
        var p = rotationController?.lastPosition ?? Vector2.Zero;
        countToChangeAlgorithm = p.X == positionTmp.X && p.Y == positionTmp.Y ? countToChangeAlgorithm + 1 : 0;
        positionTmp = p;
        if (countToChangeAlgorithm >= frameDelayFallbackToFaceDetection)
        {
            algorithm = DetectionAlgorithm.FaceDetection;
        }
        else if (algorithm == DetectionAlgorithm.ObjectTracking)
        {
            return;
        }

        forceFaceDetection();
    }

    protected override void Start()
    {
        algorithm = DetectionAlgorithm.FaceDetection;
        positionTmp = rotationController?.lastPosition ?? Vector2.Zero;
    }

    protected override void Update() => ChangeAlgorithmOnIdleForDelay();
}
