/*
 * Runs the warm-up import against a fresh temporary directory, compares the one triangle it
 * returns corner by corner, and checks that nothing stays behind under that directory.
 */
using System.Numerics;
using Quorvel.Viewer.Desktop;

namespace Quorvel.Viewer.Tests.Desktop;

public sealed class ImportWarmUpTests
{
    [Fact]
    public void TheWarmUpReadsItsTriangleThroughTheGltfRoadAndLeavesNoFolder()
    {
        var root = Directory.CreateTempSubdirectory("quorvel-warm-up-test-").FullName;

        var model = ImportWarmUp.Run(new ViewerImporter(), root);

        var mesh = Assert.Single(model.Meshes);
        Assert.Equal(1, mesh.TriangleCount);
        Assert.Equal([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], mesh.Positions);
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
        Assert.Equal([new(0, 0), new(1, 0), new(0, 1)], mesh.UVs!);
        Assert.Empty(model.Warnings);
        Assert.Empty(Directory.GetFileSystemEntries(root));
        // A non-recursive delete throws on a directory that still has entries.
        Directory.Delete(root);
    }
}
