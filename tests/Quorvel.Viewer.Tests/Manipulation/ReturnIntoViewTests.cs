/*
 * Places the spawned model where the camera cannot see it, or just at the edge of its view, and
 * steps the scene to check how it is drawn back toward its objective. The tests read progress from
 * transitionState: -1 while the model is out of view, a positive count of remaining return frames
 * once it is visible again, and 0 when the return is over. Each test builds and disposes its own
 * ManipulationScene.
 */
using System.Numerics;

namespace Quorvel.Viewer.Tests.Manipulation;

public class ReturnIntoViewTests
{
    private static readonly Vector3 FarRight = new(0, 0, 20);

    [Fact]
    public void ModelOutOfViewIsPulledBackByThreeFrameTimesOfTheRemainingDistance()
    {
        using var s = new ManipulationScene();
        var home = s.State.objective;
        s.Spawn.Position = FarRight;

        s.Step();

        // One frame covers 3/60 of the gap, so the model closes a twentieth of the remaining
        // distance and slows down as it nears home.
        TouchManipulationTests.AssertClose(FarRight + (home - FarRight) * (3f / 60f), s.Spawn.Position, 1e-5f);
        Assert.Equal(-1, s.State.transitionState);
    }

    [Fact]
    public void ModelKeepsReturningForTenFramesAfterItIsVisibleAgainThenStops()
    {
        using var s = new ManipulationScene();
        s.Spawn.Position = FarRight;

        s.Harness.StepUntil(() => s.State.transitionState > 0, 300);

        // The first visible frame was one of the ten.
        Assert.Equal(9, s.State.transitionState);
        // StepUntil already used the first visible frame, so nine remain and i + 2 numbers them 2
        // to 10.
        for (var i = 0; i < 9; i++)
        {
            var before = s.Spawn.Position;
            s.Step();
            Assert.True(s.Spawn.Position.Z < before.Z, $"return frame {i + 2} did not move");
        }

        var rest = s.Spawn.Position;
        s.Step(20);
        Assert.Equal(0, s.State.transitionState);
        Assert.Equal(rest, s.Spawn.Position);
        Assert.True(rest.Z > s.State.objective.Z + 0.5f, "the return stops short of home");
    }

    [Theory]
    [InlineData("lighting panel")]
    [InlineData("recording panel")]
    [InlineData("not centred")]
    public void ReturnIntoViewRunsWhateverThePanelAndBeforeTheModelIsCentred(string situation)
    {
        using var s = new ManipulationScene();
        switch (situation)
        {
            case "lighting panel":
                s.Scene.Hub.SelectInterfaceButton(1);
                break;
            case "recording panel":
                s.Scene.Hub.SelectInterfaceButton(3);
                break;
            default:
                s.State.centered = false;
                break;
        }

        s.Spawn.Position = FarRight;
        s.Step();

        Assert.True(s.Spawn.Position.Z < FarRight.Z);
        Assert.Equal(-1, s.State.transitionState);
    }

    [Fact]
    public void NarrowedWindowJudgesVisibilityByItsOwnView()
    {
        using var s = new ManipulationScene();

        // Seen at the edge of a 16:10 window, wholly outside a 4:5 one.
        var edge = new Vector3(0, 0, 5.5f);
        s.Spawn.Position = edge;
        s.Step(3);
        Assert.Equal(0, s.State.transitionState);
        Assert.Equal(edge, s.Spawn.Position);

        // Halving the width from 1280 to 640 at a height of 800 narrows the view without touching
        // the model, so the change of state comes from the window alone.
        s.Harness.World.Screen.Width = 640;
        s.Step();

        Assert.Equal(-1, s.State.transitionState);
        Assert.True(s.Spawn.Position.Z < edge.Z);
    }
}
