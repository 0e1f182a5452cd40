using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Components;

/// <summary>
/// Behaviour attached to a scene object. The hooks run on the main thread in the order documented on
/// <see cref="World"/>; an exception in any of them is logged and the frame goes on.
/// </summary>
// Delayed calls and tween handlers are found by method name, and template copies remap their fields, so every
// component type keeps its methods and fields in a trimmed, natively compiled build.
[DynamicallyAccessedMembers(ComponentMembers)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes ComponentMembers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private bool enabled = true;

    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    public Log Log => World.Log;

    public InputSystem Input => World.Input;

    public FrameClock Time => World.Time;

    public long Sequence { get; private set; }

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnableCalled { get; set; }

    /// <summary>Whether the per-frame hooks run; switching it calls the enable or disable hook.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            GameObject?.World.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public string Name => GameObject.Name;

    internal void Attach(GameObject owner, long sequence)
    {
        GameObject = owner;
        Sequence = sequence;
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>The real mouse came over the scene box of this object or of a descendant.</summary>
    protected internal virtual void OnMouseEnter()
    {
    }

    /// <summary>The real mouse left that box (or the window).</summary>
    protected internal virtual void OnMouseExit()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Starts a frame-stepped routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the named parameterless method of this component after <paramref name="seconds"/> of frame time.</summary>
    public void Invoke(string methodName, float seconds) => World.Routines.Invoke(this, methodName, seconds);

    public void CancelInvoke(string methodName) => World.Routines.CancelInvoke(this, methodName);

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Copy for a template instance. The default copies every field; references into the template are remapped by
    /// the world after all copies exist.
    /// </summary>
    protected internal virtual Component CloneForInstance()
    {
        var copy = (Component)MemberwiseClone();
        copy.GameObject = null!;
        copy.Awoken = false;
        copy.Started = false;
        copy.EnableCalled = false;
        copy.IsDestroyed = false;
        return copy;
    }

    /// <summary>The method of this component's type with the name and no parameters, for calls made by name.</summary>
    internal MethodInfo? FindMethod(string methodName) =>
        GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
