/*
 * Checks the generated mesh of each tooth kind for sound topology, triangle quality, normals,
 * proportions, roots and vertex colours. The meshes are built once and shared by the tests, which
 * only read them. Most tests run per kind and walk the index array three entries at a time. Root
 * counting works differently: it cuts the mesh with a horizontal plane and counts the separate
 * outlines.
 */
using System.Numerics;
using Quorvel.Engine.Rendering;
using Quorvel.Viewer.ToothViewer;

namespace Quorvel.Viewer.Tests.ToothViewer;

public class ToothMeshTests
{
    /// <summary>
    /// Filled from the enum, so a new kind is built and tested without a change here. An exception
    /// in the generator would surface while this field is initialised and fail the whole class.
    /// </summary>
    private static readonly Dictionary<ToothKind, Mesh> Meshes = Enum.GetValues<ToothKind>().ToDictionary(k => k, ToothMeshes.Create);

    public static TheoryData<ToothKind> Kinds => new(Enum.GetValues<ToothKind>());

    /// <summary>
    /// Unlike the list of kinds above, this table is written by hand, so a new kind needs its own
    /// row to have its roots checked.
    /// </summary>
    public static TheoryData<ToothKind, int> RootCounts => new()
    {
        { ToothKind.CentralIncisor, 1 },
        { ToothKind.LateralIncisor, 1 },
        { ToothKind.Canine, 1 },
        { ToothKind.FirstPremolar, 2 },
        { ToothKind.SecondPremolar, 1 },
        { ToothKind.FirstMolar, 3 },
        { ToothKind.SecondMolar, 3 },
    };

