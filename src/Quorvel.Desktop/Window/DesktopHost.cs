using System.Diagnostics;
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
public sealed class DesktopHost(DesktopOptions options, Log log) : IDisposable
{
    /// <summary>Frame time used for the first frame, before there is a measured one.</summary>
    private const float FirstFrameTime = 1f / 60f;

    private readonly ErrorReporter errors = new(log);
    private volatile bool quitRequested;
    private bool windowOpen;

    /// <summary>Files dropped onto the window, raised on the frame loop's thread before the world steps.</summary>
    public event Action<string[]>? FilesDropped;

    /// <summary>How many meshes the last frame left undrawn because they were still going up to the GPU.</summary>
    public int MeshesWaiting { get; private set; }

    /// <summary>Ends the run after the current frame; callable from any thread.</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>Opens the window and runs frames until it is closed, quit is requested or the frame limit is reached.</summary>
    public int Run(World world, Action? afterFrame = null)
    {
        OpenWindow();
        try
        {
            using var resources = new GpuResourceCache();
            using var fonts = FontCache.ForThisMachine();
            using var scene = new SceneRenderer(resources, errors);
            using var ui = new UiRenderer(resources, fonts, errors);
            var input = new RaylibInputSource(log);
            var clock = Stopwatch.StartNew();
            var lastFrame = TimeSpan.Zero;
            for (var frame = 0; !quitRequested && !Raylib.WindowShouldClose() && (options.Frames is not { } limit || frame < limit); frame++)
            {
                var now = clock.Elapsed;
                var measured = frame == 0 ? FirstFrameTime : (float)(now - lastFrame).TotalSeconds;
                lastFrame = now;
                errors.Guard("Dropped files", () => RaiseDropped(DroppedFiles.Take()));
                errors.Guard("Stepping the world", () => StepWorld(world, input, options.FixedFrameTime ?? measured));
                Draw(world, scene, ui);
                Raylib.EndDrawing();
                if (frame == 0)
                {
                    var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                    log.Info($"First frame rendered after {(long)sinceStart.TotalMilliseconds} ms");
                }

                resources.EndFrame();
                MeshesWaiting = resources.MeshesWaiting;
                fonts.EndFrame();
                if (afterFrame is not null)
                {
                    errors.Guard("After-frame callback", afterFrame);
                }
            }

            if (options.ScreenshotPath is { } path)
            {
                // One more picture of the final state, read before it is shown, so the capture is exactly it.
                Draw(world, scene, ui);
                errors.Guard("Saving the screenshot", () => ScreenCapture.SavePng(path));
                Raylib.EndDrawing();
            }
        }
        finally
        {
            CloseWindow();
        }

        return 0;
    }

    public void Dispose() => CloseWindow();

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling on the CPU costs four samples per pixel on every frame, which takes most of the machine
        // while the loading screen is up; a software-drawn window does without it.
        var multisampling = SoftwareRendering.Likely ? 0 : ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(multisampling | ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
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
    private void Draw(World world, SceneRenderer scene, UiRenderer ui)
    {
        Raylib.BeginDrawing();
        errors.Guard("Drawing the scene", () => scene.Render(world));
        errors.Guard("Drawing the UI", () => ui.Render(world, world.Screen.Width, world.Screen.Height));
    }
}
