using System.Diagnostics;
using System.Runtime.InteropServices;
using Quorvel.Desktop.Input;
using Quorvel.Desktop.Rendering;
using Quorvel.Desktop.Typesetting;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Raylib_cs;

namespace Quorvel.Desktop.Window;

/// <summary>
/// Runs a world in a desktop window: each frame it reads the devices, steps the world, draws the 3D scene and
/// then the UI. A failure in any part of a frame is logged and the next frame runs as usual.
/// </summary>
public sealed unsafe class DesktopHost(DesktopOptions options, Log log) : IDisposable
{
    /// <summary>Frame time used for the first frame, before there is a measured one.</summary>
    private const float FirstFrameTime = 1f / 60f;

    /// <summary>How long an idle loop sleeps at most before it steps the world again (timers and routines go on).</summary>
    public static readonly TimeSpan IdleTick = TimeSpan.FromMilliseconds(100);

    // Set by the window library's callback, which has no instance: there is one window.
    private static int refreshRequested;
    private static delegate* unmanaged<IntPtr, void> raylibRefresh;

    private readonly ErrorReporter errors = new(log);
    private volatile bool quitRequested;
    private bool windowOpen;

    /// <summary>Files dropped onto the window, raised on the frame loop's thread before the world steps.</summary>
    public event Action<string[]>? FilesDropped;

    /// <summary>How many meshes the last frame left undrawn because they were still going up to the GPU.</summary>
    public int MeshesWaiting { get; private set; }

    /// <summary>Whether the last tick of the loop drew a frame.</summary>
    public bool LastTickDrew { get; private set; }

    /// <summary>The meshes and textures on the GPU after the last tick.</summary>
    public GpuObjects GpuObjectsAlive { get; private set; }

    /// <summary>What the last drawn frame cost: input, the world's step, drawing and presenting it.</summary>
    public TimeSpan LastFrameWork { get; private set; }

    public long DrawnFrames { get; private set; }

    /// <summary>Ticks of the loop so far, counted at the display's refresh rate (an idle sleep counts the refreshes it spans).</summary>
    public long Ticks { get; private set; }

    /// <summary>
    /// Ends the run after the current frame; callable from any thread. It does not wake an idle wait: the window
    /// library's connection to the display is not to be used from another thread, and a wait ends within the
    /// idle tick anyway.
    /// </summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>
    /// Opens the window and runs the frame loop until the window is closed, quit is requested or the tick limit is
    /// reached. The world steps at every tick, at most once per display refresh; a tick draws only when the
    /// picture can have changed, and an idle loop sleeps until an event comes or <see cref="IdleTick"/> is up.
    /// </summary>
    public int Run(World world, Action? afterFrame = null)
    {
        RaylibLog.RouteTo(log);

        // Rasterising the texts' fonts needs no window, so it runs on spare cores while the window opens.
        using var fonts = FontCache.ForThisMachine();
        fonts.Prepare(TextSizes.InUse(world));
        OpenWindow();
        try
        {
            using var resources = new GpuResourceCache();
            using var scene = new SceneRenderer(resources, errors);
            using var ui = new UiRenderer(resources, fonts, errors);
            using var captures = new CaptureRenderer();
            var cursor = new CursorDrawer(resources);
            var input = new RaylibInputSource(log);
            var window = new WindowControl(options.Title);
            var canWait = HookRefresh();
            var refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            var schedule = new FrameSchedule(FrameSchedule.PeriodOf(refreshRate));
            log.Info($"Display refresh {refreshRate} Hz; frames at most every {schedule.DisplayPeriod * 1000:F1} ms");
            var clock = Stopwatch.StartNew();
            var lastTick = TimeSpan.Zero;
            bool focused = Raylib.IsWindowFocused();
            for (Ticks = 0; !quitRequested && !Raylib.WindowShouldClose() && (options.Frames is not { } limit || Ticks < limit); DrawnFrames += LastTickDrew ? 1 : 0)
            {
                var start = clock.Elapsed;
                var measured = Ticks == 0 ? FirstFrameTime : (float)(start - lastTick).TotalSeconds;
                lastTick = start;
                errors.Guard("Dropped files", () => RaiseDropped(DroppedFiles.Take()));
                errors.Guard("Stepping the world", () => StepWorld(world, input, options.FixedFrameTime ?? measured));
                errors.Guard("Window requests", () => quitRequested |= window.Apply(world.Window));
                var digest = 0;
                errors.Guard("Looking for changes", () => digest = PictureDigest.Of(world, world.Screen.Width, world.Screen.Height));
                bool nowFocused = Raylib.IsWindowFocused();
                var focusChanged = nowFocused != focused;
                focused = nowFocused;
                var forced = Ticks == 0 || options.RedrawAlways || MeshesWaiting > 0 || focusChanged || Interlocked.Exchange(ref refreshRequested, 0) != 0;
                LastTickDrew = schedule.ShouldDraw(digest, forced);
                var swapTook = TimeSpan.Zero;
                if (LastTickDrew)
                {
                    Draw(world, scene, ui, cursor);
                    var swapStart = clock.Elapsed;
                    Raylib.EndDrawing();
                    swapTook = clock.Elapsed - swapStart;
                    LastFrameWork = clock.Elapsed - start;
                    if (DrawnFrames == 0)
                    {
                        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                        log.Info($"First frame rendered after {(long)sinceStart.TotalMilliseconds} ms");
                    }

                    resources.EndFrame();
                    MeshesWaiting = resources.MeshesWaiting;
                    fonts.EndFrame();
                }
                else
                {
                    Raylib.PollInputEvents();
                }

                errors.Guard("Capturing camera views", () => captures.Serve(world, scene));
                if (afterFrame is not null)
                {
                    errors.Guard("After-frame callback", afterFrame);
                }

                // Uploads go up in slices, one per tick; waiting for the display between them would only delay the
                // model. A run that is to end leaves at once.
                if (MeshesWaiting == 0 && !quitRequested)
                {
                    // A gamepad sends no events to wait for, only its state at each poll: with one connected the loop
                    // keeps ticking at the display rate, so a short press is not slept through.
                    // Nor does it sleep while background work the scene waits for is under way or has posted its
                    // result (read in that order: work posts before it ends): the scene sees its end within a frame.
                    var busy = world.Background.Pending || world.MainThread.Count > 0;
                    var idle = canWait && schedule.Idle && options.FixedFrameTime is null && world.CameraCaptures.Count == 0 && !busy && !Raylib.IsGamepadAvailable(0);
                    Pace(schedule, clock, start, swapTook, idle);
                }

                var ticks = options.FixedFrameTime is null ? schedule.TicksIn(clock.Elapsed - start) : 1;
                Ticks += ticks;
                if (!LastTickDrew)
                {
                    resources.EndIdleTicks(ticks);
                }

                GpuObjectsAlive = resources.Alive;
            }

            if (options.ScreenshotPath is { } path)
            {
                // One more picture of the final state, read before it is shown, so the capture is exactly it.
                Draw(world, scene, ui, cursor);
                errors.Guard("Saving the screenshot", () => ScreenCapture.SavePng(path));
                Raylib.EndDrawing();
            }
        }
        finally
        {
            // The fonts' textures go while the window's context still exists.
            fonts.Dispose();
            CloseWindow();
        }

        return 0;
    }

