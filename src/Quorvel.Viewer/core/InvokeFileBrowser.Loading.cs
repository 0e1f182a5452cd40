using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;
using Quorvel.Import;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Screens;

namespace Quorvel.Viewer.Core;

/// <summary>Loading of a chosen model file: size check, private copy, the import request and its reports.</summary>
public sealed partial class InvokeFileBrowser
{
    /// <summary>Largest file accepted, in whole MB.</summary>
    public const int MaxFileSizeMb = 200;

    public const string UnexpectedError = "Unexpected Error";
    public const string NoGeometryMessage = "The model has no visible geometry";
    public const string PickerTitle = "Select a Model file";
    public const string NotAFileMessage = "Only files can be loaded";
    public const string TooSlowMessage = "The load took too long and was stopped";

    /// <summary>Real seconds after which a load that has not ended is stopped, whatever it is waiting for.</summary>
    public double loadTimeLimitSeconds = 120;

    public ChangeModelLoaderText? progressText;
    public ModelLoaderOptions? assetLoaderOptions;
    public Thread? threadInstance_;

    /// <summary>The model import service; given with the scene.</summary>
    public IModelLoader modelLoader = null!;

    /// <summary>The app's private data folder, where chosen files are copied before loading; given with the scene.</summary>
    public string privateDataFolder = "";

    private static readonly TimeSpan SmallCopyWait = TimeSpan.FromMilliseconds(4);

    private readonly Stopwatch loadClock = new();

    // The routine of the load under way and the cancellation of its copy, so that a load can be stopped at any step.
    private Routine? loadRoutine;
    private CancellationTokenSource? copyCancellation;

    // Files from outside the app (the command line, a drop) in this run; the newest that waits for the consent.
    private bool fileAskedFor;
    private string[]? filesWaiting;

    /// <summary>The private copy of the load under way and the file it was copied from.</summary>
    private (string Copy, string Source)? pendingCopy;

    private PrivateCopies? copies;

    // The file the app was started with stands in for the start model until its load ends; should it fail, the start
    // model is shown after all, so the window never starts empty.
    private bool launchFileLoading;

    // The import of a file from outside begun before its road, held until the road has asked for its copy or ended.
    private IDisposable? importAhead;

    private PrivateCopies Copies => copies ??= new PrivateCopies(privateDataFolder, Log);

    /// <summary>A load is under way: from the choice of a file until its model is placed or the load fails.</summary>
    public bool IsLoading => loadingScreen?.ActiveSelf == true;

    /// <summary>Raised when a load from a file ends: true once its model is placed, false after a failure.</summary>
    public event Action<bool>? LoadEnded;

    /// <summary>Raised once a model (the start model too) stands at the spawn point, turned and scaled.</summary>
    public event Action? ModelPlaced;

    /// <summary>Called when the in-app browser returns a choice; only the first path is used.</summary>
    public void LoadModel(string[] paths)
    {
        foreach (var p in paths)
        {
            Log.Info(SafeName.ForLog(p));
        }

        // An empty choice (a control that reports one) chose nothing: the load buttons come back.
        if (paths.Length == 0)
        {
            LoadCanceled();
            return;
        }

        var path = paths[0];
        loadClock.Restart();
        loadingScreen?.SetActive(true);
        fakeMouse?.GameObject.SetActive(false);
        if (pathText is not null)
        {
            pathText.Value = "Model's Path: " + path;
        }

        previusDirectory = Path.GetDirectoryName(path) ?? "";
        store.SetString(PathKey, previusDirectory);
        store.Save();
        loadRoutine = StartRoutine(LoadRoutine(path));
    }

    /// <summary>
    /// Stops the load under way at whatever step it is: the copy, the import, or a report not yet made. With a
    /// reason the user is told why; without one (the user's own cancel) the load buttons simply come back.
    /// </summary>
    public void StopLoad(string? reason = null)
    {
        if (!IsLoading)
        {
            return;
        }

        Log.Warning(reason is null ? "The load was cancelled." : "The load was stopped: " + reason);
        StopRoutine(loadRoutine);
        loadRoutine = null;
        copyCancellation?.Cancel();
        modelLoader.Cancel();
        ActivateInteraction(false);
        if (reason is not null)
        {
            ShowError(TooSlowMessage, reason);
        }

        EndFailedLoad();
    }

    /// <summary>The dialog text of a file above the size limit.</summary>
    public static string TooLargeMessage(int sizeMb) => "File is too large(" + sizeMb + " Mb), file should be less than " + MaxFileSizeMb + " Mb";

