using System.Globalization;
using System.Text;
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>Models opened from the shell keep their shading, their outline and their textures in the window.</summary>
public sealed class DrawnAsModelledTests : IDisposable
{
    private const int FrameLimit = 1200;

    /// <summary>The part of the window the placed model falls in, clear of the panels.</summary>
    private const int Left = 360, Top = 130, Right = 920, Bottom = 660;

    private static readonly (int R, int G, int B) Background = (0, 0, 0);

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [DisplayFact]
    public void AWhiteSphereAtTheDefaultBrightnessKeepsItsShading()
    {
        var shot = Open(TestData.Model("stl/unit_sphere.STL"));

        var model = ModelPixels(shot);
        var white = model.Count(p => p == (255, 255, 255));
        var brightness = model.Select(p => (p.R + p.G + p.B) / 3).Order().ToArray();
        Assert.True(white < 0.03 * model.Count, $"{white} of {model.Count} model pixels are pure white");

        // The lit side and the side away from the light differ clearly, and the lit side is still light.
        var (dark, light) = (brightness[brightness.Length / 20], brightness[brightness.Length * 19 / 20]);
        Assert.True(light - dark > 60 && light > 200, $"5th percentile {dark}, 95th {light}");
    }

    [DisplayTheory]
    [InlineData(200)]
    [InlineData(300)]
    public void AManyPointedStarCoversOnlyItsOwnShare(int corners)
    {
        var obj = new StringBuilder();
        for (var i = 0; i < corners; i++)
        {
            var angle = i * 2 * Math.PI / corners;
            var radius = i % 2 == 0 ? 1.0 : 0.5;
            obj.Append(CultureInfo.InvariantCulture, $"v {radius * Math.Cos(angle):F6} {radius * Math.Sin(angle):F6} 0\n");
        }

        obj.Append("vn 0 0 1\nf");
        for (var i = 1; i <= corners; i++)
        {
            obj.Append(CultureInfo.InvariantCulture, $" {i}//1");
        }

        var shot = Open(folder.Write($"star{corners}.obj", obj.Append('\n').ToString()));

        // The star's area is half its circle's (radii 1 and 0.5 at alternate corners); a fan would fill the disc.
        var (count, width) = Covered(shot);
        var circle = Math.PI * width * width / 4;
        Assert.InRange(count / circle, 0.4, 0.6);
    }

    [DisplayTheory]
    [InlineData("textures/checker.png", @"textures\checker.png")]
    [InlineData("Textures/Checker.png", "textures/checker.png")]
    public void AnFbxShowsTheTextureItNamesInASubFolder(string onDisk, string reference)
    {
        folder.Write("model/" + onDisk, TestPng.TwoByTwo());
        var fbx = folder.Write("model/box.fbx", FbxWriter.Binary(7400, false, FbxFixture.BoxWithTextureFile(reference)));

        var shot = Open(fbx);

        // The box's own colour is orange, never more green or blue than red; those come only from the picture's
        // quarters (blended smoothly into each other across the face).
        var model = ModelPixels(shot);
        Assert.True(model.Count(p => p.G > p.R + 25 && p.G > p.B + 25) > model.Count / 50, "green quarters");
        Assert.True(model.Count(p => p.B > p.R + 20 && p.B > p.G + 20) > model.Count / 100, "blue quarters");
    }

    private static List<(int R, int G, int B)> ModelPixels(Screenshot shot)
    {
        var pixels = new List<(int R, int G, int B)>();
        for (var y = Top; y < Bottom; y++)
        {
            for (var x = Left; x < Right; x++)
            {
                if (Screenshot.Difference(shot.Pixel(x, y), Background) > 30)
                {
                    pixels.Add(shot.Pixel(x, y));
                }
            }
        }

        return pixels;
    }

    /// <summary>How many pixels differ from the background, and the width of the columns that hold them.</summary>
    private static (int Count, int Width) Covered(Screenshot shot)
    {
        var (first, last) = shot.SpanDifferingFrom(Background, Top, Bottom, Left, Right);
        return (ModelPixels(shot).Count, last - first + 1);
    }

    private static Screenshot Open(string file)
    {
        using var viewer = new ViewerProcess().Run(FrameLimit, "--load", file, "--quit-after-load");
        Assert.Contains("Model placed: " + Path.GetFileName(file), viewer.Log);
        return viewer.Screenshot();
    }
}
