/*
 * Checks the two help screens of the viewer: the instructions, opened and closed by holding remote
 * keys in the device app, and the information screen, worked by its buttons and keys in the touch
 * app. Tests start from WithoutModel, which brings a scene to the state where the opener is on
 * show, then drive it through Hands or by calling the component directly. Hold lengths are counted
 * in frames of FrameTime, so the time thresholds are met exactly. Two last tests follow the
 * opener's alpha as it fades, and its reset when the object is enabled again.
 */
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Screens;

namespace Quorvel.Viewer.Tests.Screens;

public class HelpScreenTests
{
    // A binary fraction, so that a hold of exactly 1.5 s adds up to exactly 1.5.
    private const float FrameTime = 1f / 64f;

    /// <summary>A scene whose load failed: no model, so the app's help opener is shown.</summary>
    private static SceneHarness WithoutModel(bool device)
    {
        // The harness goes to the caller, who has to dispose it. The first step comes before the
        // loader calls, so they work on a scene that has already run a frame, and the closing step
        // lets a frame of FrameTime pass in the new state before a test looks at it.
        var h = new SceneHarness(new ViewerConfig(DeviceApp: device));
        h.Step();
        h.Scene.Loader.PreLoadSetup();
        h.Scene.Loader.ActivateInteraction(false);
        h.World.Step(FrameTime);
        return h;
    }

    /// <summary>
    /// A closed screen is an inactive object, which a search of active objects would miss, so this
    /// lookup includes inactive ones. The name has to exist in the scene, as the result is taken as
    /// non-null.
    /// </summary>
    private static GameObject Screen(SceneHarness h, string name) => h.World.FindIncludingInactive(name)!;

    /// <summary>The devices stepping the scene's world itself, a frame of <see cref="FrameTime"/> each.</summary>
    private static ScriptedInput Hands(SceneHarness h) => new(h.World, FrameTime);

    /// <summary>Holds a key for a whole number of frames (the press frame included); returns the fill just before the release.</summary>
    private static float Hold(SceneHarness h, KeyCode key, int frames, Image fill)
    {
        // The fill has to be read before the release, because the frame that handles the release
        // sets it back to 0. That last frame is run here too, so callers see the finished outcome.
        var input = Hands(h).Press(key).Frames(frames);
        var before = fill.FillAmount;
        input.Release(key).Frames();
        return before;
    }

    /// <summary>
    /// The rows stand for holds of 1 s, 1.5 s, about 1.61 s and 2 s. The 96-frame row is the
    /// boundary: the ring is full at exactly 1.5 s, yet the screen must stay closed, so the
    /// comparison has to be strict. The fill is not time divided by 1.5, which would give 0.667
    /// after 64 frames instead of 0.5.
    /// </summary>
    [Theory]
    [InlineData(64, 0.5f, false)]
    [InlineData(96, 1f, false)]
    [InlineData(103, 1f, true)]
    [InlineData(128, 1f, true)]
    public void HoldingTwoOpensTheInstructionsOnlyAfterMoreThanOneAndAHalfSeconds(int frames, float fill, bool opens)
    {
        using var h = WithoutModel(device: true);
        var button = h.World.FindObjectsOfType<InstructionsButton>().Single();

        Assert.Equal(fill, Hold(h, KeyCode.Alpha2, frames, button.counterFeedback!), 4);
        // Whether or not the hold was long enough, the release clears both the ring and the hub's
        // counter, so the next hold starts from zero.
        Assert.Equal(0f, button.counterFeedback!.FillAmount);
        Assert.Equal(0f, h.Scene.Hub.instructionsButtonCounter);
        Assert.Equal(opens, Screen(h, "InstructionsScreen").ActiveSelf);
        // The loading buttons are the reverse of the screen: hidden while it is open, on show
        // while it is closed.
        Assert.Equal(!opens, h.Scene.Loader.loadingButtons!.ActiveSelf);
    }

    /// <summary>
    /// The closing key follows the same timing as the opening one: 96 frames fill the ring without
    /// closing, 103 frames close. The screen is opened by a direct call, so no earlier key hold can
    /// add to the count.
    /// </summary>
    [Theory]
    [InlineData(64, 0.5f, false)]
    [InlineData(96, 1f, false)]
    [InlineData(103, 1f, true)]
    [InlineData(128, 1f, true)]
    public void HoldingThreeClosesTheInstructionsOnlyAfterMoreThanOneAndAHalfSeconds(int frames, float fill, bool closes)
    {
        using var h = WithoutModel(device: true);
        h.World.FindObjectsOfType<InstructionsButton>().Single().OpenInstructions();
        var screen = Screen(h, "InstructionsScreen").GetComponent<Instructions>()!;

        Assert.Equal(fill, Hold(h, KeyCode.Alpha3, frames, screen.counterFeedback!), 4);
        Assert.Equal(0f, screen.counterFeedback!.FillAmount);
        Assert.Equal(!closes, screen.GameObject.ActiveSelf);
        Assert.Equal(closes, h.Scene.Loader.loadingButtons!.ActiveSelf);

        // The close button of the interface was off while the screen was up: the same hold did not hide the interface.
        Assert.True(h.World.FindObjectsOfType<CloseButton>(includeInactive: true).Single().active);
    }

