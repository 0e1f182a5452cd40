using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum picked with a handle on a track. A press on the track puts the handle
/// there at once and a drag carries it along; the value is also set by code. It draws as one element (its
/// <see cref="Graphic.Color"/> is the track's), and as a raycast target a drag begun on it reaches nothing behind it.
/// </summary>
public sealed class Slider : Graphic, IPointerDownHandler, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    /// <summary>Called with the new value whenever it changes, by the user or by code.</summary>
    public EngineEvent<float> OnValueChanged { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Values snap to whole numbers (a count of turns), by the user or by code.</summary>
    public bool WholeNumbers { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>The track's thickness in canvas units; the handle is as thick as the whole rectangle.</summary>
    public float TrackThickness { get; set; } = 8f;

    public Color FillColor { get; set; } = Color.White;

    public Color HandleColor { get; set; } = Color.White;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            maxValue = MathF.Max(maxValue, value);
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            minValue = MathF.Min(minValue, value);
            Value = this.value;
        }
    }

    /// <summary>The value, always kept inside the range.</summary>
    public float Value
    {
        get => value;
        set
        {
            var clamped = float.IsNaN(value) ? minValue : Math.Clamp(WholeNumbers ? MathF.Round(value) : value, minValue, maxValue);
            if (clamped == this.value)
            {
                return;
            }

            this.value = clamped;
            OnValueChanged.Invoke(clamped, Log);
        }
    }

    /// <summary>The value as a fraction of the range: 0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        set => Value = minValue + Math.Clamp(value, 0f, 1f) * (maxValue - minValue);
    }

    public void OnPointerDown(PointerEvent pointer) => FollowPointer(pointer);

    protected internal override Component CloneForInstance()
    {
        var copy = (Slider)base.CloneForInstance();
        copy.OnValueChanged = OnValueChanged.Copy();
        return copy;
    }

    public void OnDrag(PointerEvent pointer) => FollowPointer(pointer);

    private void FollowPointer(PointerEvent pointer)
    {
        if (!Interactable || !IsActiveAndEnabled || Rect is not { } rect)
        {
            return;
        }

        if (UiLayout.PlacementOf(World, rect) is { } placement && placement.TryLocalPoint(pointer.Position, out var local))
        {
            NormalizedValue = SliderLayout.NormalizedAt(this, placement.LocalMin, placement.Size, local);
        }
    }
}
