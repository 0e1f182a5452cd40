/*
 * Tests FBX mesh conversion in blocks of corners: the block size, given to the converter's
 * constructor, must not change the meshes, and a corner naming a missing point must fail as
 * corrupt data. Each case takes the record tree of a textured box, may edit it in place, writes it
 * as binary FBX and parses it back into the geometry object that is converted. Edits must
 * therefore come before Parse.
 */
using System.Numerics;
using Quorvel.Import.Fbx;
using Quorvel.Testing;

namespace Quorvel.Import.Tests.Fbx;

public sealed class FbxMeshConverterTests
{
    /// <summary>
    /// 24 is six quads of four corners, each corner its own vertex; 8 is the box's control points.
    /// Zero is no count: it sends the case to the per-material check instead.
    /// </summary>
    public static TheoryData<string, int> Geometries => new()
    {
        { "corner attributes", 24 },
        { "point attributes", 8 },
        { "two materials", 0 },
    };

    [Theory]
    [MemberData(nameof(Geometries))]
    public void ConvertingInSmallBlocksGivesTheSameMeshesAsInOneGo(string kind, int vertices)
    {
        var geometry = Geometry(kind);
        var whole = new FbxMeshConverter(int.MaxValue).Convert(geometry, "Box", Matrix4x4.Identity, CancellationToken.None);

        // None of these is a multiple of four, so block limits cannot keep falling on the ends of
        // quads.
        foreach (var cornersPerBlock in new[] { 1, 3, 5, 7 })
        {
            var blocks = new FbxMeshConverter(cornersPerBlock).Convert(geometry, "Box", Matrix4x4.Identity, CancellationToken.None);

            // Compared before the zip, which stops at the shorter sequence and would let a missing
            // part pass.
            Assert.Equal(whole.Select(p => p.LocalMaterial), blocks.Select(p => p.LocalMaterial));
            foreach (var (one, split) in whole.Zip(blocks))
            {
                Assert.Equal(one.Mesh.Positions, split.Mesh.Positions);
                Assert.Equal(one.Mesh.Normals, split.Mesh.Normals);
                Assert.Equal(one.Mesh.UVs, split.Mesh.UVs);
                Assert.Equal(one.Mesh.Indices, split.Mesh.Indices);
                Assert.Equal(one.ControlPoints, split.ControlPoints);
            }
        }

        if (vertices > 0)
        {
            Assert.Equal(vertices, Assert.Single(whole).Mesh.VertexCount);
        }
        else
        {
            // Quads alternate between the materials; the pentagon of material 1 gives three triangles.
            Assert.Equal([(0, 6), (1, 9)], whole.Select(p => (p.LocalMaterial, p.Mesh.TriangleCount)));
        }
    }

    [Fact]
    public void ACornerNamingAMissingPointFailsAsCorruptDataInAnyBlock()
    {
        var records = FbxFixture.TexturedBox(TestPng.TwoByTwo());
        var corners = GeometryRecord(records).Children.Single(r => r.Name == "PolygonVertexIndex");
        var list = (int[])corners.Values[0];
        // Index 22 of 24 is inside the last quad, not its end, so a plain positive number is valid
        // there. The array is the record's own, so Parse writes the changed value.
        list[^2] = 99;

        var error = Assert.Throws<InvalidDataException>(() => new FbxMeshConverter(4).Convert(Parse(records), "Box", Matrix4x4.Identity, CancellationToken.None));

        Assert.Contains("point 99", error.Message);
    }

    private static FbxObject Geometry(string kind)
    {
        var records = FbxFixture.TexturedBox(TestPng.TwoByTwo());
        var geometry = GeometryRecord(records);
        if (kind != "corner attributes")
        {
            geometry.Children.RemoveAll(r => r.Name is "LayerElementNormal" or "LayerElementUV");
        }

        if (kind == "two materials")
        {
            // The box's six quads and a pentagon over points of its top, each polygon with its own material number.
            var corners = (int[])geometry.Children.Single(r => r.Name == "PolygonVertexIndex").Values[0];
            // A polygon's last corner is stored as its complement: ~3 is -4, which means point 3
            // and closes the pentagon.
            geometry.Children.Single(r => r.Name == "PolygonVertexIndex").Values[0] = corners.Concat([4, 5, 6, 2, ~3]).ToArray();
            geometry.Children.RemoveAll(r => r.Name == "LayerElementMaterial");
            // One number per polygon, seven in all: three quads for material 0, three quads and
            // the pentagon for material 1.
            geometry.Children.Add(new FbxRecord("LayerElementMaterial", 0).With(
                new FbxRecord("MappingInformationType", "ByPolygon"),
                new FbxRecord("ReferenceInformationType", "IndexToDirect"),
                new FbxRecord("Materials", new[] { 0, 1, 0, 1, 0, 1, 1 })));
        }

        return Parse(records);
    }

    private static FbxRecord GeometryRecord(List<FbxRecord> records) =>
        records.Single(r => r.Name == "Objects").Children.Single(r => r.Name == "Geometry");

    private static FbxObject Parse(List<FbxRecord> records) =>
        new FbxDocument(FbxBinaryParser.Parse(FbxWriter.Binary(7400, false, records))).Ordered.Single(o => o.Kind == "Geometry");
}
