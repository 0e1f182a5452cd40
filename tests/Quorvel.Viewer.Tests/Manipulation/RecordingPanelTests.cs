/*
 * Checks the recording panel, which tunes a turn of the model, previews it and captures it to a
 * video. RecordingScene supplies the panel, the turning component, the log lines and a recording
 * double that collects the recorders and inputs made by a capture. A turn starts after a short
 * delay and runs as a tween, so tests run the clock past the delay before they count tweens.
 * Stopping has two stages: the panel resets at once, and the result is reported only when the test
 * completes the recorder's Finish. Failures are expected in the error dialog, with the panel back
 * in Tune.
 */
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Viewer.Tests.Manipulation;

public class RecordingPanelTests
{
    [Fact]
    public void TheShownPanelIsInTuneWithItsSlidersAndTheStartControl()
    {
        using var r = new RecordingScene();
        var p = r.Panel;

        Assert.Equal("Tune", p.titleSmall.Value);
        Assert.True(p.rotationCountSlider.GameObject.ActiveSelf && p.rotationSpeedSlider.GameObject.ActiveSelf);
        // The button of the present state takes no click, while the button of another state does.
        Assert.False(r.Clickable(p.btn_Setting));
        Assert.True(r.Clickable(p.btn_Preview));
        Assert.True(p.btn_start.ActiveSelf);
        // Each of these four must be off, since a single true value makes the whole expression
        // true.
        Assert.False(p.btn_stop.ActiveSelf || p.disableAll.ActiveSelf || p.disableAll2.ActiveSelf);
        // 640 × 400 is the size at index 0 of the chooser, used when nothing has been picked.
        Assert.Equal("640 × 400 videos go to /videos", p.videosFolderText!.Value);
    }

