using System.Numerics;
using Quorvel.Import.Model;

namespace Quorvel.Import.Consistency;

/// <summary>
/// Keeps skinning within its skin: joints that name real nodes, one usable bind matrix per joint, and per vertex
/// only influences with a joint of the skin and a positive finite weight, renormalised to sum to one. A vertex
/// left without any influence keeps zero weights, which the skinning reads as "follow the node".
/// </summary>
internal static class SkinConsistency
{
    public static void EnforceSkin(ImportedSkin skin, int nodeCount, List<string> warnings)
    {
        var badJoints = 0;
        for (var j = 0; j < skin.JointNodes.Count; j++)
        {
            if (skin.JointNodes[j] < 0 || skin.JointNodes[j] >= nodeCount)
            {
                skin.JointNodes[j] = 0;
                badJoints++;
            }
        }

        var matrices = skin.InverseBindMatrices;
        var badMatrices = Math.Abs(matrices.Length - skin.JointNodes.Count);
        var fixedMatrices = new Matrix4x4[skin.JointNodes.Count];
        for (var j = 0; j < fixedMatrices.Length; j++)
        {
            var usable = j < matrices.Length && UsableValues.Usable(matrices[j]);
            badMatrices += j < matrices.Length && !usable ? 1 : 0;
            fixedMatrices[j] = usable ? matrices[j] : Matrix4x4.Identity;
        }

        skin.InverseBindMatrices = fixedMatrices;
        if (skin.SkeletonRoot < -1 || skin.SkeletonRoot >= nodeCount)
        {
            skin.SkeletonRoot = -1;
        }

        if (badJoints + badMatrices > 0)
        {
            warnings.Add($"Skin '{skin.Name}': {badJoints} joints without a node and {badMatrices} unusable bind matrices were replaced.");
        }
    }

    /// <summary>Checks a mesh's influences against the number of joints of the skin that deforms it (0: none does).</summary>
    public static void EnforceWeights(ImportedMesh mesh, string label, int jointCount, List<string> warnings)
    {
        if (mesh.JointIndices is not { } joints || mesh.JointWeights is not { } weights)
        {
            mesh.JointIndices = null;
            mesh.JointWeights = null;
            return;
        }

        if (jointCount == 0 || joints.Length != mesh.VertexCount || weights.Length != mesh.VertexCount)
        {
            // Influences that no skin can use, or that do not match the vertices, would only mislead the renderer.
            mesh.JointIndices = null;
            mesh.JointWeights = null;
            if (jointCount > 0)
            {
                warnings.Add($"{label}: its joint influences do not match its vertices; it is drawn unskinned.");
            }

            return;
        }

        var dropped = 0;
        var unweighted = 0;
        Span<int> j = stackalloc int[4];
        Span<float> w = stackalloc float[4];
        for (var v = 0; v < joints.Length; v++)
        {
            (j[0], j[1], j[2], j[3]) = (joints[v].J0, joints[v].J1, joints[v].J2, joints[v].J3);
            (w[0], w[1], w[2], w[3]) = (weights[v].X, weights[v].Y, weights[v].Z, weights[v].W);
            var total = 0f;
            for (var k = 0; k < 4; k++)
            {
                var inSkin = (uint)j[k] < (uint)jointCount;
                var weighs = w[k] > 0 && UsableValues.Usable(w[k]);
                if (!inSkin || !weighs)
                {
                    // An empty slot (weight 0) is normal; anything else lost here is counted.
                    dropped += w[k] != 0 ? 1 : 0;
                    j[k] = 0;
                    w[k] = 0;
                }

                total += w[k];
            }

            unweighted += total > 0 ? 0 : 1;
            var scale = total > 0 ? 1 / total : 0;
            joints[v] = new JointIndex4(j[0], j[1], j[2], j[3]);
            weights[v] = new Vector4(w[0], w[1], w[2], w[3]) * scale;
        }

        if (dropped > 0)
        {
            warnings.Add($"{label}: {dropped:N0} joint influences outside the skin or with unusable weights were dropped.");
        }

        if (unweighted > 0)
        {
            warnings.Add($"{label}: {unweighted:N0} vertices have no joint influence left and follow their node.");
        }
    }
}
