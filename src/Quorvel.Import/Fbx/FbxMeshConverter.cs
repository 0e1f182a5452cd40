using System.Numerics;
using System.Runtime.ExceptionServices;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;

namespace Quorvel.Import.Fbx;

/// <summary>
/// Turns one geometry into meshes, one per material it uses. Where every attribute is given per control
/// point, the control points are the vertices; otherwise every polygon corner becomes one. Polygons are
/// triangulated in file winding, the model's geometric offset is applied, and the result is converted to
/// engine axes. A large geometry is converted in blocks of polygons on several cores and joined in order, so
/// the result is the same vertex for vertex as converting it in one go.
/// </summary>
internal sealed class FbxMeshConverter(int cornersPerBlock = FbxMeshConverter.DefaultCornersPerBlock)
{
    /// <summary>Enough work per block that starting it costs little, small enough that a 2 M-corner mesh keeps every core busy.</summary>
    public const int DefaultCornersPerBlock = 1 << 16;

    /// <summary>
    /// A mesh and, per vertex, the control point it came from (skin weights are per control point), with the names of its
    /// texture coordinate sets.
    /// </summary>
    public sealed record Part(ImportedMesh Mesh, int[] ControlPoints, int LocalMaterial, string[] UvSetNames);

    /// <summary>How many vertices <see cref="Convert"/> makes of a geometry, for the limit check before building.</summary>
    public static long VertexCount(FbxObject geometry) => FbxGeometryLayers.SharesControlPoints(geometry.Node)
        ? geometry.Node.ChildDoubles("Vertices").Length / 3
        : geometry.Node.Child("PolygonVertexIndex")?.Ints().Length ?? 0;

    public List<Part> Convert(FbxObject geometry, string name, Matrix4x4 placement, CancellationToken cancellationToken)
    {
        var layers = FbxGeometryLayers.Of(geometry.Node);
        var polygonStarts = PolygonStarts(layers.Corners);
        var blocks = Blocks(polygonStarts, cornersPerBlock);
        var built = new Dictionary<int, FbxBlockMesh>[blocks.Count];
        InParallel(blocks.Count, b => built[b] = new FbxPolygonBlock(layers).Build(polygonStarts, blocks[b].First, blocks[b].End, cancellationToken), cancellationToken);

        var materials = built.SelectMany(block => block.Keys).Distinct().Order().ToList();
        return [.. materials.Select(material => Finish(Join(built.Select(block => block.GetValueOrDefault(material)).ToArray(), layers), name, material, placement))];
    }

    /// <summary>Runs the blocks on several cores; a block's failure surfaces as itself, so the caller tells a corrupt file from a fault as it would in one go.</summary>
    private static void InParallel(int count, Action<int> body, CancellationToken cancellationToken)
    {
        try
        {
            Parallel.For(0, count, new ParallelOptions { CancellationToken = cancellationToken }, body);
        }
        catch (AggregateException error)
        {
            ExceptionDispatchInfo.Capture(error.Flatten().InnerExceptions[0]).Throw();
            throw;
        }
    }

    /// <summary>Where each polygon starts in the corner list, and the list's end after the last.</summary>
    private static int[] PolygonStarts(int[] corners)
    {
        var starts = new GrowingArray<int>(corners.Length / 3);
        for (var start = 0; start < corners.Length;)
        {
            starts.Add(start);
            var end = start;
            while (end < corners.Length && corners[end] >= 0)
            {
                end++;
            }

            start = Math.Min(end + 1, corners.Length);
        }

        starts.Add(corners.Length);
        return starts.ToArray();
    }

    /// <summary>Runs of whole polygons of about <paramref name="cornersPerBlock"/> corners each, in order.</summary>
    private static List<(int First, int End)> Blocks(int[] polygonStarts, int cornersPerBlock)
    {
        var blocks = new List<(int First, int End)>();
        var polygons = polygonStarts.Length - 1;
        var first = 0;
        for (var p = 0; p < polygons; p++)
        {
            if (polygonStarts[p + 1] - polygonStarts[first] >= cornersPerBlock)
            {
                blocks.Add((first, p + 1));
                first = p + 1;
            }
        }

        if (first < polygons || blocks.Count == 0)
        {
            blocks.Add((first, polygons));
        }

        return blocks;
    }

    /// <summary>
    /// One material's blocks joined in order. A control point already given a vertex by an earlier block keeps
    /// that vertex, so vertices come in the order of their first use across the whole geometry.
    /// </summary>
    private static Joined Join(FbxBlockMesh?[] blocks, FbxGeometryLayers layers)
    {
        var vertexOfPoint = layers.PerPoint ? new int[layers.Points.Length] : null;
        if (vertexOfPoint is not null)
        {
            Array.Fill(vertexOfPoint, -1);
        }

        // Each block's vertex numbers in the joined mesh, and whether the vertex is new there.
        var renumbered = new int[blocks.Length][];
        var count = 0;
        for (var b = 0; b < blocks.Length; b++)
        {
            var points = blocks[b] is { } block ? block.ControlPoints.Items : [];
            var numbers = renumbered[b] = new int[points.Length];
            for (var v = 0; v < points.Length; v++)
            {
                if (vertexOfPoint is null)
                {
                    numbers[v] = count++;
                }
                else if (vertexOfPoint[points[v]] >= 0)
                {
                    numbers[v] = ~vertexOfPoint[points[v]];
                }
                else
                {
                    numbers[v] = vertexOfPoint[points[v]] = count++;
                }
            }
        }

        var indexStarts = new int[blocks.Length + 1];
        for (var b = 0; b < blocks.Length; b++)
        {
            indexStarts[b + 1] = indexStarts[b] + (blocks[b]?.Indices.Count ?? 0);
        }

        // Every block writes its own vertices and triangles, so they are copied side by side.
        var joined = new Joined(count, layers, indexStarts[^1]);
        InParallel(blocks.Length, b => joined.Copy(blocks[b], renumbered[b], indexStarts[b]), CancellationToken.None);
        return joined;
    }

