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

    /// <summary>The package tools ask nothing on a terminal.</summary>
    private static readonly Dictionary<string, string?> Noninteractive = new() { ["DEBIAN_FRONTEND"] = "noninteractive" };

    private static ProgramResult Run(string program, params string[] args) => ProgramRunner.Run(program, args, Noninteractive);

    /// <summary>The package's files as dpkg lists them, without the folders other packages share.</summary>
    private static string[] PackageFiles() =>
        Run("dpkg-query", "-L", Name).AllOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(File.Exists).ToArray();

    [RootFact]
    public void TheBuiltPackageInstallsRunsAModelValidatesAndRemovesCleanly()
    {
        var model = TestData.Model("glb/Duck.glb");
        var package = Assert.Single(Build());
        string[] installed = [];
        try
        {
            Run("apt-get", "install", "-y", "-q", "-o", "DPkg::Lock::Timeout=300", package).Succeeded();
            installed = PackageFiles();
            Assert.Contains("/usr/bin/quorvel-viewer", installed);

            var version = Run("/usr/bin/quorvel-viewer", "--version").AllOutput.Trim();
            Assert.Matches(@"^\d+\.\d+\.\d+$", version);
            Assert.EndsWith($"_{version}_amd64.deb", package, StringComparison.Ordinal);

            using (var viewer = new ViewerProcess { Executable = "/usr/bin/quorvel-viewer" })
            {
                viewer.Run(1_000_000, "--load", model, "--quit-after-load", "--no-face-tracking");
                Assert.True(viewer.ExitCode == 0, viewer.Output);
                Assert.Contains("Model placed: Duck.glb", viewer.Log);
            }

            Run("desktop-file-validate", "/usr/share/applications/quorvel-viewer.desktop").Succeeded();
            var metainfo = Assert.Single(installed, f => f.StartsWith("/usr/share/metainfo/", StringComparison.Ordinal));
            Run("appstreamcli", "validate", metainfo).Succeeded();
            Assert.Contains(installed, f => f.StartsWith("/usr/share/man/man1/quorvel-viewer.1", StringComparison.Ordinal));
            Assert.Contains("/usr/share/icons/hicolor/48x48/apps/quorvel-viewer.png", installed);

            // The package offers itself for glTF; it is the default unless another installed viewer offers the same.
            var handlers = File.ReadLines("/usr/share/applications/mimeinfo.cache").Single(l => l.StartsWith("model/gltf-binary=", StringComparison.Ordinal));
            Assert.Contains("quorvel-viewer.desktop", handlers);
            if (handlers == "model/gltf-binary=quorvel-viewer.desktop;")
            {
                Assert.Equal("quorvel-viewer.desktop", Run("xdg-mime", "query", "default", "model/gltf-binary").AllOutput.Trim());
            }

            if (File.Exists("/usr/bin/lintian"))
            {
                var report = Run("lintian", package).AllOutput;
                Assert.DoesNotContain(report.Split('\n'), l => l.StartsWith("E:", StringComparison.Ordinal));
            }
        }
        finally
        {
            Run("apt-get", "remove", "-y", "-q", "-o", "DPkg::Lock::Timeout=300", Name);
        }

        Assert.DoesNotContain(installed, File.Exists);
        // find follows no links, so the system's linked folders are walked once.
        Assert.Equal("", Run("find", "/usr", "-xdev", "-iname", "*quorvel*", "-not", "-path", "/usr/share/dotnet/*").AllOutput.Trim());
    }

    private static string[] Build()
    {
        var dist = Path.Combine(Checkout.Root, "dist");
        if (Directory.Exists(dist))
        {
            Directory.Delete(dist, recursive: true);
        }

        Run(Checkout.Script("package.sh")).Succeeded();
        return Directory.GetFiles(dist, "*.deb");
    }
}
