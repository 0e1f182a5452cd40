/*
 * Checks the timing of the pinch hint at 60 frames a second: full opacity for three seconds, a
 * fade over two, then switched off, with a fresh start after the panel is hidden and shown again.
 * The card's starting alpha is read first, because its fade scales that value, while the caption
 * fades from 1.
 */
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Tests.Manipulation;

public class HintFadeTests
{
    [Fact]
    public void PinchInstructionStaysThreeSecondsFadesOverTwoAndSwitchesItselfOff()
    {
        using var s = new ManipulationScene();
        var hint = s.Panel.instructions[0];
        var card = hint.GetComponent<Image>()!;
        var caption = hint.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        var cardAlpha = card.Color.A;
        s.Panel.PinchInstruction();

        s.Step(175);
        Assert.Equal(cardAlpha, card.Color.A, 4);
        Assert.Equal(1f, caption.Color.A, 4);

        // Frame 240 is 4 s, halfway through the fade from 3 s to 5 s, so both alphas are at half.
        s.Step(65);
        Assert.Equal(cardAlpha * 0.5f, card.Color.A, 1);
        Assert.Equal(0.5f, caption.Color.A, 1);
        Assert.True(hint.ActiveSelf);

        var more = s.Harness.StepUntil(() => !hint.ActiveSelf, 120);
        Assert.InRange(240 + more, 300, 304);
    }

    [Fact]
    public void HintShownAgainStartsOverAtFullOpacity()
    {
        using var s = new ManipulationScene();
        var hint = s.Panel.instructions[0];
        var caption = hint.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        s.Panel.PinchInstruction();
        s.Step(240);

        s.Scene.Hub.SelectInterfaceButton(1);
        s.Step(30);
        Assert.Equal(0.5f, caption.Color.A, 1);
        s.Scene.Hub.SelectInterfaceButton(0);

        Assert.Equal(1f, caption.Color.A);
        // 170 frames are about 2.83 s, still inside the three seconds counted from the new
        // showing.
        s.Step(170);
        Assert.True(hint.ActiveSelf);
        Assert.Equal(1f, caption.Color.A);
    }
}
