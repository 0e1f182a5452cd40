/*
 * Drives the viewer scene with simulated key input and checks what the desktop shortcuts do:
 * opening the file browser, asking to quit, switching full screen, resetting the model and saving
 * a picture. Each test builds its own harness, feeds keys frame by frame, then reads the outcome
 * from the browser, the dialog, the window or the model's transform. Frames must run after the
 * input, since the scene reacts to keys only while it is stepped. Saving a picture takes one more
 * step: the test delivers the requested camera capture itself, and only then are the file and the
 * dialog there to check.
 */
using Quorvel.Engine.Input;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Viewer.Tests.Core;

public class DesktopShortcutsTests
{
    /// <summary>
    /// Runs two frames before handing the scene over, so a test's first key meets a scene that is
    /// already running. The caller owns the harness and disposes it.
    /// </summary>
    private static SceneHarness Placed(bool device = false)
    {
        var h = new SceneHarness(new ViewerConfig(DeviceApp: device));
        h.Step(2);
        return h;
    }

    [Theory]
    [InlineData(KeyCode.LeftControl)]
    [InlineData(KeyCode.RightControl)]
    public void ControlOOpensTheFileBrowser(KeyCode control)
    {
        using var h = Placed();
        h.Input.Hold(1, control, KeyCode.O).Frames(2);
        Assert.True(h.Scene.Browser.IsOpen);
        // The shortcut must hide the load buttons too, not just open the browser.
        Assert.False(h.Scene.Loader.loadingButtons!.ActiveSelf);
    }

    [Fact]
    public void AChordTappedWithinOneFrameCounts()
    {
        using var h = Placed();
        // Press and release of both keys fall into one frame, so a check of the keys still down at
        // the end of the frame would miss the chord.
        h.Input.Tap(KeyCode.LeftControl, KeyCode.O).Frames(3);
        Assert.True(h.Scene.Browser.IsOpen);
    }

