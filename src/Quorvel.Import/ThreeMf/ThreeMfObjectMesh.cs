/*
 * Turns one parsed object into flat arrays of positions and indices, choosing between two routes.
 * When neither the object nor its triangles name a colour property, Build copies the vertices
 * unchanged and leaves Colors null. Otherwise it emits one output vertex for each distinct pair of
 * file vertex and colour, in order of first use. Both routes drop triangles that point outside the
 * vertex list, and both counters are added to rather than reset, so a caller can total them over
 * several objects.
 */
using System.Numerics;

namespace Quorvel.Import.ThreeMf;

/// <summary>
/// An object's own mesh ready to be placed: its vertices split where corners of one vertex carry different colours,
/// each remembering the file vertex it came from (so normals stay smooth across a colour border).
/// </summary>
internal sealed class ThreeMfObjectMesh
{
    private ThreeMfObjectMesh(Vector3[] positions, int[] indices, Vector4[]? colors, int[] sourceVertex, int sourceCount)
    {
        Positions = positions;
        Indices = indices;
        Colors = colors;
        SourceVertex = sourceVertex;
        SourceCount = sourceCount;
    }

    public Vector3[] Positions { get; }

    public int[] Indices { get; }

    /// <summary>
    /// Null for an uncoloured object; otherwise it runs parallel to Positions.
    /// </summary>
    public Vector4[]? Colors { get; }

    /// <summary>
    /// Runs parallel to Positions; each value is an index below SourceCount, which counts file
    /// vertices even when no triangle uses them.
    /// </summary>
    public int[] SourceVertex { get; }

    public int SourceCount { get; }

    /// <param name="outside">Counts the triangles dropped for a vertex number past the object's vertices.</param>
    public static ThreeMfObjectMesh Build(ThreeMfObject source, IReadOnlyDictionary<int, Vector4[]> groups, ref int outside, ref int uncoloured)
    {
        var vertices = source.Vertices.Items;
        var triangles = source.Triangles.Items;
        var coloured = source.Group >= 0 || HasCornerProperties(triangles);
        var indices = new List<int>(triangles.Length * 3);
        if (!coloured)
        {
            foreach (var t in triangles)
            {
                if (Inside(t, vertices.Length))
                {
                    indices.AddRange([t.V1, t.V2, t.V3]);
                }
                else
                {
                    outside++;
                }
            }

            return new ThreeMfObjectMesh(vertices.ToArray(), [.. indices], null, [.. Enumerable.Range(0, vertices.Length)], vertices.Length);
        }

        var positions = new List<Vector3>();
        var colors = new List<Vector4>();
        var sources = new List<int>();
        // File vertex 5, red in one triangle and blue in another, becomes two entries that both
        // have source 5. The key is the colour, not its group or index, so equal colours from
        // different groups share an entry.
        var split = new Dictionary<(int Vertex, Vector4 Color), int>();
        foreach (var t in triangles)
        {
            if (!Inside(t, vertices.Length))
            {
                outside++;
                continue;
            }

            var group = t.Group >= 0 ? t.Group : source.Group;
            // A missing p1 falls back to the object's index, and missing p2 and p3 to that
            // resolved p1: with object index 2 and no corner numbers, all three corners use 2.
            var p1 = t.P1 >= 0 ? t.P1 : source.Index;
            foreach (var (vertex, index) in new[] { (t.V1, p1), (t.V2, t.P2 >= 0 ? t.P2 : p1), (t.V3, t.P3 >= 0 ? t.P3 : p1) })
            {
                var color = Color(groups, group, index, ref uncoloured);
                if (!split.TryGetValue((vertex, color), out var at))
                {
                    at = positions.Count;
                    split.Add((vertex, color), at);
                    positions.Add(vertices[vertex]);
                    colors.Add(color);
                    sources.Add(vertex);
                }

                indices.Add(at);
            }
        }

        return new ThreeMfObjectMesh([.. positions], [.. indices], [.. colors], [.. sources], vertices.Length);
    }

    private static bool HasCornerProperties(ReadOnlySpan<ThreeMfTriangle> triangles)
    {
        foreach (var t in triangles)
        {
            if (t.Group >= 0 || t.P1 >= 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The cast to uint turns a negative number into a huge one, so one comparison per corner
    /// rejects both ends of the range; with a count of 0 nothing passes.
    /// </summary>
    private static bool Inside(ThreeMfTriangle t, int count) => (uint)t.V1 < (uint)count && (uint)t.V2 < (uint)count && (uint)t.V3 < (uint)count;

    /// <summary>
    /// Counts per corner, so a triangle naming an unknown group adds three. A corner with no group
    /// at all is plain white and is not counted.
    /// </summary>
    private static Vector4 Color(IReadOnlyDictionary<int, Vector4[]> groups, int group, int index, ref int uncoloured)
    {
        if (group < 0)
        {
            return Vector4.One;
        }

        if (groups.TryGetValue(group, out var colors) && (uint)index < (uint)colors.Length)
        {
            return colors[index];
        }

        // A property group this reader does not know (textures, composites) or an index past its end: left white.
        uncoloured++;
        return Vector4.One;
    }
}
