using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop.Browser;

/// <summary>
/// One row of the browser's list. The pointer (the mouse, or the remote's virtual pointer) entering it lights it,
/// leaving it puts the light out, and a click is handed to the list, which knows the entry the row shows now.
/// </summary>
public sealed class FileBrowserItem : Component, IFileBrowserItem
{
    public FileList list = null!;
    public Image background = null!;
    public Image icon = null!;
    public Text nameText = null!;
    public Text sizeText = null!;
    public Text dateText = null!;

    private bool selected;

    /// <summary>The index of the entry shown, or -1.</summary>
    public int Index { get; private set; } = -1;

    public bool IsHighlighted { get; private set; }

    public string EntryName { get; private set; } = "";

    public void OnPointerEnter(PointerEvent pointer)
    {
        IsHighlighted = true;
        Paint();
    }

    public void OnPointerExit(PointerEvent pointer)
    {
        IsHighlighted = false;
        Paint();
    }

    public void OnPointerClick(PointerEvent pointer) => list.OnRowClicked(this);

    /// <summary>Puts the light out without a pointer leaving: a row lit when the browser closed is not lit on its next opening.</summary>
    public void ClearHighlight()
    {
        IsHighlighted = false;
        Paint();
    }

    /// <summary>Shows an entry; writes only what changed, as rows are bound again every frame.</summary>
    public void Bind(int index, FileEntry entry, bool isSelected, Sprite entryIcon)
    {
        if (Index != index || nameText.Value.Length == 0)
        {
            nameText.Value = EntryText.Name(entry.Name);
            sizeText.Value = entry.IsFolder ? "" : EntryText.Size(entry.Size);
            dateText.Value = EntryText.Date(entry.Modified);
            icon.Sprite = entryIcon;
        }

        Index = index;
        EntryName = entry.Name;
        selected = isSelected;
        Paint();
    }

    public void Unbind()
    {
        Index = -1;
        EntryName = "";
        nameText.Value = "";
    }

    private void Paint()
    {
        if (background is null)
        {
            return;
        }

        var look = list.Look;
        background.Color = selected ? look.Selected : IsHighlighted ? look.Hover : look.Idle;
        nameText.Color = selected ? look.SelectedText : look.Text;
    }
}

/// <summary>The colours of a row in its states.</summary>
public sealed record RowLook(Color Idle, Color Hover, Color Selected, Color Text, Color SelectedText);
