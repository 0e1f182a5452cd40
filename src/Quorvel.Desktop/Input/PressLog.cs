namespace Quorvel.Desktop.Input;

/// <summary>
/// The presses and releases of a set of buttons as the window delivers them, in order, summed up once per frame
/// as what is held now and which buttons were pressed and released again in between. A press and release that
/// reach the window between two frames are one tap instead of nothing; a second tap of the same button is kept
/// for the next frame, so each press gets a frame of its own.
/// </summary>
public sealed class PressLog<T>
    where T : notnull
{
    private readonly HashSet<T> down = new();
    private readonly HashSet<T> pressedSinceTake = new();
    private readonly HashSet<T> releasedSinceTake = new();
    private readonly Dictionary<T, int> taps = new();

    public bool IsDown(T button) => down.Contains(button);

    public IReadOnlySet<T> Down => down;

    /// <summary>A press; a press of a button already down means its release was missed, and counts it first.</summary>
    public void Press(T button)
    {
        if (down.Contains(button))
        {
            Release(button);
        }

        down.Add(button);
        pressedSinceTake.Add(button);
    }

    public void Release(T button)
    {
        if (!down.Remove(button))
        {
            return;
        }

        if (pressedSinceTake.Remove(button))
        {
            taps[button] = taps.GetValueOrDefault(button) + 1;
        }
        else
        {
            releasedSinceTake.Add(button);
        }
    }

    /// <summary>Adds this frame's summary to the given sets and starts the next frame.</summary>
    public void Take(ISet<T> held, ISet<T> tapped)
    {
        held.UnionWith(down);
        foreach (var (button, count) in taps.ToArray())
        {
            tapped.Add(button);
            if (count > 1)
            {
                taps[button] = count - 1;
            }
            else
            {
                taps.Remove(button);
            }
        }

        // Held at both frames with a release in between: the input model ends the old press and starts a new one.
        foreach (var button in releasedSinceTake)
        {
            if (down.Contains(button))
            {
                tapped.Add(button);
            }
        }

        pressedSinceTake.Clear();
        releasedSinceTake.Clear();
    }
}
