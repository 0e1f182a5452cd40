/*
 * Checks what the loading screen shows while a model loads: the caption with its percentage, the
 * seconds counter, the blinking dots and the way the label faces. The tests start a load through
 * the scene's loader, step frames at sixty a second and read the components under the screen,
 * while the fake importer stays silent until told to report. The last test builds its own harness,
 * because it needs other launch settings.
 */
using System.Numerics;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Core;

public sealed class LoadingScreenTests : IDisposable
{
    private readonly LoadingScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Returns once the request is out, so progress can be reported straight away.
    /// </summary>
    private string ChooseModel()
    {
        var path = scene.SourceFile("model.stl", [1, 2, 3]);
        scene.Choose(path);
        return path;
    }

    [Fact]
    public void TheScreenShowsTheWordMarkTheProgressTheSecondsAndTheDots()
    {
        var screen = scene.Loader.loadingScreen!;
        // The screen is off at this point, so the searches must include inactive objects or they
        // would find nothing.
        var texts = screen.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value).ToArray();

        var wordMark = screen.Transform.Find("WordMark")!.GameObject.GetComponent<Engine.UI.Image>()!;
        Assert.StartsWith("wordmark", wordMark.Sprite!.Name, StringComparison.Ordinal);
        // This is an integer division, so it accepts a picture at least seven and less than eight
        // times as wide as it is high.
        Assert.Equal(7, wordMark.Sprite.Texture.Width / wordMark.Sprite.Texture.Height);
        Assert.Contains("Loading", texts);
        Assert.NotNull(screen.GetComponentInChildren<SecondsCounter>(includeInactive: true));
        Assert.NotNull(screen.GetComponentInChildren<DotAnimation>(includeInactive: true));
        Assert.Same(scene.Loader.progressText, screen.GetComponentInChildren<ChangeModelLoaderText>(includeInactive: true));
        Assert.False(scene.LoadingScreenOn);
    }

    /// <summary>
    /// Halves round to the even number: 0.025 gives 2.5 and shows 2, while 0.035 gives 3.5 and
    /// shows 4. Rounding halves up would show 3 for the first.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "Loading 50 %")]
    [InlineData(0.025f, "Loading 2 %")]
    [InlineData(0.035f, "Loading 4 %")]
    [InlineData(0f, "Loading 0 %")]
    [InlineData(1f, "Loading 100 %")]
    public void TheProgressLabelShowsTheCaptionAndTheRoundedPercentage(float progress, string label)
    {
        ChooseModel();
        scene.Fake.ReportProgress(progress);
        Assert.Equal(label, scene.ProgressLabel);
    }

    /// <summary>Hands a file in without waiting, so frames count from the moment the loading screen appears.</summary>
    private void StartLoad() => scene.Loader.OpenFiles([scene.SourceFile("model.stl", [1, 2, 3])]);

    private void WaitForRequest() => scene.StepUntil(() => scene.Fake.Requests.Count > 0, TimeSpan.FromSeconds(10));

    [Fact]
    public void TheSecondsCounterCountsUpThenAsksForAnInterruptAtFourSecondsAndTheLoadGoesOn()
    {
        StartLoad();
        var counter = scene.Loader.loadingScreen!.GetComponentInChildren<SecondsCounter>()!;
        var shown = new List<string>();
        // Five seconds of frames, one more than the counter needs. Only changes of the text are
        // kept, so a skipped, repeated or fifth second would show up in the list.
        for (var i = 0; i < 5 * 60; i++)
        {
            scene.Step();
            if (shown.Count == 0 || shown[^1] != counter.txt.Value)
            {
                shown.Add(counter.txt.Value);
            }
        }

        Assert.Equal(["0", "1", "2", "3", "4"], shown);
        Assert.False(counter.running);
        Assert.True(scene.Logged("Too much time, interrupt"));

        // No load thread is recorded, so nothing is stopped: the load still ends in a placed model.
        Assert.Null(scene.Loader.threadInstance_);
        WaitForRequest();
        scene.Fake.ReportLoaded(scene.TriangleModel());
        Assert.NotNull(scene.PlacedRoot);
    }

    [Fact]
    public void TheSecondsCounterStartsAgainFromZeroWithTheNextLoad()
    {
        StartLoad();
        // Two seconds let the counter move away from zero; otherwise the reset checked below would
        // prove nothing.
        scene.Step(2 * 60);
        WaitForRequest();
        scene.Fake.ReportError(new InvalidOperationException("corrupt"));
        scene.Dialog.HideDialog();
        var counter = scene.Loader.loadingScreen!.GetComponentInChildren<SecondsCounter>(includeInactive: true)!;
        Assert.False(counter.running);

        StartLoad();
        // Checked before any frame is stepped: showing the screen must itself restart the counter
        // and clear the time left by the failed load.
        Assert.True(counter.running);
        Assert.Equal(0f, counter.timer);
        scene.Step();
        Assert.Equal("0", counter.txt.Value);
    }

    [Fact]
    public void TheDotsFlipAfterSixTenthsOfASecondThenEverySecond()
    {
        StartLoad();
        var dots = scene.Loader.loadingScreen!.GetComponentInChildren<DotAnimation>()!;
        var frames = new List<bool>();
        for (var i = 0; i < 200; i++)
        {
            // Read before the step, so entry 0 is the state at the moment the screen appears and
            // an index equals the number of frames passed.
            frames.Add(dots.image.Enabled);
            scene.Step();
        }

        // The first flip is due at 0.6 s, frame 36, and the next ones 60 frames apart, near 96 and
        // 156. A fourth would come near 216, beyond the 200 frames recorded. The ranges leave room
        // for a frame of rounding in the summed time.
        var flips = Enumerable.Range(1, frames.Count - 1).Where(i => frames[i] != frames[i - 1]).ToArray();
        Assert.Equal(3, flips.Length);
        Assert.InRange(flips[0], 36, 38);
        Assert.InRange(flips[1] - flips[0], 59, 61);
        Assert.InRange(flips[2] - flips[1], 59, 61);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void TheProgressLabelFacesTheOtherWayOnlyOnTheDeviceWithoutMirroring(bool device, bool mirror, bool turned)
    {
        using var harness = new SceneHarness(new ViewerConfig(DeviceApp: device, Mirror: mirror));
        var loader = harness.Scene.Loader;
        loader.loadingScreen!.SetActive(true);
        harness.Step();

        var forward = loader.progressText!.Transform.Forward;
        Assert.Equal(turned ? -1f : 1f, forward.Z, 4);
        // The cross product is zero only if the label points straight along the Z axis, so a label
        // that is turned but also tilted fails.
        Assert.Equal(0f, Vector3.Cross(forward, Vector3.UnitZ).Length(), 4);
    }
}
