/*
 * Turns polygon corners into indexed triangles, sorted by material. Build makes a mesh the first
 * time a material turns up and hands each polygon to AddPolygon, which finds or adds a vertex per
 * corner and then appends triangle indices. The Entry methods and Tangent look up a new vertex's
 * attributes in the shared layers, which are only read here. The scratch fields are overwritten
 * for each polygon, so one instance must not run Build on two threads at once.
 */
using System.Numerics;
using Quorvel.Import.Geometry;

namespace Quorvel.Import.Fbx;

/// <summary>
/// Triangulates one block of consecutive polygons into a <see cref="FbxBlockMesh"/> per material. Blocks are
/// independent, so a large geometry is converted on several cores at once.
/// </summary>
internal sealed class FbxPolygonBlock(FbxGeometryLayers layers)
{
    private readonly PolygonTriangulator triangulator = new();
    private readonly List<int> polygonTriangles = [];
    private Vector3[] polygonCorners = new Vector3[16];
    private int[] polygonVertices = new int[16];

    /// <summary>The meshes of polygons <paramref name="first"/> to <paramref name="end"/> (exclusive), by local material.</summary>
    public Dictionary<int, FbxBlockMesh> Build(int[] polygonStarts, int first, int end, CancellationToken cancellationToken)
    {
        var corners = layers.Corners;
        // polygonStarts needs one entry past the last polygon: with starts 0, 4, 7, polygons 0 to
        // 2 (exclusive) span corners 0 to 7.
        var (start, stop) = (polygonStarts[first], polygonStarts[end]);
        var (low, high) = PointRange(corners, start, stop, layers.Points.Length);
        var oneMaterial = layers.Materials is null || layers.Materials.EntryCount == 1;
        // Capacity guesses, given only when one mesh takes the whole block. Two quads sharing an
        // edge have 8 corners on 6 points: 6 vertices if the layers are per point, otherwise 8.
        var expectedVertices = oneMaterial ? (layers.PerPoint ? Math.Min(high - low + 1, stop - start) : stop - start) : 0;
        // Exact for quads (4 corners, 6 indices); a pentagon needs 9 but counts as 7, so this is
        // no upper limit.
        var expectedIndices = oneMaterial ? (stop - start) * 3 / 2 : 0;
        var meshes = new Dictionary<int, FbxBlockMesh>();
        for (var polygon = first; polygon < end; polygon++)
        {
            // Checks for cancellation at polygon numbers divisible by 4096, which keeps the cost
            // out of most rounds.
            if ((polygon & 0xFFF) == 0)
            {
                cancellationToken.ThrowIfCancellationRequested();
            }

            var begin = polygonStarts[polygon];
            var material = layers.MaterialOf(begin, polygon);
            if (!meshes.TryGetValue(material, out var mesh))
            {
                meshes[material] = mesh = new FbxBlockMesh(layers, low, Math.Max(0, high - low + 1), expectedVertices, expectedIndices);
            }

            AddPolygon(mesh, begin, polygonStarts[polygon + 1], polygon);
        }

        return meshes;
    }

    /// <summary>The lowest and highest existing control point the corners name; a corner naming another fails later.</summary>
    private static (int Low, int High) PointRange(int[] corners, int start, int stop, int pointCount)
    {
        var (low, high) = (int.MaxValue, -1);
        for (var corner = start; corner < stop; corner++)
        {
            // A negative corner is the bitwise complement of its point and marks a polygon's last
            // corner: -4 means point 3.
            var point = corners[corner] < 0 ? ~corners[corner] : corners[corner];
            if (point < pointCount)
            {
                (low, high) = (Math.Min(low, point), Math.Max(high, point));
            }
        }

        // Without a valid point the range is (0, -1), whose length high - low + 1 comes to 0.
        return high < 0 ? (0, -1) : (low, high);
    }

