using System.Numerics;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;

namespace Quorvel.Import.Fbx;

/// <summary>
/// Builds a node's skin from the clusters of its geometry's skin deformer: one joint per cluster, its
/// bind matrix from the mesh's placement and the bone's placement at binding time, and per vertex the four
/// strongest influences of the control point it came from, normalised to sum to one.
/// </summary>
internal static class FbxSkinConverter
{
    private const int InfluencesPerVertex = 4;

    public static void Convert(FbxDocument document, FbxObject geometry, int nodeIndex, IEnumerable<FbxMeshConverter.Part> parts,
        IReadOnlyDictionary<long, int> nodeOfModel, ImportedModel model)
    {
        var deformer = document.Children(geometry.Id, "Deformer").FirstOrDefault(d => d.SubType == "Skin");
        var clusters = deformer is null ? [] : document.Children(deformer.Id, "Deformer").Where(d => d.SubType == "Cluster").ToList();
        var influences = new List<(int Joint, float Weight)>?[geometry.Node.ChildDoubles("Vertices").Length / 3];
        var skin = new ImportedSkin { Name = model.Nodes[nodeIndex].Name };
        var inverseBinds = new List<Matrix4x4>();

        // Exporters disagree on the cluster's own mesh matrix; the mesh's placement in the scene is what it is drawn at.
        var meshToWorld = WorldMatrix(model, nodeIndex);
        foreach (var cluster in clusters)
        {
            var points = cluster.Node.ChildInts("Indexes");
            var weights = cluster.Node.ChildDoubles("Weights");

            // A cluster that moves no vertex (exporters write one for every bone) would only cost a joint.
            if (points.Length == 0 || document.Children(cluster.Id, "Model").FirstOrDefault() is not { } bone || !nodeOfModel.TryGetValue(bone.Id, out var boneNode))
            {
                continue;
            }

            var joint = skin.JointNodes.Count;
            skin.JointNodes.Add(boneNode);
            Matrix4x4.Invert(Handedness.Matrix(Matrix(cluster.Node.ChildDoubles("TransformLink"))), out var worldToBone);
            inverseBinds.Add(meshToWorld * worldToBone);
            for (var i = 0; i < Math.Min(points.Length, weights.Length); i++)
            {
                if ((uint)points[i] < (uint)influences.Length && weights[i] > 0)
                {
                    (influences[points[i]] ??= []).Add((joint, (float)weights[i]));
                }
            }
        }

        if (skin.JointNodes.Count == 0)
        {
            return;
        }

        skin.InverseBindMatrices = [.. inverseBinds];
        model.Nodes[nodeIndex].SkinIndex = model.Skins.Count;
        model.Skins.Add(skin);
        foreach (var part in parts)
        {
            AddWeights(part, influences);
        }
    }

    private static Matrix4x4 WorldMatrix(ImportedModel model, int node)
    {
        var world = Matrix4x4.Identity;
        for (var at = node; at >= 0; at = model.Nodes[at].ParentIndex)
        {
            var placed = model.Nodes[at];
            world *= Matrix4x4.CreateScale(placed.Scale) * Matrix4x4.CreateFromQuaternion(placed.Rotation) * Matrix4x4.CreateTranslation(placed.Translation);
        }

        return world;
    }

    /// <summary>The 16 numbers of a matrix; the file's column order is System.Numerics' row order.</summary>
    private static Matrix4x4 Matrix(double[] v) => v.Length < 16 ? Matrix4x4.Identity : new Matrix4x4(
        (float)v[0], (float)v[1], (float)v[2], (float)v[3],
        (float)v[4], (float)v[5], (float)v[6], (float)v[7],
        (float)v[8], (float)v[9], (float)v[10], (float)v[11],
        (float)v[12], (float)v[13], (float)v[14], (float)v[15]);

    private static void AddWeights(FbxMeshConverter.Part part, List<(int Joint, float Weight)>?[] influences)
    {
        var mesh = part.Mesh;
        mesh.JointIndices = new JointIndex4[mesh.VertexCount];
        mesh.JointWeights = new Vector4[mesh.VertexCount];
        Span<(int Joint, float Weight)> strongest = stackalloc (int, float)[InfluencesPerVertex];
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            strongest.Clear();
            foreach (var influence in influences[part.ControlPoints[v]] ?? [])
            {
                // Keeps the four largest weights, replacing the weakest kept one.
                var weakest = 0;
                for (var k = 1; k < InfluencesPerVertex; k++)
                {
                    weakest = strongest[k].Weight < strongest[weakest].Weight ? k : weakest;
                }

                if (influence.Weight > strongest[weakest].Weight)
                {
                    strongest[weakest] = influence;
                }
            }

            var weight = new Vector4(strongest[0].Weight, strongest[1].Weight, strongest[2].Weight, strongest[3].Weight);
            var sum = weight.X + weight.Y + weight.Z + weight.W;
            mesh.JointWeights[v] = sum > 0 ? weight / sum : weight;
            mesh.JointIndices[v] = new JointIndex4(strongest[0].Joint, strongest[1].Joint, strongest[2].Joint, strongest[3].Joint);
        }
    }
}
