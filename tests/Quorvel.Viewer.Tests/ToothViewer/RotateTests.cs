/*
 * Checks how the tooth viewer's rig answers the R key and the horizontal and vertical axes. Each
 * test steps a ToothHarness once so the scene is set up, sets the rig's size where it matters,
 * then feeds axes through RigAxes and compares scale, rotation or read-out text. The rig moves per
 * physics step, so RigAxes makes a frame exactly one such step long unless told otherwise, and the
 * expected numbers are amounts per step.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Testing;

namespace Quorvel.Viewer.Tests.ToothViewer;

public class RotateTests
{
    /// <summary>The rig's axes pushed, stepping the world <paramref name="frameTime"/> a frame (one physics step unless given).</summary>
    private static ScriptedInput RigAxes(ToothHarness scene, float horizontal, float vertical, float? frameTime = null) =>
        new ScriptedInput(scene.World, frameTime ?? scene.World.Time.FixedDeltaTime).Axis("Horizontal", horizontal).Axis("Vertical", vertical);

    /// <summary>The angle of the rig's turn from where it was, in degrees.</summary>
    private static float TurnedSince(Quaternion before, Quaternion now) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, now)), 0f, 1f)) * Rotations.Rad2Deg;

    [Fact]
    public void RSwitchesBetweenScalingAndTurningAndSaysSo()
    {
        using var scene = new ToothHarness([]);
        scene.Step();
        var rig = scene.Scene.Rig;
        Assert.False(rig.scale);
        Assert.Equal("False", rig.scaleText!.Value);
        scene.Input.Hold(1, KeyCode.R);
        Assert.True(rig.scale);
        Assert.Equal("True", rig.scaleText.Value);
        scene.Input.Hold(1, KeyCode.R);
        Assert.False(rig.scale);
        Assert.Equal("False", rig.scaleText.Value);
    }

    /// <summary>
    /// A step at full axis adds 0.05, but only when the size is above 0.5: 0.55 becomes 0.6, while
    /// exactly 0.5 stays put.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.55f, 0.6f)]
    [InlineData(1f, 1.05f)]
    public void TheVerticalAxisScalesOnlyAboveHalfSize(float start, float after)
    {
        using var scene = new ToothHarness([]);
        scene.Step();
        // The rig starts in turning mode, so R must be tapped before the vertical axis scales.
        scene.Input.Hold(1, KeyCode.R);
        var rig = scene.Scene.Rig.Transform;
        rig.LocalScale = new Vector3(start);

        // One frame of exactly one physics step.
        RigAxes(scene, 0, 1).Frames();
        Assert.Equal(after, rig.LocalScale.X, 5);
        Assert.Equal(after, rig.LocalScale.Y, 5);
    }

    /// <summary>
    /// The turn is 6 degrees times the axis, divided by the size: 6 × 1 / 2 gives 3, and 6 × 0.5 /
    /// 1 gives 3 as well. TurnedSince has no sign, so the direction is not compared here.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 6f)]
    [InlineData(2f, 1f, 0f, 3f)]
    [InlineData(1f, 0f, -0.5f, 3f)]
    public void EachPhysicsStepTurnsByFixedDegreesThatShrinkWithSize(float size, float h, float v, float degrees)
    {
        using var scene = new ToothHarness([]);
        scene.Step();
        var rig = scene.Scene.Rig.Transform;
        rig.LocalScale = new Vector3(size);
        var before = rig.Rotation;
        RigAxes(scene, h, v).Frames();
        Assert.Equal(degrees, TurnedSince(before, rig.Rotation), 2);
        Assert.Equal(h.ToString(System.Globalization.CultureInfo.CurrentCulture), scene.Scene.Rig.horizontalText!.Value);
        Assert.Equal(v.ToString(System.Globalization.CultureInfo.CurrentCulture), scene.Scene.Rig.verticalText!.Value);
    }

    [Fact]
    public void TheTurnPerStepDoesNotDependOnTheFrameTime()
    {
        using var fine = new ToothHarness([]);
        using var coarse = new ToothHarness([]);
        fine.Step();
        coarse.Step();
        var step = fine.World.Time.FixedDeltaTime;
        RigAxes(fine, 1, 0.5f).Frames(5);
        // One frame of five physics steps must end where five frames of one step each did.
        RigAxes(coarse, 1, 0.5f, 5 * step).Frames();
        Assert.True(MathF.Abs(Quaternion.Dot(fine.Scene.Rig.Transform.Rotation, coarse.Scene.Rig.Transform.Rotation)) > 0.99999f);
        // Guards against both rigs agreeing only because neither turned.
        Assert.True(TurnedSince(Quaternion.Identity, fine.Scene.Rig.Transform.Rotation) > 20f);
    }

    [Fact]
    public void TheHorizontalAxisTurnsTheRigAboutTheCamerasUpAxis()
    {
        using var scene = new ToothHarness([]);
        scene.Step();
        var rig = scene.Scene.Rig.Transform;
        rig.LocalScale = Vector3.One;
        RigAxes(scene, 1, 0).Frames();

        // h / scale × −6 degrees about the camera's up, which is world up.
        var expected = Rotations.AngleAxis(-6f, Vector3.UnitY);
        // A quaternion and its negative are the same turn, hence the absolute value. The limit
        // allows about half a degree; a turn the wrong way would be 12 degrees off and give about
        // 0.9945.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rig.Rotation)) > 0.99999f);
    }
}
