/*
 * Pins down how one tooth reacts to joystick, touches, walls and the easing that brings it to its
 * size, turn and slot. Most tests take a single settled, centred tooth, set a mode, place it just
 * inside or on a bound, script a few frames and compare its transform with a value worked out from
 * the speeds and the frame time. Scripted input only counts once a frame runs, so a touch needs
 * its own frame to begin before it is moved. stopScaling is the state shared by many cases: while
 * it is false, easing keeps pulling a centred tooth's scale back to 2.
 */
using System.Numerics;
using OldModelViewer;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Viewer.ToothViewer;

namespace Quorvel.Viewer.Tests.ToothViewer;

public class ToothStatesTests
{
    /// <summary>
    /// Half of the harness's default 1280 × 800 window. The camera looks straight at the first
    /// point, so a touch here lands on the centred tooth.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(640, 400);

    /// <summary>One tooth, grown in and centred, in the given mode.</summary>
    private static ToothHarness Centred(int mode = SceneManager.RotateMode)
    {
        // The mode is set after settling, so the tooth starts every test at scale 2 and at the
        // first point. Tests pass -1 where the joystick should do nothing but affect the easing.
        var scene = new ToothHarness([ToothKind.CentralIncisor]);
        scene.Settle();
        scene.Manager.state = mode;
        return scene;
    }

    /// <summary>A finger as one raw frame reports it, for phases no hand makes on its own.</summary>
    private static Touch Finger(int id, Vector2 at, TouchPhase phase) => new(id, at, Vector2.Zero, phase);

    /// <summary>The screen point (bottom-left origin) over a world point of the row's plane.</summary>
    private static Vector2 ScreenOf(ToothHarness scene, Vector3 world)
    {
        // The z component, the depth, is dropped because fingers are given in pixels only.
        var p = scene.Scene.Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(0.04f, false)]
    [InlineData(-0.04f, false)]
    [InlineData(0.06f, true)]
    [InlineData(-0.06f, true)]
    public void OnlyAHorizontalDeflectionBeyondAFiveHundredthStopsTheEasing(float h, bool stops)
    {
        using var scene = Centred(mode: -1);
        var tooth = scene.TeethTransform(0);
        // A scale short of the target of 2 makes one frame of easing visible.
        tooth.LocalScale = new Vector3(1.5f);
        scene.Input.Joystick(h, 0).Frames().FreeJoystick();
        Assert.Equal(stops, scene.Tooth(0).stopScaling);
        // Easing covers rate × frame time of what is left: 10 / 60 of 0.5, so 1.5 becomes about
        // 1.583. A deflection that stops the easing leaves 1.5 in the same frame.
        Assert.Equal(stops ? 1.5f : 1.5f + 0.5f * 10f * ToothHarness.FrameTime, tooth.LocalScale.X, 4);
    }

    [Fact]
    public void TheVerticalAxisAloneNeverStopsTheEasing()
    {
        using var scene = Centred(mode: -1);
        scene.Input.Joystick(0, 1).Frames(5).FreeJoystick();
        Assert.False(scene.Tooth(0).stopScaling);
    }

    [Theory]
    [InlineData(3.5f, 1f, 3.5f)]
    [InlineData(3.49f, 1f, 3.49f + 4.5f / 60f)]
    [InlineData(2f, -1f, 2f)]
    [InlineData(2.01f, -1f, 2.01f - 4.5f / 60f)]
    public void JoystickScalingStopsAtItsBoundsAfterOneStepPast(float start, float h, float after)
    {
        using var scene = Centred(SceneManager.ScaleMode);
        var tooth = scene.TeethTransform(0);
        tooth.LocalScale = new Vector3(start);
        // Three frames are run although at most one may count. The bound is tested before the step
        // is added: 3.49 is below 3.5, takes one step of 0.075 to 3.565, and is then refused.
        // Starting exactly on 3.5 or 2 allows no step at all.
        scene.Input.Joystick(h, 0).Frames(3).FreeJoystick();
        Assert.Equal(after, tooth.LocalScale.X, 4);
        Assert.Equal(after, tooth.LocalScale.Z, 4);
    }

