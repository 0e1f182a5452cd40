using Quorvel.Engine.Components;
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop.Browser;

/// <summary>
/// Our own file browser: a modal window with quick links, a path bar, the list, a file-name field, the filter
/// list and the load and cancel buttons. Folders are read off the main thread; a listing that arrives after
/// the user has moved on is dropped. Mouse, keyboard and the remote's virtual pointer all work it.
/// </summary>
public sealed class InAppFileBrowser : Component, IFileBrowser
{
    public GameObject window = null!;
    public Text titleText = null!;
    public Text loadButtonText = null!;
    public QuickLinkColumn quickLinks = null!;
    public PathBar pathBar = null!;
    public FileList list = null!;
    public TextInputField nameField = null!;

    // Whether the name field was empty at the end of the last frame (see Update).
    private bool nameFieldWasEmpty = true;
    public Dropdown filterDropdown = null!;
    public Button loadButton = null!;
    public Button cancelButton = null!;

    /// <summary>The remote's virtual pointer: while it is on, the arrow keys move it, not the selection.</summary>
    public GameObject? virtualPointer;

    public IStoragePermission permission = null!;
    public StorageRoot storageRoot = null!;

    /// <summary>A filter no file passes: choosing a folder lists folders alone.</summary>
    private static readonly FileFilter FoldersOnly = new("Folders");

    private readonly List<FileFilter> filters = new();
    private readonly List<(string Name, string Path)> links = new();
    private readonly DoubleClick doubleClick = new();
    private readonly TypeAhead typeAhead = new();
    private readonly HashSet<string> marked = new();
    private Action<string[]>? onSuccess;
    private Action? onCancel;
    private PickMode pickMode;
    private bool multiSelection;
    private bool showHidden;
    private int generation;

    public bool IsOpen => window.ActiveSelf;

    /// <summary>The folder shown.</summary>
    public string CurrentFolder { get; private set; } = "";

    /// <summary>Whether the shown folder's listing is still being read.</summary>
    public bool IsListing { get; private set; }

    public IReadOnlyList<FileFilter> Filters => filters;

    public IReadOnlyList<(string Name, string Path)> QuickLinks => links;

    /// <summary>The machine's own places, shown above the quick links; a link to a place already shown is left out.</summary>
    public IReadOnlyList<(string Name, string Path)> places = [];

    public bool ShowsHiddenEntries => showHidden;

    public FileFilter? ActiveFilter => filterDropdown.Value < filters.Count ? filters[filterDropdown.Value] : null;

    public void SetFilters(bool showAllFilesFilter, params FileFilter[] newFilters)
    {
        filters.Clear();
        filters.AddRange(newFilters);
        var captions = filters.Select(f => f.Caption).ToList();
        if (showAllFilesFilter)
        {
            captions.Add("All Files");
        }

        filterDropdown.SetOptions(captions);
        filterDropdown.Value = 0;
    }

    public void AddQuickLink(string name, string path) => links.Add((name, storageRoot.Map(path)));

    public Permission CheckPermission() => permission.Check();

    public void RequestPermission() => permission.Request();

    public void ShowLoadDialog(Action<string[]> success, Action cancel, PickMode mode, bool allowMultiSelection, string? initialPath, string? initialFilename, string title, string loadText)
    {
        onSuccess = success;
        onCancel = cancel;
        pickMode = mode;
        multiSelection = allowMultiSelection;
        titleText.Value = title;
        loadButtonText.Value = loadText;
        window.SetActive(true);
        quickLinks.Show(places.Concat(links).DistinctBy(l => Path.TrimEndingDirectorySeparator(l.Path)));
        nameField.Text = initialFilename ?? "";

        // The remote's virtual pointer needs its keys (the arrows, "0Button" to "3Button"); a focused field would take them.
        if (virtualPointer is not { ActiveInHierarchy: true })
        {
            nameField.Focus();
        }
        NavigateTo(StartFolder(initialPath));
    }

    public void Close()
    {
        onSuccess = null;
        onCancel = null;
        Hide();
    }

