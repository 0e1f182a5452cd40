/*
 * Loads a compressed GLB, a binary PLY and a 3MF through the viewer's command line and checks each
 * result twice. The log line proves the parsed mesh and triangle counts; the viewer's own
 * screenshot, sampled by a shared colour counter, proves the file's colours reached the screen.
 * Each test starts its own viewer and waits for that run before reading either.
 */
using System.Numerics;
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>
/// The scan and print formats and compressed glTF take the load road from the shell and are drawn in their own colours.
/// </summary>
public class ScanAndPrintFormatTests
{
    private const int FrameLimit = 1200;

    /// <summary>Share of the window's middle whose pixels match.</summary>
    private static double Share(Screenshot shot, Func<(int R, int G, int B), bool> match)
    {
        // Every fourth pixel each way gives 150 rows of 170 samples, 25,500 in all, so a threshold
        // of 0.02 asks for more than 510 matches.
        int hits = 0, total = 0;
        for (var y = 100; y < 700; y += 4)
        {
            for (var x = 300; x < 980; x += 4)
            {
                total++;
                hits += match(shot.Pixel(x, y)) ? 1 : 0;
            }
        }

        return hits / (double)total;
    }

    [DisplayTheory]
    [InlineData("torus-draco.glb")]
    [InlineData("torus-meshopt.glb")]
    public void CompressedGlbIsPlacedAndDrawnInItsMaterialsColour(string variant)
    {
        using var viewer = new ViewerProcess().Run(FrameLimit, "--load", TorusGlb.Variant(variant), "--quit-after-load");

        Assert.Contains($"Model placed: {variant} (1 meshes, 576 triangles, 0 animations)", viewer.Log);
        Assert.True(Share(viewer.Screenshot(), p => p.R > 120 && p.R > p.G + 30 && p.G > p.B) > 0.02, "the torus's coral, seen edge-on");
    }

    [DisplayFact]
    public void BinaryPlyWithVertexColoursIsPlacedAndDrawnInThem()
    {
        // Declared before the viewer so that it is disposed after it: the model file outlives the
        // process that reads it.
        using var folder = new TempFolder();
        // The index's bits are the coordinates: bit 0 is x, bit 1 y, bit 2 z, so corner 5 is (1,
        // 0, 1).
        Vector3[] corners = [.. Enumerable.Range(0, 8).Select(i => new Vector3(i & 1, (i >> 1) & 1, (i >> 2) & 1))];
        // Each quad runs counter-clockwise seen from outside; six quads split into the 12
        // triangles the log must report.
        int[][] faces = [[0, 2, 3, 1], [4, 5, 7, 6], [0, 1, 5, 4], [2, 6, 7, 3], [0, 4, 6, 2], [1, 3, 7, 5]];
        var red = Enumerable.Repeat(new Vector4(0.9f, 0.1f, 0.1f, 1), 8).ToArray();
        var path = folder.Write("scan.ply", PlyWriter.Mesh("binary_little_endian", corners, faces, red));

        using var viewer = new ViewerProcess().Run(FrameLimit, "--load", path, "--quit-after-load");

        Assert.Contains("Model placed: scan.ply (1 meshes, 12 triangles, 0 animations)", viewer.Log);
        Assert.True(Share(viewer.Screenshot(), p => p.R > 90 && p.R > 2 * (p.G + 10) && p.R > 2 * (p.B + 10)) > 0.05, "the cube's red vertex colour");
    }

    [DisplayFact]
    public void ThreeMfWithTwoObjectsIsPlacedAsOneModelAndDrawsBoth()
    {
        using var folder = new TempFolder();
        var resources = """<basematerials id="9"><base name="green" displaycolor="#20C020"/><base name="blue" displaycolor="#2040E0"/></basematerials>"""
            + ThreeMfWriter.Box(1, "green block", Vector3.Zero, new Vector3(10, 10, 10), "pid=\"9\" pindex=\"0\"")
            + ThreeMfWriter.Box(2, "blue block", Vector3.Zero, new Vector3(10, 10, 10), "pid=\"9\" pindex=\"1\"");
        // The last three numbers move the second block 15 along z, more than its height of 10, so
        // the two cannot overlap and both colours stay visible.
        var xml = ThreeMfWriter.Model(resources, (1, null), (2, "1 0 0 0 1 0 0 0 1 0 0 15"));
        var path = folder.Write("stack.3mf", ThreeMfWriter.Package(xml));

        using var viewer = new ViewerProcess().Run(FrameLimit, "--load", path, "--quit-after-load");

        Assert.Contains("Model placed: stack.3mf (2 meshes, 24 triangles, 0 animations)", viewer.Log);
        var shot = viewer.Screenshot();
        // Comparing channels with each other, not with the exact colour, lets shading darken the
        // block; the floor of 60 rejects the black background.
        Assert.True(Share(shot, p => p.G > 60 && p.G > 2 * (p.R + 5) && p.G > p.B + 30) > 0.03, "the lower block's green");
        Assert.True(Share(shot, p => p.B > 60 && p.B > 2 * (p.R + 5) && p.B > p.G + 30) > 0.03, "the upper block's blue");
    }
}
