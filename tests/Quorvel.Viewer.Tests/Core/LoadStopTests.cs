/*
 * Runs loads that the fake loader never answers and checks the two ways they end, the time limit
 * and Escape. Both load tests begin with ChooseAFileTheLoaderNeverAnswers, which leaves one
 * request open and the loading screen on, and both expect one cancel to reach the fake. xUnit
 * builds a new instance for each test, so no scene is shared.
 */
using Quorvel.Engine.Input;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Core;

/// <summary>A load always ends: the user can cancel it, and one that never reports is stopped at the time limit.</summary>
public sealed class LoadStopTests : IDisposable
{
    private readonly LoadingScene scene = new();

    public void Dispose() => scene.Dispose();

    private void ChooseAFileTheLoaderNeverAnswers()
    {
        scene.Choose(scene.SourceFile("model.stl", [1, 2, 3]));
        Assert.Single(scene.Fake.Requests);
        Assert.True(scene.LoadingScreenOn);
    }

    [Fact]
    public void ALoadThatOutlastsTheTimeLimitIsStoppedWithAMessage()
    {
        ChooseAFileTheLoaderNeverAnswers();
        // Lowered only after the load has begun, so the loader has to read the limit while it
        // waits. The same 0.3 comes back as "0.3 s" in the dialog's detail.
        scene.Loader.loadTimeLimitSeconds = 0.3;

        scene.StepUntil(() => !scene.LoadingScreenOn, TimeSpan.FromSeconds(10));

        Assert.Equal(InvokeFileBrowser.TooSlowMessage, scene.DialogText);
        Assert.Contains("0.3 s", scene.Dialog.Detail, StringComparison.Ordinal);
        Assert.Equal(1, scene.Fake.Cancels);
        Assert.False(File.Exists(Path.Combine(scene.DataFolder, "model.stl")));
        scene.AssertFailedLoad();
    }

    [Fact]
    public void EscapeCancelsALoadWithoutAMessage()
    {
        ChooseAFileTheLoaderNeverAnswers();

        scene.Harness.Input.Press(KeyCode.Escape).Frames();

        Assert.Null(scene.DialogText);
        Assert.Equal(1, scene.Fake.Cancels);
        scene.AssertFailedLoad();
        Assert.True(scene.Logged("The load was cancelled."));
    }

    [Fact]
    public void EscapeWithoutALoadDoesNothing()
    {
        scene.Harness.Input.Press(KeyCode.Escape).Frames();

        Assert.Equal(0, scene.Fake.Cancels);
        Assert.NotNull(scene.PlacedRoot);
    }
}
