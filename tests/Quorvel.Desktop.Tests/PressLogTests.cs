using Quorvel.Desktop.Input;
using Quorvel.Desktop.Window;

namespace Quorvel.Desktop.Tests;

public sealed class PressLogTests
{
    private const int Button = 1;

    /// <summary>Replays window events ('p' press, 'r' release, '|' a frame's poll) and returns each poll's summary.</summary>
    private static List<(bool Held, bool Tapped)> Replay(string events)
    {
        var log = new PressLog<int>();
        var polls = new List<(bool, bool)>();
        foreach (var e in events)
        {
            switch (e)
            {
                case 'p':
                    log.Press(Button);
                    break;
                case 'r':
                    log.Release(Button);
                    break;
                case '|':
                    var held = new HashSet<int>();
                    var tapped = new HashSet<int>();
                    log.Take(held, tapped);
                    polls.Add((held.Contains(Button), tapped.Contains(Button)));
                    break;
            }
        }

        return polls;
    }

    public static TheoryData<string, (bool, bool)[]> Sequences() => new()
    {
        // A press and release between two polls is a tap, then nothing.
        { "pr||", [(false, true), (false, false)] },

        // A normal hold: held at each poll, then simply released.
        { "p|||r|", [(true, false), (true, false), (true, false), (false, false)] },

        // Two taps between two polls: the second waits for the next poll.
        { "prpr|||", [(false, true), (false, true), (false, false)] },

        // Released and pressed again while a frame went by: the press is new although the button is down at both polls.
        { "p|rp|", [(true, false), (true, true)] },

        // Released, then tapped again, before the poll.
        { "p|rpr|", [(true, false), (false, true)] },

        // A press whose release the window never reported is ended by the next press.
        { "p|p|", [(true, false), (true, true)] },

        // A release without a press (it began before the window opened) is nothing.
        { "r|", [(false, false)] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void WindowEventsAddUpToHeldAndTappedPerFrame(string events, (bool, bool)[] expected) =>
        Assert.Equal(expected, Replay(events));

    [Fact]
    public void TheWindowLibrarysOwnFunctionsAreFoundInRaylibsBinary()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!File.Exists(path))
        {
            path = Path.Combine(AppContext.BaseDirectory, "libraylib.so");
        }

        var found = ElfSymbols.Read(path, ["PollInputEvents", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwWaitEventsTimeout", "NoSuchFunction"]);
        Assert.Equal(["PollInputEvents", "glfwSetKeyCallback", "glfwSetMouseButtonCallback", "glfwWaitEventsTimeout"], found.Keys.Order());
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
        Assert.NotEqual(found["PollInputEvents"], found["glfwSetMouseButtonCallback"]);
    }

    [Fact]
    public void AFileThatIsNoSharedLibraryHasNoSymbols()
    {
        var path = Path.GetTempFileName();
        File.WriteAllText(path, "not a library at all, but long enough to be read as a header of one if nobody checked");
        try
        {
            Assert.Empty(ElfSymbols.Read(path, ["PollInputEvents"]));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
