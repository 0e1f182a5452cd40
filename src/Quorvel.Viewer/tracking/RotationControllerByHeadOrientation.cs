using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Tracking;

/// <summary>
/// Turns the objects so the viewer seems to look around them: the head position maps linearly to a horizontal
/// and a vertical angle about the reference directions captured from the first object.
/// </summary>
[ExecutionOrder(30)]
public sealed class RotationControllerByHeadOrientation : Component
{
    public List<GameObject> objectsToRotate = [];
    public float maxAngleX = 45;
    public float maxAngleY = 30;
    public bool reverseX = true;
    public bool reverseY = true;
    public float tresholdPercentage = 0.005f;
    public float maxAnglesMultiplier = 1;
    public Vector2 lastPosition;

    /// <summary>The position that last turned the model: the dead zone is measured from it.</summary>
    public Vector2 movedPosition;
    public bool isMoving;
    public Quaternion? targetRotation;
    public Vector3 forwardPlayer;
    public Vector3 UP = Vector3.UnitY;
    public Vector3 RIGHT = Vector3.UnitX;
    public Vector3 newForwardPlayerX;
    public Vector3 newForwardPlayerY;
    public Text? debugText;
    public Vector2 lastAngle;
    public Vector2 angleToLerp;
    public bool userHaveFinishRotation = true;

    public void SetNewPosition(Vector2 newObjectPosition, float xResolution, float yResolution, float ratio)
    {
        var p = newObjectPosition / ratio;

        // Measured from the last position that turned the model, not the previous frame's: a still head's jitter
        // stays inside, and a slow sway adds up until it leaves it.
        isMoving = MathF.Abs(movedPosition.X - p.X) > tresholdPercentage * xResolution
            || MathF.Abs(movedPosition.Y - p.Y) > tresholdPercentage * yResolution;
        if (isMoving)
        {
            movedPosition = p;
        }

        lastPosition = p;
        var m = new Vector2(maxAngleX * maxAnglesMultiplier, maxAngleY * maxAnglesMultiplier);
        angleToLerp = new Vector2(p.X / xResolution * m.X - m.X * 0.5f, p.Y / yResolution * m.Y - m.Y * 0.5f);
        lastAngle += (angleToLerp - lastAngle) * 1f;
    }

    public void MoveToAngles()
    {
        if (lastAngle.X != maxAngleX && lastAngle.Y != -maxAngleY)
        {
            // The reversal applies to this turn only: stored back, a repeated call would show the mirrored angles.
            var horizontal = reverseX ? -lastAngle.X : lastAngle.X;
            var vertical = reverseY ? -lastAngle.Y : lastAngle.Y;
            if (debugText is not null)
            {
                debugText.Value = string.Create(CultureInfo.InvariantCulture, $"X: {horizontal:0.0} Y: {vertical:0.0} T: {tresholdPercentage}");
            }

            // The turn about UP comes first and its result is then turned about the captured
            // RIGHT; swapping the two would give another direction.
            newForwardPlayerX = Vector3.Transform(forwardPlayer, Rotations.AngleAxis(horizontal, UP));
            newForwardPlayerY = Vector3.Transform(newForwardPlayerX, Rotations.AngleAxis(vertical, RIGHT));
            targetRotation = Rotations.LookRotation(newForwardPlayerY, UP);
        }

        // Until one rotation has been computed there is nothing to give the objects.
        if (targetRotation is not { } rotation)
        {
            return;
        }

        // The rotation is absolute, built from the reference, so repeated calls do not add up and
        // each object's own earlier rotation is replaced.
        foreach (var target in objectsToRotate)
        {
            target.Transform.Rotation = rotation;
        }
    }

    public void setInitialRotationForward(Vector3 forward, Vector3 up, Vector3 right)
    {
        // A request made while this component is inactive is dropped, and the earlier reference
        // stays in force.
        if (IsActiveAndEnabled)
        {
            StartRoutine(CaptureReference());
        }
    }

    public void SetSensitivity(float f) => maxAnglesMultiplier = f;

    public void SetTresholdPercentage(float f) => tresholdPercentage = f;

    public void waitForUserToRotate() => userHaveFinishRotation = false;

    protected override void Update()
    {
        if (isMoving)
        {
            MoveToAngles();
        }
    }

    private IEnumerator CaptureReference()
    {
        // With no objects the old directions remain, yet the user's turn is still marked as
        // finished below.
        if (objectsToRotate.Count > 0)
        {
            var first = objectsToRotate[0].Transform;
            forwardPlayer = first.Forward;
            UP = first.Up;
            RIGHT = first.Right;
        }

        userHaveFinishRotation = true;
        yield return null;
    }
}
