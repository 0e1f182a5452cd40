
namespace Quorvel.Viewer.Platform;

/// <summary>
/// The services the scenes use, made once by the app's entry point (or by a test, which hands in its doubles) and
/// given to the scene builder; whoever made them disposes them.
/// </summary>
/// <param name="StorageRoot">The folder that the device's shared storage stands for.</param>
/// <param name="StoragePermission">The permission to read shared storage.</param>
/// <param name="Android">The Android classes and the operating-system description.</param>
/// <param name="FilePicker">The system's own file picker, which the model loader uses; none when null.</param>
/// <param name="HeadTracking">Head tracking's camera, network files and dump; without them the button only switches the empty system.</param>
/// <param name="LinkOpener">Opens web addresses; without one, a link only writes a log line.</param>
/// <param name="Recording">Records turntable videos; without one, the recording panel says it cannot.</param>
/// <param name="PicturesFolder">Where pictures of the view are saved; without one, none is.</param>
/// <param name="Places">The machine's own places for the file browser (home, named folders, drives); none when null.</param>
public sealed record ViewerServices(IModelLoader ModelLoader, StorageRoot StorageRoot, IStoragePermission StoragePermission, IAndroidClassBridge Android, IFilePicker? FilePicker, HeadTrackingSetup? HeadTracking = null, ILinkOpener? LinkOpener = null, IVideoRecording? Recording = null, Func<string>? PicturesFolder = null, IReadOnlyList<(string Name, string Path)>? Places = null) : IDisposable
{
    public void Dispose()
    {
        (ModelLoader as IDisposable)?.Dispose();
        HeadTracking?.Dump?.Dispose();
        (FilePicker as IDisposable)?.Dispose();
        (Recording as IDisposable)?.Dispose();
    }
}