    [Theory]
    [InlineData(3.1f, 1f, 3.1f)]
    [InlineData(3.0f, 1f, 3.0f + 3 * 2.55f / 60f)]
    [InlineData(-3.3f, -1f, -3.3f)]
    [InlineData(-3.2f, -1f, -3.2f - 3 * 2.55f / 60f)]
    public void JoystickMovesAlongZWithinItsBoundsAfterOneStepPast(float startZ, float v, float afterZ)
    {
        using var scene = Centred(SceneManager.MoveMode);
        var tooth = scene.TeethTransform(0);
        // The vertical axis alone does not stop the easing, so it is stopped by hand; otherwise
        // the scale set next would grow back towards 2.
        scene.Tooth(0).stopScaling = true;
        tooth.LocalScale = Vector3.One;
        tooth.Position = new Vector3(0, 1.3f, startZ);
        // Each frame moves 2.55 / 60 = 0.0425. From 3.0 the tooth reaches 3.0425, 3.085 and then
        // 3.1275, which is past 3.1, so the remaining seven frames change nothing.
        scene.Input.Joystick(0, v).Frames(10).FreeJoystick();
        Assert.Equal(afterZ, tooth.Position.Z, 4);
        Assert.Equal(1.3f, tooth.Position.Y, 4);
    }

    [Theory]
    [InlineData(2.8f, 1f, 2.8f)]
    [InlineData(2.75f, 1f, 2.75f + 2 * 2.55f / 60f)]
    [InlineData(-0.2f, -1f, -0.2f)]
    public void TheHorizontalAxisMovesAlongYWithinItsBounds(float startY, float h, float afterY)
    {
        using var scene = Centred(SceneManager.MoveMode);
        var tooth = scene.TeethTransform(0);
        tooth.LocalScale = Vector3.One;
        tooth.Position = new Vector3(0, startY, 0);
        // From 2.75 the first step gives 2.7925, still below 2.8, and the second gives 2.835,
        // where the motion ends. A full horizontal deflection stops the easing by itself, so the
        // test need not.
        scene.Input.Joystick(h, 0).Frames(10).FreeJoystick();
        Assert.Equal(afterY, tooth.Position.Y, 4);
    }

    [Fact]
    public void TheJoystickTurnsAboutTheCamerasAxesAtOneHundredFiftyDegreesPerSecond()
    {
        using var scene = Centred();
        var tooth = scene.TeethTransform(0);
        scene.Tooth(0).stopScaling = true;

        // The vertical axis turns about the camera's up (world y): -v × 150 degrees per second.
        scene.Input.Joystick(0, 1).Frames(30).FreeJoystick();
        var turned = Quaternion.Inverse(Quaternion.Identity) * tooth.Rotation;
        // Thirty frames make -75 degrees. The tooth starts unturned, so its rotation is the whole
        // turn.
        var expected = Rotations.AngleAxis(-150f * 30 * ToothHarness.FrameTime, Vector3.UnitY);
        Assert.True(MathF.Abs(Quaternion.Dot(turned, expected)) > 0.9999f, $"turned {turned}, expected {expected}");

        // The horizontal axis turns about the camera's right, which looks along world -z.
        var before = tooth.Rotation;
        scene.Input.Joystick(1, 0).Frames(10).FreeJoystick();
        var about = Rotations.AngleAxis(150f * 10 * ToothHarness.FrameTime, scene.Scene.Camera.Transform.Right);
        // The new turn is multiplied on the left, so it is applied after the existing one and
        // about the camera's axis in the world, not about the tooth's own turned axis.
        Assert.True(MathF.Abs(Quaternion.Dot(tooth.Rotation, about * before)) > 0.9999f);
    }

