using System.Numerics;
using Quorvel.Engine.Rendering;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Tests.Core;

public class MeshSimplifierTests
{
    public static TheoryData<string, int> Targets => new()
    {
        { "welded", 20_000 },
        { "welded", 2_000 },
        { "faceted", 20_000 },
    };

    /// <summary>A 200,000-triangle torus becomes about the target, as large as before, its faces the same way round.</summary>
    [Theory]
    [MemberData(nameof(Targets))]
    public void ATorusComesDownToTheTargetWithItsOutlineAndWinding(string kind, int target)
    {
        var welded = TestMeshes.Torus(250, 400);
        var mesh = kind == "faceted" ? TestMeshes.Faceted(welded) : welded;

        var copy = MeshSimplifier.Simplify(mesh, target)!;

        Assert.InRange(copy.TriangleCount, target / 2, target);
        var size = mesh.Bounds.Size.X;
        Assert.True(Vector3.Distance(mesh.Bounds.Min, copy.Bounds.Min) < 0.01f * size, $"min {copy.Bounds.Min} of {mesh.Bounds.Min}");
        Assert.True(Vector3.Distance(mesh.Bounds.Max, copy.Bounds.Max) < 0.01f * size, $"max {copy.Bounds.Max} of {mesh.Bounds.Max}");
        var outward = TestMeshes.Facing(mesh).Where(side => side != 0).GroupBy(side => side).MaxBy(g => g.Count())!.Key;
        Assert.All(TestMeshes.Facing(copy).Where(side => side != 0), side => Assert.Equal(outward, side));

        // Every kept point lies on the torus: the outline is the model's, not a coarser shape.
        Assert.All(copy.Vertices, v => Assert.InRange(TestMeshes.OffTorus(v), 0f, 1e-4f));
        Assert.Equal(copy.Vertices.Length, copy.Normals.Length);
        Assert.All(copy.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
    }

    [Fact]
    public void TheTextureSeamStaysASeamAndNoTriangleSpansThePicture()
    {
        var mesh = TestMeshes.Torus(250, 400);

        var copy = MeshSimplifier.Simplify(mesh, 10_000)!;

        Assert.NotNull(copy.UV);
        // A triangle across the seam would join the picture's two ends.
        for (var i = 0; i < copy.Triangles.Length; i += 3)
        {
            var us = copy.Triangles.Skip(i).Take(3).Select(v => copy.UV![v].X).ToArray();
            Assert.True(us.Max() - us.Min() < 0.5f, $"triangle {i / 3} spans u {us.Min()} to {us.Max()}");
        }

        // Both sides of the seam are still there: points at the start of the picture and at its end.
        Assert.Contains(copy.UV!, t => t.X == 0f);
        Assert.Contains(copy.UV!, t => t.X == 1f);
    }

    [Fact]
    public void AMeshAtOrUnderTheTargetGetsNoCopy()
    {
        var mesh = TestMeshes.Torus(20, 25);

        Assert.Null(MeshSimplifier.Simplify(mesh, mesh.TriangleCount));
        Assert.NotNull(MeshSimplifier.Simplify(mesh, mesh.TriangleCount - 1));
    }

    [Fact]
    public void ASoupOfSeparateTrianglesIsStillBroughtDown()
    {
        // Triangles that only touch at corners, as in a generated sheet: every edge is a border, nothing collapses.
        var vertices = new List<Vector3>();
        for (var t = 0; t < 200_000; t++)
        {
            float x = t % 500, y = t / 500;
            vertices.AddRange([new Vector3(x, y, 0), new Vector3(x, y + 1, 0), new Vector3(x + 1, y, 0)]);
        }

        var mesh = new Mesh { Vertices = [.. vertices], Normals = [.. vertices.Select(_ => -Vector3.UnitZ)], Triangles = Enumerable.Range(0, vertices.Count).ToArray() };
        mesh.MarkChanged();

        var copy = MeshSimplifier.Simplify(mesh, 20_000)!;

        Assert.InRange(copy.TriangleCount, 1, 40_000);
    }
}
