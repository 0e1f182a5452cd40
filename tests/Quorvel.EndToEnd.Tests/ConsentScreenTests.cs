using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>The consent screen on a fresh store, its Accept button, and the next run that starts without it.</summary>
public class ConsentScreenTests
{
    private const int UntilStopped = 1_000_000;

    // The Accept button's centre at 1280 × 800: the card's foot, under the terms.
    private static readonly (int X, int Y) AcceptButton = (640, 535);

    private static readonly (int R, int G, int B) Background = (0x26, 0x2B, 0x33);

    [DisplayFact]
    public void FreshStoreShowsTheConsentAndAcceptShowsTheStartModelThenTheNextRunStartsWithIt()
    {
        using var fresh = new ViewerProcess(termsAccepted: false).Start(UntilStopped).WaitForFirstFrame();
        var picture = new WindowPicture();
        picture.Still("the consent screen to stand still");
        Assert.DoesNotContain("Start model placed", fresh.Log);
        picture.After(() => XInput.Click(AcceptButton), "the start model");
        fresh.WaitForLog("Start model placed").Stop();
        var accepted = fresh.Screenshot();
        Assert.True(accepted.FractionDifferingFrom(Background, 540, 300, 740, 500) > 0.3, "the centre shows the model");

        using var next = new ViewerProcess(termsAccepted: false);
        Directory.CreateDirectory(next.ConfigFolder);
        File.Copy(fresh.SettingsPath, next.SettingsPath);
        next.Run(20);
        Assert.Contains("Start model placed", next.Log);
    }

    [DisplayFact]
    public void FreshStoreCoversTheWindowWithTheConsentAndPlacesNoModel()
    {
        using var viewer = new ViewerProcess(termsAccepted: false).Run(30);
        Assert.Equal(0, viewer.ExitCode);
        Assert.DoesNotContain("Start model placed", viewer.Log);
        var shot = viewer.Screenshot();

        // The backdrop is darker than the scene's background everywhere outside the card.
        Assert.True(shot.MeanBrightness(20, 20, 200, 200) < 20);
        Assert.True(shot.MeanBrightness(1080, 600, 1260, 780) < 20);

        // The card in the middle carries the title and the accent Accept button.
        Assert.True(shot.FractionDifferingFrom(Background, 560, 520, 720, 550) > 0.5, "the Accept button");
    }
}
