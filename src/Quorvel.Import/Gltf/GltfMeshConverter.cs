/*
 * Converts each glTF primitive to its own mesh and reports which model meshes came from which glTF
 * mesh. Triangle primitives are converted at once; those made of lines or points are held back
 * until it is known whether the model has any triangles, and become solid wires only if it has
 * none. Attributes are read in the file's axes, checked for equal length, and only then turned to
 * engine axes. Bad triangles and skipped primitives are counted along the way and end as warnings,
 * while mismatched attribute lengths fail the import.
 */
using System.Numerics;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;
using SharpGLTF.Schema2;

namespace Quorvel.Import.Gltf;

/// <summary>Turns every glTF mesh primitive into an <see cref="ImportedMesh"/> in engine axes.</summary>
internal static class GltfMeshConverter
{
    /// <summary>Adds the meshes and returns, per glTF mesh, the indices of the meshes made from its primitives.</summary>
    public static List<int>[] Convert(ModelRoot root, ImportedModel model, CancellationToken cancellationToken)
    {
        // Indexed by the glTF mesh's LogicalIndex; a mesh whose primitives are all skipped keeps
        // an empty list, not null.
        var result = new List<int>[root.LogicalMeshes.Count];
        var outside = 0;
        var withoutPositions = 0;
        var wires = new List<MeshPrimitive>();
        foreach (var mesh in root.LogicalMeshes)
        {
            cancellationToken.ThrowIfCancellationRequested();
            result[mesh.LogicalIndex] = [];
            foreach (var primitive in mesh.Primitives)
            {
                // Null means either no positions or not triangles; the branches below tell the two
                // apart, so every primitive in wires has positions.
                if (ConvertPrimitive(primitive, mesh.Name ?? "", ref outside) is { } converted)
                {
                    result[mesh.LogicalIndex].Add(model.Meshes.Count);
                    model.Meshes.Add(converted);
                }
                else if (primitive.GetVertexAccessor("POSITION") is null)
                {
                    withoutPositions++;
                }
                else
                {
                    wires.Add(primitive);
                }
            }
        }

        // Lines and points beside triangles are mostly construction marks, left out; a file of nothing else shows them.
        var skipped = withoutPositions + wires.Count;
        if (model.TriangleCount == 0)
        {
            foreach (var primitive in wires)
            {
                // Each wire that gets built leaves the skipped count. With two line primitives and
                // one without positions, skipped starts at 3 and ends at 1.
                if (ConvertWire(primitive) is { } wire)
                {
                    result[primitive.LogicalParent.LogicalIndex].Add(model.Meshes.Count);
                    model.Meshes.Add(wire);
                    skipped--;
                }
            }
        }

        if (skipped > 0)
        {
            model.Warnings.Add($"{skipped} mesh parts made of points or lines beside triangles, or without positions, were skipped.");
        }

        if (outside > 0)
        {
            model.Warnings.Add($"{outside} triangles referred to vertices their mesh does not have and were skipped.");
        }

        return result;
    }

