/*
 * Ties a transform and a list of components together and reports activation changes and added
 * components to the world's Lifecycle, which runs the hooks. Whether the object is active is
 * worked out on demand from its own flag and its ancestors, so nothing has to be pushed down to
 * descendants. SetActive and OnHierarchyChanged therefore hand over the earlier active state, and
 * Lifecycle compares it with the present one. Searches skip destroyed components and walk the
 * transform tree either down to children or up to parents.
 */
using Quorvel.Engine.Components;

namespace Quorvel.Engine.Scene;

/// <summary>A scene object: a name, a tag, an active flag, a transform and a list of components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal GameObject(World world, string name, bool isTemplate)
    {
        World = world;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>Templates live outside the scene: never updated, drawn or found; copies of them are.</summary>
    public bool IsTemplate { get; }

    public bool IsDestroyed { get; private set; }

    internal bool DestroyPending { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Recurses up the parents, and one false link makes the whole chain below it inactive: a child
    /// whose own flag is on under a switched-off parent yields false. A root has no parent, so the
    /// fallback true leaves its own flags to decide.
    /// </summary>
    public bool ActiveInHierarchy =>
        activeSelf && !IsDestroyed && !IsTemplate && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        // Must be read before the flag changes, because ActivationChanged reads the new state
        // itself and needs this one to tell whether anything really switched.
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        World.Lifecycle.ActivationChanged(this, wasActive);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.GameObject is not null)
        {
            throw new InvalidOperationException("A component belongs to one scene object.");
        }

        // Attaching and listing come before ComponentAdded, which on an active object runs Awake
        // and OnEnable before this method returns; those hooks can already use the object and find
        // the component on it.
        component.Attach(this, World.NextComponentSequence());
        components.Add(component);
        World.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Evaluated lazily over the live list, so adding or removing a component of this object inside
    /// the loop makes the enumeration throw; take a copy first if the loop body does that.
    /// </summary>
    public IEnumerable<T> GetComponents<T>()
        where T : class => components.Where(c => !c.IsDestroyed).OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    /// <summary>Components of this object and its descendants, depth first, parents before children.</summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Templates count as inactive: they are outside the scene.
        if (!includeInactive && !ActiveInHierarchy)
        {
            yield break;
        }

        foreach (var c in GetComponents<T>())
        {
            yield return c;
        }

        // The copy lets callers reparent or remove children while the lazy enumeration is still
        // under way.
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var c in child.GameObject.GetComponentsInChildren<T>(includeInactive))
            {
                yield return c;
            }
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var g in child.GameObject.SelfAndDescendants())
            {
                yield return g;
            }
        }
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>Adds a component copied from a template; the world calls its hooks once the whole copy exists.</summary>
    internal void AttachCopiedComponent(Component component) => components.Add(component);

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>
    /// The caller passes the active state from before the parent changed. Hooks triggered by the
    /// move run first, and only then is the object entered in or taken off the world's root list.
    /// </summary>
    internal void OnHierarchyChanged(bool wasActive)
    {
        if (!IsTemplate)
        {
            World.Lifecycle.ActivationChanged(this, wasActive);
            if (Transform.Parent is null)
            {
                World.AddRoot(this);
            }
            else
            {
                World.RemoveRoot(this);
            }
        }
    }
}
