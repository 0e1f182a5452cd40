using System.Diagnostics;

namespace Quorvel.Testing;

/// <summary>
/// Waits for what a test checks next by looking again and again, never for a fixed time: a quiet machine goes on at
/// once, a loaded one takes what it needs, and only a fault reaches the limit, which fails the test naming what it
/// awaited.
/// </summary>
public static class Wait
{
    /// <summary>Far beyond what a fresh, busy CI machine needs for any one step, so reaching it means a fault.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Waits until <paramref name="condition"/> holds; fails the test with "Waited N s for AWAITED" after
    /// <paramref name="limit"/> (<see cref="Limit"/> by default). A condition may itself fail the test, as when the
    /// program it watches has quit.
    /// </summary>
    public static void Until(Func<bool> condition, string awaited, TimeSpan? limit = null) =>
        Until(condition, () => awaited, limit);

    /// <param name="awaited">What was awaited, worked out only on failure, so it can say what was seen instead.</param>
    public static void Until(Func<bool> condition, Func<string> awaited, TimeSpan? limit = null)
    {
        var within = limit ?? Limit;
        if (!Within(within, condition))
        {
            Assert.Fail($"Waited {within.TotalSeconds:0.#} s for {awaited()}.");
        }
    }

    /// <summary>Whether <paramref name="condition"/> holds within <paramref name="limit"/>, for a test that goes on either way.</summary>
    public static bool Within(TimeSpan limit, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit)
            {
                return false;
            }

            Thread.Sleep(PollInterval);
        }

        return true;
    }
}
