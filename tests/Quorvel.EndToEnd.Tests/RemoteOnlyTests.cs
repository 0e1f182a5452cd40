using System.Globalization;
using System.Text.RegularExpressions;
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>
/// The display-device app worked with the remote's keys alone, as real X key events, on a fresh store: the terms
/// accepted with "2", a model of the user's own opened through the browser, a failed load's dialog closed with "2",
/// then the instructions.
/// </summary>
public sealed partial class RemoteOnlyTests : IDisposable
{
    private const int UntilStopped = 1_000_000;

    private readonly TempFolder temp = new();

    public RemoteOnlyTests()
    {
        Storage = Directory.CreateDirectory(temp.File("storage")).FullName;

        // Named so the damaged file lists first and the model last, where the pointer starts on a short list.
        File.WriteAllText(Path.Combine(Storage, "a-damaged.glb"), "not a model at all");
        File.WriteAllText(Path.Combine(Storage, "b-triangle.obj"), "v 0 0 0\nv 1 0 0\nv 0 1 0.5\nf 1 2 3\n");
    }

    private string Storage { get; }

    public void Dispose() => temp.Dispose();

    [GeneratedRegex("Pointer over: (\\S+)")]
    private static partial Regex PointerOver();

    /// <summary>Whether the pointer's last row is the damaged file.</summary>
    private static bool OverTheDamagedFile(ViewerProcess viewer) =>
        PointerOver().Matches(viewer.Log).LastOrDefault()?.Groups[1].Value == "a-damaged.glb";

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void FromTheConsentToAChosenModelAndThroughAFailedLoadWithTheRemoteAlone(bool mirror)
    {
        Assert.True(XInput.Available, "xdotool is needed (scripts/test.sh installs it)");
        using var viewer = new ViewerProcess(termsAccepted: false);
        string[] options = ["--device", "--storage-root", Storage];
        viewer.Start(UntilStopped, mirror ? [.. options, "--mirror"] : options).WaitForFirstFrame();

        viewer.WaitForLog("Remote works the consent screen").WaitForLog("Pointer starts at");
        XInput.Tap("2");
        viewer.WaitForLog("Start model placed");

        XInput.HoldKey("1", TimeSpan.FromSeconds(2));
        viewer.WaitForLog("File browser shows " + Storage + ": 2 entries").WaitForLog("Pointer starts at", times: 2);
        XInput.Tap("Down");
        XInput.DoubleTap("2");
        viewer.WaitForLog("Model placed: b-triangle.obj");
        Assert.False(File.Exists(Path.Combine(Storage, "2")), "nothing was typed");

        // Again, to the damaged file above it: short holds of Up, each once the pointer has come to rest, until
        // it is over it.
        XInput.HoldKey("1", TimeSpan.FromSeconds(2));
        viewer.WaitForLog("Pointer starts at", times: 3);
        var picture = new WindowPicture();
        for (var i = 0; i < 10 && !OverTheDamagedFile(viewer); i++)
        {
            picture.After(() => XInput.HoldKey("Up", TimeSpan.FromMilliseconds(300)), "the pointer moved up");
        }

        Assert.True(OverTheDamagedFile(viewer), "the pointer reached the damaged file");

        XInput.DoubleTap("2");
        viewer.WaitForLog("Dialog Error: ").WaitForLog("Remote works the message dialog").WaitForLog("Pointer starts at", times: 4);
        XInput.Tap("2");
        viewer.WaitForLog("Remote back to the interface", times: 4);

        // With no model placed, the instructions: their page switch leaves the hub and head tracking alone.
        XInput.HoldKey("2", TimeSpan.FromSeconds(2));
        viewer.WaitForLog("Instructions screen opened").WaitForLog("Remote works the instructions");
        XInput.Tap("1");
        viewer.WaitForLog("Instructions page 2");
        XInput.Tap("1");
        viewer.WaitForLog("Instructions page 1", times: 2);
        XInput.HoldKey("3", TimeSpan.FromSeconds(2));
        viewer.WaitForLog("Instructions screen closed");
        viewer.Stop();
        Assert.DoesNotContain("Head tracking on", viewer.Log);
        Assert.Equal(0, viewer.ExitCode);
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"mirrorMode={mirror}"), viewer.Log);
    }

    [DisplayFact(tool: "xdotool")]
    public void AOneSecondHoldOfTwoLeavesRotateSelected()
    {
        Assert.True(ScreenGrab.Available, "xdotool is needed (scripts/test.sh installs it)");
        using var viewer = new ViewerProcess();
        viewer.Start(UntilStopped, "--device", "--no-face-tracking").WaitForFirstFrame().WaitForLog("Start model placed");
        XInput.HoldKey("2", TimeSpan.FromSeconds(1));

        // Over to the lighting panel and back: by then the hold's release has been seen.
        XInput.Tap("1");
        viewer.WaitForLog("Panel shown: Light");
        XInput.Tap("1");
        viewer.WaitForLog("Panel shown: Object");
        var shot = ScreenGrab.Window();
        viewer.Stop();

        // At 1280 × 800 the object panel's first two buttons, Rotate and Move: the selected one is filled.
        var rotate = shot.MeanBrightness(508, 682, 520, 694);
        var move = shot.MeanBrightness(614, 682, 626, 694);
        Assert.True(rotate > move + 30, $"Rotate {rotate:F0} and Move {move:F0}");
    }
}
