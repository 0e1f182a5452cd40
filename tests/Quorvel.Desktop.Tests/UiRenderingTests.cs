/*
 * Draws small UI scenes and checks the pixels of the picture that comes back. A test builds its
 * own TestScene without a light, places elements on a canvas in reference units (origin
 * bottom-left), sets their properties and calls Render. Where it needs an element's position, it
 * then asks ScreenBox.Of for the element's box in pixels (origin top-left), which takes the
 * picture's height and finds the element by name, so that name must be unique in the scene. Ink
 * and Overlap serve the text tests, which compare whole areas instead of single points.
 */
using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Testing;

namespace Quorvel.Desktop.Tests;

public sealed class UiRenderingTests
{
    /// <summary>
    /// The radial cases fill clockwise from the top: a quarter covers the top right, a half adds
    /// the bottom right, three quarters add the bottom left. With FillMethod.None the amount is
    /// ignored, so 0.1 still shows the whole image.
    /// </summary>
    [DisplayTheory]
    [InlineData(FillMethod.Radial360, 0.25f, false, true, false, false)]
    [InlineData(FillMethod.Radial360, 0.5f, false, true, false, true)]
    [InlineData(FillMethod.Radial360, 0.75f, false, true, true, true)]
    [InlineData(FillMethod.Horizontal, 0.5f, true, false, true, false)]
    [InlineData(FillMethod.None, 0.1f, true, true, true, true)]
    public void APartialFillShowsOnlyItsPart(FillMethod method, float amount, bool topLeft, bool topRight, bool bottomLeft, bool bottomRight)
    {
        var scene = new TestScene(withLight: false);
        var image = scene.UiElement(scene.Canvas(), "Dial", new Vector2(960, 540), new Vector2(500, 500)).AddComponent<Image>();
        image.Color = Colors.Green;
        image.FillMethod = method;
        image.FillAmount = amount;

        var picture = scene.Render();

        var box = ScreenBox.Of(scene.World, "Dial", picture.Height);
        // Fractions run from the box's top-left corner, so (0.25, 0.75) is the bottom left. The
        // four probes sit in the middle of the quadrants, well away from the fill's edges.
        bool Shows(float fx, float fy)
        {
            var (x, y) = box.At(fx, fy);
            return Colors.Near(picture.At(x, y), Colors.Green);
        }

        Assert.Equal((topLeft, topRight, bottomLeft, bottomRight), (Shows(0.25f, 0.25f), Shows(0.75f, 0.25f), Shows(0.25f, 0.75f), Shows(0.75f, 0.75f)));
    }

    [DisplayFact]
    public void ADisabledGraphicIsNotDrawnButItsChildrenAre()
    {
        var scene = new TestScene(withLight: false);
        var parent = scene.UiElement(scene.Canvas(), "Parent", new Vector2(960, 540), new Vector2(600, 600));
        var hidden = parent.AddComponent<Image>();
        hidden.Color = Colors.Red;
        hidden.Enabled = false;
        // The position is relative to the parent's bottom-left corner, so (300, 300) centres the
        // child in the 600-unit parent.
        var child = scene.UiElement(parent.Transform, "Child", new Vector2(300, 300), new Vector2(200, 200)).AddComponent<Image>();
        child.Color = Colors.Green;

        var picture = scene.Render();

        var box = ScreenBox.Of(scene.World, "Parent", picture.Height);
        var (cx, cy) = box.At(0.5f, 0.5f);
        // A tenth of the way in is 60 units from the parent's edge, while the child starts at 200.
        // Only the disabled image could colour this point.
        var (ex, ey) = box.At(0.1f, 0.1f);
        Assert.True(Colors.Near(picture.At(cx, cy), Colors.Green), $"child area is {Colors.Show(picture.At(cx, cy))}");
        Assert.True(Colors.Near(picture.At(ex, ey), TestScene.Background), $"parent area is {Colors.Show(picture.At(ex, ey))}");
    }

