/*
 * Turns the face boxes of one frame into a single head position for the rotation controller.
 * SetNewAngles picks the position through ProcessPositions, optionally runs it through the Kalman
 * filter, and passes the result on with the resolution and ratio unchanged. Start builds the
 * filter and its measurement matrix, so until then positions go through unfiltered even with the
 * switch on. OnDestroy releases the native matrices and the filter.
 */
using System.Numerics;
using OpenCvSharp;
using Quorvel.Engine.Components;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Tracking;

/// <summary>
/// Picks one head position out of each processed frame's faces, optionally smooths it with a constant-velocity
/// Kalman filter, and hands it to the rotation controller.
/// </summary>
public sealed class FilterMotionInput : Component
{
    public RotationControllerByHeadOrientation? rotationController;
    /// <summary>
    /// The three noise values are read once, in Start; changing them later does not reach the
    /// running filter.
    /// </summary>
    public double processNoiseKalmanArgument = 0.0001;
    public double measurementNoiseKalmanArgument = 0.1;
    public double errorCovKalmanArgument = 0.0001;
    public bool useKalmanFilter;
    public Text? DebugText;
    public KalmanFilter? KF;
    public Mat? measurement;
    public Mat? prediction;
    public Point2d? filteredPoint;
    /// <summary>
    /// Last raw position picked, before filtering; it is reused when a frame has no faces.
    /// </summary>
    public Vector2 newObjectPosition;

    public void SetNewAngles(IReadOnlyList<Face> objectPositions, float xResolution, float yResolution, float ratio)
    {
        if (ProcessPositions(objectPositions) is not { } p)
        {
            return;
        }

        newObjectPosition = p;
        if (useKalmanFilter && KF is not null && measurement is not null)
        {
            prediction?.Dispose();
            // Predict must precede Correct: it advances the state by one step, which Correct then
            // adjusts towards the measurement.
            prediction = KF.Predict();
            var point = new Point2d(prediction.At<float>(0), prediction.At<float>(1));
            filteredPoint = point;
            measurement.Set(0, newObjectPosition.X);
            measurement.Set(1, newObjectPosition.Y);
            KF.Correct(measurement).Dispose();

            // The prediction made before this measurement is what moves the model, not the corrected state.
            p = new Vector2((float)point.X, (float)point.Y);
        }

        rotationController?.SetNewPosition(p, xResolution, yResolution, ratio);
    }

    /// <summary>The position of this frame's faces; null when several faces all have no area.</summary>
    public Vector2? ProcessPositions(IReadOnlyList<Face> objectPositions) => objectPositions.Count switch
    {
        0 => newObjectPosition,
        1 => objectPositions[0].v,
        _ => VectorHelper.BiggestFace(objectPositions),
    };

    public void setUseKalmanFilter()
    {
        // The filter is not stepped while off, so switching it on again resumes from its old
        // state.
        useKalmanFilter = !useKalmanFilter;
        if (DebugText is not null)
        {
            DebugText.Value = useKalmanFilter ? "KalmanFilter : On" : "KalmanFilter : Off";
        }
    }

    protected override void Start()
    {
        KF = new KalmanFilter(4, 2, 0, MatType.CV_32F);
        // State is x, y, x velocity, y velocity, with one call as the time step: (100, 50, 2, 0)
        // predicts (102, 50).
        using (var transition = Mat.FromPixelData(4, 4, MatType.CV_32F, new float[] { 1, 0, 1, 0, 0, 1, 0, 1, 0, 0, 1, 0, 0, 0, 0, 1 }))
        {
            transition.CopyTo(KF.TransitionMatrix);
        }

        measurement = new Mat(2, 1, MatType.CV_32F, Scalar.All(0));
        KF.StatePre.SetTo(Scalar.All(0));
        KF.StatePost.SetTo(Scalar.All(0));
        // Ones on the 2×4 diagonal make the measurement the state's x and y; velocity is only
        // inferred.
        SetDiagonal(KF.MeasurementMatrix, 1);
        SetDiagonal(KF.ProcessNoiseCov, processNoiseKalmanArgument);
        SetDiagonal(KF.MeasurementNoiseCov, measurementNoiseKalmanArgument);
        SetDiagonal(KF.ErrorCovPost, errorCovKalmanArgument);
    }

    protected override void OnDestroy()
    {
        prediction?.Dispose();
        measurement?.Dispose();
        KF?.Dispose();
    }

    private static void SetDiagonal(Mat m, double value) => Cv2.SetIdentity(m, new Scalar(value));
}
