/*
 * Checks the tangents the importer returns and the sign W that tells the bitangent's side. One
 * test adds constant tangent and binormal layers to a generated box, writes it as binary FBX and
 * loads it. The other loads a Blender file and works out the expected directions from each
 * triangle's positions and UVs. Both take the bitangent as cross(normal, tangent) * W.
 */
using System.Numerics;
using Quorvel.Testing;

namespace Quorvel.Import.Tests.Fbx;

/// <summary>Tangents a file gives are kept, with the sign its binormals say, in engine axes.</summary>
public sealed class FbxTangentTests
{
    [Fact]
    public void TheFilesTangentsAreKeptWithTheSideTheirBinormalsPointTo()
    {
        using var folder = new TempFolder();
        var records = FbxFixture.TexturedBox(TestPng.TwoByTwo());
        records.Single(r => r.Name == "Objects").Children.Single(r => r.Name == "Geometry").Children.AddRange([
            AllSame("LayerElementTangent", "Tangents", 0, 1, 0),
            AllSame("LayerElementBinormal", "Binormals", 1, 0, 0)]);

        var mesh = Assert.Single(new ModelImporter().Load(folder.Write("box.fbx", FbxWriter.Binary(7400, false, records))).Meshes);

        // The box's own coordinates would make tangents along its faces' u, never (0, 1, 0) on the faces across z.
        Assert.NotNull(mesh.Tangents);
        // Neither this nor the tangent has a z part, so mirroring z into engine axes leaves both
        // as written.
        var binormal = new Vector3(1, 0, 0);
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var tangent = mesh.Tangents[v];
            Assert.Equal(new Vector3(0, 1, 0), new Vector3(tangent.X, tangent.Y, tangent.Z));
            // Only faces across z test the sign: normal (0, 0, -1) gives side 1, so W must be
            // positive, and (0, 0, 1) gives -1. Elsewhere side is 0 and W is not checked.
            var side = Vector3.Dot(Vector3.Cross(mesh.Normals[v], new Vector3(0, 1, 0)), binormal);
            Assert.True(side == 0 || side * tangent.W > 0, $"vertex {v}: normal {mesh.Normals[v]}, sign {tangent.W}");
        }
    }

    [Fact]
    public void BlendersTangentsRunAlongUWithTheTextureUpTheSideOfTheirSign()
    {
        var mesh = Assert.Single(new ModelImporter().Load(BlenderFbx.Tangents).Meshes);

        Assert.NotNull(mesh.Tangents);
        Assert.NotNull(mesh.UVs);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            var (edge1, edge2) = (mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            var (du1, du2) = (mesh.UVs[b] - mesh.UVs[a], mesh.UVs[c] - mesh.UVs[a]);

            // The directions in which u grows and v shrinks (the picture's up) on this triangle.
            var determinant = (du1.X * du2.Y) - (du2.X * du1.Y);
            // Solves edge = du * U + dv * V over both edges. Dividing by the determinant keeps the
            // direction right where mirrored UVs make it negative; a triangle without UV area
            // would divide by 0 and fail the comparisons below.
            var alongU = Vector3.Normalize(((edge1 * du2.Y) - (edge2 * du1.Y)) / determinant);
            var upPicture = -Vector3.Normalize(((edge2 * du1.X) - (edge1 * du2.X)) / determinant);
            foreach (var vertex in new[] { a, b, c })
            {
                var tangent = mesh.Tangents[vertex];
                var direction = new Vector3(tangent.X, tangent.Y, tangent.Z);
                Assert.True(Vector3.Dot(direction, alongU) > 0.999f, $"tangent {direction}, u grows along {alongU}");
                Assert.True(Vector3.Dot(Vector3.Cross(mesh.Normals[vertex], direction) * tangent.W, upPicture) > 0.999f, $"sign {tangent.W}");
            }
        }
    }

    /// <summary>
    /// One vector serves the whole mesh, passed as a single array value, not three numbers.
    /// </summary>
    private static FbxRecord AllSame(string layer, string values, double x, double y, double z) =>
        new FbxRecord(layer, 0).With(
            new FbxRecord("MappingInformationType", "AllSame"),
            new FbxRecord("ReferenceInformationType", "Direct"),
            new FbxRecord(values, new[] { x, y, z }));
}
