namespace Quorvel.Viewer.Platform;

/// <summary>
/// The services the scenes use, made once by the app's entry point (or by a test, which hands in its doubles) and
/// given to the scene builder; whoever made them disposes them.
/// </summary>
public sealed record ViewerServices(IModelLoader ModelLoader) : IDisposable
{
    public void Dispose() => (ModelLoader as IDisposable)?.Dispose();
}