    /// <summary>
    /// The mask spans 500 to 900 across the canvas and its child 200 to 1200, so the child sticks
    /// out by 300 units on both sides. The red element spans 1300 to 1500, clear of both, and comes
    /// after the mask to show that the clipping ends with the mask's own descendants.
    /// </summary>
    [DisplayFact]
    public void AMaskCutsItsDescendantsToItsBoxAndLeavesWhatFollowsWhole()
    {
        var scene = new TestScene(withLight: false);
        var canvas = scene.Canvas();
        var mask = scene.UiElement(canvas, "Mask", new Vector2(700, 540), new Vector2(400, 400));
        mask.AddComponent<RectMask>();
        var wide = scene.UiElement(mask.Transform, "Wide", new Vector2(200, 200), new Vector2(1000, 200)).AddComponent<Image>();
        wide.Color = Colors.Green;
        var after = scene.UiElement(canvas, "After", new Vector2(1400, 540), new Vector2(200, 200)).AddComponent<Image>();
        after.Color = Colors.Red;

        var picture = scene.Render();

        var box = ScreenBox.Of(scene.World, "Mask", picture.Height);
        var (inX, inY) = box.At(0.5f, 0.5f);
        // Fractions outside 0 to 1 give points beyond the box: -0.2 and 1.2 lie 80 units outside
        // the mask, at 420 and 980, where the child would show if it were not cut.
        var (leftX, _) = box.At(-0.2f, 0.5f);
        var (rightX, _) = box.At(1.2f, 0.5f);
        Assert.True(Colors.Near(picture.At(inX, inY), Colors.Green), $"inside the mask is {Colors.Show(picture.At(inX, inY))}");
        Assert.True(Colors.Near(picture.At(leftX, inY), TestScene.Background), $"left of the mask is {Colors.Show(picture.At(leftX, inY))}");
        Assert.True(Colors.Near(picture.At(rightX, inY), TestScene.Background), $"right of the mask is {Colors.Show(picture.At(rightX, inY))}");
        var (afterX, afterY) = ScreenBox.Of(scene.World, "After", picture.Height).At(0.5f, 0.5f);
        Assert.True(Colors.Near(picture.At(afterX, afterY), Colors.Red), $"the element after the mask is {Colors.Show(picture.At(afterX, afterY))}");
    }

    [DisplayFact]
    public void RoundedCornersCutTheCornerWithASmoothEdge()
    {
        var scene = new TestScene(withLight: false);
        var image = scene.UiElement(scene.Canvas(), "Card", new Vector2(960, 540), new Vector2(600, 400)).AddComponent<Image>();
        image.Color = Color.White;
        image.CornerRadius = 100;

        var picture = scene.Render();

        var box = ScreenBox.Of(scene.World, "Card", picture.Height);
        // Two pixels in from the corner lies outside the arc. The next check, at the same depth
        // but halfway along the top edge, shows that only the corner is cut and not the whole
        // border.
        Assert.True(Colors.Near(picture.At(box.Left + 2, box.Top + 2), TestScene.Background));
        Assert.True(Colors.Near(picture.At(box.Left + box.Width / 2, box.Top + 2), Color.White));

        // Along the diagonal into the corner the colour must pass through in-between shades: an anti-aliased edge.
        var shades = Enumerable.Range(0, box.Height / 3).Select(i => picture.At(box.Left + i, box.Top + i).G).ToArray();
        // Green runs from 64 in the background to 255 in the white card, so a value from 95 to 224
        // can only be a blend. The arc crosses the diagonal about 29 units in (100 × (1 - 1/√2)),
        // well within the third of the height that is sampled.
        Assert.Contains(shades, g => g > TestScene.Background.G8 + 30 && g < 225);
    }

