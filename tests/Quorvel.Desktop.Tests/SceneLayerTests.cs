/*
 * Checks that the desktop host reuses its picture of the 3D scene while only the UI changes, and
 * that the reused picture is the right one. The main test runs a host for 30 frames with one model
 * move halfway, then runs a second host on the same world with reuse switched off and compares the
 * two screenshots pixel by pixel. The other test confirms that RedrawAlways stops the reuse, which
 * that comparison relies on. Screenshots pass through temporary files that are deleted once read.
 */
using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Desktop.Window;
using Quorvel.Engine.Maths;
using Quorvel.Testing;
using Image = Quorvel.Engine.UI.Image;

namespace Quorvel.Desktop.Tests;

/// <summary>A frame in which only the UI changed shows the kept 3D picture, which must be what drawing it gives.</summary>
public sealed class SceneLayerTests
{
    private static readonly Color Hovered = new(0.7f, 0.7f, 0.7f);

    [DisplayFact]
    public void UiOnlyFramesShowTheKeptPictureWhichFollowsTheModelAndEqualsAFreshDrawingByteForByte()
    {
        var scene = new TestScene();
        var model = scene.Add("Model", Shapes.Box(new Vector3(2, 2, 2)), TestScene.Lit(Colors.Red), new Vector3(-2, 0, 0));
        var button = scene.UiElement(scene.Canvas(), "Button", new Vector2(1500, 540), new Vector2(300, 200)).AddComponent<Image>();
        button.CornerRadius = 40;
        var reusedBeforeTheMove = 0L;
        var tick = 0;
        var path = Screenshot();
        var options = new DesktopOptions { Frames = 30, FixedFrameTime = 1f / 60f, ScreenshotPath = path };
        using (var host = new DesktopHost(options, scene.Log))
        {
            // A hover's tint changes every tick; halfway the model moves once, as a short drag would.
            host.Run(scene.World, () =>
            {
                button.Tint = ++tick % 2 == 0 ? Color.White : Hovered;
                if (tick == 15)
                {
                    // The count is taken just before the move, so the reuse in each half of the
                    // run can be checked on its own.
                    reusedBeforeTheMove = host.ScenePicturesReused;
                    model.Transform.Position = new Vector3(2, 0, 0);
                }
            });
            Assert.InRange(reusedBeforeTheMove, 5, 14);
            // Reuse must start again after the move; a single total for the run could hide a host
            // that stopped reusing for good.
            Assert.InRange(host.ScenePicturesReused - reusedBeforeTheMove, 5, 14);
        }

        var kept = Read(path);
        var fresh = Read(FreshScreenshot(scene));
        var (redCentre, _) = kept.Find(Colors.Reddish);
        // The model began at x = -2, so a kept picture that missed the move would leave the red in
        // the left half.
        Assert.True(redCentre.X > kept.Width / 2f, $"the model shows where it moved to (red around x = {redCentre.X})");
        Assert.Equal(0, Differing(kept, fresh));
    }

    [DisplayFact]
    public void AFrameDrawnByRequestDrawsTheModelsAfreshEveryTime()
    {
        var scene = new TestScene();
        scene.Add("Model", Shapes.Box(Vector3.One), TestScene.Lit(Colors.Red), Vector3.Zero);
        using var host = new DesktopHost(new DesktopOptions { Frames = 10, FixedFrameTime = 1f / 60f, RedrawAlways = true }, scene.Log);
        host.Run(scene.World);

        Assert.Equal(10, host.DrawnFrames);
        Assert.Equal(0, host.ScenePicturesReused);
    }

    private static string Screenshot() => Path.Combine(Path.GetTempPath(), "quorvel-desktop-tests", $"{Guid.NewGuid():N}.png");

    /// <summary>The world as it stands, drawn with the kept picture switched off (every frame drawn by request).</summary>
    private static string FreshScreenshot(TestScene scene)
    {
        var path = Screenshot();
        using var host = new DesktopHost(new DesktopOptions { Frames = 3, FixedFrameTime = 1f / 60f, RedrawAlways = true, ScreenshotPath = path }, scene.Log);
        host.Run(scene.World);
        // Guards the comparison: with any reuse here, one kept picture might be compared with
        // another.
        Assert.Equal(0, host.ScenePicturesReused);
        return path;
    }

    private static Picture Read(string path)
    {
        try
        {
            return new Picture(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static int Differing(Picture a, Picture b)
    {
        // The sizes must agree first, because both pictures are read at the coordinates of the
        // first.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var differing = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                differing += a.At(x, y).Equals(b.At(x, y)) ? 0 : 1;
            }
        }

        return differing;
    }
}
