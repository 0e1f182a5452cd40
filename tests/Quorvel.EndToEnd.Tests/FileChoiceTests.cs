/*
 * Runs the real viewer process, steers it with xdotool clicks and keys, and judges it by its log
 * and by regions of a screenshot. The constructor lays out a models folder and a storage root in a
 * temporary folder. The browser tests go through OpenBrowser and Start, which write the settings
 * before launch and then wait for the log to name the models folder. The API level 31 test
 * prepares its own viewer, because it needs other settings and a changed PATH. Input follows a
 * wait, since a click sent before its target exists is lost.
 */
using System.Runtime.Versioning;
using System.Text.Json;
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>
/// Choosing a model with real X input: the folder button opens the in-app browser over the model on the last
/// folder, where typing a name or double-clicking a row loads it; at API level 31 the desktop's own dialog opens.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class FileChoiceTests : IDisposable
{
    private const int UntilStopped = 1_000_000;

    // At 1280 × 800 the canvas scale is 0.7027: the small folder button's middle, the browser's first row and
    // the message dialog's OK button.
    private static readonly (int X, int Y) FolderButton = TouchLayout.LoadButtonLittle;
    /// <summary>
    /// Valid only while the models folder lists a single entry, so that the first row is Duck.GLB.
    /// </summary>
    private static readonly (int X, int Y) FirstRow = (600, 265);
    private static readonly (int X, int Y) DialogOk = (640, 548);

    private static readonly (int R, int G, int B) Card = (0x1D, 0x22, 0x2B);

    private readonly TempFolder temp = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so the folders start out the same whichever test
    /// ran before.
    /// </summary>
    public FileChoiceTests()
    {
        Models = Directory.CreateDirectory(temp.File("models")).FullName;
        // The upper-case extension and the text file beside it give the count in OpenBrowser its
        // meaning: two files on disk, one entry listed.
        File.Copy(TestData.Model("glb/Duck.glb"), Path.Combine(Models, "Duck.GLB"));
        File.WriteAllText(Path.Combine(Models, "notes.txt"), "not a model");
        Storage = Directory.CreateDirectory(temp.File("storage")).FullName;
        Directory.CreateDirectory(Path.Combine(Storage, "Download"));
    }

    private string Models { get; }

    private string Storage { get; }

    public void Dispose() => temp.Dispose();

    /// <summary>A viewer with the models folder stored as the last one and the terms accepted.</summary>
    private ViewerProcess Start(params string[] extra)
    {
        var viewer = new ViewerProcess();
        Directory.CreateDirectory(viewer.ConfigFolder);
        // Has to be on disk before the process starts. Path makes the browser open on the models
        // folder.
        File.WriteAllText(Path.Combine(viewer.ConfigFolder, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, object> { ["Path"] = Models, ["Accepted"] = 1 }));
        return viewer.Start(UntilStopped, ["--storage-root", Storage, .. extra]).WaitForFirstFrame();
    }

    private ViewerProcess OpenBrowser(params string[] extra)
    {
        var viewer = Start(extra);
        XInput.Click(FolderButton);
        // Returns only once the listing is logged, so callers can type or click straight away. A
        // count of 2 would mean notes.txt was listed, and the wait would fail.
        return viewer.WaitForLog("File browser shows " + Models + ": 1 entries");
    }

    [DisplayFact(tool: "xdotool")]
    public void TheFolderButtonOpensTheBrowserOverTheModelOnTheLastFolder()
    {
        using var viewer = OpenBrowser();
        var shot = viewer.Stop().Screenshot();

        // The card covers the middle; its empty top right holds nothing but the card's own colour.
        Assert.True(shot.FractionDifferingFrom(Card, 820, 95, 1150, 115, tolerance: 12) < 0.05, "the browser's card");
        // Text is lighter than the card, so the title's area must be brighter on average than the
        // empty strip to its right.
        Assert.True(shot.MeanBrightness(136, 118, 290, 146) > shot.MeanBrightness(820, 95, 1150, 115) + 15, "the title");
        // Compares the row with an area of the same size and columns further down the list, which
        // a single entry leaves empty.
        Assert.True(shot.MeanBrightness(400, 255, 520, 275) > shot.MeanBrightness(400, 480, 520, 500) + 10, "the Duck.GLB row");
        Assert.True(shot.MeanBrightness(180, 218, 300, 238) > shot.MeanBrightness(180, 500, 300, 520) + 10, "the Downloads link");
        Assert.DoesNotContain("notes.txt", viewer.Log);
    }

    [DisplayFact(tool: "xdotool")]
    public void TypingTheNameThenEnterLoadsTheChosenFile()
    {
        using var viewer = OpenBrowser();
        // Goes in without a click on any field first, and as a bare name, so it must resolve
        // against the folder shown.
        XInput.Type("Duck.GLB");
        XInput.Tap("Return");
        viewer.WaitForLog("Model placed: Duck.GLB").Stop();

        Assert.Contains("[info] " + Path.Combine(Models, "Duck.GLB"), viewer.Log);
        Assert.Contains("Model placed: Duck.GLB (1 meshes, 4212 triangles, 0 animations)", viewer.Log);
    }

    [DisplayFact(tool: "xdotool")]
    public void ADoubleClickOnTheModelsRowLoadsItAndTheModelShows()
    {
        using var viewer = OpenBrowser();
        XInput.DoubleClick(FirstRow);
        // Waits for the model to be shown, not merely placed, because the screenshot below needs
        // it in the picture.
        viewer.WaitForLog("Loaded model shown").Stop();

        Assert.Contains("Model placed: Duck.GLB", viewer.Log);
        var shot = viewer.Screenshot();
        Assert.True(shot.FractionDifferingFrom((0xFF, 0xD7, 0x00), 400, 160, 880, 640, tolerance: 110) > 0.1, "the duck's yellow");
    }

    [DisplayFact(tool: "xdotool")]
    public void AtApiLevel31TheNoticeThenTheDesktopsOwnDialogOpens()
    {
        var bin = Directory.CreateDirectory(temp.File("bin")).FullName;
        var zenity = Path.Combine(bin, "zenity");
        // The script ignores its arguments and prints the model's path, as zenity prints the file
        // a user picked.
        File.WriteAllText(zenity, "#!/bin/sh\nprintf '%s\\n' '" + Path.Combine(Models, "Duck.GLB") + "'\n");
        File.SetUnixFileMode(zenity, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var viewer = new ViewerProcess();
        // Searched from left to right, so the script is found ahead of any zenity the system has.
        viewer.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        Directory.CreateDirectory(viewer.ConfigFolder);
        File.WriteAllText(Path.Combine(viewer.ConfigFolder, "settings.json"), "{\"Accepted\":1}");
        using (viewer)
        {
            viewer.Start(UntilStopped, "--api-level", "31").WaitForFirstFrame();
            XInput.Click(FolderButton);
            viewer.WaitForLog("Dialog Info");
            XInput.Click(DialogOk);
            viewer.WaitForLog("Model placed: Duck.GLB").Stop();
            Assert.Contains("Android OS / API-31", viewer.Log);
            Assert.DoesNotContain("File browser shows", viewer.Log);
        }
    }
}
