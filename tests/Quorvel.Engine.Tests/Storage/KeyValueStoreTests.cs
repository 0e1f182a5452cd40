/*
 * Checks that a JSON-backed key-value store keeps its values across instances, survives bad input
 * and failed writes, and replaces its file whole. A typical test sets values on one store, calls
 * Save, then builds a second store on the same path, because a new instance sees just what reached
 * the disk. Failures are looked for in the shared log, since the store reports them there instead
 * of throwing. One further test covers how the settings and data folders are derived from
 * overrides.
 */
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Storage;

namespace Quorvel.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the cases never share a
    /// folder or a log, and Dispose removes whatever a case left behind.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quorvel-store-").FullName;
    private readonly Log log = new() { WriteToConsole = false };

    private string FilePath => Path.Combine(folder, "settings.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void SavedValuesSurviveANewStore()
    {
        var store = new KeyValueStore(FilePath, log);
        Assert.False(store.HasKey("Path"));
        store.SetString("Path", "/home/user/models");
        store.SetInt("Accepted", 1);
        store.Save();

        var again = new KeyValueStore(FilePath, log);
        Assert.True(again.HasKey("Path"));
        Assert.Equal("/home/user/models", again.GetString("Path"));
        Assert.Equal(1, again.GetInt("Accepted"));
        Assert.Equal(7, again.GetInt("Missing", 7));
        // The key exists but holds a number, so reading it as a string gives the empty default,
        // not "1".
        Assert.Equal("", again.GetString("Accepted"));
    }

    [Fact]
    public void TheFileKeepsItsLayoutAndEscapingAcrossAReadAndASave()
    {
        // Settings files written by earlier versions are read back and saved again as exactly the same text,
        // values of kinds the store does not set itself included.
        const string value = "/home/caf\u00e9/a+b <c>\"q\"";
        // The doubled backslashes put the escape sequences themselves into the file: é, +, <, >
        // and the quote are escaped, while the slashes stay plain.
        const string escaped = "/home/caf\\u00E9/a\\u002Bb \\u003Cc\\u003E\\u0022q\\u0022";
        var store = new KeyValueStore(FilePath, log);
        store.SetString("Path", value);
        store.SetInt("Accepted", 1);
        store.Save();
        Assert.Equal("{\n  \"Path\": \"" + escaped + "\",\n  \"Accepted\": 1\n}", File.ReadAllText(FilePath));

        var earlier = "{\n  \"Path\": \"" + escaped + "\",\n  \"Other\": [\n    true,\n    null\n  ]\n}";
        File.WriteAllText(FilePath, earlier);
        var again = new KeyValueStore(FilePath, log);
        Assert.Equal(value, again.GetString("Path"));
        again.Save();
        Assert.Equal(earlier, File.ReadAllText(FilePath));
    }

    [Fact]
    public void UnsavedValuesAreNotWritten()
    {
        var store = new KeyValueStore(FilePath, log);
        store.SetString("FirstTime", "x");
        Assert.False(new KeyValueStore(FilePath, log).HasKey("FirstTime"));
    }

    /// <summary>
    /// The cases are broken JSON, valid JSON whose root is not an object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void CorruptFileIsLoggedAndReadAsEmpty(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = new KeyValueStore(FilePath, log);
        Assert.False(store.HasKey("Path"));
        Assert.True(log.Contains("unreadable"));
        store.SetString("Path", "ok");
        store.Save();
        Assert.Equal("ok", new KeyValueStore(FilePath, log).GetString("Path"));
    }

    [Fact]
    public void SaveReplacesTheFileWholeAndLeavesNoTemporaryFile()
    {
        File.WriteAllText(FilePath, "{\"Old\": \"value\"}");
        var store = new KeyValueStore(FilePath, log);
        store.DeleteKey("Old");
        store.SetString("New", "v");
        store.Save();
        Assert.Equal(["settings.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
        var reread = new KeyValueStore(FilePath, log);
        Assert.False(reread.HasKey("Old"));
        Assert.Equal("v", reread.GetString("New"));
    }

    [Fact]
    public void SaveIntoAnUnwritablePlaceIsLoggedNotThrown()
    {
        // A regular file stands where the parent folder should be, so no settings file can be
        // created beneath it, whatever rights the test runs with.
        var blocker = Path.Combine(folder, "file-not-folder");
        File.WriteAllText(blocker, "");
        var store = new KeyValueStore(Path.Combine(blocker, "settings.json"), log);
        store.SetString("Path", "x");
        store.Save();
        Assert.True(log.Contains("could not be saved"));
    }

    [Fact]
    public void FoldersFollowTheOverrides()
    {
        var folders = AppFolders.FromEnvironment(Path.Combine(folder, "cfg"), Path.Combine(folder, "data"));
        Assert.Equal(Path.Combine(folder, "cfg", "settings.json"), folders.SettingsFile);
        Assert.Equal(Path.Combine(folder, "data"), folders.DataFolder);
    }

    [Fact]
    public async Task TwoViewersSavingAtTheSameMomentLeaveAWholeFileOfOneOfThem()
    {
        // Both stores are built before either saves, so each holds its own value in memory and the
        // two keep writing different contents.
        var first = new KeyValueStore(FilePath, log);
        var second = new KeyValueStore(FilePath, log);
        first.SetString("Path", "/first");
        second.SetString("Path", "/second");

        await Task.WhenAll(
            Task.Run(() => Enumerable.Range(0, 200).ToList().ForEach(_ => first.Save())),
            Task.Run(() => Enumerable.Range(0, 200).ToList().ForEach(_ => second.Save())));

        // Either writer may come last. A half-written file would be read as empty and give "",
        // which matches neither value.
        Assert.Contains(new KeyValueStore(FilePath, log).GetString("Path"), new[] { "/first", "/second" });
        Assert.DoesNotContain(log.RecentLines(), l => l.Contains("could not be saved", StringComparison.Ordinal));
        Assert.Equal(["settings.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }
}
