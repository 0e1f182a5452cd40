using Quorvel.Engine.Animation;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Import.Model;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// Creates the scene objects of a prepared model on the main thread: one object per node with its name and
/// local placement, a renderer per mesh (at its morph targets' default weights), and an animation player on the root
/// when the file has animations.
/// </summary>
public static class SceneModelBuilder
{
    public static GameObject Build(World world, PreparedModel prepared)
    {
        var model = prepared.Source;
        var objects = new GameObject[model.Nodes.Count];
        for (var i = 0; i < model.Nodes.Count; i++)
        {
            var node = model.Nodes[i];

            // Parents come earlier in the list; a node that claims otherwise is kept under the root.
            var parent = i == 0 ? null : objects[node.ParentIndex >= 0 && node.ParentIndex < i ? node.ParentIndex : 0].Transform;
            var g = world.CreateObject(node.Name.Length > 0 ? node.Name : i == 0 ? model.Name : "Node " + i, parent);
            g.Transform.LocalPosition = node.Translation;
            g.Transform.LocalRotation = node.Rotation;
            g.Transform.LocalScale = node.Scale;
            objects[i] = g;
        }

        // Skins may name joints that come later in the node list, so renderers wait until every node exists.
        var renderers = new IReadOnlyList<MeshRenderer>[objects.Length];
        for (var i = 0; i < objects.Length; i++)
        {
            renderers[i] = AddRenderers(objects[i], model.Nodes[i], prepared, objects);
        }

        var root = objects.Length > 0 ? objects[0] : world.CreateObject(model.Name);
        if (model.Animations.Count > 0)
        {
            var player = root.AddComponent<AnimationPlayer>();
            foreach (var clip in AnimationClips.From(model, objects, renderers))
            {
                player.AddClip(clip);
            }
        }

        return root;
    }

    /// <summary>The node's renderers, one per mesh, each starting at its mesh's morph weights.</summary>
    private static List<MeshRenderer> AddRenderers(GameObject g, ImportedNode node, PreparedModel prepared, GameObject[] objects)
    {
        var added = new List<MeshRenderer>();
        var model = prepared.Source;
        var meshes = node.MeshIndices.Where(i => i >= 0 && i < model.Meshes.Count).ToArray();
        foreach (var index in meshes)
        {
            var source = model.Meshes[index];

            // A node's single mesh is drawn by the node itself; several get a child object each.
            var holder = meshes.Length == 1 ? g : g.World.CreateObject(source.Name.Length > 0 ? source.Name : g.Name + " mesh " + index, g.Transform);
            MeshRenderer renderer;
            if (prepared.SkinnedMesh(index, node.SkinIndex) is { } skinned)
            {
                var skin = holder.AddComponent<SkinnedMeshRenderer>();
                skin.Bones = model.Skins[node.SkinIndex].JointNodes.Select(j => objects[j].Transform).ToArray();
                skin.Mesh = skinned;
                renderer = skin;
            }
            else
            {
                renderer = holder.AddComponent<MeshRenderer>();
                renderer.Mesh = prepared.Meshes[index];
            }

            renderer.Material = prepared.MaterialOf(source);
            renderer.BlendShapeWeights = [.. source.MorphWeights];
            added.Add(renderer);
        }

        return added;
    }
}
