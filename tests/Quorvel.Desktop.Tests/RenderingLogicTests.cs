/*
 * Checks the calculations behind rendering without opening a window: splitting and packing meshes,
 * draw order, material and blend settings, camera matrices, picture fitting and the cache of
 * per-frame resources. Most tests feed small made-up inputs and compare with values worked out by
 * hand. The cache tests instead play through a series of frames, where the order of Get, Touch and
 * EndFrame decides what expires, and record each release in a list.
 */
using System.Numerics;
using Quorvel.Desktop.Rendering;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;

namespace Quorvel.Desktop.Tests;

public sealed unsafe class RenderingLogicTests
{
    [Theory]
    [InlineData(10, 3)]
    [InlineData(9, 5)]
    [InlineData(65535, 1)]
    public void ChunksHoldEveryTriangleOnceAndStayUnderTheVertexLimit(int maxVertices, int strips)
    {
        // Strips of quads sharing vertices, plus one triangle pointing outside the vertex list.
        var triangles = new List<int>();
        const int quadsPerStrip = 6;
        // A strip of 6 quads has 7 columns of 2 vertices, so 14 in all; three strips give 42.
        var vertexCount = strips * (quadsPerStrip + 1) * 2;
        for (var s = 0; s < strips; s++)
        {
            for (var q = 0; q < quadsPerStrip; q++)
            {
                // The first vertex of the quad's left column. The next quad starts at a + 2 and so
                // shares two vertices with this one, while strip 1 starts afresh at 14.
                var a = (s * (quadsPerStrip + 1) + q) * 2;
                triangles.AddRange([a, a + 1, a + 2, a + 1, a + 3, a + 2]);
            }
        }

        var valid = triangles.ToArray();
        // The last valid index is vertexCount - 1, so this triangle points one past the end. The
        // valid ones were copied before it was added, to compare with later.
        triangles.AddRange([0, 1, vertexCount]);

        var all = triangles.ToArray();
        var chunks = MeshChunker.Split(vertexCount, all, 0, all.Length / 3, maxVertices).ToList();

        // Each chunk packed on its own gives its triangles back as mesh vertices through its own vertex list.
        var mesh = new MeshArrays(new Vector3[vertexCount], new Vector3[vertexCount], null, null, all);
        var rebuilt = new List<int>();
        foreach (var chunk in chunks)
        {
            // The source vertices must be kept, since a part's indices count within the part and
            // only that list leads back to the mesh. AddRange copies the results before the part
            // is disposed at the end of the round.
            using var part = MeshPacker.Pack(mesh, new PartPlan(chunk.FirstTriangle, chunk.TriangleCount, chunk), keepSourceVertices: true);
            Assert.InRange(part.VertexCount, 1, maxVertices);
            Assert.Equal(chunk.VertexCount, part.VertexCount);
            rebuilt.AddRange(new ReadOnlySpan<ushort>(part.Indices, part.IndexCount).ToArray().Select(i => part.SourceVertices![i]));
        }

        Assert.Equal(valid, rebuilt);
        // The chunks still count the invalid triangle, although the packed indices compared above
        // leave it out.
        Assert.Equal(all.Length / 3, chunks.Sum(c => c.TriangleCount));
        // There is one chunk exactly when all vertices fit: 14 fit under 65535, but 42 do not fit
        // under 10.
        Assert.Equal(maxVertices >= vertexCount, chunks.Count == 1);
    }

    [Fact]
    public void OpaqueDrawsGoFirstByQueueThenTransparentOnesBackToFront()
    {
        // Sorting needs only queue and distance, so the two references can stay null.
        DrawItem Item(int queue, float distance) => new(null!, null!, Matrix4x4.Identity, queue, distance);
        var items = new[] { Item(3000, 1), Item(2000, 9), Item(3000, 8), Item(2450, 1), Item(1000, 5), Item(2500, 2), Item(3000, 4) };

        var order = DrawOrder.Sort(items).Select(i => (i.Queue, i.Distance));

        // Only queue 3000 holds several items, so the distance rule shows there: 1, 8, 4 come out
        // as 8, 4, 1.
        Assert.Equal([(1000, 5f), (2000, 9f), (2450, 1f), (2500, 2f), (3000, 8f), (3000, 4f), (3000, 1f)], order);
    }

