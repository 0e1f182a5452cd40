/*
 * Checks how head positions in camera pixels become angles and then an orientation of the target
 * object. SetNewPosition stores the position and its angles; the turn itself follows in
 * MoveToAngles, called directly or by stepping the world. Turns are measured from a reference that
 * Capture takes from the target's current orientation, so a test sets the target's angles before
 * capturing and captures before feeding positions. The test class is constructed anew for each
 * case, so world, target and controller are not shared between tests.
 */
using System.Numerics;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Scene;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Tests.Tracking;

public class RotationControllerTests
{
    private readonly World world = new(new Log { WriteToConsole = false });
    private readonly GameObject target;
    private readonly RotationControllerByHeadOrientation rotation;

    public RotationControllerTests()
    {
        target = world.CreateObject("Target");
        rotation = world.CreateObject("System").AddComponent<RotationControllerByHeadOrientation>();
        rotation.objectsToRotate = [target];
        // One frame runs before the test's own code, so the controller has been through a world
        // step by then.
        world.Step(1f / 60f);
    }

    /// <summary>
    /// The request and the step belong together, and the controller must be enabled: when it is
    /// disabled the same two calls leave forwardPlayer at zero.
    /// </summary>
    private void Capture()
    {
        rotation.setInitialRotationForward(Vector3.Zero, Vector3.Zero, Vector3.Zero);
        world.Step(1f / 60f);
    }

    /// <summary>
    /// The zone is half a percent of the picture's side: 3.2 of 640 pixels across and 2.4 of 480 up
    /// or down. So 3 stays inside and 4 leaves it, 2.4 stays inside and 2.5 leaves it.
    /// </summary>
    [Theory]
    [InlineData(3, 0, false)]
    [InlineData(4, 0, true)]
    [InlineData(0, 2.4f, false)]
    [InlineData(0, 2.5f, true)]
    public void MovesInsideTheDeadZoneDoNotCount(float dx, float dy, bool moving)
    {
        // The first position is the base from which the second one is measured.
        rotation.SetNewPosition(new Vector2(320, 240), 640, 480, 1);
        rotation.SetNewPosition(new Vector2(320 + dx, 240 + dy), 640, 480, 1);
        Assert.Equal(moving, rotation.isMoving);
    }

