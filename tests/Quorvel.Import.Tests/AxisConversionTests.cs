/*
 * Pins the conversion from right-handed files to the engine's space, which negates z. Two tests
 * load a one-triangle OBJ through the importer and check its positions, winding and normals. The
 * other two call Handedness directly and check that converting a rotation or a matrix agrees with
 * converting the points it acts on.
 */
using System.Numerics;
using Quorvel.Import.Geometry;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

public sealed class AxisConversionTests
{
    [Fact]
    public void RightHandedTriangleIsMirroredInZAndRewound()
    {
        using var folder = new TempFolder();

        // Counter-clockwise seen from +z, so in the file it faces +z.
        var path = folder.Write("tri.obj", "v 0 0 1\nv 1 0 1\nv 0 1 1\nvn 0 0 1\nf 1//1 2//1 3//1\n");

        var mesh = Assert.Single(new ModelImporter().Load(path).Meshes);

        Assert.Equal([new Vector3(0, 0, -1), new Vector3(1, 0, -1), new Vector3(0, 1, -1)], mesh.Positions);
        // Negating z keeps the corner order as seen in x and y while the normal turns to -z, so
        // the winding must swap too. With 0 2 1 the edges are (0,1,0) and (1,0,0), whose cross
        // product is (0,0,-1), matching the normal.
        Assert.Equal([0, 2, 1], mesh.Indices);
        Assert.All(mesh.Normals, normal => Assert.Equal(new Vector3(0, 0, -1), normal));
        Assert.Equal(new Vector3(0, 0, -1), MeshAssert.FrontNormal(mesh, 0));
    }

    [Fact]
    public void GeneratedNormalsPointToTheFrontSide()
    {
        using var folder = new TempFolder();
        // Without vn lines the importer has to compute the normals itself, and they must agree
        // with the rewound front side.
        var path = folder.Write("tri.obj", "v 0 0 1\nv 1 0 1\nv 0 1 1\nf 1 2 3\n");

        var mesh = Assert.Single(new ModelImporter().Load(path).Meshes);

        Assert.All(mesh.Normals, normal => Assert.Equal(new Vector3(0, 0, -1), normal));
    }

    [Fact]
    public void ConvertedRotationMapsMirroredPoints()
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 0.8f);
        var point = new Vector3(0.3f, -1.2f, 2.5f);

        // Rotating then mirroring must equal mirroring then applying the converted rotation.
        var expected = Handedness.Point(Vector3.Transform(point, rotation));
        var actual = Vector3.Transform(Handedness.Point(point), Handedness.Rotation(rotation));

        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
        Assert.Equal(expected.Z, actual.Z, 5);
    }

    [Fact]
    public void MatrixConversionAgreesWithPointConversion()
    {
        // System.Numerics treats points as rows, so this rotates, then scales, then translates.
        // The uneven scale and the offset exercise matrix terms that a pure rotation leaves out.
        var matrix = Matrix4x4.CreateFromYawPitchRoll(0.3f, 1.1f, -0.4f) * Matrix4x4.CreateScale(1, 2, 3) * Matrix4x4.CreateTranslation(4, 5, 6);
        var point = new Vector3(-0.5f, 0.7f, 1.9f);

        var expected = Handedness.Point(Vector3.Transform(point, matrix));
        var actual = Vector3.Transform(Handedness.Point(point), Handedness.Matrix(matrix));

        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