    /// <summary>
    /// Files handed over from outside the app (the command line, a drop on the window): the same road as a
    /// choice in the in-app browser, which hides the load buttons first. Ignored while a load is under way.
    /// </summary>
    public void OpenFiles(string[] paths)
    {
        if (paths.Length == 0)
        {
            return;
        }

        fileAskedFor = true;
        if (agreement is { IsWaiting: true })
        {
            // The newest ask wins, as a second drop onto a loading window would have replaced the first.
            filesWaiting = paths;
            Log.Info("Waiting for the terms to be accepted: " + string.Join(", ", paths.Select(SafeName.ForLog)));
            return;
        }

        if (IsLoading)
        {
            Log.Warning("A model is loading; " + string.Join(", ", paths.Select(SafeName.ForLog)) + " ignored.");
            return;
        }

        // A file dropped over the open browser is the choice: the browser closes without a report.
        if (fileBrowser is { IsOpen: true })
        {
            fileBrowser.Close();
        }

        loadingButtons?.SetActive(false);
        LoadModel(paths);
    }

    /// <summary>
    /// Opens files once the scene's start-up has run: one frame from now. From this call on the start model is not
    /// shown any more: these files take its place. <paramref name="ahead"/> is the import of the first one begun
    /// before the scene was built (see <see cref="ImportAhead"/>), dropped once its road has no more use for it.
    /// </summary>
    public void OpenFilesAfterStartup(string[] paths, IDisposable? ahead = null)
    {
        fileAskedFor |= paths.Length > 0;
        launchFileLoading |= paths.Length > 0;
        importAhead = ahead;
        StartRoutine(AfterStartup(paths));
    }

    /// <summary>
    /// Begins importing a file the app was started with, while the window opens, for the road to take once it has
    /// made the private copy. Only where the road will go on to the import: the terms are accepted, the file passes
    /// the size test and is no archive (an archive's import unpacks into the data folder). Null otherwise.
    /// </summary>
    public static IDisposable? ImportAhead(IModelLoader loader, KeyValueStore store, string privateFolder, string path)
    {
        var copyPath = CopyPathOf(privateFolder, path);
        try
        {
            return store.HasKey(Agreement.AcceptedKey) && !IsArchive(copyPath) && FileKinds.Of(path) == FileKind.Regular && FileSizeInMb(new FileInfo(path).Length) <= MaxFileSizeMb
                ? loader.ImportAhead(path, copyPath, OptionsFor(path))
                : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The road meets the same problem and reports it.
            return null;
        }
    }

    /// <summary>Loads through the system file picker; the loading screen appears once a file is picked.</summary>
    public void LoadModelFromSystemPicker()
    {
        PreLoadSetup();
        loadClock.Restart();
        var callbacks = new ModelLoadCallbacks
        {
            OnLoad = PlaceLoadedModel,
            OnMaterialsLoad = _ => Log.Info("materials loaded"),
            OnProgress = OnProgress,
            OnError = OnError,
            OnBeginLoad = OnPickerClosed,
        };
        modelLoader.LoadFromPicker(PickerTitle, callbacks with { OnPickerUnavailable = reason => PickInTheBrowser(reason, callbacks) }, GetAssetLoaderOptions());
    }

    /// <summary>
    /// Without a system picker the in-app browser takes its place under the picker's title; what is picked there goes
    /// on along the picker road: loaded where it lies, with no size test and no stored folder.
    /// </summary>
    private void PickInTheBrowser(string reason, ModelLoadCallbacks callbacks)
    {
        Log.Warning("The system file picker is not available (" + reason + "); the in-app browser opens in its place.");
        fileBrowser.ShowLoadDialog(
            paths =>
            {
                OnPickerClosed(true);
                if (IsArchive(paths[0]))
                {
                    modelLoader.LoadFromArchive(paths[0], callbacks, GetAssetLoaderOptions());
                }
                else
                {
                    modelLoader.LoadFromFile(paths[0], callbacks, GetAssetLoaderOptions());
                }
            },
            () => OnPickerClosed(false),
            PickMode.Files,
            false,
            null,
            "",
            PickerTitle,
            BrowserLoadText);
    }

    /// <summary>The loader options of the picker road, made once.</summary>
    public ModelLoaderOptions GetAssetLoaderOptions() => assetLoaderOptions ??= new ModelLoaderOptions { GenerateMipmaps = false };

