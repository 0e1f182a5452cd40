/*
 * Drives the animation panel by button clicks, taps, keys and joystick, and checks that the
 * selected index, the player's clip and the look of the play button stay in step. Every test
 * builds its own AnimationScene, which loads a model with the named clips and opens the panel
 * before the test acts. Input goes in through the scene's scripted input or straight to the
 * panel's buttons and methods, and results are read from the panel, the player and the log. A
 * second load in the same scene shows what the panel does when its list is replaced.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Viewer.Tests.Manipulation;

public class AnimationPanelTests
{
    /// <summary>
    /// The order matters: the tests count on Walk being index 0, Run 1 and Jump 2.
    /// </summary>
    private static readonly string[] ThreeClips = ["Walk", "Run", "Jump"];

    private static bool Logged(AnimationScene s, string text) => s.Loading.Logged(text);

    [Fact]
    public void ItemsAreNamedAfterTheirClipsInFileOrderAndNothingPlaysAtLoad()
    {
        using var s = new AnimationScene(false, ThreeClips);
        Assert.Equal(ThreeClips, s.List.animNames);
        Assert.Equal(["0. Animation (Walk)", "1. Animation (Run)", "2. Animation (Jump)"], s.List.animtexItems.Select(i => i.Name));
        Assert.Equal(ThreeClips, s.List.fadeContainersText.Select(t => t.Value));
        Assert.Equal(3, s.List.fadeContainers.Count);
        Assert.False(s.Player.IsPlaying);
        // Sprite 0 is the look of a stopped player and sprite 1 that of a playing one; the other
        // tests compare against the same two.
        Assert.Same(s.List.playSprites[0], s.PlayLook);
        Assert.True(s.List.arrowLeft!.GameObject.ActiveSelf);
        Assert.False(s.List.disabledButtons!.ActiveSelf);
    }

    [Fact]
    public void TheFirstPlayPressPlaysTheFirstClipAndTheSecondStopsIt()
    {
        using var s = new AnimationScene(false, ThreeClips);
        s.List.interfaceButtons[1].OnPointerClick();
        Assert.Equal(("Walk", true), (s.Player.CurrentClip, s.Player.IsPlaying));
        Assert.Same(s.List.playSprites[1], s.PlayLook);
        Assert.True(Logged(s, "Play Animation"));

        s.List.interfaceButtons[1].OnPointerClick();
        Assert.False(s.Player.IsPlaying);
        Assert.Same(s.List.playSprites[0], s.PlayLook);
        Assert.True(Logged(s, "Paused Animation"));
    }

    [Fact]
    public void StepsPlayTheNewClipAtOnceAndStopAtTheEnds()
    {
        using var s = new AnimationScene(false, ThreeClips);
        // Button 0 steps back. At index 0 there is nothing before the clip, so the press must not
        // even start playback.
        s.List.interfaceButtons[0].OnPointerClick();
        Assert.False(s.Player.IsPlaying);

        s.List.interfaceButtons[2].OnPointerClick();
        Assert.Equal(("Run", 1), (s.Player.CurrentClip, s.List.selectedAnim));
        Assert.Same(s.List.playSprites[1], s.PlayLook);
        s.List.arrowRight!.OnPointerClick();
        // The first click goes from 1 to 2, the last index; this second one must stay there
        // instead of wrapping round to Walk.
        s.List.arrowRight!.OnPointerClick();
        Assert.Equal(("Jump", 2), (s.Player.CurrentClip, s.List.selectedAnim));
        s.List.arrowLeft!.OnPointerClick();
        Assert.Equal(("Run", 1), (s.Player.CurrentClip, s.List.selectedAnim));
    }

    [Fact]
    public void ATapOnAnItemPlaysItAndTheListSlidesToCentreIt()
    {
        using var s = new AnimationScene(false, ThreeClips);
        // The item's place on screen is read only after a few frames, so that the tap lands where
        // the item is drawn.
        s.Step(5);
        var item = s.List.animtexItems[2];
        var placement = UiLayout.PlacementOf(s.Loading.World, item.GetComponent<RectTransform>()!)!.Value;
        // The centre of the item's rectangle, worked out in its local units and then turned into a
        // screen point.
        var at = placement.ScreenPoint(placement.LocalMin + (placement.Size / 2));

        s.Input.TouchDown(0, at).Frames().TouchUp(0).Frames();

        Assert.Equal(("Jump", 2), (s.Player.CurrentClip, s.List.selectedAnim));
        Assert.True(Logged(s, "Touched item 2"));
        // The selection has already changed above; only the slide takes time, so it gets 40 frames
        // to bring the two anchored positions within one unit.
        s.Step(40);
        Assert.True(Vector2.Distance(s.List.animTextSpawn!.AnchoredPosition, item.GetComponent<RectTransform>()!.AnchoredPosition) < 1f);
    }

    [Fact]
    public void OneClipShowsNoListButPlayAndStopStillWork()
    {
        using var s = new AnimationScene(true, "Only");
        Assert.False(s.List.arrowLeft!.GameObject.ActiveSelf);
        Assert.False(s.List.arrowRight!.GameObject.ActiveSelf);
        // With fewer than two clips there is nothing to step to, so disabledButtons is shown while
        // both arrows are hidden.
        Assert.True(s.List.disabledButtons!.ActiveSelf);
        Assert.False(s.List.animTextSpawn!.GameObject.ActiveSelf);
        Assert.False(s.List.animtexItems.Single().ActiveSelf);

        // The first short hold of this key starts the only clip and the second stops it, though
        // the list itself is hidden.
        s.Input.Hold(1, KeyCode.Alpha2);
        Assert.Equal("Only", s.Player.CurrentClip);
        s.Input.Hold(1, KeyCode.Alpha2);
        Assert.False(s.Player.IsPlaying);
    }

    [Theory]
    [InlineData(KeyCode.Alpha0, 0f, "Jump")]
    [InlineData(KeyCode.Alpha3, 0.49f, "Walk")]
    [InlineData(KeyCode.Alpha3, 0.5f, "Run")]
    [InlineData(KeyCode.Alpha2, 0.49f, null)]
    [InlineData(KeyCode.Alpha2, 0.5f, "Run")]
    public void DeviceButtonsStepAndToggleOnlyAfterShortPresses(KeyCode key, float heldSeconds, string? playing)
    {
        using var s = new AnimationScene(true, ThreeClips);
        // Starts from Run, already playing, so a step either way has a clip to reach: Alpha0 gives
        // Jump and Alpha3 gives Walk. A result of Run means the key was ignored.
        s.List.Selection(+1);
        s.Input.Press(key).Frames();
        // The held time is written straight into the hub's counters while the key is down, so the
        // limit is tested without waiting: 0.49 still counts as a short press, 0.5 no longer does.
        s.Loading.Harness.Scene.Hub.instructionsButtonCounter = key == KeyCode.Alpha2 ? heldSeconds : 0f;
        s.Loading.Harness.Scene.Hub.closeButtonCounter = key == KeyCode.Alpha3 ? heldSeconds : 0f;

        s.Input.Release(key).Frames();

        // Null stands for a stopped player, which is what a short Alpha2 press leaves behind,
        // since Run was playing.
        Assert.Equal(playing, s.Player.IsPlaying ? s.Player.CurrentClip : null);
    }

    [Fact]
    public void AHeldJoystickStepsOnceUntilItComesBack()
    {
        using var s = new AnimationScene(true, ThreeClips);
        // Twenty frames at full push must give one step, not twenty.
        s.Input.Joystick(0, 1f).Frames(20);
        Assert.Equal(1, s.List.selectedAnim);
        // Coming back to 0.5 is enough to allow the next step; the stick need not reach 0.
        s.Input.Joystick(0, 0.5f).Frames();
        s.Input.Joystick(0, 1f).Frames(20);
        Assert.Equal(2, s.List.selectedAnim);
        s.Input.Joystick(0, 0f).Frames();
        s.Input.Joystick(0, -1f).Frames();
        Assert.Equal(("Run", 1), (s.Player.CurrentClip, s.List.selectedAnim));
    }

    [Fact]
    public void ASecondModelReplacesTheWholeListAndShowsTheStoppedLook()
    {
        using var s = new AnimationScene(false, ThreeClips);
        s.List.Selection(+1);
        // A copy of the old items, so they can still be checked after the panel has filled its
        // list again.
        var old = s.List.animtexItems.ToArray();

        s.Load("Swim", "Fly");

        Assert.All(old, item => Assert.True(item.IsDestroyed));
        Assert.Equal(["0. Animation (Swim)", "1. Animation (Fly)"], s.List.animtexItems.Select(i => i.Name));
        // Searches the whole world and not only the list, so an item dropped from the list but
        // left in the scene would fail here.
        Assert.DoesNotContain(s.Loading.World.AllSceneObjects(), g => g.Name.Contains("Animation (Walk)", StringComparison.Ordinal));
        Assert.Equal(0, s.List.selectedAnim);
        Assert.False(s.Player.IsPlaying);
        Assert.Same(s.List.playSprites[0], s.PlayLook);
    }

    [Fact]
    public void APlayerWithoutClipsIgnoresPlayAndStop()
    {
        // No names are passed, so the model has a player with an empty clip list.
        using var s = new AnimationScene(false);
        s.List.PlayPauseAnim();
        s.List.Selection(+1);
        Assert.False(s.Player.IsPlaying);
        Assert.False(Logged(s, "Play Animation"));
        Assert.True(s.List.disabledButtons!.ActiveSelf);
    }

    [Fact]
    public void PlaybackGoesOnWithThePanelHidden()
    {
        using var s = new AnimationScene(false, ThreeClips);
        s.List.PlayPauseAnim();
        s.Loading.Harness.Scene.Hub.SelectInterfaceButton(Panels.Object);
        var bone = s.Root.Transform.Find("Bone")!;
        // Each test clip moves this bone along X from 0 to 1 in one second, so a changed X shows
        // that the clip is really being applied and not just marked as playing.
        var before = bone.LocalPosition.X;
        s.Step(10);
        Assert.True(s.Player.IsPlaying);
        Assert.NotEqual(before, bone.LocalPosition.X);
    }

    [Fact]
    public void ATemplateWithoutANameLabelIsOneErrorLineAndTheListStillPlays()
    {
        using var s = new AnimationScene(false, ThreeClips);
        var label = Quorvel.Viewer.Manipulation.AnimationButtons.FindAnimText(s.List.animaTextTemplate!)!;
        // The label has to go before the second load, because that load builds new items from the
        // template.
        s.Loading.World.DestroyImmediate(label.GameObject);

        s.Load("Swim", "Fly");
        s.Step(10);

        // Ten frames have passed since the load, so a message repeated per frame would show up as
        // more than one line.
        Assert.Single(s.Loading.Harness.Log.RecentLines(), l => l.Contains("no \"InsideText\" label", StringComparison.Ordinal));
        Assert.Equal(2, s.List.animtexItems.Count);
        s.List.Selection(+1);
        Assert.Equal("Fly", s.Player.CurrentClip);
    }

    [Fact]
    public void TheTopArrowStepsToTheItemAboveLikeTheJoystickPushedUp()
    {
        using var s = new AnimationScene(false, ThreeClips);
        s.Step(5);
        float ScreenY(Quorvel.Engine.Scene.GameObject g)
        {
            var p = UiLayout.PlacementOf(s.Loading.World, g.GetComponent<RectTransform>()!)!.Value;
            return p.ScreenPoint(p.LocalMin + (p.Size / 2)).Y;
        }

        // Picks the upper arrow by where it is drawn, as larger screen Y is higher up. The test
        // therefore holds whichever of the two fields that arrow is in.
        var top = new[] { s.List.arrowLeft!, s.List.arrowRight! }.MaxBy(a => ScreenY(a.GameObject))!;
        Assert.True(ScreenY(s.List.animtexItems[1]) > ScreenY(s.List.animtexItems[0]));

        top.OnPointerClick();

        Assert.Equal(1, s.List.selectedAnim);
    }
}
