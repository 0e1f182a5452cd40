using Quorvel.Viewer.Scenes;

namespace Quorvel.Viewer.Platform;

/// <summary>
/// The services the scenes use, made once by the app's entry point (or by a test, which hands in its doubles) and
/// given to the scene builder; whoever made them disposes them.
/// </summary>
/// <param name="HeadTracking">Head tracking's camera, network files and dump; without them the button only switches the empty system.</param>
public sealed record ViewerServices(IModelLoader ModelLoader, HeadTrackingSetup? HeadTracking = null) : IDisposable
{
    public void Dispose()
    {
        (ModelLoader as IDisposable)?.Dispose();
        HeadTracking?.Dump?.Dispose();
    }
}
