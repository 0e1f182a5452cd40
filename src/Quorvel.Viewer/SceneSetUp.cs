using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;

namespace Quorvel.Viewer;

/// <summary>What every scene of a run is built from: the options, the log, the world, the settings and the folders.</summary>
/// <param name="DataFolder">The app's private data folder, shared by every instance.</param>
/// <param name="InstanceFolder">This instance's own part of the data folder.</param>
public sealed record SceneSetUp(ViewerOptions Options, Log Log, World World, KeyValueStore Store, string DataFolder, string InstanceFolder);
