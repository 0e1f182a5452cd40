/*
 * Checks a scroll view's position arithmetic, clipping and input handling. The builder hangs 1000
 * units of content from the top of a 300-unit view, leaving 700 to scroll; a normalized position
 * of 1 is the top, with offset 0, and 0 is the bottom, with offset 700. Tests move the view by
 * property, wheel, drag or scroll bar, then read the offset, the position or the hit list.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 400 × 300 view at the screen's centre over content of the given height, with ten 100-unit rows.</summary>
    private static (UiWorld Ui, ScrollView View) View(float contentHeight = 1000)
    {
        var ui = new UiWorld();
        var viewport = ui.Element("View", new Vector2(960, 540), new Vector2(400, 300));
        viewport.AddComponent<Image>();
        var view = viewport.AddComponent<ScrollView>();
        var content = ui.World.CreateObject("Content", viewport.Transform);
        var rect = content.AddComponent<RectTransform>();
        // Anchors and pivot lie on the top edge, so the content hangs from the view's top and a
        // positive anchored Y raises it, bringing lower rows into view.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = Vector2.Zero;
        view.Content = rect;
        for (var i = 0; i < 10; i++)
        {
            var row = ui.World.CreateObject("Row " + i, content.Transform);
            // Row i starts i * 100 units below the content's top. Unscrolled, row 0 covers screen
            // y 590 to 690 and row 1 covers 490 to 590.
            row.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -i * 100), new Vector2(400, 100));
            row.AddComponent<Image>();
        }

        view.ContentHeight = contentHeight;
        ui.World.Step(0.02f);
        return (ui, view);
    }

    [Theory]
    [InlineData(7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void ThePositionStaysWithinZeroAndOneWhateverIsWritten(float written, float expected)
    {
        var (_, view) = View();
        // Starting from the middle makes a write that is ignored differ from one clamped to either
        // end.
        view.VerticalNormalizedPosition = 0.5f;
        view.VerticalNormalizedPosition = written;
        Assert.Equal(expected, view.VerticalNormalizedPosition);
    }

    [Fact]
    public void ANaNChangesNothing()
    {
        var (_, view) = View();
        view.VerticalNormalizedPosition = 0.4f;
        view.VerticalNormalizedPosition = float.NaN;
        Assert.Equal(0.4f, view.VerticalNormalizedPosition);
    }

    [Fact]
    public void AtTheBottomTheContentIsRaisedByAllThatDoesNotFit()
    {
        var (_, view) = View();
        view.VerticalNormalizedPosition = 0f;
        Assert.Equal(700f, view.Offset);
        Assert.Equal(700f, view.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void RowsOutsideTheViewAreCutFromTheHitTest()
    {
        var (ui, _) = View();

        // The view spans y 390..690 on the screen; row 3 lies below it, at y 290..390 on the content.
        var inside = UiHitTest.RaycastAll(ui.World, new Vector2(960, 640)).Select(g => g.Name).ToList();
        var below = UiHitTest.RaycastAll(ui.World, new Vector2(960, 340)).Select(g => g.Name).ToList();
        // Hits come frontmost first. The content object carries no image and does not appear
        // between the row and the view.
        Assert.Equal(["Row 0", "View"], inside);
        Assert.Empty(below);
    }

    [Fact]
    public void TheViewsOwnObjectIsInARowsHitList()
    {
        var (ui, view) = View();
        var hits = UiHitTest.RaycastAll(ui.World, new Vector2(960, 540));
        Assert.Contains(view.GameObject, hits);
        Assert.Equal("Row 1", hits[0].Name);
    }

    [Fact]
    public void TheWheelOverTheViewScrollsItAndElsewhereNot()
    {
        var (ui, view) = View();
        ui.Input.MoveTo(new Vector2(100, 100)).Wheel(-1);
        Assert.Equal(1f, view.VerticalNormalizedPosition);

        // One notch down raises the offset from 0 by the view's own sensitivity.
        ui.Input.MoveTo(new Vector2(960, 540)).Wheel(-1);
        Assert.Equal(view.ScrollSensitivity, view.Offset, 3);
    }

    [Fact]
    public void ADragOnTheContentMovesItWithThePointer()
    {
        var (ui, view) = View();
        // The pointer rises from 500 to 700, and the content follows by the full 200, including
        // the first 20 units that begin the drag.
        ui.Input.MoveTo(new(960, 500)).Frames().Drag([new(960, 500), new(960, 520), new(960, 700)]);
        Assert.Equal(200f, view.Offset, 3);
    }

    [Fact]
    public void ContentThatFitsDoesNotScroll()
    {
        // Content of 200 in a view of 300 leaves nothing to scroll, so both ways of moving it must
        // stay at 0.
        var (_, view) = View(contentHeight: 200);
        view.VerticalNormalizedPosition = 0f;
        view.ScrollBy(500);
        Assert.Equal(0f, view.Offset);
    }

    [Fact]
    public void ScrollingIntoViewMovesTheLeastNeeded()
    {
        var (_, view) = View();
        // The span 500 to 600 needs its end at the view's bottom, 600 - 300 = 300. Then 350 to 450
        // is already visible, and 100 to 200 lies above, so its start goes to the view's top.
        view.ScrollIntoView(500, 100);
        Assert.Equal(300f, view.Offset, 3);
        view.ScrollIntoView(350, 100);
        Assert.Equal(300f, view.Offset, 3);
        view.ScrollIntoView(100, 100);
        Assert.Equal(100f, view.Offset, 3);
    }

    [Fact]
    public void ThePressOnTheBarPutsTheThumbUnderThePointer()
    {
        var (ui, view) = View();
        var track = ui.World.CreateObject("Track", view.Transform);
        // The track runs along the view's right edge, x 1150 to 1160 and y 390 to 690, which is
        // where the presses at x 1155 land.
        track.AddComponent<RectTransform>().Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(10, 300));
        track.AddComponent<Image>();
        track.AddComponent<ScrollBar>().View = view;
        var thumb = ui.World.CreateObject("Thumb", track.Transform);
        view.Handle = thumb.AddComponent<RectTransform>();
        view.ContentHeight = 1000;

        // The thumb is 90 high (300 × 300 / 1000); a press at the track's bottom sends the view to the end.
        ui.Input.MoveTo(new Vector2(1155, 391)).Frames().PressButton().Frames();
        Assert.Equal(0f, view.VerticalNormalizedPosition);
        Assert.Equal(90f, view.Handle.SizeDelta.Y, 3);
        // The button is still held, so this move drags the thumb. Its centre can travel from 435
        // to 645, and (540 - 435) / 210 gives 0.5.
        ui.Input.MoveTo(new Vector2(1155, 540)).Frames();
        Assert.Equal(0.5f, view.VerticalNormalizedPosition, 2);
    }
}
