using System.Globalization;
using System.Numerics;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;

namespace Quorvel.Import.Fbx;

/// <summary>
/// Converts a geometry's blend shapes to morph targets of every mesh made from it: each blend-shape channel is one
/// target per shape, its offsets (given per control point) spread to the vertices made from those points, and the
/// channel's "DeformPercent" sets the default weights (<see cref="FbxShapeChannel"/>, for in-between shapes).
/// </summary>
internal static class FbxBlendShapeConverter
{
    /// <summary>Adds the targets; returns, per channel object, its targets, for the animation of its weight.</summary>
    /// <param name="budget">
    /// Target vertices the model may still take: a target is a full copy of its meshes' vertices however few points its
    /// shape moves, so a file of many shapes on a big mesh could otherwise take many times the geometry's memory.
    /// Targets past it are left out, with a warning.
    /// </param>
    public static Dictionary<long, FbxShapeChannel> Convert(FbxDocument document, FbxObject geometry, Matrix4x4 placement, IReadOnlyList<FbxMeshConverter.Part> parts, ref long budget, List<string> warnings)
    {
        var channelOfObject = new Dictionary<long, FbxShapeChannel>();
        var channels = document.Children(geometry.Id, "Deformer").Where(d => d.SubType == "BlendShape")
            .SelectMany(shape => document.Children(shape.Id, "Deformer").Where(d => d.SubType == "BlendShapeChannel"));
        foreach (var channel in channels)
        {
            var shapes = document.Children(channel.Id, "Geometry").Where(g => g.SubType == "Shape").ToList();
            if (shapes.Count == 0)
            {
                continue;
            }

            var vertices = parts.Sum(part => (long)part.Mesh.VertexCount) * shapes.Count;
            if (vertices > budget)
            {
                warnings.Add($"Blend shape '{channel.Name}' was left out: the model's blend shapes would take more than the vertex limit.");
                continue;
            }

            budget -= vertices;
            var converted = new FbxShapeChannel(parts.Count == 0 ? 0 : parts[0].Mesh.MorphTargets.Count, FbxShapeChannel.FullWeightsOf(channel.Node, shapes.Count));
            var weights = converted.Weights(DeformPercent(channel));
            channelOfObject[channel.Id] = converted;
            for (var s = 0; s < shapes.Count; s++)
            {
                var offsets = Offsets(shapes[s].Node, placement);
                var name = shapes.Count == 1 ? channel.Name : string.Create(CultureInfo.InvariantCulture, $"{channel.Name} {converted.FullWeights[s]:0.##} %");
                foreach (var part in parts)
                {
                    var mesh = part.Mesh;
                    var deltas = new Vector3[mesh.VertexCount];
                    for (var v = 0; v < deltas.Length; v++)
                    {
                        deltas[v] = offsets.GetValueOrDefault(part.ControlPoints[v]);
                    }

                    mesh.MorphTargets.Add(new ImportedMorphTarget { Name = name, PositionDeltas = deltas });
                    mesh.MorphWeights = [.. mesh.MorphWeights, weights[s]];
                }
            }
        }

        return channelOfObject;
    }

    /// <summary>The channel's percentage: its animatable property, or the plain record Blender writes in its place.</summary>
    private static double DeformPercent(FbxObject channel) =>
        channel.Properties.Has("DeformPercent") ? channel.Properties.Number("DeformPercent", 0) : channel.Node.Child("DeformPercent")?.Double(0) ?? 0;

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
