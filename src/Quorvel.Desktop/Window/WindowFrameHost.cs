using System.Diagnostics;
using Quorvel.Desktop.Input;
using Quorvel.Desktop.Rendering;
using Quorvel.Desktop.Typesetting;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Loop;
using Quorvel.Engine.Scene;
using Raylib_cs;

namespace Quorvel.Desktop.Window;

/// <summary>
/// The open raylib window as the frame loop's host: its devices, its renderers (the 3D scene, then the UI, then
/// the cursor), views served as pixels after each tick, and the window library's waiting. Made once the window is open.
/// </summary>
public sealed class WindowFrameHost : IFrameHost, IDisposable
{
    private readonly GpuResourceCache resources = new();
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly CaptureRenderer captures = new();
    private readonly SceneLayer? layer;
    private readonly CursorDrawer cursor;
    private readonly RaylibInputSource input;
    private readonly WindowControl window;
    private readonly FontCache fonts;
    private readonly ErrorReporter errors;
    private readonly Log log;
    private readonly Action<string[]> filesDropped;
    private readonly Func<bool> refreshRequested;
    private readonly bool eventsHooked;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private bool focused = Raylib.IsWindowFocused();
    private long drawn;
    private int? lastSceneDigest;
    private bool quitAsked;
    private volatile bool disposed;

