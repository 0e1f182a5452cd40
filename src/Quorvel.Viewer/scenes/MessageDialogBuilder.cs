using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// The message dialog: a dimmed screen with a card holding the title, the message and an OK button, above every
/// other canvas. It is built hidden; the dialog registers itself as the scene's one instance.
/// </summary>
public static class MessageDialogBuilder
{
    private static readonly Color Dimmer = new(0, 0, 0, 0.55f);

    public static ErrorDialog Build(World world)
    {
        var canvas = UiFactory.Canvas(world, "MessageDialog", 20);

        // Off until every reference is set, so the dialog's creation sees them all.
        canvas.SetActive(false);
        var window = UiFactory.Group(canvas, "Window");
        window.SetActive(false);
        var dimmer = UiFactory.Panel(window, "Dimmer", UiFactory.Center, Vector2.Zero, Vector2.Zero, Dimmer, 0);
        UiFactory.Rect(dimmer.GameObject).Stretch();

        var card = UiFactory.Panel(window, "Card", UiFactory.Center, Vector2.Zero, new Vector2(860, 580), Theme.Card).GameObject;
        UiFactory.Panel(card, "Accent", UiFactory.TopCenter, new Vector2(0, -28), new Vector2(96, 6), Theme.Accent, 3).RaycastTarget = false;
        var title = UiFactory.Label(card, "Title", "", Theme.TitleSize, UiFactory.TopCenter, new Vector2(0, -52), new Vector2(760, 64), Theme.TextPrimary, bold: true);
        var message = UiFactory.Label(card, "Message", "", Theme.BodySize, UiFactory.TopCenter, new Vector2(0, -132), new Vector2(760, 150), Theme.TextSecondary, TextAnchor.UpperCenter);
        // Room for four lines of detail above OK: the dialog cuts a detail longer than that.
        var detail = UiFactory.Label(card, "Detail", "", Theme.SmallSize, UiFactory.TopCenter, new Vector2(0, -290), new Vector2(760, 150), Theme.TextSecondary, TextAnchor.UpperCenter);
        var ok = UiFactory.TextButton(card, "OkButton", "OK", UiFactory.BottomCenter, new Vector2(0, 40), new Vector2(240, 80));

        var dialog = canvas.AddComponent<ErrorDialog>();
        dialog._okButton = ok;
        dialog._Title = title;
        dialog._errorText = message;
        dialog.detailText = detail;
        dialog._rendererObject = window;
        canvas.SetActive(true);
        return dialog;
    }
}
