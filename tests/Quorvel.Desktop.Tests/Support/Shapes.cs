using System.Numerics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Desktop.Tests.Support;

/// <summary>Meshes made in code for the tests.</summary>
public static class Shapes
{
    /// <summary>A box of the given size with flat faces, wound as the engine wants (fronts outward).</summary>
    public static Mesh Box(Vector3 size)
    {
        var half = size / 2;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            foreach (var sign in new[] { 1f, -1f })
            {
                var n = axis * sign;
                var u = axis == Vector3.UnitY ? Vector3.UnitX : Vector3.UnitY;
                var v = Vector3.Cross(n, u);
                AddQuad(n * half, u * half, v * half, n, vertices, normals, uvs, triangles);
            }
        }

        return Finish(vertices, normals, uvs, triangles);
    }

    /// <summary>A flat rectangle in the xy plane facing -z (towards a camera looking along +z), UV v = 0 at its top.</summary>
    public static Mesh Quad(float width, float height)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        AddQuad(Vector3.Zero, new Vector3(width / 2, 0, 0), new Vector3(0, height / 2, 0), -Vector3.UnitZ, vertices, normals, uvs, triangles);
        return Finish(vertices, normals, uvs, triangles);
    }

    /// <summary>A grid of <paramref name="columns"/> × <paramref name="rows"/> separate quads (4 vertices each) filling a square facing -z.</summary>
    public static Mesh Tiles(int columns, int rows, float size)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        var cell = new Vector2(size / columns, size / rows);
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var centre = new Vector3(-size / 2 + (c + 0.5f) * cell.X, -size / 2 + (r + 0.5f) * cell.Y, 0);
                AddQuad(centre, new Vector3(cell.X / 2, 0, 0), new Vector3(0, cell.Y / 2, 0), -Vector3.UnitZ, vertices, normals, uvs, triangles);
            }
        }

        return Finish(vertices, normals, uvs, triangles);
    }

    private static void AddQuad(Vector3 centre, Vector3 halfU, Vector3 halfV, Vector3 normal, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<int> triangles)
    {
        var first = vertices.Count;

        // Corners: bottom-left, bottom-right, top-right, top-left along (u, v); v = 0 is the top row of a texture.
        vertices.AddRange([centre - halfU - halfV, centre + halfU - halfV, centre + halfU + halfV, centre - halfU + halfV]);
        uvs.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
        normals.AddRange([normal, normal, normal, normal]);
        foreach (var (a, b, c) in new[] { (0, 1, 2), (0, 2, 3) })
        {
            // Fronts follow the engine's rule: the cross product of the first two edges points out of the front.
            var facing = Vector3.Dot(Vector3.Cross(vertices[first + b] - vertices[first + a], vertices[first + c] - vertices[first + a]), normal);
            triangles.AddRange(facing > 0 ? [first + a, first + b, first + c] : [first + a, first + c, first + b]);
        }
    }

    private static Mesh Finish(List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<int> triangles)
    {
        var mesh = new Mesh { Vertices = vertices.ToArray(), Normals = normals.ToArray(), UV = uvs.ToArray(), Triangles = triangles.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }
}
