/*
 * Checks that the scene runs on the model loader a test hands in, and that disposing the services
 * disposes that loader. Both tests inject their loader through TestServices.With and a
 * SceneHarness. The second counts disposals with a loader that wraps the usual fake.
 */
using Quorvel.Testing;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Tests.Platform;

public sealed class ViewerServicesTests
{
    [Fact]
    public void TheSceneUsesTheLoaderItWasGivenFromTheStart()
    {
        var fake = new FakeModelLoader();
        using var harness = new SceneHarness(services: (_, _) => TestServices.With(fake));

        Assert.Same(fake, harness.Scene.Services.ModelLoader);
        Assert.Same(fake, harness.Scene.Loader.modelLoader);
    }

    [Fact]
    public void DisposingTheServicesDisposesADisposableLoaderAndLeavesAPlainOneAlone()
    {
        var disposable = new DisposableLoader();
        using (new SceneHarness(services: (_, _) => TestServices.With(disposable)))
        {
            // Still zero here, so the one disposal counted below comes from tearing the harness
            // down.
            Assert.Equal(0, disposable.Disposals);
        }

        Assert.Equal(1, disposable.Disposals);
        // Nothing is asserted: the check is that Dispose returns without throwing for this loader.
        TestServices.With(new FakeModelLoader()).Dispose();
    }

    /// <summary>
    /// Loading calls go to an inner fake. The count has no guard, so a double disposal would show
    /// as 2.
    /// </summary>
    private sealed class DisposableLoader : IModelLoader, IDisposable
    {
        private readonly FakeModelLoader inner = new();

        public int Disposals { get; private set; }

        public void Dispose() => Disposals++;

        public void LoadFromFile(string path, ModelLoadCallbacks callbacks, ModelLoaderOptions? options = null) => inner.LoadFromFile(path, callbacks, options);

        public void LoadFromArchive(string zipPath, ModelLoadCallbacks callbacks, ModelLoaderOptions? options = null) => inner.LoadFromArchive(zipPath, callbacks, options);

        public void LoadFromPicker(string title, ModelLoadCallbacks callbacks, ModelLoaderOptions? options = null) => inner.LoadFromPicker(title, callbacks, options);

        public IDisposable ImportAhead(string sourcePath, string copyPath, ModelLoaderOptions options) => inner.ImportAhead(sourcePath, copyPath, options);

        public void Cancel() => inner.Cancel();
    }
}
