using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>scripts/install.sh into a temporary home: the entry, the file types, the default, and a clean uninstall.</summary>
public sealed class InstallTests : IDisposable
{
    /// <summary>
    /// The first test needs all of these, while the second leaves exactly these out of its PATH.
    /// </summary>
    private static readonly string[] Tools = ["xdg-mime", "update-desktop-database", "update-mime-database", "desktop-file-validate"];

    private readonly string home = Directory.CreateTempSubdirectory("quorvel-install-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    private static bool Installed(string tool) => File.Exists(Path.Combine("/usr/bin", tool));

    /// <summary>Runs a program in the temporary home, with the user's own data folders out of its sight.</summary>
    private (int Code, string Output) Run(string command, string? path = null, params string[] args)
    {
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = null,
            ["XDG_CONFIG_HOME"] = null,
            ["XDG_DATA_DIRS"] = null,
        };
        if (path is not null)
        {
            environment["PATH"] = path;
        }

        var result = ProgramRunner.Run(command, args, environment);
        return (result.ExitCode, result.AllOutput);
    }

    private (int Code, string Output) Install(string? path = null, params string[] args) =>
        Run(Checkout.Script("install.sh"), path, args);

    private string Entry => Path.Combine(home, ".local", "share", "applications", "quorvel-viewer.desktop");

    /// <summary>Every file under the temporary home that names the viewer's entry or is one of its files.</summary>
    private string[] Leftovers() =>
        Directory.EnumerateFiles(home, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains("/.dotnet/", StringComparison.Ordinal) && !f.Contains("/.nuget/", StringComparison.Ordinal) && !f.Contains("/NuGet/", StringComparison.Ordinal))
            .Where(f => Path.GetFileName(f).Contains("quorvel", StringComparison.OrdinalIgnoreCase) || File.ReadAllText(f).Contains("quorvel-viewer", StringComparison.Ordinal))
            .ToArray();

    [Fact]
    public void InstallingTwiceGivesOneValidEntryThatOpensGlbFilesAndUninstallingLeavesNothing()
    {
        Assert.True(Tools.All(Installed), "xdg-utils and desktop-file-utils are needed (scripts/test.sh installs them)");
        var first = Install();
        Assert.True(first.Code == 0, first.Output);
        var again = Install();
        Assert.True(again.Code == 0, again.Output);
        Assert.Contains("the desktop entry validates", again.Output);

        var (code, validation) = Run("desktop-file-validate", null, Entry);
        Assert.True(code == 0, validation);
        var entry = File.ReadAllLines(Entry);
        Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal) && l.EndsWith(" %f", StringComparison.Ordinal));
        Assert.Single(entry, l => l.StartsWith("MimeType=", StringComparison.Ordinal) && l.Contains("model/gltf-binary;") && l.Contains("model/x-fbx;") && l.Contains("application/zip;"));
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "quorvel-viewer.png")));

        Assert.Equal("quorvel-viewer.desktop", Run("xdg-mime", null, "query", "default", "model/gltf-binary").Output.Trim());
        foreach (var (name, type, _) in ModelFiles)
        {
            Assert.Equal(type, Run("xdg-mime", null, "query", "filetype", WriteModel(name)).Output.Trim());
        }

        var defaults = File.ReadAllLines(Path.Combine(home, ".config", "mimeapps.list"));
        Assert.Single(defaults, l => l.StartsWith("model/gltf-binary=", StringComparison.Ordinal));

        var removed = Install(null, "--uninstall");
        Assert.True(removed.Code == 0, removed.Output);
        Assert.Contains("uninstalled", removed.Output);
        Assert.Empty(Leftovers());
    }

    /// <summary>
    /// One small file of each model type, the type it is known as outside a desktop session, and its first bytes.
    /// There Debian's mimetype program calls every .obj a TGIF drawing, a type the install takes on for that reason.
    /// </summary>
    private static readonly (string Name, string Type, string Content)[] ModelFiles =
    [
        ("model.glb", "model/gltf-binary", "glTF\u0002\0\0\0"),
        ("model.gltf", "model/gltf+json", "{\"asset\":{\"version\":\"2.0\"}}"),
        ("model.obj", "application/x-tgif", "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n"),
        ("model.stl", "model/stl", "solid s\nendsolid s\n"),
        ("model.fbx", "model/x-fbx", "; FBX 7.4.0 project file\n"),
        ("model.ply", "model/x-ply", "ply\nformat ascii 1.0\nelement vertex 0\nend_header\n"),
        ("model.3mf", "model/3mf", "PK\u0003\u0004"),
    ];

    private string WriteModel(string name)
    {
        var path = Path.Combine(home, name);
        File.WriteAllText(path, ModelFiles.Single(m => m.Name == name).Content);
        return path;
    }

    [Fact]
    public void OutsideADesktopSessionXdgOpenStartsTheViewerForEveryModelType()
    {
        Assert.True(Tools.All(Installed) && Installed("xdg-open"), "xdg-utils and desktop-file-utils are needed (scripts/test.sh installs them)");
        var installed = Install();
        Assert.True(installed.Code == 0, installed.Output);

        // The installed command stands in for the viewer here and notes what it was asked to open.
        var opened = Path.Combine(home, "opened.txt");
        var launcher = Path.Combine(home, ".local", "bin", "quorvel-viewer");
        File.WriteAllText(launcher, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{opened}'\n");

        foreach (var (name, _, _) in ModelFiles)
        {
            // Bounded: a file handed to another viewer would otherwise hold the test for as long as that one runs.
            var (code, output) = Run("env", null, "-u", "XDG_CURRENT_DESKTOP", "-u", "DESKTOP_SESSION", "-u", "KDE_FULL_SESSION", "-u", "GNOME_DESKTOP_SESSION_ID", "timeout", "20", "xdg-open", WriteModel(name));
            Assert.True(code == 0, name + ": " + output);
        }

        Wait.Until(() => (File.Exists(opened) ? File.ReadAllLines(opened).Length : 0) >= ModelFiles.Length, $"the viewer to be started for all {ModelFiles.Length} model files");
        Assert.Equal(ModelFiles.Select(m => Path.Combine(home, m.Name)).Order(), File.ReadAllLines(opened).Order());
    }

    [Fact]
    public void WithoutTheDesktopToolsTheInstallSaysWhatItSkipped()
    {
        // A PATH with every program of the system but the desktop tools.
        var bin = Path.Combine(home, "bin");
        Directory.CreateDirectory(bin);
        // The script still needs its ordinary programs, so they are linked one by one into a
        // folder that becomes the whole PATH.
        foreach (var program in Directory.GetFiles("/usr/bin").Where(p => !Tools.Contains(Path.GetFileName(p))))
        {
            File.CreateSymbolicLink(Path.Combine(bin, Path.GetFileName(program)), program);
        }

        // Missing tools must not fail the install: the exit code stays 0, each skipped step is
        // reported and the entry is still written.
        var (code, output) = Install(bin);
        Assert.True(code == 0, output);
        Assert.Contains("skipped making the viewer the default application (xdg-mime not installed", output);
        Assert.Contains("skipped update-desktop-database", output);
        Assert.Contains("skipped update-mime-database", output);
        Assert.True(File.Exists(Entry));
    }
}