    /// <summary>
    /// Stops a recorded load thread. Loads run on the loader's own workers and none is recorded here, so the call
    /// finds nothing and the load goes on.
    /// </summary>
    public void InterruptLoad()
    {
        try
        {
            if (threadInstance_ is null)
            {
                return;
            }

            threadInstance_.Interrupt();

            // .NET cannot abort a thread; one that ignores the interrupt is left to finish on its own.
            if (!threadInstance_.Join(1000))
            {
                Log.Info("The load thread did not stop within 1 s.");
            }
        }
        catch (Exception ex)
        {
            Log.Info(ex.Message);
        }
    }

    /// <summary>The size in whole MB, in single precision: 201 × 2^20 − 1 bytes already reads as 201.</summary>
    public static int FileSizeInMb(long bytes)
    {
        float size = bytes;
        size *= 0.0009765625f;
        size *= 0.0009765625f;

        // A long never converts to an infinite float, so the plain truncation toward zero is enough.
        return (int)size;
    }

    /// <summary>Archive or model file, by the copy's extension after its last dot, in exact lower case.</summary>
    public static bool IsArchive(string path) => Path.GetExtension(path) == FileFormats.Archive.Extension;

    private IEnumerator AfterStartup(string[] paths)
    {
        yield return null;
        OpenFiles(paths);
    }

    private IEnumerator LoadRoutine(string path)
    {
        yield return new WaitForSeconds(0.05f);
        PreLoadSetup();

        int size;
        try
        {
            // Nothing is opened but a regular file: a pipe would wait for a writer, a device never end.
            NotAFileException.ThrowIfNotAFile(path);
            size = FileSizeInMb(new FileInfo(path).Length);
        }
        catch (Exception ex)
        {
            FailRequest(ex, path);
            yield break;
        }

        Log.Info("File Size: " + size + " MB");
        if (size > MaxFileSizeMb)
        {
            ActivateInteraction(false);
            ShowError(TooLargeMessage(size));
            EndFailedLoad();
            yield break;
        }

        var copyPath = CopyPathOf(privateDataFolder, path);
        Log.Info(SafeName.ForLog(copyPath));
        pendingCopy = (copyPath, path);
        Copies.Making(copyPath);

        // The copy runs in the background so that the window keeps drawing while a large file is copied; a small
        // one is done within a few milliseconds, and waiting that long here saves the road a whole frame.
        World.Background.Begin();
        var cancellation = copyCancellation = new CancellationTokenSource();
        var copy = Task.Run(() =>
        {
            try
            {
                PrivateCopy.Make(path, copyPath, MaxFileSizeMb, cancellation.Token);
            }
            finally
            {
                // Ended from the next frame's posted work, so the loop stays awake until the road has seen the copy.
                World.MainThread.Post(World.Background.End);
            }
        });
        if (!SpinWait.SpinUntil(() => copy.IsCompleted, SmallCopyWait))
        {
            yield return new WaitUntil(() => copy.IsCompleted);
        }

        if (copy.Exception is { } failed)
        {
            FailRequest(failed.GetBaseException(), path);
            yield break;
        }

        var callbacks = new ModelLoadCallbacks
        {
            OnMaterialsLoad = PlaceLoadedModel,
            OnProgress = OnProgress,
            OnError = OnError,
        };

        var options = OptionsFor(path);
        try
        {
            if (IsArchive(copyPath))
            {
                modelLoader.LoadFromArchive(copyPath, callbacks, options);
            }
            else
            {
                modelLoader.LoadFromFile(copyPath, callbacks, options);
            }
        }
        catch (Exception ex)
        {
            FailRequest(ex, path);
        }

        DropImportAhead();
    }

    /// <summary>While a load runs: Escape cancels it, and one that outlasts the time limit is stopped.</summary>
    private void WatchLoad()
    {
        if (!IsLoading)
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            StopLoad();
        }
        else if (loadClock.Elapsed.TotalSeconds > loadTimeLimitSeconds)
        {
            StopLoad("It did not end within " + loadTimeLimitSeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s.");
        }
    }

    private static string CopyPathOf(string privateFolder, string path) => privateFolder + "/" + SafeName.ForCopy(Path.GetFileName(path));

    /// <summary>Only the copy is read; files the model refers to may still lie beside the original.</summary>
    private static ModelLoaderOptions OptionsFor(string path) =>
        new() { ExternalFileFolders = [Path.GetDirectoryName(Path.GetFullPath(path))!] };

    /// <summary>Once the road has asked for its copy (which takes the import begun ahead) or has ended without.</summary>
    private void DropImportAhead()
    {
        importAhead?.Dispose();
        importAhead = null;
    }

