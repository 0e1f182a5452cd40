/*
 * Checks how the key-value store treats a settings path that is not a plain file. Pipes, folders
 * and devices must be ignored with a warning and left in place, while a link to a regular or
 * missing file is followed for reading and writing. Each test prepares the path first, since the
 * store looks at it on construction, then saves and inspects both the log and the file system.
 */
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Storage;
using Quorvel.Testing;

namespace Quorvel.Engine.Tests.Storage;

/// <summary>A settings file that is a pipe, a device or a link: never a hang, never a replaced link or device.</summary>
public sealed class SettingsFileKindTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quorvel-store-kind-").FullName;
    private readonly Log log = new() { WriteToConsole = false };

    private string FilePath => Path.Combine(folder, "settings.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static void MakeFifo(string path) => ProgramRunner.Run("mkfifo", path).Succeeded();

    [Theory]
    [InlineData("pipe", "a pipe (FIFO)")]
    [InlineData("folder", "a folder")]
    [InlineData("link-to-a-device", "a device")]
    public async Task ASettingsFileThatIsNoFileIsIgnoredWithAWarningAndLeftAsItIs(string what, string said)
    {
        switch (what)
        {
            case "pipe":
                MakeFifo(FilePath);
                break;
            case "folder":
                Directory.CreateDirectory(FilePath);
                break;
            default:
                File.CreateSymbolicLink(FilePath, "/dev/null");
                break;
        }

        // Opening a pipe for reading blocks until a writer appears, and none does here. Running
        // the constructor on another thread with a time limit turns such a hang into a failed
        // test.
        var store = await Task.Run(() => new KeyValueStore(FilePath, log)).WaitAsync(TimeSpan.FromSeconds(10));
        store.SetInt("Accepted", 1);
        store.Save();
        // The second save checks that the "not saved" warning is given once per store, not once
        // per save.
        store.Save();

        Assert.False(new KeyValueStore(FilePath, log).HasKey("Accepted"));
        // File.Exists is false for a folder, which has no link target either, so both sides are
        // false in that case; the pipe and the link must still be found.
        Assert.Equal(what != "folder", File.Exists(FilePath) || new FileInfo(FilePath).LinkTarget is not null);
        Assert.Contains(log.RecentLines(), l => l.Contains(said + ", not a file; it was ignored", StringComparison.Ordinal));
        Assert.Single(log.RecentLines(), l => l.Contains("Settings are not saved", StringComparison.Ordinal));
        Assert.Equal(what == "link-to-a-device" ? "/dev/null" : null, new FileInfo(FilePath).LinkTarget);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALinkedSettingsFileIsReadAndWrittenThroughToItsTargetAndStaysALink(bool targetExists)
    {
        var target = Path.Combine(folder, "dotfiles", "quorvel.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        if (targetExists)
        {
            File.WriteAllText(target, "{\"Path\":\"/models\"}");
        }

        // When the target is missing the link dangles: the store must start empty and the save
        // must create the target, whose folder already exists.
        File.CreateSymbolicLink(FilePath, target);

        var store = new KeyValueStore(FilePath, log);
        Assert.Equal(targetExists ? "/models" : "", store.GetString("Path"));
        store.SetInt("Accepted", 1);
        store.Save();

        // Moving a finished temporary file onto the link's own path would turn the link into a
        // regular file and leave LinkTarget null.
        Assert.Equal(target, new FileInfo(FilePath).LinkTarget);
        Assert.Equal(1, new KeyValueStore(target, log).GetInt("Accepted"));
        Assert.Equal(1, new KeyValueStore(FilePath, log).GetInt("Accepted"));
        Assert.Equal(["quorvel.json"], Directory.GetFiles(Path.GetDirectoryName(target)!).Select(Path.GetFileName));
    }
}
