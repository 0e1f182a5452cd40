using System.Numerics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// Fills the animation panel: previous, play/stop and next on the controls bar, and on the right a card with the
/// list of the model's animations, the chosen one in the accent frame at its middle, with arrows above and below.
/// </summary>
public static class AnimationPanelBuilder
{
    private const float ListWidth = 440f;
    private const float ListHeight = 720f;
    private const float ItemWidth = 380f;
    private const float ItemHeight = 58f;
    private const float ItemSeparation = 75f;

    // The list's middle, from the screen's right edge: the card sits 40 units in from it.
    private static readonly Vector2 ListCentre = new(-40 - (ListWidth / 2), 0);

    internal static readonly (string Name, string Icon, string Caption)[] ControlButtons =
    [
        ("PreviousButton", "previous", "Previous"),
        ("PlayButton", "play", "Play / Stop"),
        ("NextButton", "next", "Next"),
    ];

    public static void Build(PanelParts parts)
    {
        var (panel, controls, icons) = (parts.Panel, parts.Controls, parts.Scene.Icons);
        var anima = panel.AddComponent<InterfaceAnima>();
        anima.title = parts.Title;

        // A drag on free space turns the spawn point, so the model turns.
        anima.referenceObject = parts.Scene.SpawnPoint.Transform;

        var list = panel.AddComponent<AnimationButtons>();
        var row = ModeButtonRow.Build(controls, icons, ControlButtons);
        list.interfaceButtons = row.Buttons;

        // While stopped the button offers play, while playing it offers stop.
        list.playSprites = [row.OffSprites[1], ModeButtonSprites.Selected(icons["stop"])];
        list.disabledButtons = DisabledCovers(controls, row.Buttons[0], row.Buttons[2]);

        // The card is the list's frame, hidden with its arrows for a model of one animation; the group around it
        // is what the panel shows and hides. Items are the panel's own children, placed like the card.
        var group = UiFactory.Group(panel, "AnimationList");
        anima.animaButtonInterface = group;
        var card = UiFactory.Panel(group, "ListFrame", UiFactory.MiddleRight, ListCentre, new Vector2(ListWidth, ListHeight), Theme.Panel);
        UiFactory.Rect(card.GameObject).Pivot = UiFactory.Center;
        list.animTextSpawn = UiFactory.Rect(card.GameObject);
        var selected = UiFactory.Panel(card.GameObject, "SelectedFrame", UiFactory.Center, Vector2.Zero, new Vector2(ItemWidth + 14, ItemHeight + 14), Theme.Accent, (ItemHeight + 14) / 2);
        selected.RaycastTarget = false;

        // Later animations stand higher in the list, as the joystick pushed up steps to them: so the arrow at the
        // top goes to the next one and the arrow at the bottom to the one before.
        list.arrowRight = UiFactory.IconButton(card.GameObject, "ArrowUp", icons["up"], UiFactory.TopCenter, new Vector2(0, -12), 64, tooltip: "Next animation");
        list.arrowLeft = UiFactory.IconButton(card.GameObject, "ArrowDown", icons["down"], UiFactory.BottomCenter, new Vector2(0, 12), 64, tooltip: "Previous animation");
        list.animaTextTemplate = ListItem(panel.World);
        list.separation = ItemSeparation;
    }

    private static GameObject ListItem(World world)
    {
        var item = world.CreateTemplate("AnimationItem");
        item.AddComponent<RectTransform>().Place(UiFactory.MiddleRight, ListCentre, new Vector2(ItemWidth, ItemHeight)).Pivot = UiFactory.Center;
        var background = item.AddComponent<Image>();
        background.Color = Theme.ButtonIdle;
        background.CornerRadius = ItemHeight / 2;
        item.AddComponent<Button>().TargetGraphic = background;

        // Made per model, after mirror mode's elements are marked: each item reads right in the reflection itself.
        item.AddComponent<Core.MirrorInvert>();
        UiFactory.Label(item, "InsideText", "", Theme.BodySize * 0.9f, UiFactory.Center, Vector2.Zero, new Vector2(ItemWidth - 36, ItemHeight), Theme.TextPrimary);
        return item;
    }

    /// <summary>Covers over previous and next for a model with one animation, which also take their taps.</summary>
    private static GameObject DisabledCovers(GameObject controls, params Button[] covered)
    {
        var covers = UiFactory.Group(controls, "DisabledButtons");
        foreach (var button in covered)
        {
            var rect = UiFactory.Rect(button.GameObject);
            var cover = UiFactory.Panel(covers, "Cover", UiFactory.Center, rect.AnchoredPosition, rect.SizeDelta, Theme.Cover, rect.SizeDelta.X * ModeButtonSprites.CornerFraction);
            UiFactory.Rect(cover.GameObject).Pivot = UiFactory.Center;
        }

        covers.SetActive(false);
        return covers;
    }
}
