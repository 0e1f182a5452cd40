/*
 * Plays scripted finger and mouse input into a manipulation scene and checks how the spawn's
 * rotation, position and scale respond. Each test builds its own scene, picks a mode through the
 * panel where it matters (0 rotates, 1 moves, 2 scales), notes the starting transform, plays the
 * input and compares. The one-finger tests cover what a drag does, the two-finger tests the pinch
 * ratio, its limits and a starting distance of zero. Where the phase of each finger matters, the
 * touches are built one by one through Finger instead of by the ready-made pinch.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Testing;

namespace Quorvel.Viewer.Tests.Manipulation;

public class TouchManipulationTests
{
    private static readonly Vector2 DragStep = new(30, 0);

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    public void OneFingerDragTurnsInRotateMovesInMoveAndDoesNothingInScale(int mode, bool turns, bool moves)
    {
        using var s = new ManipulationScene();
        s.Panel.SelectedState(mode);
        var rotation = s.Spawn.Rotation;
        var position = s.Spawn.Position;
        var scale = s.Spawn.LocalScale;

        // The touch rests for one frame first, then slides 150 px in five frames of 30 px.
        s.Input.TouchDown(0, s.Centre).Frames().Slide(0, s.Centre + DragStep * 5, 5);

        Assert.Equal(turns, MathF.Abs(s.YawSince(rotation)) > 1f);
        // The move is checked with its sign: a drag to the right must raise Z, while the turn
        // above is judged by size alone.
        Assert.Equal(moves, s.Spawn.Position.Z - position.Z > 0.01f);
        Assert.Equal(position.Y, s.Spawn.Position.Y, 4);
        Assert.Equal(scale, s.Spawn.LocalScale);
    }

    [Fact]
    public void DragTurnFollowsTheFingerAtTwelveDegreesPerSecondPerUnitOfPointerInput()
    {
        using var s = new ManipulationScene();
        s.Input.TouchDown(0, s.Centre).Frames();
        // Read after the frame in which the touch began, so that only the single 30 px move below
        // is measured.
        var rotation = s.Spawn.Rotation;

        s.Input.TouchMove(0, s.Centre + DragStep).Frames();

        // "Mouse X" is 30 px x 1.4; a drag to the right turns the model by a negative angle about the camera's up.
        var expected = -(1f / 60f) * 30f * 1.4f * 12f;
        // The expected turn is 30 × 1.4 × 12 / 60 = 8.4 degrees, negative, compared to two
        // decimals.
        Assert.Equal(expected, s.YawSince(rotation), 2);
    }

    [Fact]
    public void MoveModeDragKeepsTheGrabbedPointUnderTheFingerWithoutChangingDepth()
    {
        using var s = new ManipulationScene();
        s.Panel.SelectedState(1);
        var start = s.Spawn.Position;
        s.Input.TouchDown(0, s.Centre).Frames();
        var offset = new Vector2(200, 120);

        // A quick drag, then the finger rests: the model is where the finger put it, not a share of the way there.
        s.Input.TouchMove(0, s.Centre + offset).Frames().Frames(5);

        // Both screen points are projected at the same depth of 4.6, so their difference is the
        // world shift that keeps the grabbed point under the finger.
        var target = s.Scene.Camera.ScreenToWorldPoint(new Vector3(s.Centre + offset, 4.6f)) - s.Scene.Camera.ScreenToWorldPoint(new Vector3(s.Centre, 4.6f));
        var moved = s.Spawn.Position - start;
        Assert.Equal(target.Z, moved.Z, 4);
        Assert.Equal(target.Y, moved.Y, 4);
        // X is the depth axis in this view and must not change at all, hence the comparison
        // without tolerance.
        Assert.Equal(0f, moved.X);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void PinchScalesTheModelInEveryMode(int mode)
    {
        using var s = new ManipulationScene();
        s.Panel.SelectedState(mode);
        var scale = s.Spawn.LocalScale;
        var position = s.Spawn.LocalPosition;

        s.Input.Pinch(s.Centre, 200, 300, 1);

        // The fingers go from 200 to 300 px apart in one step, a ratio of 1.5. The same step also
        // shifts the model by 0.01 along its local Z.
        AssertClose(scale * 1.5f, s.Spawn.LocalScale);
        AssertClose(position + new Vector3(0, 0, 0.01f), s.Spawn.LocalPosition);
    }

    [Fact]
    public void PinchLooksOnlyAtTheSecondFingersPhase()
    {
        using var s = new ManipulationScene();
        var scale = s.Spawn.LocalScale;
        s.Input.Touches(Finger(s, 0, -100, TouchPhase.Began), Finger(s, 1, 100, TouchPhase.Began));

        s.Input.Touches(Finger(s, 0, -150, TouchPhase.Moved), Finger(s, 1, 150, TouchPhase.Stationary));
        Assert.Equal(scale, s.Spawn.LocalScale);

        // The positions are those of the ignored report; only the phases are swapped. The result
        // of 300 / 200 = 1.5 shows that the ignored report did not replace the starting distance
        // of 200.
        s.Input.Touches(Finger(s, 0, -150, TouchPhase.Stationary), Finger(s, 1, 150, TouchPhase.Moved));
        AssertClose(scale * 1.5f, s.Spawn.LocalScale);
    }

    [Theory]
    [InlineData(200f, true)]
    [InlineData(190f, true)]
    [InlineData(202f, false)]
    public void PinchRatioOfExactlyOneIsTestedAsShrinking(float distance, bool applied)
    {
        // At the largest scale growing is refused and shrinking allowed.
        using var s = new ManipulationScene();
        s.Spawn.LocalScale = new Vector3(5f);
        var z = s.Spawn.LocalPosition.Z;
        s.Input.Touches(Finger(s, 0, -100, TouchPhase.Began), Finger(s, 1, 100, TouchPhase.Began));

        // Reported moved even where the distance stays (fingers turning about their middle).
        s.Input.Touches(Finger(s, 0, -distance / 2, TouchPhase.Stationary), Finger(s, 1, distance / 2, TouchPhase.Moved));

        // At 200 px the scale stays 5 whether or not the pinch is applied, so the shift in Z is
        // what tells the two apart.
        Assert.Equal(applied, s.Spawn.LocalPosition.Z > z);
        // 190 px gives 4.75; 202 px would give 5.05 and is refused, leaving 5.
        Assert.Equal(applied ? 5f * distance / 200f : 5f, s.Spawn.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(100f, false)]
    [InlineData(110f, true)]
    [InlineData(2900f, true)]
    [InlineData(3000f, false)]
    public void PinchIsDroppedUnlessTheScaleStaysStrictlyBetweenOneAndThirty(float distance, bool applied)
    {
        // From 2 and fingers 200 px apart: 100 px gives exactly 1, 3000 px exactly 30.
        using var s = new ManipulationScene();
        s.Spawn.LocalScale = new Vector3(2f);
        s.Input.Pinch(s.Centre, 200, distance, 1);

        // 110 px gives 1.1 and 2900 px gives 29. The latter is accepted although it exceeds 5, so
        // the refusal to grow at 5 depends on the scale before the step, not on the result.
        Assert.Equal(applied ? 2f * distance / 200f : 2f, s.Spawn.LocalScale.X, 4);
    }

    [Fact]
    public void FingersThatBeganAtOnePointNeverScale()
    {
        using var s = new ManipulationScene();
        var scale = s.Spawn.LocalScale;
        s.Input.Touches(Finger(s, 0, 0, TouchPhase.Began), Finger(s, 1, 0, TouchPhase.Began));

        // A finger reported moved without going anywhere makes a ratio of 0 / 0, the next one 150 / 0.
        s.Input.Touches(Finger(s, 0, 0, TouchPhase.Stationary), Finger(s, 1, 0, TouchPhase.Moved));
        s.Input.Touches(Finger(s, 0, -75, TouchPhase.Stationary), Finger(s, 1, 75, TouchPhase.Moved));

        Assert.Equal(scale, s.Spawn.LocalScale);
        // Float division by zero throws nothing but yields NaN or infinity, so both the scale and
        // the log are checked for traces of it.
        Assert.DoesNotContain(s.Harness.Log.RecentLines(), l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void FingerLeftAfterAPinchDoesNothingUntilANewTouchBegins(int mode)
    {
        using var s = new ManipulationScene();
        s.Panel.SelectedState(mode);
        s.Input.TouchDown(0, s.Centre).Frames().TouchDown(1, s.Centre + new Vector2(200, 0)).Frames();
        // The second finger slides from 200 to 260 px away, a real pinch, and then lifts while the
        // first stays down. The reference transform is read only after that.
        s.Input.Slide(1, s.Centre + new Vector2(260, 0), 1).TouchUp(1).Frames();
        var rotation = s.Spawn.Rotation;
        var position = s.Spawn.Position;

        s.Input.Slide(0, s.Centre + DragStep * 5, 5);
        Assert.Equal(0f, s.YawSince(rotation), 3);
        Assert.Equal(position, s.Spawn.Position);

        s.Input.TouchUp(0).Frames().Swipe(s.Centre, s.Centre + DragStep * 5, 5);
        // Either effect is accepted, because the same check serves the rotate case and the move
        // case.
        Assert.True(MathF.Abs(s.YawSince(rotation)) > 1f || s.Spawn.Position.Z > position.Z + 0.01f);
    }

    [Fact]
    public void DragWithTheMouseAcrossHalfTheWindowTurnsAboutHalfATurn()
    {
        using var s = new ManipulationScene();
        var start = new Vector2(320, 400);
        s.Input.MoveTo(start).Frames();
        var rotation = s.Spawn.Rotation;

        // 640 px in 32 frames of 1/60 s, the left button held throughout, then released.
        s.Input.Drag(start, start + new Vector2(640, 0), 32);

        var turn = MathF.Abs(s.YawSince(rotation));
        // At 1.4 × 12 / 60 = 0.28 degrees per pixel, 640 px come to 179.2 degrees, near the middle
        // of the range.
        Assert.InRange(turn, 150f, 210f);
    }

    /// <summary>A finger level with the window's middle, <paramref name="across"/> pixels right of it, not moved by the report.</summary>
    private static Touch Finger(ManipulationScene s, int id, float across, TouchPhase phase) => new(id, s.Centre + new Vector2(across, 0), Vector2.Zero, phase);

    /// <summary>
    /// Compares by distance between the vectors, with the tolerance included. A NaN component
    /// fails, since NaN compares false with any tolerance.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
}
