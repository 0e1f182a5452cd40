/*
 * Runs the desktop host on small worlds with a display and checks what a run leaves behind: step
 * counts, log lines, exit code, screenshot and pointer position. Each test builds its own world or
 * TestScene, lets the host run for a set number of frames or until a quit is requested, and
 * asserts after the run has returned. State gathered by the frame callbacks lives in locals that
 * those asserts read. The two nested components serve the first test, one counting its updates and
 * the other throwing from them.
 */
using System.Diagnostics;
using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Desktop.Window;
using Quorvel.Engine.Components;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Testing;

namespace Quorvel.Desktop.Tests;

public sealed class HostTests
{
    [DisplayFact]
    public void ThrowingComponentsRenderersAndCallbacksDoNotEndTheRun()
    {
        var scene = new TestScene(withLight: false);
        var counter = scene.World.CreateObject("Counter").AddComponent<FrameCounter>();
        scene.World.CreateObject("Thrower").AddComponent<Thrower>();
        var broken = scene.World.CreateObject("Broken skin").AddComponent<SkinnedMeshRenderer>();
        broken.Mesh = Shapes.Box(Vector3.One);
        broken.Mesh.BoneIndices = broken.Mesh.Vertices.Select(_ => Vector4.Zero).ToArray();
        // Each vertex points at bone 0 and that bone is null, so this renderer has something to
        // fail on. The log must then name the object it belongs to.
        broken.Bones = [null!];
        // The cube covers the middle of the picture, where the last assert looks for green. It
        // shows that one failing renderer does not stop the others.
        scene.Add("Cube", Shapes.Box(new Vector3(2, 2, 2)), TestScene.Lit(Colors.Green), Vector3.Zero);
        var callbacks = 0;

        var picture = scene.Render(frames: 5, afterFrame: () =>
        {
            callbacks++;
            throw new InvalidOperationException("callback broke");
        });

        Assert.Equal(5, counter.Updates);
        Assert.Equal(5, callbacks);
        Assert.True(scene.Log.Contains("update broke"));
        // The callback throws in all five frames, yet exactly one log line may mention it, so a
        // repeated failure must not fill the log.
        Assert.Single(scene.Log.RecentLines(), l => l.Contains("callback broke"));
        Assert.True(scene.Log.Contains("Broken skin"));
        Assert.True(Colors.Greenish(picture.AtFraction(0.5f, 0.5f)), "the other renderers still draw");
    }

    [DisplayFact]
    public void AnUnchangingWorldStepsAtTheDisplaysRateOnlyWhileBackgroundWorkIsUnderWay()
    {
        // Both runs get the same limit of 30, so only the background work can make their step
        // counts differ. FrameCount counts steps of the world, which may be fewer than the host's
        // ticks.
        int StepsIn30Ticks(bool working)
        {
            var world = new World(new Log { WriteToConsole = false });
            if (working)
            {
                // Nothing ends this work, so it stays under way for the whole run.
                world.Background.Begin();
            }

            // No fixed frame time: only a measured loop may go idle.
            using var host = new DesktopHost(new DesktopOptions { Frames = 30 }, world.Log);
            host.Run(world);
            return world.Time.FrameCount;
        }

        var idle = StepsIn30Ticks(working: false);
        var working = StepsIn30Ticks(working: true);

        // The loop runs on measured time, so the test compares a ratio and not exact counts: 30
        // steps against 14 pass, 30 against 15 do not.
        Assert.True(working > 2 * idle, $"{working} steps while working, {idle} while idle");
    }

    [DisplayFact]
    public void AFixedFrameTimeStepsTheWorldTheSameEachFrameForTheGivenFrames()
    {
        var world = new World(new Log { WriteToConsole = false });
        using var host = new DesktopHost(new DesktopOptions { Frames = 4, FixedFrameTime = 0.05f }, world.Log);

        host.Run(world);

        Assert.Equal(4, world.Time.FrameCount);
        // Four steps of 0.05 make 0.2. The comparison stops at four decimals because the sum is
        // built from rounded floats.
        Assert.Equal(0.2f, world.Time.Time, 4);
    }

    [DisplayFact]
    public void QuitRequestedFromAnotherThreadEndsAnUnlimitedRun()
    {
        var world = new World(new Log { WriteToConsole = false });
        // No frame limit is set here, so the run can only end through the quit request.
        using var host = new DesktopHost(new DesktopOptions(), world.Log);
        var frames = 0;
        var clock = Stopwatch.StartNew();

        var code = host.Run(world, () =>
        {
            if (++frames == 3)
            {
                new Thread(host.RequestQuit).Start();
            }
        });

        Assert.Equal(0, code);
        // The request comes from another thread and may be noticed some frames after the third,
        // hence a range and not an exact count.
        Assert.InRange(frames, 3, 600);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30));
    }

    [DisplayFact]
    public void TheFirstFrameIsLoggedOnceWithTheTimeSinceTheProgramStarted()
    {
        RunClock.Start();
        // Read before the scene exists, so it is a lower bound for the logged time. The upper
        // bound is read after rendering.
        var before = RunClock.Elapsed;
        var scene = new TestScene();

        scene.Render(frames: 3);

        var line = Assert.Single(scene.Log.RecentLines(), l => l.Contains("First frame rendered after"));
        // Takes the digits between "after " and the next space, so "rendered after 812 ms" gives
        // 812.
        var ms = long.Parse(line.Split("after ")[1].Split(' ')[0]);
        Assert.InRange(ms, (long)before.TotalMilliseconds, (long)RunClock.Elapsed.TotalMilliseconds);
    }

    [DisplayFact]
    public void TheWindowSizeSetsTheWorldScreenAndTheScreenshotGoesWhereAsked()
    {
        var world = new World(new Log { WriteToConsole = false });
        world.CreateObject("Camera").Tag = "MainCamera";
        // Neither of the two folder levels exists yet, so the screenshot only arrives if they are
        // created on the way. The clean-up deletes the outer one, which takes "nested" with it.
        var folder = Path.Combine(Path.GetTempPath(), $"quorvel-shot-{Guid.NewGuid():N}", "nested");
        var path = Path.Combine(folder, "picture.png");
        using var host = new DesktopHost(new DesktopOptions { Width = 640, Height = 360, Frames = 2, ScreenshotPath = path }, world.Log);

        host.Run(world);

        Assert.Equal((640, 360), (world.Screen.Width, world.Screen.Height));
        var picture = new Picture(path);
        Assert.Equal((640, 360), (picture.Width, picture.Height));
        Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
    }

    [DisplayFact("xdotool")]
    public void TheMousePositionReachesTheWorldWithTheOriginAtTheBottomLeft()
    {
        var world = new World(new Log { WriteToConsole = false });
        using var host = new DesktopHost(new DesktopOptions { Frames = 20 }, world.Log);
        var frame = 0;
        var seen = Vector2.Zero;
        host.Run(world, () =>
        {
            // The pointer moves in the second frame, when the window has a position to ask for.
            // The remaining frames give the event time to arrive, and "seen" keeps the value of
            // the last one.
            if (++frame == 2)
            {
                var window = Raylib_cs.Raylib.GetWindowPosition();
                XInput.MoveOnScreen(((int)window.X + 100, (int)window.Y + 50));
            }

            seen = world.Input.MousePosition;
        });

        // The pointer was put 50 pixels below the top edge, while the world measures from the
        // bottom: in a window 600 high that reads as 550.
        Assert.Equal(new Vector2(100, world.Screen.Height - 50), seen);
    }

    private sealed class FrameCounter : Component
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("update broke");
    }
}
