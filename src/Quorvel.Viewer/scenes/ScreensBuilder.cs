/*
 * Builds the consent screen and one help screen, the instructions for the device app or the
 * information for the touch app, on a single canvas. Each screen starts as a switched-off Frame;
 * its builder adds the content and then a component on the screen object itself, which receives
 * the buttons and other parts it works with. Build also puts the matching button component on the
 * opener, so that it knows its screen and what to hide. Nothing is shown until the caller switches
 * on the returned consent's object or the opener brings up the help screen.
 */
using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Import;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Screens;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// The consent, information and instructions screens: full-window cards on the topmost canvas, each built
/// switched off, and the opener of the app's own help screen. The caller switches the consent screen on, last.
/// </summary>
public static class ScreensBuilder
{
    /// <summary>
    /// Higher than the message dialog's canvas, which sorts at 20, so these screens lie over a
    /// dialog that is open at the same time.
    /// </summary>
    public const int SortOrder = 30;

    public const string ConsentTitle = "Before you start";

    /// <summary>
    /// Has to fit the 880 by 250 box in BuildConsent, which ends 410 below the card's top; the
    /// Accept button begins at 444, so a longer text needs a taller card.
    /// </summary>
    public const string Terms =
        "Quorvel Viewer shows 3D model files that you choose on this device. Chosen files are copied into the " +
        "app's own folder and read there; nothing is sent anywhere. Head tracking reads the front camera only while " +
        "it is switched on, and its pictures never leave the app. Use models you have the right to view.";

    private static readonly Color Backdrop = Color.FromHex(0x0B0D11, 0.96f);
    private static readonly Color Card = Color.FromHex(0x1D222B, 0.98f);
    /// <summary>
    /// Shared by the two help screens; Section and Lines place their rows for this height of 760.
    /// The consent screen passes its own smaller size.
    /// </summary>
    private static readonly Vector2 CardSize = new(1240, 760);

    // The remote's picture: a square drawing (kept square in its box) placed by its left middle, with its stick's
    // ring centred across it and 0.3 of its side from the top, where the mock-up's stick rests.
    private const float PictureSide = 300f;
    private static readonly Vector2 PicturePlace = new(90, -60);
    private static readonly Vector2 RingInPicture = new(0.5f, 0.3f);
    /// <summary>
    /// The ring's fraction counts down from the picture's top while positions count up, hence 0.5 -
    /// 0.3: the stick rests at (90 + 150, -60 + 60) = (240, 0). Static fields are set in the order
    /// they are written, so this one must stay below PicturePlace and RingInPicture or it would
    /// read them as zero.
    /// </summary>
    private static readonly Vector2 StickAtRest = PicturePlace + new Vector2(RingInPicture.X * PictureSide, (0.5f - RingInPicture.Y) * PictureSide);

    /// <param name="opener">The help screen's opening button (device: instructions, touch app: information).</param>
    /// <param name="consentHides">Hidden while the consent is up: objects that are on whenever it can be.</param>
    /// <param name="openerHides">Hidden while a help screen is up.</param>
    public static Agreement Build(World world, Icons icons, ViewerConfig config, InvokeFileBrowser loader, KeyValueStore store, GameObject opener, List<GameObject> consentHides, List<GameObject> openerHides)
    {
        var canvas = UiFactory.Canvas(world, "Screens", SortOrder);
        var consent = BuildConsent(canvas, loader, store, consentHides);
        // Only the help screen of the running app is built, and the opener gets the component that
        // goes with it.
        if (config.DeviceApp)
        {
            var screen = BuildInstructions(canvas, icons);
            var button = opener.AddComponent<InstructionsButton>();
            button.instructionCanvas = screen;
            button.objectsToDisable = openerHides;
            // The remote opens these instructions with a 1.5 s hold, as their own text says, so
            // this opener gets a hold fill; the touch app's opener has none.
            button.counterFeedback = UiFactory.HoldFill(opener);
        }
        else
        {
            var screen = BuildInformation(canvas, icons);
            var button = opener.AddComponent<InformationButton>();
            button.informationCanvas = screen;
            button.objectsToDisable = openerHides;
        }

        return consent;
    }

    private static Agreement BuildConsent(GameObject canvas, InvokeFileBrowser loader, KeyValueStore store, List<GameObject> hides)
    {
        var (screen, card) = Frame(canvas, "ConsentScreen", new Vector2(1040, 600));
        UiFactory.Label(card, "Title", ConsentTitle, Theme.TitleSize + 8, UiFactory.TopCenter, new Vector2(0, -70), new Vector2(900, 70), bold: true);
        UiFactory.Label(card, "Terms", Terms, Theme.BodySize, UiFactory.TopCenter, new Vector2(0, -160), new Vector2(880, 250), Theme.TextSecondary, TextAnchor.UpperCenter);
        var accept = UiFactory.TextButton(card, "AcceptButton", "Accept", UiFactory.BottomCenter, new Vector2(0, 60), new Vector2(340, 96));
        // Sits on the screen object that Frame switched off, so its fields are all set before the
        // caller switches it on, and switching its object on shows the whole screen.
        var agreement = screen.AddComponent<Agreement>();
        agreement.acceptButton = accept;
        agreement.objectsToDisable = hides;
        agreement.invoke = loader;
        agreement.store = store;
        return agreement;
    }

