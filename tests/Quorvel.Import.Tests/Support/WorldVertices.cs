/*
 * Flattens a model into one list of world-space vertices by walking the nodes in list order and
 * carrying each mesh through its node's matrix. A mesh named by two nodes therefore appears twice.
 */
using System.Numerics;
using Quorvel.Import.Model;

namespace Quorvel.Import.Tests;

/// <summary>Every vertex of a model where its nodes put it, for comparing models whose meshes are stored differently.</summary>
internal static class WorldVertices
{
    public static List<(Vector3 Position, Vector3 Normal, Vector2 Uv)> Of(ImportedModel model)
    {
        var world = new Matrix4x4[model.Nodes.Count];
        var vertices = new List<(Vector3, Vector3, Vector2)>();
        for (var n = 0; n < model.Nodes.Count; n++)
        {
            var node = model.Nodes[n];
            var local = Matrix4x4.CreateScale(node.Scale) * Matrix4x4.CreateFromQuaternion(node.Rotation) * Matrix4x4.CreateTranslation(node.Translation);
            // Vectors are rows here, so the local matrix stands left of the parent's. The parent's
            // entry must already be filled, so parents have to precede their children in the list.
            world[n] = node.ParentIndex < 0 ? local : local * world[node.ParentIndex];
            foreach (var mesh in node.MeshIndices.Select(m => model.Meshes[m]))
            {
                for (var v = 0; v < mesh.VertexCount; v++)
                {
                    var normal = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], world[n]));
                    vertices.Add((Vector3.Transform(mesh.Positions[v], world[n]), normal, mesh.UVs?[v] ?? Vector2.Zero));
                }
            }
        }

        return vertices;
    }
}
