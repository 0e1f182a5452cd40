using Quorvel.Engine.Scene;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Tests.Platform;

/// <summary>A model loader that records each request and reports only when the test says so.</summary>
public sealed class FakeModelLoader : IModelLoader
{
    public enum Road
    {
        File,
        Archive,
        Picker,
    }

    public sealed record Request(Road Road, string Path, ModelLoadCallbacks Callbacks, ModelLoaderOptions? Options)
    {
        public ModelLoadContext Context { get; } = new(Path);
    }

    public List<Request> Requests { get; } = [];

    /// <summary>When set, every request throws it instead of being recorded.</summary>
    public Exception? ThrowOnRequest { get; set; }

    public Request Last => Requests[^1];

    public void LoadFromFile(string path, ModelLoadCallbacks callbacks, ModelLoaderOptions? options = null) => Record(Road.File, path, callbacks, options);

    public void LoadFromArchive(string zipPath, ModelLoadCallbacks callbacks, ModelLoaderOptions? options = null) => Record(Road.Archive, zipPath, callbacks, options);

    public void LoadFromPicker(string title, ModelLoadCallbacks callbacks, ModelLoaderOptions? options = null) => Record(Road.Picker, title, callbacks, options);

    /// <summary>How many times the load under way was dropped.</summary>
    public int Cancels { get; private set; }

    public void Cancel() => Cancels++;

    /// <summary>Every import asked for ahead of its load, with whether its handle has been disposed.</summary>
    public List<Ahead> Aheads { get; } = [];

    public IDisposable ImportAhead(string sourcePath, string copyPath, ModelLoaderOptions options)
    {
        var ahead = new Ahead(sourcePath, copyPath, options);
        Aheads.Add(ahead);
        return ahead;
    }

    public void ReportProgress(float progress) => Last.Callbacks.OnProgress?.Invoke(Last.Context, progress);

    public void ReportError(Exception cause) => Last.Callbacks.OnError?.Invoke(new ModelLoadError(Last.Context, cause));

    /// <summary>Reports a loaded root the way the real loader does: load, then materials loaded.</summary>
    public void ReportLoaded(GameObject root)
    {
        Last.Context.RootGameObject = root;
        Last.Callbacks.OnLoad?.Invoke(Last.Context);
        Last.Callbacks.OnMaterialsLoad?.Invoke(Last.Context);
    }

    public sealed record Ahead(string SourcePath, string CopyPath, ModelLoaderOptions Options) : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    private void Record(Road road, string path, ModelLoadCallbacks callbacks, ModelLoaderOptions? options)
    {
        if (ThrowOnRequest is { } error)
        {
            throw error;
        }

        Requests.Add(new Request(road, path, callbacks, options));
    }
}
