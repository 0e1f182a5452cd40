/*
 * Checks how OBJ text becomes meshes: face indices, triangulation, normals, colours, layout
 * variants, grouping and error reports. Each test writes a model to a temporary folder, loads it
 * through ModelImporter and inspects the result or the exception. Positions and normals come back
 * in engine axes with z mirrored, so a file normal of +z is expected as -z. Several tests also
 * rely on triangles keeping the order of the faces in the file.
 */
using System.Numerics;
using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

public sealed class ObjReaderTests
{
    private readonly ModelImporter importer = new();

    [Fact]
    public void QuadAndConcavePentagonBecomeNMinus2Triangles()
    {
        using var folder = new TempFolder();
        var path = folder.Write("shapes.obj", """
            v 0 0 0
            v 1 0 0
            v 1 1 0
            v 0 1 0
            v 0 0 2
            v 4 0 2
            v 4 4 2
            v 2 1 2
            v 0 4 2
            f 1 2 3 4
            f 5 6 7 8 9
            """);

        var mesh = Assert.Single(importer.Load(path).Meshes);

        Assert.Equal(2 + 3, mesh.TriangleCount);
        MeshAssert.ValidIndices(mesh);

        // The pentagon's area (16 less the 6 of its notch) is covered exactly: no triangle spans the notch at (2, 1).
        var pentagonArea = Enumerable.Range(2, 3).Sum(t => TriangleArea(mesh, t));
        // Triangles 0 and 1 belong to the quad, 2 to 4 to the pentagon. The areas are unsigned, so
        // a triangle across the notch would push the sum above 10.
        Assert.Equal(10, pentagonArea, 4);
    }

