using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>
/// The display device in mirror mode works the whole browser through the virtual pointer, with real X keys: a
/// hold of "1" opens the browser, the arrow keys move the pointer over the rows, two taps of "2" open the file.
/// </summary>
public sealed partial class VirtualPointerTests : IDisposable
{
    private const int UntilStopped = 1_000_000;

    private readonly TempFolder temp = new();

    public VirtualPointerTests()
    {
        Models = Directory.CreateDirectory(temp.File("models")).FullName;
        for (var i = 1; i <= 30; i++)
        {
            var z = (i * 0.1f).ToString("0.0", CultureInfo.InvariantCulture);
            File.WriteAllText(Path.Combine(Models, $"part{i:00}.obj"), $"v 0 0 0\nv 1 0 0\nv 0 1 {z}\nf 1 2 3\n");
        }
    }

    private string Models { get; }

    public void Dispose() => temp.Dispose();

    // The browser's card at 1280 × 800 (canvas scale 0.7027): its title's place at the top left, and the same
    // place mirrored at the top right, where the flipped title is drawn.
    private static readonly (int X0, int Y0, int X1, int Y1) TitlePlace = (140, 112, 290, 152);
    private static readonly (int X0, int Y0, int X1, int Y1) MirroredTitlePlace = (990, 112, 1140, 152);

    // The pointer's own colour, the hovered row's face over the list's well, and the list's area.
    private static readonly (int R, int G, int B) Pointer = (0xFF, 0xB3, 0x47);
    private static readonly (int R, int G, int B) HoveredRow = (0x28, 0x2D, 0x37);
    private static readonly (int X0, int Y0, int X1, int Y1) ListArea = (120, 200, 900, 560);

    [GeneratedRegex("Pointer over: (\\S+)")]
    private static partial Regex PointerOver();

    private static List<string> Hovered(ViewerProcess viewer) => PointerOver().Matches(viewer.Log).Select(m => m.Groups[1].Value).ToList();

    /// <summary>
    /// The device app in mirror mode on the stored folder: a hold of "1" opens the browser, then short holds of
    /// Down move the pointer until it has been over <paramref name="rows"/> different rows. It starts in the list's
    /// middle, between two rows; the stick glides in from rest (a tap moves the pointer less than a pixel), so each
    /// step is a short hold, as a remote's stick is held, and the next comes once the pointer has come to rest.
    /// </summary>
    private ViewerProcess BrowseWithThePointer(int rows)
    {
        var viewer = new ViewerProcess();
        viewer.Store("Path", JsonSerializer.Serialize(Models));
        viewer.Start(UntilStopped, "--device", "--mirror", "--no-face-tracking").WaitForFirstFrame().WaitForLog("Start model placed");
        var picture = new WindowPicture();
        picture.After(() => XInput.HoldKey("1", TimeSpan.FromSeconds(2.2)), "the browser");
        viewer.WaitForLog("File browser shows " + Models + ": 30 entries");
        for (var i = 0; i < 10 && Hovered(viewer).Distinct().Count() < rows; i++)
        {
            picture.After(() => XInput.HoldKey("Down", TimeSpan.FromMilliseconds(350)), "the pointer moved down");
        }

        return viewer;
    }

    [DisplayFact(tool: "xdotool")]
    public void TheRemoteOpensTheBrowserMovesThePointerDownARowAndOpensTheFileUnderIt()
    {
        using var viewer = BrowseWithThePointer(rows: 2);
        var hovered = Hovered(viewer);
        Assert.True(hovered.Distinct().Count() >= 2, "the pointer went over " + string.Join(", ", hovered));
        XInput.DoubleTap("2");
        viewer.WaitForLog("Model placed: " + hovered[^1]);
        viewer.Stop();
        Assert.Contains("Start model placed", viewer.Log);
    }

    [DisplayFact(tool: "xdotool")]
    public void TheBrowserShowsThePointerTheHoveredRowAndItsTextsFlipped()
    {
        using var viewer = BrowseWithThePointer(rows: 1);
        viewer.Stop();
        Assert.Contains("Pointer over: ", viewer.Log);
        var shot = viewer.Screenshot();

        // The arrow is drawn in its own colour over the list; the hovered row is lit.
        Assert.True(shot.FractionDifferingFrom(Pointer, ListArea.X0, ListArea.Y0, ListArea.X1, ListArea.Y1, 40) < 0.999, "the pointer's arrow shows over the list");
        Assert.True(shot.FractionDifferingFrom(HoveredRow, ListArea.X0, ListArea.Y0, ListArea.X1, ListArea.Y1, 10) < 0.97, "a row is lit under the pointer");
        Assert.True(shot.MeanBrightness(MirroredTitlePlace.X0, MirroredTitlePlace.Y0, MirroredTitlePlace.X1, MirroredTitlePlace.Y1) > shot.MeanBrightness(TitlePlace.X0, TitlePlace.Y0, TitlePlace.X1, TitlePlace.Y1) + 8, "the title is drawn flipped, at the card's right");
    }
}
