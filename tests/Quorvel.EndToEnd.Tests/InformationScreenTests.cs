using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>The touch app's information screen, reached after a failed load, opened and closed with plain clicks.</summary>
public sealed class InformationScreenTests : IDisposable
{
    private const int UntilStopped = 1_000_000;

    // At 1280 × 800 (canvas scale 0.7027): the message dialog's OK button, the information button at the bottom
    // right, and the screen's close button at its card's top right.
    private static readonly (int X, int Y) DialogOk = (640, 548);
    private static readonly (int X, int Y) InformationButton = (1224, 744);
    private static readonly (int X, int Y) CloseButton = (1017, 192);

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [DisplayFact(tool: "xdotool")]
    public void AfterAFailedLoadTheInformationScreenOpensAndCloses()
    {
        var broken = temp.Write("broken.glb", "not a model at all"u8.ToArray());
        using var viewer = new ViewerProcess();

        // Chosen in the browser, the broken file leaves no model behind (one given at launch would leave the start model).
        // Each click goes to a screen once it is drawn and stands still, as a person clicks what they see.
        viewer.Start(UntilStopped).WaitForFirstFrame().WaitForLog("Start model placed");
        XInput.Chord("ctrl", "o");
        viewer.WaitForLog("File browser shows");
        XInput.Type(broken);
        var picture = new WindowPicture();
        picture.Still("the browser to stand still");
        XInput.Tap("Return");
        viewer.WaitForLog("Dialog");
        picture.Changed("the dialog of the failed load");
        XInput.Click(DialogOk);
        viewer.WaitForLog("Dialog closed");
        picture.Changed("the dialog gone");
        XInput.Click(InformationButton);
        viewer.WaitForLog("Information screen opened");
        picture.Changed("the information screen");
        XInput.Click(CloseButton);
        viewer.WaitForLog("Information screen closed").Stop();
        Assert.Single(viewer.Log.Split('\n'), l => l.Contains("Start model placed", StringComparison.Ordinal));
    }
}
