using Quorvel.Engine.Scene;
using Quorvel.Import;
using Quorvel.Import.Model;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// The model import service on the desktop. Reading, parsing and building meshes run on a worker thread; the scene
/// objects are created, and every report is made, on the main thread through the world's queue. A load that a
/// newer one has replaced reports nothing more.
/// </summary>
public sealed class DesktopModelLoader : IModelLoader, IDisposable
{
    private readonly World world;
    private readonly IFilePicker? picker;
    private readonly ViewerImporter importer = new();
    private readonly UnpackFolders unpacked;
    private CancellationTokenSource cancellation = new();
    private bool cleanupAtExit;

    /// <summary>Managed memory in use below which an import's end hands nothing back to the system.</summary>
    private const long ReleaseThresholdBytes = 64L << 20;

    // Main thread only: the import begun ahead of its load, until a load takes it or it is dropped.
    private AheadImport? ahead;

    // Written and read on the main thread only: the number of the newest load.
    private int generation;

    public DesktopModelLoader(World world, string dataFolder, IFilePicker? picker = null)
    {
        this.world = world;
        this.picker = picker;
        unpacked = new UnpackFolders(dataFolder);
        ImportWarmUp.Start(importer, problem => world.Log.Info("The importer's warm-up failed: " + problem));
    }

    public void LoadFromFile(string path, ModelLoadCallbacks callbacks, ModelLoaderOptions? options = null)
    {
        var chosen = options ?? ModelLoaderOptions.Default;
        var early = TakeAhead(path, chosen);
        var load = Begin();
        var context = new ModelLoadContext(path);
        world.Background.Begin();
        Task.Run(() => Import(load, context, callbacks, chosen, archive: false, early));
    }

    public IDisposable ImportAhead(string sourcePath, string copyPath, ModelLoaderOptions options)
    {
        ahead?.Dispose();
        var importOptions = ImportOptionsOf(options) with { ModelFolder = Path.GetDirectoryName(Path.GetFullPath(copyPath)) };
        ahead = new AheadImport((progress, token) => Prepare(importer.Load(sourcePath, importOptions, progress, token), options), sourcePath, copyPath, options);
        return ahead;
    }

    public void LoadFromArchive(string zipPath, ModelLoadCallbacks callbacks, ModelLoaderOptions? options = null)
    {
        var load = Begin();
        var context = new ModelLoadContext(zipPath);
        world.Background.Begin();
        Task.Run(() => Import(load, context, callbacks, options ?? ModelLoaderOptions.Default, archive: true));
    }

    public void LoadFromPicker(string title, ModelLoadCallbacks callbacks, ModelLoaderOptions? options = null)
    {
        var load = Begin();
        var chosenOptions = options ?? ModelLoaderOptions.Default;
        Task.Run(() =>
        {
            var result = Pick(title);
            if (result.IsFailure && callbacks.OnPickerUnavailable is { } unavailable)
            {
                Post(load, () => unavailable(result.Problem!));
                return;
            }

            if (result.IsFailure)
            {
                world.Log.Warning("The system file picker is not available (" + result.Problem + ").");
            }

            if (result.Path is { } picked)
            {
                Post(load, () => callbacks.OnBeginLoad?.Invoke(true));
                world.Background.Begin();
                Import(load, new ModelLoadContext(picked), callbacks, chosenOptions, IsZip(picked));
            }
            else
            {
                Post(load, () => callbacks.OnBeginLoad?.Invoke(false));
            }
        });
    }

    public void Cancel()
    {
        Begin();
    }

    public void Dispose()
    {
        ahead?.Dispose();
        cancellation.Cancel();
        RemoveUnpacked();
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
    }

    private (int Number, CancellationToken Token) Begin()
    {
        // A load of anything else means the import begun ahead will never be used.
        ahead?.Dispose();
        ahead = null;

        // The replaced load may still be checking its token, so its source is cancelled but not disposed.
        cancellation.Cancel();
        cancellation = new CancellationTokenSource();
        return (++generation, cancellation.Token);
    }

    /// <summary>The import begun ahead for exactly this copy and these options, handed over; null when there is none.</summary>
    private AheadImport? TakeAhead(string path, ModelLoaderOptions options)
    {
        if (ahead is not { } early || early.CopyPath != Path.GetFullPath(path) || !early.Serves(options) || !early.Claim())
        {
            return null;
        }

        ahead = null;
        return early;
    }

    private static ImportOptions ImportOptionsOf(ModelLoaderOptions options) => new() { ExternalFileFolders = options.ExternalFileFolders };

    private static bool IsZip(string path) => FileFormats.ByExtension(Path.GetExtension(path))?.IsArchive == true;