    /// <summary>
    /// The order of creation matters here: rounded card, then glyph, then half-filled bar. Moving
    /// the label out of the middle would no longer test the change from image to text and back.
    /// </summary>
    [DisplayFact]
    public void ShapesAndTextsTakingTurnsInOneBatchEachKeepTheirOwnShape()
    {
        // Each quad carries its own shape: a glyph between two images must neither take the rounded card's corners
        // nor pass its zero size on to the half-filled bar after it.
        var scene = new TestScene(withLight: false);
        var canvas = scene.Canvas();
        var card = scene.UiElement(canvas, "Card", new Vector2(500, 540), new Vector2(400, 400)).AddComponent<Image>();
        card.Color = Color.White;
        card.CornerRadius = 120;
        var label = scene.UiElement(canvas, "Label", new Vector2(960, 540), new Vector2(300, 200)).AddComponent<Text>();
        label.Value = "M";
        label.FontSize = 160;
        label.Color = Colors.Red;
        label.Alignment = TextAnchor.MiddleCenter;
        var bar = scene.UiElement(canvas, "Bar", new Vector2(1420, 540), new Vector2(400, 200)).AddComponent<Image>();
        bar.Color = Colors.Green;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;

        var picture = scene.Render();

        var cardBox = ScreenBox.Of(scene.World, "Card", picture.Height);
        Assert.True(Colors.Near(picture.At(cardBox.Left + 2, cardBox.Top + 2), TestScene.Background), "the card's corner is cut");
        var (cx, cy) = cardBox.At(0.5f, 0.5f);
        Assert.True(Colors.Near(picture.At(cx, cy), Color.White), $"the card's middle is {Colors.Show(picture.At(cx, cy))}");
        var labelBox = ScreenBox.Of(scene.World, "Label", picture.Height);
        var (ink, inked) = picture.Find(Colors.Reddish);
        // Equal counts for the whole picture and for the label's box mean that no red pixel landed
        // outside the label.
        Assert.Equal(inked, picture.Find(Colors.Reddish, labelBox.Left, labelBox.Top, labelBox.Width, labelBox.Height).Count);
        // The limits are 5 % and 50 % of the box's area: too little ink means a missing or clipped
        // glyph, too much means a quad filled as a solid block.
        Assert.InRange(inked, labelBox.Width * labelBox.Height / 20, labelBox.Width * labelBox.Height / 2);
        // The ink must lie in the middle fifth of the box, as the centred alignment asks.
        Assert.InRange(ink.X, labelBox.Left + labelBox.Width * 0.4f, labelBox.Left + labelBox.Width * 0.6f);
        var barBox = ScreenBox.Of(scene.World, "Bar", picture.Height);
        // A horizontal fill of 0.5 starts at the left, so the point at a quarter is filled and the
        // one at three quarters is empty.
        var (filledX, barY) = barBox.At(0.25f, 0.5f);
        var (emptyX, _) = barBox.At(0.75f, 0.5f);
        Assert.True(Colors.Near(picture.At(filledX, barY), Colors.Green), $"the bar's filled half is {Colors.Show(picture.At(filledX, barY))}");
        Assert.True(Colors.Near(picture.At(emptyX, barY), TestScene.Background), $"the bar's empty half is {Colors.Show(picture.At(emptyX, barY))}");
    }

    /// <summary>
    /// The product is (0.5, 0.5, 0.4), which differs from the colour and from the tint, so leaving
    /// out either factor would show.
    /// </summary>
    [DisplayFact]
    public void AnImageShowsItsColourTimesItsTint()
    {
        var scene = new TestScene(withLight: false);
        var image = scene.UiElement(scene.Canvas(), "Swatch", new Vector2(960, 540), new Vector2(300, 300)).AddComponent<Image>();
        image.Color = new Color(1f, 0.5f, 0.8f);
        image.Tint = new Color(0.5f, 1f, 0.5f);

        var picture = scene.Render();

        var centre = picture.AtFraction(0.5f, 0.5f);
        Assert.True(Colors.Near(centre, image.Color.Multiply(image.Tint)), $"centre is {Colors.Show(centre)}");
    }

