namespace Quorvel.Viewer.Platform;

/// <summary>The in-app file browser. Every call is made, and every callback runs, on the main thread.</summary>
public interface IFileBrowser
{
    /// <summary>Whether the load dialog is up.</summary>
    bool IsOpen { get; }

    /// <summary>The filters the list can be narrowed to; the first is chosen. An all-files entry is offered when asked.</summary>
    void SetFilters(bool showAllFilesFilter, params FileFilter[] filters);

    /// <summary>A folder offered in the side column; shown only while it exists.</summary>
    void AddQuickLink(string name, string path);

    Permission CheckPermission();

    void RequestPermission();

    /// <summary>
    /// Shows the load dialog over the interface. It ends in exactly one of <paramref name="onSuccess"/> (the chosen
    /// paths) or <paramref name="onCancel"/>, unless <see cref="Close"/> takes it down first.
    /// </summary>
    void ShowLoadDialog(Action<string[]> onSuccess, Action onCancel, PickMode pickMode, bool allowMultiSelection, string? initialPath, string? initialFilename, string title, string loadButtonText);

    /// <summary>Takes the dialog down without a report (another road has taken over the choice).</summary>
    void Close();
}
