using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.UI;

/// <summary>
/// Sends pointer enter, exit, down, click and drag events to the UI element under the pointer (the mouse, or finger 0
/// on a touch screen). Runs before the other per-frame hooks, so a click's listeners run in the frame of the release.
/// A drag goes to the element it began on, wherever the pointer then moves, and a release after a drag is no click.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class UiEventSystem : Component
{
    private GameObject? hovered;
    private GameObject? pressed;
    private GameObject? dragTarget;
    private Vector2 pressPosition;
    private bool dragging;

    /// <summary>Pixels the pointer must travel from the press before a drag begins, so a shaky click stays a click.</summary>
    public float DragThreshold { get; set; } = 6f;

    /// <summary>Whether the pointer was over a UI element this frame.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>Whether a drag begun on a UI element is under way.</summary>
    public bool IsDragging => dragging;

    protected internal override void Update()
    {
        var state = PointerState();
        var pointer = state.Pointer;
        var top = UiHitTest.RaycastAll(World, pointer.Position).FirstOrDefault();
        PointerOverUi = top is not null;
        var target = top is null ? null : HandlerObject<IPointerEnterHandler>(top) ?? HandlerObject<IPointerClickHandler>(top);
        if (target != hovered)
        {
            Notify<IPointerExitHandler>(hovered, h => h.OnPointerExit(pointer));
            hovered = target;
            Notify<IPointerEnterHandler>(hovered, h => h.OnPointerEnter(pointer));
        }

        if (state.Down)
        {
            pressed = top is null ? null : HandlerObject<IPointerClickHandler>(top);
            dragTarget = top is null ? null : HandlerObject<IDragHandler>(top);
            pressPosition = pointer.Position;
            dragging = false;
            var downTarget = top is null ? null : HandlerObject<IPointerDownHandler>(top);
            Notify<IPointerDownHandler>(downTarget, h => h.OnPointerDown(pointer));
        }
        else if (state.Held && dragTarget is not null)
        {
            FollowDrag(pointer);
        }

        if (state.Up)
        {
            Release(pointer, top, state.Cancelled);
        }
    }

    private void FollowDrag(PointerEvent pointer)
    {
        if (!dragging && Vector2.Distance(pointer.Position, pressPosition) >= DragThreshold)
        {
            dragging = true;
            Notify<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(pointer));
        }

        if (dragging && pointer.Delta != Vector2.Zero)
        {
            Notify<IDragHandler>(dragTarget, h => h.OnDrag(pointer));
        }
    }

    private void Release(PointerEvent pointer, GameObject? top, bool cancelled)
    {
        if (dragging)
        {
            Notify<IEndDragHandler>(dragTarget, h => h.OnEndDrag(pointer));
        }
        else if (!cancelled)
        {
            var releasedOn = top is null ? null : HandlerObject<IPointerClickHandler>(top);
            if (releasedOn is not null && releasedOn == pressed)
            {
                Notify<IPointerClickHandler>(releasedOn, h => h.OnPointerClick(pointer));
            }
        }

        pressed = null;
        dragTarget = null;
        dragging = false;
    }

    private (PointerEvent Pointer, bool Down, bool Held, bool Up, bool Cancelled) PointerState()
    {
        if (Input.TouchCount > 0 && !Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0))
        {
            var t = Input.GetTouch(0);
            var held = t.Phase is TouchPhase.Moved or TouchPhase.Stationary;
            var up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            return (new PointerEvent(t.Position, t.DeltaPosition, t.FingerId), t.Phase == TouchPhase.Began, held, up, t.Phase == TouchPhase.Canceled);
        }

        var mouse = new PointerEvent(Input.MousePosition, Input.MouseDelta, PointerEvent.MousePointerId);
        return (mouse, Input.GetMouseButtonDown(0), Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), false);
    }

    /// <summary>The element itself or its nearest ancestor with a component of the given kind.</summary>
    private static GameObject? HandlerObject<T>(GameObject hit)
        where T : class
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<T>() is not null)
            {
                return t.GameObject;
            }
        }

        return null;
    }

    private void Notify<T>(GameObject? target, Action<T> call)
        where T : class
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        foreach (var handler in target.GetComponents<T>().ToArray())
        {
            try
            {
                call(handler);
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in UI handler {handler}: {ex}");
            }
        }
    }
}
