/*
 * Checks that a second texture coordinate set survives import and that a material's map points at
 * the set its texture names. The first test builds a box with two named sets and varies the
 * texture's UVSet property. The second loads a Blender file in both ways, directly and through the
 * worker client, and derives the second set from the first.
 */
using System.Numerics;
using Quorvel.Import.Fbx;
using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Import.Tests.Fbx;

/// <summary>A texture names the texture coordinate set it reads ("UVSet"), as 3ds Max and Maya write it.</summary>
public sealed class FbxUvSetTests
{
    [Theory]
    [InlineData("Second", 1)]
    [InlineData("First", 0)]
    [InlineData("", 0)]
    [InlineData("Elsewhere", 0)]
    public void AMapReadsTheCoordinateSetItsTextureNames(string uvSet, int expected)
    {
        using var folder = new TempFolder();
        var records = FbxFixture.TexturedBox(TestPng.TwoByTwo());
        var geometry = records.Single(r => r.Name == "Objects").Children.Single(r => r.Name == "Geometry");
        // Must be looked up before the second set is added, since Single throws once two records
        // carry this name.
        var first = geometry.Children.Single(r => r.Name == "LayerElementUV");
        first.Children.Add(new FbxRecord("Name", "First"));
        // One pair for each of the box's 24 corners (6 faces of 4), all equal, so corner order
        // cannot affect the result.
        geometry.Children.Add(new FbxRecord("LayerElementUV", 1).With(
            new FbxRecord("Name", "Second"),
            new FbxRecord("MappingInformationType", "ByPolygonVertex"),
            new FbxRecord("ReferenceInformationType", "Direct"),
            new FbxRecord("UV", Enumerable.Range(0, 24).SelectMany(_ => new[] { 0.25, 0.75 }).ToArray())));
        // The empty case writes no UVSet property at all, unlike "Elsewhere", which names a set
        // the mesh lacks; both must give set 0.
        if (uvSet.Length > 0)
        {
            records.Single(r => r.Name == "Objects").Children.Single(r => r.Name == "Texture").Children.Add(
                new FbxRecord("Properties70").With(new FbxRecord("P", "UVSet", "KString", "", "", uvSet)));
        }

        var model = new ModelImporter().Load(folder.Write("box.fbx", FbxWriter.Binary(7400, false, records)));

        var mesh = Assert.Single(model.Meshes);
        Assert.NotNull(mesh.SecondUVs);

        // The file's v runs up the picture, the mesh's down it.
        Assert.All(mesh.SecondUVs, uv => Assert.Equal(new Vector2(0.25f, 0.25f), uv));
        // The index follows the order of the sets in the mesh, which the texture's choice leaves
        // alone: SecondUVs is the same in all four cases.
        Assert.Equal(expected, Assert.Single(model.Materials).MappingOf(TextureSlot.BaseColor).UvSet);
    }

    /// <summary>Blender's second set, read by our reader and by the second try's worker.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASecondCoordinateSetIsKeptAsTheFileHasIt(bool throughWorker)
    {
        var model = throughWorker
            ? new FbxWorkerClient(WorkerLocator.Locate()).Import(BlenderFbx.TwoUvSets, ImportOptions.Default, new ProgressTracker(null), CancellationToken.None)
            : new ModelImporter().Load(BlenderFbx.TwoUvSets);

        var mesh = Assert.Single(model.Meshes);
        Assert.NotNull(mesh.UVs);
        Assert.NotNull(mesh.SecondUVs);
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            // Halved towards the picture's bottom-left corner, in the mesh's downward v.
            var expected = new Vector2(mesh.UVs[v].X / 2, 1 - ((1 - mesh.UVs[v].Y) / 2));
            // Flipping v, halving and flipping back keeps the bottom-left corner (0, 1) in place
            // and moves the top-right (1, 0) to (0.5, 0.5). The tolerance allows for float
            // rounding.
            Assert.True(Vector2.Distance(expected, mesh.SecondUVs[v]) < 1e-5f, $"vertex {v}: {mesh.SecondUVs[v]}, first set {mesh.UVs[v]}");
        }
    }
}
