/*
 * Runs the turntable capture panel as a cycle of tuning, preview, capture and saving.
 * StartRecording reuses PreviewAnimation to schedule the turn, then creates a clock, a recorder
 * and the inputs that feed it. The recorder field marks a running capture: Update polls it for
 * failure and shows the elapsed time until StopRecording or AbandonCapture clears it.
 * StopRecording must be stepped as a routine, because it waits for the file between steps and only
 * then sets StopResult. Stopping, abandoning and showing the panel all come back through
 * OpenSettings, which also halts the model.
 */
using System.Collections;
using System.Globalization;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Screens;

namespace Quorvel.Viewer.Manipulation;

/// <summary>
/// The recording panel: tune the number of turns and their speed and the video size, preview the turntable, and
/// capture it to an MP4 file through the platform's recorder.
/// </summary>
public sealed class InterfaceRecording : Component
{
    public const string CouldNotSaveText = "The video could not be saved: ";

    /// <summary>
    /// The chooser's index selects directly into this table, so its entries must keep the order
    /// that SizeLabels gives.
    /// </summary>
    private static readonly (int Width, int Height)[] VideoSizes =
    [
        (640, 400), (800, 496), (1024, 632), (1280, 794), (1600, 992), (1920, 1190), (2560, 1586), (2560, 1586),
    ];

    /// <summary>The chooser's entries, one per video size, as "640 × 400".</summary>
    public static IEnumerable<string> SizeLabels(CultureInfo culture) =>
        VideoSizes.Select(s => s.Width.ToString(culture) + " × " + s.Height.ToString(culture));

    /// <summary>
    /// When false, the recorder gets a sample rate and channel count of 0 and no audio input is
    /// made.
    /// </summary>
    public bool recordMicrophone = true;
    public SoundSource microphoneSource = null!;
    public GameObject btn_start = null!;
    public GameObject btn_stop = null!;
    public GameObject disableAll = null!;
    public GameObject disableAll2 = null!;
    /// <summary>
    /// Non-null from a successful start until the stop or abandonment; Update does nothing while it
    /// is null.
    /// </summary>
    public IVideoRecorder? recorder;
    public IDisposable? cameraInput;
    public IDisposable? audioInput;
    public IRecordingClock? recordingClock;
    public Slider rotationSpeedSlider = null!;
    public Slider rotationCountSlider = null!;
    public Text rotationSpeedSliderText = null!;
    public Text rotationCountSliderText = null!;
    public int numberOfRotation = 1;
    public float rotationSpeed = 1;
    public GameObject modelContainer = null!;
    public GameObject btn_Setting = null!;
    public GameObject btn_Preview = null!;
    public GameObject title = null!;
    public GameObject videoQualitySelectPanel = null!;
    public Text titleSmall = null!;
    public Text animationSuccessText = null!;
    public bool isRecording;
    public Dropdown dropdown = null!;
    /// <summary>
    /// This size holds until the chooser reports a valid entry, and equals the table's first one.
    /// </summary>
    public int vWidth = 640;
    public int vHeight = 400;

    /// <summary>The platform's recorder; none where the platform records nothing.</summary>
    public IVideoRecording? recording;

    /// <summary>The label that names the videos folder.</summary>
    public Text? videosFolderText;

    /// <summary>The backdrop of the two sliders, shown and hidden with them so no empty card is left.</summary>
    public GameObject? slidersCard;

    /// <summary>
    /// Looked up anew on each use; the container must carry a RotationManager.
    /// </summary>
    private RotationManager Turns => modelContainer.GetComponent<RotationManager>()!;

    public void OpenSettings()
    {
        btn_Preview.GetComponent<BtnSwitch>()!.UnSelect();
        btn_Setting.GetComponent<BtnSwitch>()!.Select();
        titleSmall.Value = "Tune";
        titleSmall.GameObject.SetActive(true);
        ShowSliders(true);
        Turns.StopRotation();
    }

