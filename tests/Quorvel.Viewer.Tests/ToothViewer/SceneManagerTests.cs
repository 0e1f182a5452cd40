/*
 * Checks the tooth viewer's SceneManager: which tooth is selected, where the row slides, which
 * mode is active, which button sprites are lit and what the text read-outs say. Every test builds
 * a ToothHarness, most of them step it once so the teeth are spawned, then they send keys or call
 * a button's click handler. Targets, flags and sprites change in the frame of the key and can be
 * read at once, while positions and sizes glide and need Settle first. Images and sprites have
 * separate index constants, so a button is looked up by its image and compared by its sprite.
 */
using System.Globalization;
using OldModelViewer;
using Quorvel.Engine.Input;
using Quorvel.Viewer.ToothViewer;

namespace Quorvel.Viewer.Tests.ToothViewer;

public class SceneManagerTests
{
    /// <summary>
    /// Reads where each tooth is heading, not where it is, as a distance from the first point. The
    /// values are therefore valid before the slide has finished.
    /// </summary>
    private static float[] TargetDepths(ToothHarness scene) =>
        scene.Manager.SpawnedTeeth.Select(t => t.GetComponent<ToothStates>()!.objective.Z - scene.FirstPoint.Z).ToArray();

    private static bool[] Centred(ToothHarness scene) =>
        scene.Manager.SpawnedTeeth.Select(t => t.GetComponent<ToothStates>()!.centered).ToArray();

