namespace Quorvel.Viewer.Platform;

/// <summary>
/// The model import service as the app sees it. Every request returns at once; the work runs in the
/// background and every report of <see cref="ModelLoadCallbacks"/> arrives later on the main thread.
/// A request may throw when it cannot even be made.
/// </summary>
public interface IModelLoader
{
    /// <summary>Loads one model file (OBJ, STL, glTF, GLB, FBX).</summary>
    void LoadFromFile(string path, ModelLoadCallbacks callbacks, ModelLoaderOptions? options = null);

    /// <summary>Unpacks a ZIP archive and loads the model it holds.</summary>
    void LoadFromArchive(string zipPath, ModelLoadCallbacks callbacks, ModelLoaderOptions? options = null);

    /// <summary>Lets the user pick a file in the system's own file picker, then loads it.</summary>
    void LoadFromPicker(string title, ModelLoadCallbacks callbacks, ModelLoaderOptions? options = null);

    /// <summary>Drops the load under way, if any: its work stops as soon as it can and it reports nothing more.</summary>
    void Cancel();

    /// <summary>
    /// Starts reading a model file that is about to be copied to <paramref name="copyPath"/> and loaded from there
    /// with <paramref name="options"/>, so the load can begin before the copy exists. A later
    /// <see cref="LoadFromFile"/> of that copy takes the result only when the copy holds the same bytes; nothing is
    /// reported before that load. Disposing the handle drops a result no load has taken.
    /// </summary>
    IDisposable ImportAhead(string sourcePath, string copyPath, ModelLoaderOptions options);
}
