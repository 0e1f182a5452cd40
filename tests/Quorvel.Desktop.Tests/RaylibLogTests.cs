/*
 * Checks which Raylib messages reach the engine's log and in what form: Keeps decides by the text
 * of a message, and RouteTo directs Raylib's output to a given log.
 */
using Quorvel.Desktop.Window;
using Quorvel.Engine.Diagnostics;
using Raylib_cs;

namespace Quorvel.Desktop.Tests;

public class RaylibLogTests
{
    /// <summary>
    /// The last message ends like the one left out but reports a real failure, so matching that
    /// ending alone would drop too much.
    /// </summary>
    [Theory]
    [InlineData("FONT: Character [0x00000134] size is bigger than expected font size", false)]
    [InlineData("FONT: Failed to load font file", true)]
    [InlineData("SHADER: [ID 4] Failed to compile fragment shader code", true)]
    [InlineData("IMAGE: Failed to load image data; the glyph size is bigger than expected font size", true)]
    public void OnlyTheTallGlyphWarningIsLeftOut(string message, bool kept) => Assert.Equal(kept, RaylibLog.Keeps(message));

    [Fact]
    public void ARaylibWarningIsWrittenToTheLogWithItsFormattedDetails()
    {
        using var log = new Log { WriteToConsole = false };
        RaylibLog.RouteTo(log);
        // The random name makes sure the file does not exist; loading it gives an empty image and
        // a warning, not an exception.
        var missing = Path.Combine(Path.GetTempPath(), "quorvel-no-such-picture-" + Guid.NewGuid() + ".png");

        var image = Raylib.LoadImage(missing);

        Assert.Equal(0, image.Width);
        Assert.Contains(log.RecentLines(), l => l.Contains("[warning] raylib: FILEIO: [" + missing + "] Failed to open file", StringComparison.Ordinal));
    }
}
