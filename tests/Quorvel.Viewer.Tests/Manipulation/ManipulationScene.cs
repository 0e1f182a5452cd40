using System.Numerics;
using Quorvel.Engine.Scene;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Viewer.Tests.Manipulation;

/// <summary>The real main scene with its start model placed, the object panel shown and the collider found.</summary>
public sealed class ManipulationScene : IDisposable
{
    public ManipulationScene(bool device = false, bool mirror = false, bool faceTracking = true, int width = 1280, int height = 800)
    {
        Harness = new SceneHarness(new ViewerConfig(device, mirror, faceTracking), width, height);
        Harness.StepUntil(() => State.centered && Panel.GameObject.ActiveSelf && State.objectCollider is not null, 10);
    }

    public SceneHarness Harness { get; }

    public MainScene Scene => Harness.Scene;

    public ObjectState State => Scene.ObjectState;

    public InterfaceObject Panel => Scene.Hub.interfaceObjects[Panels.Object].GetComponent<InterfaceObject>()!;

    public Transform Spawn => Scene.SpawnPoint.Transform;

    public ScriptedInput Input => Harness.Input;

    /// <summary>The middle of the window, where the touch tests put their fingers.</summary>
    public Vector2 Centre => new(Harness.World.Screen.Width / 2f, Harness.World.Screen.Height / 2f);

    public void Step(int frames = 1) => Harness.Step(frames);

    /// <summary>Signed turn about the world's up axis from <paramref name="before"/> to the spawn point's rotation now, in degrees.</summary>
    public float YawSince(Quaternion before)
    {
        var d = Spawn.Rotation * Quaternion.Inverse(before);
        return 2f * MathF.Atan2(d.Y, d.W) * 180f / MathF.PI;
    }

    public void Dispose() => Harness.Dispose();
}
