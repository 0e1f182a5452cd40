using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>
/// The parts of a slider inside its rectangle, in the element's own units: the track along the middle, the fill from
/// the track's start to the handle, and the round handle. The handle's centre travels between one handle radius from
/// either end, so the handle never pokes out of the rectangle, which is also its touch area.
/// </summary>
public readonly record struct SliderLayout(Vector2 TrackMin, Vector2 TrackSize, Vector2 FillMin, Vector2 FillSize, Vector2 HandleMin, Vector2 HandleSize)
{
    public static SliderLayout Compute(Slider slider, Vector2 min, Vector2 size)
    {
        var axes = new Axes(slider.Direction == SliderDirection.LeftToRight);
        var (start, length) = (axes.Along(min), axes.Along(size));
        var (side, across) = (axes.Across(min), axes.Across(size));
        var handle = MathF.Min(across, length);
        var thickness = MathF.Min(slider.TrackThickness, across);
        var handleCentre = start + handle / 2 + slider.NormalizedValue * (length - handle);
        var trackSide = side + (across - thickness) / 2;
        return new SliderLayout(
            axes.Point(start, trackSide),
            axes.Point(length, thickness),
            axes.Point(start, trackSide),
            axes.Point(handleCentre - start, thickness),
            axes.Point(handleCentre - handle / 2, side + (across - handle) / 2),
            axes.Point(handle, handle));
    }

    /// <summary>The value, 0 to 1 along the travel, that puts the handle's centre under a point.</summary>
    public static float NormalizedAt(Slider slider, Vector2 min, Vector2 size, Vector2 local)
    {
        var axes = new Axes(slider.Direction == SliderDirection.LeftToRight);
        var length = axes.Along(size);
        var handle = MathF.Min(axes.Across(size), length);
        var travel = length - handle;
        return travel <= 0 ? 0f : Math.Clamp((axes.Along(local) - axes.Along(min) - handle / 2) / travel, 0f, 1f);
    }

    private readonly record struct Axes(bool Horizontal)
    {
        public float Along(Vector2 v) => Horizontal ? v.X : v.Y;

        public float Across(Vector2 v) => Horizontal ? v.Y : v.X;

        public Vector2 Point(float along, float across) => Horizontal ? new Vector2(along, across) : new Vector2(across, along);
    }
}
