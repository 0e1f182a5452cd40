/*
 * Gives a skin to nodes that have meshes with bones, and writes joint indices and weights into
 * those meshes. For such a node, Convert first numbers the distinct bone names across its meshes;
 * that number is the position in both the skin's joint list and its inverse bind matrices.
 * AddWeights then uses the same numbering for the vertices. The node list must run parallel to the
 * model's nodes, and the meshes must already be converted.
 */
using System.Numerics;
using Assimp;
using Quorvel.Import.Model;

namespace Quorvel.ImportWorker;

/// <summary>
/// Builds skins from the bones of each node's meshes. The native scene keeps bones per mesh, the
/// model keeps one skin per node, so a node's skin joins the bones of all its meshes.
/// </summary>
internal static class AssimpSkinConverter
{
    private const int InfluencesPerVertex = 4;

    public static void Convert(Scene scene, ImportedModel model, List<Node> assimpNodes, int[] meshOfAssimpMesh)
    {
        var nodeByName = NodeLookup.ByName(model);
        // Weights belong to the mesh, not the node, so a mesh placed by several nodes is filled
        // once, with the joint numbers of the first.
        var skinned = new bool[scene.MeshCount];
        for (var nodeIndex = 0; nodeIndex < assimpNodes.Count; nodeIndex++)
        {
            var meshes = assimpNodes[nodeIndex].MeshIndices.Where(index => scene.Meshes[index].HasBones && meshOfAssimpMesh[index] >= 0).ToList();
            if (meshes.Count == 0)
            {
                continue;
            }

            var skin = new ImportedSkin { Name = model.Nodes[nodeIndex].Name };
            var jointOfBone = new Dictionary<string, int>(StringComparer.Ordinal);
            var inverseBinds = new List<System.Numerics.Matrix4x4>();
            foreach (var bone in meshes.SelectMany(index => scene.Meshes[index].Bones))
            {
                // Meshes of one node often share bones. The count before adding is the new joint's
                // number, and a repeated name keeps the first offset matrix.
                if (jointOfBone.TryAdd(bone.Name, skin.JointNodes.Count))
                {
                    skin.JointNodes.Add(JointNode(bone.Name, nodeByName, model));
                    inverseBinds.Add(AssimpMath.Matrix(bone.OffsetMatrix));
                }
            }

            skin.InverseBindMatrices = [.. inverseBinds];
            model.Nodes[nodeIndex].SkinIndex = model.Skins.Count;
            model.Skins.Add(skin);
            foreach (var index in meshes.Where(index => !skinned[index]))
            {
                skinned[index] = true;
                AddWeights(scene.Meshes[index], model.Meshes[meshOfAssimpMesh[index]], jointOfBone);
            }
        }
    }

    private static int JointNode(string boneName, Dictionary<string, int> nodeByName, ImportedModel model)
    {
        if (nodeByName.TryGetValue(boneName, out var node))
        {
            return node;
        }

        model.Warnings.Add($"Bone '{boneName}' has no node in the hierarchy; it is bound to the root.");
        // The root is node 0, as the hierarchy is flattened from it.
        return 0;
    }

    private static void AddWeights(Mesh source, ImportedMesh mesh, Dictionary<string, int> jointOfBone)
    {
        var joints = new int[mesh.VertexCount * InfluencesPerVertex];
        var weights = new float[mesh.VertexCount * InfluencesPerVertex];
        // Counts the slots taken per vertex. With two taken, vertex 3 writes its next influence at
        // 3 * 4 + 2 = 14.
        var used = new int[mesh.VertexCount];
        foreach (var bone in source.Bones)
        {
            var joint = jointOfBone[bone.Name];
            foreach (var influence in bone.VertexWeights)
            {
                var vertex = influence.VertexID;
                // The unsigned comparison rejects negative indices along with those past the end.
                // Once four slots are full, further influences are dropped in bone order, whatever
                // their weight.
                if ((uint)vertex >= (uint)mesh.VertexCount || used[vertex] == InfluencesPerVertex)
                {
                    continue;
                }

                joints[(vertex * InfluencesPerVertex) + used[vertex]] = joint;
                weights[(vertex * InfluencesPerVertex) + used[vertex]] = influence.Weight;
                used[vertex]++;
            }
        }

        mesh.JointIndices = new JointIndex4[mesh.VertexCount];
        mesh.JointWeights = new Vector4[mesh.VertexCount];
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var at = v * InfluencesPerVertex;
            mesh.JointIndices[v] = new JointIndex4(joints[at], joints[at + 1], joints[at + 2], joints[at + 3]);
            var weight = new Vector4(weights[at], weights[at + 1], weights[at + 2], weights[at + 3]);
            var sum = weight.X + weight.Y + weight.Z + weight.W;
            // Scales the weights to sum to 1, so 0.5 and 0.25 become about 0.67 and 0.33. A vertex
            // without influences keeps zeros, as dividing by zero would give NaN.
            mesh.JointWeights[v] = sum > 0 ? weight / sum : weight;
        }
    }
}