    /// <param name="eventsHooked">Whether the window library's waiting and refresh news were found.</param>
    /// <param name="refreshRequested">Whether the window's content was lost since the last call.</param>
    /// <param name="reuseSceneLayer">Whether a frame in which only the UI changed may show the last 3D picture again (see <see cref="SceneLayer"/>).</param>
    public WindowFrameHost(string title, FontCache fonts, ErrorReporter errors, Log log, bool eventsHooked, Func<bool> refreshRequested, Action<string[]> filesDropped, bool reuseSceneLayer)
    {
        layer = reuseSceneLayer ? new SceneLayer() : null;
        window = new WindowControl(title);
        this.fonts = fonts;
        this.errors = errors;
        this.log = log;
        this.eventsHooked = eventsHooked;
        this.refreshRequested = refreshRequested;
        this.filesDropped = filesDropped;
        scene = new SceneRenderer(resources, errors);
        ui = new UiRenderer(resources, fonts, errors);
        cursor = new CursorDrawer(resources);
        input = new RaylibInputSource(log);
        DisplayPeriod = FrameSchedule.PeriodOf(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
    }

    public TimeSpan Now => clock.Elapsed;

    public double DisplayPeriod { get; }

    public bool ShouldClose => quitAsked || Raylib.WindowShouldClose();

    // A gamepad sends no events to wait for, only its state at each poll: with one connected the loop keeps
    // ticking at the display rate, so a short press is not slept through.
    public bool CanWait => eventsHooked && !Raylib.IsGamepadAvailable(0);

    // Uploads go up in slices, one per tick; waiting for the display between them would only delay the model.
    public bool Busy => MeshesWaiting > 0;

    /// <summary>How many meshes the last frame left undrawn because they were still going up to the GPU.</summary>
    public int MeshesWaiting { get; private set; }

    /// <summary>The meshes and textures on the GPU after the last tick.</summary>
    public GpuObjects GpuObjectsAlive { get; private set; }

    /// <summary>Drawn frames that showed the kept 3D picture instead of drawing the models.</summary>
    public long ScenePicturesReused { get; private set; }

    public void BeforeStep()
    {
        if (DroppedFiles.Take() is { Length: > 0 } paths)
        {
            filesDropped(paths);
        }
    }

    public InputFrame ReadInput(World world)
    {
        world.Screen.Width = Raylib.GetRenderWidth();
        world.Screen.Height = Raylib.GetRenderHeight();
        return input.Poll();
    }

    public void AfterStep(World world) => quitAsked |= window.Apply(world.Window);

    public int Digest(World world) => PictureDigest.Of(world, world.Screen.Width, world.Screen.Height);

    public bool DrawForced()
    {
        var nowFocused = Raylib.IsWindowFocused();
        var focusChanged = nowFocused != focused;
        focused = nowFocused;
        return refreshRequested() | focusChanged | MeshesWaiting > 0;
    }

    public TimeSpan Draw(World world)
    {
        BeginAndDraw(world);
        var presentStart = clock.Elapsed;
        Raylib.EndDrawing();
        var presentTook = clock.Elapsed - presentStart;
        if (drawn++ == 0)
        {
            log.Info($"First frame rendered after {(long)RunClock.Elapsed.TotalMilliseconds} ms");
        }

        resources.EndFrame();
        MeshesWaiting = resources.MeshesWaiting;
        fonts.EndFrame();
        return presentTook;
    }

    public void SkipDraw() => Raylib.PollInputEvents();

    public void EndTick(World world, bool drew, long ticks)
    {
        if (!drew)
        {
            resources.EndIdleTicks(ticks);
        }

        GpuObjectsAlive = resources.Alive;
    }

    public void AfterDraw(World world) => errors.Guard("Capturing camera views", () => captures.Serve(world, scene));

#pragma warning disable RS0030 // the frame loop's pacing to the display: nothing to wait on but the time itself
    public void Sleep(TimeSpan span) => Thread.Sleep(span);
#pragma warning restore RS0030

    public void WaitForEvents(TimeSpan timeout) => WindowLibrary.WaitForEvents(timeout);

    /// <summary>A quit signal may come after the loop has ended: the window library is then no longer asked.</summary>
    public void Wake()
    {
        if (eventsHooked && !disposed)
        {
            WindowLibrary.PostEmptyEvent();
        }
    }

    /// <summary>One more picture of the final state, read before it is shown, so the capture is exactly it.</summary>
    public void SaveScreenshot(World world, string path)
    {
        BeginAndDraw(world);
        errors.Guard("Saving the screenshot", () => ScreenCapture.SavePng(path));
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The 3D picture: the kept one when it shows this state of the world, else drawn afresh. A picture is kept once
    /// two frames in a row have drawn the same state, so frames in which the models move never pay for the copy.
    /// </summary>
    private void DrawScene(World world)
    {
        var (width, height) = (world.Screen.Width, world.Screen.Height);

        // A world the digest cannot read is drawn afresh every time, the models it can still draw included.
        int? digest = null;
        if (layer is not null)
        {
            errors.Guard("Looking for changes of the 3D picture", () => digest = PictureDigest.SceneOf(world, width, height));
        }

        if (digest is { } known && layer!.TryShow(known, width, height))
        {
            ScenePicturesReused++;
            resources.KeepNoted();
            return;
        }

        resources.NoteUses();
        try
        {
            scene.Render(world);
        }
        finally
        {
            resources.StopNoting();
        }

        if (layer is null)
        {
            return;
        }

        var previous = lastSceneDigest;

        // A mesh still going up or the shader's warm-up still to come make the next drawing differ from this one.
        lastSceneDigest = resources.AllUpThisFrame && scene.Settled ? digest : null;
        if (lastSceneDigest is { } drawn && drawn == previous)
        {
            layer.Keep(drawn, width, height);
        }
        else
        {
            layer.Forget();
        }
    }

    public void Dispose()
    {
        disposed = true;
        captures.Dispose();
        layer?.Dispose();
        ui.Dispose();
        scene.Dispose();
        resources.Dispose();
    }

    /// <summary>Begins the frame's drawing and draws it; the caller ends it, so a capture can read it first.</summary>
    private void BeginAndDraw(World world)
    {
        Raylib.BeginDrawing();
        errors.Guard("Drawing the scene", () => DrawScene(world));
        errors.Guard("Drawing the UI", () => ui.Render(world, world.Screen.Width, world.Screen.Height));
        errors.Guard("Drawing the cursor", () => cursor.Draw(world));
    }
}
