using System.Numerics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// Fills the object panel: the three mode buttons with their plain and selected looks, the mode's sub-title and
/// the pinch instruction, which fades out by itself.
/// </summary>
public static class ObjectPanelBuilder
{
    private const float ButtonSize = 96f;
    private const float ButtonSpacing = 150f;
    private const float CaptionHeight = 30f;

    private static readonly (string Name, string Icon, string Caption)[] ModeButtons =
    [
        ("RotateButton", "rotate", "Rotate"),
        ("MoveButton", "move", "Move"),
        ("PinchButton", "pinch", "Scale"),
    ];

    public static void Build(PanelParts parts)
    {
        var (panel, controls, icons) = (parts.Panel, parts.Controls, parts.Scene.Icons);
        var component = panel.AddComponent<InterfaceObject>();
        component.title = parts.Title;
        component.buttons = new Button[ModeButtons.Length];
        component.offSprites = new Engine.Rendering.Sprite[ModeButtons.Length];
        component.onSprites = new Engine.Rendering.Sprite[ModeButtons.Length];
        for (var i = 0; i < ModeButtons.Length; i++)
        {
            var (name, icon, caption) = ModeButtons[i];
            component.offSprites[i] = ModeButtonSprites.Plain(icons[icon]);
            component.onSprites[i] = ModeButtonSprites.Selected(icons[icon]);
            var position = new Vector2((i - (ModeButtons.Length - 1) / 2f) * ButtonSpacing, CaptionHeight / 2);
            component.buttons[i] = ModeButton(controls, name, caption, position, component.offSprites[i]);
        }

        component.subItemTitle = UiFactory.Label(panel, "SubTitle", "Rotate", Theme.BodySize, UiFactory.TopCenter, new Vector2(0, -96), new Vector2(600, 44), Theme.TextSecondary).GameObject;
        component.instructions = [PinchInstruction(panel, icons)];
    }

    /// <summary>A button whose own image is its whole look, so swapping the sprite swaps plain and selected.</summary>
    private static Button ModeButton(GameObject controls, string name, string caption, Vector2 position, Engine.Rendering.Sprite look)
    {
        var image = UiFactory.Panel(controls, name, UiFactory.Center, position, new Vector2(ButtonSize, ButtonSize), Engine.Maths.Color.White, ButtonSize * ModeButtonSprites.CornerFraction);
        image.Sprite = look;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // Under the tile, so it reads the same on the plain and the accent look.
        UiFactory.Label(image.GameObject, "Caption", caption, Theme.SmallSize * 0.8f, UiFactory.BottomCenter, new Vector2(0, -CaptionHeight), new Vector2(ButtonSpacing, CaptionHeight), Theme.TextSecondary);
        return button;
    }

    /// <summary>How to scale on a touch screen and with the mouse; hidden until the pinch button asks for it.</summary>
    private static GameObject PinchInstruction(GameObject panel, Icons icons)
    {
        var card = UiFactory.Panel(panel, "PinchInstruction", UiFactory.BottomCenter, new Vector2(0, 220), new Vector2(720, 132), Theme.PanelStrong).GameObject;
        var icon = UiFactory.Icon(card, "Icon", icons["pinch"], new Vector2(84, 84), Theme.Accent);
        UiFactory.Rect(icon.GameObject).AnchoredPosition = new Vector2(-280, 0);
        UiFactory.Label(card, "Text", "Pinch with two fingers to scale the model", Theme.BodySize, UiFactory.Center, new Vector2(50, 18), new Vector2(580, 44), Theme.TextPrimary, TextAnchor.MiddleLeft);
        UiFactory.Label(card, "MouseText", "With a mouse: turn the wheel or drag with the right button", Theme.SmallSize, UiFactory.Center, new Vector2(50, -26), new Vector2(580, 36), Theme.TextSecondary, TextAnchor.MiddleLeft);
        card.AddComponent<HintFade>();
        card.SetActive(false);
        return card;
    }
}