    [Theory]
    [InlineData(150f, true)]
    [InlineData(300f, false)]
    public void AOneFingerMoveBeyondTheLeftBoundKeepsZAndMovesOnlyWithYInRange(float up, bool moves)
    {
        using var scene = Centred(SceneManager.MoveMode);
        var tooth = scene.TeethTransform(0);
        var start = tooth.Position;
        scene.Input.TouchDown(0, ScreenCentre).Frames();
        // The offset between the tooth and the point under the finger, taken when the touch
        // begins, has to be kept through the drag.
        var grabbed = start - scene.Scene.Camera.ScreenToWorldPoint(new Vector3(ScreenCentre, ToothStates.TouchDepth));
        // 560 pixels to the left is x = 80, still inside the window, yet beyond the tooth's left
        // bound in the world. Rising 150 pixels keeps y in range, 300 does not.
        var target = ScreenCentre + new Vector2(-560, up);
        scene.Input.TouchMove(0, target).Frames();
        var world = scene.Scene.Camera.ScreenToWorldPoint(new Vector3(target, ToothStates.TouchDepth)) + grabbed;
        // Makes sure the chosen pixels really lead past the bound, so the case cannot pass for
        // another reason if the camera changes.
        Assert.True(world.Z < -3.3f);
        if (moves)
        {
            Assert.InRange(world.Y, -0.2f, 2.8f);
            // With only z out of range, x and y follow the finger and z stays where it was.
            Assert.True(Vector3.Distance(new Vector3(world.X, world.Y, start.Z), tooth.Position) < 1e-4f, $"{tooth.Position}");
        }
        else
        {
            Assert.True(world.Y > 2.8f);
            // With both z and y out of range the whole move is dropped, not clamped to the bounds.
            Assert.Equal(start, tooth.Position);
        }
    }

    [Fact]
    public void AOneFingerMoveInsideTheBoxFollowsTheFingerKeepingWhereItWasGrabbed()
    {
        using var scene = Centred(SceneManager.MoveMode);
        var tooth = scene.TeethTransform(0);
        // Grabbing away from the centre tells following with an offset from jumping so that the
        // tooth's centre sits under the finger.
        var grab = ScreenCentre + new Vector2(20, -30);
        scene.Input.TouchDown(0, grab).Frames();
        var offset = tooth.Position - scene.Scene.Camera.ScreenToWorldPoint(new Vector3(grab, ToothStates.TouchDepth));
        var to = grab + new Vector2(200, 60);
        scene.Input.TouchMove(0, to).Frames();
        var expected = scene.Scene.Camera.ScreenToWorldPoint(new Vector3(to, ToothStates.TouchDepth)) + offset;
        Assert.True(Vector3.Distance(expected, tooth.Position) < 1e-4f, $"{tooth.Position} instead of {expected}");
        Assert.True(scene.Tooth(0).stopScaling);
    }

    [Fact]
    public void AOneFingerMoveWithYOutOfRangeKeepsTheHeight()
    {
        using var scene = Centred(SceneManager.MoveMode);
        var tooth = scene.TeethTransform(0);
        var start = tooth.Position;
        scene.Input.TouchDown(0, ScreenCentre).Frames();
        var to = ScreenCentre + new Vector2(100, -320);
        scene.Input.TouchMove(0, to).Frames();
        // No offset is added here, because the finger went down at the screen's centre, right over
        // the tooth's position.
        var world = scene.Scene.Camera.ScreenToWorldPoint(new Vector3(to, ToothStates.TouchDepth));
        Assert.True(world.Y < -0.2f);
        // The height is kept as it was rather than clamped to -0.2, while z still follows the
        // finger.
        Assert.Equal(start.Y, tooth.Position.Y);
        Assert.Equal(world.Z, tooth.Position.Z, 4);
    }

    /// <summary>
    /// The scale after the pinch must lie strictly between 2 and 3.5. 1 × 2 = 2 and 1.75 × 2 = 3.5
    /// hit the bounds and are ignored; 1.5 × 2 = 3 and 3 × 0.75 = 2.25 are applied. These numbers
    /// are exact in binary, so rounding cannot blur the comparison.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, false)]
    [InlineData(1.75f, 2f, false)]
    [InlineData(1.5f, 2f, true)]
    [InlineData(3f, 0.75f, true)]
    public void PinchesReachingExactlyTwoOrThreeAndAHalfAreIgnored(float startScale, float ratio, bool applied)
    {
        using var scene = Centred();
        var tooth = scene.TeethTransform(0);
        scene.Tooth(0).stopScaling = true;
        tooth.LocalScale = new Vector3(startScale);
        var z = tooth.Position.Z;
        // The frame with both fingers down fixes the starting distance of 100 pixels, against
        // which the next frame's distance is measured.
        scene.Input.TouchDown(0, ScreenCentre).TouchDown(1, ScreenCentre + new Vector2(100, 0)).Frames();
        scene.Input.TouchMove(1, ScreenCentre + new Vector2(100 * ratio, 0)).Frames();
        Assert.Equal(applied ? startScale * ratio : startScale, tooth.LocalScale.X, 5);
        // The nudge along z belongs to an applied scaling; an ignored pinch leaves the position
        // alone as well.
        Assert.Equal(applied ? z + 0.01f : z, tooth.Position.Z, 5);
    }

