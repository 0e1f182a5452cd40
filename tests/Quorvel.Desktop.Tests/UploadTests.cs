/*
 * Checks the way a mesh travels to the screen: MeshPacker.Plan cuts its triangle list into plans,
 * Pack turns a plan into a PackedPart behind raw pointers, and PartPipeline hands the parts to a
 * callback, frame by frame, as far as an UploadBudget allows. The helpers turn both meshes and
 * parts back into position triples, so a test can compare what is drawn whether or not the part is
 * indexed. A part's pointers are read and copied before it is disposed. Most tests need no window;
 * the last one renders a scene.
 */
using System.Numerics;
using Quorvel.Desktop.Rendering;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine.Maths;
using Quorvel.Testing;

namespace Quorvel.Desktop.Tests;

public sealed unsafe class UploadTests
{
    /// <summary>A flat-shaded soup: every triangle has its own three vertices, as STL gives.</summary>
    private static MeshArrays Soup(int triangles, bool withColors = false)
    {
        // Each vertex has its own index as X, so no two positions are alike and sorting triangles
        // by X restores their order.
        var vertices = new Vector3[triangles * 3];
        var normals = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = new Vector3(i, i % 7, -i % 11);
            normals[i] = Vector3.UnitY;
        }

        var colors = withColors ? vertices.Select(v => new Vector4(1, 0, 0, 1)).ToArray() : null;
        // The index list simply counts up: triangle t uses vertices 3t, 3t + 1 and 3t + 2.
        return new MeshArrays(vertices, normals, null, colors, Enumerable.Range(0, vertices.Length).ToArray());
    }

    /// <summary>Every triangle of the packed parts, as its three corner positions.</summary>
    private static List<(Vector3, Vector3, Vector3)> Triangles(PackedPart part)
    {
        // ToArray copies out of the part's memory, so the triples stay valid after the part is
        // gone. Null Indices mean that every three positions in a row form a triangle.
        var positions = new ReadOnlySpan<Vector3>(part.Positions, part.VertexCount).ToArray();
        var corners = part.Indices is null ? positions : Indices(part).Select(i => positions[i]).ToArray();
        return Enumerable.Range(0, corners.Length / 3).Select(t => (corners[t * 3], corners[t * 3 + 1], corners[t * 3 + 2])).ToList();
    }

    /// <summary>
    /// Indices are 16 bits wide and count from the part's own first vertex, not the mesh's;
    /// SourceVertices leads back to the mesh.
    /// </summary>
    private static ushort[] Indices(PackedPart part) => new ReadOnlySpan<ushort>(part.Indices, part.IndexCount).ToArray();

    private static List<(Vector3, Vector3, Vector3)> Triangles(MeshArrays mesh) =>
        Enumerable.Range(0, mesh.Triangles.Length / 3)
            .Select(t => (mesh.Vertices[mesh.Triangles[t * 3]], mesh.Vertices[mesh.Triangles[t * 3 + 1]], mesh.Vertices[mesh.Triangles[t * 3 + 2]]))
            .ToList();

    /// <summary>Feeds frame after frame until every part is out; returns the parts each frame handed out.</summary>
    private static List<int> FeedToTheEnd(PartPipeline pipeline, UploadBudget budget, List<(Vector3, Vector3, Vector3)> drawn)
    {
        var perFrame = new List<int>();
        // The cap on frames turns a pipeline that never finishes into a failed assertion instead
        // of an endless test.
        for (var frame = 0; frame < 100_000 && !pipeline.Done; frame++)
        {
            pipeline.Feed(budget, part => drawn.AddRange(Triangles(part)));
            // Must be read before EndFrame, which sets the count back to zero.
            perFrame.Add(budget.PartsThisFrame);
            budget.EndFrame();
            if (!pipeline.Done)
            {
                // Gives the packing threads time to get another part ready before the next frame
                // asks.
                Thread.Sleep(1);
            }
        }

        return perFrame;
    }

    [Fact]
    public void ALargeMeshArrivesWholeOnePartAFrameWhenTheBudgetIsSpentByOnePart()
    {
        var mesh = Soup(120_000, withColors: true);
        Assert.True(mesh.Vertices.Length > PartPipeline.InlineVertexLimit);
        // With no time to spend, the budget is used up by the first part of a frame, which still
        // goes through.
        var budget = new UploadBudget(TimeSpan.Zero);
        using var pipeline = new PartPipeline(mesh, keepSourceVertices: false);
        var drawn = new List<(Vector3, Vector3, Vector3)>();

        var perFrame = FeedToTheEnd(pipeline, budget, drawn);

        Assert.True(pipeline.Done);
        // Zero is allowed because a frame may come before the next part is packed.
        Assert.All(perFrame, parts => Assert.InRange(parts, 0, 1));
        Assert.Equal(MeshPacker.Plan(mesh.Vertices.Length, mesh.Triangles).Count(), perFrame.Sum());
        // Parts may arrive in another order than planned. The first corner of triangle t has X =
        // 3t, so sorting by it gives the mesh's order again.
        Assert.Equal(Triangles(mesh), drawn.OrderBy(t => t.Item1.X));
        Assert.Equal(Bounds.Of(mesh.Vertices), pipeline.Bounds);
    }

    [Fact]
    public void PartsPackedAheadOfTheUploadsNeverHoldMoreThanTheAllowedMemory()
    {
        // Six runs of about 1.5 MB each, with room for one: the packers must wait for each upload.
        var mesh = Soup(6 * MeshPacker.RunTriangles, withColors: true);
        // 1,048,576 bytes, less than a single run takes, so any waiting part already exceeds it.
        const long allowed = 1L << 20;
        var budget = new UploadBudget(TimeSpan.Zero);
        using var pipeline = new PartPipeline(mesh, keepSourceVertices: false, bytesAhead: allowed);
        var largest = 0L;
        var mostWaiting = 0L;

        for (var frame = 0; frame < 100_000 && !pipeline.Done; frame++)
        {
            // The pause comes before the reading so that the packers can run as far ahead as they
            // are let.
            Thread.Sleep(2);
            mostWaiting = Math.Max(mostWaiting, pipeline.BytesWaiting);
            pipeline.Feed(budget, part => largest = Math.Max(largest, part.Bytes));
            budget.EndFrame();
        }

        Assert.True(pipeline.Done);
        // Since one part is bigger than the whole allowance, a strict limit would stall here; a
        // single oversized part has to be let through.
        Assert.True(largest > allowed);
        // At least 1 shows that waiting parts were really observed, and at most the largest part
        // shows that no second one was packed beside it.
        Assert.InRange(mostWaiting, 1, largest);
        Assert.Equal(0, pipeline.BytesWaiting);
    }

    [Fact]
    public void ASmallMeshGoesUpInTheFrameThatAsksForIt()
    {
        var mesh = Soup(1_000);
        var budget = new UploadBudget(UploadBudget.DefaultPerFrame);
        using var pipeline = new PartPipeline(mesh, keepSourceVertices: false);
        var drawn = new List<(Vector3, Vector3, Vector3)>();

        // One call with no loop or pause: Feed must pack, hand out and report the end by itself.
        Assert.True(pipeline.Feed(budget, part => drawn.AddRange(Triangles(part))));

        Assert.Equal(1, budget.PartsThisFrame);
        Assert.Equal(Triangles(mesh), drawn);
    }

    [Fact]
    public void TheFirstPartOfAFrameAlwaysGoesAndTheBudgetIsRenewedEachFrame()
    {
        var budget = new UploadBudget(TimeSpan.Zero);
        Assert.True(budget.Allows);

        // Even work that takes no time closes a zero budget, so what counts is that something was
        // spent in this frame.
        budget.Spend(() => { });
        Assert.False(budget.Allows);
        Assert.Equal(1, budget.PartsThisFrame);

        budget.EndFrame();
        Assert.True(budget.Allows);
        Assert.Equal(0, budget.PartsThisFrame);
    }

    [Fact]
    public void ASoupIsDrawnUnindexedInRunsLeavingOutTrianglesOutsideTheVertexList()
    {
        var mesh = Soup(2 * MeshPacker.RunTriangles + 5);
        var expected = Triangles(mesh);
        // The expected triangles are taken while the indices are still valid; the helper would
        // throw on the index broken in the next step.
        expected.RemoveAt(1);
        // Entry 4 is the middle corner of triangle 1, and the vertex count is the first index past
        // the end.
        mesh.Triangles[4] = mesh.Vertices.Length;
        var plans = MeshPacker.Plan(mesh.Vertices.Length, mesh.Triangles).ToList();

        var parts = plans.Select(p => MeshPacker.Pack(mesh, p, keepSourceVertices: true)).ToList();

        // Plans still count the broken triangle. Pack is what drops it, which is why the first
        // part ends up three vertices short.
        Assert.Equal([MeshPacker.RunTriangles, MeshPacker.RunTriangles, 5], plans.Select(p => p.TriangleCount));
        Assert.All(parts, p => Assert.True(p.Indices is null));
        // A mesh without colours gets opaque white.
        Assert.All(parts, p => Assert.Equal([255, 255, 255, 255], new ReadOnlySpan<byte>(p.Colors, 4).ToArray()));
        Assert.Equal(expected, parts.SelectMany(Triangles));
        Assert.Equal(3 * (MeshPacker.RunTriangles - 1), parts[0].VertexCount);
        // Corners 3 to 5 belonged to the dropped triangle, so the source numbers jump from 2 to 6.
        Assert.Equal([0, 1, 2, 6, 7, 8], parts[0].SourceVertices![..6]);
        parts.ForEach(p => p.Dispose());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(50)]
    public void StretchesPlannedApartCoverEveryTriangleOnceInOrder(int stretches)
    {
        // A strip of quads sharing vertices, long enough for several runs' worth of triangles.
        var quads = 3 * MeshPacker.RunTriangles;
        // Quad q uses vertices 2q to 2q + 3 and shares two of them with the next quad; quad 0
        // gives 0, 1, 2 and 1, 3, 2.
        var triangles = Enumerable.Range(0, quads).SelectMany(q => new[] { 2 * q, 2 * q + 1, 2 * q + 2, 2 * q + 1, 2 * q + 3, 2 * q + 2 }).ToArray();
        var vertexCount = (2 * quads) + 2;

        var planned = MeshPacker.Plan(vertexCount, triangles, stretches);

        // Two triangles a quad make six runs' worth, and there are never more stretches than that:
        // 1 gives 1, 3 gives 3, 50 gives 6.
        Assert.Equal(Math.Min(stretches, 6), planned.Count);
        var mesh = new MeshArrays(Enumerable.Range(0, vertexCount).Select(v => new Vector3(v, 0, 0)).ToArray(), new Vector3[vertexCount], null, null, triangles);
        var rebuilt = new List<int>();
        foreach (var plan in planned.SelectMany(stretch => stretch))
        {
            Assert.NotNull(plan.Chunk);
            using var part = MeshPacker.Pack(mesh, plan, keepSourceVertices: true);
            // Mapping local indices through SourceVertices yields mesh indices, so vertices
            // repeated in several chunks do not disturb the comparison.
            rebuilt.AddRange(Indices(part).Select(i => part.SourceVertices![i]));
        }

        Assert.Equal(triangles, rebuilt);
    }

    [Fact]
    public void RunsOfASoupStayWholeAcrossStretches()
    {
        var mesh = Soup((5 * MeshPacker.RunTriangles) + 7);

        var runs = MeshPacker.Plan(mesh.Vertices.Length, mesh.Triangles, 2).SelectMany(stretch => stretch).ToList();

        // Starts at exact multiples show that the cut between the two stretches falls between
        // runs, never inside one.
        Assert.Equal(Enumerable.Range(0, 6).Select(r => r * MeshPacker.RunTriangles), runs.Select(r => r.FirstTriangle));
        Assert.Equal(mesh.Triangles.Length / 3, runs.Sum(r => r.TriangleCount));
        Assert.All(runs, r => Assert.Null(r.Chunk));
    }

    [Fact]
    public void CornersAlikeInEveryAttributeAreMergedWithinARunAndOthersKeptApart()
    {
        // Two triangles of one square as a soup: the diagonal's corners repeat; the last corner repeats a
        // position with another normal, so it is a vertex of its own.
        Vector3[] corners = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 0, 0), new(1, 1, 0), new(0, 1, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)];
        // Corner 8 lies where corner 1 does, but only it has the X normal.
        var normals = corners.Select((_, i) => i == 8 ? Vector3.UnitX : Vector3.UnitZ).ToArray();
        var mesh = new MeshArrays(corners, normals, null, null, Enumerable.Range(0, corners.Length).ToArray());

        using var part = MeshPacker.Pack(mesh, Assert.Single(MeshPacker.Plan(corners.Length, mesh.Triangles)), keepSourceVertices: false);

        // Corners 3 and 4 repeat 0 and 2, corner 5 becomes vertex 3, corners 6 and 7 reuse 3 and
        // 2, and corner 8 opens vertex 4 because of its normal.
        Assert.Equal([0, 1, 2, 0, 2, 3, 3, 2, 4], Indices(part));
        Assert.Equal(5, part.VertexCount);
        Assert.Equal(Triangles(mesh), Triangles(part));
        Assert.Equal([Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitX], new ReadOnlySpan<Vector3>(part.Normals, 5).ToArray());
    }

    [Fact]
    public void SharedVerticesArePackedAsChunksWithTheirColoursTextureCoordinatesAndNormals()
    {
        // Two triangles sharing an edge: fewer vertices than corners, so the mesh is indexed.
        var mesh = new MeshArrays(
            [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)],
            [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ],
            [new(0.1f, 0.2f), new(0.3f, 0.4f)],
            [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(1, 1, 1, 0)],
            [0, 1, 2, 2, 1, 3]);

        using var part = MeshPacker.Pack(mesh, Assert.Single(MeshPacker.Plan(4, mesh.Triangles)), keepSourceVertices: false);

        Assert.Equal([0, 1, 2, 2, 1, 3], Indices(part));
        Assert.Equal(mesh.Normals, new ReadOnlySpan<Vector3>(part.Normals, 4).ToArray());
        // The mesh has texture coordinates for two of its four vertices; the rest are filled with
        // zero.
        Assert.Equal([new(0.1f, 0.2f), new(0.3f, 0.4f), Vector2.Zero, Vector2.Zero], new ReadOnlySpan<Vector2>(part.TexCoords, 4).ToArray());
        Assert.Equal([255, 0, 0, 255, 0, 255, 0, 255], new ReadOnlySpan<byte>(part.Colors, 8).ToArray());
        Assert.Null(part.SourceVertices);
    }

    [Fact]
    public void AMeshWithoutNormalsIsPackedWithSmoothOnesAndIsLeftAsItWas()
    {
        // Going from +Y to +X around the origin makes the face look along −Z. The fourth vertex
        // belongs to no triangle.
        var mesh = new MeshArrays([new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(5, 5, 5)], [], null, null, [0, 1, 2]);

        using var part = MeshPacker.Pack(mesh.WithNormals(), Assert.Single(MeshPacker.Plan(4, mesh.Triangles)), keepSourceVertices: false);

        Assert.Empty(mesh.Normals);
        Assert.All(new ReadOnlySpan<Vector3>(part.Normals, 3).ToArray(), n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [DisplayFact]
    public void AMeshPackedOnWorkerThreadsIsDrawnWholeAfterAFewFrames()
    {
        var scene = new TestScene(withLight: false);
        var mesh = Shapes.Tiles(260, 260, 6);
        Assert.True(mesh.Vertices.Length > PartPipeline.InlineVertexLimit);
        scene.Add("Tiles", mesh, TestScene.Lit(Colors.Green), Vector3.Zero);

        var picture = scene.Render(frames: 30);

        var corner = scene.Camera.WorldToScreenPoint(new Vector3(-3, 3, 0));
        var far = scene.Camera.WorldToScreenPoint(new Vector3(3, -3, 0));
        // Samples 19 points along the tiles' diagonal, leaving out both ends, where a pixel could
        // fall beside the mesh. A part that was not drawn would show as a gap.
        for (var i = 1; i < 20; i++)
        {
            var x = (int)(corner.X + (far.X - corner.X) * i / 20f);
            // Screen points count Y from the bottom, the picture's rows from the top.
            var y = picture.Height - (int)(corner.Y + (far.Y - corner.Y) * i / 20f);
            Assert.True(Colors.Near(picture.At(x, y), Colors.Green), $"({x}, {y}) is {Colors.Show(picture.At(x, y))}");
        }
    }
}
