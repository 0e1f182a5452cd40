using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Loop;

/// <summary>
/// What <see cref="FrameLoop"/> needs from the place it runs in: a clock, the devices, drawing, and waiting. The
/// desktop window is one; tests supply a headless one with a clock of their own. Called on the loop's thread,
/// except <see cref="Wake"/>.
/// </summary>
public interface IFrameHost
{
    /// <summary>Time since the host began, steadily rising.</summary>
    TimeSpan Now { get; }

    /// <summary>The display's refresh period in seconds: the loop never ticks faster.</summary>
    double DisplayPeriod { get; }

    /// <summary>The user closed the window, or the app asked for the run to end.</summary>
    bool ShouldClose { get; }

    /// <summary>
    /// Whether the host can sleep until an event (a device that only reports its state at each poll, such as a
    /// gamepad, makes it unable to).
    /// </summary>
    bool CanWait { get; }

    /// <summary>Work the host has under way between ticks (uploads going up in slices): the loop neither paces nor sleeps.</summary>
    bool Busy { get; }

    /// <summary>Runs what arrived since the last tick outside the world's input (files dropped on the window).</summary>
    void BeforeStep();

    /// <summary>The devices' state for this tick; the host also sets the world's screen size.</summary>
    InputFrame ReadInput(World world);

    /// <summary>Carries out what the world's step asked of the window (its title, full screen, the end of the run).</summary>
    void AfterStep(World world);

    /// <summary>A hash of everything drawing reads: the same value as at the last drawn tick means the same picture.</summary>
    int Digest(World world);

    /// <summary>Whether this tick must draw whatever the digest says (the window's content lost, its focus changed).</summary>
    bool DrawForced();

    /// <summary>Draws the world and presents it; returns how long presenting took (a present that waited for the display paces the tick).</summary>
    TimeSpan Draw(World world);

    /// <summary>A tick that does not draw still takes the window's events.</summary>
    void SkipDraw();

    /// <summary>The tick's work after drawing, whether it drew or not (views wanted as pixels).</summary>
    void AfterDraw(World world);

    /// <summary>The end of a tick, which stands for <paramref name="ticks"/> display refreshes.</summary>
    void EndTick(World world, bool drew, long ticks);

    void Sleep(TimeSpan span);

    /// <summary>Sleeps until an event comes, <see cref="Wake"/> is called or <paramref name="timeout"/> is up (<see cref="Timeout.InfiniteTimeSpan"/> for none).</summary>
    void WaitForEvents(TimeSpan timeout);

    /// <summary>Ends a <see cref="WaitForEvents"/> early; called on any thread.</summary>
    void Wake();
}