    private static Part Finish(Joined joined, string name, int localMaterial, Matrix4x4 placement)
    {
        var mesh = new ImportedMesh
        {
            Name = name,
            Positions = joined.Positions,
            Indices = joined.Indices,
            UVs = joined.Uvs,
            SecondUVs = joined.SecondUvs,
            Colors = joined.Colors,
        };
        var normalPlacement = placement;
        if (!placement.IsIdentity)
        {
            for (var i = 0; i < mesh.Positions.Length; i++)
            {
                mesh.Positions[i] = Vector3.Transform(mesh.Positions[i], placement);
            }

            // Normals follow the inverse transpose, so scaled geometry keeps them perpendicular.
            normalPlacement = Matrix4x4.Invert(placement, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        }

        if (joined.Normals is { } normals)
        {
            for (var i = 0; i < normals.Length; i++)
            {
                normals[i] = NormalGenerator.NormalizeOrFallback(Vector3.TransformNormal(normals[i], normalPlacement));
            }

            mesh.Normals = normals;
        }
        else
        {
            mesh.Normals = NormalGenerator.Smooth(mesh.Positions, mesh.Indices);
        }

        if (joined.Tangents is { } tangents)
        {
            mesh.Tangents = Placed(tangents, placement);
        }

        Handedness.ConvertMesh(mesh);
        return new Part(mesh, joined.ControlPoints, localMaterial, joined.UvSetNames);
    }

    /// <summary>Tangents turned with the geometry; a mirroring placement turns the frame's handedness, so the sign too.</summary>
    private static Vector4[] Placed(Vector4[] tangents, Matrix4x4 placement)
    {
        if (placement.IsIdentity)
        {
            return tangents;
        }

        var sign = placement.GetDeterminant() < 0 ? -1 : 1;
        for (var i = 0; i < tangents.Length; i++)
        {
            var direction = Vector3.Normalize(Vector3.TransformNormal(new Vector3(tangents[i].X, tangents[i].Y, tangents[i].Z), placement));
            tangents[i] = new Vector4(direction, tangents[i].W * sign);
        }

        return tangents;
    }

    /// <summary>The arrays of one material's mesh as the blocks fill them.</summary>
    private sealed class Joined(int vertexCount, FbxGeometryLayers layers, int indexCount)
    {
        public Vector3[] Positions { get; } = new Vector3[vertexCount];

        public Vector3[]? Normals { get; } = layers.Normals is null ? null : new Vector3[vertexCount];

        public Vector2[]? Uvs { get; } = layers.Uvs is null ? null : new Vector2[vertexCount];

        public Vector2[]? SecondUvs { get; } = layers.SecondUvs is null ? null : new Vector2[vertexCount];

        public Vector4[]? Colors { get; } = layers.Colors is null ? null : new Vector4[vertexCount];

        public Vector4[]? Tangents { get; } = layers.Tangents is null ? null : new Vector4[vertexCount];

        public string[] UvSetNames => layers.UvSetNames;

        public int[] ControlPoints { get; } = new int[vertexCount];

        public int[] Indices { get; } = new int[indexCount];

        /// <summary>
        /// Copies a block's new vertices to their numbers and its triangles from <paramref name="indexStart"/> on;
        /// a number below zero is the complement of a vertex an earlier block made.
        /// </summary>
        public void Copy(FbxBlockMesh? block, int[] numbers, int indexStart)
        {
            if (block is null)
            {
                return;
            }

            var positions = block.Positions.Items;
            var points = block.ControlPoints.Items;
            var normals = block.Normals.Items;
            var uvs = block.Uvs.Items;
            var colors = block.Colors.Items;
            var tangents = block.Tangents.Items;
            var secondUvs = block.SecondUvs.Items;
            for (var v = 0; v < numbers.Length; v++)
            {
                var to = numbers[v];
                if (to < 0)
                {
                    continue;
                }

                Positions[to] = positions[v];
                ControlPoints[to] = points[v];
                if (Normals is not null)
                {
                    Normals[to] = normals[v];
                }

                if (Uvs is not null)
                {
                    Uvs[to] = uvs[v];
                }

                if (Colors is not null)
                {
                    Colors[to] = colors[v];
                }

                if (Tangents is not null)
                {
                    Tangents[to] = tangents[v];
                }

                if (SecondUvs is not null)
                {
                    SecondUvs[to] = secondUvs[v];
                }
            }

            var indices = block.Indices.Items;
            for (var i = 0; i < indices.Length; i++)
            {
                var number = numbers[indices[i]];
                Indices[indexStart + i] = number < 0 ? ~number : number;
            }
        }
    }
}
