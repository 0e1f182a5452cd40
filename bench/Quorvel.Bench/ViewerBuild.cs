using System.Diagnostics;
using System.Reflection;

namespace Quorvel.Bench;

/// <summary>
/// The viewer as scripts/run.sh runs it: the app's own build output, whose Release assemblies are precompiled
/// (the copies beside this benchmark are plain IL). Falls back to the copy here outside the source tree.
/// </summary>
public static class ViewerBuild
{
    public static string Dll { get; } = Find();

    /// <summary>How the viewer's assemblies loaded here were built; a debug build's figures mean little.</summary>
    public static string Kind() =>
        typeof(Viewer.Core.InvokeFileBrowser).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled == true ? "Debug (figures are not representative)" : "Release";

    private static string Find()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = here.Name;
        var configuration = here.Parent?.Name ?? "Release";
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            var own = Path.Combine(dir.FullName, "src", "Quorvel.Viewer", "bin", configuration, framework, "quorvel-viewer.dll");
            if (File.Exists(own))
            {
                return own;
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "quorvel-viewer.dll");
    }
}