    [Fact]
    public void EachScalingPinchFrameNudgesTheToothAHundredthAlongZ()
    {
        using var scene = Centred();
        var tooth = scene.TeethTransform(0);
        var z = tooth.Position.Z;
        scene.Input.TouchDown(0, ScreenCentre).TouchDown(1, ScreenCentre + new Vector2(100, 0)).Frames();
        // Five steps widen the distance from 100 to 125 pixels. Each one scales and adds 0.01 to
        // z, while the scale grows by 1.25 in total, from 2 to 2.5.
        scene.Input.Slide(1, ScreenCentre + new Vector2(125, 0), 5);

        Assert.Equal(z + 0.05f, tooth.Position.Z, 4);
        Assert.Equal(2f * 1.25f, tooth.LocalScale.X, 4);
        Assert.False(scene.Tooth(0).onRotating);
    }

    [Theory]
    [InlineData(0f, 50f)]
    [InlineData(0f, 0f)]
    public void TwoFingersBeganOnOnePixelLeaveTheScaleFinite(float began, float moved)
    {
        using var scene = Centred();
        var tooth = scene.TeethTransform(0);
        var scale = tooth.LocalScale;
        scene.Input.Touches(Finger(0, ScreenCentre, TouchPhase.Stationary), Finger(1, ScreenCentre + new Vector2(began, 0), TouchPhase.Began));
        // The starting distance is zero, so a plain ratio would be 50 / 0, infinite, or 0 / 0,
        // which is NaN. Either would spoil the transform for good, so the frame has to leave the
        // scale as it was.
        scene.Input.Touches(Finger(0, ScreenCentre, TouchPhase.Stationary), Finger(1, ScreenCentre + new Vector2(moved, 0), TouchPhase.Moved));
        Assert.Equal(scale, tooth.LocalScale);
        Assert.True(float.IsFinite(tooth.Position.Z));
    }

    [Fact]
    public void ADragInScaleModeOnlyStopsTheEasing()
    {
        using var scene = Centred(SceneManager.ScaleMode);
        var tooth = scene.TeethTransform(0);
        scene.Input.TouchDown(0, ScreenCentre).Frames();
        // Set after the touch-down frame, so that no earlier frame can ease it; the drag below
        // would show any scaling or easing as a change from 1.5.
        tooth.LocalScale = new Vector3(1.5f);
        var (position, rotation) = (tooth.Position, tooth.Rotation);
        scene.Input.Slide(0, ScreenCentre + new Vector2(120, 0), 3);
        Assert.True(scene.Tooth(0).stopScaling);
        Assert.Equal(new Vector3(1.5f), tooth.LocalScale);
        Assert.Equal(position, tooth.Position);
        Assert.Equal(rotation, tooth.Rotation);
    }

