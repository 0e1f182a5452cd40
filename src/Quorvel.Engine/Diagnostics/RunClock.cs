using System.Diagnostics;

namespace Quorvel.Engine.Diagnostics;

/// <summary>
/// Time since the program began to run its own code. The process's start time is no measure of that: a script
/// that builds the program and then execs it hands over its own process, start time and all, so the build would
/// count as start-up.
/// </summary>
public static class RunClock
{
    private static readonly Stopwatch Clock;

    static RunClock() => Clock = Stopwatch.StartNew();

    public static TimeSpan Elapsed => Clock.Elapsed;

    /// <summary>Starts the clock; the entry point calls it first, before any other work.</summary>
    public static void Start() => _ = Clock.IsRunning;
}
