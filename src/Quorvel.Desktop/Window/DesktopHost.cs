using System.Runtime.InteropServices;
using Quorvel.Desktop.Rendering;
using Quorvel.Desktop.Typesetting;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Loop;
using Quorvel.Engine.Scene;
using Raylib_cs;

namespace Quorvel.Desktop.Window;

/// <summary>
/// Runs a world in a desktop window through the engine's <see cref="FrameLoop"/>, with the window as its host
/// (<see cref="WindowFrameHost"/>): each tick reads the devices, steps the world, draws the 3D scene and then the UI
/// when the picture can have changed, and an idle window sleeps until an event or the world's next wake-up.
/// </summary>
public sealed unsafe class DesktopHost(DesktopOptions options, Log log) : IDisposable
{
    // Set by the window library's callback, which has no instance: there is one window.
    private static int refreshRequested;
    private static delegate* unmanaged<IntPtr, void> raylibRefresh;

    private readonly ErrorReporter errors = new(log);
    private volatile bool quitRequested;
    private volatile FrameLoop? loop;
    private WindowFrameHost? window;
    private bool windowOpen;

    /// <summary>Files dropped onto the window, raised on the frame loop's thread before the world steps.</summary>
    public event Action<string[]>? FilesDropped;

    /// <summary>How many meshes the last frame left undrawn because they were still going up to the GPU.</summary>
    public int MeshesWaiting => window?.MeshesWaiting ?? 0;

    /// <summary>Whether the last tick of the loop drew a frame.</summary>
    public bool LastTickDrew => loop?.LastTickDrew ?? false;

    /// <summary>The meshes and textures on the GPU after the last tick.</summary>
    public GpuObjects GpuObjectsAlive => window?.GpuObjectsAlive ?? default;

    /// <summary>What the last drawn frame cost: input, the world's step, drawing and presenting it.</summary>
    public TimeSpan LastFrameWork => loop?.LastFrameWork ?? TimeSpan.Zero;

    public long DrawnFrames => loop?.DrawnFrames ?? 0;

    /// <summary>Drawn frames that showed the kept 3D picture, only the UI being new (see <see cref="SceneLayer"/>).</summary>
    public long ScenePicturesReused => window?.ScenePicturesReused ?? 0;

    /// <summary>Ticks of the loop so far, counted at the display's refresh rate (an idle sleep counts the refreshes it spans).</summary>
    public long Ticks => loop?.Ticks ?? 0;

    /// <summary>Ends the run after the current frame, waking an idle one; callable from any thread.</summary>
    public void RequestQuit()
    {
        quitRequested = true;
        loop?.RequestQuit();
    }

    /// <summary>
    /// Opens the window and runs the frame loop until the window is closed, quit is requested or the tick limit is
    /// reached; then saves the screenshot asked for.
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
            // A frame drawn by request is to cost what a fresh one does, and a multisampled window takes no copy back.
            var reuseSceneLayer = !options.RedrawAlways && !Multisampled;
            using var host = window = new WindowFrameHost(options.Title, fonts, errors, log, HookRefresh(), () => Interlocked.Exchange(ref refreshRequested, 0) != 0, RaiseDropped, reuseSceneLayer);
            log.Info($"Display refresh {Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())} Hz; frames at most every {host.DisplayPeriod * 1000:F1} ms");
            loop = new FrameLoop(world, host, errors) { TickLimit = options.Frames, FixedFrameTime = options.FixedFrameTime, RedrawAlways = options.RedrawAlways };
            if (quitRequested)
            {
                loop.RequestQuit();
            }

            loop.Run(afterFrame);
            if (options.ScreenshotPath is { } path)
            {
                host.SaveScreenshot(world, path);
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

    // Multisampling on the CPU costs four samples per pixel on every frame, which takes most of the machine
    // while the loading screen is up; a software-drawn window does without it.
    private static bool Multisampled => !SoftwareRendering.Likely;

    private void OpenWindow()
    {
        GlLibrary.KeepLoaded();
        Raylib.SetConfigFlags((Multisampled ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);

        // raylib goes on after the window library failed to start and crashes in its first OpenGL call.
        var problem = DisplayCheck.Missing(Environment.GetEnvironmentVariable)
            ?? (WindowLibrary.DisplayProblem() is { } cause ? "The window could not be opened: " + cause : null);
        if (problem is not null)
        {
            throw new InvalidOperationException(problem);
        }

        // A window larger than the screen is refused by the X server, which ends the process.
        var (width, height) = WindowFit.Within(options.Width, options.Height, WindowLibrary.ScreenSize());
        if ((width, height) != (options.Width, options.Height))
        {
            log.Info($"The window of {options.Width} × {options.Height} is larger than the screen; it opens at {width} × {height}.");
        }

        Raylib.InitWindow(width, height, options.Title);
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

    private void RaiseDropped(string[] paths) => FilesDropped?.Invoke(paths);
}
