using System.Numerics;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;

namespace Quorvel.Import.Fbx;

/// <summary>
/// Converts a geometry's blend shapes to morph targets of every mesh made from it: each blend-shape channel is one
/// target, its shape's offsets (given per control point) spread to the vertices made from those points, its
/// "DeformPercent" the default weight. With in-between shapes the full one (the last) is taken.
/// </summary>
internal static class FbxBlendShapeConverter
{
    /// <summary>Adds the targets; returns, per channel object, its target number, for the animation of its weight.</summary>
    /// <param name="budget">
    /// Target vertices the model may still take: a target is a full copy of its meshes' vertices however few points its
    /// shape moves, so a file of many shapes on a big mesh could otherwise take many times the geometry's memory.
    /// Targets past it are left out, with a warning.
    /// </param>
    public static Dictionary<long, int> Convert(FbxDocument document, FbxObject geometry, Matrix4x4 placement, IReadOnlyList<FbxMeshConverter.Part> parts, ref long budget, List<string> warnings)
    {
        var targetOfChannel = new Dictionary<long, int>();
        var channels = document.Children(geometry.Id, "Deformer").Where(d => d.SubType == "BlendShape")
            .SelectMany(shape => document.Children(shape.Id, "Deformer").Where(d => d.SubType == "BlendShapeChannel"));
        foreach (var channel in channels)
        {
            if (document.Children(channel.Id, "Geometry").LastOrDefault(g => g.SubType == "Shape") is not { } shape)
            {
                continue;
            }

            var vertices = parts.Sum(part => (long)part.Mesh.VertexCount);
            if (vertices > budget)
            {
                warnings.Add($"Blend shape '{channel.Name}' was left out: the model's blend shapes would take more than the vertex limit.");
                continue;
            }

            budget -= vertices;
            var offsets = Offsets(shape.Node, placement);
            var weight = (float)Math.Clamp(channel.Properties.Number("DeformPercent", 0) / 100, 0, 1);
            targetOfChannel[channel.Id] = parts.Count == 0 ? 0 : parts[0].Mesh.MorphTargets.Count;
            foreach (var part in parts)
            {
                var mesh = part.Mesh;
                var deltas = new Vector3[mesh.VertexCount];
                for (var v = 0; v < deltas.Length; v++)
                {
                    deltas[v] = offsets.GetValueOrDefault(part.ControlPoints[v]);
                }

                mesh.MorphTargets.Add(new ImportedMorphTarget { Name = channel.Name, PositionDeltas = deltas });
                mesh.MorphWeights = [.. mesh.MorphWeights, weight];
            }
        }

        return targetOfChannel;
    }

    /// <summary>Per control point, its offset in engine axes: turned and scaled by the geometry's placement as the points are.</summary>
    private static Dictionary<int, Vector3> Offsets(FbxNode shape, Matrix4x4 placement)
    {
        var indexes = shape.ChildInts("Indexes");
        var vertices = shape.ChildDoubles("Vertices");
        var offsets = new Dictionary<int, Vector3>();
        for (var i = 0; i < indexes.Length && (3 * i) + 2 < vertices.Length; i++)
        {
            var offset = new Vector3((float)vertices[3 * i], (float)vertices[(3 * i) + 1], (float)vertices[(3 * i) + 2]);
            offsets[indexes[i]] = Handedness.Point(Vector3.TransformNormal(offset, placement));
        }

        return offsets;
    }
}