    /// <summary>
    /// The teeth stand 6 apart, so tooth i aims for (i − selected) × 6: with tooth 2 selected, the
    /// three depths are −12, −6 and 0. Keys 3 and 0 step right and left like the arrows.
    /// </summary>
    public static TheoryData<KeyCode[], int, float[]> Steps => new()
    {
        { [KeyCode.RightArrow, KeyCode.RightArrow], 2, [-12f, -6f, 0f] },
        { [KeyCode.RightArrow], 1, [-6f, 0f, 6f] },
        { [KeyCode.RightArrow, KeyCode.LeftArrow], 0, [0f, 6f, 12f] },
        { [KeyCode.Alpha3, KeyCode.Alpha3], 2, [-12f, -6f, 0f] },
        { [KeyCode.Alpha3, KeyCode.Alpha3, KeyCode.Alpha0], 1, [-6f, 0f, 6f] },

        // Past either end nothing moves.
        { [KeyCode.LeftArrow], 0, [0f, 6f, 12f] },
        { [KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.RightArrow], 2, [-12f, -6f, 0f] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void StepsSlideTheRowSoTheSelectedToothSitsAtTheFirstPoint(KeyCode[] taps, int selected, float[] depths)
    {
        using var scene = new ToothHarness();
        scene.Step();
        foreach (var key in taps)
        {
            scene.Input.Hold(1, key);
        }

        Assert.Equal(selected, scene.Manager.selected);
        Assert.Equal(depths, TargetDepths(scene));
        // Exactly one tooth carries the centred flag, the selected one.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == selected).ToArray(), Centred(scene));

        // The teeth slide to their slots.
        scene.Settle();
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(scene.FirstPoint.Z + depths[i], scene.TeethTransform(i).Position.Z, 3);
        }
    }

    [Fact]
    public void EachChangeOfTheSelectionIsLoggedAndAStepPastTheEndIsNot()
    {
        using var scene = new ToothHarness();
        scene.Step();
        Assert.True(scene.Log.Contains("Tooth viewer: 3 teeth"));
        // Tooth 0 is selected at the start, so a step left changes nothing and must not log.
        scene.Input.Hold(1, KeyCode.LeftArrow);
        Assert.False(scene.Log.Contains("Tooth centred:"));
        scene.Input.Hold(1, KeyCode.RightArrow);
        scene.Input.Hold(1, KeyCode.RightArrow);
        scene.Input.Hold(1, KeyCode.RightArrow);
        // Three steps right from tooth 0 reach tooth 2 and then stop, which leaves two lines. Each
        // line is cut from the word "Tooth" on, dropping whatever the log puts in front.
        Assert.Equal(["Tooth centred: 1", "Tooth centred: 2"], scene.Log.RecentLines().Where(l => l.Contains("Tooth centred")).Select(l => l[(l.IndexOf("Tooth", StringComparison.Ordinal))..]));
    }

    [Theory]
    [InlineData(KeyCode.LeftArrow, SceneManager.LeftImage, SceneManager.LeftSprite)]
    [InlineData(KeyCode.Alpha0, SceneManager.LeftImage, SceneManager.LeftSprite)]
    [InlineData(KeyCode.RightArrow, SceneManager.RightImage, SceneManager.RightSprite)]
    [InlineData(KeyCode.Alpha3, SceneManager.RightImage, SceneManager.RightSprite)]
    public void AStepButtonIsLitWhileHeldEvenWhenNothingMoves(KeyCode key, int image, int sprite)
    {
        // One tooth: neither step moves anything.
        using var scene = new ToothHarness([ToothKind.Canine]);
        scene.Step();
        var button = scene.Manager.buttons[image];
        Assert.Same(scene.Manager.offSprites[sprite], button.Sprite);
        scene.Input.Press(key).Frames();
        Assert.Same(scene.Manager.onSprites[sprite], button.Sprite);
        // A second frame with the key still down shows that the light follows the held key, not
        // just the frame of the press.
        scene.Input.Frames();
        Assert.Same(scene.Manager.onSprites[sprite], button.Sprite);
        scene.Input.Release(key).Frames();
        Assert.Same(scene.Manager.offSprites[sprite], button.Sprite);
        Assert.Equal(0, scene.Manager.selected);
        // The tooth's target is still the first point, so the light came without a step.
        Assert.Equal(0f, scene.Tooth(0).objective.Z - scene.FirstPoint.Z);
    }

    [Fact]
    public void ASingleToothIsCentredFromTheStartAndStaysSo()
    {
        using var scene = new ToothHarness([ToothKind.FirstMolar]);
        scene.Step();
        Assert.True(scene.Tooth(0).centered);
        scene.Input.Hold(1, KeyCode.RightArrow);
        scene.Input.Hold(1, KeyCode.LeftArrow);
        Assert.True(scene.Tooth(0).centered);
        Assert.Equal(0, scene.Manager.selected);
        Assert.Equal(scene.FirstPoint, scene.Tooth(0).objective);
    }

    [Fact]
    public void AnEmptyRowStillRunsItsButtonsAndReadOuts()
    {
        using var scene = new ToothHarness([]);
        scene.Step();
        Assert.Empty(scene.Manager.SpawnedTeeth);
        Assert.True(scene.Log.Contains("Tooth viewer: 0 teeth"));
        // The first up goes from rotate to scale, down focuses, and the second up only ends the
        // focus. That is why the mode is scale at the end and not move.
        foreach (var key in new[] { KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.UpArrow })
        {
            scene.Input.Hold(1, key);
        }

        // Clicks on the step buttons must cope with a row that has no teeth. They leave the key
        // text alone, so it still names the last key pressed.
        scene.Manager.buttonsPress[SceneManager.RightImage]!.OnPointerClick();
        scene.Manager.buttonsPress[SceneManager.LeftImage]!.OnPointerClick();
        Assert.Equal(0, scene.Manager.selected);
        Assert.Equal(SceneManager.ScaleMode, scene.Manager.state);
        Assert.Equal("Key Pressed: UpArrow", scene.Manager.keyText!.Value);
        Assert.DoesNotContain(scene.Log.RecentLines(), l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRemoteUpButtonCyclesTheModesAndLightsEachIcon()
    {
        using var scene = new ToothHarness();
        scene.Step();
        var mode = scene.Manager.buttons[SceneManager.ModeImage];
        Assert.Equal(SceneManager.RotateMode, scene.Manager.state);
        Assert.Same(scene.Manager.onSprites[SceneManager.FirstModeSprite], mode.Sprite);
        // The modes run rotate 0, scale 1, move 2 and then wrap to 0. A mode's icon is the sprite
        // at FirstModeSprite plus the mode's number.
        foreach (var expected in new[] { 1, 2, 0 })
        {
            scene.Input.Hold(1, KeyCode.Alpha2);
            Assert.Equal(expected, scene.Manager.state);
            Assert.Same(scene.Manager.onSprites[SceneManager.FirstModeSprite + expected], mode.Sprite);
        }
    }

    [Theory]
    [InlineData(KeyCode.Alpha1, KeyCode.Alpha2)]
    [InlineData(KeyCode.DownArrow, KeyCode.UpArrow)]
    public void DownThenUpKeepsTheModeAndRelightsItsIcon(KeyCode down, KeyCode up)
    {
        using var scene = new ToothHarness();
        scene.Step();
        // Moves to scale mode first, so that a mode kept by down and up can be told from a reset
        // to the starting mode.
        scene.Input.Hold(1, KeyCode.Alpha2);
        var manager = scene.Manager;
        var mode = manager.buttons[SceneManager.ModeImage];
        var downButton = manager.buttons[SceneManager.DownImage];

        scene.Input.Hold(1, down);
        // Focusing swaps the lights: the mode icon goes dark and the down button lights up, and
        // both stay that way after the key is released.
        Assert.True(manager.focusing);
        Assert.Same(manager.offSprites[SceneManager.FirstModeSprite + SceneManager.ScaleMode], mode.Sprite);
        Assert.Same(manager.onSprites[SceneManager.DownSprite], downButton.Sprite);

        // While focused, up only gives the focus back and leaves the mode as it was.
        scene.Input.Hold(1, up);
        Assert.Equal(SceneManager.ScaleMode, manager.state);
        Assert.False(manager.focusing);
        Assert.Same(manager.onSprites[SceneManager.FirstModeSprite + SceneManager.ScaleMode], mode.Sprite);
        Assert.Same(manager.offSprites[SceneManager.DownSprite], downButton.Sprite);

        // Unfocused again, the next up advances.
        scene.Input.Hold(1, up);
        Assert.Equal(SceneManager.MoveMode, manager.state);
    }

    /// <summary>
    /// The touch button remembers its own last choice and does not look at the current mode. After
    /// move and rotate by touch, its next choice is move, even though the remote has already put
    /// the viewer there.
    /// </summary>
    [Fact]
    public void TheTouchModeButtonAlternatesMoveAndRotateWhateverTheRemoteChose()
    {
        using var scene = new ToothHarness();
        scene.Step();
        var manager = scene.Manager;
        var click = manager.buttonsPress[SceneManager.ModeImage]!;
        var mode = manager.buttons[SceneManager.ModeImage];

        click.OnPointerClick();
        Assert.Equal(SceneManager.MoveMode, manager.state);
        Assert.Same(manager.onSprites[SceneManager.FirstModeSprite + SceneManager.MoveMode], mode.Sprite);
        click.OnPointerClick();
        Assert.Equal(SceneManager.RotateMode, manager.state);
        Assert.Same(manager.onSprites[SceneManager.FirstModeSprite + SceneManager.RotateMode], mode.Sprite);

        // The remote moves on to move mode; the touch button, which last chose rotate, picks move again.
        scene.Input.Hold(1, KeyCode.Alpha2);
        scene.Input.Hold(1, KeyCode.Alpha2);
        Assert.Equal(SceneManager.MoveMode, manager.state);
        click.OnPointerClick();
        Assert.Equal(SceneManager.MoveMode, manager.state);
        Assert.False(manager.focusing);
    }

    [Fact]
    public void ClicksOnTheStepButtonsStepWithoutChangingTheirLooks()
    {
        using var scene = new ToothHarness();
        scene.Step();
        var manager = scene.Manager;
        manager.buttonsPress[SceneManager.RightImage]!.OnPointerClick();
        manager.buttonsPress[SceneManager.RightImage]!.OnPointerClick();
        manager.buttonsPress[SceneManager.LeftImage]!.OnPointerClick();
        // Two steps right and one left from tooth 0 end on tooth 1.
        Assert.Equal(1, manager.selected);
        // Only held keys light the step buttons; a click steps and leaves the off sprite in place.
        Assert.Same(manager.offSprites[SceneManager.RightSprite], manager.buttons[SceneManager.RightImage].Sprite);
        Assert.Same(manager.offSprites[SceneManager.LeftSprite], manager.buttons[SceneManager.LeftImage].Sprite);

        // The down button has no click binding.
        Assert.Equal(0, manager.buttonsPress[SceneManager.DownImage]!.OnClick.ListenerCount);
    }

    /// <summary>
    /// The order in which the keys are given does not decide: in the second case the first key is
    /// shown, in the other two the second.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.A, KeyCode.Z, "Z")]
    [InlineData(KeyCode.RightArrow, KeyCode.A, "RightArrow")]
    [InlineData(KeyCode.Alpha3, KeyCode.Keypad0, "Keypad0")]
    public void TwoKeysInOneFrameShowTheOneWithTheLargerCode(KeyCode first, KeyCode second, string shown)
    {
        using var scene = new ToothHarness();
        scene.Step();
        scene.Input.Press(first, second).Frames();
        Assert.Equal("Key Pressed: " + shown, scene.Manager.keyText!.Value);
    }

    [Theory]
    [InlineData(".", "Axis Pressed: 0.5 -0.3333333", "Joy Pressed: 0.25 0")]
    [InlineData(",", "Axis Pressed: 0,5 -0,3333333", "Joy Pressed: 0,25 0")]
    public void ReadOutsUseTheCurrentLocaleWithSevenDigitsAtMost(string decimalSeparator, string axis, string joystick)
    {
        // The app runs with invariant globalisation, where named cultures carry no data of their own; a culture
        // with the separator of en-US or de-DE stands in for them.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // The invariant culture is read-only, so its separator can only be changed on a clone.
        culture.NumberFormat.NumberDecimalSeparator = decimalSeparator;
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            using var scene = new ToothHarness([]);
            // −1/3 as a float would print as -0.33333334 by default; the read-out stops at seven
            // digits. The second joystick axis is not set and reads 0.
            scene.Input.Axis("Horizontal", 0.5f).Axis("Vertical", -1f / 3f).Axis("HorizontalJoystick", 0.25f).Frames();
            Assert.Equal(axis, scene.Manager.axisText!.Value);
            Assert.Equal(joystick, scene.Manager.joyText!.Value);
            // The expected text is written with a comma and turned into the separator under test,
            // so the comma case stays as it is.
            Assert.Equal("RawAxis: 0,25 0".Replace(",", decimalSeparator, StringComparison.Ordinal), scene.Manager.rawAxis!.Value);
            Assert.StartsWith("Mouse Pressed: ", scene.Manager.mouseText!.Value, StringComparison.Ordinal);
        }
        finally
        {
            // The culture outlives the scene, so it is put back even when an assertion fails, or
            // later tests on this thread could format numbers differently.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void TheFirstToothWasCreatedBeforeItWasCentred()
    {
        // Creation clears the centred flag and records the resting size before the tooth is shrunk to nothing;
        // had it run after the centring, the first tooth would rest uncentred at size 1.
        using var scene = new ToothHarness();
        scene.Step();
        var first = scene.Tooth(0);
        Assert.True(first.centered);
        // The resting size recorded at creation is 1 and its double is 2. Recorded after the
        // shrinking, both would be zero and the tooth could not grow back.
        Assert.Equal(System.Numerics.Vector3.One, first.bufferScale);
        Assert.Equal(2f * System.Numerics.Vector3.One, first.bufferScaleDouble);
        Assert.False(scene.Tooth(1).centered);
        scene.Settle();
        // Once settled, the centred tooth rests at the doubled size and its neighbour at the plain
        // one.
        Assert.Equal(2f, scene.TeethTransform(0).LocalScale.X, 3);
        Assert.Equal(1f, scene.TeethTransform(1).LocalScale.X, 3);
    }
}
