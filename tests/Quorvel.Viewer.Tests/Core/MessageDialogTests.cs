/*
 * Exercises the ErrorDialog of a scene that runs headless in a SceneHarness: how a world finds its
 * dialog, what a message shows and logs, and what closes it. Tests call ShowDialog directly, then
 * close through the OK button or a key and read isShown, Text and Detail. A click takes effect at
 * once, while key presses and waiting routines need frames to run. The harness belongs to one test
 * and is disposed after it.
 */
using System.Collections;
using Quorvel.Engine.Components;
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Tests.Core;

public sealed class MessageDialogTests : IDisposable
{
    private readonly SceneHarness harness = new();

    /// <summary>
    /// One frame runs before each test body, so the tests see the scene after its first step.
    /// </summary>
    public MessageDialogTests() => harness.Step();

    private ErrorDialog Dialog => harness.Scene.Dialog;

    public void Dispose() => harness.Dispose();

    [Fact]
    public void TheSceneRegistersItsDialogHiddenAtStart()
    {
        Assert.Same(Dialog, ErrorDialog.Of(harness.World));
        Assert.False(Dialog.isShown);
    }

    [Fact]
    public void EachWorldFindsItsOwnDialogAndADestroyedOneIsGone()
    {
        using var other = new SceneHarness();
        Assert.Same(other.Scene.Dialog, ErrorDialog.Of(other.World));
        Assert.NotSame(ErrorDialog.Of(harness.World), ErrorDialog.Of(other.World));

        // The lookup must return null straight away, with no frame between, and the dialog of the
        // other world must stay registered.
        other.World.DestroyImmediate(other.Scene.Dialog.GameObject);

        Assert.Null(ErrorDialog.Of(other.World));
        Assert.Same(Dialog, ErrorDialog.Of(harness.World));
    }

    /// <summary>
    /// The cast value 7 also gives "Info", so of these values just ERROR gets the title "Error",
    /// and an unexpected number must not throw.
    /// </summary>
    [Theory]
    [InlineData(DialogType.ERROR, "Error")]
    [InlineData(DialogType.INFO, "Info")]
    [InlineData((DialogType)7, "Info")]
    public void TitleFollowsTheTypeAndEveryMessageIsLogged(DialogType type, string title)
    {
        Dialog.ShowDialog("Unexpected Error", type);

        Assert.True(Dialog.isShown);
        Assert.Equal(title, Dialog._Title.Value);
        Assert.Equal("Unexpected Error", Dialog.Text);
        Assert.True(harness.Log.Contains("[info] Dialog " + title + ": Unexpected Error"));
    }

    [Fact]
    public void OkHidesTheDialogInTheSameFrame()
    {
        Dialog.ShowDialog("Unexpected Error", DialogType.ERROR);
        // No frame is stepped between the click and the check, because a step would hide a dialog
        // that closes late.
        Dialog._okButton.OnPointerClick();
        Assert.False(Dialog.isShown);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    [InlineData(KeyCode.Escape)]
    public void EnterAndEscapeCloseTheDialogAsOkDoes(KeyCode key)
    {
        Dialog.ShowDialog("Unexpected Error", DialogType.ERROR);
        // Space goes first to show that a key press as such does not close the dialog.
        harness.Input.Press(KeyCode.Space).Frames();
        Assert.True(Dialog.isShown);

        harness.Input.HoldOnly(key).Frames();
        Assert.False(Dialog.isShown);
    }

    [Fact]
    public void ADetailShowsUnderTheMessageAndTheNextMessageWithoutOneClearsIt()
    {
        Dialog.ShowDialog("Unexpected Error", DialogType.ERROR, "glTF 1.0 is not supported");
        Assert.Equal("glTF 1.0 is not supported", Dialog.Detail);
        Assert.True(harness.Log.Contains("[info] Dialog detail: glTF 1.0 is not supported"));

        Dialog.ShowDialog("second", DialogType.INFO);
        Assert.Equal("", Dialog.Detail);
        Assert.Equal("second", Dialog.Text);
    }

    [Fact]
    public void ADetailTooLongForTheCardIsCutAtAWordAndLoggedWhole()
    {
        // The 80 words come to 550 characters. The text has to stay longer than detailRoom, or
        // nothing is cut and the ellipsis check fails.
        var words = string.Join(" ", Enumerable.Range(1, 80).Select(i => "word" + i));
        Dialog.ShowDialog("Unexpected Error", DialogType.ERROR, words);

        Assert.True(Dialog.Detail.Length <= Dialog.detailRoom, Dialog.Detail);
        Assert.EndsWith("…", Dialog.Detail, StringComparison.Ordinal);
        // [..^1] drops the ellipsis, and the added space proves that the cut fell between words:
        // "word1 word2 " begins the full text, while a cut inside a word, such as "word1 wor ",
        // does not.
        Assert.StartsWith(Dialog.Detail[..^1] + " ", words, StringComparison.Ordinal);
        Assert.True(harness.Log.Contains("Dialog detail: " + words));

        // The detail's room lies above OK on the card.
        harness.Step();
        var card = harness.Scene.Dialog._rendererObject.Transform.Find("Card")!;
        // Measures a child of the card by name. It needs the step above, so that the layout
        // reflects the text just set.
        ScreenRect Box(string name) => UiLayout.PlacementOf(harness.World, card.Find(name)!.GameObject.GetComponent<RectTransform>()!)!.Value.Bounds();
        Assert.True(Box("Detail").Min.Y > Box("OkButton").Max.Y, $"{Box("Detail")} over {Box("OkButton")}");
    }

    [Fact]
    public void ASecondMessageReplacesTheFirstAndOneOkClosesBoth()
    {
        Dialog.ShowDialog("first", DialogType.INFO);
        Dialog.ShowDialog("second", DialogType.ERROR);

        Assert.Equal("Error", Dialog._Title.Value);
        Assert.Equal("second", Dialog.Text);
        Dialog._okButton.OnPointerClick();
        Assert.False(Dialog.isShown);
    }

    [Fact]
    public void AWaitingCallerGoesOnAtItsFirstCheckAfterOk()
    {
        var waiter = harness.World.CreateObject("Waiter").AddComponent<Waiter>();
        Dialog.ShowDialog("notice", DialogType.INFO);
        waiter.StartRoutine(waiter.WaitFor(Dialog));
        // Five frames with the dialog open show that the routine is really held, not merely late
        // to start.
        harness.Step(5);
        Assert.False(waiter.WentOn);

        Dialog._okButton.OnPointerClick();
        harness.Step();
        Assert.True(waiter.WentOn);
    }

    private sealed class Waiter : Component
    {
        public bool WentOn { get; private set; }

        /// <summary>
        /// Stands in for any caller that shows a notice and waits. The condition is polled as the
        /// world steps, so WentOn turns true in a step after the dialog closes, not in the click
        /// itself.
        /// </summary>
        public IEnumerator WaitFor(ErrorDialog dialog)
        {
            yield return new WaitUntil(() => !dialog.isShown);
            WentOn = true;
        }
    }
}
