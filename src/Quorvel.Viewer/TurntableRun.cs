using Quorvel.Engine.Diagnostics;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Viewer;

/// <summary>
/// Records one turntable video from the command line: once the model is shown it opens the recording panel, sets
/// the turns, the speed and the size as a user would, presses start, and ends the run when the video is finished
/// (exit code 0) or has failed (1). Called on the main thread after each tick.
/// </summary>
public sealed class TurntableRun
{
    private readonly MainScene scene;
    private readonly TurntableSettings settings;
    private readonly Log log;
    private readonly Action quit;
    private bool waitingForLoad;
    private bool? loadPlaced;
    private int step;

    public TurntableRun(MainScene scene, TurntableSettings settings, bool fileToOpen, Log log, Action quit)
    {
        this.scene = scene;
        this.settings = settings;
        this.log = log;
        this.quit = quit;
        waitingForLoad = fileToOpen;
        scene.Loader.LoadEnded += placed => loadPlaced = placed;
    }

    public int ExitCode { get; private set; } = 1;

    private InterfaceRecording Panel => scene.Hub.interfaceObjects[Panels.Recording].GetComponent<InterfaceRecording>()!;

    public void TickEnded(bool meshesWaiting)
    {
        switch (step)
        {
            case 0 when ModelShown(meshesWaiting):
                scene.Hub.SelectInterfaceButton(Panels.Recording);
                step = 1;
                break;
            case 1:
                step = 2;
                if (!Start())
                {
                    log.Error("The turntable recording could not start.");
                    quit();
                }

                break;
            case 2 when Panel.StopResult is { } result:
                ExitCode = result == "failed" ? 1 : 0;
                quit();
                break;
        }
    }

    private bool ModelShown(bool meshesWaiting)
    {
        if (waitingForLoad)
        {
            if (loadPlaced is null)
            {
                return false;
            }

            if (loadPlaced == false)
            {
                log.Error("The model to record could not be loaded.");
                quit();
                return false;
            }

            waitingForLoad = false;
        }

        return !meshesWaiting && scene.ObjectState.centered;
    }

    /// <summary>Sets the panel up and presses start; false when no recorder came of it.</summary>
    private bool Start()
    {
        var panel = Panel;
        panel.rotationCountSlider.Value = settings.Turns;
        panel.rotationSpeedSlider.Value = settings.Speed;
        panel.OpenVideoQualitySelectPanel();
        panel.dropdown.Value = settings.SizeIndex;
        panel.CloseVideoQualitySelectPanel();
        log.Info($"Recording a turntable: {panel.numberOfRotation} turns at speed {(int)panel.rotationSpeed}, {panel.vWidth}x{panel.vHeight}");
        panel.StartRecording();
        return panel.recorder is not null;
    }
}
