using System.Numerics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Screens;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// The small controls of the interface layer: the close button that hides and shows the panels with their
/// selectors, the minimise toggle of the selector bar, the word mark as a link, and the joystick read-out.
/// </summary>
public static class ButtonCanvasBuilder
{
    private const float ControlSize = 64f;

    /// <param name="ui">The interface canvas.</param>
    /// <param name="shown">The container the close button hides: the selector bar and the panels, nothing that shows by itself.</param>
    /// <param name="selectors">The selector bar, which the minimise toggle folds away.</param>
    public static CloseButton Build(GameObject ui, GameObject shown, GameObject selectors, Icons icons, ViewerConfig config, ILinkOpener? linkOpener)
    {
        var closeButton = UiFactory.IconButton(ui, "CloseButton", icons["close"], UiFactory.TopLeft, new Vector2(40, -118), ControlSize, tooltip: "Hide or show the panels");
        var close = closeButton.GameObject.AddComponent<CloseButton>();
        close.buttonsCanvas = [shown];
        close.changingImage = closeButton.GameObject.Transform.Find("Icon")!.GameObject.GetComponent<Image>();
        close.close = icons["close"];
        close.mini = icons["minimise"];
        close.counterFeedback = UiFactory.HoldFill(closeButton.GameObject);

        // Beside the selector bar, so it comes and goes with the panels but stays when the bar is folded away.
        var minimizeButton = UiFactory.IconButton(selectors.Transform.Parent!.GameObject, "MinimizeButton", icons["minimise"], UiFactory.TopLeft, new Vector2(40 + ControlSize + 16, -118), ControlSize, tooltip: "Fold the selector bar");
        var minimize = minimizeButton.GameObject.AddComponent<Minimize>();
        minimize.buttonsCanvas = selectors;
        minimize.changingImage = minimizeButton.GameObject.Transform.Find("Icon")!.GameObject.GetComponent<Image>();
        minimize.close = icons["minimise"];
        minimize.mini = icons["object"];
        minimizeButton.OnClick.AddListener(minimize.HideCanvas);

        if (ui.Transform.Find("WordMark") is { } wordMark)
        {
            MakeLink(wordMark.GameObject, config.Hyperlink, linkOpener);
        }

        if (config.DebugAxes)
        {
            BuildDebugText(ui);
        }

        return close;
    }

    /// <summary>
    /// The word mark opens the product's page: its own text is the hit area (the hit test asks an element's first
    /// graphic, which is the label) and takes the button's tint.
    /// </summary>
    private static void MakeLink(GameObject wordMark, string hyperlink, ILinkOpener? linkOpener)
    {
        var text = wordMark.GetComponent<Text>()!;
        text.RaycastTarget = true;
        var button = wordMark.AddComponent<Button>();
        button.TargetGraphic = text;
        var hyperlinkButton = wordMark.AddComponent<HyperlinkButton>();
        hyperlinkButton.hyperlink = hyperlink;
        hyperlinkButton.linkOpener = linkOpener;
    }

    private static void BuildDebugText(GameObject ui)
    {
        var card = UiFactory.Panel(ui, "DebugAxes", UiFactory.BottomRight, new Vector2(-150, 140), new Vector2(360, 96), Theme.Panel, 14).GameObject;
        card.GetComponent<Image>()!.RaycastTarget = false;
        var debug = card.AddComponent<DebugText>();
        debug.axis = UiFactory.Label(card, "Axis", "Axis 0 0", Theme.SmallSize, UiFactory.TopLeft, new Vector2(16, -8), new Vector2(330, 40), Theme.TextSecondary, TextAnchor.MiddleLeft);
        debug.rawAxis = UiFactory.Label(card, "RawAxis", "RawAxis 0 0", Theme.SmallSize, UiFactory.TopLeft, new Vector2(16, -48), new Vector2(330, 40), Theme.TextSecondary, TextAnchor.MiddleLeft);
    }
}