    [Theory]
    [InlineData("Tune", true)]
    [InlineData("Size choice", false)]
    [InlineData("Preview", false)]
    [InlineData("Capture", false)]
    public void OnlyTuneShowsTheSlidersCardAndItsReadOuts(string state, bool shown)
    {
        using var r = new RecordingScene();
        // Tune falls to the default arm and is entered again through OpenSettings, although the
        // panel already starts there.
        Action enter = state switch
        {
            "Size choice" => r.Panel.OpenVideoQualitySelectPanel,
            "Preview" => r.Panel.PreviewAnimation,
            "Capture" => r.Panel.StartRecording,
            _ => r.Panel.OpenSettings,
        };

        enter();
        r.Harness.Step();

        // An empty card or a stray read-out would sit over the chooser or the turning model.
        Assert.Equal(shown, r.Panel.slidersCard!.ActiveInHierarchy);
        Assert.Equal(shown, r.Panel.rotationCountSliderText.GameObject.ActiveInHierarchy);
        Assert.Equal(shown, r.Panel.rotationSpeedSliderText.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheChosenStateButtonKeepsItsFullLookThoughItTakesNoClick()
    {
        using var r = new RecordingScene();
        r.Harness.Step();
        Assert.False(r.Clickable(r.Panel.btn_Setting));
        // White leaves the image at its own colours, so the button does not look dimmed although
        // it is not clickable.
        Assert.Equal(Engine.Maths.Color.White, r.Panel.btn_Setting.GetComponent<Engine.UI.Image>()!.Tint);

        r.Panel.PreviewAnimation();
        r.Harness.Step();

        Assert.Equal(Engine.Maths.Color.White, r.Panel.btn_Preview.GetComponent<Engine.UI.Image>()!.Tint);
    }

    /// <summary>
    /// A count of 0 is raised to one turn, while 1 and 3 are used as they are.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void APreviewMakesAtLeastOneTurnAndThenReturnsToTune(int count, int expectedTurns)
    {
        using var r = new RecordingScene();
        r.Panel.numberOfRotation = count;
        r.Panel.rotationSpeed = RecordingPanelBuilder.MaxSpeed;

        r.Panel.PreviewAnimation();
        Assert.Equal("Preview", r.Panel.titleSmall.Value);
        // The time allowed is 1.1 s for each turn at top speed plus 1 s to spare, so three turns
        // get 4.3 s.
        r.RunUntil(() => r.Panel.titleSmall.Value == "Tune", (expectedTurns * 1.1f) + 1);

        // Each finished turn logs this line once, which makes the count of lines the count of
        // turns.
        Assert.Equal(expectedTurns, r.Lines.Count(l => l == "[info] Tween Completed"));
        Assert.Equal(0, r.Harness.World.Tweens.Count);
    }

    /// <summary>
    /// The setting is raised to at least 1, cut to a whole number and multiplied by 20: 0.5 becomes
    /// 1 and gives 20, while 2.9 becomes 2 and gives 40.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 20)]
    [InlineData(2.9f, 40)]
    public void TheSpeedSettingIsRaisedToOneAndTruncated(float setting, int degreesPerSecond)
    {
        using var r = new RecordingScene();
        r.Panel.rotationSpeed = setting;

        r.Panel.PreviewAnimation();
        // A quarter of a second is long enough for the delay to pass and the turn to be running.
        r.Run(0.25f);

        Assert.Equal(degreesPerSecond, r.Turns.modelSpeed);
        Assert.Equal(degreesPerSecond, r.Harness.World.Tweens.Running.Single().Args.Speed);
    }

    [Fact]
    public void TheTurnBeforeTheFirstFrameNeitherRunsNorCountsTowardAPreview()
    {
        using var r = new RecordingScene();

        // No tween may be left over from the time before the first frame; otherwise the preview
        // would begin with a turn already under way.
        Assert.Equal(0, r.Harness.World.Tweens.Count);
        r.Panel.numberOfRotation = 2;
        r.Panel.PreviewAnimation();
        r.Run(0.25f);

        // The preview is on the first of its two turns. An earlier turn that counted would have
        // pushed the first number higher.
        Assert.Equal((1, 2), (r.Turns.currentCount, r.Turns.counter));
    }

    [Fact]
    public void TwoPreviewsWithinTheDelayStartOneTurn()
    {
        using var r = new RecordingScene();
        r.Panel.PreviewAnimation();
        // The second preview comes 0.1 s after the first, while the first turn is still waiting to
        // start. Both requests must end in a single tween.
        r.Run(0.1f);
        r.Panel.PreviewAnimation();
        r.Run(0.3f);

        Assert.Equal(1, r.Harness.World.Tweens.Count);
    }

    [Fact]
    public void TheSliderValuesBecomeWholeTurnsAndSpeedsWithTheirReadOuts()
    {
        using var r = new RecordingScene();
        // The handlers run as the value is set, so no frame is stepped before the checks. They
        // round to the nearest whole number: 3.4 gives 3 and 17.6 gives 18.
        r.Panel.rotationCountSlider.Value = 3.4f;
        r.Panel.rotationSpeedSlider.Value = 17.6f;

        Assert.Equal((3, 18f), (r.Panel.numberOfRotation, r.Panel.rotationSpeed));
        Assert.Equal("Total rotations: 3", r.Panel.rotationCountSliderText.Value);
        Assert.Equal("Rotate speed: 18", r.Panel.rotationSpeedSliderText.Value);
    }

    /// <summary>
    /// The last two entries give the same size, so an index cannot be worked out from the size
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(0, 640, 400)]
    [InlineData(1, 800, 496)]
    [InlineData(2, 1024, 632)]
    [InlineData(3, 1280, 794)]
    [InlineData(4, 1600, 992)]
    [InlineData(5, 1920, 1190)]
    [InlineData(6, 2560, 1586)]
    [InlineData(7, 2560, 1586)]
    public void TheChoiceSetsTheVideoSize(int index, int width, int height)
    {
        using var r = new RecordingScene();
        r.Panel.OpenVideoQualitySelectPanel();
        r.Panel.dropdown.Value = index;

        Assert.Equal((width, height), (r.Panel.vWidth, r.Panel.vHeight));
        Assert.Equal(8, r.Panel.dropdown.Options.Count);
    }

    [Fact]
    public void ThePanelShowsTheChosenSizeAndTheChooserOpensAgainAtIt()
    {
        using var r = new RecordingScene();
        r.Panel.OpenVideoQualitySelectPanel();
        r.Panel.dropdown.Value = 3;
        r.Panel.CloseVideoQualitySelectPanel();
        // The text takes the new size once the chooser is closed, without a frame being stepped.
        Assert.Equal("1280 × 794 videos go to /videos", r.Panel.videosFolderText!.Value);

        r.Panel.OpenVideoQualitySelectPanel();

        // Opening the chooser again must keep index 3 and its size, not fall back to the first
        // entry.
        Assert.Equal((1280, 794, 3), (r.Panel.vWidth, r.Panel.vHeight, r.Panel.dropdown.Value));
        Assert.False(r.Panel.rotationCountSlider.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With the microphone off, the recorder gets a sample rate and channel count of 0, and no
    /// audio input is made.
    /// </summary>
    [Theory]
    [InlineData(true, 48000, 2)]
    [InlineData(false, 0, 0)]
    public void ACaptureMakesARecorderWithTheSettingsAndTheInputs(bool microphone, int sampleRate, int channels)
    {
        using var r = new RecordingScene();
        r.Panel.recordMicrophone = microphone;
        // The chooser is left open on purpose, because starting a capture has to close it, as the
        // last check shows.
        r.Panel.OpenVideoQualitySelectPanel();
        r.Panel.dropdown.Value = 1;

        r.Panel.StartRecording();

        var recorder = r.Recording.Recorders.Single();
        // The first two numbers come from entry 1 of the chooser, and the sample rate and channels
        // follow the microphone setting.
        Assert.Equal(new VideoRecorderSettings(800, 496, 30, sampleRate, channels, 10_000_000, 2, 96_000), recorder.Settings);
        Assert.Same(r.Harness.World.MainCamera, r.Recording.CameraInputs.Single().Cameras.Single());
        Assert.Equal(microphone ? [(r.Panel.microphoneSource, true)] : [], r.Recording.AudioInputs.Select(a => (a.Source, a.Mute)));
        // The source is unmuted just for a capture that uses it. The audio input is separately
        // made with its own mute argument set to true.
        Assert.Equal(!microphone, r.Panel.microphoneSource.Mute);
        Assert.Equal("Capture", r.Panel.titleSmall.Value);
        Assert.True(r.Panel.isRecording && r.Panel.btn_stop.ActiveSelf && r.Panel.disableAll.ActiveSelf && r.Panel.disableAll2.ActiveSelf);
        Assert.False(r.Panel.btn_start.ActiveSelf || r.Panel.videoQualitySelectPanel.ActiveSelf);
    }

    [Fact]
    public void TheStopResetsThePanelFirstAndReportsTheFileOnceItIsWritten()
    {
        using var r = new RecordingScene();
        r.Panel.StartRecording();
        var recorder = r.Recording.Recorders.Single();

        r.Turns.RunStop();

        var stops = r.Lines.Where(l => l.Contains("stop recording")).ToList();
        // The first six messages appear in order before Finish is completed; the seventh comes
        // only after the file's path is known.
        Assert.Equal(Enumerable.Range(1, 6).Select(i => $"[warning] stop recording {i}"), stops);
        // The panel is already back in Tune while the file is still being written, so the user
        // does not wait for the encoder to get the controls back.
        Assert.Equal("Tune", r.Panel.titleSmall.Value);
        Assert.True(r.Panel.btn_start.ActiveSelf);
        Assert.False(r.Panel.isRecording || r.Panel.btn_stop.ActiveSelf);
        // The inputs are released when the capture stops, before the recorder has finished.
        Assert.True(r.Recording.CameraInputs.Single().Input.Disposed && r.Recording.AudioInputs.Single().Input.Disposed);
        Assert.True(r.Panel.microphoneSource.Mute);
        r.Run(0.1f);
        // Finish is still open at this point, so the text reports progress instead of a path.
        Assert.Equal("Saving video… 50 %", r.Panel.animationSuccessText.Value);

        recorder.Finish.SetResult("/videos/Quorvel-1.mp4");
        // The short run gives the code waiting on Finish a chance to continue before the results
        // are read.
        r.Run(0.05f);

        Assert.Contains("[warning] stop recording 7", r.Lines);
        Assert.Contains("[info] Saved recording to: /videos/Quorvel-1.mp4", r.Lines);
        Assert.Equal("Saved recording to: /videos/Quorvel-1.mp4", r.Panel.animationSuccessText.Value);
        Assert.Equal("/videos/Quorvel-1.mp4", r.Panel.StopResult);
    }

    [Fact]
    public void AFinishThatFailsSaysSoInTheDialogAndYieldsFailed()
    {
        using var r = new RecordingScene();
        r.Panel.StartRecording();
        r.Turns.RunStop();

        // The stop has already been made, so the failure arrives during the writing stage, when
        // the panel shows Tune again.
        r.Recording.Recorders.Single().Finish.SetException(new IOException("the disk is full (No space left on device)"));
        r.Run(0.05f);

        Assert.Equal("failed", r.Panel.StopResult);
        Assert.Contains("[error] the disk is full (No space left on device)", r.Lines);
        Assert.True(ErrorDialog.Of(r.Harness.World)!.isShown);
        // The dialog joins a fixed opening to the exception's own message, so the cause reaches
        // the user unchanged.
        Assert.Equal(InterfaceRecording.CouldNotSaveText + "the disk is full (No space left on device)", ErrorDialog.Of(r.Harness.World)!.Text);
        Assert.Equal("Tune", r.Panel.titleSmall.Value);
    }

    [Fact]
    public void ACaptureStopsByItselfAfterItsLastTurn()
    {
        using var r = new RecordingScene();
        r.Panel.rotationSpeed = RecordingPanelBuilder.MaxSpeed;
        r.Panel.StartRecording();
        var recorder = r.Recording.Recorders.Single();

        // RunStop is not called here; the end of the last turn must finish the recorder by itself
        // within 2 s.
        r.RunUntil(() => recorder.FinishCalls == 1, 2f);
        Assert.Contains("[warning] call stop recording", r.Lines);
        recorder.Finish.SetResult("/videos/v.mp4");
        r.Run(0.05f);

        Assert.Contains("[warning] path", r.Lines);
        Assert.Equal("Tune", r.Panel.titleSmall.Value);
        Assert.True(r.Panel.btn_start.ActiveSelf);
    }

    [Fact]
    public void AStopWithinTheDelayStillTurnsOnceAndEndsInTune()
    {
        using var r = new RecordingScene();
        r.Panel.rotationSpeed = RecordingPanelBuilder.MaxSpeed;
        r.Panel.StartRecording();
        // The stop comes before any time has run, so the turn asked for by the capture has not
        // started yet.
        r.Turns.RunStop();
        r.Recording.Recorders.Single().Finish.SetResult("/videos/v.mp4");

        r.Run(0.3f);
        // The waiting turn is not cancelled by the stop and still runs once.
        Assert.Equal(1, r.Harness.World.Tweens.Count);
        r.RunUntil(() => r.Harness.World.Tweens.Count == 0, 1.5f);

        Assert.Equal("Tune", r.Panel.titleSmall.Value);
        // When that late turn ends it must not finish the same recorder a second time.
        Assert.Equal(1, r.Recording.Recorders.Single().FinishCalls);
    }

    [Fact]
    public void HidingAndShowingThePanelDuringACaptureStopsTheTurnButKeepsTheStopControl()
    {
        using var r = new RecordingScene();
        r.Panel.StartRecording();
        // 0.3 s is past the delay, so the turn is really running when the panel is hidden.
        r.Run(0.3f);

        r.Harness.Scene.Hub.SelectInterfaceButton(Panels.Object);
        r.Harness.Step();
        r.Harness.Scene.Hub.SelectInterfaceButton(Panels.Recording);
        r.Harness.Step();

        // Hiding the panel ends the turn and clears isRecording, but the recorder has not been
        // finished. The stop control therefore has to stay on when the panel returns.
        Assert.False(r.Panel.isRecording);
        Assert.Equal(0, r.Harness.World.Tweens.Count);
        Assert.True(r.Panel.btn_stop.ActiveSelf);
        Assert.Equal(0, r.Recording.Recorders.Single().FinishCalls);
    }

    [Fact]
    public void WithoutTheEncoderProgramTheStartSaysHowToGetItAndChangesNothing()
    {
        using var r = new RecordingScene();
        // The problem is set before the start, so it is met before a recorder is made, and the
        // panel never leaves Tune.
        r.Recording.problem = IVideoRecording.MissingEncoderText;

        r.Panel.StartRecording();

        Assert.Equal(IVideoRecording.MissingEncoderText, ErrorDialog.Of(r.Harness.World)!.Text);
        Assert.Empty(r.Recording.Recorders);
        Assert.False(r.Panel.isRecording);
        Assert.True(r.Panel.btn_start.ActiveSelf);
        Assert.Equal("Tune", r.Panel.titleSmall.Value);
        // Running past the delay shows that no turn was left waiting by the refused start.
        r.Run(0.3f);
        Assert.Equal(0, r.Harness.World.Tweens.Count);
    }

    [Fact]
    public void ARecorderThatCannotBeMadeLeavesTheCaptureAtOnce()
    {
        using var r = new RecordingScene();
        // Here the failure comes from making the recorder, not from the check before it, so the
        // panel has to undo the capture: the stop control goes off and the start control returns.
        r.Recording.createFailure = "The videos folder /x cannot be written";

        r.Panel.StartRecording();
        r.Run(0.3f);

        Assert.Equal("The videos folder /x cannot be written", ErrorDialog.Of(r.Harness.World)!.Text);
        Assert.False(r.Panel.isRecording || r.Panel.btn_stop.ActiveSelf);
        Assert.True(r.Panel.btn_start.ActiveSelf);
        Assert.Equal("Tune", r.Panel.titleSmall.Value);
        Assert.Equal(0, r.Harness.World.Tweens.Count);
    }

    [Fact]
    public void ARecorderThatDiesMidCaptureEndsTheCaptureWithTheDialog()
    {
        using var r = new RecordingScene();
        r.Panel.StartRecording();
        r.Run(0.5f);
        var recorder = r.Recording.Recorders.Single();

        // The failure is set and Finish is faulted without a call to RunStop, so the panel has to
        // notice the dead recorder by itself.
        recorder.Failure = "the disk is full (No space left on device)";
        recorder.Finish.SetException(new IOException(recorder.Failure));
        r.Run(0.1f);

        Assert.Equal(0, r.Harness.World.Tweens.Count);
        Assert.Equal("failed", r.Panel.StopResult);
        Assert.StartsWith(InterfaceRecording.CouldNotSaveText, ErrorDialog.Of(r.Harness.World)!.Text);
        Assert.True(r.Panel.btn_start.ActiveSelf);

        // The list is emptied so that the single recorder found below can only come from the
        // second start, which shows that a failed capture does not block the next one.
        r.Recording.Recorders.Clear();
        r.Panel.StartRecording();
        Assert.Single(r.Recording.Recorders);
    }
}
