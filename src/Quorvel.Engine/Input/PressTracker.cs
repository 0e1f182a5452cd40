namespace Quorvel.Engine.Input;

/// <summary>
/// Turns the raw state of a set of buttons in each frame (held at the poll, and pressed and released again since
/// the last one) into went-down, held and released. A press too short to be seen held still counts: it is down
/// and held in its frame and released in the next, exactly like a press held for one frame, so clicks, hold
/// counters and "released this frame" all see it.
/// </summary>
public sealed class PressTracker<T>
    where T : notnull
{
    private readonly HashSet<T> held = new();
    private readonly HashSet<T> down = new();
    private readonly HashSet<T> up = new();

    /// <summary>Held only by a short press: released in the next frame whatever the device says.</summary>
    private readonly HashSet<T> releaseDue = new();

    /// <summary>Short presses that came while the button was still being released; each gets a frame of its own.</summary>
    private readonly HashSet<T> tapsDue = new();

    public IReadOnlySet<T> Held => held;

    public IReadOnlySet<T> Down => down;

    public IReadOnlySet<T> Up => up;

    public void Update(IReadOnlySet<T> rawHeld, IReadOnlySet<T> rawTapped)
    {
        down.Clear();
        up.Clear();
        var tapped = new HashSet<T>(rawTapped);
        tapped.UnionWith(tapsDue);
        tapsDue.Clear();
        var buttons = new HashSet<T>(held);
        buttons.UnionWith(rawHeld);
        buttons.UnionWith(tapped);
        foreach (var button in buttons)
        {
            Step(button, rawHeld.Contains(button), tapped.Contains(button));
        }
    }

    private void Step(T button, bool isHeld, bool isTapped)
    {
        var wasHeld = held.Contains(button);
        if (releaseDue.Remove(button) || (wasHeld && isTapped))
        {
            // The earlier press ends now; a press that came meanwhile waits for the next frame.
            Release(button);
            if (isTapped)
            {
                tapsDue.Add(button);
            }

            return;
        }

        if (!wasHeld && (isHeld || isTapped))
        {
            down.Add(button);
            held.Add(button);
            if (!isHeld)
            {
                releaseDue.Add(button);
            }
        }
        else if (wasHeld && !isHeld)
        {
            Release(button);
        }
    }

    private void Release(T button)
    {
        held.Remove(button);
        up.Add(button);
    }
}
