/*
 * Builds the whole browser window in code and returns the one component that runs it. Build
 * switches the canvas off, makes the card, calls a helper for each area and stores the results in
 * the browser's fields, then switches the canvas on and hides only the window. Quick links and
 * path segments are made on demand through callbacks that the helpers hand over, while the list
 * gets a fixed set of rows up front. Positions come from the card's size constants, and creation
 * order matters because later elements draw over earlier ones.
 */
using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Desktop.Browser;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// The in-app file browser: a dimmed screen with a card holding the title, the quick links in a side column, the
/// path bar, the list with its column heads and scroll bar, the file-name field, the filter list and the load and
/// cancel buttons. It sits above the interface and below the message dialog, and is built hidden.
/// </summary>
public static class FileBrowserBuilder
{
    /// <summary>
    /// The step from one row to the next, which the list is given too. Row draws each strip 4 units
    /// lower than this, 56, so neighbours keep a gap.
    /// </summary>
    public const float RowHeight = 60f;

    private const float Inset = 32f;
    private const float ColumnWidth = 300f;
    /// <summary>
    /// The right-hand part starts at 32 + 300 + 28 = 360 from the card's left and is 1500 - 360 -
    /// 32 = 1108 wide. The path bar, list and name field are sized from these two, so a change to
    /// the card or the side column carries through to them.
    /// </summary>
    private const float MainLeft = Inset + ColumnWidth + 28f;
    private const float MainWidth = CardWidth - MainLeft - Inset;
    private const float CardWidth = 1500f;
    private const float CardHeight = 900f;
    /// <summary>
    /// Measured down from the card's top, so the list ends at 232 + 440 = 672. The file-name label
    /// reaches 184 + 32 = 216 up from the bottom, which is 684 from the top, so the list can grow
    /// by only 12 before it meets the label.
    /// </summary>
    private const float ListTop = -232f;
    private const float ListHeight = 440f;
    private const float BarWidth = 10f;

    private static readonly Color Dimmer = new(0, 0, 0, 0.6f);
    private static readonly Color Well = Color.FromHex(0x12151B, 0.9f);
    private static readonly Color Field = Color.FromHex(0x2A303B, 0.95f);
    /// <summary>
    /// The first colour has zero alpha, so where it is used the well behind the row shows through.
    /// </summary>
    private static readonly RowLook Rows = new(
        Color.FromHex(0x12151B, 0f),
        Color.FromHex(0x2A303B, 0.9f),
        Theme.AccentDark.WithAlpha(0.55f),
        Theme.TextPrimary,
        Theme.TextPrimary);

