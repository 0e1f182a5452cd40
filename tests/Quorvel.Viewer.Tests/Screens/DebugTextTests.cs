/*
 * Tests the on-screen read-out of the joystick axes: its number format, its precision and that it
 * exists only when the configuration asks for it. The format tests run inside InCulture, which
 * swaps the current culture, and read the two text components after scripted input.
 */
using System.Globalization;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Screens;

namespace Quorvel.Viewer.Tests.Screens;

public class DebugTextTests
{
    /// <summary>Runs with the invariant number format, or one that writes a decimal comma, as the user's own.</summary>
    private static void InCulture(string decimalSeparator, Action test)
    {
        var before = CultureInfo.CurrentCulture;
        // Cloned because the invariant culture itself is read-only.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = decimalSeparator;
        CultureInfo.CurrentCulture = culture;
        try
        {
            test();
        }
        finally
        {
            // Restored even when an assertion throws, so a failing test does not pass its decimal
            // comma on to others.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(".", "Axis 0.3 0", "RawAxis 1 0")]
    [InlineData(",", "Axis 0,3 0", "RawAxis 1 0")]
    public void TheReadOutShowsTheSmoothedAndTheRawAxesInTheUsersNumberFormat(string decimalSeparator, string axis, string raw) => InCulture(decimalSeparator, () =>
    {
        using var s = new SceneHarness(new ViewerConfig(DebugAxes: true));
        var debug = s.World.FindObjectsOfType<DebugText>().Single();

        // Six frames of the right arrow: the smoothed axis has climbed to 0.3, the raw one is at 1 at once.
        s.Input.Press(KeyCode.RightArrow).Frames(6);

        Assert.Equal(axis, debug.axis!.Value);
        Assert.Equal(raw, debug.rawAxis!.Value);
    });

    /// <summary>
    /// A third as a float would print as 0.33333334 by default, so seven digits show that the
    /// read-out limits them.
    /// </summary>
    [Fact]
    public void ValuesShowAtMostSevenSignificantDigits() => InCulture(".", () =>
    {
        using var s = new SceneHarness(new ViewerConfig(DebugAxes: true));
        var debug = s.World.FindObjectsOfType<DebugText>().Single();
        s.Input.Joystick(1f / 3f, -0.1234567891f).Frames();
        Assert.Equal("Axis 0.3333333 -0.1234568", debug.axis!.Value);
        Assert.Equal("RawAxis 0.3333333 -0.1234568", debug.rawAxis!.Value);
    });

    [Fact]
    public void TheReadOutIsOnlyThereWhenAskedFor()
    {
        using var s = new SceneHarness(new ViewerConfig());
        s.Step();
        // Inactive objects are searched too: a read-out that was made but switched off would also
        // fail.
        Assert.Empty(s.World.FindObjectsOfType<DebugText>(includeInactive: true));
        Assert.DoesNotContain(s.World.FindObjectsOfType<Text>(), t => t.Value.StartsWith("Axis ", StringComparison.Ordinal));
    }
}
