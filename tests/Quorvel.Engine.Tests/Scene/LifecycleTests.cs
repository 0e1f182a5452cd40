using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Tests.Scene;

public class LifecycleTests
{
    private const float Dt = 1f / 60f;

    private static (World World, List<string> Journal) NewWorld() => (new World(new Diagnostics.Log { WriteToConsole = false }), new List<string>());

    public static TheoryData<string> CrossThreadTouches() => new() { "add a component", "switch an object", "step the world", "destroy a component" };

    [Theory]
    [MemberData(nameof(CrossThreadTouches))]
    public void SceneObjectsTouchedFromAnotherThreadFailInADebugBuild(string touch)
    {
        var (world, journal) = NewWorld();
        var g = world.CreateObject("g");
        var recorder = g.AddComponent(new Recorder { Journal = journal });
        Exception? error = null;
        var other = new Thread(() =>
        {
            try
            {
                switch (touch)
                {
                    case "add a component":
                        world.CreateObject("h").AddComponent(new Recorder { Journal = journal });
                        break;
                    case "switch an object":
                        g.SetActive(false);
                        break;
                    case "step the world":
                        world.Step(Dt);
                        break;
                    default:
                        world.Destroy(recorder);
                        break;
                }
            }
            catch (InvalidOperationException ex)
            {
                error = ex;
            }
        });
        other.Start();
        other.Join();

#if DEBUG
        Assert.Contains("scene objects belong to the thread that made the world", error?.Message);
#else
        Assert.Null(error);
#endif
    }

    [Fact]
    public void ActiveObjectRunsCreationEnableThenStartBeforeFirstUpdate()
    {
        var (world, journal) = NewWorld();
        var g = world.CreateObject("g");
        g.AddComponent(new Recorder { Journal = journal });
        Assert.Equal(["Awake", "OnEnable"], journal);
        world.Step(Dt);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], journal);
    }

    [Fact]
    public void ObjectCreatedInactiveWakesOnlyWhenActivated()
    {
        var (world, journal) = NewWorld();
        var g = world.CreateObject("g");
        g.SetActive(false);
        g.AddComponent(new Recorder { Journal = journal });
        world.Step(Dt);
        Assert.Empty(journal);

        g.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], journal);
        g.SetActive(false);
        g.SetActive(true);
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable"], journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReactivationDoesNotWakeTwice()
    {
        var (world, journal) = NewWorld();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent.Transform);
        child.AddComponent(new Recorder { Journal = journal, Label = "c." });
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        world.Step(Dt);
        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable"], journal);
    }

    [Fact]
    public void InactiveChildStaysAsleepWhenItsParentActivates()
    {
        var (world, journal) = NewWorld();
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        var child = world.CreateObject("child", parent.Transform);
        child.SetActive(false);
        child.AddComponent(new Recorder { Journal = journal });
        parent.SetActive(true);
        Assert.Empty(journal);
    }

    [Fact]
    public void DisabledComponentIsAwokenButNeitherEnabledNorUpdated()
    {
        var (world, journal) = NewWorld();
        var g = world.CreateObject("g");
        g.SetActive(false);
        var r = new Recorder { Journal = journal };
        r.Enabled = false;
        g.AddComponent(r);
        g.SetActive(true);
        world.Step(Dt);
        Assert.Equal(["Awake"], journal);
        r.Enabled = true;
        world.Step(Dt);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], journal.Where(j => j != "FixedUpdate"));
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrameWithDisableThenDestroy()
    {
        var (world, journal) = NewWorld();
        var g = world.CreateObject("g");
        g.AddComponent(new Recorder { Journal = journal });
        world.Step(Dt);
        journal.Clear();
        world.Destroy(g);
        Assert.False(g.IsDestroyed);
        world.Step(Dt);
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], journal.Where(j => j != "FixedUpdate"));
        Assert.True(g.IsDestroyed);
        Assert.Null(world.Find("g"));
    }

    [Fact]
    public void DestroyImmediateRemovesChildrenAtOnce()
    {
        var (world, journal) = NewWorld();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent.Transform);
        child.AddComponent(new Recorder { Journal = journal });
        world.DestroyImmediate(parent);
        Assert.True(child.IsDestroyed);
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], journal);
        Assert.DoesNotContain(parent, world.Roots);
    }

    [Fact]
    public void PerFrameCallsFollowExecutionOrderThenCreationOrder()
    {
        var (world, journal) = NewWorld();
        var g = world.CreateObject("g");
        g.AddComponent(new Recorder { Journal = journal, Label = "a." });
        g.AddComponent(new EarlyRecorder { Journal = journal, Label = "early." });
        g.AddComponent(new Recorder { Journal = journal, Label = "b." });
        world.Step(Dt);
        var updates = journal.Where(j => j.EndsWith(".Update", StringComparison.Ordinal)).ToList();
        Assert.Equal(["early.Update", "a.Update", "b.Update"], updates);
        var starts = journal.Where(j => j.EndsWith(".Start", StringComparison.Ordinal)).ToList();
        Assert.Equal(["early.Start", "a.Start", "b.Start"], starts);
    }

    [Fact]
    public void PhysicsStepsRunEveryFiftiethOfASecondBeforeUpdate()
    {
        var (world, journal) = NewWorld();
        world.CreateObject("g").AddComponent(new Recorder { Journal = journal });
        world.Step(0.05f);
        var frame = journal.SkipWhile(j => j != "Start").ToList();
        Assert.Equal(["Start", "FixedUpdate", "FixedUpdate", "Update", "LateUpdate"], frame);
        journal.Clear();
        world.Step(0.01f);
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate"], journal);
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedAndTheFrameGoesOn()
    {
        var (world, journal) = NewWorld();
        var g = world.CreateObject("bad");
        var thrower = g.AddComponent<Thrower>();
        g.AddComponent(new Recorder { Journal = journal });
        world.Step(Dt);
        world.Step(Dt);
        Assert.Equal(2, thrower.Updates);
        Assert.Equal(2, journal.Count(j => j == "Update"));
        Assert.Contains(world.Log.RecentLines(), l => l.Contains("Thrower.Update on 'bad'", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void FindByTagAndNameSeesOnlyActiveSceneObjects()
    {
        var (world, _) = NewWorld();
        var hub = world.CreateObject("Hub");
        hub.Tag = "InteractionManager";
        var hidden = world.CreateObject("Hidden");
        hidden.SetActive(false);
        var template = world.CreateTemplate("Template");
        Assert.Same(hub, world.FindWithTag("InteractionManager"));
        Assert.Null(world.Find("Hidden"));
        Assert.Same(hidden, world.FindIncludingInactive("Hidden"));
        Assert.Null(world.FindIncludingInactive("Template"));
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void InstantiateCopiesATemplateWithChildrenComponentsAndInnerReferences()
    {
        var (world, journal) = NewWorld();
        var template = world.CreateTemplate("Model");
        var part = world.CreateObject("Part", template.Transform);
        part.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var linker = template.AddComponent<Linker>();
        linker.Target = part;
        part.AddComponent(new Recorder { Journal = journal });
        Assert.Empty(journal);

        var copy = world.Instantiate(template);
        var copiedPart = copy.Transform.GetChild(0).GameObject;
        Assert.NotSame(part, copiedPart);
        Assert.Same(copiedPart, copy.GetComponent<Linker>()!.Target);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copiedPart.Transform.LocalPosition);
        Assert.Equal(["Awake", "OnEnable"], journal);
        Assert.Contains(copy, world.Roots);
    }

    private sealed class Linker : Components.Component
    {
        public GameObject? Target;
    }
}