    public void OnSliderValueChanges()
    {
        // The cast drops the fraction, so 2.9 gives 2 turns. The speed keeps its fraction in the
        // field, but the label and ModelRotate both cut it: 3.7 shows and turns as 3.
        numberOfRotation = (int)rotationCountSlider.Value;
        rotationSpeed = rotationSpeedSlider.Value;
        rotationSpeedSliderText.Value = "Rotate speed: " + ((int)rotationSpeed).ToString(CultureInfo.CurrentCulture);
        rotationCountSliderText.Value = "Total rotations: " + numberOfRotation.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>Opens the chooser at the size chosen last, so a look at it changes nothing.</summary>
    public void OpenVideoQualitySelectPanel()
    {
        videoQualitySelectPanel.SetActive(true);
        ShowSliders(false);
    }

    public void OnDropDownValueChanged()
    {
        // An index outside the table keeps the previous size.
        if (dropdown.Value >= 0 && dropdown.Value < VideoSizes.Length)
        {
            (vWidth, vHeight) = VideoSizes[dropdown.Value];
        }

        ShowVideoLine();
    }

    public void CloseVideoQualitySelectPanel()
    {
        videoQualitySelectPanel.SetActive(false);
        // Opening the chooser hid the sliders; this brings them back and resets the two buttons.
        OpenSettings();
    }

    public void PreviewAnimation()
    {
        titleSmall.Value = "Preview";
        titleSmall.GameObject.SetActive(true);
        btn_Preview.GetComponent<BtnSwitch>()!.Select();
        btn_Setting.GetComponent<BtnSwitch>()!.UnSelect();
        ShowSliders(false);
        // ModelRotate casts the speed to int, so 0.5 would become 0; the floor of 1 keeps the
        // model turning.
        if (rotationSpeed < 1)
        {
            rotationSpeed = 1;
        }

        Turns.StopRotation();

        // One pending start at most: a second press within the delay would otherwise start a second turn on top.
        CancelInvoke(nameof(ModelRotate));
        // The count and speed are read when the delay ends, not here.
        Invoke(nameof(ModelRotate), 0.2f);
    }

    public void StartRecording()
    {
        // A recorder that cannot start must leave the panel as it was, not in a capture that records nothing.
        var problem = recording is null ? "This platform cannot record videos." : recording.Problem();
        // Past this check recording cannot be null, which the later uses rely on.
        if (problem is not null)
        {
            ShowError(problem);
            return;
        }

        isRecording = true;
        // This must come before the lines below: it selects the preview button and titles the
        // panel "Preview", which they then replace with the capture look. The turn it schedules is
        // the one being filmed.
        PreviewAnimation();
        videoQualitySelectPanel.SetActive(false);
        btn_Setting.GetComponent<BtnSwitch>()!.UnSelect();
        btn_Preview.GetComponent<BtnSwitch>()!.UnSelect();
        titleSmall.Value = "Capture";
        titleSmall.GameObject.SetActive(true);
        btn_start.SetActive(false);
        btn_stop.SetActive(true);
        disableAll.SetActive(true);
        disableAll2.SetActive(true);
        ShowSliders(false);

        var sampleRate = recordMicrophone ? recording!.OutputSampleRate : 0;
        var channels = recordMicrophone ? recording!.OutputSpeakerMode : 0;
        // Both inputs share this clock, and Update reads the elapsed time from it.
        recordingClock = recording!.CreateClock();
        try
        {
            recorder = recording.CreateRecorder(new VideoRecorderSettings(vWidth, vHeight, IVideoRecording.FrameRate, sampleRate, channels, 10_000_000, 2, 96_000));
            var camera = World.MainCamera;
            // Without a main camera the input gets an empty list.
            cameraInput = recording.CreateCameraInput(recorder, recordingClock, camera is null ? [] : [camera]);
            audioInput = recordMicrophone ? recording.CreateAudioInput(recorder, recordingClock, microphoneSource, mute: true) : null;
        }
        catch (Exception ex)
        {
            Log.Error("The recorder could not start: " + ex.Message);
            // Undo first, then report, so the dialog appears over a panel already back in tuning.
            AbandonCapture();
            ShowError(ex.Message);
            return;
        }

        // The source is unmuted only when an audio input was made; stopping or abandoning mutes it
        // again.
        microphoneSource.Mute = audioInput is null;
    }

    /// <summary>What the last stop gave: the video's path, or "failed".</summary>
    public string? StopResult { get; private set; }

    /// <summary>Finishes the capture; as a routine it goes on while the file is written, then gives <see cref="StopResult"/>.</summary>
    public IEnumerator StopRecording()
    {
        // Being an iterator, the method does nothing until its first step, which then runs
        // everything down to the first wait for the file.
        Log.Warning("stop recording 1");
        btn_start.SetActive(true);
        btn_stop.SetActive(false);
        disableAll.SetActive(false);
        disableAll2.SetActive(false);
        isRecording = false;
        Log.Warning("stop recording 2");
        OpenSettings();
        Log.Warning("stop recording 3");
        microphoneSource.Mute = true;
        Log.Warning("stop recording 4");
        // The inputs are released before the recorder is told to finish, and cleared so that a
        // later stop does not dispose them twice.
        audioInput?.Dispose();
        cameraInput?.Dispose();
        audioInput = null;
        cameraInput = null;
        Log.Warning("stop recording 5");
        Turns.StopRotation();
        Log.Warning("stop recording 6");

        // Clearing the field before the wait stops Update from writing its "Recording" line over
        // the saving progress. The local keeps the recorder reachable for the wait.
        var stopping = recorder;
        recorder = null;
        if (stopping is null)
        {
            StopResult = "failed";
            yield break;
        }

        var written = stopping.FinishWriting();
        // Each pass shows the progress and hands control back, so the panel stays live while the
        // file is written.
        while (!written.IsCompleted)
        {
            ShowSavingProgress(stopping);
            yield return null;
        }

        if (written.IsCompletedSuccessfully)
        {
            var path = written.Result;
            Log.Warning("stop recording 7");
            Log.Info("Saved recording to: " + path);
            animationSuccessText.Value = "Saved recording to: " + path;
            StopResult = path;
        }
        else
        {
            // A failed task wraps its error, so the inner message is the useful one. A cancelled
            // task has no exception and gives "unknown error".
            var reason = written.Exception?.InnerException?.Message ?? "unknown error";
            Log.Error(reason);
            animationSuccessText.Value = CouldNotSaveText + reason;
            ShowError(CouldNotSaveText + reason);
            StopResult = "failed";
        }
    }

    protected override void Awake() => ShowVideoLine();

    /// <summary>The line under the status: the chosen size, and where the videos go.</summary>
    private void ShowVideoLine()
    {
        // Does nothing until both the platform's recorder and the label are set.
        if (recording is not null && videosFolderText is not null)
        {
            videosFolderText.Value = vWidth.ToString(CultureInfo.CurrentCulture) + " × " + vHeight.ToString(CultureInfo.CurrentCulture) + " videos go to " + recording.VideosFolder;
        }
    }

    protected override void OnEnable()
    {
        isRecording = false;
        Log.Info("Recording panel shown");
        OpenSettings();
        title.SetActive(true);
    }

    protected override void OnDisable()
    {
        title.SetActive(false);
        ShowSliders(false);
        titleSmall.GameObject.SetActive(false);
        Log.Info("Recording panel hidden");
    }

    protected override void Update()
    {
        if (recorder is null)
        {
            return;
        }

        // A recorder that died (disk full, encoder gone) would leave the model turning for nothing.
        if (recorder.Failure is not null)
        {
            Log.Error("The recording stopped: " + recorder.Failure);
            // The stop is handed to the turntable, and returning here keeps the time line from
            // being written in this frame.
            Turns.RunStop();
            return;
        }

        if (recordingClock is not null)
        {
            var elapsed = TimeSpan.FromSeconds(recordingClock.Seconds);
            // 75 seconds reads "Recording 1:15".
            animationSuccessText.Value = "Recording " + elapsed.ToString(@"m\:ss", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Takes no parameters because Invoke and CancelInvoke address it by name.
    /// </summary>
    private void ModelRotate() => Turns.ModelRotate(numberOfRotation, (int)rotationSpeed);

    private void ShowSliders(bool shown)
    {
        rotationCountSlider.GameObject.SetActive(shown);
        rotationSpeedSlider.GameObject.SetActive(shown);
        slidersCard?.SetActive(shown);
    }

    private void ShowSavingProgress(IVideoRecorder stopping)
    {
        // With no frames taken it reports 100, which avoids dividing by zero; 45 written of 60
        // taken gives 75.
        var percent = stopping.FramesTaken == 0 ? 100 : 100 * stopping.FramesWritten / stopping.FramesTaken;
        animationSuccessText.Value = "Saving video… " + percent.ToString(CultureInfo.CurrentCulture) + " %";
    }

    /// <summary>Back to "Tune" as after a stop, with nothing left to finish.</summary>
    private void AbandonCapture()
    {
        // Creation may have failed at any step, so each field may still be null: a failing camera
        // input leaves a recorder but no audio input.
        audioInput?.Dispose();
        cameraInput?.Dispose();
        (recorder as IDisposable)?.Dispose();
        (audioInput, cameraInput, recorder) = (null, null, null);
        // PreviewAnimation has already scheduled the turn; left pending, it would start the model
        // after the capture was given up.
        CancelInvoke(nameof(ModelRotate));
        btn_start.SetActive(true);
        btn_stop.SetActive(false);
        disableAll.SetActive(false);
        disableAll2.SetActive(false);
        isRecording = false;
        microphoneSource.Mute = true;
        OpenSettings();
    }

    private void ShowError(string text)
    {
        // Without a dialog in the scene the text is not shown, so callers that need a trace write
        // to the log themselves.
        if (ErrorDialog.Of(World) is { } dialog)
        {
            dialog.ShowDialog(text, DialogType.ERROR);
        }
    }
}
