/*
 * Pins down how a slider turns pointer positions and assigned values into its value, its change
 * events and the places of its parts. NewSlider builds a fresh world with one slider and a list
 * that records its change events, so a test can check the steps on the way as well as the final
 * value. Pointer tests move the scripted input, run a frame and then drag, while the value and
 * layout tests set properties directly.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public class SliderTests
{
    // A 440 × 40 track centred on the screen: the 40-unit handle's centre travels 400 units, from x 760 to 1160.
    private static (UiWorld Ui, Slider Slider, List<float> Changes) NewSlider(SliderDirection direction = SliderDirection.LeftToRight)
    {
        var ui = new UiWorld();
        // The vertical track swaps the two sides, so the 40-unit handle again travels 400 units,
        // here from y 340 to 740.
        var size = direction == SliderDirection.LeftToRight ? new Vector2(440, 40) : new Vector2(40, 440);
        var slider = ui.Element("Slider", new Vector2(960, 540), size).AddComponent<Slider>();
        slider.Direction = direction;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        return (ui, slider, changes);
    }

    /// <summary>
    /// The value is (x − 760) / 400, so 860 gives 0.25. Both 745 and 1178 are on the track but past
    /// the ends of the handle centre's travel, so they clamp.
    /// </summary>
    [Theory]
    [InlineData(760f, 0f)]
    [InlineData(860f, 0.25f)]
    [InlineData(1060f, 0.75f)]
    [InlineData(745f, 0f)]
    [InlineData(1178f, 1f)]
    public void AClickOnTheTrackPutsTheHandleUnderThePointer(float x, float expected)
    {
        var (ui, slider, _) = NewSlider();
        ui.Input.MoveTo(new Vector2(x, 545)).Frames().Drag([new Vector2(x, 545)]);
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void DraggingCarriesTheValueAndStopsAtTheEndsOfTheRange()
    {
        var (ui, slider, changes) = NewSlider();
        slider.MinValue = -2;
        slider.MaxValue = 2;
        // The fractions 0.25, 0.75 and 1 (clamped from 1900) map onto −2 to 2 as −1, 1 and 2. The
        // y of the pointer plays no part.
        ui.Input.MoveTo(new(860, 540)).Frames().Drag([new(860, 540), new(1060, 600), new(1900, 300)]);
        Assert.Equal(2f, slider.Value);
        Assert.Equal([-1f, 1f, 2f], changes);
    }

    [Fact]
    public void AVerticalSliderGrowsUpwards()
    {
        var (ui, slider, _) = NewSlider(SliderDirection.BottomToTop);
        // Only y counts here: (640 − 340) / 400 = 0.75.
        ui.Input.MoveTo(new(960, 560)).Frames().Drag([new(960, 560), new(970, 640)]);
        Assert.Equal(0.75f, slider.Value, 4);
    }

    [Fact]
    public void ADragThatBeganElsewhereLeavesTheSliderAlone()
    {
        var (ui, slider, changes) = NewSlider();
        ui.Input.MoveTo(new(960, 100)).Frames().Drag([new(960, 100), new(960, 540), new(1100, 540)]);
        Assert.Equal(0f, slider.Value);
        Assert.Empty(changes);
    }

    [Fact]
    public void ANonInteractableSliderIgnoresThePointerButTakesValuesFromCode()
    {
        var (ui, slider, changes) = NewSlider();
        slider.Interactable = false;
        ui.Input.MoveTo(new(1100, 540)).Frames().Drag([new(1100, 540), new(1150, 540)]);
        Assert.Equal(0f, slider.Value);
        slider.Value = 0.4f;
        Assert.Equal([0.4f], changes);
    }

    /// <summary>
    /// NaN needs its own case because it fails every comparison, so a plain clamp would let it
    /// through; it must end at the minimum.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void ValuesFromCodeAreKeptInTheRange(float set, float expected)
    {
        var (_, slider, _) = NewSlider();
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void SettingTheSameValueAgainRaisesNoEvent()
    {
        var (_, slider, changes) = NewSlider();
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.NormalizedValue = 0.5f;
        Assert.Equal([0.5f], changes);
    }

    [Fact]
    public void NarrowingTheRangePullsTheValueIn()
    {
        var (_, slider, _) = NewSlider();
        // The maximum has to rise first, or 8 would be clamped to 1 on assignment.
        slider.MaxValue = 10;
        slider.Value = 8;
        slider.MaxValue = 4;
        Assert.Equal(4f, slider.Value);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void ItsPartsSitOnTheTrackWithTheFillUpToTheHandleCentre()
    {
        var (_, slider, _) = NewSlider();
        slider.Value = 0.25f;
        // The handle centre sits at −220 + 20 + 0.25 × 400 = −100, so the fill is 120 wide and the
        // handle starts at −120.
        var parts = SliderLayout.Compute(slider, new Vector2(-220, -20), new Vector2(440, 40));
        Assert.Equal(new Vector2(-220, -4), parts.TrackMin);
        Assert.Equal(new Vector2(440, 8), parts.TrackSize);
        Assert.Equal(new Vector2(120, 8), parts.FillSize);
        Assert.Equal(new Vector2(-120, -20), parts.HandleMin);
        Assert.Equal(new Vector2(40, 40), parts.HandleSize);
    }

    [Fact]
    public void ADragOnTheSliderIsUnderTheUiSoItTurnsNothingBehindIt()
    {
        var (ui, _, _) = NewSlider();
        ui.Input.MoveTo(new(960, 540)).Frames();
        Assert.Single(UiHitTest.RaycastAll(ui.World, new Vector2(960, 540)));
        Assert.True(ui.Events.PointerOverUi);
    }
}
