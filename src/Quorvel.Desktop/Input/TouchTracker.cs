using System.Numerics;
using Quorvel.Engine.Input;

namespace Quorvel.Desktop.Input;

/// <summary>
/// Turns the touch points of each frame into touches with phases. Each device point keeps one finger id, the
/// smallest free one, so the first finger down is finger 0 however the device numbers its points.
/// </summary>
public sealed class TouchTracker
{
    private readonly Dictionary<int, (int Finger, Vector2 Position)> live = new();

    /// <summary>Touches of this frame, or null when no finger is down and none has just lifted.</summary>
    public List<Touch>? Update(IReadOnlyList<(int PointId, Vector2 Position)> points)
    {
        if (points.Count == 0 && live.Count == 0)
        {
            return null;
        }

        var touches = new List<Touch>();
        var seen = new HashSet<int>();
        foreach (var (id, position) in points)
        {
            if (!seen.Add(id))
            {
                continue;
            }

            if (live.TryGetValue(id, out var known))
            {
                var delta = position - known.Position;
                touches.Add(new Touch(known.Finger, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
                live[id] = (known.Finger, position);
            }
            else
            {
                var finger = FreeFinger();
                touches.Add(new Touch(finger, position, Vector2.Zero, TouchPhase.Began));
                live[id] = (finger, position);
            }
        }

        foreach (var id in live.Keys.Where(id => !seen.Contains(id)).ToArray())
        {
            touches.Add(new Touch(live[id].Finger, live[id].Position, Vector2.Zero, TouchPhase.Ended));
            live.Remove(id);
        }

        touches.Sort((a, b) => a.FingerId.CompareTo(b.FingerId));
        return touches;
    }

    private int FreeFinger()
    {
        var used = live.Values.Select(v => v.Finger).ToHashSet();
        var finger = 0;
        while (used.Contains(finger))
        {
            finger++;
        }

        return finger;
    }
}