    /// <summary>
    /// In modes 2 and 3 the pair 1, 0 would not blend at all, so it is replaced by 5, 10. A pair
    /// that does blend is kept, and 1, 10 in mode 3 also turns on premultiply.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, false, 1, 0, false)]
    [InlineData(3, 5, 10, false, 5, 10, false)]
    [InlineData(3, 1, 10, false, 1, 10, true)]
    [InlineData(3, 1, 0, false, 5, 10, false)]
    [InlineData(2, 1, 0, false, 5, 10, false)]
    [InlineData(1, 1, 0, true, 1, 0, false)]
    public void MaterialSettingsBecomeBlendCutoffAndPremultiply(int mode, int src, int dst, bool alphaTest, int expectedSrc, int expectedDst, bool premultiply)
    {
        var material = new Material();
        material.SetFloat("_Mode", mode);
        material.SetInt("_SrcBlend", src);
        material.SetInt("_DstBlend", dst);
        material.SetInt("_ZWrite", 0);
        material.SetFloat("_Cutoff", 0.3f);
        if (alphaTest)
        {
            material.EnableKeyword("_ALPHATEST_ON");
        }

        var state = MaterialState.Of(material);

        Assert.Equal((expectedSrc, expectedDst, premultiply, false), (state.SrcBlend, state.DstBlend, state.Premultiply, state.DepthWrite));
        // The cutoff is set on each material but only counts when the alpha test keyword is on;
        // otherwise it must be null.
        Assert.Equal(alphaTest ? 0.3f : null, state.AlphaCutoff);
    }

    [Theory]
    [InlineData(0, Raylib_cs.Rlgl.ZERO)]
    [InlineData(1, Raylib_cs.Rlgl.ONE)]
    [InlineData(5, Raylib_cs.Rlgl.SRC_ALPHA)]
    [InlineData(10, Raylib_cs.Rlgl.ONE_MINUS_SRC_ALPHA)]
    [InlineData(2, Raylib_cs.Rlgl.DST_COLOR)]
    public void EngineBlendCodesBecomeOpenglFactors(int code, int expected) => Assert.Equal(expected, BlendFactor.ToGl(code));

    [Fact]
    public void TheProjectionKeepsRightRightAndUpUpAndMapsNearAndFarToOpenglDepth()
    {
        var world = new World(new Log { WriteToConsole = false });
        var cameraObject = world.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(1, 2, 3);
        // The camera is moved and turned on two axes, so a swapped axis or wrong sign cannot
        // cancel out as it might at the origin.
        cameraObject.Transform.Rotation = Rotations.FromEuler(new Vector3(10, 70, 0));
        var camera = cameraObject.AddComponent<Camera>();
        var t = camera.Transform;

        // As OpenGL applies them to column vectors: projection × modelview × point.
        var glMatrix = RaylibMatrices.Projection(camera) * RaylibMatrices.View(camera);
        Vector3 Ndc(Vector3 point)
        {
            // System.Numerics multiplies a row vector from the left, while this matrix is meant
            // for column vectors, so it is transposed first. Dividing by W then gives the
            // normalised position.
            var clip = Vector4.Transform(new Vector4(point, 1), Matrix4x4.Transpose(glMatrix));
            return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        }

        var ahead = t.Position + t.Forward * 10;
        Assert.True(Ndc(ahead + t.Right).X > 0.05f);
        Assert.True(Ndc(ahead + t.Up).Y > 0.05f);
        // OpenGL depth runs from -1 at the near plane to 1 at the far plane, not from 0 to 1.
        Assert.Equal(-1f, Ndc(t.Position + t.Forward * camera.NearClipPlane).Z, 3);
        Assert.Equal(1f, Ndc(t.Position + t.Forward * camera.FarClipPlane).Z, 3);
    }

