using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Desktop.Window;

/// <summary>
/// The window library that raylib carries inside its own binary without exporting it. Three things the viewer
/// needs are only there: every mouse button and key event in order (raylib keeps just each button's latest state,
/// so a press and its release between two frames vanish, and a key's release cannot be told to come before or
/// after another key's press), the news that the window's content was lost and must be drawn again,
/// and a wait for events with a time-out (so an idle viewer sleeps until the user does something). The functions are found through the binary's symbol table; where that fails, the
/// viewer runs as before and says so in the log.
/// </summary>
public static unsafe class WindowLibrary
{
    private const string Anchor = "PollInputEvents";
    private const string CurrentContext = "glfwGetCurrentContext";
    private const string SetMouseButtonCallback = "glfwSetMouseButtonCallback";
    private const string SetKeyCallback = "glfwSetKeyCallback";
    private const string SetWindowRefreshCallback = "glfwSetWindowRefreshCallback";
    private const string WaitEventsTimeout = "glfwWaitEventsTimeout";
    private const string WaitEvents = "glfwWaitEvents";
    private const string PostEmpty = "glfwPostEmptyEvent";
    private const string Init = "glfwInit";
    private const string WindowHint = "glfwWindowHint";
    private const string DefaultWindowHints = "glfwDefaultWindowHints";
    private const string CreateWindow = "glfwCreateWindow";
    private const string DestroyWindow = "glfwDestroyWindow";
    private const string GetPrimaryMonitor = "glfwGetPrimaryMonitor";
    private const string GetVideoMode = "glfwGetVideoMode";

    // The window library's hints for the context raylib asks for: OpenGL 3.3, core profile, in a hidden window.
    private const int HintVisible = 0x00020004;
    private const int HintContextMajor = 0x00022002;
    private const int HintContextMinor = 0x00022003;
    private const int HintProfile = 0x00022008;
    private const int CoreProfile = 0x00032001;

    private static readonly string[] Wanted =
    [
        Anchor, CurrentContext, SetMouseButtonCallback, SetKeyCallback, SetWindowRefreshCallback, WaitEventsTimeout, WaitEvents, PostEmpty,
        Init, WindowHint, DefaultWindowHints, CreateWindow, DestroyWindow, GetPrimaryMonitor, GetVideoMode,
    ];

    private const int DisplayAttempts = 10;
    private static readonly TimeSpan DisplayRetryPause = TimeSpan.FromMilliseconds(100);

    private static Dictionary<string, IntPtr>? functions;

    /// <summary>Why the functions were not found, or null when they were.</summary>
    public static string? Missing { get; private set; }

