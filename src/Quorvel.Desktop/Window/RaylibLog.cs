using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorvel.Engine.Diagnostics;
using Raylib_cs;

namespace Quorvel.Desktop.Window;

/// <summary>
/// raylib's warnings and errors go into the app's log (and its log file) instead of straight to the terminal,
/// where a user would read them as the app's own complaints.
/// </summary>
public static unsafe class RaylibLog
{
    // raylib has one message callback for the whole process, so the log it writes to is process-wide too.
    private static Log? target;

    /// <summary>From now on raylib's warnings and errors are written to <paramref name="log"/>; its chatter is not.</summary>
    public static void RouteTo(Log log)
    {
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// Whether a message is worth the log. raylib warns at every glyph taller than the font's size while it
    /// rasterises; the app's own atlas gives such glyphs their room, so the warning says nothing to act on.
    /// </summary>
    public static bool Keeps(string message) =>
        !(message.StartsWith("FONT: Character", StringComparison.Ordinal) && message.EndsWith("size is bigger than expected font size", StringComparison.Ordinal));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Nothing may be thrown back into raylib's C code.
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (target is not { } log || !Keeps(message))
            {
                return;
            }

            if (level >= (int)TraceLogLevel.Error)
            {
                log.Error("raylib: " + message);
            }
            else
            {
                log.Warning("raylib: " + message);
            }
        }
        catch (Exception)
        {
        }
    }
}
