using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Tests.Platform;

namespace Quorvel.Viewer.Tests.Manipulation;

/// <summary>The real main scene, its start model placed, the recording panel shown, on a recorder double.</summary>
public sealed class RecordingScene : IDisposable
{
    public RecordingScene()
    {
        Harness = new SceneHarness(services: (world, data) => ViewerApp.ComposeServices(world, data, new ViewerOptions { StorageRoot = Path.GetTempPath() }) with { Recording = Recording });

        // A recorder that keeps up with the frames: its clock runs with the frame time.
        Recording.ClockSeconds = () => Harness.World.Time.Time;
        Harness.StepUntil(() => Harness.Scene.ObjectState.centered, 10);
        Harness.Scene.Hub.SelectInterfaceButton(Panels.Recording);
        Harness.Step();
    }

    public FakeVideoRecording Recording { get; } = new();

    public SceneHarness Harness { get; }

    public InterfaceRecording Panel => Harness.Scene.Hub.interfaceObjects[Panels.Recording].GetComponent<InterfaceRecording>()!;

    public RotationManager Turns => Harness.Scene.SpawnPoint.GetComponent<RotationManager>()!;

    public IReadOnlyList<string> Lines => Harness.Log.RecentLines();

    public bool Clickable(GameObject button) => button.GetComponent<Button>()!.Interactable;

    /// <summary>Steps <paramref name="seconds"/> of frame time.</summary>
    public void Run(float seconds) => Harness.Step((int)MathF.Round(seconds / SceneHarness.FrameTime));

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> of frame time.</summary>
    public void RunUntil(Func<bool> condition, float seconds) => Harness.StepUntil(condition, (int)(seconds / SceneHarness.FrameTime));

    public void Dispose() => Harness.Dispose();
}
