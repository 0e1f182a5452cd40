using Quorvel.Engine.Components;
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.UI;

/// <summary>
/// Sends pointer enter, exit, down and click to the UI element under the pointer (the mouse, or finger 0 on a
/// touch screen). Runs before the other per-frame hooks, so a click's listeners run in the frame of the release.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class UiEventSystem : Component
{
    private GameObject? hovered;
    private GameObject? pressed;

    /// <summary>Whether the pointer was over a UI element this frame.</summary>
    public bool PointerOverUi { get; private set; }

    protected internal override void Update()
    {
        var (position, down, up) = PointerState();
        var hits = UiHitTest.RaycastAll(World, position);
        var top = hits.FirstOrDefault();
        PointerOverUi = top is not null;
        var target = top is null ? null : HandlerObject<IPointerEnterHandler>(top) ?? HandlerObject<IPointerClickHandler>(top);
        if (target != hovered)
        {
            Notify<IPointerExitHandler>(hovered, h => h.OnPointerExit());
            hovered = target;
            Notify<IPointerEnterHandler>(hovered, h => h.OnPointerEnter());
        }

        if (down)
        {
            pressed = top is null ? null : HandlerObject<IPointerClickHandler>(top);
            Notify<IPointerDownHandler>(pressed, h => h.OnPointerDown());
        }

        if (up)
        {
            var releasedOn = top is null ? null : HandlerObject<IPointerClickHandler>(top);
            if (releasedOn is not null && releasedOn == pressed)
            {
                Notify<IPointerClickHandler>(releasedOn, h => h.OnPointerClick());
            }

            pressed = null;
        }
    }

    private (System.Numerics.Vector2 Position, bool Down, bool Up) PointerState()
    {
        if (Input.TouchCount > 0 && !Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0))
        {
            var t = Input.GetTouch(0);
            return (t.Position, t.Phase == TouchPhase.Began, t.Phase == TouchPhase.Ended);
        }

        return (Input.MousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0));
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
