/*
 * Runs the face detector on photos, on the decoded sequence and on hand-made pictures, and checks
 * what it publishes. Each test gives its pictures to a DetectorFixture, steps it so that the
 * detector works through them, and then reads the detector's faces, texture and log lines. The
 * boxes are compared with the truth in FaceData. Two tests pass a resolver over a folder without a
 * usable network, to see that the preview carries on without detection.
 */
using OpenCvSharp;
using Quorvel.Engine.Diagnostics;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Tests.Tracking;

public class DnnObjectDetectorTests
{
    [Theory]
    [InlineData("one_face.jpg", 1)]
    [InlineData("two_faces.jpg", 2)]
    [InlineData("no_face.jpg", 0)]
    public void ThePhotosKeepOneBoxPerFace(string picture, int expected)
    {
        using var photo = Cv2.ImRead(FaceData.Picture(picture));
        using var fixture = new DetectorFixture([photo]);
        fixture.Step(2);
        Assert.NotNull(fixture.Detector.faces);
        Assert.Equal(expected, fixture.Detector.KeptFaces.Count);
        // The raw candidates may outnumber the kept faces, so only a lower bound holds for them.
        Assert.True(fixture.Detector.faces!.Count >= expected);
    }

    [Fact]
    public void EveryFrameOfTheSequenceHasOneCandidateWithinFivePixelsOfTheTruth()
    {
        var frames = FaceData.Frames;
        using var fixture = new DetectorFixture(frames);
        var worst = 0.0;
        for (var i = 0; i < frames.Length; i++)
        {
            // One step must use up exactly one picture: the check on publishedFrame keeps box i
            // paired with truth entry i, or the distance would be measured against another frame.
            fixture.Step();
            var faces = fixture.Detector.faces!;
            Assert.Equal(i, fixture.Detector.publishedFrame);
            Assert.Single(faces);
            worst = Math.Max(worst, FaceData.Distance(FaceData.Centre(faces[0]), FaceData.Truth[i]));
        }

        Assert.True(worst <= 5, $"largest error {worst:0.00} px");
    }

    [Fact]
    public void ABlackFrameGivesAnEmptyListAndTheTrackingPictureStaysFinite()
    {
        using var black = new Mat(480, 640, MatType.CV_8UC3, Scalar.All(0));
        using var fixture = new DetectorFixture([black]);
        fixture.Step(3);
        Assert.NotNull(fixture.Detector.faces);
        Assert.Empty(fixture.Detector.faces!);
        Assert.NotNull(fixture.Detector.bgrMat);
    }

    [Fact]
    public void WithoutTheNetworkNoFacesArePublishedAndThePreviewCarriesTheWhiteLines()
    {
        using var black = new Mat(480, 640, MatType.CV_8UC3, Scalar.All(0));
        // The folder was created a moment ago, so the resolver finds no network file in it.
        var empty = Directory.CreateTempSubdirectory("quorvel-no-dnn-").FullName;
        var resolver = new PackagedDataResolver([empty], empty, new Uri("http://127.0.0.1:9/"), new Log { WriteToConsole = false });
        using var fixture = new DetectorFixture([black], resolver: resolver);
        fixture.Step(3);
        Assert.Null(fixture.Detector.net);
        Assert.Null(fixture.Detector.faces);
        var pixels = fixture.Detector.texture!.Pixels;

        // The lines are drawn near the bottom of the otherwise black picture.
        var row = 480 - 15;
        // A pixel takes four bytes, so x = 0 on row 465 starts at 465 * 640 * 4 = 1190400. Only
        // the first byte of each pixel is tested, which is enough to tell white from black.
        var lit = Enumerable.Range(0, 640).Count(x => pixels[(row * 640 + x) * 4] > 200);
        Assert.True(lit > 20, $"{lit} white pixels on row {row}");
        var line = Assert.Single(fixture.Log.RecentLines(), l => l.Contains(" is not loaded. Please see ", StringComparison.Ordinal));

        // The line names the file looked for, never an empty path.
        Assert.StartsWith("[error] dnn/" + fixture.Detector.model + " is not loaded", line, StringComparison.Ordinal);
    }

    [Fact]
    public void ANetworkFileThatReadNetRejectsIsCaughtAndFramesStillShow()
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-bad-dnn-").FullName;
        File.WriteAllText(Path.Combine(folder, "broken.pb"), "not a network");
        using var black = new Mat(480, 640, MatType.CV_8UC3, Scalar.All(0));
        var resolver = new PackagedDataResolver([folder], folder, null, new Log { WriteToConsole = false });
        using var fixture = new DetectorFixture([black], d =>
        {
            // The file exists, so finding it succeeds and the failure comes only when it is
            // parsed.
            d.model = "broken.pb";
            d.config = "";
        }, resolver);
        fixture.Step(3);
        Assert.Null(fixture.Detector.net);
        Assert.NotNull(fixture.Detector.texture);
        Assert.True(fixture.Detector.texture!.Version > 0);
        Assert.Contains(fixture.Log.RecentLines(), l => l.Contains("could not be read as a network", StringComparison.Ordinal));
    }

    [Fact]
    public void WhileTheCameraPlaysTheLoopIsAskedToTickAgainAtOnceEvenWithoutANewPicture()
    {
        using var picture = Cv2.ImRead(FaceData.Picture("no_face.jpg"));
        using var fixture = new DetectorFixture([picture]);
        fixture.Step(2);
        // From here the camera plays on without a new picture, so a due time of zero can't come
        // from a fresh frame. After the pause the due time is null.
        fixture.Camera.Holding = true;
        fixture.Step();
        Assert.Equal(TimeSpan.Zero, fixture.World.DueIn());

        fixture.Detector.OnPauseButtonClick();
        fixture.Step();
        Assert.Null(fixture.World.DueIn());
    }

    [Fact]
    public void ThePreviewKeepsThePicturesAspectAndLaterFramesOfAnotherSizeAreScaledToIt()
    {
        using var small = Cv2.ImRead(FaceData.Picture("no_face.jpg"));
        using var large = new Mat();
        // Doubling 368 × 500 gives 736 × 1000: the same aspect, but larger than the preview the
        // first picture set up.
        Cv2.Resize(small, large, new OpenCvSharp.Size(small.Cols * 2, small.Rows * 2));
        using var fixture = new DetectorFixture([small, large]);
        fixture.Step(4);

        // 368 × 500 fits the 640 × 480 space at 0.96: 353 × 480, in the middle of it.
        Assert.Equal((353, 480), (fixture.Detector.texture!.Width, fixture.Detector.texture.Height));
        // 368 * 0.96 = 353.28 gives the width 353, and half of the remaining 287 px, rounded down,
        // gives the left edge 143.
        Assert.Equal(new Rect2d(143, 0, 353, 480), fixture.Detector.fit!.Area);
        // The tracking picture fills the whole head-position space, while the preview texture
        // covers only the fitted area.
        Assert.Equal(new OpenCvSharp.Size(640, 480), fixture.Detector.bgrMat!.Size());
    }
}
