using Quorvel.Engine.Components;

namespace Quorvel.Engine.UI;

/// <summary>
/// The track of a scroll view's bar: a press on it puts the thumb's middle under the pointer, and a drag then
/// carries the thumb along.
/// </summary>
public sealed class ScrollBar : Component, IPointerDownHandler, IDragHandler
{
    public ScrollView View { get; set; } = null!;

    public void OnPointerDown(PointerEvent pointer) => MoveTo(pointer);

    public void OnDrag(PointerEvent pointer) => MoveTo(pointer);

    private void MoveTo(PointerEvent pointer)
    {
        if (View.Handle is not { } handle || UiLayout.PlacementOf(World, GetComponent<RectTransform>()!) is not { } track
            || !track.TryLocalPoint(pointer.Position, out var local))
        {
            return;
        }

        var thumb = handle.SizeDelta.Y;
        var travel = track.Size.Y - thumb;
        if (travel > 0f)
        {
            View.VerticalNormalizedPosition = (local.Y - track.LocalMin.Y - thumb / 2) / travel;
        }
    }
}