    /// <summary>Shows a folder; its entries arrive from a worker a frame or more later.</summary>
    public void NavigateTo(string folder)
    {
        CurrentFolder = Path.GetFullPath(folder);
        pathBar.Show(CurrentFolder);
        quickLinks.MarkCurrent(CurrentFolder);
        doubleClick.Reset();
        marked.Clear();
        var number = ++generation;
        var filter = pickMode == PickMode.Folders ? FoldersOnly : ActiveFilter;
        var hidden = showHidden;
        var shown = CurrentFolder;
        IsListing = true;
        list.SetEntries([], "Loading…");
        Task.Run(() =>
        {
            var listing = FolderListing.Read(shown, filter, hidden);
            World.MainThread.Post(() => ShowListing(number, listing));
        });
    }

    /// <summary>A typed name or path: a folder opens, a file is chosen; anything else leaves a note.</summary>
    public void Submit(string typed)
    {
        if (typed.Length == 0)
        {
            if (list.SelectedEntry is { } selected)
            {
                Open(selected);
            }

            return;
        }

        if (Resolve(typed) is not { } full)
        {
            return;
        }

        if (Directory.Exists(full))
        {
            nameField.Text = "";
            NavigateTo(full);
        }
        else if (File.Exists(full) && pickMode == PickMode.Files)
        {
            Choose([full]);
        }
        else
        {
            ShowNote("No such file or folder: " + EntryText.Name(typed));
        }
    }

    /// <summary>
    /// The load button: the marked files, else (choosing a folder) the folder named in the field or the one shown,
    /// else the typed name or the selection.
    /// </summary>
    public void Load()
    {
        if (marked.Count > 0)
        {
            Choose(marked.Order(NaturalNameComparer.Instance).ToArray());
        }
        else if (pickMode == PickMode.Folders)
        {
            var folder = nameField.Text.Length == 0 ? CurrentFolder : Resolve(nameField.Text);
            if (folder is not null && Directory.Exists(folder))
            {
                Choose([folder]);
            }
            else if (folder is not null)
            {
                ShowNote("No such folder: " + EntryText.Name(nameField.Text));
            }
        }
        else
        {
            Submit(nameField.Text);
        }
    }

    public void Cancel()
    {
        var report = onCancel;
        Close();
        report?.Invoke();
    }

    protected override void Awake()
    {
        list.ItemClicked += OnItemClicked;
        pathBar.Navigate += NavigateTo;
        quickLinks.Navigate += NavigateTo;
        pathBar.field.OnSubmit.AddListener(Submit);
        nameField.OnSubmit.AddListener(Submit);
        loadButton.OnClick.AddListener(Load);
        cancelButton.OnClick.AddListener(Cancel);
        filterDropdown.OnValueChanged.AddListener(_ => Refresh());
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Cancel();
            return;
        }

        var control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (control && Input.GetKeyDown(KeyCode.H))
        {
            showHidden = !showHidden;
            Refresh();
            return;
        }

        if (virtualPointer is not { ActiveInHierarchy: true })
        {
            MoveSelectionByKeys();
        }

        // Backspace in the empty name field has nothing to delete: it goes up, as it does over the list. The field
        // must have been empty in the last frame too (it may take its keys before or after this), so deleting its
        // last letter does not go up as well.
        var nameWasEmpty = nameFieldWasEmpty;
        nameFieldWasEmpty = nameField.Text.Length == 0;
        if (nameField.IsFocused && nameWasEmpty && nameFieldWasEmpty && Input.GetKeyDown(KeyCode.Backspace))
        {
            pathBar.GoUp();
            return;
        }