    [Fact]
    public void ControlHeldBeforeAndReleasedInTheFrameOfTheKeyCounts()
    {
        // A chord typed at once can be split by a poll: Control is held in one frame, and in the next Control is
        // released while O is tapped.
        using var h = Placed();
        h.Input.Press(KeyCode.LeftControl).Frames().Release(KeyCode.LeftControl).Tap(KeyCode.O).Frames(3);
        Assert.True(h.Scene.Browser.IsOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ControlLetGoInTheFrameOfTheKeyCountsOnlyWhenLetGoAfterTheKeysPress(bool afterThePress)
    {
        // The window reports the order: O pressed while Control is still down is the chord; Control let go first is not.
        using var h = Placed();
        // Both lists hold the same three events and differ only in where Control's release stands:
        // after O's press it is the chord and the browser opens, before it the browser stays shut.
        KeyEvent[] chord = [new(KeyCode.O, true), new(KeyCode.O, false), new(KeyCode.LeftControl, false)];
        KeyEvent[] late = [new(KeyCode.LeftControl, false), new(KeyCode.O, true), new(KeyCode.O, false)];
        // Control goes down one frame earlier in both cases, so the order inside the second frame
        // is what decides.
        h.Input.Press(KeyCode.LeftControl).Frames().KeysInOrder(afterThePress ? chord : late).Frames(3);
        Assert.Equal(afterThePress, h.Scene.Browser.IsOpen);
    }

    [Fact]
    public void ControlOWaitsForTheMessageDialogToBeAnswered()
    {
        using var h = Placed();
        // The dialog is up before the chord and stays unanswered to the end, so the browser must
        // still be shut when the frames have run.
        h.Scene.Dialog.ShowDialog("Unexpected Error", DialogType.ERROR);
        h.Input.Hold(1, KeyCode.LeftControl, KeyCode.O).Frames(2);
        Assert.False(h.Scene.Browser.IsOpen);
    }

    [Fact]
    public void OWithoutControlOpensNothing()
    {
        using var h = Placed();
        h.Input.Hold(1, KeyCode.O).Frames(2);
        Assert.False(h.Scene.Browser.IsOpen);
    }

    [Fact]
    public void ControlQAsksTheWindowToQuit()
    {
        using var h = Placed();
        // Q alone comes first in the same scene, which shows that the later request is owed to
        // Control.
        h.Input.Hold(1, KeyCode.Q).Frames(2);
        Assert.False(h.World.Window.QuitRequested);
        h.Input.Hold(1, KeyCode.LeftControl, KeyCode.Q).Frames(2);
        Assert.True(h.World.Window.QuitRequested);
    }

    [Fact]
    public void F11SwitchesFullScreenOnAndOff()
    {
        using var h = Placed();
        h.Input.Hold(1, KeyCode.F11).Frames(2);
        Assert.True(h.World.Window.FullScreen);
        h.Input.Hold(1, KeyCode.F11).Frames(2);
        Assert.False(h.World.Window.FullScreen);
    }

    [Fact]
    public void TheDeviceAppHasNoneOfThem()
    {
        using var h = Placed(device: true);
        // The three shortcuts run one after another in one scene, and the state is read after the
        // last, so an effect of an earlier one would still show.
        h.Input.Hold(1, KeyCode.LeftControl, KeyCode.O).Frames(2);
        h.Input.Hold(1, KeyCode.LeftControl, KeyCode.Q).Frames(2);
        h.Input.Hold(1, KeyCode.F11).Frames(2);
        Assert.False(h.Scene.Browser.IsOpen);
        Assert.False(h.World.Window.QuitRequested);
        Assert.False(h.World.Window.FullScreen);
    }

    /// <summary>
    /// Both ways of resetting share the same assertions: true presses Home, false clicks the
    /// button.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HomeAndTheResetButtonPutTheModelBackWhereItWasPlaced(bool key)
    {
        using var h = Placed();
        var spawn = h.Scene.SpawnPoint.Transform;
        // The placed pose is taken before the transform is changed, as it is what the reset has to
        // restore.
        var (position, rotation, scale) = (spawn.Position, spawn.Rotation, spawn.LocalScale);
        spawn.Position += new System.Numerics.Vector3(0, 0.7f, -0.4f);
        spawn.Rotation *= System.Numerics.Quaternion.CreateFromYawPitchRoll(0.8f, 0.3f, 0.1f);
        spawn.LocalScale *= 1.7f;

        if (key)
        {
            h.Input.Hold(1, KeyCode.Home).Frames(2);
        }
        else
        {
            // The lookup also finds a button whose object is switched off, and the click is raised
            // on it directly, with no pointer involved.
            h.World.FindIncludingInactive("ResetViewButton")!.GetComponent<Engine.UI.Button>()!.OnPointerClick();
        }

        Assert.Equal(position, spawn.Position);
        // The dot product of two equal unit rotations is 1, so this compares them with room for
        // rounding.
        Assert.True(System.Numerics.Quaternion.Dot(rotation, spawn.Rotation) > 0.99999f, "turned back");
        Assert.Equal(scale.X, spawn.LocalScale.X, 5);
    }

    [Fact]
    public void HomeInTheOpenBrowserIsTheBrowsers()
    {
        using var h = Placed();
        h.Input.Hold(1, KeyCode.LeftControl, KeyCode.O).Frames(2);
        var spawn = h.Scene.SpawnPoint.Transform;
        // The scale is doubled once the browser is open, so a reset that wrongly reached the model
        // would change it back and fail the test.
        spawn.LocalScale *= 2f;
        var scale = spawn.LocalScale;
        h.Input.Hold(1, KeyCode.Home).Frames(2);
        Assert.Equal(scale, spawn.LocalScale);
    }

    [Theory]
    [InlineData(KeyCode.F12)]
    [InlineData(KeyCode.S, KeyCode.LeftControl)]
    public void APictureOfTheViewGoesIntoThePicturesFolderAndTheDialogSaysWhere(params KeyCode[] keys)
    {
        using var temp = new TempFolder();
        // Just a path: the folder is not made here, so listing it further down also proves that
        // saving creates it.
        var pictures = temp.File("Pictures");
        using var h = new SceneHarness(services: (_, _) => Platform.TestServices.With(new Platform.FakeModelLoader()) with { PicturesFolder = () => pictures });
        h.Step(2);
        h.Input.Hold(1, keys).Frames(2);

        // The window draws the camera's view after its next frame; here the test hands the pixels over.
        var capture = Assert.IsType<ViewPicture>(Assert.Single(h.World.CameraCaptures));
        Assert.Same(h.Scene.Camera, capture.Camera);
        Assert.Equal((1280, 800), (capture.Width, capture.Height));
        // The buffer goes back without being filled, so the test covers the file's name, place and
        // format but not the image in it.
        capture.Deliver(capture.RentBuffer());

        Assert.Empty(h.World.CameraCaptures);
        var file = Assert.Single(Directory.GetFiles(pictures));
        Assert.Matches(@"^Quorvel-\d{8}-\d{6}\.png$", Path.GetFileName(file));
        // A PNG file begins with the byte 0x89, which tells that the pixels were encoded and not
        // written raw.
        Assert.Equal(0x89, File.ReadAllBytes(file)[0]);
        Assert.Equal("Picture saved", h.Scene.Dialog.Text);
        Assert.Equal(file, h.Scene.Dialog.Detail);
    }

    [Fact]
    public void APictureThatCannotBeWrittenSaysWhichFolder()
    {
        using var temp = new TempFolder();
        // A plain file in the folder's place makes the write fail whatever rights the account
        // running the tests has.
        var blocked = temp.Write("Pictures", "a file where the folder should be");
        using var h = new SceneHarness(services: (_, _) => Platform.TestServices.With(new Platform.FakeModelLoader()) with { PicturesFolder = () => blocked });
        h.Step(2);
        h.Input.Hold(1, KeyCode.F12).Frames(2);
        // The capture is requested even though the folder is unusable; the dialog is checked after
        // the pixels have been delivered.
        var capture = h.World.CameraCaptures.Single();
        capture.Deliver(capture.RentBuffer());

        Assert.Equal("The picture could not be saved", h.Scene.Dialog.Text);
        Assert.Equal("The folder cannot be written: " + blocked, h.Scene.Dialog.Detail);
    }
}
