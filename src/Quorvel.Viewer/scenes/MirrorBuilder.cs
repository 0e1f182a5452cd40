using System.Numerics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// Mirror mode's parts of the scene: the mirror button (top right, beside the small load button), the elements that
/// flip while mirror mode is on, and the phone layout's targets that the button moves elements to in the touch app.
/// </summary>
public static class MirrorBuilder
{
    private const float ButtonSize = 88f;

    private static readonly Vector2 ButtonPosition = new(-160, -40);

    // The elements are built where the device app keeps them; in the touch app the button moves them to these
    // targets (ui/Layout.cs), rectangles of their own, so the two apps' layouts part without touching the elements.

    /// <summary>Built after the hub is active: the button finds it by its tag at creation.</summary>
    public static MirrorButton Build(GameObject ui, Icons icons, KeyValueStore store, RectTransform selectorBar, RectTransform loadButtonLittle, bool deviceApp)
    {
        // The device's button fades to a faint icon: a dark card of its own behind it keeps it in sight on a white
        // background. The touch app has no button, so no card.
        if (deviceApp)
        {
            UiFactory.Panel(ui, "MirrorButtonCard", UiFactory.TopRight, ButtonPosition, new Vector2(ButtonSize), Theme.Panel).RaycastTarget = false;
        }

        var g = ui.World.CreateObject("MirrorButton", ui.Transform);
        g.SetActive(false);
        g.AddComponent<RectTransform>().Place(UiFactory.TopRight, ButtonPosition, new Vector2(ButtonSize));
        var image = g.AddComponent<Image>();
        image.Sprite = icons["mirror"];
        image.Color = Theme.TextPrimary;
        g.AddComponent<Button>().TargetGraphic = image;
        var button = g.AddComponent<MirrorButton>();
        button.images = [icons["mirror"], icons["mirror_on"]];
        button.store = store;
        button.mobileAppRepos = [selectorBar, loadButtonLittle];
        button.mobileAppDestiny =
        [
            Target(selectorBar, "SelectorsPhoneTarget", UiFactory.BottomLeft, Layout.PhoneSelectorBarPosition),
            Target(loadButtonLittle, "LoadButtonLittlePhoneTarget", UiFactory.BottomLeft, Layout.PhoneLoadButtonLittlePosition),
        ];
        g.SetActive(true);
        return button;
    }

    /// <summary>Marks elements to flip while mirror mode is on; each turns about its own horizontal centre.</summary>
    public static void Flip(InteractionManager hub, IEnumerable<GameObject> elements)
    {
        foreach (var element in elements)
        {
            element.AddComponent<Core.MirrorInvert>().interMan ??= hub;
        }
    }

    /// <summary>An empty rectangle beside the element (the same parent), switched off so it draws nothing.</summary>
    private static RectTransform Target(RectTransform element, string name, Vector2 anchor, Vector2 position)
    {
        var g = element.World.CreateObject(name, element.Transform.Parent);
        g.SetActive(false);
        var rect = g.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = element.Pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = element.SizeDelta;
        return rect;
    }
}
