using System.Numerics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Viewer.Tests.Core;

/// <summary>Generated meshes large enough to simplify.</summary>
public static class TestMeshes
{
    /// <summary>The torus's radius to the middle of its tube, and the tube's.</summary>
    public const float Radius = 1f;
    public const float Tube = 0.35f;

    /// <summary>
    /// A torus of rings × segments quads, welded, textured around it: the column at u = 1 repeats the one at u = 0
    /// (and the row at v = 1 the one at v = 0), so seams run along it and around its tube. Fronts wind clockwise seen
    /// from outside.
    /// </summary>
    public static Mesh Torus(int rings, int segments)
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var around = 2 * MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var along = 2 * MathF.PI * s / segments;
                var reach = Radius + (Tube * MathF.Cos(around));
                vertices.Add(new Vector3(reach * MathF.Cos(along), Tube * MathF.Sin(around), reach * MathF.Sin(along)));
                uv.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }

        var triangles = new List<int>();
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (r * (segments + 1)) + s;
                var b = a + segments + 1;
                triangles.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }

        var mesh = new Mesh { Vertices = [.. vertices], UV = [.. uv], Triangles = [.. triangles] };
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>How far a point lies from the torus's surface.</summary>
    public static float OffTorus(Vector3 p) => MathF.Abs(Vector3.Distance(p, TubeCentre(p)) - Tube);

    /// <summary>The same mesh as an STL file gives it: every triangle with corners of its own and its face's normal.</summary>
    public static Mesh Faceted(Mesh welded)
    {
        var corners = welded.Triangles.Length;
        var vertices = new Vector3[corners];
        var normals = new Vector3[corners];
        for (var i = 0; i < corners; i += 3)
        {
            var (a, b, c) = (welded.Vertices[welded.Triangles[i]], welded.Vertices[welded.Triangles[i + 1]], welded.Vertices[welded.Triangles[i + 2]]);
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            (vertices[i], vertices[i + 1], vertices[i + 2]) = (a, b, c);
            (normals[i], normals[i + 1], normals[i + 2]) = (normal, normal, normal);
        }

        var mesh = new Mesh { Vertices = vertices, Normals = normals, Triangles = Enumerable.Range(0, corners).ToArray() };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// Which side each triangle of a torus faces: +1 where its clockwise normal points out of the tube, −1 into it,
    /// 0 for a sliver whose normal lies more than 60° off that line (a sign of no meaning).
    /// </summary>
    public static IEnumerable<int> Facing(Mesh mesh)
    {
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[i]], mesh.Vertices[mesh.Triangles[i + 1]], mesh.Vertices[mesh.Triangles[i + 2]]);
            var centroid = (a + b + c) / 3;
            var normal = Vector3.Cross(b - a, c - a);
            var cosine = normal == Vector3.Zero ? 0 : Vector3.Dot(Vector3.Normalize(normal), Vector3.Normalize(centroid - TubeCentre(centroid)));
            yield return MathF.Abs(cosine) < 0.5f ? 0 : Math.Sign(cosine);
        }
    }

    private static Vector3 TubeCentre(Vector3 p) => Vector3.Normalize(new Vector3(p.X, 0, p.Z)) * Radius;
}
