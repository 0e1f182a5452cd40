using Quorvel.Viewer.Core;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// The desktop's stand-in for the Android classes: the version class answers "SDK_INT" with a set API level, and
/// the description names that level, so the app routes as a device of that level would.
/// </summary>
public sealed class DesktopAndroidBridge(int apiLevel) : IAndroidClassBridge
{
    public const int DefaultApiLevel = 30;

    public string OperatingSystemDescription => "Android OS / API-" + apiLevel;

    public IAndroidClass OpenClass(string className) =>
        className == AndroidVersion.VersionClass ? new VersionClassStandIn(apiLevel) : throw new InvalidOperationException("No Android class " + className + " on the desktop.");

    private sealed class VersionClassStandIn(int apiLevel) : IAndroidClass
    {
        public int GetStaticInt(string fieldName) =>
            fieldName == "SDK_INT" ? apiLevel : throw new InvalidOperationException("No static field " + fieldName + " in " + AndroidVersion.VersionClass + ".");
    }
}