    /// <summary>
    /// The file has three positions, three texture coordinates and one normal, so -1 means the
    /// third position or coordinate but the only normal.
    /// </summary>
    [Theory]
    [InlineData("f 1 2 3")]
    [InlineData("f 1/1 2/2 3/3")]
    [InlineData("f 1//1 2//1 3//1")]
    [InlineData("f 1/1/1 2/2/1 3/3/1")]
    [InlineData("f -3 -2 -1")]
    [InlineData("f -3/-3/-1 -2/-2/-1 -1/-1/-1")]
    public void EveryIndexFormResolvesToTheSameTriangle(string face)
    {
        using var folder = new TempFolder();
        var path = folder.Write("forms.obj", $"v 0 0 0\nv 1 0 0\nv 0 1 0\nvt 0 0\nvt 1 0\nvt 0 1\nvn 0 0 1\n{face}\n");

        var mesh = Assert.Single(importer.Load(path).Meshes);

        Assert.Equal(1, mesh.TriangleCount);
        // Compared as a set, because the order of the corners may change on import.
        var corners = mesh.Indices.Select(i => mesh.Positions[i]).ToHashSet();
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0)], corners);
        // The forms without a normal index must get the same normal, generated from the face.
        Assert.All(mesh.Normals, normal => Assert.Equal(new Vector3(0, 0, -1), normal));
        // Only the forms with a texture index, such as 1/1 and 1/1/1, may yield coordinates; 1//1
        // leaves that slot empty.
        Assert.Equal(face.Contains('/') && !face.Contains("//"), mesh.UVs is not null);
    }

    [Fact]
    public void GeneratedNormalsStaySmoothAcrossAUvSeamAndFacesWithAndWithoutUvs()
    {
        using var folder = new TempFolder();

        // Two faces folded along the edge 2-3; the second gives that edge other texture coordinates (a seam).
        var path = folder.Write("fold.obj", "v 0 0 0\nv 1 0 0\nv 0 1 0\nv 1 1 1\nvt 0 0\nvt 1 1\nvt 0.5 0.5\nf 1 2 3\nf 2/1 4/2 3/3\n");

        var mesh = Assert.Single(importer.Load(path).Meshes);

        Assert.NotNull(mesh.UVs);
        // Picks the vertices at (1, 0, 0) and (0, 1, 0), the two ends of the fold.
        var edge = Enumerable.Range(0, mesh.VertexCount).Where(v => mesh.Positions[v] is { Z: 0 } p && p.X + p.Y == 1).ToList();
        Assert.Equal(4, edge.Count); // both ends of the edge, once per face: the seam splits them
        var flat = new Vector3(0, 0, -1);
        foreach (var end in edge.GroupBy(v => mesh.Positions[v]))
        {
            // The copies of one end differ in texture coordinates but must share exactly one
            // normal, or the seam would show in the shading.
            var normals = end.Select(v => mesh.Normals[v]).Distinct().ToList();
            var shared = Assert.Single(normals);
            // The second face's own normal has a dot product of about 0.58 with the first's, so a
            // blend of both stays clearly below 0.99.
            Assert.True(Vector3.Dot(shared, flat) < 0.99f, $"the edge kept the first face's normal {shared}");
        }

        // The origin belongs to the first face alone, so nothing bends its normal.
        var corner = Enumerable.Range(0, mesh.VertexCount).Single(v => mesh.Positions[v] == Vector3.Zero);
        Assert.Equal(flat, mesh.Normals[corner]);
        Assert.Equal(Vector2.Zero, mesh.UVs[corner]); // the face gave none
    }

    [Fact]
    public void NegativeIndicesCountBackFromTheVerticesReadSoFar()
    {
        using var folder = new TempFolder();

        // Each face refers to the three vertices just before it, so the two faces differ.
        var path = folder.Write("relative.obj", "v 0 0 0\nv 1 0 0\nv 0 1 0\nf -3 -2 -1\nv 5 0 0\nv 6 0 0\nv 5 1 0\nf -3 -2 -1\n");

        var mesh = Assert.Single(importer.Load(path).Meshes);

        Assert.Equal(2, mesh.TriangleCount);
        // For the second face, -3 means vertex 6 + 1 - 3 = 4. Counting from the end of the file
        // would send both faces to vertices 4 to 6 and leave only three in use.
        Assert.Equal(6, mesh.VertexCount);
        Assert.Contains(new Vector3(6, 0, 0), mesh.Positions);
    }

    [Fact]
    public void NegativeIndicesResolveAcrossParallelChunks()
    {
        using var folder = new TempFolder();

        // Large enough to be split into several chunks, each face using relative indices.
        var text = new System.Text.StringBuilder();
        const int triangles = 40_000;
        for (var i = 0; i < triangles; i++)
        {
            // The three vertices of triangle i share x = i, which makes a wrongly resolved index
            // visible.
            text.Append(System.FormattableString.Invariant($"v {i} 0 0\nv {i} 1 0\nv {i} 0 1\nf -3 -2 -1\n"));
        }

        var mesh = Assert.Single(importer.Load(folder.Write("many.obj", text.ToString())).Meshes);

        Assert.Equal(triangles, mesh.TriangleCount);
        // Samples 41 triangles spread over the file instead of checking all 40,000.
        for (var t = 0; t < triangles; t += 997)
        {
            // One distinct x means the corners belong together; its equality with t means the
            // chunks were joined in file order.
            var xs = Enumerable.Range(0, 3).Select(k => mesh.Positions[mesh.Indices[(3 * t) + k]].X).Distinct();
            Assert.Equal(t, Assert.Single(xs));
        }
    }

    [Theory]
    [InlineData("utf-16BE")]
    [InlineData("utf-16")]
    public void AFileSavedAsUtf16WithItsMarkReadsLikeUtf8(string encoding)
    {
        using var folder = new TempFolder();
        var text = System.Text.Encoding.GetEncoding(encoding);
        // GetBytes does not emit the byte order mark, so the preamble is put in front by hand.
        var bytes = text.GetPreamble().Concat(text.GetBytes("# made on Windows\nv 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n")).ToArray();

        var mesh = Assert.Single(importer.Load(folder.Write("wide.obj", bytes)).Meshes);

        Assert.Equal(1, mesh.TriangleCount);
        Assert.Contains(new Vector3(1, 0, 0), mesh.Positions);
    }

    /// <summary>
    /// In turn: no final line break, Windows line ends, comments with blanks and indentation,
    /// backslash continuations, smoothing and line statements, and a leading byte order mark.
    /// </summary>
    [Theory]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3")]
    [InlineData("v 0 0 0\r\nv 1 0 0\r\nv 0 1 0\r\nf 1 2 3\r\n")]
    [InlineData("# comment\n\n  v 0 0 0 \nv 1 0 0\nv 0 1 0 # trailing\n\tf 1 2 3\n")]
    [InlineData("v 0 0 0\nv 1 \\\n0 0\nv 0 1 0\nf 1 \\\r\n2 3\n")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\ns 1\nl 1 2\nf 1 2 3\n")]
    [InlineData("\uFEFFv 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n")]
    public void LayoutVariantsReadAsOneTriangle(string text)
    {
        using var folder = new TempFolder();

        var mesh = Assert.Single(importer.Load(folder.Write("layout.obj", text)).Meshes);

        // The "l 1 2" row shows that a line beside faces adds no tube.
        Assert.Equal(1, mesh.TriangleCount);
        Assert.Contains(new Vector3(1, 0, 0), mesh.Positions);
    }

    [Fact]
    public void VertexColoursFollowThePositions()
    {
        using var folder = new TempFolder();
        var path = folder.Write("colours.obj", "v 0 0 0 1 0 0\nv 1 0 0 0 1 0\nv 0 1 0\nf 1 2 3\n");

        var mesh = Assert.Single(importer.Load(path).Meshes);

        Assert.NotNull(mesh.Colors);
        Assert.Equal(new Vector4(1, 0, 0, 1), mesh.Colors[Array.IndexOf(mesh.Positions, new Vector3(0, 0, 0))]);
        Assert.Equal(new Vector4(0, 1, 0, 1), mesh.Colors[Array.IndexOf(mesh.Positions, new Vector3(1, 0, 0))]);
        // A vertex without a colour turns white once others in the file have one.
        Assert.Equal(Vector4.One, mesh.Colors[Array.IndexOf(mesh.Positions, new Vector3(0, 1, 0))]);
    }

    [Fact]
    public void ObjectsGroupsAndMaterialsSplitMeshesAndRepeatedRunsJoin()
    {
        using var folder = new TempFolder();
        var path = folder.Write("groups.obj", """
            v 0 0 0
            v 1 0 0
            v 0 1 0
            f 1 2 3
            o Left Wing
            usemtl red paint
            f 1 2 3
            usemtl blue
            f 1 2 3
            g tip part
            f 1 2 3
            o Left Wing
            usemtl red paint
            f 1 2 3
            """);

        var model = importer.Load(path);

        // Meshes are keyed by name and material together. Faces before the first "o" or "g" take
        // the file name, and the second run of Left Wing in red paint joins the first, giving it
        // two triangles.
        Assert.Equal(["groups", "Left Wing", "Left Wing", "tip part"], model.Meshes.Select(m => m.Name));
        Assert.Equal([1, 2, 1, 1], model.Meshes.Select(m => m.TriangleCount));
        Assert.Equal(["red paint", "blue"], model.Materials.Select(m => m.Name));
        // The first mesh has no material (-1), and "tip part" keeps blue because a new group does
        // not reset the material.
        Assert.Equal([-1, 0, 1, 1], model.Meshes.Select(m => m.MaterialIndex));
        Assert.Equal(Enumerable.Range(0, 4), Assert.Single(model.Nodes).MeshIndices);
    }

    [Fact]
    public void FacesWithMissingVerticesAreSkippedWithAWarning()
    {
        using var folder = new TempFolder();
        // Three faces are unusable: index 9 is past the last vertex, index 0 does not exist in
        // one-based numbering, and two corners make no face.
        var path = folder.Write("holes.obj", "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\nf 1 2 9\nf 0 1 2\nf 1 2\n");

        var model = importer.Load(path);

        Assert.Equal(1, model.TriangleCount);
        // The warning opens with the number of skipped faces.
        Assert.Contains(model.Warnings, warning => warning.StartsWith('3'));
    }

    /// <summary>
    /// An unreadable number or a normal with too few values fails the whole load, unlike a bad face
    /// index, which costs only its face.
    /// </summary>
    [Theory]
    [InlineData("v 0 0 0\nv 1 0 0\n", "no triangles")]
    [InlineData("v 0 0 zero\nf 1 1 1\n", "corrupt")]
    [InlineData("vn 1\n", "corrupt")]
    public void UnusableObjFailsWithAClearMessage(string text, string messagePart)
    {
        using var folder = new TempFolder();

        var error = Assert.Throws<ModelImportException>(() => importer.Load(folder.Write("bad.obj", text)));

        Assert.Contains(messagePart, error.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void MeshOver65535VerticesKeeps32BitIndices()
    {
        using var folder = new TempFolder();
        // 300 * 300 gives 90,000 vertices, more than 16-bit indices can address.
        const int side = 300;
        var text = new System.Text.StringBuilder();
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                text.Append(System.FormattableString.Invariant($"v {x} {y} 0\n"));
            }
        }

        for (var y = 0; y + 1 < side; y++)
        {
            for (var x = 0; x + 1 < side; x++)
            {
                // OBJ indices start at one: x = 0 in row 1 is vertex 301.
                var i = (y * side) + x + 1;
                text.Append(System.FormattableString.Invariant($"f {i} {i + 1} {i + side + 1} {i + side}\n"));
            }
        }

        var mesh = Assert.Single(importer.Load(folder.Write("grid.obj", text.ToString())).Meshes);

        Assert.Equal(side * side, mesh.VertexCount);
        Assert.Equal(2 * (side - 1) * (side - 1), mesh.TriangleCount);
        // An index cut to 16 bits could not reach 89,999.
        Assert.Equal(side * side - 1, mesh.Indices.Max());
        MeshAssert.ValidIndices(mesh);
    }

    private static float TriangleArea(ImportedMesh mesh, int triangle)
    {
        var a = mesh.Positions[mesh.Indices[3 * triangle]];
        var b = mesh.Positions[mesh.Indices[(3 * triangle) + 1]];
        var c = mesh.Positions[mesh.Indices[(3 * triangle) + 2]];
        return Vector3.Cross(b - a, c - a).Length() / 2;
    }
}
