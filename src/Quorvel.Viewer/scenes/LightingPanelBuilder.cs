using System.Numerics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// Fills the lighting panel: the three sub-state buttons, the fading sub-title, and over the controls bar one card
/// that holds whichever control the sub-state shows: the light-rotation slider, the brightness slider or the
/// background-colour carousel.
/// </summary>
public static class LightingPanelBuilder
{
    private const float CardWidth = 960f;
    private const float CardHeight = 120f;
    private const float SliderWidth = 680f;
    private const float SliderHeight = 44f;
    private const float ItemSize = 84f;
    private const float ItemSeparation = 112f;

    internal static readonly (string Name, string Icon, string Caption)[] StateButtons =
    [
        ("RotateLightButton", "light", "Rotate Light"),
        ("BrightnessButton", "brightness", "Brightness"),
        ("BackgroundButton", "background", "Background"),
    ];

    public static void Build(PanelParts parts)
    {
        var (panel, controls, icons, hub, light) = (parts.Panel, parts.Controls, parts.Scene.Icons, parts.Scene.Hub, parts.Scene.Light);
        var component = panel.AddComponent<InterfaceLightning>();
        component.title = parts.Title;

        // A drag on free space turns the spawn point, so the model turns.
        component.referenceObject = parts.Scene.SpawnPoint.Transform;
        var row = ModeButtonRow.Build(controls, icons, StateButtons);
        component.buttons = row.Buttons;
        component.offSprites = row.OffSprites;
        component.onSprites = row.OnSprites;
        component.subItemTitle = ObjectPanelBuilder.SubTitle(panel, "Rotate Light");

        var card = UiFactory.Panel(panel, "ControlCard", UiFactory.BottomCenter, new Vector2(0, 210), new Vector2(CardWidth, CardHeight), Theme.Panel).GameObject;

        var rotation = LabelledSlider(card, "LightRotationSlider", icons["rotate"], icons["light"]);
        var turn = rotation.GameObject.AddComponent<LightRotation>();
        turn.lightParent = light.Transform.Parent!.GameObject;
        turn.interactionManager = hub;
        component.lightRotationSlider = rotation.GameObject;

        var brightness = LabelledSlider(card, "BrightnessSlider", icons["brightness"], icons["light"]);
        var bright = brightness.GameObject.AddComponent<Brightness>();
        bright.lightSource = light;
        bright.interactionManager = hub;
        component.brightnessSlider = brightness.GameObject;

        component.changeBackground = Carousel(card, icons, hub).GameObject;
        foreach (var control in new[] { component.lightRotationSlider, component.brightnessSlider, component.changeBackground })
        {
            control.SetActive(false);
        }
    }

    /// <summary>
    /// The texts drawn straight on the background, which the carousel keeps readable on white: the word mark,
    /// the panels' titles and sub-titles, and the path of the model.
    /// </summary>
    /// <remarks>Called once the whole interface exists, since the other panels and the path text come later.</remarks>
    public static void SetContrastObjects(MainScene scene, GameObject pathText)
    {
        var onBackground = new List<GameObject>();
        if (scene.Ui.Transform.Find("WordMark") is { } wordMark)
        {
            onBackground.Add(wordMark.GameObject);
        }

        foreach (var panel in scene.Hub.interfaceObjects)
        {
            onBackground.AddRange(panel.Transform.Children.Select(c => c.GameObject).Where(g => g.Name is "Title" or "SubTitle" or "RecordingStatus" or "VideosFolder"));
        }

        onBackground.Add(pathText);
        var lighting = scene.Hub.interfaceObjects[Panels.Light].GetComponent<InterfaceLightning>()!;
        lighting.changeBackground!.GetComponent<ChangeBackground>()!.canvasContrastObjects = [.. onBackground];
    }

    /// <summary>A slider across the card with a small icon at either end for what its ends mean.</summary>
    private static Slider LabelledSlider(GameObject card, string name, Sprite low, Sprite high)
    {
        var slider = UiFactory.Slider(card, name, UiFactory.Center, Vector2.Zero, new Vector2(SliderWidth, SliderHeight));
        foreach (var (end, icon, size) in new[] { (-1f, low, 40f), (1f, high, 48f) })
        {
            var image = UiFactory.Icon(slider.GameObject, end < 0 ? "LowIcon" : "HighIcon", icon, new Vector2(size, size), Theme.TextSecondary);
            UiFactory.Rect(image.GameObject).AnchoredPosition = new Vector2(end * ((SliderWidth / 2) + 56), 0);
        }

        return slider;
    }

    private static ChangeBackground Carousel(GameObject card, Icons icons, InteractionManager hub)
    {
        var carousel = UiFactory.Group(card, "ChangeBackground");
        var component = carousel.AddComponent<ChangeBackground>();
        component.interactionManager = hub;
        component.separation = ItemSeparation;
        component.colorSpawn = UiFactory.Rect(UiFactory.Group(carousel, "ColorSpawn"));
        component.colorSpawn.Place(UiFactory.Center, Vector2.Zero, new Vector2(ItemSize, ItemSize));
        component.colorTemplate = ColourItem(card.World);
        component.arrowLeft = Arrow(carousel, icons["previous"], -1);
        component.arrowRight = Arrow(carousel, icons["next"], +1);
        return component;
    }

    /// <summary>One colour: a light ring, the item's own image that takes taps, around the round swatch.</summary>
    private static GameObject ColourItem(World world)
    {
        var item = world.CreateTemplate("ColorItem");
        item.AddComponent<RectTransform>().Place(UiFactory.Center, Vector2.Zero, new Vector2(ItemSize, ItemSize));
        var ring = item.AddComponent<Image>();
        ring.Color = Theme.TextSecondary;
        ring.CornerRadius = ItemSize / 2;
        item.AddComponent<Button>().TargetGraphic = ring;
        var swatch = UiFactory.Panel(item, "InsideColor", UiFactory.Center, Vector2.Zero, new Vector2(ItemSize - 12, ItemSize - 12), Engine.Maths.Color.Black, (ItemSize - 12) / 2);
        swatch.RaycastTarget = false;
        return item;
    }

    private static Button Arrow(GameObject carousel, Sprite icon, int side) =>
        UiFactory.IconButton(carousel, side < 0 ? "ArrowLeft" : "ArrowRight", icon, side < 0 ? UiFactory.MiddleLeft : UiFactory.MiddleRight, new Vector2(side * -20, 0), 72, tooltip: side < 0 ? "Previous colour" : "Next colour");
}