    private void AddPolygon(FbxBlockMesh mesh, int start, int end, int polygon)
    {
        var count = end - start;
        // Fewer than three corners enclose no area. Build has already made the material's mesh by
        // then, so a mesh can end up without triangles.
        if (count < 3)
        {
            return;
        }

        // The old contents may be dropped, as the loop below refills both arrays from 0; 17
        // corners give room for 34.
        if (polygonCorners.Length < count)
        {
            polygonCorners = new Vector3[count * 2];
            polygonVertices = new int[count * 2];
        }

        var (corners, points) = (layers.Corners, layers.Points);
        for (var corner = start; corner < end; corner++)
        {
            var point = corners[corner] < 0 ? ~corners[corner] : corners[corner];
            var position = (uint)point < (uint)points.Length ? points[point] : throw new InvalidDataException($"corner {corner} names point {point}, which does not exist");
            // A vertex the mesh already holds is reused with the attributes it was added with;
            // they are looked up only for a new one.
            var vertex = mesh.Existing(point);
            if (vertex < 0)
            {
                var normal = Entry3(layers.Normals, corner, point, polygon);
                vertex = mesh.Add(position, point, normal, (Entry2(layers.Uvs, corner, point, polygon), Entry2(layers.SecondUvs, corner, point, polygon)), Entry4(layers.Colors, corner, point, polygon), Tangent(normal, corner, point, polygon));
            }

            polygonVertices[corner - start] = vertex;
            polygonCorners[corner - start] = position;
        }

        if (count == 3)
        {
            mesh.Indices.Add(polygonVertices[0]);
            mesh.Indices.Add(polygonVertices[1]);
            mesh.Indices.Add(polygonVertices[2]);
            return;
        }

        polygonTriangles.Clear();
        triangulator.Triangulate(polygonCorners.AsSpan(0, count), polygonTriangles);
        foreach (var local in polygonTriangles)
        {
            // The triangulator answers with positions within the polygon: with vertices 7, 8, 9,
            // 12, local 3 becomes index 12.
            mesh.Indices.Add(polygonVertices[local]);
        }
    }

    /// <summary>The tangent with the sign (w) that turns cross(normal, tangent) to the binormal's side; +1 without binormals.</summary>
    private Vector4 Tangent(Vector3 normal, int corner, int point, int polygon)
    {
        if (layers.Tangents is null)
        {
            return Vector4.Zero;
        }

        var tangent = Entry3(layers.Tangents, corner, point, polygon);
        var up = layers.Binormals is null ? Vector3.Zero : Entry3(layers.Binormals, corner, point, polygon);
        // With normal +Z and tangent +X the cross product is +Y, so a binormal of -Y gives w = -1.
        // A missing binormal is zero, its dot product is 0 and w stays 1.
        return new Vector4(tangent, Vector3.Dot(Vector3.Cross(normal, tangent), up) < 0 ? -1 : 1);
    }

    /// <summary>
    /// A missing layer or a negative entry falls through to the default; entry 5 reads values 15 to
    /// 17.
    /// </summary>
    private static Vector3 Entry3(FbxLayerElement? element, int corner, int point, int polygon) =>
        element?.EntryOf(corner, point, polygon) is >= 0 and var at
            ? new Vector3((float)element.Values[at * 3], (float)element.Values[(at * 3) + 1], (float)element.Values[(at * 3) + 2])
            : Vector3.Zero;

    private static Vector2 Entry2(FbxLayerElement? element, int corner, int point, int polygon) =>
        element?.EntryOf(corner, point, polygon) is >= 0 and var at
            ? new Vector2((float)element.Values[at * 2], (float)element.Values[(at * 2) + 1])
            : Vector2.Zero;

    /// <summary>
    /// Defaults to one in all four components, unlike the zero of the other lookups, so vertices
    /// without a colour entry come out opaque white.
    /// </summary>
    private static Vector4 Entry4(FbxLayerElement? element, int corner, int point, int polygon) =>
        element?.EntryOf(corner, point, polygon) is >= 0 and var at
            ? new Vector4((float)element.Values[at * 4], (float)element.Values[(at * 4) + 1], (float)element.Values[(at * 4) + 2], (float)element.Values[(at * 4) + 3])
            : Vector4.One;
}
