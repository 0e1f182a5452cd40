/*
 * Loads compressed copies of a torus and compares them with the uncompressed one, then breaks the
 * compressed files on purpose and checks how the load fails. GlbContainer splits a GLB into its
 * JSON and binary chunk; a test edits one or both, writes the result to a temporary folder and
 * hands the path to the importer. The two damage tables feed one theory through DamagedFiles,
 * which passes on a row's name but not its edit, so the test looks the edit up by that name. The
 * edits address views and accessors by number and so depend on the layout of these fixtures.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Quorvel.Testing;

namespace Quorvel.Import.Tests.Gltf;

/// <summary>The compressed variants an optimiser made of our torus load as the torus itself, within their quantisation.</summary>
public sealed class CompressedGltfTests
{
    private readonly ModelImporter importer = new();

    private static string Fixture(string name) => TorusGlb.Variant(name);

    [Theory]
    [InlineData("torus-meshopt.glb")]
    [InlineData("torus-quantized.glb")]
    [InlineData("torus-draco.glb")]
    public void CompressedVariantIsTheSameModelWithinItsQuantisation(string fixture)
    {
        using var folder = new TempFolder();
        var plain = importer.Load(folder.Write("torus.glb", TorusGlb.Write()));

        var compressed = importer.Load(Fixture(fixture));

        // The counts must agree exactly, but nothing is assumed about the order of the vertices,
        // so further down they are matched by nearness and not by index.
        Assert.Equal(plain.TriangleCount, compressed.TriangleCount);
        Assert.Equal(plain.VertexCount, compressed.VertexCount);
        Assert.Equal(plain.Materials.Single().BaseColor, compressed.Materials.Single().BaseColor);
        var expected = WorldVertices.Of(plain);
        var actual = WorldVertices.Of(compressed);

        // 14-bit positions over a torus about 5.5 units across, 8-bit normals, 12-bit texture coordinates.
        foreach (var vertex in actual)
        {
            // The seam's vertices share their positions and differ in their texture coordinates.
            var nearest = expected.MinBy(e => Vector3.DistanceSquared(e.Position, vertex.Position) + Vector2.DistanceSquared(e.Uv, vertex.Uv));
            // One 14-bit step over 5.5 units is about 0.00034, so this allows roughly six steps.
            // For unit normals, a dot product of 0.98 below is an angle of about 11.5 degrees.
            Assert.True(Vector3.Distance(nearest.Position, vertex.Position) < 2e-3f, $"{vertex.Position} is {Vector3.Distance(nearest.Position, vertex.Position)} from the torus");
            Assert.True(Vector3.Dot(nearest.Normal, vertex.Normal) > 0.98f, $"normal {vertex.Normal} against {nearest.Normal}");
            Assert.True(Vector2.Distance(nearest.Uv, vertex.Uv) < 1e-3f, $"uv {vertex.Uv} against {nearest.Uv}");
        }

        // The loop shows only that each loaded vertex lies near some vertex of the torus; this
        // opposite direction shows that no part of the torus has gone missing.
        Assert.All(expected, e => Assert.Contains(actual, a => Vector3.Distance(a.Position, e.Position) < 2e-3f));
    }

    [Theory]
    [InlineData("torus-meshopt.glb", false)]
    [InlineData("torus-meshopt.glb", true)]
    [InlineData("torus-draco.glb", false)]
    [InlineData("torus-draco.glb", true)]
    public void TheSameStreamsInAGltfWithAnExternalOrEmbeddedBufferLoadAsTheGlbDoes(string fixture, bool embedded)
    {
        var (json, bin) = GlbContainer.Read(File.ReadAllBytes(Fixture(fixture)));
        using var folder = new TempFolder();
        folder.Write("torus data.bin", bin);
        // The file name has a space and the URI writes it as %20, so the external case also needs
        // the URI unescaped. In the embedded case the file is still written, but nothing refers to
        // it.
        json["buffers"]![0]!["uri"] = embedded ? "data:application/octet-stream;base64," + Convert.ToBase64String(bin) : "torus%20data.bin";

        var fromGltf = importer.Load(folder.Write("torus.gltf", json.ToJsonString()));

        var fromGlb = importer.Load(Fixture(fixture));
        Assert.Equal(fromGlb.Meshes[0].Indices, fromGltf.Meshes[0].Indices);
        Assert.Equal(fromGlb.Meshes[0].Positions, fromGltf.Meshes[0].Positions);
    }

    /// <summary>
    /// View 2 holds 325 elements of 8 bytes, 2,600 in all. A count of 326 alone asks for 2,608 and
    /// contradicts the view's length, while Shrink to 300 changes both numbers together, so only
    /// decoding can reveal the mismatch. Absurd sizes must be reported as Limit, not Corrupt. The
    /// header row inverts all bits of the stream's first byte, so the byte changes whatever its
    /// value.
    /// </summary>
    private static readonly (string What, Action<JsonObject, byte[]> Damage, ImportFailureKind Kind, string MessagePart)[] MeshoptDamage =
    [
        ("truncated stream", (json, _) => Stream(json, 2)["byteLength"] = 100, ImportFailureKind.Corrupt, "damaged or truncated"),
        ("accessor counting past the decoded vertices", (json, _) => json["accessors"]![2]!["count"] = 400, ImportFailureKind.Corrupt, "past the end of its buffer"),
        ("decoded count below the stream's", (json, _) => Shrink(json, 2, 300), ImportFailureKind.Corrupt, "damaged or truncated"),
        ("count against the view's length", (json, _) => Stream(json, 2)["count"] = 326, ImportFailureKind.Corrupt, "claims 326 elements of 8 bytes"),
        ("huge claimed mesh", (json, _) => Shrink(json, 2, 1_000_000_000), ImportFailureKind.Limit, "too many vertices"),
        ("huge fallback buffer", (json, _) => ((JsonObject)json["buffers"]![1]!)["byteLength"] = 1L << 40, ImportFailureKind.Limit, "too large"),
        ("filter against the stride", (json, _) => Stream(json, 1)["filter"] = "QUATERNION", ImportFailureKind.Corrupt, "do not go together"),
        ("index stride of three", (json, _) => Stream(json, 0)["byteStride"] = 3, ImportFailureKind.Corrupt, "claims"),
        ("stream past the chunk", (json, _) => Stream(json, 3)["byteOffset"] = 100_000, ImportFailureKind.Corrupt, "past the end of its buffer"),
        ("scrambled stream header", (json, bin) => bin[(int)Stream(json, 2)["byteOffset"]!] ^= 0xFF, ImportFailureKind.Corrupt, "damaged or truncated"),
    ];

    /// <summary>
    /// The Draco stream has its own counts, 325 vertices and 1,728 corners (576 triangles), and an
    /// accessor that claims fewer is refused just like one that claims too many.
    /// </summary>
    private static readonly (string What, Action<JsonObject, byte[]> Damage, ImportFailureKind Kind, string MessagePart)[] DracoDamage =
    [
        ("truncated stream", (json, _) => json["bufferViews"]![0]!["byteLength"] = 600, ImportFailureKind.Corrupt, "Draco stream is damaged or truncated"),
        ("accessor counting other vertices", (json, _) => json["accessors"]![1]!["count"] = 300, ImportFailureKind.Corrupt, "decodes to 325 vertices where its POSITION accessor says 300"),
        ("accessor counting other corners", (json, _) => json["accessors"]![0]!["count"] = 1500, ImportFailureKind.Corrupt, "decodes to 1,728 triangle corners where its accessor says 1,500"),
        ("huge claimed mesh", (json, _) => json["accessors"]![1]!["count"] = 1_000_000_000, ImportFailureKind.Limit, "too many vertices"),
        ("attribute the stream lacks", (json, _) => DracoAttributes(json)["NORMAL"] = 9, ImportFailureKind.Corrupt, "no attribute 9"),
        ("attribute of another width", (json, _) => json["accessors"]![3]!["type"] = "VEC3", ImportFailureKind.Corrupt, "of 3 components"),
        ("stream past its buffer", (json, _) => json["bufferViews"]![0]!["byteOffset"] = 100_000, ImportFailureKind.Corrupt, "reaches past the end"),
        ("stream header scrambled", (_, bin) => bin[0] ^= 0x55, ImportFailureKind.Corrupt, "Draco stream is damaged or truncated"),
    ];

    /// <summary>
    /// A name may occur in both tables, as with the truncated stream, but must be unique within
    /// one, because the test finds its row with Single.
    /// </summary>
    public static TheoryData<string, string, ImportFailureKind, string> DamagedFiles()
    {
        var rows = new TheoryData<string, string, ImportFailureKind, string>();
        foreach (var (fixture, table) in new[] { ("torus-meshopt.glb", MeshoptDamage), ("torus-draco.glb", DracoDamage) })
        {
            foreach (var row in table)
            {
                rows.Add(fixture, row.What, row.Kind, row.MessagePart);
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedCompressedFileFailsWithAClearMessage(string fixture, string what, ImportFailureKind kind, string messagePart)
    {
        // The file is read afresh for each row, so an edit made in place cannot reach the next
        // one.
        var (json, bin) = GlbContainer.Read(File.ReadAllBytes(Fixture(fixture)));
        (fixture == "torus-draco.glb" ? DracoDamage : MeshoptDamage).Single(row => row.What == what).Damage(json, bin);
        using var folder = new TempFolder();
        var path = folder.Write("damaged.glb", GlbContainer.Write(json, bin));

        var error = Assert.Throws<ModelImportException>(() => importer.Load(path));

        Assert.True(error.Kind == kind, $"{what}: {error.Kind} {error.Message}");
        Assert.Contains(messagePart, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("torus-meshopt.glb")]
    [InlineData("torus-draco.glb")]
    public void BitFlipsInTheCompressedStreamsEndInALoadOrAFailureNeverACrash(string fixture)
    {
        var (json, bin) = GlbContainer.Read(File.ReadAllBytes(Fixture(fixture)));
        // The fixed seed repeats the same flips on each run, so a failure can be reproduced.
        var random = new Random(26);
        using var folder = new TempFolder();
        var failures = 0;
        for (var variant = 0; variant < 200; variant++)
        {
            var flipped = (byte[])bin.Clone();
            // Gives one to four flips: variant 0 has one, variant 3 has four, variant 4 has one
            // again.
            for (var flip = 0; flip < 1 + (variant % 4); flip++)
            {
                flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
            }

            var path = folder.Write($"flipped{variant}.glb", GlbContainer.Write(json, flipped));
            // A damaged stream may still decode, and then the model must pass ModelInvariants. Any
            // exception other than ModelImportException leaves the loop and fails the test.
            try
            {
                ModelInvariants.Hold(importer.Load(path));
            }
            catch (ModelImportException)
            {
                failures++;
            }
        }

        // Most flips land in the entropy-coded data and decode to other numbers; those in the headers are caught.
        Assert.InRange(failures, 1, 200);
    }

    /// <summary>
    /// The object maps attribute names to ids inside the Draco stream, which is why writing 9 to
    /// NORMAL asks for an attribute the stream lacks.
    /// </summary>
    private static JsonObject DracoAttributes(JsonObject json) =>
        (JsonObject)json["meshes"]![0]!["primitives"]![0]!["extensions"]!["KHR_draco_mesh_compression"]!["attributes"]!;

    /// <summary>The meshopt extension of buffer view <paramref name="view"/>.</summary>
    private static JsonObject Stream(JsonObject json, int view) => (JsonObject)json["bufferViews"]![view]!["extensions"]!["EXT_meshopt_compression"]!;

    /// <summary>Makes a view's stream and the view itself claim another count, consistently with each other.</summary>
    private static void Shrink(JsonObject json, int view, long count)
    {
        var stream = Stream(json, view);
        var stride = (long)stream["byteStride"]!;
        stream["count"] = count;
        // The product needs a long: a billion elements of 8 bytes make 8,000,000,000.
        json["bufferViews"]![view]!["byteLength"] = count * stride;
    }
}