    /// <summary>The information screen's list of the keyboard shortcuts.</summary>
    public const string KeysText =
        "Ctrl+O opens a model, Ctrl+Q quits, F11 fills the screen, Home puts the model back where it was placed, Ctrl+S or F12 saves a picture of the view. "
        + "Enter or Escape closes a message or this screen; in the file browser Backspace goes up a folder.";

    /// <summary>The information screen's list of what opens, from the formats table.</summary>
    public static readonly string FormatsText =
        $"{FileFormats.Enumerate(FileFormats.Models.Select(format => format.Name), "and")} files, or a "
        + $"{FileFormats.Archive.Name} archive holding one of them, up to {InvokeFileBrowser.MaxFileSizeMb} MB.";

    private static GameObject BuildInformation(GameObject canvas, Icons icons)
    {
        var (screen, card) = Frame(canvas, "InformationScreen", CardSize);
        UiFactory.Label(card, "Title", "About Quorvel Viewer", Theme.TitleSize + 4, UiFactory.TopLeft, new Vector2(64, -56), new Vector2(900, 64), Theme.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        Section(card, "WhatItDoes", 0, "What it does", "Opens a 3D model, sets it in the middle of the view at one size, and lets you look at it from every side, light it and play its animations.");
        Section(card, "Gestures", 1, "Gestures", "Drag with one finger (or the left mouse button) to turn the model, or to move it in Move mode. Pinch with two fingers, drag with the right button or turn the wheel to scale it.");
        Section(card, "Formats", 2, "Formats", FormatsText);
        Section(card, "Keys", 3, "Keys", KeysText);
        var close = CloseControl(card, icons);
        // Added to the switched-off screen, so the close button is in place before the screen
        // first comes up.
        var information = screen.AddComponent<Information>();
        information.closeButton = close;
        return screen;
    }

    private static GameObject BuildInstructions(GameObject canvas, Icons icons)
    {
        var (screen, card) = Frame(canvas, "InstructionsScreen", CardSize);
        UiFactory.Label(card, "Title", "Using the remote", Theme.TitleSize + 4, UiFactory.TopLeft, new Vector2(64, -56), new Vector2(700, 64), Theme.TextPrimary, TextAnchor.MiddleLeft, bold: true);

        // The same rounded box twice, filled for the chosen page and outlined for the other. Both
        // are painted in a square and stretched over the wide button by PageSelector's image.
        var on = new Sprite(new IconPainter(64).RoundedBox(new Vector2(0.04f, 0.2f), new Vector2(0.96f, 0.8f), 0.3f, filled: true).ToTexture("page_on"), "page_on");
        var off = new Sprite(new IconPainter(64).RoundedBox(new Vector2(0.04f, 0.2f), new Vector2(0.96f, 0.8f), 0.3f).ToTexture("page_off"), "page_off");
        var black = PageSelector(card, "BlackButton", "Remote", new Vector2(-150, -150), Theme.AccentDark);
        var white = PageSelector(card, "WhiteButton", "Keys", new Vector2(150, -150), Theme.TextPrimary);

        // The box is taller than the picture is wide, so the square drawing takes the full 300 of
        // its width and stays centred in the height. StickAtRest counts on that side length.
        var picture = UiFactory.Icon(card, "InstructionImage", RemotePicture(), new Vector2(PictureSide, 420), Theme.TextSecondary);
        var pictureRect = UiFactory.Rect(picture.GameObject);
        // With the pivot on the left edge too, PicturePlace names the picture's left middle, the
        // point from which StickAtRest is measured.
        pictureRect.AnchorMin = pictureRect.AnchorMax = pictureRect.Pivot = UiFactory.MiddleLeft;
        pictureRect.AnchoredPosition = PicturePlace;

        // The mock-up and its lines share one group, so switching the page's object hides the
        // stick, the buttons and the text together.
        var remotePage = UiFactory.Group(card, "RemotePage");
        RemoteMockUp(remotePage);
        Lines(remotePage, [
            "Joystick: turn, move or scale the model; in the file browser, move the pointer",
            "0: Rotate mode; in the file browser, hold to scroll down",
            "1: next panel; hold 1.5 s to open a model",
            "2: Move mode; hold 1.5 s for these instructions; in the file browser, click",
            "3: Scale mode; hold 1.5 s to hide the interface; in the file browser, hold to scroll up",
        ]);
        var keysPage = UiFactory.Group(card, "KeysPage");
        Lines(keysPage, [
            "Joystick: the arrow keys, or a gamepad's left stick",
            "Buttons 0 to 3: keys 0 to 3 (top row or keypad), or a gamepad's A, B, X and Y",
            "Second stick: A/D and W/S, or a gamepad's right stick",
            "On this screen: 1 switches the page; hold 3 for 1.5 s to close it",
        ]);

        var close = CloseControl(card, icons);
        var instructions = screen.AddComponent<Instructions>();
        instructions.blackButton = black;
        instructions.whiteButton = white;
        instructions.closeButton = close;
        // The lists from here to pageCaptions go by page: entry 0 is the remote with the black
        // button, entry 1 the keys with the white one. Keep them in the same order, or a button
        // would show the other page's picture or text.
        instructions.onSprites = [on, on];
        instructions.offSprites = [off, off];
        instructions.instructionSprites = [RemotePicture(), KeysPicture()];
        instructions.instructionImage = picture;
        instructions.pageTexts = [remotePage, keysPage];
        // The screen is still switched off here, so the search must include inactive objects to
        // find the captions. PageSelector gives each button exactly one text, which is why the
        // result is taken as not null.
        instructions.pageCaptions = [black.GetComponentInChildren<Text>(includeInactive: true)!, white.GetComponentInChildren<Text>(includeInactive: true)!];
        // Dark on the filled box and light on the outlined one, so the caption stays readable on
        // either; the alpha of 1 makes the dark colour solid.
        instructions.captionOnSelected = Theme.PanelStrong.WithAlpha(1);
        instructions.captionOnOutline = Theme.TextPrimary;
        // The text on the keys page tells the user to hold 3 for 1.5 s to close the screen; the
        // fill on the close button goes with that hold.
        instructions.counterFeedback = UiFactory.HoldFill(close.GameObject);
        return screen;
    }

    /// <summary>A switched-off full-window screen: a backdrop that takes every hit below it, and its card.</summary>
    private static (GameObject Screen, GameObject Card) Frame(GameObject canvas, string name, Vector2 cardSize)
    {
        var screen = UiFactory.Group(canvas, name);
        // Switched off before anything is added, so a component put on the screen later is not
        // live until its references are set.
        screen.SetActive(false);
        // The zero size does not matter, as Stretch fits the backdrop to the whole screen. It is
        // made before the card, so the card lies over it.
        var backdrop = UiFactory.Panel(screen, "Backdrop", UiFactory.Center, Vector2.Zero, Vector2.Zero, Backdrop, 0);
        UiFactory.Rect(backdrop.GameObject).Stretch();
        var card = UiFactory.Panel(screen, "Card", UiFactory.Center, Vector2.Zero, cardSize, Card).GameObject;
        UiFactory.Panel(card, "Accent", UiFactory.TopCenter, new Vector2(0, -24), new Vector2(96, 6), Theme.Accent, 3).RaycastTarget = false;
        return (screen, card);
    }

    private static void Section(GameObject card, string name, int row, string heading, string body)
    {
        // A row takes 146: a heading of 44, the body 46 below the heading's top, 96 high, and a
        // gap of 4. Row 3 starts at -578 and its body ends at -720, so four rows fill the card's
        // 760 and a fifth would run out of it.
        var top = -140 - row * 146;
        UiFactory.Label(card, name + "Heading", heading, Theme.BodySize + 2, UiFactory.TopLeft, new Vector2(64, top), new Vector2(1100, 44), Theme.Accent, TextAnchor.MiddleLeft, bold: true);
        UiFactory.Label(card, name, body, Theme.BodySize - 2, UiFactory.TopLeft, new Vector2(64, top - 46), new Vector2(1100, 96), Theme.TextSecondary, TextAnchor.UpperLeft);
    }

    private static void Lines(GameObject page, string[] lines)
    {
        // Lines start at 460, clear of the picture that ends at 390. The fifth begins at -250 - 4
        // * 92 = -618 and ends at -702; a sixth would end at -794, below the card's 760.
        for (var i = 0; i < lines.Length; i++)
        {
            UiFactory.Label(page, "Line" + i, lines[i], Theme.BodySize - 2, UiFactory.TopLeft, new Vector2(460, -250 - i * 92), new Vector2(720, 84), Theme.TextPrimary, TextAnchor.MiddleLeft);
        }
    }

    /// <summary>
    /// Adds no listener: the caller has to hand the button to its screen's component, as both help
    /// screens do.
    /// </summary>
    private static Button CloseControl(GameObject card, Icons icons) =>
        UiFactory.IconButton(card, "CloseButton", icons["close"], UiFactory.TopRight, new Vector2(-40, -40), 88, tooltip: "Close (Escape)");

    private static Button PageSelector(GameObject card, string name, string caption, Vector2 position, Color color)
    {
        var g = card.World.CreateObject(name, card.Transform);
        g.AddComponent<RectTransform>().Place(UiFactory.TopCenter, position, new Vector2(260, 80));
        // Gets no sprite here; the filled and outlined boxes are handed to Instructions, together
        // with this button.
        var image = g.AddComponent<Image>();
        image.Color = color;
        // Lets the square page sprite stretch over all of the 260 by 80 button, where the painted
        // box comes out about 239 by 48. Kept square, it would shrink to 80 by 80.
        image.PreserveAspect = false;
        var button = g.AddComponent<Button>();
        button.TargetGraphic = image;
        UiFactory.Label(g, "Caption", caption, Theme.BodySize, UiFactory.Center, Vector2.Zero, new Vector2(240, 70), Theme.PanelStrong.WithAlpha(1), bold: true);
        return button;
    }

    /// <summary>The remote's stick and four buttons over its picture, following the real remote as it is used.</summary>
    private static void RemoteMockUp(GameObject page)
    {
        var stick = UiFactory.Icon(page, "Stick", Dot(), new Vector2(84, 84), Theme.Accent);
        var stickRect = UiFactory.Rect(stick.GameObject);
        // Only the anchors change, to the picture's own, so that both are measured from the same
        // point of the card. The pivot is left alone because StickAtRest is the ring's centre, not
        // an edge.
        stickRect.AnchorMin = stickRect.AnchorMax = UiFactory.MiddleLeft;
        stickRect.AnchoredPosition = StickAtRest;
        var joyStick = stick.GameObject.AddComponent<JoyStick>();
        joyStick.isLeftJoystick = true;
        joyStick.travelScale = 150f;

        for (var i = 0; i < 4; i++)
        {
            var button = UiFactory.Icon(page, "Button" + i, Dot(), new Vector2(56, 56), Theme.TextPrimary);
            var rect = UiFactory.Rect(button.GameObject);
            rect.AnchorMin = rect.AnchorMax = UiFactory.MiddleLeft;
            // Two columns and two rows: 0 at (190, -90), 1 at (290, -90), 2 at (190, -180) and 3
            // at (290, -180). The columns stand 50 to either side of the stick's 240, so moving
            // the picture means moving these numbers too.
            rect.AnchoredPosition = new Vector2(190 + (i % 2) * 100, -90 - (i / 2) * 90);
            UiFactory.Label(button.GameObject, "Digit", i.ToString(System.Globalization.CultureInfo.InvariantCulture), Theme.SmallSize, UiFactory.Center, Vector2.Zero, new Vector2(56, 56), Theme.PanelStrong.WithAlpha(1), bold: true);
            var mock = button.GameObject.AddComponent<JoyStick>();
            mock.isButton = true;
            // Gives 0Button to 3Button, the same digit as the label on the dot.
            mock.buttonName = i + "Button";
            mock.black = Theme.AccentDark;
            mock.white = Theme.TextPrimary;
        }
    }

    /// <summary>
    /// Every call paints a new texture, so the mock-up's stick and four buttons each have their
    /// own.
    /// </summary>
    private static Sprite Dot() => new(new IconPainter(64).Circle(new Vector2(0.5f, 0.5f), 0.46f, filled: true).ToTexture("dot"), "dot");

    /// <summary>
    /// The ring is drawn from RingInPicture, the value StickAtRest uses, so changing it moves the
    /// ring and the resting stick together.
    /// </summary>
    private static Sprite RemotePicture() =>
        new(new IconPainter(192).RoundedBox(new Vector2(0.22f, 0.04f), new Vector2(0.78f, 0.96f), 0.18f).Circle(RingInPicture, 0.14f).ToTexture("remote"), "remote");

    private static Sprite KeysPicture()
    {
        var painter = new IconPainter(192);
        // Centres of the keys as fractions of the picture, counted from the top: one key above a
        // row of three, as arrow keys lie, and another row of three below. Each key is 0.16 wide
        // and neighbours are 0.2 apart, which leaves a gap of 0.04.
        foreach (var (x, y) in new[] { (0.5f, 0.3f), (0.3f, 0.5f), (0.5f, 0.5f), (0.7f, 0.5f), (0.3f, 0.75f), (0.5f, 0.75f), (0.7f, 0.75f) })
        {
            painter.RoundedBox(new Vector2(x - 0.08f, y - 0.08f), new Vector2(x + 0.08f, y + 0.08f), 0.03f);
        }

        return new Sprite(painter.ToTexture("keys"), "keys");
    }
}
