using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Desktop.Window;

/// <summary>
/// The window library that raylib carries inside its own binary without exporting it. Three things the viewer
/// needs are only there: every mouse button event (raylib keeps just each button's latest state, so a press and
/// its release between two frames vanish), the news that the window's content was lost and must be drawn again,
/// and a wait for events with a time-out (so an idle viewer sleeps until the user does something). The functions are found through the binary's symbol table; where that fails, the
/// viewer runs as before and says so in the log.
/// </summary>
public static unsafe class WindowLibrary
{
    private const string Anchor = "PollInputEvents";
    private const string CurrentContext = "glfwGetCurrentContext";
    private const string SetMouseButtonCallback = "glfwSetMouseButtonCallback";
    private const string SetWindowRefreshCallback = "glfwSetWindowRefreshCallback";
    private const string WaitEventsTimeout = "glfwWaitEventsTimeout";
    private const string PostEmptyEvent = "glfwPostEmptyEvent";

    private static readonly string[] Wanted = [Anchor, CurrentContext, SetMouseButtonCallback, SetWindowRefreshCallback, WaitEventsTimeout, PostEmptyEvent];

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
            var path = LoadedPath("libraylib.so") ?? throw new InvalidOperationException("raylib's binary is not loaded");
            var values = ElfSymbols.Read(path, Wanted);
            var missing = Wanted.Where(w => !values.ContainsKey(w)).ToArray();
            if (missing.Length > 0)
            {
                throw new InvalidOperationException($"{path} has no symbol {string.Join(", ", missing)}");
            }

            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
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

    /// <summary>Installs the callback for a window whose content must be drawn again; returns the one it replaces.</summary>
    public static delegate* unmanaged<IntPtr, void> HookRefresh(delegate* unmanaged<IntPtr, void> callback)
    {
        var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, void>, delegate* unmanaged<IntPtr, void>>)Function(SetWindowRefreshCallback);
        return set(Window(), callback);
    }

    /// <summary>Sleeps until an event reaches the window or the time is up; the events run raylib's handlers.</summary>
    public static void WaitForEvents(double seconds) => ((delegate* unmanaged<double, void>)Function(WaitEventsTimeout))(seconds);

    /// <summary>Ends a <see cref="WaitForEvents"/> now; callable from any thread.</summary>
    public static void Wake()
    {
        if (functions is not null)
        {
            ((delegate* unmanaged<void>)Function(PostEmptyEvent))();
        }
    }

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