    [DisplayTheory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ASpriteKeepsItsAspectRatioWhenAsked(bool preserveAspect, bool fillsTheSquare)
    {
        var scene = new TestScene(withLight: false);
        var image = scene.UiElement(scene.Canvas(), "Banner", new Vector2(960, 540), new Vector2(400, 400)).AddComponent<Image>();
        // Two equal reddish pixels of four bytes each make the 2 × 1 texture, so a probe's colour
        // does not depend on which half it hits.
        var pixels = Enumerable.Repeat(new byte[] { 230, 30, 30, 255 }, 2).SelectMany(p => p).ToArray();
        image.Sprite = new Sprite(new Texture2D(2, 1, pixels));
        image.PreserveAspect = preserveAspect;

        var picture = scene.Render();

        // A 2 : 1 picture fitted in a square leaves the top and bottom quarters empty.
        var box = ScreenBox.Of(scene.World, "Banner", picture.Height);
        var (cx, cy) = box.At(0.5f, 0.5f);
        // A tenth of the height is 40 units from the top. The fitted picture is 400 × 200 and
        // starts at 100, so this point is coloured only when the sprite is stretched over the
        // square.
        var (tx, ty) = box.At(0.5f, 0.1f);
        Assert.True(Colors.Reddish(picture.At(cx, cy)));
        Assert.Equal(fillsTheSquare, Colors.Reddish(picture.At(tx, ty)));
    }

    /// <summary>
    /// Column and row give the side of the box where the ink should lie: -1 for left or top, 0 for
    /// the middle, 1 for right or bottom.
    /// </summary>
    [DisplayTheory]
    [InlineData(TextAnchor.UpperLeft, -1, -1)]
    [InlineData(TextAnchor.MiddleCenter, 0, 0)]
    [InlineData(TextAnchor.LowerRight, 1, 1)]
    [InlineData(TextAnchor.UpperRight, 1, -1)]
    [InlineData(TextAnchor.LowerLeft, -1, 1)]
    public void TextDrawsInItsColourWhereItsAlignmentPutsIt(TextAnchor alignment, int column, int row)
    {
        var scene = new TestScene(withLight: false);
        var text = scene.Label("Hello", 60, new Vector2(900, 500));
        text.Color = Colors.Green;
        text.Alignment = alignment;

        var picture = scene.Render();

        var box = ScreenBox.Of(scene.World, "Label", picture.Height);
        bool Inked(Raylib_cs.Color c) => !Colors.Near(c, TestScene.Background, 30);
        var (ink, count) = picture.Find(c => Colors.Near(c, Colors.Green, 4), box.Left, box.Top, box.Width, box.Height);
        Assert.True(count > 200, $"ink pixels: {count}");
        // Ink anywhere in the picture must also be found in the box, widened by one pixel on each
        // side to allow for rounding and soft edges.
        Assert.Equal(picture.Find(Inked).Count, picture.Find(Inked, box.Left - 1, box.Top - 1, box.Width + 2, box.Height + 2).Count);
        var offset = (ink - box.Centre) / new Vector2(box.Width, box.Height);
        // The offset is a fraction of the box's size. Times four and rounded, it becomes 0 up to
        // an eighth of the box from the centre and keeps its sign beyond that: 0.1 gives 0.4 and
        // so 0, while 0.3 gives 1.2 and so 1.
        Assert.Equal((column, row), (Math.Sign(Math.Round(offset.X * 4)), Math.Sign(Math.Round(offset.Y * 4))));
    }

    [DisplayFact]
    public void MirroredTextDrawsItsInkFlipped()
    {
        var scene = new TestScene(withLight: false);
        var canvas = scene.Canvas();
        foreach (var (name, x, scale) in new[] { ("Plain", 560f, 1f), ("Mirrored", 1360f, -1f) })
        {
            var element = scene.UiElement(canvas, name, new Vector2(x, 540), new Vector2(600, 200));
            // The pivot is in the element's middle, so a scale of -1 flips the text in place and
            // its box stays at the same spot.
            element.Transform.LocalScale = new Vector3(scale, 1, 1);
            var text = element.AddComponent<Text>();
            text.Value = "FLR 47";
            text.FontSize = 90;
        }

        var picture = scene.Render();

        var plain = Ink(picture, ScreenBox.Of(scene.World, "Plain", picture.Height));
        var mirrored = Ink(picture, ScreenBox.Of(scene.World, "Mirrored", picture.Height));
        var width = plain.GetLength(0);
        // The last column is width - 1, so column 0 is compared with it. The unflipped comparison
        // is the counter-check: it must score low, or a high flipped score would prove nothing
        // about mirroring.
        var flipped = Overlap(plain, mirrored, (x, y) => (width - 1 - x, y));
        var unflipped = Overlap(plain, mirrored, (x, y) => (x, y));
        Assert.True(flipped > 0.8, $"flipped overlap {flipped:F2}");
        Assert.True(unflipped < 0.5, $"unflipped overlap {unflipped:F2}");
    }

    [DisplayFact]
    public void BoldTextHasMoreInkAndWrappedTextTakesMoreLines()
    {
        // Renders a fresh scene on each call and returns the number of pixel rows that hold any
        // ink. Gaps between lines hold none, so the result grows with the number of lines rather
        // than with their spacing.
        int InkRows(bool bold, bool wrap, out int inkCount)
        {
            var scene = new TestScene(withLight: false);
            var text = scene.Label("one two three four five six seven eight nine ten", 50, new Vector2(300, 600));
            text.Bold = bold;
            text.Wrap = wrap;
            var picture = scene.Render(frames: 1);
            // The whole picture is searched, not the label's box, because an unwrapped text of 48
            // characters does not fit in 300 units.
            var ink = Ink(picture, new ScreenBox(0, 0, picture.Width, picture.Height));
            inkCount = ink.Cast<bool>().Count(b => b);
            return Enumerable.Range(0, picture.Height).Count(y => Enumerable.Range(0, picture.Width).Any(x => ink[x, y]));
        }

        var regularRows = InkRows(bold: false, wrap: true, out var regularInk);
        InkRows(bold: true, wrap: true, out var boldInk);
        var singleRows = InkRows(bold: false, wrap: false, out _);

        // Both texts are wrapped here, so the weight is the only setting that differs; for the row
        // counts below, only the wrapping does.
        Assert.True(boldInk > regularInk * 1.15, $"bold {boldInk}, regular {regularInk}");
        Assert.True(regularRows > singleRows * 2, $"wrapped rows {regularRows}, single line rows {singleRows}");
    }

    [DisplayTheory]
    [InlineData(SliderDirection.LeftToRight)]
    [InlineData(SliderDirection.BottomToTop)]
    public void ASliderDrawsItsFillUpToTheHandleAndItsTrackBeyond(SliderDirection direction)
    {
        var scene = new TestScene(withLight: false);
        // Length and thickness swap with the direction, so distances along the slider are the same
        // in both cases.
        var size = direction == SliderDirection.LeftToRight ? new Vector2(800, 80) : new Vector2(80, 800);
        var slider = scene.UiElement(scene.Canvas(), "Slider", new Vector2(960, 540), size).AddComponent<Slider>();
        slider.Direction = direction;
        slider.Color = Colors.Red;
        slider.FillColor = Colors.Green;
        slider.HandleColor = Color.White;
        slider.TrackThickness = 20;
        slider.Value = 0.25f;

        var picture = scene.Render();

        // The handle's centre travels 720 of the 800 units: at 0.25 it sits 220 units from the start.
        var box = ScreenBox.Of(scene.World, "Slider", picture.Height);
        (int X, int Y) Along(float units) => direction == SliderDirection.LeftToRight
            ? box.At(units / 800f, 0.5f)
            : box.At(0.5f, 1f - (units / 800f));
        // Along counts units from the slider's start, which is the bottom for BottomToTop, hence
        // its 1 - fraction: 100 units up is 0.875 from the top.
        Raylib_cs.Color At((int X, int Y) p) => picture.At(p.X, p.Y);
        Assert.True(Colors.Greenish(At(Along(100))), $"fill is {Colors.Show(At(Along(100)))}");
        Assert.True(Colors.Near(At(Along(220)), Color.White), $"handle is {Colors.Show(At(Along(220)))}");
        Assert.True(Colors.Reddish(At(Along(600))), $"track is {Colors.Show(At(Along(600)))}");
        // The 20-unit track runs through the middle of the 80-unit thickness, from 30 to 50, so a
        // tenth (8 units) is inside the box but off the track. Both points lie 600 units from the
        // start, far from the handle.
        var beside = direction == SliderDirection.LeftToRight ? box.At(0.75f, 0.1f) : box.At(0.1f, 0.25f);
        Assert.True(Colors.Near(At(beside), TestScene.Background), $"beside the track is {Colors.Show(At(beside))}");
    }

    /// <summary>
    /// Marks the pixels that differ clearly from the background, whatever the text's colour.
    /// Indices are [x, y] from the box's top-left corner.
    /// </summary>
    private static bool[,] Ink(Picture picture, ScreenBox box)
    {
        var ink = new bool[box.Width, box.Height];
        for (var y = 0; y < box.Height; y++)
        {
            for (var x = 0; x < box.Width; x++)
            {
                ink[x, y] = !Colors.Near(picture.At(box.Left + x, box.Top + y), TestScene.Background, 60);
            }
        }

        return ink;
    }

    /// <summary>Shared ink over all ink (intersection over union) after mapping the second mask's pixels.</summary>
    private static double Overlap(bool[,] a, bool[,] b, Func<int, int, (int X, int Y)> map)
    {
        var (both, either) = (0, 0);
        for (var y = 0; y < a.GetLength(1); y++)
        {
            for (var x = 0; x < a.GetLength(0); x++)
            {
                var (mx, my) = map(x, y);
                // A pixel mapped past the edge of the second mask counts as having no ink, so
                // boxes whose rounded sizes differ by a pixel can still be compared.
                var inB = mx >= 0 && mx < b.GetLength(0) && my < b.GetLength(1) && b[mx, my];
                both += a[x, y] && inB ? 1 : 0;
                either += a[x, y] || inB ? 1 : 0;
            }
        }

        // Two blank masks score 0, so text that draws nothing fails the flipped check. With 80
        // shared pixels out of 100 inked in either mask the score is 0.8; the cast keeps the
        // division from being cut to a whole number.
        return either == 0 ? 0 : both / (double)either;
    }
}
