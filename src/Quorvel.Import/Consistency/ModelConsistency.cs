using System.Numerics;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;

namespace Quorvel.Import.Consistency;

/// <summary>
/// The one check every reader's model passes before it leaves the importer, whatever the file said: a valid
/// hierarchy, meshes the renderer can draw, skins the skinning can apply, animations that can play. What is
/// repaired or dropped is told in the model's warnings; a model left with nothing to draw is a failed load.
/// </summary>
internal static class ModelConsistency
{
    public static void Enforce(ImportedModel model)
    {
        var hadTriangles = model.TriangleCount > 0;
        EnforceNodes(model);
        foreach (var skin in model.Skins)
        {
            SkinConsistency.EnforceSkin(skin, model.Nodes.Count, model.Warnings);
        }

        foreach (var material in model.Materials)
        {
            EnforceMaterial(material, model.Textures.Count);
        }

        var jointCounts = JointCountPerMesh(model);
        for (var i = 0; i < model.Meshes.Count; i++)
        {
            var mesh = model.Meshes[i];
            var label = $"Mesh '{(mesh.Name.Length > 0 ? mesh.Name : i.ToString(System.Globalization.CultureInfo.InvariantCulture))}'";
            MeshConsistency.Enforce(mesh, label, model.Materials.Count, model.Warnings);
            SkinConsistency.EnforceWeights(mesh, label, jointCounts[i], model.Warnings);
            EnforceMorphTargets(mesh, label, model.Warnings);
            if (mesh.Tangents is null && mesh.MaterialIndex >= 0 && model.Materials[mesh.MaterialIndex] is { NormalTexture: >= 0 } normalMapped)
            {
                TangentGenerator.Generate(mesh, normalMapped.MappingOf(TextureSlot.Normal).UvSet);
            }
        }

        DropEmptyMeshes(model);
        AnimationConsistency.Enforce(model);
        if (model.TriangleCount == 0)
        {
            // A file without a single triangle (nodes, cameras, an empty scene) is not one whose triangles were all spoilt.
            throw new ModelImportException(ImportFailureKind.NoGeometry, hadTriangles
                ? "Every triangle of the model had missing corners or unusable coordinates."
                : "The file contains no triangles.");
        }
    }

    private static void EnforceNodes(ImportedModel model)
    {
        if (model.Nodes.Count == 0)
        {
            ModelAssembly.AddSingleRootNode(model);
        }

        var repaired = 0;
        for (var i = 0; i < model.Nodes.Count; i++)
        {
            var node = model.Nodes[i];

            // Parents come first, which also rules out cycles; a node that claims otherwise hangs from the root.
            var parent = i == 0 ? -1 : node.ParentIndex >= 0 && node.ParentIndex < i ? node.ParentIndex : 0;
            var usable = UsableValues.Usable(node.Translation) && UsableValues.Usable(node.Rotation) && UsableValues.Usable(node.Scale);
            if (parent != node.ParentIndex || !usable)
            {
                repaired++;
                node.ParentIndex = parent;
            }

            if (!usable)
            {
                node.Translation = UsableValues.Usable(node.Translation) ? node.Translation : Vector3.Zero;
                node.Rotation = UsableValues.Usable(node.Rotation) ? node.Rotation : Quaternion.Identity;
                node.Scale = UsableValues.Usable(node.Scale) ? node.Scale : Vector3.One;
            }

            node.MeshIndices.RemoveAll(mesh => mesh < 0 || mesh >= model.Meshes.Count);
            if (node.SkinIndex < -1 || node.SkinIndex >= model.Skins.Count)
            {
                node.SkinIndex = -1;
            }
        }

        if (repaired > 0)
        {
            model.Warnings.Add($"{repaired} nodes with an invalid parent or unusable placement were repaired.");
        }
    }

