using System.Numerics;
using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Import.Tests.Gltf;

/// <summary>
/// The surface frame of normal maps: tangents as the file gives them, made from the texture coordinates where it gives
/// none, and the second coordinate set, all in engine axes. A frame is right when its tangent runs the way u grows
/// and cross(normal, tangent) × w the way up the picture (against growing v).
/// </summary>
public sealed class GltfTangentTests : IDisposable
{
    private const string NormalMapped = """{"pbrMetallicRoughness":{"metallicFactor":0},"normalTexture":{"index":0}}""";
    private const string Plain = """{"pbrMetallicRoughness":{"metallicFactor":0}}""";

    private static readonly byte[] Flat = TestPng.Encode(1, 1, [128, 128, 255, 255]);

    private readonly TempFolder folder = new();
    private readonly ModelImporter importer = new();

    public void Dispose() => folder.Dispose();

    /// <summary>The square's own layout (u right, v down) and the same square with its picture turned or flipped.</summary>
    public static TheoryData<string, float[]> Layouts => new()
    {
        { "as drawn", [0, 1, 1, 1, 1, 0, 0, 0] },
        { "flipped left to right", [1, 1, 0, 1, 0, 0, 1, 0] },
        { "upside down", [0, 0, 1, 0, 1, 1, 0, 1] },
        { "a quarter turn", [1, 1, 1, 0, 0, 0, 0, 1] },
        { "folded along a diagonal", [0, 1, 1, 1, 1, 0, 1, 1] },
    };

    [Fact]
    public void FileTangentsAreTurnedIntoEngineAxesWithTheirHandedness()
    {
        var mesh = Load(NormalMapped, new() { ["TANGENT"] = Repeat([1, 0, 0, 1]) });

        Assert.All(mesh.Tangents!, t => Assert.Equal(new Vector4(1, 0, 0, -1), t));

        // The square faces the camera: up the picture is up the screen, +y.
        Assert.All(Enumerable.Range(0, 4), v => AssertClose(Vector3.UnitY, Bitangent(mesh, v)));
    }

    [Fact]
    public void MadeTangentsAreTheOnesTheFileWouldHaveGiven()
    {
        var given = Load(NormalMapped, new() { ["TANGENT"] = Repeat([1, 0, 0, 1]) });

        var made = Load(NormalMapped, new());

        Assert.Equal(given.Tangents, made.Tangents);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void MadeTangentsFollowTheTextureAtEveryCorner(string layout, float[] uvs)
    {
        var mesh = Load(NormalMapped, new() { ["TEXCOORD_0"] = uvs });

        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (alongU, upPicture) = FaceDirections(mesh, t);
            foreach (var v in mesh.Indices.AsSpan(t * 3, 3))
            {
                AssertClose(alongU, Tangent(mesh, v), $"{layout}, triangle {t}, tangent");
                AssertClose(upPicture, Bitangent(mesh, v), $"{layout}, triangle {t}, up the picture");
            }
        }
    }

    [Fact]
    public void ATextureFoldedAlongADiagonalSplitsTheCornersBothHalvesShare()
    {
        var mesh = Load(NormalMapped, new() { ["TEXCOORD_0"] = [0, 1, 1, 1, 1, 0, 1, 1] });

        // The diagonal's two corners are each one vertex per half.
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(6, mesh.Indices.Distinct().Count());
        Assert.Equal([1, -1], mesh.Indices.Chunk(3).Select(triangle => mesh.Tangents![triangle[0]].W).Distinct().Order().Reverse());
    }

    [Fact]
    public void TheNormalMapsCoordinateSetIsTheOneTangentsAreMadeFrom()
    {
        // The second set is the first turned upside down, so its up is the first's down.
        var material = """{"pbrMetallicRoughness":{"metallicFactor":0},"normalTexture":{"index":0,"texCoord":1}}""";

        var mesh = Load(material, new() { ["TEXCOORD_1"] = [0, 0, 1, 0, 1, 1, 0, 1] });

        Assert.Equal([new(0, 0), new(1, 0), new(1, 1), new(0, 1)], mesh.SecondUVs!);
        Assert.Equal([new(0, 1), new(1, 1), new(1, 0), new(0, 0)], mesh.UVs!);
        Assert.All(Enumerable.Range(0, 4), v => AssertClose(-Vector3.UnitY, Bitangent(mesh, v)));
    }

    [Theory]
    [InlineData("not unit length", new float[] { 2, 0, 0, 1 })]
    [InlineData("no handedness", new float[] { 1, 0, 0, 0 })]
    public void UnusableFileTangentsAreMadeAfresh(string fault, float[] tangent)
    {
        var mesh = Load(NormalMapped, new() { ["TANGENT"] = Repeat(tangent) });

        Assert.True(mesh.Tangents!.All(t => t == new Vector4(1, 0, 0, -1)), $"{fault}: {string.Join(", ", mesh.Tangents!)}");
    }

    [Fact]
    public void AMeshWithoutANormalMapGetsNoTangentsMade()
    {
        Assert.Null(Load(Plain, new()).Tangents);
    }

    private ImportedMesh Load(string material, Dictionary<string, float[]> attributes)
    {
        var file = MadeGltf.WriteSquare(folder.File($"square{Guid.NewGuid():N}.gltf"), material, attributes, Flat);
        return Assert.Single(importer.Load(file).Meshes);
    }

    private static float[] Repeat(float[] value) => [.. Enumerable.Repeat(value, 4).SelectMany(v => v)];

    private static Vector3 Tangent(ImportedMesh mesh, int v) => new(mesh.Tangents![v].X, mesh.Tangents[v].Y, mesh.Tangents[v].Z);

    private static Vector3 Bitangent(ImportedMesh mesh, int v) => Vector3.Cross(mesh.Normals[v], Tangent(mesh, v)) * mesh.Tangents![v].W;

    /// <summary>The triangle's unit directions of growing u and of falling v, solved from its edges.</summary>
    private static (Vector3 AlongU, Vector3 UpPicture) FaceDirections(ImportedMesh mesh, int t)
    {
        var (a, b, c) = (mesh.Indices[t * 3], mesh.Indices[(t * 3) + 1], mesh.Indices[(t * 3) + 2]);
        var (e1, e2) = (mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
        var (d1, d2) = (mesh.UVs![b] - mesh.UVs[a], mesh.UVs[c] - mesh.UVs[a]);
        var det = (d1.X * d2.Y) - (d2.X * d1.Y);
        return (Vector3.Normalize((e1 * d2.Y) - (e2 * d1.Y)) * MathF.Sign(det), -Vector3.Normalize((e2 * d1.X) - (e1 * d2.X)) * MathF.Sign(det));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, string? what = null) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
}
