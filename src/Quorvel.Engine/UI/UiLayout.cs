using System.Numerics;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.UI;

/// <summary>
/// A UI element placed on the screen: its rectangle in its own units, the matrix to screen pixels and, under a
/// <see cref="RectMask"/>, the screen rectangle it is cut to.
/// </summary>
public readonly record struct UiPlacement(RectTransform Rect, Vector2 LocalMin, Vector2 Size, Matrix3x2 ToScreen, int Depth, ScreenRect? Clip = null)
{
    public Vector2 ScreenPoint(Vector2 local) => Vector2.Transform(local, ToScreen);

    /// <summary>Corners in screen pixels (origin bottom-left): bottom-left, bottom-right, top-right, top-left.</summary>
    public Vector2[] ScreenCorners() =>
    [
        ScreenPoint(LocalMin),
        ScreenPoint(LocalMin + new Vector2(Size.X, 0)),
        ScreenPoint(LocalMin + Size),
        ScreenPoint(LocalMin + new Vector2(0, Size.Y)),
    ];

    /// <summary>A screen point in the element's own units; false when the element is squashed flat.</summary>
    public bool TryLocalPoint(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>Whether the point is on the element and not cut away by a mask above it.</summary>
    public bool Contains(Vector2 screen) =>
        (Clip is not { } clip || clip.Contains(screen))
        && TryLocalPoint(screen, out var p) && p.X >= LocalMin.X && p.Y >= LocalMin.Y && p.X <= LocalMin.X + Size.X && p.Y <= LocalMin.Y + Size.Y;

    /// <summary>The screen-space scale of one unit along x; negative when the element is mirrored.</summary>
    public float ScaleX => ToScreen.M11;

    public float ScaleY => ToScreen.M22;

    /// <summary>The screen box around the element's corners.</summary>
    public ScreenRect Bounds()
    {
        var corners = ScreenCorners();
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return new ScreenRect(min, max);
    }
}

/// <summary>Places every active UI element of the world on the screen, in drawing order (later is on top).</summary>
public static class UiLayout
{
    public static List<UiPlacement> Compute(World world)
    {
        var result = new List<UiPlacement>();
        var canvases = world.FindObjectsOfType<Canvas>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.SortOrder).ToArray();
        foreach (var canvas in canvases)
        {
            var size = canvas.Size;
            var toScreen = Matrix3x2.CreateScale(canvas.ScaleFactor);
            var rect = canvas.GetComponent<RectTransform>();
            if (rect is not null)
            {
                result.Add(new UiPlacement(rect, Vector2.Zero, size, toScreen, 0));
            }

            foreach (var child in canvas.Transform.Children)
            {
                Place(child, Vector2.Zero, size, toScreen, 1, null, result);
            }
        }

        return result;
    }

    /// <summary>Where one element is placed now, or null when it is not shown.</summary>
    public static UiPlacement? PlacementOf(World world, RectTransform rect)
    {
        foreach (var placement in Compute(world))
        {
            if (placement.Rect == rect)
            {
                return placement;
            }
        }

        return null;
    }

    /// <summary>The element's size in its own units, as the layout gives it, without placing the whole world.</summary>
    public static Vector2 SizeOf(RectTransform rect)
    {
        var parent = rect.Transform.Parent;
        Vector2 parentSize;
        if (parent is null)
        {
            return rect.SizeDelta;
        }

        if (parent.GameObject.GetComponent<Canvas>() is { } canvas)
        {
            parentSize = canvas.Size;
        }
        else if (parent.GameObject.GetComponent<RectTransform>() is { } parentRect)
        {
            parentSize = SizeOf(parentRect);
        }
        else
        {
            return rect.SizeDelta;
        }

        return (rect.AnchorMax - rect.AnchorMin) * parentSize + rect.SizeDelta;
    }

    private static void Place(Transform t, Vector2 parentMin, Vector2 parentSize, Matrix3x2 parentToScreen, int depth, ScreenRect? clip, List<UiPlacement> result)
    {
        var g = t.GameObject;
        if (!g.ActiveSelf || g.GetComponent<Canvas>() is not null)
        {
            return;
        }

        var rect = g.GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }

        var anchorMinPoint = parentMin + rect.AnchorMin * parentSize;
        var anchorMaxPoint = parentMin + rect.AnchorMax * parentSize;
        var size = anchorMaxPoint - anchorMinPoint + rect.SizeDelta;
        var pivotPoint = Vector2.Lerp(anchorMinPoint, anchorMaxPoint, rect.Pivot) + rect.AnchoredPosition;
        var localMin = -rect.Pivot * size;

        // Scale and rotation of the object act in the screen plane about the pivot.
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        var linear = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, 0, 0);
        var toScreen = linear * Matrix3x2.CreateTranslation(pivotPoint) * parentToScreen;
        var placement = new UiPlacement(rect, localMin, size, toScreen, depth, clip);
        result.Add(placement);

        // A mask cuts its descendants to its own box, within any mask above it.
        var childClip = clip;
        if (g.GetComponent<RectMask>() is { Enabled: true })
        {
            var own = placement.Bounds();
            childClip = clip is { } outer ? outer.Intersect(own) : own;
        }

        foreach (var child in t.Children)
        {
            Place(child, localMin, size, toScreen, depth + 1, childClip, result);
        }
    }
}
