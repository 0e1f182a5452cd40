/*
 * Loads small OBJ, STL and glTF models and checks which meshes come out marked to be shown from
 * both sides. The flat OBJ and STL meshes gain the mark from their shape, while a flat glTF mesh
 * keeps what its material says. The last test asks the flatness check directly, with a mesh built
 * in memory.
 */
using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

/// <summary>Flat meshes of formats that do not say which side is the front are drawn from both sides.</summary>
public sealed class FlatMeshSidesTests
{
    /// <summary>
    /// The corners lie on the plane x + y + z = 6, so no coordinate is constant and a check along
    /// the axes alone would miss that it is flat.
    /// </summary>
    private const string Triangle = "v 1 2 3\nv 2 3 1\nv 3 1 2\nf 1 2 3\n";

    /// <summary>
    /// The blank line before the closing quotes ends the text with a newline, so what is appended
    /// starts on a line of its own.
    /// </summary>
    private const string Cube = """
        v 0 0 0
        v 1 0 0
        v 1 1 0
        v 0 1 0
        v 0 0 1
        v 1 0 1
        v 1 1 1
        v 0 1 1
        f 1 4 3 2
        f 5 6 7 8
        f 1 2 6 5
        f 2 3 7 6
        f 3 4 8 7
        f 4 1 5 8

        """;

    private readonly ModelImporter importer = new();

    [Fact]
    public void ATiltedSingleTriangleIsShownFromBothSides()
    {
        using var folder = new TempFolder();

        var model = importer.Load(folder.Write("tri.obj", Triangle));

        Assert.True(Assert.Single(model.Meshes).ShowsBothSides);
    }

    [Fact]
    public void AClosedMeshIsNotShownFromBothSidesWhileAFlatOneBesideItIs()
    {
        using var folder = new TempFolder();
        // OBJ numbers vertices through the whole file: the cube takes 1 to 8, so the sheet uses 9
        // to 12.
        var sheet = "v 5 0 0\nv 6 0 0\nv 6 1 0\nv 5 1 0\ng sheet\nf 9 10 11 12\n";

        var model = importer.Load(folder.Write("both.obj", "g box\n" + Cube + sheet));

        // The cube's six quads give 12 triangles and the sheet's single quad gives 2, so the
        // counts tell the meshes apart in whatever order they come.
        Assert.False(model.Meshes.Single(m => m.TriangleCount == 12).ShowsBothSides);
        Assert.True(model.Meshes.Single(m => m.TriangleCount == 2).ShowsBothSides);
    }

    [Fact]
    public void AFlatStlIsShownFromBothSides()
    {
        using var folder = new TempFolder();

        var model = importer.Load(folder.Write("strip.stl", StlFixtures.Binary("strip", StlFixtures.Strip(4))));

        Assert.All(model.Meshes, mesh => Assert.True(mesh.ShowsBothSides));
    }

    [Fact]
    public void AFlatGltfMeshKeepsTheSidednessTheFileGivesIt()
    {
        using var folder = new TempFolder();
        folder.Write(GltfFixture.BufferName, GltfFixture.Buffer());
        folder.Write("skin.png", TestPng.TwoByTwo());

        var model = importer.Load(folder.Write("scene.gltf", GltfFixture.Json("skin.png").Replace("\"doubleSided\": true", "\"doubleSided\": false", StringComparison.Ordinal)));

        var mesh = Assert.Single(model.Meshes);
        Assert.False(mesh.ShowsBothSides);
        Assert.False(model.Materials[mesh.MaterialIndex].DoubleSided);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.001f, false)]
    public void AMeshIsFlatWhenEveryVertexLiesInItsPlane(float lift, bool flat)
    {
        // Three corners fix the plane z = 0 and the fourth is raised by lift.
        var mesh = new ImportedMesh
        {
            Positions = [new(0, 0, 0), new(10, 0, 0), new(0, 10, 0), new(10, 10, lift)],
            Indices = [0, 1, 2, 1, 3, 2],
        };

        Assert.Equal(flat, Geometry.FlatMeshSides.IsFlat(mesh));
    }
}
