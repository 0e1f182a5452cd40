/*
 * Checks how line and point primitives from OBJ and glTF become solid geometry, and that they are
 * dropped when a glTF mesh also has triangles. The tests write a 4 × 4 square of vertices to a
 * temporary folder, load it and compare vertex and triangle counts per solid. The OBJ tests then
 * pass the mesh to AssertFacesOutward, which relies on the vertices of one solid lying next to
 * each other in the mesh.
 */
using System.Numerics;
using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

/// <summary>Files made only of lines or points are drawn as thin tubes and small solids around them.</summary>
public sealed class LinesAndPointsTests
{
    /// <summary>
    /// The three numbers after each position are a vertex colour: red, green, blue and yellow in
    /// turn.
    /// </summary>
    private const string Square = "v 0 0 0 1 0 0\nv 4 0 0 0 1 0\nv 4 4 0 0 0 1\nv 0 4 0 1 1 0\n";

    private readonly ModelImporter importer = new();

    [Fact]
    public void AnObjPolylineBecomesOneTubePerSegmentAroundItsLine()
    {
        using var folder = new TempFolder();

        var mesh = Assert.Single(importer.Load(folder.Write("wire.obj", Square + "l 1 2 3\n")).Meshes);

        // Three points give two segments, and a tube has six vertices and six triangles: a
        // three-sided prism with open ends.
        Assert.Equal((12, 12), (mesh.VertexCount, mesh.TriangleCount));

        // Each tube lies within a few thousandths of the square's side from its segment (z is mirrored into engine axes).
        Assert.All(mesh.Positions[..6], p => Assert.True(DistanceToLine(p, Vector3.Zero, Vector3.UnitX) < 0.02f, p.ToString()));
        Assert.All(mesh.Positions[6..], p => Assert.True(DistanceToLine(p, new(4, 0, 0), Vector3.UnitY) < 0.02f, p.ToString()));
        // The callback gets the first vertex index of a solid and returns the middle of its
        // segment: (2, 0, 0) for the first, (4, 2, 0) for the second.
        AssertFacesOutward(mesh, 6, first => first < 6 ? new Vector3(2, 0, 0) : new Vector3(4, 2, 0), tube: true);
    }

    [Fact]
    public void ObjPointsBecomeSmallSolidsInTheirVertexColours()
    {
        using var folder = new TempFolder();

        var mesh = Assert.Single(importer.Load(folder.Write("dots.obj", Square + "p 1 3\n")).Meshes);

        // Each point becomes an octahedron of six vertices and eight triangles, so two points give
        // 12 and 16.
        Assert.Equal((12, 16), (mesh.VertexCount, mesh.TriangleCount));
        // Point 1 sits at the origin, so a vertex's length is its distance from the point it
        // surrounds.
        Assert.All(mesh.Positions[..6], p => Assert.InRange(p.Length(), 0.01f, 0.2f));
        Assert.All(mesh.Colors![..6], c => Assert.Equal(new Vector4(1, 0, 0, 1), c));
        Assert.All(mesh.Colors![6..], c => Assert.Equal(new Vector4(0, 0, 1, 1), c));
        AssertFacesOutward(mesh, 6, first => first < 6 ? Vector3.Zero : new Vector3(4, 4, 0), tube: false);
    }

    /// <summary>
    /// Four vertices give four points (mode 0), two separate segments (1), a closed loop of four
    /// (2) or an open strip of three (3).
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 3)]
    public void GltfPointAndLineModesMakeOneSolidPerPointOrSegment(int mode, int solids)
    {
        using var folder = new TempFolder();

        var model = importer.Load(folder.Write("wire.gltf", SquareGltf($$"""{ "attributes": { "POSITION": 0 }, "mode": {{mode}} }""")));

        var mesh = Assert.Single(model.Meshes);
        // A point's solid has eight triangles and a segment's tube six, so mode 3 gives 3 * 6 =
        // 18.
        Assert.Equal(solids * (mode == 0 ? 8 : 6), mesh.TriangleCount);
        Assert.Equal([0], model.Nodes.Single(n => n.MeshIndices.Count > 0).MeshIndices);
    }

    [Fact]
    public void GltfLinesBesideTrianglesAreLeftOutWithAWarning()
    {
        using var folder = new TempFolder();

        var model = importer.Load(folder.Write("mixed.gltf", SquareGltf("""{ "attributes": { "POSITION": 0 }, "mode": 4 }, { "attributes": { "POSITION": 0 }, "mode": 1 }""")));

        // Mode 4 takes vertices in threes, so the four corners yield one triangle and the fourth
        // is left over.
        Assert.Equal(1, Assert.Single(model.Meshes).TriangleCount);
        Assert.Contains("points or lines", Assert.Single(model.Warnings));
    }

    /// <summary>Four corners of a 4 × 4 square in a data URI, drawn by one mesh of the given primitives.</summary>
    private static string SquareGltf(string primitives)
    {
        // Twelve floats of four bytes make the 48 bytes that the buffer and its view declare
        // below.
        var bytes = new float[] { 0, 0, 0, 4, 0, 0, 4, 4, 0, 0, 4, 0 }.SelectMany(BitConverter.GetBytes).ToArray();
        // With two dollar signs only double braces interpolate, so the single braces of the JSON
        // stay literal.
        return $$"""
            {
              "asset": { "version": "2.0" },
              "scenes": [ { "nodes": [ 0 ] } ],
              "nodes": [ { "mesh": 0 } ],
              "meshes": [ { "primitives": [ {{primitives}} ] } ],
              "buffers": [ { "uri": "data:application/octet-stream;base64,{{Convert.ToBase64String(bytes)}}", "byteLength": 48 } ],
              "bufferViews": [ { "buffer": 0, "byteLength": 48 } ],
              "accessors": [ { "bufferView": 0, "componentType": 5126, "count": 4, "type": "VEC3", "min": [ 0, 0, 0 ], "max": [ 4, 4, 0 ] } ]
            }
            """;
    }

    /// <summary>
    /// Subtracts the part of the offset that runs along the line and measures the rest. The
    /// direction must have unit length, or the projection is scaled wrongly.
    /// </summary>
    private static float DistanceToLine(Vector3 point, Vector3 origin, Vector3 direction)
    {
        var offset = point - origin;
        return (offset - (Vector3.Dot(offset, direction) * direction)).Length();
    }

    /// <summary>
    /// Every triangle's front (the engine's winding) points away from its solid's centre line or centre, as its
    /// corners' normals do.
    /// </summary>
    private static void AssertFacesOutward(ImportedMesh mesh, int verticesPerSolid, Func<int, Vector3> centreOf, bool tube)
    {
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            var front = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // Integer division rounds down to the solid's first vertex: with six per solid, a = 8
            // gives 6.
            var first = a / verticesPerSolid * verticesPerSolid;
            var away = ((mesh.Positions[a] + mesh.Positions[b] + mesh.Positions[c]) / 3) - centreOf(first);
            if (tube)
            {
                // A tube's faces point away from its axis, not from its middle.
                var axis = Vector3.Normalize(mesh.Positions[first + 3] - mesh.Positions[first]);
                away -= Vector3.Dot(away, axis) * axis;
            }

            // The comparison is strict, so a triangle without area fails too.
            Assert.True(Vector3.Dot(front, away) > 0, $"triangle {t / 3} faces inward");
            Assert.True(Vector3.Dot(front, mesh.Normals[a]) > 0, $"triangle {t / 3} is wound against its normals");
        }
    }
}
