using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;
using Quorvel.Viewer;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Testing;

/// <summary>The real main scene at 1280 × 800 in a folder of its own, consent given, with the desktop's services.</summary>
public sealed class BenchScene : IDisposable
{
    private readonly ViewerServices services;

    /// <param name="prepareStore">Adds to the store (after the consent) before the scene is built.</param>
    /// <param name="options">The command line the services are made for; the defaults when null.</param>
    public BenchScene(string folder, ViewerConfig config, Action<KeyValueStore>? prepareStore = null, ViewerOptions? options = null)
    {
        World = new World(Log);
        World.Screen.Width = 1280;
        World.Screen.Height = 800;
        var store = new KeyValueStore(Path.Combine(folder, "settings.json"), Log);
        store.SetInt("Accepted", 1);
        prepareStore?.Invoke(store);
        services = ViewerApp.ComposeServices(World, Path.Combine(folder, "data"), options ?? new ViewerOptions());
        Scene = MainScene.Build(World, config, store, Path.Combine(folder, "data"), services);
    }

    public Log Log { get; } = new() { WriteToConsole = false };

    public World World { get; }

    public MainScene Scene { get; }

    public void Dispose()
    {
        services.Dispose();
        Log.Dispose();
    }
}
