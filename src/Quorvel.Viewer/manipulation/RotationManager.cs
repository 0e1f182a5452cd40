using System.Collections;
using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Tweening;

namespace Quorvel.Viewer.Manipulation;

/// <summary>
/// Turns the model container one full turn at a time, as many turns as asked, and tells the recording panel when the
/// last one is done. It sits on the container, which is always active, so the panel's stop also runs here.
/// </summary>
public sealed class RotationManager : Component
{
    public GameObject target = null!;
    public InterfaceRecording interfaceRecording = null!;
    public int counter;
    public int currentCount;
    public int modelSpeed;

    /// <summary>Starts <paramref name="counts"/> turns (at least one) at <paramref name="speed"/> × 20 degrees per second.</summary>
    public void ModelRotate(int counts, int speed)
    {
        currentCount = 0;
        modelSpeed = speed * 20;
        counter = counts;
        Rotate();
    }

    public void StopRotation() => World.Tweens.StopAll();

    /// <summary>The panel's stop, run here so that hiding the panel cannot cut the finishing of a video short.</summary>
    public void RunStop() => StartRoutine(interfaceRecording.StopRecording());

    protected override void Start() => Rotate();

    private void Rotate()
    {
        currentCount += 1;
        World.Tweens.RotateBy(target, new RotateBy(new Vector3(0, 360, 0), modelSpeed)
        {
            Name = "SideWays",
            EaseType = EaseType.Linear,
            LoopType = LoopType.None,
            OnComplete = nameof(OnRotationComplete),
            OnCompleteTarget = target,

            // While recording, the turn follows the video's own clock: each recorded picture then shows the model one
            // frame's turn further than the one before, however slowly the window draws meanwhile.
            Clock = interfaceRecording is { isRecording: true, recordingClock: { } clock } ? () => clock.Seconds : null,
        });
    }

    private IEnumerator OnRotationComplete()
    {
        Log.Info("Tween Completed");
        if (currentCount < counter)
        {
            Rotate();
            yield break;
        }

        if (interfaceRecording.isRecording)
        {
            Log.Warning("call stop recording");
            yield return interfaceRecording.StopRecording();
            Log.Warning("path");
        }
        else
        {
            interfaceRecording.OpenSettings();
        }
    }
}