    /// <summary>
    /// Not normalised: the length is twice the triangle's area, and the direction follows from the
    /// winding.
    /// </summary>
    private static Vector3 FaceNormal(Mesh mesh, int t)
    {
        var a = mesh.Vertices[mesh.Triangles[t * 3]];
        var b = mesh.Vertices[mesh.Triangles[t * 3 + 1]];
        var c = mesh.Vertices[mesh.Triangles[t * 3 + 2]];
        return Vector3.Cross(b - a, c - a);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryToothIsOneClosedWeldedConsistentlyWoundSurface(ToothKind kind)
    {
        var mesh = Meshes[kind];
        // No two vertices may share a position. Split vertices would look closed to the eye but
        // leave open edges in the index data.
        Assert.Equal(mesh.Vertices.Length, mesh.Vertices.Distinct().Count());
        var directed = new HashSet<(int, int)>();
        var undirected = new Dictionary<(int, int), int>();
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            for (var e = 0; e < 3; e++)
            {
                var from = mesh.Triangles[t * 3 + e];
                var to = mesh.Triangles[t * 3 + (e + 1) % 3];
                // Neighbours wound alike run their shared edge in opposite directions, one 3-7 and
                // the other 7-3, so a repeated directed edge means one of them is flipped.
                Assert.True(directed.Add((from, to)), $"edge {from}-{to} runs the same way in two triangles");
                var key = (Math.Min(from, to), Math.Max(from, to));
                undirected[key] = undirected.GetValueOrDefault(key) + 1;
            }
        }

        Assert.All(undirected.Values, count => Assert.Equal(2, count));
        // Each vertex has to be used by some triangle, so no strays are left over.
        Assert.Equal(mesh.Vertices.Length, mesh.Triangles.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void NoTriangleIsDegenerateAndEachToothHasAFewThousand(ToothKind kind)
    {
        var mesh = Meshes[kind];
        Assert.InRange(mesh.TriangleCount, 2000, 12000);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            // Half the length of the cross product is the area; a sliver near zero would have no
            // reliable normal.
            Assert.True(FaceNormal(mesh, t).Length() / 2 > 1e-6f, $"triangle {t} has an area of {FaceNormal(mesh, t).Length() / 2}");
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void NormalsAreSmoothAndPointOutOfTheSolid(ToothKind kind)
    {
        var mesh = Meshes[kind];

        // The divergence theorem: outward-facing triangles enclose a positive volume.
        var volume = 0f;
        var faceSum = new Vector3[mesh.Vertices.Length];
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Vertices[mesh.Triangles[t * 3]];
            var b = mesh.Vertices[mesh.Triangles[t * 3 + 1]];
            var c = mesh.Vertices[mesh.Triangles[t * 3 + 2]];
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            for (var e = 0; e < 3; e++)
            {
                // The face normals are added unnormalised, so larger triangles weigh more in a
                // vertex's reference direction.
                faceSum[mesh.Triangles[t * 3 + e]] += FaceNormal(mesh, t);
            }
        }

        Assert.True(volume > 0.02f, $"volume {volume}");
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
            // For unit vectors, a dot product over 0.5 means less than 60 degrees apart, which
            // leaves room for smoothing at sharp places.
            Assert.True(Vector3.Dot(mesh.Normals[i], Vector3.Normalize(faceSum[i])) > 0.5f, $"normal {i} turns away from its faces");
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachToothIsAboutOnePointTwoTallCentredUprightAndFacingTheViewer(ToothKind kind)
    {
        var mesh = Meshes[kind];
        var bounds = mesh.Bounds;
        Assert.Equal(ToothMeshes.Height, bounds.Size.Y, 4);
        Assert.Equal(0f, bounds.Center.Y, 4);
        Assert.True(MathF.Abs(bounds.Center.X) < 0.1f && MathF.Abs(bounds.Center.Z) < 0.1f, $"centre {bounds.Center}");
        Assert.InRange(bounds.Size.Z, 0.25f, 0.9f);
        Assert.InRange(bounds.Size.X, 0.2f, 0.9f);

        // The crown is on top: the ivory vertices lie above the warmer root vertices.
        var colours = mesh.Colors!;
        // Z is the blue channel, high in ivory and low in the roots. Vertices from 0.55 to 0.7 lie
        // in the fade between the two and belong to neither group.
        var crown = Enumerable.Range(0, colours.Length).Where(i => colours[i].Z > 0.7f).ToArray();
        var root = Enumerable.Range(0, colours.Length).Where(i => colours[i].Z < 0.55f).ToArray();
        Assert.NotEmpty(crown);
        Assert.NotEmpty(root);
        Assert.True(crown.Average(i => mesh.Vertices[i].Y) > 0.2f);
        Assert.True(root.Average(i => mesh.Vertices[i].Y) < -0.1f);

        // The labial (cheek) side, which bulges more, is +x, toward the camera at the identity rotation.
        var crownX = crown.Select(i => mesh.Vertices[i].X).ToArray();
        // The two extents are measured from x = 0, so the crown has to reach further towards +x
        // than towards −x.
        Assert.True(crownX.Max() > -crownX.Min(), $"labial {crownX.Max()}, lingual {-crownX.Min()}");
    }

    [Theory]
    [MemberData(nameof(RootCounts))]
    public void EachKindHasItsNumberOfRoots(ToothKind kind, int roots)
    {
        // This height lies in the lower part of the tooth, where several roots have to be apart
        // already; each one cut by the plane gives its own outline.
        Assert.Equal(roots, LoopsAcross(Meshes[kind], -0.38f));

        // Through the crown the tooth is one piece.
        Assert.Equal(1, LoopsAcross(Meshes[kind], 0.3f));
    }

    [Fact]
    public void EnamelIsIvoryAndFadesIntoWarmerDentin()
    {
        var mesh = Meshes[ToothKind.FirstMolar];
        // The colour is looked up through the position, which is unambiguous because the vertices
        // are welded.
        var top = mesh.Colors![Array.IndexOf(mesh.Vertices, mesh.Vertices.MaxBy(v => v.Y))];
        var bottom = mesh.Colors[Array.IndexOf(mesh.Vertices, mesh.Vertices.MinBy(v => v.Y))];

        // Ivory: light and only faintly yellow; dentin: darker and warmer (more red than blue).
        Assert.True(top.X > 0.85f && top.X - top.Z < 0.1f, $"crown {top}");
        Assert.True(bottom.X < top.X && bottom.X - bottom.Z > 0.2f, $"root {bottom}");
    }

    /// <summary>How many separate outlines a horizontal plane cuts from the surface.</summary>
    private static int LoopsAcross(Mesh mesh, float y)
    {
        // A union-find over the mesh edges that cross the plane: each edge starts as its own
        // group, and the groups that remain at the end are the outlines.
        var parent = new Dictionary<(int, int), (int, int)>();
        (int, int) Find((int, int) e)
        {
            while (parent[e] != e)
            {
                // Points each visited entry at its grandparent, which keeps later searches short.
                e = parent[e] = parent[parent[e]];
            }

            return e;
        }

        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var crossing = new List<(int, int)>();
            for (var e = 0; e < 3; e++)
            {
                var a = mesh.Triangles[t * 3 + e];
                var b = mesh.Triangles[t * 3 + (e + 1) % 3];
                // A vertex exactly at the height counts as above. Each corner is therefore on one
                // definite side, and a triangle has either no crossing edges or two.
                if (mesh.Vertices[a].Y < y != mesh.Vertices[b].Y < y)
                {
                    crossing.Add((Math.Min(a, b), Math.Max(a, b)));
                }
            }

            foreach (var edge in crossing)
            {
                // The neighbouring triangle may have entered this edge and joined it already, so
                // an existing entry must not be overwritten.
                parent.TryAdd(edge, edge);
            }

            if (crossing.Count == 2)
            {
                // The plane cuts this triangle in a segment between the two edges, so they belong
                // to one outline. Neighbours share an edge, which links the segments into a loop.
                parent[Find(crossing[0])] = Find(crossing[1]);
            }
        }

        // Two roots cut by the plane leave two groups with no triangle between them, hence a count
        // of 2.
        return parent.Keys.Select(Find).Distinct().Count();
    }
}