    /// <summary>
    /// The page on show and the toggle blackSelected are separate state. Key 1 flips the toggle and
    /// shows the page it names, while the two selector buttons change only the page, so the two can
    /// disagree until the next key press or opening.
    /// </summary>
    [Fact]
    public void OneSwitchesPagesByItsOwnToggleWhileTheSelectorsPickWithoutTouchingIt()
    {
        using var h = WithoutModel(device: true);
        h.World.FindObjectsOfType<InstructionsButton>().Single().OpenInstructions();
        var screen = Screen(h, "InstructionsScreen").GetComponent<Instructions>()!;
        // Reads the sprite afresh at each call: "remote" is the black page and "keys" the white
        // one.
        string Page() => screen.instructionImage.Sprite!.Name;
        Assert.Equal("remote", Page());
        Assert.Equal("page_on", ((Image)screen.blackButton.TargetGraphic!).Sprite!.Name);
        Assert.Equal("page_off", ((Image)screen.whiteButton.TargetGraphic!).Sprite!.Name);

        var input = Hands(h).Hold(1, KeyCode.Alpha1);
        Assert.Equal("keys", Page());
        Assert.False(screen.blackSelected);
        Assert.True(screen.pageTexts[1].ActiveSelf);
        Assert.False(screen.pageTexts[0].ActiveSelf);

        // A selector shows the black page without touching the toggle: the next "1Button" selects the black page again.
        screen.blackButton.OnPointerClick();
        Assert.Equal("remote", Page());
        // The toggle has been false since the first key press, although the black page is on show.
        // This press flips it to true, so "remote" stays and the key seems to do nothing.
        input.Hold(1, KeyCode.Alpha1);
        Assert.Equal("remote", Page());
        Assert.True(screen.blackSelected);

        // An index of 5 must neither throw nor change the picture.
        screen.SelectScreen(5);
        Assert.Equal("remote", Page());

        // Each opening starts on the black page, the toggle as it was.
        screen.whiteButton.OnPointerClick();
        screen.CloseScreen();
        h.World.FindObjectsOfType<InstructionsButton>().Single().OpenInstructions();
        Assert.Equal("remote", Page());
        Assert.True(screen.blackSelected);
    }

    /// <summary>
    /// The hold is cut after 80 frames, or 1.25 s, before it is long enough to open anything. The
    /// state is read straight after LoadStartModel with no frame in between, so hiding the opener
    /// has to drop the count at once.
    /// </summary>
    [Fact]
    public void HoldCutByAPlacedModelIsDroppedAndActsOnNothingLater()
    {
        using var h = WithoutModel(device: true);
        var button = h.World.FindObjectsOfType<InstructionsButton>().Single();
        var input = Hands(h).Press(KeyCode.Alpha2).Frames(80);
        Assert.True(button.counterFeedback!.FillAmount > 0f);

        // A placed model hides the opener mid-hold.
        h.Scene.Loader.LoadStartModel();
        Assert.False(button.GameObject.ActiveSelf);
        Assert.False(button.counting);
        Assert.Equal(0f, button.counterFeedback.FillAmount);
        Assert.Equal(0f, h.Scene.Hub.instructionsButtonCounter);

        // The key is still down, and 80 + 40 frames make 1.875 s, which would pass the 1.5 s limit
        // if the hidden opener had kept its count.
        input.Frames(40).Release(KeyCode.Alpha2).Frames();
        Assert.Equal(0f, h.Scene.Hub.instructionsButtonCounter);
        Assert.False(Screen(h, "InstructionsScreen").ActiveSelf);
    }

    /// <summary>
    /// Closing by the button must clear the count, even though key 3 stays down across the closing
    /// and the next opening.
    /// </summary>
    [Fact]
    public void InstructionsHoldCutByClosingStartsFromNothingAtTheNextOpening()
    {
        using var h = WithoutModel(device: true);
        var opener = h.World.FindObjectsOfType<InstructionsButton>().Single();
        opener.OpenInstructions();
        var screen = Screen(h, "InstructionsScreen").GetComponent<Instructions>()!;
        var input = Hands(h).Press(KeyCode.Alpha3).Frames(80);
        screen.closeButton.OnPointerClick();
        Assert.Equal(0f, screen.counter);
        Assert.False(screen.counting);
        Assert.Equal(0f, screen.counterFeedback!.FillAmount);

        opener.OpenInstructions();
        // These 30 frames last about 0.47 s and close nothing by themselves. Added to the earlier
        // 80 they would make about 1.72 s and close the screen, so a leftover count would show up
        // here.
        input.Frames(30).Release(KeyCode.Alpha3).Frames();
        Assert.True(screen.GameObject.ActiveSelf);
    }

