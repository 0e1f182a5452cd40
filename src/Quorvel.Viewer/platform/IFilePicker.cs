namespace Quorvel.Viewer.Platform;

/// <summary>The system's own file picker.</summary>
public interface IFilePicker
{
    /// <summary>Blocks until the user picks a file or closes the picker, or the picker fails. Called on a background thread.</summary>
    PickResult PickFile(string title);
}
