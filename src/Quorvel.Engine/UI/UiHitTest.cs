/*
 * Lays out the whole world afresh on each call, then walks the placements from last to first,
 * because the layout lists later-drawn elements after those they cover; an element counts only
 * with an enabled raycast-target graphic.
 */
using System.Numerics;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.UI;

/// <summary>The UI elements under a screen position, topmost first.</summary>
public static class UiHitTest
{
    public static List<GameObject> RaycastAll(World world, Vector2 screen)
    {
        var hits = new List<GameObject>();
        var placements = UiLayout.Compute(world);
        for (var i = placements.Count - 1; i >= 0; i--)
        {
            var p = placements[i];
            var graphic = p.Rect.GetComponent<Graphic>();
            if (graphic is { RaycastTarget: true, IsActiveAndEnabled: true } && p.Contains(screen))
            {
                hits.Add(p.Rect.GameObject);
            }
        }

        return hits;
    }
}
