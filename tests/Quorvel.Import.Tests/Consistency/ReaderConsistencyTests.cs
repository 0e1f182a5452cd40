/*
 * Checks through ModelImporter.Load that files with bad values come out consistent, or fail when
 * nothing is left to draw. The glTF tests patch the fixture's binary buffer at fixed byte offsets
 * before writing it, while the STL and OBJ tests put an unusable coordinate into an otherwise
 * sound file. The shared samples run the other way: they must pass without any warning of a drop
 * or repair.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Quorvel.Testing;

namespace Quorvel.Import.Tests.Consistency;

/// <summary>Every reader's model passes the same check: bad values written in real files come out repaired, with a warning.</summary>
public sealed class ReaderConsistencyTests
{
    /// <summary>
    /// These byte offsets must match the layout of the array GltfFixture.Buffer returns. If that
    /// layout moves, the patches land on other data and the cases no longer test what they name.
    /// </summary>
    private const int JointsOffset = 124;
    private const int WeightsOffset = 136;
    private const int KeyTimesOffset = 44;

    private readonly ModelImporter importer = new();

    [Theory]
    [InlineData("joint index = joint count", "joint influences outside the skin")]
    [InlineData("negative weight", "joint influences outside the skin")]
    [InlineData("all-zero weights", "follow their node")]
    [InlineData("NaN in an animation key", "unusable keys")]
    public void AGltfWithABadSkinOrKeyLoadsConsistent(string bad, string warning)
    {
        using var folder = new TempFolder();
        var buffer = GltfFixture.Buffer();
        // Floats take four bytes, so adding 4 to the key times' offset reaches the second key, at
        // byte 48.
        var at = bad switch
        {
            "joint index = joint count" => JointsOffset,
            "negative weight" or "all-zero weights" => WeightsOffset,
            _ => KeyTimesOffset + 4,
        };
        switch (bad)
        {
            case "joint index = joint count": buffer[at] = 1; break;
            case "negative weight": BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(at), -1f); break;
            // Only one float is cleared, so the case relies on that vertex's other weights already
            // being zero in the fixture.
            case "all-zero weights": BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(at), 0f); break;
            default: BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(at), float.NaN); break;
        }

        folder.Write(GltfFixture.BufferName, buffer);
        folder.Write("texture.png", TestPng.TwoByTwo());

        var model = importer.Load(folder.Write("scene.gltf", GltfFixture.JsonBytes("texture.png")));

        ModelInvariants.Hold(model);
        Assert.Equal(1, model.TriangleCount);
        Assert.Contains(model.Warnings, line => line.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void AGltfWhoseOnlyTriangleHasANaNCornerHasNoVisibleGeometry()
    {
        using var folder = new TempFolder();
        var buffer = GltfFixture.Buffer();
        // Byte 4 is the buffer's second float. The NaN spoils a corner of the only triangle, and
        // with nothing left to draw the load throws instead of adding a warning.
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(4), float.NaN);
        folder.Write(GltfFixture.BufferName, buffer);

        var error = Assert.Throws<ModelImportException>(() => importer.Load(folder.Write("scene.gltf", GltfFixture.JsonBytes("none.png"))));

        Assert.Equal(ImportFailureKind.NoGeometry, error.Kind);
    }

    /// <summary>
    /// NaN and infinity are unusable as they stand, while -3e38 is finite but overflows when
    /// squared.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-3e38f)]
    public void AnStlTriangleWithAnUnusableCornerIsDroppedAndTheRestDraws(float value)
    {
        using var folder = new TempFolder();
        var triangles = StlFixtures.Strip(3);
        // Only the first corner of the middle triangle changes; the other two corners stay sound,
        // and two of the three triangles must remain.
        triangles[1] = (Vector3.UnitZ, new Vector3(value, 0, 0), triangles[1].B, triangles[1].C);

        var model = importer.Load(folder.Write("spoilt.stl", StlFixtures.Binary("spoilt", triangles)));

        ModelInvariants.Hold(model);
        Assert.Equal(2, model.TriangleCount);
        Assert.Single(model.Warnings, line => line.Contains("triangles with missing corners or unusable coordinates", StringComparison.Ordinal));
    }

    [Fact]
    public void AnObjVertexBeyondTheFloatRangeCostsOnlyItsTriangles()
    {
        using var folder = new TempFolder();
        // 1e39 exceeds the largest float, about 3.4e38, so vertex 4 cannot be held as a finite
        // value. Only the face 2 4 3 uses it, which leaves the face 1 2 3.
        var path = folder.Write("far.obj", Encoding.ASCII.GetBytes("v 0 0 0\nv 1 0 0\nv 0 1 0\nv 1e39 1 0\nf 1 2 3\nf 2 4 3\n"));

        var model = importer.Load(path);

        ModelInvariants.Hold(model);
        Assert.Equal(1, model.TriangleCount);
    }

    [Theory]
    [InlineData("glb/Duck.glb")]
    [InlineData("glb/colored_cube_animated.glb")]
    [InlineData("fbx/huesitos.fbx")]
    [InlineData("stl/sphereWithHole.stl")]
    [InlineData("gltf/BoxTextured/BoxTextured.gltf")]
    public void TheSharedModelsAreConsistentAndUnchangedByTheCheck(string file)
    {
        var model = importer.Load(TestData.Model(file));

        ModelInvariants.Hold(model);
        // Other warnings are allowed here; only the words dropped or repaired would show that the
        // model had been altered.
        Assert.DoesNotContain(model.Warnings, line => line.Contains("dropped", StringComparison.Ordinal) || line.Contains("repaired", StringComparison.Ordinal));
    }
}
