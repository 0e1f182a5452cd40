using System.Numerics;
using Quorvel.Engine.Input;

namespace Quorvel.Viewer.Tests.Manipulation;

/// <summary>The turntable follows the recording's own clock, not the window's frame time.</summary>
public class TurntableClockTests
{
    /// <summary>
    /// A window that draws at its own pace (a tick of <paramref name="frameTime"/>) while the recorder takes a picture
    /// every <paramref name="ticksPerPicture"/> ticks, its clock one frame further for each: after the start's still
    /// pictures, every picture shows the model exactly speed × 20 / 30 degrees further than the one before, for the
    /// whole turns asked, and the capture then stops by itself.
    /// </summary>
    [Theory]
    [InlineData(640, 400, 18, 1, 1f / 60, 2)]
    [InlineData(1280, 794, 9, 2, 0.05f, 1)]
    [InlineData(1920, 1190, 7, 1, 1f / 60, 1)]
    [InlineData(2560, 1586, 18, 2, 0.2f, 1)]
    [InlineData(2560, 1586, 1, 1, 0.1f, 3)]
    public void EveryRecordedPictureShowsTheModelOneFrameOfTurnFurther(int width, int height, int speed, int turns, float frameTime, int ticksPerPicture)
    {
        using var r = new RecordingScene();
        var pictures = 0;
        r.Recording.ClockSeconds = () => pictures / 30.0;
        (r.Panel.vWidth, r.Panel.vHeight) = (width, height);
        r.Panel.rotationSpeed = speed;
        r.Panel.numberOfRotation = turns;
        r.Panel.StartRecording();
        var recorder = r.Recording.Recorders.Single();
        var input = r.Recording.CameraInputs.Single().Input;
        var turned = r.Turns.target.Transform;
        var start = turned.Rotation;

        var angles = new List<double>();
        for (var tick = 1; !input.Disposed && tick < 200_000; tick++)
        {
            r.Harness.World.Step(frameTime);
            if (tick % ticksPerPicture == 0 && !input.Disposed)
            {
                angles.Add(Yaw(turned.Rotation * Quaternion.Conjugate(start)));
                pictures++;
            }
        }

        Assert.True(input.Disposed, "the capture should stop after its last turn");
        Assert.Equal((width, height, 30), (recorder.Settings.Width, recorder.Settings.Height, recorder.Settings.FrameRate));
        var step = speed * 20 / 30.0;
        var still = angles.TakeWhile(a => Gap(a, 0) < 1e-3).Count();
        // The turns begin 0.2 s of the window's frame time after the start: the pictures taken until then stand still.
        Assert.InRange(still, 1, (0.2 / (frameTime * ticksPerPicture)) + 2);
        for (var i = still; i < angles.Count; i++)
        {
            var expected = (i - still + 1) * step % 360;
            Assert.True(Gap(angles[i], expected) < 3e-3, $"picture {i}: {angles[i]:F4}° instead of {expected:F4}°");
        }

        // The last turning picture is the one before the turns would end on the clock.
        Assert.Equal((int)Math.Ceiling((turns * 360 / step) - 1e-9) - 1, angles.Count - still);
    }

    private static double Yaw(Quaternion q) => ((2 * Math.Atan2(q.Y, q.W) * 180 / Math.PI) + 720) % 360;

    private static double Gap(double a, double b)
    {
        var gap = Math.Abs(a - b) % 360;
        return Math.Min(gap, 360 - gap);
    }
}