    private PickResult Pick(string title)
    {
        if (picker is null)
        {
            world.Log.Warning("No system file picker is available.");
            return PickResult.Failed("none is set up");
        }

        try
        {
            return picker.PickFile(title);
        }
        catch (Exception ex)
        {
            return PickResult.Failed(ex.Message);
        }
    }

    /// <summary>Runs on a worker thread; ends the background work its caller began.</summary>
    private void Import((int Number, CancellationToken Token) load, ModelLoadContext context, ModelLoadCallbacks callbacks, ModelLoaderOptions options, bool archive, AheadImport? early = null)
    {
        try
        {
            RemoveUnpacked();

            // The picker's road reads the file where it lies, so it meets pipes and devices here.
            Core.NotAFileException.ThrowIfNotAFile(context.FilePath);
            var progress = new MainThreadProgress(action => Post(load, action), p => callbacks.OnProgress?.Invoke(context, p));
            var importOptions = ImportOptionsOf(options);
            var prepared = TakenAhead(early, context.FilePath, progress, load.Token)
                ?? Prepare(
                    archive
                        ? importer.LoadArchive(context.FilePath, NewUnpackFolder(), importOptions, progress, load.Token)
                        : importer.Load(context.FilePath, importOptions, progress, load.Token),
                    options);
            foreach (var warning in prepared.Source.Warnings)
            {
                world.Log.Warning(Path.GetFileName(context.FilePath) + ": " + warning);
            }

            progress.Report(1f);
            Post(load, () => Deliver(context, callbacks, prepared));
        }
        catch (OperationCanceledException)
        {
            world.Log.Info("Load of " + context.FilePath + " cancelled.");
        }
        catch (Exception ex)
        {
            // A failed archive leaves nothing to show, so what it unpacked goes at once.
            RemoveUnpacked();
            Post(load, () => callbacks.OnError?.Invoke(new ModelLoadError(context, ex)));
        }
        finally
        {
            world.Background.End();
        }
    }

    /// <summary>On a worker: the model's engine form, with the import's temporaries handed back.</summary>
    private static PreparedModel Prepare(ImportedModel model, ModelLoaderOptions options)
    {
        var prepared = PreparedModel.From(model, options);
        ReleaseImportMemory();
        return prepared;
    }

    private PreparedModel? TakenAhead(AheadImport? early, string copyPath, IProgress<float> progress, CancellationToken token)
    {
        if (early?.ResultFor(copyPath, progress, token) is not { } model)
        {
            return null;
        }

        world.Log.Info("The import begun at start-up is used for " + copyPath);
        return model;
    }

    /// <summary>
    /// The import's temporaries (the whole file's bytes, parse buffers, the glTF library's copy of the binary
    /// chunk) are garbage once the model is prepared, and a large model is about to take as much again on the
    /// GPU side: collecting now, and handing the freed memory back to the system, keeps the peak down. The
    /// pause is short, since what survives is a few large arrays. A small model's import leaves too little to be
    /// worth the pause, which stops the main thread too.
    /// </summary>
    private static void ReleaseImportMemory()
    {
        if (GC.GetTotalMemory(forceFullCollection: false) >= ReleaseThresholdBytes)
        {
#pragma warning disable RS0030 // hands a large import's memory back to the system at once, where it would otherwise stay held
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
#pragma warning restore RS0030
        }
    }

    private void Deliver(ModelLoadContext context, ModelLoadCallbacks callbacks, PreparedModel prepared)
    {
        try
        {
            context.RootGameObject = SceneModelBuilder.Build(world, prepared);
            callbacks.OnLoad?.Invoke(context);
            callbacks.OnMaterialsLoad?.Invoke(context);
        }
        catch (Exception ex)
        {
            // A report that fails half way must still end the load, or the loading screen would stay up.
            world.Log.Error("Placing " + context.FilePath + " failed: " + ex);
            callbacks.OnError?.Invoke(new ModelLoadError(context, ex));
        }
    }

    private void Post((int Number, CancellationToken Token) load, Action report) =>
        world.MainThread.Post(() =>
        {
            if (load.Number == generation)
            {
                report();
            }
        });

    private string NewUnpackFolder()
    {
        lock (unpacked)
        {
            if (!cleanupAtExit)
            {
                cleanupAtExit = true;
                AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
            }
        }

        return unpacked.CreateFresh();
    }

    private void OnProcessExit(object? sender, EventArgs e) => RemoveUnpacked();

    private void RemoveUnpacked()
    {
        if (unpacked.RemoveAll() is { } problem)
        {
            world.Log.Warning("Unpacked archive files could not be removed: " + problem);
        }
    }
}