    /// <param name="outside">Counts the triangles dropped for a corner past the mesh's vertices.</param>
    private static ImportedMesh? ConvertPrimitive(MeshPrimitive primitive, string name, ref int outside)
    {
        var positionAccessor = primitive.GetVertexAccessor("POSITION");
        if (positionAccessor is null || primitive.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
        {
            return null;
        }

        var positions = GltfAccessors.Vector3s(positionAccessor);
        // Indices are filtered before normals are generated from them, so the generator sees only
        // corners that exist. The material index is glTF's own, so the model's materials must
        // stand in file order; -1 means none.
        var mesh = new ImportedMesh
        {
            Name = name,
            Positions = positions,
            Indices = TrianglesInside(GltfAccessors.TriangleIndices(primitive), (uint)positions.Length, ref outside),
            MaterialIndex = primitive.Material?.LogicalIndex ?? -1,
        };
        mesh.Normals = primitive.GetVertexAccessor("NORMAL") is { } normals
            ? GltfAccessors.Vector3s(normals)
            : NormalGenerator.Smooth(positions, mesh.Indices);
        mesh.UVs = primitive.GetVertexAccessor("TEXCOORD_0") is { } uvs ? GltfAccessors.Vector2s(uvs) : null;
        mesh.SecondUVs = primitive.GetVertexAccessor("TEXCOORD_1") is { } second ? GltfAccessors.Vector2s(second) : null;
        mesh.Tangents = primitive.GetVertexAccessor("TANGENT")?.AsVector4Array().ToArray();
        mesh.Colors = VertexColours(primitive);
        var joints = primitive.GetVertexAccessor("JOINTS_0");
        var weights = primitive.GetVertexAccessor("WEIGHTS_0");
        // Skinning is set only as a pair: joints without weights, or the reverse, leave the mesh
        // unskinned.
        if (joints is not null && weights is not null)
        {
            mesh.JointIndices = [.. joints.AsVector4Array().Select(j => new JointIndex4((int)j.X, (int)j.Y, (int)j.Z, (int)j.W))];
            mesh.JointWeights = weights.AsVector4Array().ToArray();
        }

        // Lengths are checked while everything is still as read. Morph targets are not yet on the
        // mesh when ConvertMesh runs; AddMorphTargets turns their deltas itself.
        RequireMatchingLengths(mesh);
        Handedness.ConvertMesh(mesh);
        AddMorphTargets(primitive, mesh);
        return mesh;
    }

    /// <summary>The primitive's targets that move positions or normals of every vertex, with the mesh's default weights.</summary>
    private static void AddMorphTargets(MeshPrimitive primitive, ImportedMesh mesh)
    {
        var weights = primitive.LogicalParent.MorphWeights;
        for (var t = 0; t < primitive.MorphTargetsCount; t++)
        {
            var accessors = primitive.GetMorphTargetAccessors(t);
            var positions = accessors.TryGetValue("POSITION", out var p) ? GltfAccessors.Vector3s(p) : new Vector3[mesh.VertexCount];
            var normals = accessors.TryGetValue("NORMAL", out var n) ? GltfAccessors.Vector3s(n) : null;
            // A target of the wrong length becomes one that moves nothing instead of being left
            // out. Dropping target 1 of 3 would renumber target 2, and weights and animation
            // channels address targets by number.
            if (positions.Length != mesh.VertexCount || (normals is not null && normals.Length != mesh.VertexCount))
            {
                positions = new Vector3[mesh.VertexCount];
                normals = null;
            }

            Handedness.Points(positions);
            if (normals is not null)
            {
                Handedness.Points(normals);
            }

            mesh.MorphTargets.Add(new ImportedMorphTarget { Name = $"target {t}", PositionDeltas = positions, NormalDeltas = normals });
        }

        // One weight per target: missing defaults become 0 and surplus ones are ignored.
        mesh.MorphWeights = [.. Enumerable.Range(0, mesh.MorphTargets.Count).Select(t => t < weights.Count ? weights[t] : 0f)];
    }

    /// <summary>COLOR_0, which glTF writes in linear light, as the display values the model's colours are kept in.</summary>
    private static Vector4[]? VertexColours(MeshPrimitive primitive) =>
        primitive.GetVertexAccessor("COLOR_0")?.AsColorArray().Select(DisplayColour.FromLinear).ToArray();

    /// <summary>
    /// Expects a primitive with positions, which the caller's sorting ensures. Returns null when no
    /// solid can be built, and the primitive then stays counted as skipped.
    /// </summary>
    private static ImportedMesh? ConvertWire(MeshPrimitive primitive)
    {
        var positions = primitive.GetVertexAccessor("POSITION");
        // Without an index accessor the vertices are taken in stored order, 0 to count - 1.
        var order = primitive.IndexAccessor?.AsIndicesArray().Select(i => (int)i).ToArray() ?? Enumerable.Range(0, positions.Count).ToArray();
        // Points and segments exclude each other: Segments returns nothing for POINTS, and this
        // list is empty for every other type.
        var points = primitive.DrawPrimitiveType == PrimitiveType.POINTS ? order : [];
        var colors = VertexColours(primitive);
        if (WireSolids.Build(primitive.LogicalParent.Name ?? "", GltfAccessors.Vector3s(positions), colors, Segments(primitive.DrawPrimitiveType, order), points) is not { } mesh)
        {
            return null;
        }

        mesh.MaterialIndex = primitive.Material?.LogicalIndex ?? -1;
        Handedness.ConvertMesh(mesh);
        return mesh;
    }

    /// <summary>The vertex numbers of a line primitive's segments, two each: pairs, a strip, or a strip closed into a loop.</summary>
    private static int[] Segments(PrimitiveType type, int[] order)
    {
        switch (type)
        {
            case PrimitiveType.LINES:
                // Clearing the lowest bit drops an unpaired last vertex: 5 entries give 4, two
                // segments.
                return order[..(order.Length & ~1)];
            case PrimitiveType.LINE_STRIP or PrimitiveType.LINE_LOOP when order.Length >= 2:
                // A loop of two vertices is not closed, since the closing segment would repeat the
                // only one. The loop 4, 5, 6 gives 4-5, 5-6 and 6-4; as a strip it lacks the last.
                var closed = type == PrimitiveType.LINE_LOOP && order.Length > 2;
                var segments = new List<int>();
                for (var i = 0; i + 1 < order.Length; i++)
                {
                    segments.AddRange([order[i], order[i + 1]]);
                }

                if (closed)
                {
                    segments.AddRange([order[^1], order[0]]);
                }

                return [.. segments];
            default:
                return [];
        }
    }

    /// <summary>
    /// An absent optional attribute counts as matching; normals must always be present, read or
    /// generated.
    /// </summary>
    private static void RequireMatchingLengths(ImportedMesh mesh)
    {
        var count = mesh.Positions.Length;
        if (mesh.Normals.Length != count || (mesh.UVs?.Length ?? count) != count || (mesh.SecondUVs?.Length ?? count) != count
            || (mesh.Tangents?.Length ?? count) != count || (mesh.Colors?.Length ?? count) != count
            || (mesh.JointIndices?.Length ?? count) != count || (mesh.JointWeights?.Length ?? count) != count)
        {
            throw new ModelImportException(ImportFailureKind.Corrupt, "The glTF file is corrupt: a mesh's vertex attributes have different lengths.");
        }
    }

    /// <summary>
    /// The triangles whose three corners are vertices of the mesh. A corner past the end is a fault of the file's
    /// writer that spoils its triangle only; the rest of the mesh is still drawn, as other viewers draw it.
    /// </summary>
    private static int[] TrianglesInside(int[] indices, uint count, ref int outside)
    {
        // Kept triangles are packed to the front of the same array. kept never runs ahead of i, so
        // no unread index is overwritten.
        var kept = 0;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            // The cast to uint turns a negative index into a huge one, so a single comparison
            // rejects both ends.
            if ((uint)indices[i] < count && (uint)indices[i + 1] < count && (uint)indices[i + 2] < count)
            {
                indices[kept++] = indices[i];
                indices[kept++] = indices[i + 1];
                indices[kept++] = indices[i + 2];
            }
        }

        // Adds to the caller's running total. Nine indices with one bad triangle keep 6 and add 1;
        // one or two leftover indices are cut off but round down to no triangle.
        outside += (indices.Length - kept) / 3;
        return kept == indices.Length ? indices : indices[..kept];
    }
}
