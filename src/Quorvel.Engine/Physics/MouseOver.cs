using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Physics;

/// <summary>
/// Which scene box is under the real mouse: the nearest box collider that the main camera's ray through the
/// mouse meets. When it changes, the components of the old box's object and its ancestors get their mouse-exit
/// hook, then those of the new one their mouse-enter hook; a mouse outside the window is over nothing.
/// </summary>
public sealed class MouseOver
{
    private readonly World world;

    internal MouseOver(World world) => this.world = world;

    /// <summary>The collider under the mouse since the last frame, if any.</summary>
    public Collider? Hovered { get; private set; }

    internal void Update()
    {
        var now = Find();
        if (now == Hovered)
        {
            return;
        }

        if (Hovered is { IsDestroyed: false } old)
        {
            Send(old, c => c.OnMouseExit(), nameof(Component.OnMouseExit));
        }

        Hovered = now;
        if (now is not null)
        {
            Send(now, c => c.OnMouseEnter(), nameof(Component.OnMouseEnter));
        }
    }

    private Collider? Find()
    {
        if (!world.Input.MouseInWindow || world.MainCamera is not { } camera || world.Screen.Width <= 0 || world.Screen.Height <= 0)
        {
            return null;
        }

        var mouse = world.Input.MousePosition;
        var origin = camera.ScreenToWorldPoint(new Vector3(mouse, camera.NearClipPlane));
        var direction = camera.ScreenToWorldPoint(new Vector3(mouse, camera.FarClipPlane)) - origin;
        Collider? nearest = null;
        var nearestDistance = float.PositiveInfinity;
        foreach (var collider in world.FindObjectsOfType<BoxCollider>())
        {
            if (collider.IsActiveAndEnabled && Entry(collider.Bounds, origin, direction) is { } t && t < nearestDistance)
            {
                nearest = collider;
                nearestDistance = t;
            }
        }

        return nearest;
    }

    /// <summary>Where along the segment (0 to 1) it enters the box, by the slab test; null when it misses.</summary>
    private static float? Entry(Maths.Bounds box, Vector3 origin, Vector3 direction)
    {
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var min = box.Min[axis];
            var max = box.Max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min || o > max)
                {
                    return null;
                }

                continue;
            }

            var t1 = (min - o) / d;
            var t2 = (max - o) / d;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            leave = MathF.Min(leave, MathF.Max(t1, t2));
            if (enter > leave)
            {
                return null;
            }
        }

        return enter;
    }

    private void Send(Collider collider, Action<Component> hook, string name)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components.ToArray())
            {
                if (c.IsActiveAndEnabled)
                {
                    world.Guard(c, name, () => hook(c));
                }
            }
        }
    }
}
