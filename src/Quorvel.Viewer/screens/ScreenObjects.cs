using Quorvel.Engine.Scene;

namespace Quorvel.Viewer.Screens;

/// <summary>What a covering screen hides while it is up and shows again when it closes.</summary>
public static class ScreenObjects
{
    public static void SetAll(IEnumerable<GameObject> objects, bool active)
    {
        foreach (var g in objects)
        {
            // A listed object may have been removed since the list was made (the head-tracking button is).
            if (g is { IsDestroyed: false })
            {
                g.SetActive(active);
            }
        }
    }
}
