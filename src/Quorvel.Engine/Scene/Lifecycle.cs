using System.Diagnostics;
using Quorvel.Engine.Components;

namespace Quorvel.Engine.Scene;

/// <summary>
/// Calls the creation, enable, first-frame, disable and destruction hooks at the right moments and keeps the
/// ordered list of live components for the per-frame calls. Every hook runs on the thread that made the world (the
/// main thread); a debug build checks it at each dispatch, so work from another thread that touches scene objects
/// fails where it happens instead of racing the frame.
/// </summary>
public sealed class Lifecycle
{
    private readonly World world;
    private readonly List<Component> all = new();
    private readonly List<Component> pendingStart = new();
    private Component[] ordered = [];
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private bool dirty;

    internal Lifecycle(World world) => this.world = world;

    /// <summary>Throws, in a debug build, when called on another thread than the world's.</summary>
    [Conditional("DEBUG")]
    internal void CheckThread(string what)
    {
        if (Environment.CurrentManagedThreadId != mainThread)
        {
            throw new InvalidOperationException(
                $"{what} on thread {Environment.CurrentManagedThreadId}: scene objects belong to the thread that made the world ({mainThread}); post the work to World.MainThread.");
        }
    }

    internal IReadOnlyList<Component> Ordered
    {
        get
        {
            if (dirty)
            {
                all.RemoveAll(c => c.IsDestroyed);
                // Lower order values come first and equal ones follow their sequence number:
                // orders -5, 0, 0 with sequences 9, 3, 7 give 9, 3, 7. A new array is built each
                // time, so a loop over an earlier one is not disturbed, though it may still meet
                // components destroyed since.
                ordered = all.OrderBy(OrderOf).ThenBy(c => c.Sequence).ToArray();
                dirty = false;
            }

            return ordered;
        }
    }

    internal static int OrderOf(Component c) =>
        (Attribute.GetCustomAttribute(c.GetType(), typeof(ExecutionOrderAttribute)) as ExecutionOrderAttribute)?.Order ?? 0;

    internal void ComponentAdded(Component c)
    {
        CheckThread("ComponentAdded");
        all.Add(c);
        dirty = true;
        if (c.GameObject.ActiveInHierarchy)
        {
            Wake(c);
        }
    }

    internal void EnabledChanged(Component c)
    {
        CheckThread("EnabledChanged");
        if (!c.Awoken || !c.GameObject.ActiveInHierarchy || c.IsDestroyed)
        {
            return;
        }

        if (c.Enabled)
        {
            Enable(c);
        }
        else if (c.EnableCalled)
        {
            c.EnableCalled = false;
            world.Guard(c, nameof(Component.OnDisable), c.OnDisable);
        }
    }

    internal void ActivationChanged(GameObject root, bool wasActive)
    {
        CheckThread("ActivationChanged");
        var nowActive = root.ActiveInHierarchy;
        if (wasActive == nowActive)
        {
            return;
        }

        if (nowActive)
        {
            WakeSubtree(root);
            return;
        }

        foreach (var g in ActiveSubtree(root))
        {
            foreach (var c in g.Components.ToArray())
            {
                if (c.EnableCalled)
                {
                    c.EnableCalled = false;
                    world.Guard(c, nameof(Component.OnDisable), c.OnDisable);
                }
            }

            world.Routines.StopAllOn(g);
        }
    }

    internal void RunPendingStarts()
    {
        CheckThread("RunPendingStarts");
        while (pendingStart.Count > 0)
        {
            var batch = pendingStart.Where(c => c.IsActiveAndEnabled).OrderBy(OrderOf).ThenBy(c => c.Sequence).ToArray();
            if (batch.Length == 0)
            {
                return;
            }

            foreach (var c in batch)
            {
                pendingStart.Remove(c);
                if (!c.Started && c.IsActiveAndEnabled)
                {
                    c.Started = true;
                    world.Guard(c, nameof(Component.Start), c.Start);
                }
            }
        }
    }

    internal void Destroy(Component c)
    {
        CheckThread("Destroy");
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.EnableCalled)
        {
            c.EnableCalled = false;
            world.Guard(c, nameof(Component.OnDisable), c.OnDisable);
        }

        if (c.Awoken)
        {
            world.Guard(c, nameof(Component.OnDestroy), c.OnDestroy);
        }

        c.IsDestroyed = true;
        world.Routines.StopAll(c);
        pendingStart.Remove(c);
        c.GameObject.RemoveComponent(c);
        dirty = true;
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            world.Guard(c, nameof(Component.Awake), c.Awake);
        }

        // Awake may have disabled or destroyed the component or switched off its object, so
        // everything is tested again. If Awake itself caused the enable, EnableCalled makes this
        // second one do nothing.
        if (c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
        {
            Enable(c);
        }
    }

    private void Enable(Component c)
    {
        if (c.EnableCalled)
        {
            return;
        }

        c.EnableCalled = true;
        world.Guard(c, nameof(Component.OnEnable), c.OnEnable);
        // Start runs once in a component's life, so enabling again later queues nothing; the
        // Contains test covers a component switched off and on before its Start ran.
        if (!c.Started && !pendingStart.Contains(c))
        {
            pendingStart.Add(c);
        }
    }

    /// <summary>
    /// Wakes an object's components, then its active children's. A hook that switches the object (or an ancestor)
    /// off again ends the waking there: its other components and its children stay asleep until the next activation.
    /// </summary>
    private void WakeSubtree(GameObject g)
    {
        foreach (var c in g.Components.ToArray())
        {
            if (!g.ActiveInHierarchy)
            {
                return;
            }

            Wake(c);
        }

        foreach (var child in g.Transform.Children.ToArray())
        {
            if (!g.ActiveInHierarchy)
            {
                return;
            }

            if (child.GameObject.ActiveSelf)
            {
                WakeSubtree(child.GameObject);
            }
        }
    }

    /// <summary>The object and its descendants whose own flags are on, parents first.</summary>
    private static IEnumerable<GameObject> ActiveSubtree(GameObject root)
    {
        // The root is returned without testing its flag, since it may be the very object just
        // switched off. Descendants with their own flag off were inactive already and are left out
        // with all below them.
        yield return root;
        foreach (var child in root.Transform.Children.ToArray())
        {
            if (child.GameObject.ActiveSelf)
            {
                foreach (var g in ActiveSubtree(child.GameObject))
                {
                    yield return g;
                }
            }
        }
    }
}
