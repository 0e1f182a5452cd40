/*
 * Turns a loaded native scene into an ImportedModel. Convert flattens the node tree first, then
 * copies the triangle meshes, and only then rewrites each node's mesh numbers, because skipped
 * meshes shift the numbering. The flattened native nodes and the native-to-model mesh table are
 * kept for the skin step, which runs with materials and animations once nodes and meshes are in
 * place. Node transforms go through AssimpMath one by one, while a mesh is assembled in source
 * axes and converted whole at the end.
 */
using System.Numerics;
using Assimp;
using Quorvel.Import;
using Quorvel.Import.Files;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;

namespace Quorvel.ImportWorker;

/// <summary>Converts a native scene's hierarchy and meshes; materials, skins and animations are delegated.</summary>
internal static class AssimpSceneConverter
{
    public static ImportedModel Convert(Scene scene, string name, ExternalFileLocator locator, ImportOptions options)
    {
        var model = new ImportedModel { Name = name };
        var assimpNodes = ConvertNodes(scene.RootNode, model);
        // Summed as long so that many large meshes cannot overflow the total, and checked before
        // any vertex is copied.
        VertexLimit.Check(scene.Meshes.Sum(mesh => (long)mesh.VertexCount), options);
        var skipped = 0;
        // Maps native mesh numbers to positions in model.Meshes, with -1 for a skipped one:
        // triangles, lines, triangles gives 0, -1, 1.
        var meshOfAssimpMesh = new int[scene.MeshCount];
        for (var i = 0; i < scene.MeshCount; i++)
        {
            var mesh = ConvertMesh(scene.Meshes[i]);
            meshOfAssimpMesh[i] = mesh is null ? -1 : model.Meshes.Count;
            if (mesh is null)
            {
                skipped++;
                continue;
            }

            model.Meshes.Add(mesh);
        }

        if (skipped > 0)
        {
            model.Warnings.Add($"{skipped} meshes made of points or lines were skipped.");
        }

        // Both node lists were filled in step, so index i is the same node in each; references to
        // skipped meshes drop out here.
        for (var i = 0; i < assimpNodes.Count; i++)
        {
            model.Nodes[i].MeshIndices.AddRange(assimpNodes[i].MeshIndices.Select(index => meshOfAssimpMesh[index]).Where(index => index >= 0));
        }

        AssimpMaterialConverter.Convert(scene, model, locator);
        AssimpSkinConverter.Convert(scene, model, assimpNodes, meshOfAssimpMesh);
        AssimpAnimationConverter.Convert(scene, model);
        ModelAssembly.RequireGeometry(model);
        return model;
    }

    /// <summary>Flattens the hierarchy depth-first with an explicit stack; returns the native node behind each of ours.</summary>
    private static List<Node> ConvertNodes(Node root, ImportedModel model)
    {
        var order = new List<Node>();
        // Each entry carries its parent's index, -1 for the root. Children are pushed only after
        // their parent is added, so a parent's index is always lower than its children's.
        var pending = new Stack<(Node Node, int Parent)>([(root, -1)]);
        while (pending.TryPop(out var entry))
        {
            entry.Node.Transform.Decompose(out var scale, out var rotation, out var translation);
            model.Nodes.Add(new ImportedNode
            {
                ParentIndex = entry.Parent,
                Name = entry.Node.Name ?? "",
                Translation = AssimpMath.Point(translation),
                Rotation = System.Numerics.Quaternion.Normalize(AssimpMath.Rotation(rotation)),
                Scale = AssimpMath.Scale(scale),
            });
            var index = order.Count;
            order.Add(entry.Node);
            // Pushed last to first, so the stack hands children back in their source order.
            for (var child = entry.Node.ChildCount - 1; child >= 0; child--)
            {
                pending.Push((entry.Node.Children[child], index));
            }
        }

        return order;
    }

    private static ImportedMesh? ConvertMesh(Mesh source)
    {
        // The flag test also lets through a mesh that mixes triangles with other primitives; the
        // face loop below then keeps just the three-cornered faces.
        if (!source.PrimitiveType.HasFlag(PrimitiveType.Triangle) || !source.HasVertices)
        {
            return null;
        }

        var indices = new List<int>(source.FaceCount * 3);
        foreach (var face in source.Faces)
        {
            if (face.IndexCount == 3)
            {
                indices.AddRange(face.Indices);
            }
        }

        var mesh = new ImportedMesh
        {
            Name = source.Name ?? "",
            Positions = [.. source.Vertices.Select(v => new Vector3(v.X, v.Y, v.Z))],
            Indices = [.. indices],
            MaterialIndex = source.MaterialIndex,
        };
        // Missing normals are generated from the positions and indices while both are still in
        // source axes, so this has to come before the handedness conversion.
        mesh.Normals = source.HasNormals
            ? [.. source.Normals.Select(n => NormalGenerator.NormalizeOrFallback(new Vector3(n.X, n.Y, n.Z)))]
            : NormalGenerator.Smooth(mesh.Positions, mesh.Indices);
        mesh.UVs = CoordinateSet(source, 0);
        mesh.SecondUVs = CoordinateSet(source, 1);

        if (source.VertexColorChannelCount > 0)
        {
            mesh.Colors = [.. source.VertexColorChannels[0].Select(c => new Vector4(c.R, c.G, c.B, c.A))];
        }

        Handedness.ConvertMesh(mesh);
        return mesh;
    }

    /// <summary>A texture coordinate set, null when the mesh has none by that number.</summary>
    private static Vector2[]? CoordinateSet(Mesh source, int set) =>
        source.TextureCoordinateChannelCount > set && source.TextureCoordinateChannels[set].Count == source.VertexCount

            // The source measures v from the bottom of the image; the engine samples from the top.
            ? [.. source.TextureCoordinateChannels[set].Select(uv => new Vector2(uv.X, 1 - uv.Y))]
            : null;
}
