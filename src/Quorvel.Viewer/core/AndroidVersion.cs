using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Core;

/// <summary>
/// Reads the Android version values through the class bridge, opening the version class on first use. One per
/// scene rather than a static, so that scenes of different levels can run side by side in tests.
/// </summary>
public sealed class AndroidVersion(IAndroidClassBridge bridge)
{
    public const string VersionClass = "android.os.Build$VERSION";

    private IAndroidClass? versionClass;

    /// <summary>The API level.</summary>
    public int SDK_INT => (versionClass ??= bridge.OpenClass(VersionClass)).GetStaticInt("SDK_INT");
}
