using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Physics;

/// <summary>
/// Trigger overlaps between box colliders, tested by their world bounds once per physics step. The enter, stay
/// and exit hooks go to the components of each collider's object and of its ancestors, as if every object
/// carried a body attached to its parents. 2D bodies move before the overlaps are tested.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World world;
    private HashSet<(Collider, Collider)> overlapping = new();

    internal PhysicsWorld(World world) => this.world = world;

    internal void Step(float step)
    {
        foreach (var body in world.FindObjectsOfType<Rigidbody2D>().Where(b => b.IsActiveAndEnabled).ToArray())
        {
            body.Integrate(step);
        }

        var colliders = world.FindObjectsOfType<Collider>().Where(c => c.IsActiveAndEnabled).ToArray();
        var now = new HashSet<(Collider, Collider)>();
        for (var i = 0; i < colliders.Length; i++)
        {
            var a = colliders[i];
            var boundsA = a.Bounds;
            for (var j = i + 1; j < colliders.Length; j++)
            {
                var b = colliders[j];
                if ((!a.IsTrigger && !b.IsTrigger) || a.IsPlanar != b.IsPlanar || SameBody(a, b) || !boundsA.Intersects(b.Bounds))
                {
                    continue;
                }

                now.Add(Ordered(a, b));
            }
        }

        foreach (var pair in now)
        {
            var entered = !overlapping.Contains(pair);
            Send(pair.Item1, pair.Item2, entered);
            Send(pair.Item2, pair.Item1, entered);
        }

        foreach (var pair in overlapping.Where(p => !now.Contains(p)))
        {
            SendExit(pair.Item1, pair.Item2);
            SendExit(pair.Item2, pair.Item1);
        }

        overlapping = now;
    }

    private static (Collider, Collider) Ordered(Collider a, Collider b) => a.Sequence < b.Sequence ? (a, b) : (b, a);

    // Colliders of one hierarchy never trigger each other (a model's parts, the walls' parent).
    private static bool SameBody(Collider a, Collider b)
    {
        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (t == b.Transform)
            {
                return true;
            }
        }

        for (var t = b.Transform; t is not null; t = t.Parent)
        {
            if (t == a.Transform)
            {
                return true;
            }
        }

        return false;
    }

    private void Send(Collider self, Collider other, bool entered)
    {
        foreach (var c in Receivers(self))
        {
            if (entered)
            {
                world.Guard(c, "OnTriggerEnter", () => c.OnTriggerEnter(other));
            }

            world.Guard(c, "OnTriggerStay", () => c.OnTriggerStay(other));
        }
    }

    private void SendExit(Collider self, Collider other)
    {
        if (self.IsDestroyed)
        {
            return;
        }

        foreach (var c in Receivers(self))
        {
            world.Guard(c, "OnTriggerExit", () => c.OnTriggerExit(other));
        }
    }

    private static IEnumerable<Components.Component> Receivers(Collider self)
    {
        for (var t = self.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components.ToArray())
            {
                if (c.IsActiveAndEnabled)
                {
                    yield return c;
                }
            }
        }
    }
}
