using System.Diagnostics;
using System.Reflection;

namespace Quorvel.Testing;

/// <summary>
/// The viewer as users run it: the native executable that a Release build puts in
/// src/Quorvel.Viewer/bin/Release/native (scripts/run.sh and scripts/install.sh run the same one). A Debug build
/// has no native pass, so there the viewer's own Debug output runs through the dotnet host. A Release run without
/// the native executable is an error rather than a quiet switch to another build.
/// </summary>
public static class ViewerBuild
{
    private const string DnnVariable = "QUORVEL_DNN_DIR";

    /// <summary>The native executable, or in a Debug build the viewer's assembly.</summary>
    public static string Executable { get; } = Find();

    /// <summary>The program to start: the executable itself, or the dotnet host for an assembly.</summary>
    public static string Program => ProgramFor(Executable);

    /// <summary>What comes before the viewer's own arguments.</summary>
    public static string[] LeadingArguments => LeadingArgumentsFor(Executable);

    /// <summary>How the viewer's assemblies loaded here were built; a debug build's figures mean little.</summary>
    public static string Kind() =>
        typeof(Viewer.Core.InvokeFileBrowser).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled == true ? "Debug (figures are not representative)" : "Release";

    /// <summary>
    /// A start of the viewer with these arguments, not through the shell; the caller sets the redirections.
    /// <paramref name="executable"/> is a copy of <see cref="Executable"/> elsewhere, for tests of a damaged app folder.
    /// </summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> arguments, string? executable = null)
    {
        executable ??= Executable;
        var start = new ProcessStartInfo(ProgramFor(executable)) { UseShellExecute = false };
        foreach (var a in LeadingArgumentsFor(executable).Concat(arguments))
        {
            start.ArgumentList.Add(a);
        }

        // The installed viewer finds its face network only where an installation keeps it; runs from the checkout
        // take the shared copy, unless the caller's environment names another.
        if (Environment.GetEnvironmentVariable(DnnVariable) is not { Length: > 0 } && SharedData.Has("dnn"))
        {
            start.Environment[DnnVariable] = SharedData.Dnn;
        }

        return start;
    }

    private static bool IsAssembly(string executable) => executable.EndsWith(".dll", StringComparison.Ordinal);

    private static string ProgramFor(string executable) => IsAssembly(executable) ? "dotnet" : executable;

    private static string[] LeadingArgumentsFor(string executable) => IsAssembly(executable) ? [executable] : [];

    private static string Find()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = here.Name;
        var configuration = here.Parent?.Name ?? "Release";
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            var output = Path.Combine(dir.FullName, "src", "Quorvel.Viewer", "bin", configuration);
            if (!Directory.Exists(output))
            {
                continue;
            }

            var native = Path.Combine(output, "native", "quorvel-viewer");
            if (File.Exists(native) || configuration == "Release")
            {
                return File.Exists(native) ? native : throw new FileNotFoundException("The native viewer is missing; `dotnet build -c Release` makes it.", native);
            }

            return Path.Combine(output, framework, "quorvel-viewer.dll");
        }

        throw new DirectoryNotFoundException("No viewer build in a source tree above " + AppContext.BaseDirectory);
    }
}
