/*
 * Checks the background colour carousel of the light panel, the text colours that follow from it,
 * and the rule that picks those colours. Most tests open the carousel through Carousel, change the
 * selection by joystick, arrow, tap or direct call, then read the selected index and the camera's
 * background. Others call ReadableText or ChangeBackground directly, with no scene around them. A
 * phone scene has thirteen colours and a device scene two, which decides how far a test can step.
 */
using System.Numerics;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Tests.Manipulation;

public class BackgroundColourTests
{
    /// <summary>
    /// Moves the light panel on by one with Right, which brings up the colours, and runs a frame so
    /// they are in place. The caller owns the scene and disposes it.
    /// </summary>
    private static LightingScene Carousel(bool device = false)
    {
        var s = new LightingScene(device);
        s.Panel.Right();
        s.Scene.Step();
        return s;
    }

    private static Color Background(LightingScene s) => s.Scene.Scene.Camera.BackgroundColor;

    private static Color WordMark(LightingScene s) => s.Scene.Harness.World.Find("WordMark")!.GetComponent<Text>()!.Color;

    [Fact]
    public void TheBackgroundStartsOnTheFirstColourBlack()
    {
        using var s = new LightingScene();
        Assert.Equal(Color.Black, Background(s));
    }

    [Fact]
    public void TheDeviceOffersBlackAndWhiteAndOneFlickStepsOneColour()
    {
        using var s = Carousel(device: true);
        Assert.Equal([Color.Black, Color.White], s.Colours.colors);

        s.Scene.Input.Joystick(1f, 0).Frames();
        Assert.Equal(Color.White, Background(s));
        s.Scene.Input.Joystick(0f, 0).Frames();
        // White is the last of the two colours, so a second flick must leave index 1 selected
        // instead of wrapping to black.
        s.Scene.Input.Joystick(1f, 0).Frames();
        Assert.Equal((1, Color.White), (s.Colours.selectedColor, Background(s)));
        s.Scene.Input.Joystick(0f, 0).Frames();
        s.Scene.Input.Joystick(-1f, 0).Frames();
        Assert.Equal(Color.Black, Background(s));
    }

    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(0.51f, 1)]
    public void AHeldJoystickStepsOnceAndMustComeBackWithinAHalfBeforeTheNextStep(float between, int selected)
    {
        using var s = Carousel();
        // The flag is set on a scene built as a phone, which makes the joystick work while keeping
        // thirteen colours. With the device's two colours, index 2 could never be reached.
        s.Colours.interactionManager!.quorvelDeviceApp = true;
        s.Scene.Input.Joystick(0.9f, 0).Frames(30);
        Assert.Equal(1, s.Colours.selectedColor);
        // From 0.9 the stick comes back to 0.5, which allows a second step to index 2, or only to
        // 0.51, which does not, so the index stays 1.
        s.Scene.Input.Joystick(between, 0).Frames();
        s.Scene.Input.Joystick(0.9f, 0).Frames();
        Assert.Equal(selected, s.Colours.selectedColor);
    }

    [Fact]
    public void ThePhoneOffersThirteenColoursAndTheArrowsStopAtTheEnds()
    {
        using var s = Carousel();
        Assert.Equal(13, s.Colours.colors.Count);
        Assert.Equal(Color.FromBytes(104, 13, 255), s.Colours.colors[12]);

        s.Colours.arrowLeft!.OnPointerClick();
        Assert.Equal(0, s.Colours.selectedColor);
        // Fourteen clicks from index 0 are two more than the twelve needed to reach the last
        // colour, so the extra ones test the stop at the end.
        for (var i = 0; i < 14; i++)
        {
            s.Colours.arrowRight!.OnPointerClick();
        }

        Assert.Equal(12, s.Colours.selectedColor);
        Assert.Equal(s.Colours.colors[12], Background(s));
    }

    [Fact]
    public void TappingAnItemThreeAwaySelectsItAtOnceAndTheRowSlidesToCentreIt()
    {
        using var s = Carousel();
        s.Scene.Step(3);
        // Three places away is the farthest an item can be and still be active, so this is the
        // outermost one that can be tapped.
        var item = s.Colours.colorItems[3];
        Assert.True(item.ActiveSelf);

        s.Scene.Input.TouchDown(0, s.CentreOf(item)).Frames().TouchUp(0).Frames();

        Assert.Equal(3, s.Colours.selectedColor);
        Assert.Equal(s.Colours.colors[3], Background(s));
        // The colour has changed at once; these frames are for the slide, which must end with the
        // two anchored positions less than one unit apart.
        s.Scene.Step(40);
        Assert.True(Vector2.Distance(s.Colours.colorSpawn!.AnchoredPosition, item.GetComponent<RectTransform>()!.AnchoredPosition) < 1f);
    }

    [Fact]
    public void ItemsFadeWithDistanceAndThoseFourAwayAreOffAndCannotBeTapped()
    {
        using var s = Carousel();
        s.Scene.Step();
        // Distinct and Single also check that the images of one item share the same alpha.
        var alphas = s.Colours.fadeImages.Take(4).Select(pair => pair.Select(i => MathF.Round(i!.Color.A, 3)).Distinct().Single());
        // Alpha drops by 0.3 for each place from the middle: 1, 0.7, 0.4, 0.1. A fourth place
        // would fall below zero, and from there on items are switched off.
        Assert.Equal([1f, 0.7f, 0.4f, 0.1f], alphas);
        Assert.All(s.Colours.colorItems.Skip(4), item => Assert.False(item.ActiveSelf));

        s.Colours.SelectButton(6);
        s.Scene.Step(60);
        // With 6 in the middle, items 3 to 9 are on, and 0 to 2 and 10 to 12 are off.
        Assert.Equal(Enumerable.Range(0, 13).Select(i => Math.Abs(i - 6) <= 3), s.Colours.colorItems.Select(i => i.ActiveSelf));

        // Where item 2 would be, four places left of the middle, a tap finds no item (the left arrow is there).
        var spawn = UiLayout.PlacementOf(s.Scene.Harness.World, s.Colours.colorSpawn!)!.Value;
        // Item 2 is 6 - 2 = 4 places from the middle. The separation is in canvas units, so it is
        // multiplied by the scale to get screen pixels.
        var whereTwoWouldBe = s.CentreOf(s.Colours.colorSpawn!.GameObject) - new Vector2(4 * s.Colours.separation * spawn.ScaleX, 0);
        var hits = UiHitTest.RaycastAll(s.Scene.Harness.World, whereTwoWouldBe);
        Assert.DoesNotContain(hits, s.Colours.colorItems.Contains);
        Assert.Contains(s.Colours.arrowLeft!.GameObject, hits);
    }

    [Fact]
    public void EveryColourOfTheCarouselGetsTheTextColourOfTheHigherContrast()
    {
        using var s = Carousel();
        var darkOnes = new List<int>();
        for (var i = 0; i < s.Colours.colors.Count; i++)
        {
            // The background and the text colours must both change within this call, as no frame
            // is run before they are read.
            s.Colours.SelectButton(i);
            var background = s.Colours.colors[i];
            var text = WordMark(s);
            // Alpha is set to 1 before comparing, so a faded label still passes if its red, green
            // and blue match the word mark.
            Assert.All(s.Colours.canvasContrastObjects, o => Assert.Equal(text, o.GetComponent<Text>()!.Color with { A = 1 }));

            // Readable: at least the 3:1 that large text asks for, and never the worse of the two choices.
            var other = text == Color.White ? new Color(0.2f, 0.2f, 0.2f) : Color.White;
            Assert.True(ReadableText.ContrastRatio(background, text) >= 3f, $"colour {i}: contrast {ReadableText.ContrastRatio(background, text):F2}");
            Assert.True(ReadableText.ContrastRatio(background, text) >= ReadableText.ContrastRatio(background, other));
            if (text != Color.White)
            {
                darkOnes.Add(i);
            }
        }

        // White, yellow, the light blue, the greens and the cyan take dark grey; black, red, pink, orange and violet white.
        Assert.Equal([1, 2, 3, 5, 7, 8, 10], darkOnes);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(1f, 1f, 0.999f, true)]
    [InlineData(1f, 0.9f, 0f, true)]
    [InlineData(0.6f, 0.6f, 0.6f, true)]
    [InlineData(0.5f, 0.5f, 0.5f, false)]
    [InlineData(0.3f, 0.3f, 0.3f, false)]
    [InlineData(0f, 0f, 1f, false)]
    public void TextIsDarkOnlyOnLightBackgrounds(float r, float g, float b, bool dark)
    {
        // The change from light to dark text lies between grey 0.5 and 0.6. By the WCAG formula,
        // white on grey 0.5 has about 4.0:1 against 3.2:1 for the 0.2 grey, while on grey 0.6 it
        // has 2.8:1 against 4.4:1.
        Assert.Equal(dark ? ReadableText.Dark : ReadableText.Light, ReadableText.On(new Color(r, g, b)));
    }

    [Fact]
    public void TheContrastObjectsAreWhatIsDrawnOnTheBackground()
    {
        using var s = Carousel();
        // The parent's name is included because SubTitle occurs in more than one panel.
        var names = s.Colours.canvasContrastObjects.Select(o => (o.Transform.Parent?.GameObject.Name ?? "") + "/" + o.Name).ToArray();
        Assert.Contains("Interface/WordMark", names);
        Assert.Contains("Interface/PathText", names);
        Assert.Contains("LightPanel/Title", names);
        Assert.Contains("LightPanel/SubTitle", names);
        Assert.Contains("ObjectPanel/SubTitle", names);
        Assert.Contains("RecordingPanel/RecordingStatus", names);
        Assert.Contains("RecordingPanel/VideosFolder", names);
        Assert.DoesNotContain(names, n => n.Contains("Caption", StringComparison.Ordinal));
    }

    [Fact]
    public void OnAnObjectWithTextAndImageOnlyTheTextIsRecoloured()
    {
        var world = new World(new Log { WriteToConsole = false });
        var both = world.CreateObject("Both");
        var text = both.AddComponent<Text>();
        var image = both.AddComponent<Image>();
        image.Color = Color.FromHex(0x123456);
        var imageOnly = world.CreateObject("Image").AddComponent<Image>();

        // The three objects cover the cases: text and image together, where the image keeps its
        // colour; an image alone, which is recoloured; and neither, which must be passed over
        // without an exception.
        ChangeBackground.ChangeColorObject([both, imageOnly.GameObject, world.CreateObject("Neither")], Color.White);

        Assert.Equal(new Color(0.2f, 0.2f, 0.2f), text.Color);
        Assert.Equal(Color.FromHex(0x123456), image.Color);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f), imageOnly.Color);
    }

    [Fact]
    public void ATemplateWithoutASwatchIsOneErrorLineNotOnePerFrame()
    {
        // Carousel is not used here, because the swatch has to be removed from the template before
        // Right opens the colours.
        using var s = new LightingScene();
        var template = s.Colours.colorTemplate!;
        s.Scene.Harness.World.DestroyImmediate(ChangeBackground.FindColorImage(template)!.GameObject);

        s.Panel.Right();
        s.Scene.Step(10);

        Assert.Single(s.Scene.Harness.Log.RecentLines(), l => l.Contains("no \"InsideColor\" image", StringComparison.Ordinal));
        // The selection must still work without swatches: one step from black at index 0 gives
        // white.
        s.Colours.Selection(+1);
        Assert.Equal(Color.White, Background(s));
    }
}