        // Keys that a text field takes for itself work the list only while no field has the keyboard.
        if (Input.TextFocus is not null)
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            Load();
        }
        else if (Input.GetKeyDown(KeyCode.Backspace))
        {
            pathBar.GoUp();
        }
        else if (!control && Input.TypedText.Length > 0 && !RemoteButtonHeld())
        {
            var match = typeAhead.Find(Input.TypedText, Time.RealTime, list.Entries);
            if (match >= 0)
            {
                Select(match);
            }
        }
    }

    /// <summary>
    /// While the pointer works the browser, the keys of the remote's buttons are the remote, not typing: their
    /// characters do not jump through the names.
    /// </summary>
    private bool RemoteButtonHeld()
    {
        if (virtualPointer is not { ActiveInHierarchy: true })
        {
            return false;
        }

        var remote = Input.Remote;
        return Input.Map.Buttons.Exists(b => remote.GetButton(b.Name) || remote.GetButtonUp(b.Name));
    }

    private void MoveSelectionByKeys()
    {
        var count = list.Entries.Count;
        if (count == 0)
        {
            return;
        }

        var current = list.Selected;
        var page = list.RowsPerPage;
        int? target =
            Input.GetKeyDown(KeyCode.DownArrow) ? current + 1 :
            Input.GetKeyDown(KeyCode.UpArrow) ? (current < 0 ? 0 : current - 1) :
            Input.GetKeyDown(KeyCode.PageDown) ? current + page :
            Input.GetKeyDown(KeyCode.PageUp) ? current - page :
            Input.GetKeyDown(KeyCode.Home) ? 0 :
            Input.GetKeyDown(KeyCode.End) ? count - 1 :
            null;
        if (target is { } index)
        {
            Select(index);
        }
    }

    private void OnItemClicked(int index)
    {
        var entry = list.Entries[index];
        var control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (multiSelection && control && !entry.IsFolder)
        {
            if (!marked.Remove(entry.FullPath))
            {
                marked.Add(entry.FullPath);
            }

            nameField.Text = string.Join(" ", marked.Order(NaturalNameComparer.Instance).Select(p => "\"" + Path.GetFileName(p) + "\""));
            return;
        }

        // The list takes the keyboard from the fields, so typing now jumps through the names.
        nameField.Blur();
        pathBar.field.Blur();
        if (doubleClick.Register(entry.FullPath, Time.RealTime))
        {
            Open(entry);
        }
        else
        {
            Select(index);
        }
    }

    private void Select(int index)
    {
        list.Select(index);
        if (list.SelectedEntry is { } entry)
        {
            nameField.Text = entry.Name;
        }
    }

    private void Open(FileEntry entry)
    {
        if (entry.IsFolder)
        {
            nameField.Text = "";
            NavigateTo(entry.FullPath);
        }
        else if (pickMode == PickMode.Files)
        {
            Choose([entry.FullPath]);
        }
    }

    private void Choose(string[] paths)
    {
        var report = onSuccess;
        Close();
        report?.Invoke(paths);
    }

    private void Hide()
    {
        // Listings still on their way are for a window that is gone.
        generation++;
        IsListing = false;
        nameField.Blur();
        pathBar.field.Blur();
        window.SetActive(false);
    }

    private void Refresh()
    {
        if (IsOpen)
        {
            NavigateTo(CurrentFolder);
        }
    }

    private void ShowNote(string text)
    {
        Log.Info("File browser: " + text);
        list.ShowNote(text);
    }

    /// <summary>A typed name (under the folder shown) or path as a full path; null, with a note, when it cannot be one.</summary>
    private string? Resolve(string typed)
    {
        try
        {
            return Path.GetFullPath(Path.IsPathRooted(typed) ? typed : Path.Combine(CurrentFolder, typed));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            ShowNote("Not a valid name: " + EntryText.Name(typed));
            return null;
        }
    }

    private void ShowListing(int number, FolderListing listing)
    {
        if (number != generation || !IsOpen)
        {
            return;
        }

        IsListing = false;
        Log.Info("File browser shows " + listing.Folder + ": " + listing.Entries.Count + " entries");
        var note = listing.Problem is { } problem ? "This folder cannot be read: " + problem
            : listing.Entries.Count == 0 ? "Nothing to show here"
            : null;
        list.SetEntries(listing.Entries, note);
    }

    /// <summary>The folder asked for, else its nearest existing ancestor, else the storage root.</summary>
    private string StartFolder(string? asked)
    {
        if (!string.IsNullOrEmpty(asked))
        {
            try
            {
                for (var d = new DirectoryInfo(Path.GetFullPath(asked)); d is not null; d = d.Parent)
                {
                    if (d.Exists)
                    {
                        return d.FullName;
                    }
                }
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException or IOException or UnauthorizedAccessException)
            {
                Log.Info("The stored folder cannot be opened (" + ex.Message + "); showing the storage root.");
            }
        }

        return storageRoot.Root;
    }
}