    /// <summary>Finds the functions; call once the window is open.</summary>
    public static bool Load()
    {
        if (functions is not null)
        {
            return true;
        }

        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var path = LoadedPath("libraylib.so") ?? throw new InvalidOperationException("raylib's binary is not loaded");
            var values = ElfSymbols.Read(path, Wanted);
            var missing = Wanted.Where(w => !values.ContainsKey(w)).ToArray();
            if (missing.Length > 0)
            {
                throw new InvalidOperationException($"{path} has no symbol {string.Join(", ", missing)}");
            }

            var anchor = NativeLibrary.GetExport(library, Anchor) - (nint)values[Anchor];
            functions = Wanted.ToDictionary(w => w, w => anchor + (nint)values[w]);
            Missing = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException or UnauthorizedAccessException)
        {
            Missing = ex.Message;
            return false;
        }
    }

    /// <summary>Installs a mouse button callback on the current window; returns the one it replaces, to be chained.</summary>
    public static delegate* unmanaged<IntPtr, int, int, int, void> HookMouseButtons(delegate* unmanaged<IntPtr, int, int, int, void> callback)
    {
        var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)Function(SetMouseButtonCallback);
        return set(Window(), callback);
    }

    /// <summary>Installs a key callback (key, scan code, action, modifiers) on the current window; returns the one it replaces.</summary>
    public static delegate* unmanaged<IntPtr, int, int, int, int, void> HookKeys(delegate* unmanaged<IntPtr, int, int, int, int, void> callback)
    {
        var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, int, void>>)Function(SetKeyCallback);
        return set(Window(), callback);
    }

    /// <summary>Installs the callback for a window whose content must be drawn again; returns the one it replaces.</summary>
    public static delegate* unmanaged<IntPtr, void> HookRefresh(delegate* unmanaged<IntPtr, void> callback)
    {
        var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, void>, delegate* unmanaged<IntPtr, void>>)Function(SetWindowRefreshCallback);
        return set(Window(), callback);
    }

    /// <summary>
    /// Sleeps until an event reaches the window or the time is up (<see cref="Timeout.InfiniteTimeSpan"/>: no time
    /// limit); the events run raylib's handlers.
    /// </summary>
    public static void WaitForEvents(TimeSpan timeout)
    {
        if (timeout == Timeout.InfiniteTimeSpan)
        {
            ((delegate* unmanaged<void>)Function(WaitEvents))();
        }
        else
        {
            ((delegate* unmanaged<double, void>)Function(WaitEventsTimeout))(timeout.TotalSeconds);
        }
    }

    /// <summary>Ends a <see cref="WaitForEvents"/> under way; the window library allows it from any thread.</summary>
    public static void PostEmptyEvent() => ((delegate* unmanaged<void>)Function(PostEmpty))();

    /// <summary>
    /// Tries what opening the window will need, without showing anything: the display, then an OpenGL 3.3 context
    /// on it. Null when both work (or cannot be tried), otherwise what failed. The library stays started either
    /// way: raylib's own start then finds the display open and the OpenGL driver set up, and pays neither again.
    /// May run on another thread than the window's, as long as no other call into the library runs meanwhile.
    /// </summary>
    public static string? OpenGlProblem()
    {
        if (DisplayProblem() is { } problem)
        {
            return problem;
        }

        if (functions is null)
        {
            return null;
        }

        try
        {
            var hint = (delegate* unmanaged<int, int, void>)Function(WindowHint);
            hint(HintVisible, 0);
            hint(HintContextMajor, 3);
            hint(HintContextMinor, 3);
            hint(HintProfile, CoreProfile);
            var title = stackalloc byte[1];
            title[0] = 0;
            var window = ((delegate* unmanaged<int, int, byte*, IntPtr, IntPtr, IntPtr>)Function(CreateWindow))(16, 16, title, IntPtr.Zero, IntPtr.Zero);
            if (window == IntPtr.Zero)
            {
                return $"the display {DisplayName} refuses an OpenGL 3.3 context";
            }

            ((delegate* unmanaged<IntPtr, void>)Function(DestroyWindow))(window);
            return null;
        }
        finally
        {
            // raylib sets its own hints over the defaults.
            ((delegate* unmanaged<void>)Function(DefaultWindowHints))();
        }
    }

    /// <summary>
    /// Starts the window library, which opens the display, and leaves it started: raylib's own start then finds it
    /// running and uses the same connection, so a display that refuses new connections now and then cannot fail
    /// it between this check and the window. Null when the display opened (or the check cannot be made).
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!Load())
        {
            return null;
        }

        GlLibrary.KeepLoaded();

        // An X server turns a connection away now and then while it is busy with the last one's end (seen under
        // Xvfb when windows open one after another), so a refusal is tried again for a moment before it counts.
        for (var attempt = 1; attempt <= DisplayAttempts; attempt++)
        {
            if (((delegate* unmanaged<int>)Function(Init))() != 0)
            {
                return null;
            }

#pragma warning disable RS0030 // a display that is still coming up sends nothing: the next try waits a moment
            Thread.Sleep(DisplayRetryPause);
#pragma warning restore RS0030
        }

        return $"the display {DisplayName} cannot be opened";
    }

    /// <summary>The primary screen's size in pixels, once the library has started; null when it cannot be told.</summary>
    public static (int Width, int Height)? ScreenSize()
    {
        if (functions is null)
        {
            return null;
        }

        var monitor = ((delegate* unmanaged<IntPtr>)Function(GetPrimaryMonitor))();
        if (monitor == IntPtr.Zero)
        {
            return null;
        }

        // The mode record starts with its width and height.
        var mode = ((delegate* unmanaged<IntPtr, int*>)Function(GetVideoMode))(monitor);
        return mode == null ? null : (mode[0], mode[1]);
    }

    private static string DisplayName => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } x ? x : Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "";

    private static IntPtr Window() => ((delegate* unmanaged<IntPtr>)Function(CurrentContext))();

    private static IntPtr Function(string name) =>
        functions?[name] ?? throw new InvalidOperationException("the window library's functions are not loaded");

    /// <summary>The file behind a shared library mapped into this process.</summary>
    private static string? LoadedPath(string fileName) =>
        File.ReadLines("/proc/self/maps")
            .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(fields => fields.Length >= 6 && Path.GetFileName(fields[5]) == fileName)
            .Select(fields => fields[5])
            .FirstOrDefault();
}
