/*
 * Checks which pointer events an element receives as a mouse or finger presses, moves, releases or
 * is cancelled. Target puts a recording component on a 200 by 200 element centred at (960, 540),
 * so it spans 860 to 1060 across and 440 to 640 up. Each test feeds scripted input to the UI world
 * and then compares the order and contents of the recorded events.
 */
using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public class DragEventTests
{
    /// <summary>Writes down every pointer event it is given, in order.</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<(string Kind, PointerEvent Pointer)> Events { get; } = new();

        public void OnPointerDown(PointerEvent pointer) => Events.Add(("down", pointer));

        public void OnPointerClick(PointerEvent pointer) => Events.Add(("click", pointer));

        public void OnBeginDrag(PointerEvent pointer) => Events.Add(("begin", pointer));

        public void OnDrag(PointerEvent pointer) => Events.Add(("drag", pointer));

        public void OnEndDrag(PointerEvent pointer) => Events.Add(("end", pointer));

        /// <summary>
        /// Joining the kinds into one string lets an assertion cover order, count and absence
        /// together; a stray click would change the text.
        /// </summary>
        public string Kinds => string.Join(" ", Events.Select(e => e.Kind));
    }

    private static (UiWorld Ui, Recorder Recorder) Target()
    {
        var ui = new UiWorld();
        var element = ui.Element("Target", new Vector2(960, 540), new Vector2(200, 200));
        element.AddComponent<Image>();
        return (ui, element.AddComponent<Recorder>());
    }

    [Fact]
    public void ADragBegunOnAnElementFollowsThePointerOffItAndEndsWithoutAClick()
    {
        var (ui, recorder) = Target();
        // The last point lies far outside the element, which must go on receiving the drag because
        // the press began on it.
        ui.Input.MoveTo(new(960, 540)).Frames().Drag([new(960, 540), new(980, 540), new(1500, 900)]);

        Assert.Equal("down begin drag drag end", recorder.Kinds);
        var drags = recorder.Events.Where(e => e.Kind == "drag").Select(e => e.Pointer).ToArray();
        // Each delta runs from the previous point. The first is the full 20 units from the press,
        // so the distance used up in passing the threshold is not lost.
        Assert.Equal([new PointerEvent(new(980, 540), new(20, 0), PointerEvent.MousePointerId), new PointerEvent(new(1500, 900), new(520, 360), PointerEvent.MousePointerId)], drags);
        Assert.Equal(new Vector2(1500, 900), recorder.Events[^1].Pointer.Position);
        Assert.False(ui.Events.IsDragging);
    }

    [Fact]
    public void AMoveWithinTheThresholdStaysAClick()
    {
        var (ui, recorder) = Target();
        // The move is 3 across and 2 up, about 3.6 units, which is too short to begin a drag.
        ui.Input.MoveTo(new(960, 540)).Frames().Drag([new(960, 540), new(963, 542)]);
        Assert.Equal("down click", recorder.Kinds);
    }

    [Fact]
    public void ADragBegunOnFreeSpaceReachesNothingItPassesOver()
    {
        var (ui, recorder) = Target();
        // The path ends on the element, but what was under the press decides who receives the
        // events.
        ui.Input.MoveTo(new(100, 100)).Frames().Drag([new(100, 100), new(960, 540), new(970, 545)]);
        Assert.Empty(recorder.Events);
    }

    [Fact]
    public void AFingerDragCarriesItsIdAndACancelledTouchEndsTheDragWithoutAClick()
    {
        var (ui, recorder) = Target();
        ui.Input.TouchDown(3, new(960, 540)).Frames();
        ui.Input.TouchMove(3, new(1000, 560)).Frames();
        Assert.True(ui.Events.IsDragging);
        // The finger is still over the element when the touch is cancelled, so the missing click
        // is not due to having left it.
        ui.Input.Touches(new Touch(3, new(1000, 560), Vector2.Zero, TouchPhase.Canceled));

        Assert.Equal("down begin drag end", recorder.Kinds);
        Assert.All(recorder.Events, e => Assert.Equal(3, e.Pointer.PointerId));
        // Index 2 is the drag event, whose delta is (1000 - 960, 560 - 540).
        Assert.Equal(new Vector2(40, 20), recorder.Events[2].Pointer.Delta);
        Assert.False(ui.Events.IsDragging);
    }

    [Fact]
    public void ACancelledTapIsNoClick()
    {
        var (ui, recorder) = Target();
        ui.Input.TouchDown(0, new(960, 540)).Frames();
        ui.Input.Touches(new Touch(0, new(960, 540), Vector2.Zero, TouchPhase.Canceled));
        Assert.Equal("down", recorder.Kinds);
    }

    [Fact]
    public void ADragGoesToTheNearestAncestorThatTakesDrags()
    {
        var (ui, recorder) = Target();
        var child = ui.World.CreateObject("Child", recorder.Transform);
        child.AddComponent<RectTransform>().Stretch(50);
        // The child can be hit but handles no pointer events, so the press and the drag must climb
        // to the recorder on its parent.
        child.AddComponent<Image>();

        ui.Input.MoveTo(new(960, 540)).Frames().Drag([new(960, 540), new(1100, 540)]);

        Assert.Equal("down begin drag end", recorder.Kinds);
    }
}