    private void PlaceLoadedModel(ModelLoadContext context)
    {
        var root = context.RootGameObject!;
        LoadedObject = root;
        var name = Path.GetFileName(context.FilePath);
        var renderers = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh is not null).ToArray();
        var triangles = renderers.Sum(r => (long)r.Mesh!.TriangleCount);
        var clips = root.GetComponent<AnimationPlayer>()?.Clips.Count ?? 0;
        if (!OnPostprocessModel(root))
        {
            ShowError(NoGeometryMessage);
            EndFailedLoad();
            return;
        }

        launchFileLoading = false;
        Copies.Kept(context.FilePath);
        pendingCopy = null;
        MovingStandIns.AttachIfLarge(root, renderers, triangles);

        World.Window.Title = WindowTitle.For(name);
        Log.Info("Model placed: " + name + " (" + renderers.Length + " meshes, " + triangles + " triangles, " + clips + " animations)");
        Log.Info("Model load took " + loadClock.Elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture) + " s: " + name);
        LoadEnded?.Invoke(true);
    }

    private void OnProgress(ModelLoadContext context, float progress)
    {
        if (progressText is not null && progressText.IsActiveAndEnabled)
        {
            progressText.ProgressChanged(progress);
        }
    }

    private void OnPickerClosed(bool begin)
    {
        if (begin)
        {
            loadClock.Restart();
            loadingScreen?.SetActive(true);
            fakeMouse?.GameObject.SetActive(false);
        }
        else
        {
            loadingButtons?.SetActive(true);
            fakeMouse?.GameObject.SetActive(false);
        }
    }

    private void OnError(ModelLoadError error)
    {
        Log.Error(error.ToString());
        Log.Error(error.Cause.ToString());
        loadingScreen?.SetActive(false);

        // No model is left after a failed load, so its interaction interface goes too.
        ActivateInteraction(false);
        ShowFailure(error.Cause, pendingCopy?.Source);
        EndFailedLoad();
    }

    /// <summary>A request that could not be made: the file vanished, could not be read or copied, or the loader refused it.</summary>
    private void FailRequest(Exception ex, string path)
    {
        if (ex is NotAFileException)
        {
            Log.Warning("The load was refused: " + ex.Message);
        }
        else
        {
            // A file's name in the message may hold line breaks; the stack trace goes to the log file alone.
            Log.Error("The load request failed: " + SafeName.ForLog(ex.Message));
            Log.Detail(ex.ToString());
        }

        ActivateInteraction(false);
        ShowFailure(ex, path);
        EndFailedLoad();
    }

    private void DiscardPendingCopy()
    {
        if (pendingCopy is { } pending)
        {
            Copies.Failed(pending.Copy, pending.Source);
            pendingCopy = null;
        }
    }

    /// <summary>Every failed load ends here, whichever road it came by: no model, so no path and no name.</summary>
    private void EndFailedLoad()
    {
        DropImportAhead();
        DiscardPendingCopy();
        if (pathText is not null)
        {
            pathText.Value = "";
        }

        loadingScreen?.SetActive(false);
        loadingButtons?.SetActive(true);
        if (launchFileLoading)
        {
            launchFileLoading = false;
            PlaceStartModel();
        }

        LoadEnded?.Invoke(false);
    }

    /// <summary>
    /// The dialog's text comes from the failure's kind: a limit's message says what the user can change, a file
    /// with nothing to draw says so, every other cause reads the same, with the importer's words or the file
    /// system's reason (of <paramref name="source"/>, the chosen file, when known) as the detail.
    /// </summary>
    private void ShowFailure(Exception ex, string? source)
    {
        if (ex is NotAFileException notAFile)
        {
            ShowError(NotAFileMessage, notAFile.Message);
            return;
        }

        if (ex is not LoadFailure failure)
        {
            var reason = source is null ? null : LoadFailureReason.Of(ex, source, Path.GetDirectoryName(CopyPathOf(privateDataFolder, source))!);
            ShowError(UnexpectedError, reason ?? "");
            return;
        }

        switch (failure.Kind)
        {
            case LoadFailureKind.Limit:
                ShowError(failure.Message);
                break;
            case LoadFailureKind.NoGeometry:
                ShowError(NoGeometryMessage, failure.Message);
                break;
            default:
                ShowError(UnexpectedError, failure.Message);
                break;
        }
    }

    private void ShowError(string text, string detail = "")
    {
        if (ErrorDialog.Of(World) is { } dialog)
        {
            dialog.ShowDialog(text, DialogType.ERROR, detail);
        }
        else
        {
            Log.Error("No message dialog to show: " + text);
        }
    }
}
