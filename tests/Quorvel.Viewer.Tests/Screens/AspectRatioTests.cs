/*
 * Checks that AspectRatio shifts two walls along Z as the window's shape changes. The expected
 * depth is the placed Z times the window's aspect ratio divided by 16:9, with X and Y untouched.
 * The tests set the screen size on a small World and step it by hand.
 */
using System.Numerics;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Viewer.Screens;

namespace Quorvel.Viewer.Tests.Screens;

public class AspectRatioTests
{
    private static (World World, Transform Left, Transform Right) Walls(int width, int height)
    {
        var world = new World(new Log { WriteToConsole = false });
        world.Screen.Width = width;
        world.Screen.Height = height;
        var left = world.CreateObject("LeftWall").Transform;
        // The walls differ in sign and size on each axis, so mixed-up walls or axes would show.
        left.Position = new Vector3(-3, 1, 10);
        var right = world.CreateObject("RightWall").Transform;
        right.Position = new Vector3(3, -1, -6);
        var ratio = world.CreateObject("Walls").AddComponent<AspectRatio>();
        ratio.leftWall = left;
        ratio.rightWall = right;
        return (world, left, right);
    }

    [Theory]
    [InlineData(1600, 1200, 7.5f, -4.5f)]
    [InlineData(1920, 1080, 10f, -6f)]
    [InlineData(2560, 1080, 13.333f, -8f)]
    public void WallsFollowTheAspectRatioInDepthOnly(int width, int height, float leftZ, float rightZ)
    {
        var (world, left, right) = Walls(width, height);
        world.Step(0.02f);
        // The second step shows that scaling does not build up: at 1600 x 1200 the factor is 0.75,
        // so 10 becomes 7.5 and must stay there.
        world.Step(0.02f);
        Assert.Equal(leftZ, left.Position.Z, 1);
        Assert.Equal(rightZ, right.Position.Z, 1);
        Assert.Equal(new Vector2(-3, 1), new Vector2(left.Position.X, left.Position.Y));
        Assert.Equal(new Vector2(3, -1), new Vector2(right.Position.X, right.Position.Y));
    }

    [Fact]
    public void AChangeOfWindowMovesTheWallsFromWhereTheyWerePlaced()
    {
        var (world, left, _) = Walls(1600, 1200);
        world.Step(0.02f);
        world.Screen.Width = 1920;
        world.Screen.Height = 1080;
        world.Step(0.02f);
        // The factor at 16:9 is 1, so the wall returns to its placed 10; scaling from the current
        // 7.5 would leave it there.
        Assert.Equal(10f, left.Position.Z, 3);
    }

    [Theory]
    [InlineData(1280, 0)]
    [InlineData(0, 800)]
    public void AMinimisedWindowLeavesTheWallsWhereTheyAre(int width, int height)
    {
        var (world, left, right) = Walls(1600, 1200);
        world.Step(0.02f);
        world.Screen.Width = width;
        world.Screen.Height = height;
        // A zero height would make the ratio infinite and a zero width would pull the walls to
        // depth 0, so the last good positions must be kept.
        world.Step(0.02f);
        Assert.Equal(7.5f, left.Position.Z, 3);
        Assert.True(float.IsFinite(right.Position.Z));
    }
}