    [Fact]
    public void InformationOpensAndClosesByItsButtonsInTheTouchApp()
    {
        using var h = WithoutModel(device: false);
        var opener = h.World.FindObjectsOfType<InformationButton>().Single();
        Assert.True(opener.GameObject.ActiveSelf);
        // Inactive objects are searched too, so this proves that the touch app has no instructions
        // opener at all, not merely a hidden one.
        Assert.Empty(h.World.FindObjectsOfType<InstructionsButton>(includeInactive: true));

        opener.infoButton!.OnPointerClick();
        var screen = Screen(h, "InformationScreen");
        Assert.True(screen.ActiveSelf);
        Assert.False(h.Scene.Loader.loadingButtons!.ActiveSelf);
        Assert.Equal(
            "OBJ, FBX, STL, GLB, glTF, PLY and 3MF files, or a ZIP archive holding one of them, up to 200 MB.",
            screen.Transform.Find("Card")!.Find("Formats")!.GameObject.GetComponent<Text>()!.Value);

        // Being a modal screen, it takes every hit: the load button below is out of reach.
        var hits = UiHitTest.RaycastAll(h.World, new System.Numerics.Vector2(640, 400));
        // The backdrop is the last entry in the hit list, so no object is reported after it.
        Assert.Same(screen.Transform.Find("Backdrop")!.GameObject, hits[^1]);
        Assert.DoesNotContain(hits, g => g.Name == "LoadButton");

        screen.GetComponent<Information>()!.closeButton.OnPointerClick();
        Assert.False(screen.ActiveSelf);
        Assert.True(h.Scene.Loader.loadingButtons!.ActiveSelf);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Escape)]
    public void EnterAndEscapeCloseTheInformationScreen(KeyCode key)
    {
        using var h = WithoutModel(device: false);
        h.World.FindObjectsOfType<InformationButton>().Single().infoButton!.OnPointerClick();
        var screen = Screen(h, "InformationScreen");
        // Space is pressed first and must leave the screen open, which shows that the closing
        // below comes from the key under test and not from just any key.
        var input = Hands(h).Press(KeyCode.Space).Frames(3);
        Assert.True(screen.ActiveSelf);

        input.HoldOnly(key).Frames();
        Assert.False(screen.ActiveSelf);
        Assert.True(h.Scene.Loader.loadingButtons!.ActiveSelf);
    }

    /// <summary>
    /// In the device app the information opener must not exist even as an inactive object. In the
    /// touch app the remote key that opens help elsewhere is held for 201 frames, about 3.1 s and
    /// twice the usual limit, and must open nothing.
    /// </summary>
    [Fact]
    public void EachAppSwitchesTheOtherAppsOpenerOff()
    {
        using var device = WithoutModel(device: true);
        Assert.Empty(device.World.FindObjectsOfType<InformationButton>(includeInactive: true));
        using var touch = WithoutModel(device: false);
        Hands(touch).Hold(201, KeyCode.Alpha2);
        Assert.False(Screen(touch, "InformationScreen").ActiveSelf);
    }

    /// <summary>
    /// Five seconds of alpha are sampled, one value per frame. It stays at 1 for at least 120
    /// frames (1.875 s), jumps to about 1.3, then falls and settles just above 0.3. The value over
    /// 1 is expected here, so clamping the stored colour would break this test.
    /// </summary>
    [Fact]
    public void OpenerStaysOpaqueForItsWaitThenFadesToJustAboveThreeTenths()
    {
        using var h = WithoutModel(device: true);
        var button = h.World.FindObjectsOfType<InstructionsButton>().Single();
        var alphas = new List<float>();
        for (var i = 0; i < 64 * 5; i++)
        {
            h.World.Step(FrameTime);
            alphas.Add(button.img!.Color.A);
        }

        Assert.All(alphas.Take(120), a => Assert.Equal(1f, a));
        Assert.Equal(1.3f, alphas.Skip(120).First(a => a != 1f), 3);
        var last = alphas[^1];
        Assert.InRange(last, 0.3f, 0.31f);
        // The value 60 samples from the end equals the last one, so the fade has come to rest and
        // is not still creeping down.
        Assert.Equal(last, alphas[^60]);
        // The check starts at sample 130 to leave out the jump from 1 up to 1.3, which would fail
        // a test for a falling value.
        for (var i = 130; i < 250; i++)
        {
            Assert.True(alphas[i] <= alphas[i - 1]);
        }
    }

    [Fact]
    public void ReenablingRestartsTheFade()
    {
        using var h = WithoutModel(device: false);
        var button = h.World.FindObjectsOfType<InformationButton>().Single();
        Hands(h).Frames(64 * 5);
        Assert.InRange(button.img!.Color.A, 0.3f, 0.31f);
        button.GameObject.SetActive(false);
        button.GameObject.SetActive(true);
        // No frame runs between enabling and this check, so the alpha has to be back at 1 by the
        // time SetActive returns.
        Assert.Equal(1f, button.img.Color.A);
    }
}