    /// <summary>Feeds one position a frame and counts the frames whose turn changed the target's orientation.</summary>
    private int TurnsFor(IEnumerable<Vector2> positions)
    {
        target.Transform.EulerAngles = new Vector3(0, -90, 0);
        Capture();
        var turns = 0;
        foreach (var p in positions)
        {
            var before = target.Transform.Rotation;
            rotation.SetNewPosition(p, 640, 480, 1);
            world.Step(1f / 60f);
            // The dot product is the cosine of half the angle between the two orientations, so
            // this limit ignores changes below about 0.05 degrees as rounding. A turn of one dead
            // zone, 0.15 degrees or more, is still counted.
            turns += Quaternion.Dot(before, target.Transform.Rotation) < 0.9999999f ? 1 : 0;
        }

        return turns;
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void ASlowDriftTurnsTheModelAndItsTurnStaysWithinTheDeadZoneOfTheHead(float dx, float dy)
    {
        // The slowest case moves half a pixel a frame and passes 2.4 pixels at every fifth frame,
        // about 12 turns in 60 frames, which is why ten is a fair minimum.
        var drift = Enumerable.Range(0, 60).Select(i => new Vector2(320 + i * dx, 240 + i * dy)).ToList();
        var turns = TurnsFor(drift);

        // The start position's turn, then one each time the drift has added up past the dead zone (every 3 to 5 frames).
        Assert.True(turns >= 10, $"{turns} turns");
        var end = drift[^1];
        // The position's angle is negated for the turn. A drift ending at x 379 gives 379 / 640 *
        // 45 - 22.5 = 4.15 degrees, hence a yaw of -4.15 about the captured up axis, followed by
        // the pitch about the captured right axis.
        var yaw = -(end.X / 640 * 45 - 22.5f);
        var pitch = -(end.Y / 480 * 30 - 15);
        var expected = Vector3.Transform(Vector3.Transform(rotation.forwardPlayer, Rotations.AngleAxis(yaw, rotation.UP)), Rotations.AngleAxis(pitch, rotation.RIGHT));
        // Rounding can push the dot product just past 1, where Acos returns NaN and the comparison
        // below would fail, hence the clamp.
        var degrees = Math.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(expected), target.Transform.Forward), -1, 1)) * 180 / Math.PI;

        // At most one dead zone behind: 3.2 px across is 0.225 degrees, 2.4 px up or down 0.15.
        Assert.True(degrees < 0.3, $"{degrees:0.000} degrees behind the head");
    }

    [Fact]
    public void AStillHeadsJitterTurnsTheModelOnlyOnceForItsFirstPosition()
    {
        // About the detector's own jitter on a still face: a pixel or so either way, never a run in one direction.
        var jitter = new Random(7);
        // The seed is fixed so that runs repeat. Offsets span 3 pixels across and 2.2 up or down,
        // less than the zone's 3.2 and 2.4, so even a move from one extreme to the other does not
        // count.
        var still = Enumerable.Range(0, 120).Select(i => i == 0 ? new Vector2(300, 200) : new Vector2(300 + (float)(jitter.NextDouble() * 3 - 1.5), 200 + (float)(jitter.NextDouble() * 2.2 - 1.1))).ToList();
        Assert.Equal(1, TurnsFor(still));
    }

    /// <summary>
    /// Across, the full width maps to 45 degrees centred on zero; down, the full height maps to 30.
    /// Sensitivity multiplies the result: x 0 gives -22.5, and -45 at sensitivity 2.
    /// </summary>
    [Theory]
    [InlineData(0, 240, 1, -22.5f, 0)]
    [InlineData(320, 240, 1, 0, 0)]
    [InlineData(640, 0, 1, 22.5f, -15)]
    [InlineData(0, 480, 1, -22.5f, 15)]
    [InlineData(0, 240, 2, -45, 0)]
    public void PositionsMapLinearlyToAngles(float x, float y, float sensitivity, float ax, float ay)
    {
        rotation.SetSensitivity(sensitivity);
        rotation.SetNewPosition(new Vector2(x, y), 640, 480, 1);
        Assert.Equal(ax, rotation.lastAngle.X, 3);
        Assert.Equal(ay, rotation.lastAngle.Y, 3);
    }

    [Fact]
    public void AHeadAtTheLeftEdgeTurnsTheModelAboutTheReferenceUpByPlus22AndAHalf()
    {
        target.Transform.EulerAngles = new Vector3(0, -90, 0);
        Capture();
        rotation.SetNewPosition(new Vector2(0, 240), 640, 480, 1);
        world.Step(1f / 60f);
        // The captured forward is -X, from the yaw of -90. The left edge has the angle -22.5, and
        // the sign flips when it is applied.
        var expected = Vector3.Transform(new Vector3(-1, 0, 0), Rotations.AngleAxis(22.5f, Vector3.UnitY));
        Assert.True(Vector3.Distance(expected, target.Transform.Forward) < 1e-4f, target.Transform.Forward.ToString());
    }

    [Fact]
    public void RepeatedTurnsWithoutANewPositionKeepTheSameOrientation()
    {
        target.Transform.EulerAngles = new Vector3(0, -90, 0);
        Capture();
        rotation.SetNewPosition(new Vector2(100, 300), 640, 480, 1);
        rotation.MoveToAngles();
        var first = target.Transform.Rotation;
        // Each turn starts from the reference, not from the current orientation. Were they added
        // up, the angle of about -15.5 degrees would be applied again and the dot product would
        // fall well below the limit.
        rotation.MoveToAngles();
        rotation.MoveToAngles();
        Assert.True(Quaternion.Dot(first, target.Transform.Rotation) > 0.99999f);
        Assert.Equal(100f / 640 * 45 - 22.5f, rotation.lastAngle.X, 3);
    }

    [Fact]
    public void WhenTheGuardHoldsOnTheFirstTurnTheObjectsAreLeftAlone()
    {
        target.Transform.EulerAngles = new Vector3(0, 30, 0);
        var before = target.Transform.Rotation;
        rotation.SetSensitivity(2);
        rotation.SetNewPosition(new Vector2(640, 240), 640, 480, 1);
        // 22.5 at sensitivity 2 lands exactly on the limit, so the guard already holds at the
        // maximum and not just beyond it. No target rotation is computed then.
        Assert.Equal(rotation.maxAngleX, rotation.lastAngle.X);
        rotation.MoveToAngles();
        Assert.Null(rotation.targetRotation);
        Assert.Equal(before, target.Transform.Rotation);
    }

    [Fact]
    public void BeforeAnyCaptureAZeroForwardGivesTheIdentity()
    {
        target.Transform.EulerAngles = new Vector3(10, 20, 30);
        // The picture's centre gives zero for both angles, which keeps the guard out of play; the
        // identity comes from the forward that was never captured.
        rotation.SetNewPosition(new Vector2(320, 240), 640, 480, 1);
        rotation.MoveToAngles();
        Assert.Equal(Quaternion.Identity, target.Transform.Rotation);
    }

    [Fact]
    public void ADisabledControllerCapturesNoReference()
    {
        target.Transform.EulerAngles = new Vector3(0, -90, 0);
        rotation.Enabled = false;
        Capture();
        Assert.Equal(Vector3.Zero, rotation.forwardPlayer);
        // The same capture succeeds once the controller is enabled, so the zero above was due to
        // the switch alone.
        rotation.Enabled = true;
        Capture();
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), rotation.forwardPlayer) < 1e-5f);
        Assert.True(rotation.userHaveFinishRotation);
    }

    [Fact]
    public void PositionsAreDividedByTheRatio()
    {
        // 320 / 0.5 is 640 and 240 / 0.5 is 480; multiplying by the ratio would give 160 and 120.
        rotation.SetNewPosition(new Vector2(320, 240), 640, 480, 0.5f);
        Assert.Equal(new Vector2(640, 480), rotation.lastPosition);
    }
}
