/*
 * Checks rotation tweens by stepping a world by hand and watching an object's orientation and the
 * completion calls its receiver counts. Setup builds the world, the object and the receiver; a
 * test then starts turns through the world's tweens, calls Step, and compares the result with
 * speed times elapsed time. Nothing moves between steps, so frame counts translate directly into
 * seconds. The cases cover landing exactly, chaining, stopping, rejected speeds, routing of
 * completions, and turns that follow a separate clock.
 */
using System.Numerics;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Tweening;

namespace Quorvel.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// A power of two is exact in binary floating point, so 64 steps make exactly one second and
    /// frame counts carry no rounding error.
    /// </summary>
    private const float Dt = 1f / 64;

    private static (World World, GameObject Turned, TurnReceiver Receiver, List<string> Lines) Setup()
    {
        var lines = new List<string>();
        var log = new Log { WriteToConsole = false };
        log.LineWritten += (_, text) => lines.Add(text);
        var world = new World(log);
        var turned = world.CreateObject("Turntable");
        var receiver = turned.AddComponent<TurnReceiver>();
        world.Step(Dt);
        return (world, turned, receiver, lines);
    }

    /// <summary>
    /// A full turn lasts 360 / speed seconds: 18 s at 20 degrees a second. Tests that want
    /// completion within a single step pass 360 * 64, which covers 360 degrees in 1/64 s.
    /// </summary>
    private static RotateBy Turn(float speed, string onComplete = nameof(TurnReceiver.Done)) =>
        new(new Vector3(0, 360, 0), speed) { Name = "SideWays", OnComplete = onComplete };

    /// <summary>
    /// The absolute value is needed because q and -q are the same orientation: after a full turn W
    /// may be -1, which must count as 0 degrees. Min keeps a dot product rounded slightly above 1
    /// from making Acos return NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(MathF.Min(1, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * 180 / MathF.PI;

    [Fact]
    public void ATurnAtTwentyDegreesASecondIsHalfwayAtNineSecondsAndCompletesOnceAtEighteen()
    {
        var (world, turned, receiver, _) = Setup();
        world.Tweens.RotateBy(turned, Turn(20));

        var frames = 0;
        // The limit of 5000 frames, about 78 s, ends the loop if the turn never completes.
        while (receiver.Completions == 0 && frames < 5000)
        {
            world.Step(Dt);
            frames++;
            if (frames == 9 * 64)
            {
                Assert.Equal(180, AngleBetween(turned.Transform.Rotation, Quaternion.Identity), 0.5f);
            }
        }

        Assert.InRange(frames * Dt, 18 - Dt, 18 + Dt);
        Assert.Equal(0, AngleBetween(turned.Transform.Rotation, Quaternion.Identity), 1e-3f);
        // Another 200 steps, about 3 s, would reveal a second completion call.
        for (var i = 0; i < 200; i++)
        {
            world.Step(Dt);
        }

        Assert.Equal(1, receiver.Completions);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void ATiltedObjectTurnsAboutTheWorldVerticalAndLandsOnItsStartOrientation()
    {
        var (world, turned, receiver, _) = Setup();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        turned.Transform.Rotation = tilt;
        var upBefore = turned.Transform.Up;
        world.Tweens.RotateBy(turned, Turn(360));

        // Sixteen steps of 1/64 s at 360 degrees a second make 90 degrees.
        for (var i = 0; i < 16; i++)
        {
            world.Step(Dt);
        }

        // A quarter turn about world y keeps the tilt's height above the ground.
        Assert.Equal(upBefore.Y, turned.Transform.Up.Y, 1e-4f);
        // The lean along z, sin 0.5 or about 0.48, swings round to x. A turn about the object's
        // own up axis would leave Up unchanged and fail here.
        Assert.NotEqual(upBefore.Z, turned.Transform.Up.Z, 1e-2f);
        while (receiver.Completions == 0)
        {
            world.Step(Dt);
        }

        Assert.True(AngleBetween(turned.Transform.Rotation, tilt) < 1e-2f);
    }

    [Fact]
    public void AHundredChainedTurnsKeepTheOrientation()
    {
        var (world, turned, receiver, _) = Setup();
        var start = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        turned.Transform.Rotation = start;
        // The first turn plus 99 started from the completion handler make 100.
        receiver.ChainedTurnsLeft = 99;
        world.Tweens.RotateBy(turned, new RotateBy(new Vector3(0, 360, 0), 360) { OnComplete = nameof(TurnReceiver.Done) });

        // Each turn needs 64 frames; allowing 70 leaves room for a spare frame at the joins while
        // still bounding the loop.
        for (var i = 0; i < 100 * 70 && receiver.Completions < 100; i++)
        {
            world.Step(Dt);
        }

        Assert.Equal(100, receiver.Completions);
        var q = turned.Transform.Rotation;
        // Neither quaternion is normalized here, so a drift in length shows up as well as a drift
        // in angle.
        Assert.True(MathF.Abs(MathF.Abs(Quaternion.Dot(q, start)) - 1) < 1e-4f, $"drifted to {q}");
    }

    [Fact]
    public void StopAllEndsEveryTurnWithoutACompletionCall()
    {
        var (world, turned, receiver, _) = Setup();
        world.Tweens.RotateBy(turned, Turn(360));
        world.Tweens.RotateBy(turned, Turn(180));
        world.Step(Dt);
        var held = turned.Transform.Rotation;

        world.Tweens.StopAll();
        // These 200 steps outlast both turns, which need 1 s and 2 s, so one that survived StopAll
        // would have completed.
        for (var i = 0; i < 200; i++)
        {
            world.Step(Dt);
        }

        Assert.Equal(0, receiver.Completions);
        Assert.Equal(held, turned.Transform.Rotation);
    }

    /// <summary>
    /// NaN has its own case because every ordering comparison with it is false, so a check for
    /// speed &lt;= 0 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-20f)]
    [InlineData(float.NaN)]
    public void ATurnWithoutPositiveSpeedMovesNothingAndNeverCompletes(float speed)
    {
        var (world, turned, receiver, _) = Setup();
        var before = turned.Transform.Rotation;

        Assert.Null(world.Tweens.RotateBy(turned, Turn(speed)));
        for (var i = 0; i < 100; i++)
        {
            world.Step(Dt);
        }

        Assert.Equal(before, turned.Transform.Rotation);
        Assert.False(float.IsNaN(turned.Transform.Rotation.W));
        Assert.Equal(0, receiver.Completions);
    }

    [Fact]
    public void AWaitingCompletionHandlerGoesOnAsARoutine()
    {
        var (world, turned, receiver, _) = Setup();
        world.Tweens.RotateBy(turned, Turn(360 * 64, nameof(TurnReceiver.DoneLater)));

        world.Step(Dt);
        // An iterator's body runs only once it is enumerated, so this count shows that the handler
        // was started as a routine and ran up to its yield.
        Assert.Equal(1, receiver.Completions);
        Assert.Equal(0, receiver.WaitingCompletionsResumed);
        world.Step(Dt);
        Assert.Equal(1, receiver.WaitingCompletionsResumed);
    }

    [Fact]
    public void AnUnknownCompletionNameIsAWarning()
    {
        var (world, turned, _, lines) = Setup();
        world.Tweens.RotateBy(turned, Turn(360 * 64, "NoSuchMethod"));

        world.Step(Dt);

        Assert.Contains(lines, l => l.Contains("no method 'NoSuchMethod'"));
    }

    [Fact]
    public void TheCompletionGoesToTheNamedTarget()
    {
        var (world, turned, receiver, _) = Setup();
        var other = world.CreateObject("Other");
        var otherReceiver = other.AddComponent<TurnReceiver>();
        // The turned object has a receiver with the same method, so its count of zero below shows
        // that the named target replaces it.
        world.Tweens.RotateBy(turned, Turn(360 * 64) with { OnCompleteTarget = other });

        world.Step(Dt);
        world.Step(Dt);

        Assert.Equal(0, receiver.Completions);
        Assert.Equal(1, otherReceiver.Completions);
    }

    [Fact]
    public void ATurnOfADeactivatedObjectStopsWithoutCompleting()
    {
        var (world, turned, receiver, _) = Setup();
        world.Tweens.RotateBy(turned, Turn(20));
        world.Step(Dt);

        turned.SetActive(false);
        world.Step(Dt);
        turned.SetActive(true);
        for (var i = 0; i < 100; i++)
        {
            world.Step(Dt);
        }

        // The 100 steps are far short of the 18 s a turn at this speed takes, so the count of
        // running tweens is what shows that reactivating did not resume it.
        Assert.Equal(0, world.Tweens.Count);
        Assert.Equal(0, receiver.Completions);
    }

    /// <summary>
    /// A turn on a clock that moves by 1/30 s only every few world steps, whatever their frame time (a slow window
    /// recording a video): at each reading the object stands exactly speed / 30 degrees further, across the joins of
    /// three turns in a row as well.
    /// </summary>
    [Theory]
    [InlineData(20f, 1, 1f / 60)]
    [InlineData(40f, 3, 0.1f)]
    [InlineData(140f, 2, 0.25f)]
    [InlineData(160f, 5, 1f / 240)]
    public void AClockedTurnAdvancesByTheClockAloneAndTurnsInARowJoinWithoutASeam(float speed, int stepsPerReading, float frameTime)
    {
        var (world, turned, receiver, _) = Setup();
        var readings = 0;
        // The clock reads the captured counter, so its time changes only when the loop below
        // raises readings.
        Func<double> clock = () => readings / 30.0;
        receiver.ChainedTurnsLeft = 2;
        receiver.ChainedClock = clock;
        receiver.ChainedSpeed = speed;
        world.Tweens.RotateBy(turned, Turn(speed) with { Clock = clock });

        var steps = 0;
        while (receiver.Completions < 3 && steps < 100_000)
        {
            world.Step(frameTime);
            // The third completion ends the comparison, since no further turn follows the clock
            // after it.
            if (++steps % stepsPerReading == 0 && receiver.Completions < 3)
            {
                // Turns need not end on a reading. At 140 degrees a second, reading 78 stands at
                // 364 degrees, so 4 are expected and the next turn must take over the excess.
                var expected = speed * readings / 30.0 % 360;
                // Twice the arctangent lies between -360 and 360, so adding 720 before the
                // remainder keeps the yaw within 0 to 360.
                var yaw = (2 * Math.Atan2(turned.Transform.Rotation.Y, turned.Transform.Rotation.W) * 180 / Math.PI + 720) % 360;
                var gap = Math.Abs(yaw - expected);
                // The shorter way round the circle is compared, so 359.999 and 0 degrees count as
                // close.
                Assert.True(Math.Min(gap, 360 - gap) < 2e-3, $"reading {readings}: {yaw:F4}° instead of {expected:F4}°");
                readings++;
            }
        }

        Assert.Equal(3, receiver.Completions);

        // Three turns take 3 × 360 / speed seconds of the clock, give or take the reading that completed the last.
        var turns = 3 * 360 / (double)speed;
        Assert.InRange(readings / 30.0, turns - 1e-9, turns + (1.0 / 30) + 1e-9);
    }
}
