/*
 * Checks the mesher on two solids given as distance functions, a sphere and a ring, whose volumes
 * have exact formulas. Both tests assert closedness first, because the volume sum and the edge
 * count that follow mean something only for a surface without gaps. The helpers work on the mesh's
 * arrays alone and know nothing of the solid behind them.
 */
using System.Numerics;
using Quorvel.Engine.Rendering;
using Quorvel.Viewer.ToothViewer;

namespace Quorvel.Viewer.Tests.ToothViewer;

public class IsoSurfaceMesherTests
{
    private static float Volume(Mesh mesh)
    {
        // Adds up the signed tetrahedra between the origin and each triangle. On a closed mesh the
        // place of the origin cancels out, and inward winding would make the sum negative.
        var volume = 0f;
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[t]], mesh.Vertices[mesh.Triangles[t + 1]], mesh.Vertices[mesh.Triangles[t + 2]]);
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }

        return volume;
    }

    private static bool EveryEdgeSharedByTwo(Mesh mesh)
    {
        var edges = new Dictionary<(int, int), int>();
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var (a, b) = (mesh.Triangles[t + e], mesh.Triangles[t + (e + 1) % 3]);
                // Sorting the ends makes 5-2 and 2-5 the same edge, so both neighbours count
                // towards it whichever way they run.
                var key = (Math.Min(a, b), Math.Max(a, b));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }

        return edges.Values.All(n => n == 2);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    public void ASphereComesOutClosedOutwardAndOfItsVolume(float cell)
    {
        var centre = new Vector3(0.3f, -0.2f, 0.1f);
        var mesh = new IsoSurfaceMesher(p => Vector3.Distance(p, centre) - 1f, centre - Vector3.One, centre + Vector3.One, cell).Build("Sphere");
        Assert.True(EveryEdgeSharedByTwo(mesh));
        Assert.Equal(4f / 3f * MathF.PI, Volume(mesh), 4f / 3f * MathF.PI * 0.05f);
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            // A vertex may miss the unit radius by half a cell: 0.025 at cell size 0.05.
            Assert.Equal(1f, Vector3.Distance(mesh.Vertices[i], centre), cell * 0.5f);
            Assert.True(Vector3.Dot(mesh.Normals[i], Vector3.Normalize(mesh.Vertices[i] - centre)) > 0.99f);
        }
    }

    [Fact]
    public void ARingWithAHoleIsClosedToo()
    {
        static float Torus(Vector3 p) => new Vector2(new Vector2(p.X, p.Z).Length() - 0.7f, p.Y).Length() - 0.25f;
        var mesh = new IsoSurfaceMesher(Torus, new Vector3(-1, -0.3f, -1), new Vector3(1, 0.3f, 1), 0.04f).Build("Ring");
        Assert.True(EveryEdgeSharedByTwo(mesh));

        // Euler characteristic of a surface with one hole: V − E + F = 0.
        Assert.Equal(0, mesh.Vertices.Length - mesh.Triangles.Length / 2 + mesh.Triangles.Length / 3);
        // 2π² · 0.7 · 0.25² is about 0.864.
        Assert.Equal(2f * MathF.PI * MathF.PI * 0.7f * 0.25f * 0.25f, Volume(mesh), 0.05f);
    }
}