    /// <summary>
    /// The smaller of the two scales wins and the spare room is halved: 200 × 100 in a square of
    /// 100 scales by 0.5 to 100 × 50, leaving 25 above and below. The last case scales up, by 40 /
    /// 50 = 0.8 of the picture's size, and leaves 30 on each side.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 100, 100, 0, 25, 100, 50)]
    [InlineData(100, 200, 100, 100, 25, 0, 50, 100)]
    [InlineData(50, 50, 100, 40, 30, 0, 40, 40)]
    public void APictureIsFittedCentredAtItsOwnAspect(int pw, int ph, float w, float h, float x, float y, float fw, float fh)
    {
        var (min, size) = ImageGeometry.Fit(new Vector2(0, 0), new Vector2(w, h), pw, ph);

        Assert.Equal((x, y, fw, fh), (min.X, min.Y, size.X, size.Y));
    }

    [Fact]
    public void CachedResourcesAreRemadeOnANewVersionAndReleasedWhenUnused()
    {
        var released = new List<string>();
        var made = 0;
        using var cache = new FrameCache<string, string>(keepFrames: 2, released.Add);
        string Make() => $"v{++made}";

        Assert.Equal("v1", cache.Get("mesh", 0, Make));
        Assert.Equal("v1", cache.Get("mesh", 0, Make));
        Assert.Equal("v2", cache.Get("mesh", 1, Make));
        Assert.Equal(["v1"], released);

        // This entry becomes "v3" and is never asked for again. Three frame ends exceed the two it
        // may stay unused, while "mesh" is renewed in each round and keeps "v2".
        cache.Get("other", 0, Make);
        for (var frame = 0; frame < 3; frame++)
        {
            cache.EndFrame();
            cache.Get("mesh", 1, Make);
        }

        Assert.Equal(["v1", "v3"], released);
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void ATouchedEntryStaysWhileItsPictureIsShownWithoutAskingForItAndAgesOnceTouchingStops()
    {
        var released = new List<string>();
        using var cache = new FrameCache<string, string>(keepFrames: 2, released.Add);
        cache.Get("model", 0, () => "model");
        // Touching an unknown key must neither throw nor create an entry, as the count of 1 below
        // confirms.
        cache.Touch("never made");
        for (var frame = 0; frame < 10; frame++)
        {
            cache.EndFrame();
            cache.Touch("model");
        }

        Assert.Empty(released);
        Assert.Equal(1, cache.Count);
        // Three frames without a touch are one more than keepFrames allows.
        for (var frame = 0; frame < 3; frame++)
        {
            cache.EndFrame();
        }

        Assert.Equal(["model"], released);
    }

    [Fact]
    public void AReleasedKeyIsFreedAtOnceAndMadeAgainWhenAskedFor()
    {
        var released = new List<string>();
        var made = 0;
        using var cache = new FrameCache<string, string>(keepFrames: 2, released.Add);
        cache.Get("warm-up", 0, () => $"v{++made}");
        cache.Get("model", 0, () => "model");

        cache.Release("warm-up");
        // Releasing an unknown key must do nothing, so the list below holds only "v1".
        cache.Release("never made");

        Assert.Equal(["v1"], released);
        Assert.Equal(1, cache.Count);
        // The version is still 0, so only the release can have caused a new one to be made.
        Assert.Equal("v2", cache.Get("warm-up", 0, () => $"v{++made}"));
    }

    [Fact]
    public void WhileNothingIsDrawnWhatIsOnScreenStaysAndWhatIsGoneExpiresByTheRefreshesThatPass()
    {
        var released = new List<string>();
        using var cache = new FrameCache<string, string>(keepFrames: 2, released.Add);
        cache.Get("removed", 0, () => "removed model");
        cache.EndFrame();
        cache.Get("shown", 0, () => "shown model");
        cache.EndFrame();
        Assert.Empty(released);

        // "removed" was last drawn two refreshes ago: one more without drawing takes it past the keep window.
        cache.EndIdleTicks(1);
        Assert.Equal(["removed model"], released);

        // "shown" was used in the last frame drawn and is still on screen, so even 1000 idle
        // refreshes must not expire it.
        cache.EndIdleTicks(1000);
        Assert.Equal(["removed model"], released);
        Assert.Equal(1, cache.Count);
    }
}
