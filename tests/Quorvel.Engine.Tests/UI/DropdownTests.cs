/*
 * Checks a dropdown through simulated clicks and direct writes to its value. The builder makes a
 * 400 by 60 element with three options and a caption, then steps the world once before a test acts
 * on it. Tests watch whether the list is open, the chosen index, the caption and the change event.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public class DropdownTests
{
    private static (UiWorld Ui, Dropdown Dropdown) Dropdown(bool upward = false)
    {
        var ui = new UiWorld();
        var g = ui.Element("Filter", new Vector2(960, 540), new Vector2(400, 60));
        g.AddComponent<Image>();
        var dropdown = g.AddComponent<Dropdown>();
        dropdown.OpensUpward = upward;
        dropdown.ItemHeight = 50;
        var caption = ui.World.CreateObject("Caption", g.Transform);
        caption.AddComponent<RectTransform>().Stretch();
        dropdown.CaptionText = caption.AddComponent<Text>();
        dropdown.SetOptions(["3D File", "All Files", "Images"]);
        ui.World.Step(0.02f);
        return (ui, dropdown);
    }

    /// <summary>
    /// The element spans y 510 to 570. Downward, items start at 510 - 6 - 6 = 498, so the second
    /// covers 448 to 398 with its centre at 423. Upward, they start at 582 with the last option
    /// lowest, so the second covers 632 to 682 with its centre at 657.
    /// </summary>
    [Theory]
    [InlineData(false, 423)]
    [InlineData(true, 657)]
    public void AClickShowsTheOptionsAndAClickOnOneChoosesIt(bool upward, float secondItemY)
    {
        var (ui, dropdown) = Dropdown(upward);
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        Assert.Equal("3D File", dropdown.CaptionText!.Value);

        ui.Input.PointAndClick(new Vector2(960, 540));
        Assert.True(dropdown.IsOpen);

        // The list sits 6 units off the element with a 6-unit margin; items run top to bottom either way.
        ui.Input.PointAndClick(new Vector2(960, secondItemY));
        Assert.False(dropdown.IsOpen);
        Assert.Equal([1], chosen);
        Assert.Equal("All Files", dropdown.CaptionText.Value);
    }

    [Fact]
    public void APressElsewhereClosesTheListWithoutAChoice()
    {
        var (ui, dropdown) = Dropdown();
        ui.Input.PointAndClick(new Vector2(960, 540));
        // The button goes down and is not released, so the list must close on the press itself.
        ui.Input.MoveTo(new Vector2(100, 1000)).PressButton().Frames();
        ui.World.Step(0.02f);
        Assert.False(dropdown.IsOpen);
        Assert.Equal(0, dropdown.Value);
    }

    [Fact]
    public void WritingTheValueClampsItAndRaisesOnlyOnAChange()
    {
        var (_, dropdown) = Dropdown();
        var changes = 0;
        dropdown.OnValueChanged.AddListener(_ => changes++);
        // With three options 9 is clamped to 2, which raises the event once; writing 2 again
        // changes nothing and raises nothing.
        dropdown.Value = 9;
        dropdown.Value = 2;
        Assert.Equal(2, dropdown.Value);
        Assert.Equal(1, changes);
    }
}
