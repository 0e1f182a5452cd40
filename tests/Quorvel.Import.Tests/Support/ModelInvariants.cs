/*
 * Asserts that a whole imported model is consistent, so the first broken rule ends the test. Hold
 * goes through the nodes, then the meshes, then the animation channels, and hands each mesh's
 * joint influences to InfluencesHold. The order matters: skin indices are range-checked with the
 * nodes, and vertex indices by MeshAssert.ValidIndices, before either is used to index a list.
 */
using Quorvel.Import.Model;

namespace Quorvel.Import.Tests;

/// <summary>What the renderer and the skinning rely on in every imported model, checked value by value.</summary>
internal static class ModelInvariants
{
    public static void Hold(ImportedModel model)
    {
        Assert.NotEmpty(model.Meshes);
        for (var n = 0; n < model.Nodes.Count; n++)
        {
            var node = model.Nodes[n];
            // -1 marks a root; any other parent must come earlier in the list. Node 0 can
            // therefore only be a root, and a single forward pass meets parents before their
            // children.
            Assert.InRange(node.ParentIndex, -1, n - 1);
            Assert.All(node.MeshIndices, mesh => Assert.InRange(mesh, 0, model.Meshes.Count - 1));
            // A NaN or infinity in one component carries through the sum, so one test covers all
            // three.
            Assert.True(float.IsFinite(node.Translation.X + node.Translation.Y + node.Translation.Z), "node translation");
            Assert.InRange(node.SkinIndex, -1, model.Skins.Count - 1);
        }

        for (var m = 0; m < model.Meshes.Count; m++)
        {
            var mesh = model.Meshes[m];
            MeshAssert.ValidIndices(mesh);
            Assert.NotEmpty(mesh.Indices);
            foreach (var index in mesh.Indices)
            {
                Assert.True(float.IsFinite(mesh.Positions[index].X + mesh.Positions[index].Y + mesh.Positions[index].Z), $"position {index}");
                Assert.True(float.IsFinite(mesh.Normals[index].X + mesh.Normals[index].Y + mesh.Normals[index].Z), $"normal {index}");
                Assert.True(mesh.UVs is null || float.IsFinite(mesh.UVs[index].X + mesh.UVs[index].Y), $"uv {index}");
            }

            // Bounds are taken over every vertex, used by a triangle or not.
            var extent = mesh.Positions.Aggregate(System.Numerics.Vector3.Max) - mesh.Positions.Aggregate(System.Numerics.Vector3.Min);
            // Fails too when two finite extremes lie too far apart for their difference to fit a
            // float.
            Assert.True(float.IsFinite(extent.X + extent.Y + extent.Z), "bounds");
            InfluencesHold(model, m, mesh);
        }

        foreach (var channel in model.Animations.SelectMany(clip => clip.Channels))
        {
            Assert.InRange(channel.NodeIndex, 0, model.Nodes.Count - 1);
            Assert.Equal(channel.Times.Length, channel.Values.Length);
            Assert.All(channel.Times, time => Assert.True(float.IsFinite(time)));
            Assert.All(channel.Values, value => Assert.True(float.IsFinite(value.X + value.Y + value.Z + value.W)));
        }
    }

    private static void InfluencesHold(ImportedModel model, int meshIndex, ImportedMesh mesh)
    {
        if (mesh.JointIndices is null)
        {
            Assert.Null(mesh.JointWeights);
            return;
        }

        // Nodes with different skins may share the mesh, so the smallest skin sets the limit: with
        // skins of 20 and 12 joints, indices must stay within 0 to 11. With no skinned node the
        // default 0 keeps Min from throwing and fails the next assertion instead.
        var jointCount = model.Nodes.Where(node => node.MeshIndices.Contains(meshIndex) && node.SkinIndex >= 0)
            .Select(node => model.Skins[node.SkinIndex].JointNodes.Count).DefaultIfEmpty(0).Min();
        Assert.True(jointCount > 0, "influences without a skin");
        Assert.Equal(mesh.VertexCount, mesh.JointIndices.Length);
        Assert.Equal(mesh.VertexCount, mesh.JointWeights!.Length);
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var j = mesh.JointIndices[v];
            var w = mesh.JointWeights[v];
            Assert.All([j.J0, j.J1, j.J2, j.J3], joint => Assert.InRange(joint, 0, jointCount - 1));
            Assert.All([w.X, w.Y, w.Z, w.W], weight => Assert.True(weight >= 0 && float.IsFinite(weight), $"weight {weight}"));
            var total = w.X + w.Y + w.Z + w.W;
            // A vertex may have no influence at all (sum 0); otherwise 0.99995 passes and 0.999
            // fails.
            Assert.True(total == 0 || Math.Abs(total - 1) < 1e-4, $"weights of vertex {v} sum to {total}");
        }
    }
}
