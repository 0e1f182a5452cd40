/*
 * Checks what happens when an object switches itself off inside its own OnEnable, while its
 * activation is still under way. SwitchesItselfOff does this and writes its hooks to a journal
 * shared with labelled Recorder components on siblings and children. The rest of the activation
 * must then be dropped, so no labelled entry may appear.
 */
using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Tests.Scene;

public class SelfSwitchOffTests
{
    private const float Dt = 1f / 64f;

    [Fact]
    public void ObjectSwitchedOffInItsOwnEnableHookIsDisabledOnceAtOnceAndStaysOff()
    {
        var world = new World(new Diagnostics.Log { WriteToConsole = false });
        var journal = new List<string>();
        var g = world.CreateObject("screen");
        // Switched off before anything is added, so the single SetActive(true) below sets off the
        // whole chain.
        g.SetActive(false);
        // This component is added first and so is enabled first. The sibling and the child come
        // later in the activation and must notice that the object is already off.
        g.AddComponent(new SwitchesItselfOff { Journal = journal });
        var sibling = g.AddComponent(new Recorder { Journal = journal, Label = "sibling." });
        var child = world.CreateObject("child", g.Transform);
        child.AddComponent(new Recorder { Journal = journal, Label = "child." });

        g.SetActive(true);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], journal);
        Assert.False(g.ActiveSelf);

        // The steps show that no Start or Update was left queued by the broken-off activation.
        world.Step(Dt);
        world.Step(Dt);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], journal);
        Assert.False(sibling.IsActiveAndEnabled);
    }

    [Fact]
    public void ChildSwitchedOffInItsEnableHookWhenItsParentActivatesLeavesItsOwnChildrenAsleep()
    {
        var world = new World(new Diagnostics.Log { WriteToConsole = false });
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        // Here the activation comes from the parent. The screen's own switch is on, so it wakes
        // with the parent and then turns only itself off.
        var screen = world.CreateObject("screen", parent.Transform);
        screen.AddComponent(new SwitchesItselfOff { Journal = journal });
        var inner = world.CreateObject("inner", screen.Transform);
        inner.AddComponent(new Recorder { Journal = journal, Label = "inner." });

        parent.SetActive(true);
        world.Step(Dt);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], journal);
        // The parent's activation goes through even though its child opted out.
        Assert.True(parent.ActiveInHierarchy);
        Assert.False(screen.ActiveSelf);
    }

    private sealed class SwitchesItselfOff : Component
    {
        public List<string> Journal { get; set; } = new();

        protected override void Awake() => Journal.Add("Awake");

        protected override void OnEnable()
        {
            Journal.Add("OnEnable");
            // This re-enters SetActive from within the activation, so OnDisable is noted before
            // the outer call returns.
            GameObject.SetActive(false);
        }

        protected override void Start() => Journal.Add("Start");

        protected override void Update() => Journal.Add("Update");

        protected override void OnDisable() => Journal.Add("OnDisable");
    }
}
