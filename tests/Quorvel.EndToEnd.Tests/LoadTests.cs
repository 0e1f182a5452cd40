using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>Files opened from the shell take the load road and show up textured, or end in the message dialog.</summary>
public class LoadTests
{
    private const int FrameLimit = 1200;

    private static ViewerProcess Load(string file) => new ViewerProcess().Run(FrameLimit, "--load", file, "--quit-after-load");

    /// <summary>Share of sampled pixels in the model's area close to a colour.</summary>
    private static double Share(Screenshot shot, Func<(int R, int G, int B), bool> match)
    {
        int hits = 0, total = 0;
        for (var y = 160; y < 640; y += 4)
        {
            for (var x = 400; x < 880; x += 4)
            {
                total++;
                if (match(shot.Pixel(x, y)))
                {
                    hits++;
                }
            }
        }

        return hits / (double)total;
    }

    [DisplayFact]
    public void ZippedGltfShowsItsTexture()
    {
        using var viewer = Load(TestData.Model("zip/boxtextured_gltf_bin_png.zip"));
        Assert.Contains("Model placed: boxtextured_gltf_bin_png.zip (1 meshes, 12 triangles, 0 animations)", viewer.Log);
        Assert.DoesNotContain("The import begun at start-up", viewer.Log);
        var shot = viewer.Screenshot();

        // The logo's sky blue and hill green come only from the texture; an untextured box would be grey.
        Assert.True(Share(shot, p => p.B > p.R + 40 && p.B > 150) > 0.1, "sky blue of the texture");
        Assert.True(Share(shot, p => p.G > p.R + 20 && p.G > p.B + 30) > 0.1, "hill green of the texture");
    }

    [DisplayFact]
    public void GlbShowsItsEmbeddedTexture()
    {
        using var viewer = Load(TestData.Model("glb/Duck.glb"));
        Assert.Contains("Model placed: Duck.glb (1 meshes, 4212 triangles, 0 animations)", viewer.Log);
        Assert.Contains("The import begun at start-up is used for", viewer.Log);
        Assert.True(Share(viewer.Screenshot(), p => p.R > 150 && p.G > 120 && p.B < 90) > 0.2, "the duck's yellow texture");
    }

    [DisplayFact]
    public void ABadFileShowsTheErrorDialogAndTheViewerGoesOn()
    {
        using var viewer = Load(TestData.Model("bad/truncated_Duck.glb"));
        Assert.Equal(0, viewer.ExitCode);
        Assert.Contains("Dialog Error: Unexpected Error", viewer.Log);
        Assert.DoesNotContain("Model placed", viewer.Log);

        // The dialog dims the view; its card sits in the middle.
        var shot = viewer.Screenshot();
        Assert.True(shot.MeanBrightness(0, 0, 1280, 800) < 45, "the view is dimmed behind the dialog");
    }
}
