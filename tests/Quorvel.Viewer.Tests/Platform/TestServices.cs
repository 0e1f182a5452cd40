using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Tests.Platform;

/// <summary>Services around a given model loader, with the desktop's file-choice forms on the system's temporary folder and no system picker.</summary>
public static class TestServices
{
    public static ViewerServices With(IModelLoader loader)
    {
        var root = new StorageRoot(Path.GetTempPath());
        return new ViewerServices(loader, root, new DesktopStoragePermission(root, StoragePermissionSetting.FromStorageRoot, _ => { }), new DesktopAndroidBridge(DesktopAndroidBridge.DefaultApiLevel), null);
    }
}
