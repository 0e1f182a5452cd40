/*
 * Checks who owns the keyboard and what a text field does with it while it does. Field builds a
 * field with an image to click on and a stretched child label that shows the text, then runs one
 * step. Tests give focus by a click or by Focus, send keys and typed text through the scripted
 * input, and read back the field's text or the world's TextFocus.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public class TextInputFieldTests
{
    private static (UiWorld Ui, TextInputField Field) Field()
    {
        var ui = new UiWorld();
        var g = ui.Element("Field", new Vector2(960, 540), new Vector2(400, 60));
        g.AddComponent<Image>();
        var field = g.AddComponent<TextInputField>();
        var label = ui.World.CreateObject("Text", g.Transform);
        label.AddComponent<RectTransform>().Stretch();
        field.TextComponent = label.AddComponent<Text>();
        ui.World.Step(0.02f);
        return (ui, field);
    }

    [Fact]
    public void AClickGivesTheFieldTheKeyboardAndAPressElsewhereTakesItAway()
    {
        var (ui, field) = Field();
        ui.Input.Click(new(960, 540));
        Assert.True(field.IsFocused);

        ui.Input.MoveTo(new(100, 100)).PressButton().Frames();
        Assert.False(field.IsFocused);
        Assert.Null(ui.World.Input.TextFocus);
    }

    /// <summary>
    /// The two cases fit a caret that turns at each half second of world time, not of time since
    /// focus: 0.5 − 0.1 = 0.4 and 1.0 − 0.7 = 0.3. The 0.02 taken off the step was already spent in
    /// Field.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.4f)]
    [InlineData(0.7f, 0.3f)]
    public void AFocusedFieldAsksForTheWorldToWakeWhenItsCaretTurns(float elapsed, float dueIn)
    {
        var (ui, field) = Field();
        Assert.Null(ui.World.DueIn());

        field.Focus();
        ui.World.Step(elapsed - 0.02f);

        Assert.Equal(dueIn, ui.World.DueIn()!.Value.TotalSeconds, 3);
        field.Blur();
        ui.World.Step(0.02f);
        Assert.Null(ui.World.DueIn());
    }

    [Fact]
    public void OnlyAFocusedFieldTakesTypedText()
    {
        // Text typed without focus is dropped rather than queued, since it does not turn up after
        // Focus.
        var (ui, field) = Field();
        ui.Input.Type("ignored");
        Assert.Equal("", field.Text);

        field.Focus();
        ui.Input.Type("Duck");
        ui.Input.Type(".GLB");
        Assert.Equal("Duck.GLB", field.Text);
        Assert.StartsWith("Duck.GLB", field.TextComponent.Value);
    }

    [Fact]
    public void BackspaceRemovesOneCharacterThenRepeatsWhileHeld()
    {
        var (ui, field) = Field();
        field.Text = "abcdefghij";
        field.Focus();
        // The key is never released, so the later frames count as holding it. At 0.02 s a frame
        // the next 10 stay inside the repeat delay and 20 more go past it.
        ui.Input.Press(KeyCode.Backspace).Frames();
        Assert.Equal("abcdefghi", field.Text);

        // Held under the repeat delay: nothing more.
        ui.Input.Frames(10);
        Assert.Equal("abcdefghi", field.Text);
        ui.Input.Frames(20);

        Assert.True(field.Text.Length < 9);
    }

    [Fact]
    public void BackspaceRemovesACharacterOutsideTheBasicPlaneWhole()
    {
        var (ui, field) = Field();
        // The emoji is a surrogate pair, two chars in UTF-16; removing a single char would leave
        // half of it behind.
        field.Text = "a\U0001F600";
        field.Focus();
        ui.Input.Press(KeyCode.Backspace).Frames();
        Assert.Equal("a", field.Text);
    }

    [Fact]
    public void EnterSubmitsTheText()
    {
        var (ui, field) = Field();
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.Focus();
        ui.Input.Type("model.obj");
        ui.Input.Press(KeyCode.Return).Frames();
        Assert.Equal(["model.obj"], submitted);
    }

    [Fact]
    public void ControlCharactersAreNotTyped()
    {
        var (ui, field) = Field();
        field.Focus();
        ui.Input.Type("a\nb\tc\u0007");
        Assert.Equal("abc", field.Text);
    }

    [Fact]
    public void WhileAFieldHasTheKeyboardKeysFeedNoNamedButtonsOrAxes()
    {
        var (ui, field) = Field();
        field.Focus();
        ui.Input.Press(KeyCode.Alpha1, KeyCode.RightArrow).Type("1");
        Assert.False(ui.World.Input.GetButtonDown("1Button"));
        Assert.Equal(0f, ui.World.Input.GetAxisRaw("HorizontalJoystick"));

        // The keys are still down from before. GetButtonDown turning true shows that a press
        // hidden by the field counts as new once the keyboard is free.
        field.Blur();
        ui.Input.Frames();
        Assert.True(ui.World.Input.GetButtonDown("1Button"));
        Assert.Equal(1f, ui.World.Input.GetAxisRaw("HorizontalJoystick"));
    }

    [Fact]
    public void ADisabledFieldGivesTheKeyboardBack()
    {
        var (ui, field) = Field();
        field.Focus();
        // No frame runs before the check, so deactivating must release the focus at once.
        field.GameObject.SetActive(false);
        Assert.Null(ui.World.Input.TextFocus);
    }
}