    public void Dispose() => CloseWindow();

    private void OpenWindow()
    {
        GlLibrary.KeepLoaded();
        // Multisampling on the CPU costs four samples per pixel on every frame, which takes most of the machine
        // while the loading screen is up; a software-drawn window does without it.
        var multisampling = SoftwareRendering.Likely ? 0 : ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(multisampling | ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);

        // raylib goes on after the window library failed to start and crashes in its first OpenGL call.
        var problem = DisplayCheck.Missing(Environment.GetEnvironmentVariable)
            ?? (WindowLibrary.DisplayProblem() is { } cause ? "The window could not be opened: " + cause : null);
        if (problem is not null)
        {
            throw new InvalidOperationException(problem);
        }

        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }

        windowOpen = true;

        // Escape belongs to the app, not to raylib's built-in quit.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    private void CloseWindow()
    {
        if (windowOpen)
        {
            windowOpen = false;
            Raylib.CloseWindow();
        }
    }

    /// <summary>Hooks the news of lost window content; false when the window library's functions are missing.</summary>
    private static bool HookRefresh()
    {
        if (!WindowLibrary.Load())
        {
            return false;
        }

        if (raylibRefresh is null)
        {
            raylibRefresh = WindowLibrary.HookRefresh(&OnRefresh);
        }

        return true;
    }

    [UnmanagedCallersOnly]
    private static void OnRefresh(IntPtr window)
    {
        if (raylibRefresh is not null)
        {
            raylibRefresh(window);
        }

        Interlocked.Exchange(ref refreshRequested, 1);
    }

    /// <summary>
    /// Never ticks faster than the display refreshes. A swap that waited for the display has paced the tick already;
    /// an idle loop then sleeps on until an event comes or the idle tick is up.
    /// </summary>
    private static void Pace(FrameSchedule schedule, Stopwatch clock, TimeSpan start, TimeSpan swapTook, bool idle)
    {
        var period = TimeSpan.FromSeconds(schedule.DisplayPeriod);
        var left = start + period - clock.Elapsed;
        if (left > TimeSpan.Zero && swapTook < period / 2)
        {
            Thread.Sleep(left);
        }

        if (idle)
        {
            WindowLibrary.WaitForEvents((IdleTick - period).TotalSeconds);
        }
    }

    private void RaiseDropped(string[] paths)
    {
        if (paths.Length > 0)
        {
            FilesDropped?.Invoke(paths);
        }
    }

    private static void StepWorld(World world, RaylibInputSource input, float deltaTime)
    {
        world.Screen.Width = Raylib.GetRenderWidth();
        world.Screen.Height = Raylib.GetRenderHeight();
        world.Step(deltaTime, input.Poll());
    }

    /// <summary>Begins the frame's drawing and draws it; the caller ends it, so a capture can read it first.</summary>
    private void Draw(World world, SceneRenderer scene, UiRenderer ui, CursorDrawer cursor)
    {
        Raylib.BeginDrawing();
        errors.Guard("Drawing the scene", () => scene.Render(world));
        errors.Guard("Drawing the UI", () => ui.Render(world, world.Screen.Width, world.Screen.Height));
        errors.Guard("Drawing the cursor", () => cursor.Draw(world));
    }
}
