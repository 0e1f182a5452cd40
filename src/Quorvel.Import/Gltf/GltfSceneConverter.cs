using System.Numerics;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;
using SharpGLTF.Schema2;

namespace Quorvel.Import.Gltf;

/// <summary>
/// Flattens the default scene's node trees under a root node named after the model, and converts
/// the skins whose joints are in that scene.
/// </summary>
internal static class GltfSceneConverter
{
    /// <summary>Adds nodes and skins; returns our node index per glTF node (-1 for nodes outside the scene).</summary>
    public static int[] Convert(ModelRoot root, ImportedModel model, List<int>[] meshesOfLogicalMesh)
    {
        var nodeOf = Enumerable.Repeat(-1, root.LogicalNodes.Count).ToArray();
        model.Nodes.Add(new ImportedNode { Name = model.Name });
        var scene = root.DefaultScene ?? root.LogicalScenes.FirstOrDefault();
        var sceneRoots = scene?.VisualChildren ?? root.LogicalNodes.Where(node => node.VisualParent is null);

        // An explicit stack rather than recursion: a hostile file may nest nodes very deeply.
        var pending = new Stack<(Node Node, int Parent)>(sceneRoots.Reverse().Select(node => (node, 0)));
        while (pending.TryPop(out var entry))
        {
            if (nodeOf[entry.Node.LogicalIndex] >= 0)
            {
                continue;
            }

            nodeOf[entry.Node.LogicalIndex] = model.Nodes.Count;
            model.Nodes.Add(ConvertNode(entry.Node, entry.Parent, meshesOfLogicalMesh, model));
            foreach (var child in entry.Node.VisualChildren.Reverse())
            {
                pending.Push((child, nodeOf[entry.Node.LogicalIndex]));
            }
        }

        ConvertSkins(root, model, nodeOf);
        return nodeOf;
    }

    private static ImportedNode ConvertNode(Node node, int parent, List<int>[] meshesOfLogicalMesh, ImportedModel model)
    {
        // Nodes given as translation/rotation/scale are taken as written; only matrix nodes need decomposing.
        var local = node.LocalTransform;
        Vector3 scale, translation;
        Quaternion rotation;
        if (!local.IsMatrix)
        {
            (scale, rotation, translation) = (local.Scale, local.Rotation, local.Translation);
        }
        else if (!Matrix4x4.Decompose(local.Matrix, out scale, out rotation, out translation))
        {
            model.Warnings.Add($"Node '{node.Name}' has a transform that is not a rotation, scale and translation; it was reset.");
            (scale, rotation, translation) = (Vector3.One, Quaternion.Identity, Vector3.Zero);
        }

        var converted = new ImportedNode
        {
            ParentIndex = parent,
            Name = node.Name ?? "",
            Translation = Handedness.Point(translation),
            Rotation = Handedness.Rotation(rotation),
            Scale = scale,
            SkinIndex = node.Skin?.LogicalIndex ?? -1,
        };
        if (node.Mesh is not null)
        {
            converted.MeshIndices.AddRange(meshesOfLogicalMesh[node.Mesh.LogicalIndex]);
        }

        return converted;
    }

    private static void ConvertSkins(ModelRoot root, ImportedModel model, int[] nodeOf)
    {
        foreach (var skin in root.LogicalSkins)
        {
            var converted = new ImportedSkin
            {
                Name = skin.Name ?? "",
                InverseBindMatrices = new Matrix4x4[skin.JointsCount],
                SkeletonRoot = skin.Skeleton is null ? -1 : nodeOf[skin.Skeleton.LogicalIndex],
            };
            for (var i = 0; i < skin.JointsCount; i++)
            {
                var (joint, inverseBind) = skin.GetJoint(i);
                var node = nodeOf[joint.LogicalIndex];
                if (node < 0)
                {
                    // Keeps joint numbering intact so vertex joint indices stay valid.
                    model.Warnings.Add($"Skin joint '{joint.Name}' is not part of the scene; it is bound to the root.");
                    node = 0;
                }

                converted.JointNodes.Add(node);
                converted.InverseBindMatrices[i] = Handedness.Matrix(inverseBind);
            }

            model.Skins.Add(converted);
        }
    }
}
