using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using Quorvel.Engine.Components;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Tweening;

namespace Quorvel.Engine.Scene;

/// <summary>
/// The running scene. One frame: poll input, posted main-thread work, zero or more physics steps of <see cref="FrameClock.FixedDeltaTime"/>
/// (fixed hooks, then trigger enter/stay/exit), the mouse's enter and exit of scene boxes, first-frame hooks, per-frame hooks, routines and delayed calls,
/// tweens, after-update hooks, deferred destruction. Rendering follows, outside the world. Per-frame hooks run by the
/// class's <see cref="ExecutionOrderAttribute"/>, then in creation order. Everything here runs on the main thread.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> roots = new();
    private readonly List<GameObject> pendingDestroy = new();
    private long sequence;
    private float physicsAccumulator;

    public World(Log? log = null)
    {
        Log = log ?? new Log();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        MouseOver = new MouseOver(this);
    }

    public Log Log { get; }

    public FrameClock Time { get; } = new();

    public InputSystem Input { get; } = new();

    public ScreenInfo Screen { get; } = new();

    /// <summary>The title, full screen and quit the app asks of its window.</summary>
    public WindowRequests Window { get; } = new();

    public PhysicsWorld Physics { get; }

    /// <summary>The scene box under the real mouse, found once per frame before the per-frame hooks.</summary>
    public MouseOver MouseOver { get; }

    /// <summary>The mouse cursor's look, which the window shows.</summary>
    public SystemCursor Cursor { get; } = new();

    public RoutineRunner Routines { get; }

    /// <summary>Running tweens, stepped by the scaled frame time right after the routines.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>Views of cameras wanted as pixels (a video being recorded), served after each drawn frame.</summary>
    public List<ICameraCapture> CameraCaptures { get; } = new();

    /// <summary>Work posted by background threads, run at the start of each frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Background work the scene waits for; the frame loop does not sleep long while any is under way.</summary>
    public BackgroundWork Background { get; } = new();

    internal Lifecycle Lifecycle { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>The tag that makes a camera the one the scene is drawn with.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>The enabled camera tagged <see cref="MainCameraTag"/> on an active object, else none.</summary>
    public Camera? MainCamera =>
        FindObjectsOfType<Camera>().FirstOrDefault(c => c.GameObject.Tag == MainCameraTag && c.IsActiveAndEnabled);

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool FrameInProgress { get; private set; }

    internal long NextComponentSequence() => ++sequence;

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var g = new GameObject(this, name, isTemplate: false);
        if (parent is null)
        {
            roots.Add(g);
        }
        else
        {
            g.Transform.SetParent(parent, worldPositionStays: false);
        }

        return g;
    }

    /// <summary>A scene template: kept out of the scene until copied with <see cref="Instantiate"/>.</summary>
    public GameObject CreateTemplate(string name) => new(this, name, isTemplate: true);

    /// <summary>Copies an object (a template or a scene object) with its children and components into the scene.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null) => Instantiate(original, parent, null);

    /// <summary>Copies an object into the scene as a root at a world position and rotation, placed before its hooks run.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        Instantiate(original, null, copy =>
        {
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        });

    private GameObject Instantiate(GameObject original, Transform? parent, Action<GameObject>? place)
    {
        var map = new Dictionary<object, object>();
        var copy = CopyTree(original, parent, map);
        place?.Invoke(copy);
        foreach (var (_, clone) in map)
        {
            if (clone is Component c)
            {
                RemapReferences(c, map);
            }
        }

        // Hooks run only after the whole copy exists, like a load of the object from its template.
        var components = copy.SelfAndDescendants().SelectMany(g => g.Components).ToArray();
        foreach (var c in components)
        {
            Lifecycle.ComponentAdded(c);
        }

        return copy;
    }

    /// <summary>Removes the object at the end of the frame.</summary>
    public void Destroy(GameObject g)
    {
        if (!g.IsDestroyed && !g.DestroyPending)
        {
            g.DestroyPending = true;
            pendingDestroy.Add(g);
        }
    }

    public void Destroy(Component c) => Lifecycle.Destroy(c);

    /// <summary>Removes the object at once: disable hooks, then destruction hooks, children included.</summary>
    public void DestroyImmediate(GameObject g)
    {
        if (g.IsDestroyed)
        {
            return;
        }

        if (g.ActiveInHierarchy)
        {
            g.SetActive(false);
        }

        foreach (var obj in g.SelfAndDescendants().ToArray())
        {
            foreach (var c in obj.Components.ToArray())
            {
                Lifecycle.Destroy(c);
            }

            obj.MarkDestroyed();
            Routines.StopAllOn(obj);
        }

        g.Transform.DetachForDestroy();
        roots.Remove(g);
    }

    public GameObject? FindWithTag(string tag) => AllSceneObjects().FirstOrDefault(g => g.Tag == tag && g.ActiveInHierarchy);

    public IEnumerable<GameObject> FindAllWithTag(string tag) => AllSceneObjects().Where(g => g.Tag == tag && g.ActiveInHierarchy);

    /// <summary>Finds an active object by name anywhere in the scene.</summary>
    public GameObject? Find(string name) => AllSceneObjects().FirstOrDefault(g => g.Name == name && g.ActiveInHierarchy);

    /// <summary>Finds an object by name, inactive ones included.</summary>
    public GameObject? FindIncludingInactive(string name) => AllSceneObjects().FirstOrDefault(g => g.Name == name);

    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class =>
        AllSceneObjects().Where(g => includeInactive || g.ActiveInHierarchy).SelectMany(g => g.GetComponents<T>());

    public IEnumerable<GameObject> AllSceneObjects() => roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    /// <summary>
    /// How long after the last step the world may wait for its next one when nothing happens outside it: the time
    /// to the first routine's resumption or the soonest wake-up a component asked for, the poll interval while a
    /// tween runs or something is held; null when nothing is due.
    /// </summary>
    public TimeSpan? DueIn()
    {
        if (Tweens.Count > 0 || Input.AnythingHeld)
        {
            return FrameClock.PollInterval;
        }

        double? soonest = Routines.SecondsToNextResume();
        if (Time.WakeRequest is { } asked)
        {
            soonest = soonest is { } s ? Math.Min(s, asked) : asked;
        }

        return soonest is { } seconds ? TimeSpan.FromSeconds(Math.Max(0, seconds)) : null;
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds with the given raw input.</summary>
    public void Step(float deltaTime, InputFrame? input = null)
    {
        FrameInProgress = true;
        Time.UnscaledDeltaTime = deltaTime;
        Time.DeltaTime = deltaTime * Time.TimeScale;
        Time.Time += Time.DeltaTime;
        Time.RealTime += deltaTime;
        Time.WakeRequest = null;
        Input.BeginFrame(input ?? new InputFrame(), deltaTime, Screen);
        MainThread.Drain(this);

        Lifecycle.RunPendingStarts();
        RunPhysics();
        MouseOver.Update();
        Lifecycle.RunPendingStarts();
        foreach (var c in Lifecycle.Ordered)
        {
            if (c.IsActiveAndEnabled && c.Started)
            {
                Guard(c, nameof(Component.Update), c.Update);
            }
        }

        Routines.ResumeAll();
        Tweens.StepAll(Time.DeltaTime);
        foreach (var c in Lifecycle.Ordered)
        {
            if (c.IsActiveAndEnabled && c.Started)
            {
                Guard(c, nameof(Component.LateUpdate), c.LateUpdate);
            }
        }

        FlushDestroyed();
        Time.FrameCount++;
        FrameInProgress = false;
    }

    internal void Guard(Component c, string hook, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Log.Error($"Exception in {c.GetType().Name}.{hook} on '{c.GameObject?.Name}': {ex}");
        }
    }

    internal void AddRoot(GameObject g)
    {
        if (!roots.Contains(g) && !g.IsDestroyed)
        {
            roots.Add(g);
        }
    }

    internal void RemoveRoot(GameObject g) => roots.Remove(g);

    internal void SetRootIndex(GameObject g, int index)
    {
        if (roots.Remove(g))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), g);
        }
    }

    private void RunPhysics()
    {
        var step = Time.FixedDeltaTime;
        physicsAccumulator += Time.DeltaTime;

        // Never spend more than a quarter second of steps on one long frame.
        physicsAccumulator = MathF.Min(physicsAccumulator, 0.25f);
        var frameDelta = Time.DeltaTime;
        while (physicsAccumulator >= step - 1e-6f)
        {
            physicsAccumulator -= step;
            Time.DeltaTime = step;
            Time.InFixedStep = true;
            foreach (var c in Lifecycle.Ordered)
            {
                if (c.IsActiveAndEnabled && c.Started)
                {
                    Guard(c, nameof(Component.FixedUpdate), c.FixedUpdate);
                }
            }

            Physics.Step(step);
            Time.InFixedStep = false;
        }

        Time.DeltaTime = frameDelta;
    }

    private void FlushDestroyed()
    {
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var g in batch)
            {
                DestroyImmediate(g);
            }
        }
    }

    private GameObject CopyTree(GameObject original, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new GameObject(this, original.Name, isTemplate: false) { Tag = original.Tag };
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }

        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        if (parent is null)
        {
            roots.Add(copy);
        }
        else
        {
            // The copy has no components yet, so parenting calls no hooks.
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }

        foreach (var c in original.Components)
        {
            var clone = c.CloneForInstance();
            clone.Attach(copy, NextComponentSequence());
            copy.AttachCopiedComponent(clone);
            map[c] = clone;
        }

        foreach (var child in original.Transform.Children)
        {
            CopyTree(child.GameObject, copy.Transform, map);
        }

        return copy;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every type between the clone's and Component is a component type, and Component's annotation keeps the fields of all of them.")]
    private static void RemapReferences(Component clone, Dictionary<object, object> map)
    {
        for (var type = clone.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = field.GetValue(clone);
                if (value is null)
                {
                    continue;
                }

                if (map.TryGetValue(value, out var mapped))
                {
                    field.SetValue(clone, mapped);
                }
                else if (value is Array array && !field.FieldType.GetElementType()!.IsValueType)
                {
                    var copy = (Array)array.Clone();
                    for (var i = 0; i < copy.Length; i++)
                    {
                        var item = copy.GetValue(i);
                        if (item is not null && map.TryGetValue(item, out var m))
                        {
                            copy.SetValue(m, i);
                        }
                    }

                    field.SetValue(clone, copy);
                }
            }
        }
    }
}
