using System.Diagnostics;
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>
/// scripts/package.sh as a user's system takes its result: the package built from this checkout, installed with
/// apt-get, run from /usr/bin, checked by the desktop's own validators, and removed without a trace. Installing
/// into the system needs root; elsewhere the test is skipped.
/// </summary>
public sealed class PackageTests
{
    private const string Name = "quorvel-viewer";

    private static (int Code, string Output) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DEBIAN_FRONTEND"] = "noninteractive";
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + stderr.Result);
    }

    private static void Succeeds(string program, params string[] args)
    {
        var (code, output) = Run(program, args);
        Assert.True(code == 0, $"{program} {string.Join(' ', args)} exited with {code}:\n{output}");
    }

    /// <summary>The package's files as dpkg lists them, without the folders other packages share.</summary>
    private static string[] PackageFiles() =>
        Run("dpkg-query", "-L", Name).Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(File.Exists).ToArray();

    [RootFact]
    public void TheBuiltPackageInstallsRunsAModelValidatesAndRemovesCleanly()
    {
        var model = TestData.Model("glb/Duck.glb");
        var package = Assert.Single(Build());
        string[] installed = [];
        try
        {
            Succeeds("apt-get", "install", "-y", "-q", "-o", "DPkg::Lock::Timeout=300", package);
            installed = PackageFiles();
            Assert.Contains("/usr/bin/quorvel-viewer", installed);

            var version = Run("/usr/bin/quorvel-viewer", "--version").Output.Trim();
            Assert.Matches(@"^\d+\.\d+\.\d+$", version);
            Assert.EndsWith($"_{version}_amd64.deb", package, StringComparison.Ordinal);

            using (var viewer = new ViewerProcess { Executable = "/usr/bin/quorvel-viewer" })
            {
                viewer.Run(1_000_000, "--load", model, "--quit-after-load", "--no-face-tracking");
                Assert.True(viewer.ExitCode == 0, viewer.Output);
                Assert.Contains("Model placed: Duck.glb", viewer.Log);
            }

            Succeeds("desktop-file-validate", "/usr/share/applications/quorvel-viewer.desktop");
            var metainfo = Assert.Single(installed, f => f.StartsWith("/usr/share/metainfo/", StringComparison.Ordinal));
            Succeeds("appstreamcli", "validate", metainfo);
            Assert.Contains(installed, f => f.StartsWith("/usr/share/man/man1/quorvel-viewer.1", StringComparison.Ordinal));
            Assert.Contains("/usr/share/icons/hicolor/48x48/apps/quorvel-viewer.png", installed);

            // The package offers itself for glTF; it is the default unless another installed viewer offers the same.
            var handlers = File.ReadLines("/usr/share/applications/mimeinfo.cache").Single(l => l.StartsWith("model/gltf-binary=", StringComparison.Ordinal));
            Assert.Contains("quorvel-viewer.desktop", handlers);
            if (handlers == "model/gltf-binary=quorvel-viewer.desktop;")
            {
                Assert.Equal("quorvel-viewer.desktop", Run("xdg-mime", "query", "default", "model/gltf-binary").Output.Trim());
            }

            if (File.Exists("/usr/bin/lintian"))
            {
                var (_, report) = Run("lintian", package);
                Assert.DoesNotContain(report.Split('\n'), l => l.StartsWith("E:", StringComparison.Ordinal));
            }
        }
        finally
        {
            Run("apt-get", "remove", "-y", "-q", "-o", "DPkg::Lock::Timeout=300", Name);
        }

        Assert.DoesNotContain(installed, File.Exists);
        // find follows no links, so the system's linked folders are walked once.
        Assert.Equal("", Run("find", "/usr", "-xdev", "-iname", "*quorvel*", "-not", "-path", "/usr/share/dotnet/*").Output.Trim());
    }

    private static string[] Build()
    {
        var dist = Path.Combine(Checkout.Root, "dist");
        if (Directory.Exists(dist))
        {
            Directory.Delete(dist, recursive: true);
        }

        Succeeds(Checkout.Script("package.sh"));
        return Directory.GetFiles(dist, "*.deb");
    }
}