    [Fact]
    public void AOneFingerDragTurnsTheCentredToothWithThePointerAxes()
    {
        using var scene = Centred();
        var tooth = scene.TeethTransform(0);
        scene.Input.TouchDown(0, ScreenCentre).Frames();
        // The turn comes from the pointer axis and not from the 30 pixels: 2 / 60 × 150 is 5
        // degrees. The finger only has to be reported as moved.
        scene.Input.TouchMove(0, ScreenCentre + new Vector2(30, 0)).Axis("Mouse X", 2f).Frames();

        // −"Mouse X" × frame time × 150 degrees about the camera's up.
        var expected = Rotations.AngleAxis(-2f * ToothHarness.FrameTime * 150f, Vector3.UnitY);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, tooth.Rotation)) > 0.99999f);
    }

    [Fact]
    public void AfterAPinchOneFingerNeedsANewTouchToTurn()
    {
        using var scene = Centred();
        var tooth = scene.TeethTransform(0);
        scene.Input.TouchDown(0, ScreenCentre).Frames().TouchDown(1, ScreenCentre + new Vector2(100, 0)).Frames();
        scene.Input.TouchMove(1, ScreenCentre + new Vector2(110, 0)).Frames();
        // Taken after the pinch, so that only a turn made by the remaining finger can make the
        // comparison fail.
        var rotation = tooth.Rotation;

        // The second finger gone without a word, the first reported moved with the pointer axis pushed.
        scene.Input.Axis("Mouse X", 2f).Touches(new Touch(0, ScreenCentre + new Vector2(30, 0), new Vector2(30, 0), TouchPhase.Moved));
        Assert.Equal(rotation, tooth.Rotation);
    }

    /// <summary>
    /// Each row names a wall, a tooth position that reaches into it, and the push expected, which
    /// points away from the wall. Up and down lie along y, left and right along z.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Walls => new()
    {
        { "UpCollider", new Vector3(0, 3.6f, 0), new Vector3(0, -0.2f, 0) },
        { "DownCollider", new Vector3(0, -1f, 0), new Vector3(0, 0.2f, 0) },
        { "LeftCollider", new Vector3(0, 1.3f, -4.1f), new Vector3(0, 0, 0.2f) },
        { "RightCollider", new Vector3(0, 1.3f, 4.1f), new Vector3(0, 0, -0.2f) },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void EachWallPushesTheCentredToothBackByAFifthPerPhysicsStep(string wall, Vector3 at, Vector3 push)
    {
        using var scene = Centred(mode: -1);
        var tooth = scene.TeethTransform(0);
        // Stops the easing, so the box keeps its size during the measured step.
        scene.Tooth(0).stopScaling = true;
        tooth.Position = at;
        var wallBox = scene.World.Find(wall)!.GetComponent<BoxCollider>()!;
        // Without an overlap at the start there would be no push to measure, and the failure would
        // point at the wrong cause.
        Assert.True(wallBox.Bounds.Intersects(scene.Tooth(0).GetComponent<BoxCollider>()!.Bounds), "the tooth reaches into the wall");

        // A frame of exactly one physics step.
        scene.World.Step(scene.World.Time.FixedDeltaTime);
        Assert.True(Vector3.Distance(at + push, tooth.Position) < 1e-4f, $"{tooth.Position} instead of {at + push}");
    }

    [Fact]
    public void AnUncentredToothIgnoresJoystickTouchesAndWalls()
    {
        // The second tooth's slot at z 4.5 lies in the right wall.
        using var scene = new ToothHarness(ToothHarness.Three, separation: 4.5f);
        scene.Settle();
        var tooth = scene.TeethTransform(1);
        var states = scene.Tooth(1);
        Assert.False(states.centered);
        // With no movement velocity the tooth is not drawn back to its slot, so a push from the
        // wall would still show at the end.
        states.movementVelocity = 0;
        var (position, rotation, scale) = (tooth.Position, tooth.Rotation, tooth.LocalScale);
        foreach (var mode in new[] { SceneManager.RotateMode, SceneManager.ScaleMode, SceneManager.MoveMode })
        {
            scene.Manager.state = mode;
            scene.Input.Joystick(1, 1).Frames(5).FreeJoystick();
            // The swipe runs over the uncentred tooth itself, so being touched directly is covered
            // too; the pinch that follows is over the centred one.
            scene.Input.Swipe(ScreenOf(scene, position), ScreenOf(scene, position) + new Vector2(0, 100), 5);
            scene.Input.TouchDown(0, ScreenCentre).TouchDown(1, ScreenCentre + new Vector2(100, 0)).Frames();
            // Both fingers are lifted within the loop, so the next mode starts without a touch
            // left over.
            scene.Input.TouchMove(1, ScreenCentre + new Vector2(150, 0)).Frames().TouchUp(0).TouchUp(1).Frames();
        }

        Assert.Equal(position, tooth.Position);
        Assert.Equal(rotation, tooth.Rotation);
        Assert.Equal(scale, tooth.LocalScale);
        Assert.False(states.stopScaling);
    }

    [Fact]
    public void TeethGrowInFromNothingWithoutOvershoot()
    {
        using var scene = new ToothHarness();
        scene.Step();
        var centred = scene.TeethTransform(0);
        var other = scene.TeethTransform(1);
        // The first frame covers 10 / 60 of the way from zero: about 0.333 towards 2 for the
        // centred tooth and about 0.167 towards 1 for the other.
        Assert.Equal(2f * 10f * ToothHarness.FrameTime, centred.LocalScale.X, 4);
        Assert.Equal(10f * ToothHarness.FrameTime, other.LocalScale.X, 4);
        var last = centred.LocalScale.X;
        for (var i = 0; i < 90; i++)
        {
            scene.Step();
            // Using the previous scale as the lower limit demands growth that never turns back,
            // and the upper limit rules out overshoot.
            Assert.InRange(centred.LocalScale.X, last, 2f);
            Assert.InRange(other.LocalScale.X, 0f, 1f);
            last = centred.LocalScale.X;
        }

        Assert.Equal(2f, last, 3);
    }

    [Fact]
    public void UncentringEasesTheToothBackToItsSizeTurnAndSlot()
    {
        using var scene = new ToothHarness();
        scene.Settle();
        var tooth = scene.TeethTransform(0);
        scene.Input.Joystick(0.8f, 0.6f).Frames(20).FreeJoystick();
        // The horizontal 0.8 is beyond the threshold and has stopped the easing. Uncentring has to
        // start it again, or the tooth would keep its size.
        Assert.True(scene.Tooth(0).stopScaling);
        Assert.NotEqual(Quaternion.Identity, tooth.Rotation);
        scene.Input.Hold(1, KeyCode.RightArrow);
        scene.Settle();
        Assert.False(scene.Tooth(0).centered);
        Assert.Equal(1f, tooth.LocalScale.X, 3);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, tooth.Rotation)) > 0.99999f);
        // With tooth 1 selected, tooth 0 belongs one separation of 6 before the first point,
        // towards -z.
        Assert.True(Vector3.Distance(scene.FirstPoint + new Vector3(0, 0, -6), tooth.Position) < 1e-3f);

        // Centred again, it grows again.
        scene.Input.Hold(1, KeyCode.LeftArrow);
        scene.Settle();
        Assert.Equal(2f, tooth.LocalScale.X, 3);
    }

    [Fact]
    public void AToothTurnedPastHalfATurnEasesBackTheShortWay()
    {
        using var scene = new ToothHarness();
        scene.Settle();
        var tooth = scene.TeethTransform(1);
        tooth.Rotation = Rotations.AngleAxis(200f, Vector3.UnitY);
        scene.Step();

        // From 200° the short way back is up through 360°, not down through 100°.
        var yaw = Rotations.ToEuler(tooth.Rotation).Y;
        // A single frame covers only part of the way, so the yaw must have risen above 200 without
        // arriving at 360. Going the long way it would have dropped below 200.
        Assert.InRange(yaw, 200.1f, 359.9f);
        scene.Settle();
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, tooth.Rotation)) > 0.99999f);
    }

    [Fact]
    public void EasingTowardTheSameTurnWrittenNegatedStaysPut()
    {
        var q = Rotations.AngleAxis(70f, Vector3.Normalize(new Vector3(1, 2, 3)));

        // Half-way between q and −q a plain interpolation passes through zero, which has no direction.
        var eased = Easing.Toward(q, Quaternion.Negate(q), 30f, 1f / 60f);
        // Both quaternions describe the same turn, so the eased one must still match q; the rate
        // of 30 over a sixtieth of a second lands exactly half-way.
        Assert.True(MathF.Abs(Quaternion.Dot(q, eased)) > 0.99999f);
        Assert.False(float.IsNaN(eased.W));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.05f, 0.5f)]
    public void EasingIsLimitedToTheTarget(float frameTime, float reached)
    {
        // The share covered is rate × frame time, capped at 1: 10 × 0.05 gives half, 10 × 0.5
        // would be 5 and gives the target itself, and a frame of no length leaves the value alone.
        var value = Easing.Toward(Vector3.Zero, new Vector3(2f), 10f, frameTime);
        Assert.Equal(new Vector3(2f * reached), value);
    }

    [Fact]
    public void FramesOfNothingAndOfHalfASecondLeaveNoToothAtZeroOrNaN()
    {
        using var scene = new ToothHarness();
        // A frame of zero length comes first, while the teeth have not grown yet, so a division by
        // the frame time or by the scale would show up here.
        scene.World.Step(0f);
        // Half a second makes a share of 5, capped at 1, so both teeth reach their sizes in this
        // one frame.
        scene.World.Step(0.5f);
        Assert.Equal(2f, scene.TeethTransform(0).LocalScale.X, 5);
        Assert.Equal(1f, scene.TeethTransform(1).LocalScale.X, 5);
        scene.World.Step(0f);
        Assert.Equal(2f, scene.TeethTransform(0).LocalScale.X, 5);
    }

    [Fact]
    public void MoreThanTwoTouchesAndACancelledDragMoveNothing()
    {
        using var scene = Centred(SceneManager.MoveMode);
        var tooth = scene.TeethTransform(0);
        scene.Tooth(0).stopScaling = true;
        var (position, scale) = (tooth.Position, tooth.LocalScale);
        scene.Input.TouchDown(0, ScreenCentre).TouchDown(1, ScreenCentre + new Vector2(50, 0)).TouchDown(2, ScreenCentre + new Vector2(0, 50)).Frames();
        scene.Input.TouchMove(0, ScreenCentre + new Vector2(90, 0)).TouchMove(1, ScreenCentre + new Vector2(200, 0)).TouchMove(2, ScreenCentre + new Vector2(0, 90)).Frames();
        scene.Input.Touches(Finger(0, ScreenCentre, TouchPhase.Began));
        // The cancelled touch is reported 30 pixels from where it began, so treating it as a move
        // would shift the tooth.
        scene.Input.Touches(Finger(0, ScreenCentre + new Vector2(30, 0), TouchPhase.Canceled));
        Assert.Equal(position, tooth.Position);
        Assert.Equal(scale, tooth.LocalScale);
    }

    [Fact]
    public void AWindowWithoutSizeMakesNoNaN()
    {
        using var scene = Centred(SceneManager.MoveMode);
        // Both sizes at zero make the aspect ratio 0 / 0, which is NaN in floating point, and it
        // could spread through the camera to whatever is placed by screen points.
        scene.World.Screen.Width = 0;
        scene.World.Screen.Height = 0;
        scene.Input.TouchDown(0, Vector2.Zero).Frames().Slide(0, new Vector2(5, 5), 5);
        scene.Step(10);
        // All objects are checked, not just the tooth, because the walls and the rig are also
        // placed from the window's size.
        foreach (var t in scene.World.AllSceneObjects().Select(g => g.Transform))
        {
            Assert.True(float.IsFinite(t.Position.X) && float.IsFinite(t.Position.Y) && float.IsFinite(t.Position.Z), t.GameObject.Name);
            Assert.False(float.IsNaN(t.Rotation.W), t.GameObject.Name);
        }
    }

    [Fact]
    public void KeysHeldWhileTheSceneStartsStepOnceAndThrowNothing()
    {
        using var scene = new ToothHarness();
        // The keys go down before the first frame has run, and 30 frames of holding must still
        // give one step of the row and one of the mode.
        scene.Input.Press(KeyCode.RightArrow, KeyCode.UpArrow).Frames(30).Release(KeyCode.RightArrow, KeyCode.UpArrow);
        Assert.Equal(1, scene.Manager.selected);
        Assert.Equal(SceneManager.ScaleMode, scene.Manager.state);
        // Reading the log also finds an exception that was logged instead of reaching the test.
        Assert.DoesNotContain(scene.Log.RecentLines(), l => l.Contains("Exception", StringComparison.Ordinal));
        scene.Settle();
        // The newly selected tooth has to end at the first point, which shows that the early step
        // moved the row and not just the index.
        Assert.True(Vector3.Distance(scene.FirstPoint, scene.TeethTransform(1).Position) < 1e-3f);
    }
}