    /// <summary>
    /// Targets must move every vertex by a usable amount; one that does not is emptied rather than dropped, so the
    /// animations' target numbers still fit. Each target keeps a usable default weight.
    /// </summary>
    private static void EnforceMorphTargets(ImportedMesh mesh, string label, List<string> warnings)
    {
        var emptied = 0;
        foreach (var target in mesh.MorphTargets)
        {
            if (target.PositionDeltas.Length != mesh.VertexCount || !target.PositionDeltas.All(UsableValues.Usable)
                || (target.NormalDeltas is not null && (target.NormalDeltas.Length != mesh.VertexCount || !target.NormalDeltas.All(UsableValues.Usable))))
            {
                target.PositionDeltas = new Vector3[mesh.VertexCount];
                target.NormalDeltas = null;
                emptied++;
            }
        }

        if (emptied > 0)
        {
            warnings.Add($"{label}: {emptied} morph targets that did not fit its vertices move nothing.");
        }

        var weights = mesh.MorphWeights;
        mesh.MorphWeights = [.. mesh.MorphTargets.Select((_, t) => t < weights.Length && UsableValues.Usable(weights[t]) ? weights[t] : 0)];
    }

    private static void EnforceMaterial(ImportedMaterial material, int textureCount)
    {
        foreach (var slot in Enum.GetValues<TextureSlot>())
        {
            if (material.TextureOf(slot) is < -1 || material.TextureOf(slot) >= textureCount)
            {
                material.SetTexture(slot, -1);
            }
        }

        material.BaseColor = UsableValues.Usable(material.BaseColor) ? material.BaseColor : Vector4.One;
        material.Metallic = UsableValues.Usable(material.Metallic) ? Math.Clamp(material.Metallic, 0, 1) : 0;
        material.Roughness = UsableValues.Usable(material.Roughness) ? Math.Clamp(material.Roughness, 0, 1) : ImportedMaterial.DefaultRoughness;
        material.NormalScale = UsableValues.Usable(material.NormalScale) ? material.NormalScale : 1;
        material.OcclusionStrength = UsableValues.Usable(material.OcclusionStrength) ? Math.Clamp(material.OcclusionStrength, 0, 1) : 1;
        material.Emissive = UsableValues.Usable(material.Emissive) ? Vector3.Max(material.Emissive, Vector3.Zero) : Vector3.Zero;
        foreach (var slot in Enum.GetValues<TextureSlot>())
        {
            // Only two coordinate sets are carried; a map naming another reads the first.
            var mapping = material.MappingOf(slot);
            material.SetMapping(slot, mapping with
            {
                UvSet = mapping.UvSet is 0 or 1 ? mapping.UvSet : 0,
                Transform = UsableValues.Usable(mapping.Transform) ? mapping.Transform : Matrix3x2.Identity,
                Sampler = Known(mapping.Sampler) ? mapping.Sampler : default,
            });
        }

        material.AlphaCutoff = UsableValues.Usable(material.AlphaCutoff) ? material.AlphaCutoff : 0.5f;
    }

    /// <summary>Whether every part of the sampler is one the renderer knows (a model read back from another process may say anything).</summary>
    private static bool Known(TextureSampler sampler) =>
        Enum.IsDefined(sampler.WrapU) && Enum.IsDefined(sampler.WrapV) && Enum.IsDefined(sampler.Magnify) && Enum.IsDefined(sampler.Minify) && Enum.IsDefined(sampler.Mipmaps);

    /// <summary>Per mesh, the joints of the skin that deforms it: the smallest such skin when several do, 0 when none.</summary>
    private static int[] JointCountPerMesh(ImportedModel model)
    {
        var counts = new int[model.Meshes.Count];
        var seen = new bool[model.Meshes.Count];
        foreach (var node in model.Nodes)
        {
            var joints = node.SkinIndex >= 0 ? model.Skins[node.SkinIndex].JointNodes.Count : 0;
            foreach (var mesh in node.MeshIndices)
            {
                counts[mesh] = seen[mesh] ? Math.Min(counts[mesh], joints) : joints;
                seen[mesh] = true;
            }
        }

        return counts;
    }

    private static void DropEmptyMeshes(ImportedModel model)
    {
        var newIndex = new int[model.Meshes.Count];
        var kept = 0;
        for (var i = 0; i < model.Meshes.Count; i++)
        {
            newIndex[i] = model.Meshes[i].TriangleCount > 0 ? kept++ : -1;
        }

        if (kept == model.Meshes.Count)
        {
            return;
        }

        model.Meshes.RemoveAll(mesh => mesh.TriangleCount == 0);
        foreach (var node in model.Nodes)
        {
            var remapped = node.MeshIndices.Select(mesh => newIndex[mesh]).Where(mesh => mesh >= 0).ToList();
            node.MeshIndices.Clear();
            node.MeshIndices.AddRange(remapped);
        }
    }
}
