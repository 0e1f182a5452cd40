using Quorvel.Engine.Rendering;
using Quorvel.Import.Model;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// An imported model turned into engine meshes, materials and textures: plain data, made on the loader's
/// background thread, so that only the scene objects are left for the main thread.
/// </summary>
public sealed class PreparedModel
{
    private readonly Dictionary<(int Mesh, int Skin), Mesh> skinnedMeshes = new();
    private readonly Dictionary<Material, Material> bothSides = [];

    private PreparedModel(ImportedModel source, Mesh[] meshes, Material[] materials)
    {
        Source = source;
        Meshes = meshes;
        Materials = materials;
    }

    public ImportedModel Source { get; }

    /// <summary>One engine mesh per imported mesh, for unskinned use.</summary>
    public IReadOnlyList<Mesh> Meshes { get; }

    /// <summary>One engine material per imported material.</summary>
    public IReadOnlyList<Material> Materials { get; }

    /// <summary>For meshes without a material of their own.</summary>
    public Material DefaultMaterial { get; } = new("Default");

    /// <summary>Runs on any thread: converts textures, materials and meshes, sharing the imported arrays.</summary>
    public static PreparedModel From(ImportedModel model, ModelLoaderOptions options)
    {
        var textures = model.Textures.Select(t => EngineAssets.ToTexture(t, options.GenerateMipmaps)).ToArray();
        var materials = model.Materials.Select(m => EngineAssets.ToMaterial(m, textures)).ToArray();
        var meshes = model.Meshes.Select(m => EngineAssets.ToMesh(m, skin: null)).ToArray();
        var prepared = new PreparedModel(model, meshes, materials);
        foreach (var node in model.Nodes.Where(n => n.SkinIndex >= 0 && n.SkinIndex < model.Skins.Count))
        {
            foreach (var index in node.MeshIndices.Where(i => model.Meshes[i].JointIndices is not null))
            {
                // Bind poses belong to the skin, so a mesh bound by two skins needs two engine meshes.
                var key = (index, node.SkinIndex);
                if (!prepared.skinnedMeshes.ContainsKey(key))
                {
                    prepared.skinnedMeshes[key] = EngineAssets.ToMesh(model.Meshes[index], model.Skins[node.SkinIndex]);
                }
            }
        }

        return prepared;
    }

    /// <summary>The skinned form of a mesh under a skin, or null when the pair is not skinned.</summary>
    public Mesh? SkinnedMesh(int mesh, int skin) => skinnedMeshes.GetValueOrDefault((mesh, skin));

    /// <summary>The mesh's material; for a mesh shown from both sides, a double-sided copy of it, one per material.</summary>
    public Material MaterialOf(ImportedMesh mesh)
    {
        var material = mesh.MaterialIndex >= 0 && mesh.MaterialIndex < Materials.Count ? Materials[mesh.MaterialIndex] : DefaultMaterial;
        if (!mesh.ShowsBothSides || material.DoubleSided)
        {
            return material;
        }

        // The meshes with depth that share the material keep culling their back faces.
        if (!bothSides.TryGetValue(material, out var copy))
        {
            copy = material.Clone();
            copy.DoubleSided = true;
            bothSides.Add(material, copy);
        }

        return copy;
    }
}
