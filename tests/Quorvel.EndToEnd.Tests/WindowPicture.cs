using System.Diagnostics;
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>
/// The viewer window's picture, awaited as a person looks: after an input, first a picture unlike the one seen
/// before it (so a check never reads a picture drawn before the input was handled), then grabs alike for a while
/// (so it never reads one still in motion). The viewer draws only when something changed, so a picture that stands
/// still is the input's whole effect. The window keeps its place and size meanwhile.
/// </summary>
public sealed class WindowPicture
{
    /// <summary>
    /// How long the picture must stay the same to count as still: longer than a pause of a loaded machine's
    /// viewer between two frames, and than the slowest end of a glide, whose last pixel steps come further apart.
    /// </summary>
    private static readonly TimeSpan StillFor = TimeSpan.FromMilliseconds(300);

    private readonly (int X0, int Y0, int X1, int Y1)? watched;
    private readonly (int X, int Y, int Width, int Height) geometry;
    private Screenshot? seen;

    /// <param name="watched">The part of the window to watch, where something else there never stands still.</param>
    public WindowPicture((int X0, int Y0, int X1, int Y1)? watched = null)
    {
        Assert.True(ScreenGrab.Available, "xdotool is needed (scripts/test.sh installs it)");
        this.watched = watched;
        geometry = XInput.WindowGeometry();
    }

    /// <summary>Waits until the window stands still, as a person waits for a screen to settle before acting on it.</summary>
    public Screenshot Still(string awaited = "the window to stand still")
    {
        var last = Grab();
        var unchanged = Stopwatch.StartNew();
        Wait.Until(
            () =>
            {
                var next = Grab();
                if (!next.SameAs(last, watched))
                {
                    (last, unchanged) = (next, Stopwatch.StartNew());
                }

                return unchanged.Elapsed >= StillFor;
            },
            awaited);
        return seen = last;
    }

    /// <summary>
    /// Runs the input on the picture standing still now and waits until its effect shows and stands still;
    /// <paramref name="awaited"/> names the effect for the failure. The first call waits for the start to stand
    /// still first.
    /// </summary>
    public Screenshot After(Action input, string awaited)
    {
        var before = seen ?? Still();
        input();
        return Changed(before, awaited);
    }

    /// <summary>
    /// Waits for the picture to change from the last one seen and stand still: for an effect that follows no input
    /// of the test's own, or whose input has already gone out.
    /// </summary>
    public Screenshot Changed(string awaited) =>
        Changed(seen ?? throw new InvalidOperationException("No picture was seen yet to tell a change from."), awaited);

    private Screenshot Changed(Screenshot before, string awaited)
    {
        Wait.Until(() => !Grab().SameAs(before, watched), "the window to show " + awaited);
        return Still("the window to stand still showing " + awaited);
    }

    private Screenshot Grab() => ScreenGrab.Window(geometry);
}
