using System.Numerics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Screens;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// Fills the object panel: the three mode buttons with their plain and selected looks, the mode's fading sub-title,
/// the pinch instruction, which fades out by itself, and the small button that puts the model back.
/// </summary>
public static class ObjectPanelBuilder
{
    internal static readonly (string Name, string Icon, string Caption)[] ModeButtons =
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
        var row = ModeButtonRow.Build(controls, icons, ModeButtons);
        component.buttons = row.Buttons;
        component.offSprites = row.OffSprites;
        component.onSprites = row.OnSprites;
        component.subItemTitle = SubTitle(panel, "Rotate");
        component.instructions = [PinchInstruction(panel, icons)];

        // Beside the mode buttons: undoes every turn, move and scaling at once (Home on the keyboard).
        var reset = UiFactory.IconButton(panel, "ResetViewButton", icons["home"], UiFactory.BottomCenter, ResetButtonPosition, ResetButtonSize, tooltip: "Put the model back (Home)");
        reset.OnClick.AddListener(() => parts.Scene.Loader.ReturnToPlacement());
    }

    private const float ResetButtonSize = 64f;

    /// <summary>Right of the controls' card, level with its middle.</summary>
    private static readonly Vector2 ResetButtonPosition = new(Layout.PanelControlsSize.X / 2 + 24 + ResetButtonSize / 2, Layout.PanelControlsPosition.Y + (Layout.PanelControlsSize.Y - ResetButtonSize) / 2);

    /// <summary>The mode's name under the panel's title; it fades away a few seconds after each change.</summary>
    public static GameObject SubTitle(GameObject panel, string text)
    {
        var label = UiFactory.Label(panel, "SubTitle", text, Theme.BodySize, UiFactory.TopCenter, new Vector2(0, -96), new Vector2(600, 44), Theme.TextSecondary).GameObject;
        label.AddComponent<DisappearFade>();
        return label;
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
