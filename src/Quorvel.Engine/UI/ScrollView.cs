using System.Numerics;
using Quorvel.Engine.Components;

namespace Quorvel.Engine.UI;

/// <summary>
/// A vertical scroll view: its own element is the viewport (a raycast target, cut to its box by a
/// <see cref="RectMask"/>), <see cref="Content"/> the tall child moved under it. The position is normalised,
/// 1 at the top and 0 at the bottom, and always kept within that range whatever is written. The wheel over
/// the view scrolls it, and so does a drag on it (the content follows the pointer, as on a touch screen);
/// <see cref="Handle"/>, when set, is the bar's thumb inside its parent track.
/// </summary>
public sealed class ScrollView : Component, IDragHandler
{
    private float position = 1f;
    private float contentHeight;

    public RectTransform Content { get; set; } = null!;

    /// <summary>The bar's thumb; its parent is the track it slides in.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    /// <summary>Raised with the new position whenever it changes.</summary>
    public EngineEvent<float> OnValueChanged { get; } = new();

    public float VerticalNormalizedPosition
    {
        get => position;
        set
        {
            // A NaN would stick forever once written; it changes nothing instead.
            var clamped = float.IsNaN(value) ? position : Math.Clamp(value, 0f, 1f);
            if (clamped == position)
            {
                return;
            }

            position = clamped;
            Apply();
            OnValueChanged.Invoke(position, Log);
        }
    }

    public float ContentHeight
    {
        get => contentHeight;
        set
        {
            contentHeight = MathF.Max(0f, value);
            Apply();
        }
    }

    public float ViewportHeight => UiLayout.SizeOf(GetComponent<RectTransform>()!).Y;

    /// <summary>How far the content can move: zero when it fits the viewport.</summary>
    public float ScrollRange => MathF.Max(0f, contentHeight - ViewportHeight);

    /// <summary>Distance of the viewport's top below the content's top, in canvas units.</summary>
    public float Offset => (1f - position) * ScrollRange;

    /// <summary>Moves the view down by a distance in canvas units (up when negative).</summary>
    public void ScrollBy(float units)
    {
        var range = ScrollRange;
        if (range > 0f)
        {
            VerticalNormalizedPosition = 1f - (Offset + units) / range;
        }
    }

    /// <summary>Scrolls the least needed to show the band from <paramref name="top"/> down by <paramref name="height"/>.</summary>
    public void ScrollIntoView(float top, float height)
    {
        var viewport = ViewportHeight;
        if (top < Offset)
        {
            ScrollBy(top - Offset);
        }
        else if (top + height > Offset + viewport)
        {
            ScrollBy(top + height - (Offset + viewport));
        }
    }

    /// <summary>The content follows the pointer: dragging up shows what lies further down.</summary>
    public void OnDrag(PointerEvent pointer)
    {
        if (UiLayout.PlacementOf(World, GetComponent<RectTransform>()!) is { ScaleY: var scale } && scale != 0f)
        {
            ScrollBy(pointer.Delta.Y / MathF.Abs(scale));
        }
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectMask>() is null)
        {
            GameObject.AddComponent<RectMask>();
        }
    }

    protected internal override void Update()
    {
        var wheel = Input.MouseScrollDelta;
        if (wheel != 0f && UiHitTest.RaycastAll(World, Input.MousePosition).Any(h => h.Transform.IsSelfOrDescendantOf(Transform)))
        {
            ScrollBy(-wheel * ScrollSensitivity);
        }
    }

    /// <summary>The window may have been resized, which changes the viewport.</summary>
    protected internal override void LateUpdate() => Apply();

    private void Apply()
    {
        if (Content is null)
        {
            return;
        }

        Content.SizeDelta = new Vector2(Content.SizeDelta.X, contentHeight);
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, Offset);
        if (Handle is { } handle && handle.Transform.Parent?.GameObject.GetComponent<RectTransform>() is { } track)
        {
            var trackHeight = UiLayout.SizeOf(track).Y;
            var shown = contentHeight <= 0f ? 1f : Math.Clamp(ViewportHeight / contentHeight, 0.08f, 1f);
            var thumb = trackHeight * shown;
            handle.AnchorMin = new Vector2(0, 1);
            handle.AnchorMax = new Vector2(1, 1);
            handle.Pivot = new Vector2(0.5f, 1);
            handle.SizeDelta = new Vector2(0, thumb);
            handle.AnchoredPosition = new Vector2(0, -(1f - position) * (trackHeight - thumb));
            // The bar shows only while there is something to scroll.
            track.GameObject.SetActive(ScrollRange > 0f);
        }
    }
}