    /// <param name="places">The machine's own places, listed above the quick links.</param>
    public static InAppFileBrowser Build(World world, Icons icons, IStoragePermission permission, StorageRoot storageRoot, IReadOnlyList<(string Name, string Path)> places)
    {
        var canvas = UiFactory.Canvas(world, "FileBrowser", 10);

        // Off until every reference is set, so the components' creation sees them all.
        canvas.SetActive(false);
        var window = UiFactory.Group(canvas, "Window");
        window.AddComponent<ModalPanel>();
        // Made before the card so that the card draws over it. The zero size is only a
        // placeholder, as Stretch then fills the window, and because it stays a raycast target it
        // takes the taps that miss the card.
        var dimmer = UiFactory.Panel(window, "Dimmer", UiFactory.Center, Vector2.Zero, Vector2.Zero, Dimmer, 0);
        UiFactory.Rect(dimmer.GameObject).Stretch();
        var card = UiFactory.Panel(window, "Card", UiFactory.Center, Vector2.Zero, new Vector2(CardWidth, CardHeight), Theme.Card).GameObject;

        // The component sits on the canvas and not on the window, so hiding the window leaves it
        // active and able to show the window again.
        var browser = canvas.AddComponent<InAppFileBrowser>();
        browser.window = window;
        browser.permission = permission;
        browser.storageRoot = storageRoot;
        browser.places = places;
        UiFactory.Panel(card, "Accent", UiFactory.TopLeft, new Vector2(Inset, -26), new Vector2(72, 6), Theme.Accent, 3).RaycastTarget = false;
        browser.titleText = UiFactory.Label(card, "Title", "", Theme.TitleSize, UiFactory.TopLeft, new Vector2(Inset, -40), new Vector2(900, 56), Theme.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        browser.quickLinks = BuildQuickLinks(card, icons);
        browser.pathBar = BuildPathBar(card, icons);
        browser.list = BuildList(card, icons);
        UiFactory.Label(card, "NameLabel", "File name", Theme.SmallSize, UiFactory.BottomLeft, new Vector2(MainLeft + 4, 184), new Vector2(300, 32), Theme.TextSecondary, TextAnchor.MiddleLeft);
        // The field shares its line with the filter list: 1108 - 476 = 632 here and 456 there
        // leave 20 between them. Change one width and the other has to follow.
        browser.nameField = InputField(card, "NameField", UiFactory.BottomLeft, new Vector2(MainLeft, 112), new Vector2(MainWidth - 476, 64), "Type a file name or a path");

        // Placed to the left of the load button, which takes 268 from the right inset: 288 is that
        // width plus a gap of 20.
        var cancel = UiFactory.Panel(card, "CancelButton", UiFactory.BottomRight, new Vector2(-Inset - 288, 28), new Vector2(220, 68), Theme.ButtonIdle, 34);
        browser.cancelButton = cancel.GameObject.AddComponent<Button>();
        browser.cancelButton.TargetGraphic = cancel;
        UiFactory.Label(cancel.GameObject, "Text", "Cancel", Theme.BodySize, UiFactory.Center, Vector2.Zero, new Vector2(220, 68), Theme.TextPrimary);
        browser.loadButton = UiFactory.TextButton(card, "LoadButton", "", UiFactory.BottomRight, new Vector2(-Inset, 28), new Vector2(268, 68));
        // The canvas is still off here, so a search that skipped inactive objects would find no
        // label. The browser needs this reference because the button is built with an empty
        // caption.
        browser.loadButtonText = browser.loadButton.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;

        // Last, so its list draws over everything above it.
        browser.filterDropdown = BuildFilter(card, icons);
        // The canvas goes on while the window is still on, and only then is the window hidden.
        // From here on the window's own switch decides what is seen, and the canvas stays on.
        canvas.SetActive(true);
        window.SetActive(false);
        return browser;
    }

    private static QuickLinkColumn BuildQuickLinks(GameObject card, Icons icons)
    {
        // The column starts level with the path bar at 112 and ends 124 above the card's bottom,
        // so it is 900 - 112 - 124 = 664 high.
        var column = UiFactory.Panel(card, "QuickLinks", UiFactory.TopLeft, new Vector2(Inset, -112), new Vector2(ColumnWidth, CardHeight - 112 - 124), Well).GameObject;
        UiFactory.Label(column, "Heading", "Places", Theme.SmallSize, UiFactory.TopLeft, new Vector2(20, -14), new Vector2(260, 36), Theme.TextSecondary, TextAnchor.MiddleLeft);
        var links = column.AddComponent<QuickLinkColumn>();
        links.plainColour = Field;
        links.litColour = Theme.AccentDark;
        // Called with a name and a zero-based index, which alone sets the height: index 0 sits at
        // -60, index 1 at -128, each 58 high with a gap of 10. Nine fit, as index 8 ends at 60 + 8
        // * 68 + 58 = 662 of 664; nothing here scrolls or clips further ones. The button comes
        // back without a click listener.
        links.makeLink = (name, index) =>
        {
            var background = UiFactory.Panel(column, "Link " + name, UiFactory.TopCenter, new Vector2(0, -60 - index * 68), new Vector2(ColumnWidth - 24, 58), Field, 16);
            var button = background.GameObject.AddComponent<Button>();
            button.TargetGraphic = background;
            var icon = UiFactory.Icon(background.GameObject, "Icon", icons["folder"], new Vector2(34, 34), Theme.Accent);
            // Icon is given a size but no position, so it is placed afterwards at the left, ending
            // at 16 + 34 = 50, before the label that starts at 64.
            UiFactory.Rect(icon.GameObject).Place(UiFactory.MiddleLeft, new Vector2(16, 0), new Vector2(34, 34));
            var label = UiFactory.Label(background.GameObject, "Text", name, Theme.SmallSize, UiFactory.MiddleLeft, new Vector2(64, 0), new Vector2(ColumnWidth - 100, 40), Theme.TextPrimary, TextAnchor.MiddleLeft);
            label.Wrap = false;
            return button;
        };
        return links;
    }

    private static PathBar BuildPathBar(GameObject card, Icons icons)
    {
        var barObject = UiFactory.Group(card, "PathBar");
        UiFactory.Rect(barObject).Place(UiFactory.TopLeft, new Vector2(MainLeft, -112), new Vector2(MainWidth, 64));
        var bar = barObject.AddComponent<PathBar>();
        var up = UiFactory.IconButton(barObject, "UpButton", icons["up"], UiFactory.MiddleLeft, Vector2.Zero, 64, tooltip: "Up a folder (Backspace)");
        // Relies on IconButton naming its picture "Icon"; under another name the lookup gives null
        // and the build fails here.
        UiFactory.Rect(up.Transform.Find("Icon")!.GameObject).SizeDelta = new Vector2(48, 48);
        bar.upButton = up;
        // The bar is split between segments and the typed path. The segments get 1108 * 0.55 - 80
        // = 529.4, where the 80 is the up button's 64 and a gap of 16.
        var segmentsWidth = MainWidth * 0.55f - 80;
        var segments = UiFactory.Group(barObject, "Segments");
        bar.segments = UiFactory.Rect(segments).Place(UiFactory.MiddleLeft, new Vector2(80, 0), new Vector2(segmentsWidth, 64));
        // Clips segments that run past the strip, which would otherwise draw over the path field
        // beside it.
        segments.AddComponent<RectMask>();
        // Makes one button for a folder name, with a width estimated from the name's length and
        // capped at the strip's own. Each one is created at position zero, so the caller has to
        // set them side by side, and it has to add the click listener too.
        bar.makeSegment = label =>
        {
            // The font's advance is about half its size per character, plus the padding.
            var width = MathF.Min(segmentsWidth, 32 + label.Length * Theme.SmallSize * 0.56f);
            var background = UiFactory.Panel(segments, "Segment " + label, UiFactory.MiddleLeft, Vector2.Zero, new Vector2(width, 52), Field, 14);
            var button = background.GameObject.AddComponent<Button>();
            button.TargetGraphic = background;
            var text = UiFactory.Label(background.GameObject, "Text", label, Theme.SmallSize, UiFactory.Center, Vector2.Zero, new Vector2(width - 16, 40), Theme.TextPrimary);
            text.Wrap = false;
            return button;
        };
        // The field takes what is left: it starts at 80 + 529.4 + 16 = 625.4 and is 482.6 wide, so
        // it ends flush with the list below.
        var fieldLeft = 80 + segmentsWidth + 16;
        bar.field = InputField(barObject, "PathField", UiFactory.MiddleLeft, new Vector2(fieldLeft, 0), new Vector2(MainWidth - fieldLeft, 64), "Type a folder");
        return bar;
    }

    private static FileList BuildList(GameObject card, Icons icons)
    {
        // The heads stand outside the scrolling content, so they stay put while rows move. Their
        // offsets are written apart from those in Row, so moving a column means changing both
        // places.
        var heads = UiFactory.Group(card, "ColumnHeads");
        UiFactory.Rect(heads).Place(UiFactory.TopLeft, new Vector2(MainLeft, -190), new Vector2(MainWidth, 36));
        UiFactory.Label(heads, "Name", "Name", Theme.SmallSize, UiFactory.MiddleLeft, new Vector2(68, 0), new Vector2(400, 36), Theme.TextSecondary, TextAnchor.MiddleLeft);
        UiFactory.Label(heads, "Size", "Size", Theme.SmallSize, UiFactory.MiddleRight, new Vector2(-280, 0), new Vector2(140, 36), Theme.TextSecondary, TextAnchor.MiddleRight);
        UiFactory.Label(heads, "Modified", "Modified", Theme.SmallSize, UiFactory.MiddleRight, new Vector2(-30, 0), new Vector2(220, 36), Theme.TextSecondary, TextAnchor.MiddleLeft);

        var viewport = UiFactory.Panel(card, "List", UiFactory.TopLeft, new Vector2(MainLeft, ListTop), new Vector2(MainWidth, ListHeight), Well, 16);
        var scroll = viewport.GameObject.AddComponent<ScrollView>();
        var content = UiFactory.Group(viewport.GameObject, "Content");
        var contentRect = UiFactory.Rect(content);
        // Both anchors lie on the viewport's top edge, so the content follows its width and, with
        // the pivot at the top, grows downwards from there.
        contentRect.AnchorMin = new Vector2(0, 1);
        contentRect.AnchorMax = new Vector2(1, 1);
        contentRect.Pivot = new Vector2(0.5f, 1);
        // With stretched anchors this is a difference and not a size: the content is 10 + 12 = 22
        // narrower than the viewport, 1086 of 1108. The height starts at zero.
        contentRect.SizeDelta = new Vector2(-BarWidth - 12, 0);
        contentRect.AnchoredPosition = Vector2.Zero;
        scroll.Content = contentRect;
        var track = UiFactory.Panel(viewport.GameObject, "ScrollBar", UiFactory.MiddleRight, new Vector2(-6, 0), new Vector2(BarWidth, ListHeight - 24), Theme.ButtonIdle, BarWidth / 2);
        var handle = UiFactory.Panel(track.GameObject, "Handle", UiFactory.TopCenter, Vector2.Zero, new Vector2(BarWidth, 40), Theme.Accent, BarWidth / 2);
        scroll.Handle = UiFactory.Rect(handle.GameObject);
        // Hits pass through the handle to the track behind it, which is the object that carries
        // the ScrollBar.
        handle.RaycastTarget = false;
        track.GameObject.AddComponent<ScrollBar>().View = scroll;

        var list = viewport.GameObject.AddComponent<FileList>();
        list.scrollView = scroll;
        list.rowHeight = RowHeight;
        list.folderIcon = icons["folder"];
        list.fileIcon = icons["file"];
        list.Look = Rows;
        list.note = UiFactory.Label(viewport.GameObject, "Note", "", Theme.BodySize, UiFactory.TopCenter, new Vector2(0, -40), new Vector2(MainWidth - 80, 80), Theme.TextSecondary);
        // Enough rows to fill the view at any scroll offset. 440 / 60 rounds up to 8, and one more
        // covers a list stopped between rows: scrolled by 50, the first row shows 10 units and the
        // other 430 need eight more.
        var count = (int)MathF.Ceiling(ListHeight / RowHeight) + 1;
        // Comes after the icons are set because Row reads the list's file icon. ToArray builds the
        // rows here and once; the bare query would build them anew at each pass.
        list.rows = Enumerable.Range(0, count).Select(i => Row(content, list, i)).ToArray();
        return list;
    }

    /// <summary>
    /// Makes one empty row, to be filled later through the item's fields. It is left inactive and
    /// at the top of the content, so a row without an entry stays out of sight until it is placed
    /// and switched on.
    /// </summary>
    private static FileBrowserItem Row(GameObject content, FileList list, int index)
    {
        var background = UiFactory.Panel(content, "Row " + index, UiFactory.TopCenter, Vector2.Zero, new Vector2(0, RowHeight - 4), Rows.Idle, 12);
        var rect = UiFactory.Rect(background.GameObject);
        // Replaces the top-centre anchoring and zero width given to Panel: the row now spans the
        // content less 8, so 1086 - 8 = 1078.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(-8, RowHeight - 4);
        var item = background.GameObject.AddComponent<FileBrowserItem>();
        item.list = list;
        item.background = background;
        item.icon = UiFactory.Icon(background.GameObject, "Icon", list.fileIcon, new Vector2(36, 36), Theme.Accent);
        UiFactory.Rect(item.icon.GameObject).Place(UiFactory.MiddleLeft, new Vector2(20, 0), new Vector2(36, 36));
        // The columns share the row's 1078 without touching: the name runs from 68 to 556, the
        // size from 666 to 806 and the date from 836 to 1056.
        item.nameText = RowText(background.GameObject, "Name", UiFactory.MiddleLeft, new Vector2(68, 0), new Vector2(MainWidth - 620, 40), TextAnchor.MiddleLeft, Theme.TextPrimary);
        item.sizeText = RowText(background.GameObject, "Size", UiFactory.MiddleRight, new Vector2(-272, 0), new Vector2(140, 40), TextAnchor.MiddleRight, Theme.TextSecondary);
        item.dateText = RowText(background.GameObject, "Date", UiFactory.MiddleRight, new Vector2(-22, 0), new Vector2(220, 40), TextAnchor.MiddleLeft, Theme.TextSecondary);
        background.GameObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// Makes a cell that stays on one line, since a wrapped name would spill out of its 56-unit
    /// row.
    /// </summary>
    private static Text RowText(GameObject row, string name, Vector2 anchor, Vector2 position, Vector2 size, TextAnchor alignment, Color color)
    {
        var text = UiFactory.Label(row, name, "", Theme.SmallSize, anchor, position, size, color, alignment);
        text.Wrap = false;
        return text;
    }

    private static Dropdown BuildFilter(GameObject card, Icons icons)
    {
        var background = UiFactory.Panel(card, "Filter", UiFactory.BottomRight, new Vector2(-Inset, 112), new Vector2(456, 64), Field, 16);
        var dropdown = background.GameObject.AddComponent<Dropdown>();
        // The box sits only 112 above the card's bottom, so a list opening downwards would run
        // over the buttons and off the card.
        dropdown.OpensUpward = true;
        dropdown.FontSize = Theme.SmallSize;
        dropdown.ItemTextColor = Theme.TextPrimary;
        dropdown.ListColor = Theme.Card;
        dropdown.ItemHighlight = Theme.AccentDark.WithAlpha(0.55f);
        var caption = UiFactory.Label(background.GameObject, "Caption", "", Theme.SmallSize, UiFactory.MiddleLeft, new Vector2(20, 0), new Vector2(380, 40), Theme.TextPrimary, TextAnchor.MiddleLeft);
        caption.Wrap = false;
        dropdown.CaptionText = caption;
        // The play triangle turned a quarter clockwise points down.
        var arrow = UiFactory.Icon(background.GameObject, "Arrow", icons["play"], new Vector2(24, 24), Theme.TextSecondary);
        UiFactory.Rect(arrow.GameObject).Place(UiFactory.MiddleRight, new Vector2(-18, 0), new Vector2(24, 24));
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        return dropdown;
    }

    /// <summary>
    /// Makes a one-line field whose text and placeholder fill the same box, so the hint stands
    /// exactly where typing will appear.
    /// </summary>
    private static TextInputField InputField(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string placeholder)
    {
        var background = UiFactory.Panel(parent, name, anchor, position, size, Field, 16);
        // The text does not wrap, so a long path runs past the box; the mask cuts it off at the
        // edge.
        background.GameObject.AddComponent<RectMask>();
        var field = background.GameObject.AddComponent<TextInputField>();
        var text = UiFactory.Label(background.GameObject, "Text", "", Theme.BodySize * 0.9f, UiFactory.Center, Vector2.Zero, size, Theme.TextPrimary, TextAnchor.MiddleLeft);
        // Overrides the size given to Label, so the text follows the box with a margin of 18.
        UiFactory.Rect(text.GameObject).Stretch(18);
        text.Wrap = false;
        var hint = UiFactory.Label(background.GameObject, "Placeholder", placeholder, Theme.BodySize * 0.9f, UiFactory.Center, Vector2.Zero, size, Theme.TextSecondary.WithAlpha(0.6f), TextAnchor.MiddleLeft);
        UiFactory.Rect(hint.GameObject).Stretch(18);
        hint.Wrap = false;
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }
}
