namespace Quorvel.Desktop.Window;

/// <summary>
/// Whether the window can be opened here at all, asked before raylib tries: raylib goes on after a failed start
/// of the window library and then crashes in its first OpenGL call, so a missing display must be caught first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The two ways on, for the one line the user gets.</summary>
    public const string WaysOn = "Start it in a desktop session, or for a picture without one: xvfb-run -a scripts/run.sh …";

    /// <summary>What is missing, as one line for the user; null when a window can be opened.</summary>
    public static string? Problem() => Missing(Environment.GetEnvironmentVariable) ?? Line(WindowLibrary.OpenGlProblem());

    /// <summary>
    /// The same answer, with the slow part (the display and a hidden OpenGL context take about a tenth of a second)
    /// on another thread, so the caller can build its scene meanwhile; a missing display is told at once. The caller
    /// waits for the answer before anything else touches the window library.
    /// </summary>
    public static Task<string?> ProblemInBackground() =>
        Missing(Environment.GetEnvironmentVariable) is { } missing
            ? Task.FromResult<string?>(missing)
            : Task.Run(() => Line(WindowLibrary.OpenGlProblem()));

    /// <summary>No display at all: neither an X display nor a Wayland one is named (as over SSH).</summary>
    public static string? Missing(Func<string, string?> environment) =>
        string.IsNullOrEmpty(environment("DISPLAY")) && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
            ? Line("there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set)")
            : null;

    private static string? Line(string? problem) =>
        problem is null ? null : $"Quorvel Viewer cannot open its window: {problem}. {WaysOn}";
}
