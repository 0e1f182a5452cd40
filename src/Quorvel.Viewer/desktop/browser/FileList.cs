using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop.Browser;

/// <summary>
/// The browser's list: entries in a scroll view where only the visible rows exist. The rows are a small pool,
/// moved and bound again as the view scrolls, so a folder of any size costs the same to show.
/// </summary>
public sealed class FileList : Component
{
    public ScrollView scrollView = null!;
    public FileBrowserItem[] rows = [];
    public float rowHeight = 64f;
    public Text note = null!;
    public Sprite folderIcon = null!;
    public Sprite fileIcon = null!;
    public RowLook Look = null!;

    private IReadOnlyList<FileEntry> entries = [];

    public IReadOnlyList<FileEntry> Entries => entries;

    /// <summary>The selected entry's index, or -1.</summary>
    public int Selected { get; private set; } = -1;

    public FileEntry? SelectedEntry => Selected >= 0 && Selected < entries.Count ? entries[Selected] : null;

    /// <summary>Rows that fit the view at once: the step of Page Up and Page Down.</summary>
    public int RowsPerPage => Math.Max(1, (int)(scrollView.ViewportHeight / rowHeight));

    /// <summary>Raised with the entry index of a clicked row.</summary>
    public event Action<int>? ItemClicked;

    /// <summary>
    /// Shows a new list from its top, with nothing selected or lit (a pointer over it lights its row again); the
    /// note stands in the list's place when set.
    /// </summary>
    public void SetEntries(IReadOnlyList<FileEntry> newEntries, string? noteText)
    {
        entries = newEntries;
        Selected = -1;
        ClearHighlights();
        ShowNote(noteText);
        scrollView.ContentHeight = entries.Count * rowHeight;
        scrollView.VerticalNormalizedPosition = 1f;
        Bind();
    }

    /// <summary>Selects an entry (clamped to the list) and scrolls it into view.</summary>
    public void Select(int index)
    {
        if (entries.Count == 0)
        {
            return;
        }

        Selected = Math.Clamp(index, 0, entries.Count - 1);
        scrollView.ScrollIntoView(Selected * rowHeight, rowHeight);
        Bind();
    }

    /// <summary>A line over the list (what went wrong, or that there is nothing); none when null.</summary>
    public void ShowNote(string? text)
    {
        note.Value = text ?? "";
        note.GameObject.SetActive(text is not null);
    }

    /// <summary>
    /// Where the remote's pointer starts over the list: its middle, or the last entry's row when the entries end
    /// above the middle, so a short folder starts with a row under the pointer. Null while the list is not shown.
    /// </summary>
    public Vector2? PointerStart()
    {
        if (UiLayout.PlacementOf(World, scrollView.GetComponent<RectTransform>()!) is not { } view)
        {
            return null;
        }

        var box = view.Bounds();
        var lastRow = box.Max.Y - (entries.Count - 0.5f) * rowHeight * MathF.Abs(view.ScaleY);
        return entries.Count == 0 ? box.Centre : new Vector2(box.Centre.X, MathF.Max(box.Centre.Y, lastRow));
    }

    private void ClearHighlights()
    {
        foreach (var row in rows)
        {
            row.ClearHighlight();
        }
    }

    public void OnRowClicked(FileBrowserItem row)
    {
        if (row.Index >= 0 && row.Index < entries.Count)
        {
            ItemClicked?.Invoke(row.Index);
        }
    }

    protected override void Awake() => scrollView.OnValueChanged.AddListener(_ => Bind());

    /// <summary>The viewport follows the window's size, which changes what is visible.</summary>
    protected override void LateUpdate() => Bind();

    private void Bind()
    {
        // The offset goes through the normalised position, so a whole row can come back a hair short of it.
        var first = (int)((scrollView.Offset / rowHeight) + 1e-3f);
        for (var k = 0; k < rows.Length; k++)
        {
            var row = rows[k];
            var index = first + k;
            var shown = index < entries.Count;
            row.GameObject.SetActive(shown);
            if (!shown)
            {
                row.Unbind();
                continue;
            }

            row.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -index * rowHeight);
            var entry = entries[index];
            row.Bind(index, entry, index == Selected, entry.IsFolder ? folderIcon : fileIcon);
        }
    }
}
