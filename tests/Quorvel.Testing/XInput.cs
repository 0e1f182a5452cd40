namespace Quorvel.Testing;

/// <summary>Real X input to the viewer's window through xdotool, and what the window manager knows of the window.</summary>
public static class XInput
{
    public static bool Available => File.Exists("/usr/bin/xdotool");

    /// <summary>A drag with the given button from one point of the window to another, in small timed steps.</summary>
    public static void Drag(int button, (int X, int Y) from, (int X, int Y) to, int steps = 20)
    {
        var window = Window();
        Run("mousemove", "--window", window, from.X.ToString(), from.Y.ToString());
        Thread.Sleep(150);
        Run("mousedown", button.ToString());
        Thread.Sleep(150);
        for (var i = 1; i <= steps; i++)
        {
            var x = from.X + (to.X - from.X) * i / steps;
            var y = from.Y + (to.Y - from.Y) * i / steps;
            Run("mousemove", "--window", window, x.ToString(), y.ToString());
            Thread.Sleep(40);
        }

        Thread.Sleep(150);
        Run("mouseup", button.ToString());
    }

    /// <summary>A plain click, as a touchpad tap or a script makes it: press and release with no pause between.</summary>
    public static void Click((int X, int Y) at)
    {
        var window = Window();
        Run("mousemove", "--window", window, at.X.ToString(), at.Y.ToString());
        Thread.Sleep(150);
        Run("click", "1");
    }

    /// <summary>Two plain clicks in quick succession, as a double click.</summary>
    public static void DoubleClick((int X, int Y) at)
    {
        var window = Window();
        Run("mousemove", "--window", window, at.X.ToString(), at.Y.ToString());
        Thread.Sleep(150);
        Run("click", "--repeat", "2", "--delay", "120", "1");
    }

    /// <summary>Types the text into the window, one key after another.</summary>
    public static void Type(string text)
    {
        var window = Window();
        Run("windowfocus", "--sync", window);
        Run("type", "--delay", "40", text);
    }

    /// <summary>A plain key tap: press and release with no pause between.</summary>
    public static void Tap(string key)
    {
        var window = Window();
        Run("windowfocus", "--sync", window);
        Run("key", key);
    }

    /// <summary>
    /// Taps a key twice in one xdotool call, 80 ms apart: as quick as a double press by hand, which two separate
    /// calls on a busy machine may not be.
    /// </summary>
    public static void DoubleTap(string key)
    {
        var window = Window();
        Run("windowfocus", "--sync", window);
        Run("key", "--delay", "80", key, key);
    }

    /// <summary>A key pressed while a modifier is held, at a person's pace (a chord typed in microseconds loses its key).</summary>
    public static void Chord(string modifier, string key)
    {
        var window = Window();
        Run("windowfocus", "--sync", window);
        Run("keydown", modifier);
        Thread.Sleep(100);
        Run("key", key);
        Thread.Sleep(100);
        Run("keyup", modifier);
    }

    /// <summary>
    /// Holds the modifier, then lets it go just before a tap of the key, the three sent at once, faster than a frame:
    /// the order a chord typed too late has.
    /// </summary>
    public static void LetGoThenTap(string modifier, string key)
    {
        var window = Window();
        Run("windowfocus", "--sync", window);
        Run("keydown", modifier);
        Thread.Sleep(200);
        Run("keyup", modifier, "keydown", key, "keyup", key);
    }

    public static void HoldKey(string key, TimeSpan time)
    {
        var window = Window();
        Run("windowfocus", "--sync", window);
        Run("keydown", key);
        Thread.Sleep(time);
        Run("keyup", key);
    }

    /// <summary>Moves the pointer to a point of the window, no button pressed.</summary>
    public static void Move((int X, int Y) to) => Run("mousemove", "--window", Window(), to.X.ToString(), to.Y.ToString());

    /// <summary>Moves the pointer to a point of the screen, whatever window is there.</summary>
    public static void MoveOnScreen((int X, int Y) to) => Run("mousemove", to.X.ToString(), to.Y.ToString());

    /// <summary>The viewer window's size in pixels.</summary>
    public static (int Width, int Height) WindowSize()
    {
        var (_, _, width, height) = WindowGeometry();
        return (width, height);
    }

    /// <summary>Where the viewer window's top-left corner is on the screen, and its size, in pixels.</summary>
    public static (int X, int Y, int Width, int Height) WindowGeometry()
    {
        var shell = Run("getwindowgeometry", "--shell", Window()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('='))
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], System.Globalization.CultureInfo.InvariantCulture));
        return (shell["X"], shell["Y"], shell["WIDTH"], shell["HEIGHT"]);
    }

    /// <summary>The viewer window's title as the window manager sees it.</summary>
    public static string WindowName() => Run("getwindowname", Window()).TrimEnd('\n');

    /// <summary>
    /// Holds a key down until <paramref name="done"/> holds (checked every 50 ms) or <paramref name="limit"/> has
    /// passed, then releases it: for a push whose effect shows after however many frames a busy machine takes.
    /// </summary>
    public static bool HoldKeyUntil(string key, Func<bool> done, TimeSpan limit)
    {
        var window = Window();
        Run("windowfocus", "--sync", window);
        Run("keydown", key);
        try
        {
            return Wait.Within(limit, done);
        }
        finally
        {
            Run("keyup", key);
        }
    }

    private static string Window() => Run("search", "--sync", "--name", "Quorvel Viewer").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    private static string Run(params string[] args) => ProgramRunner.Run("xdotool", args).Output;
}
