using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Import.Model;
using Quorvel.Viewer.Core;
using EngineFilter = Quorvel.Engine.Rendering.TexelFilter;
using EngineMipFilter = Quorvel.Engine.Rendering.MipFilter;
using EngineSampler = Quorvel.Engine.Rendering.TextureSampler;
using EngineWrap = Quorvel.Engine.Rendering.TextureWrap;

namespace Quorvel.Viewer.Desktop;

/// <summary>Turns imported data into the engine's meshes, materials and textures. Safe on any thread.</summary>
public static class EngineAssets
{
    /// <summary>The engine material's name for each imported map.</summary>
    private static readonly (TextureSlot Slot, string Map)[] MapNames =
    [
        (TextureSlot.BaseColor, Material.MainMap),
        (TextureSlot.MetallicRoughness, "_MetallicGlossMap"),
        (TextureSlot.Normal, "_BumpMap"),
        (TextureSlot.Occlusion, "_OcclusionMap"),
        (TextureSlot.Emissive, "_EmissionMap"),
    ];

    /// <summary>A mesh that shares the imported arrays; with a skin it also carries joints, weights and bind poses.</summary>
    public static Mesh ToMesh(ImportedMesh source, ImportedSkin? skin)
    {
        var mesh = new Mesh
        {
            Name = source.Name,
            Vertices = source.Positions,
            Normals = source.Normals,
            UV = source.UVs,
            UV2 = source.SecondUVs,
            Tangents = source.Tangents,
            Colors = source.Colors,
            Triangles = source.Indices,
            BlendShapes = [.. source.MorphTargets.Select(target => new BlendShape(target.Name, target.PositionDeltas, target.NormalDeltas))],
        };
        if (mesh.Normals.Length != mesh.Vertices.Length)
        {
            mesh.RecalculateNormals();
        }

        if (skin is not null && source.JointIndices is { } joints)
        {
            mesh.BoneIndices = Array.ConvertAll(joints, j => new Vector4(j.J0, j.J1, j.J2, j.J3));
            mesh.BoneWeights = source.JointWeights;
            mesh.BindPoses = skin.InverseBindMatrices;
        }

        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// A standard lit material with the imported metallic-roughness factors and maps, in the render mode of its alpha use; blended materials take the transparent mode,
    /// so that a nearly opaque one is turned opaque when the model is placed.
    /// </summary>
    public static Material ToMaterial(ImportedMaterial source, IReadOnlyList<Texture2D?> textures)
    {
        Texture2D? TextureAt(int index) => index >= 0 && index < textures.Count ? textures[index] : null;
        var material = new Material(source.Name.Length > 0 ? source.Name : "Material")
        {
            Color = Color.FromVector4(source.BaseColor),
            DoubleSided = source.DoubleSided,
            Unlit = source.Unlit,
            MainTexture = TextureAt(source.BaseColorTexture),
        };
        material.SetFloat("_Metallic", source.Metallic);
        material.SetFloat("_Glossiness", 1 - source.Roughness);
        material.SetFloat("_BumpScale", source.NormalScale);
        material.SetFloat("_OcclusionStrength", source.OcclusionStrength);
        material.SetColor("_EmissionColor", new Color(source.Emissive.X, source.Emissive.Y, source.Emissive.Z));
        foreach (var (slot, map) in MapNames)
        {
            if (slot != TextureSlot.BaseColor)
            {
                material.SetTexture(map, TextureAt(source.TextureOf(slot)));
            }

            var (uvSet, transform, sampler) = source.MappingOf(slot);
            material.SetTextureMapping(map, new Quorvel.Engine.Rendering.TextureMapping(uvSet, transform, ToSampler(sampler)));
        }

        var mode = source.AlphaMode switch
        {
            AlphaMode.Mask => StandardShaderUtils.BlendMode.Cutout,
            AlphaMode.Blend => StandardShaderUtils.BlendMode.Transparent,
            _ => StandardShaderUtils.BlendMode.Opaque,
        };
        StandardShaderUtils.ChangeRenderMode(material, mode);
        material.SetFloat("_Cutoff", source.AlphaCutoff);
        return material;
    }

    /// <summary>The import library's sampler in the engine's terms; both name their choices in the same order.</summary>
    private static EngineSampler ToSampler(Quorvel.Import.Model.TextureSampler sampler) =>
        new((EngineWrap)sampler.WrapU, (EngineWrap)sampler.WrapV, (EngineFilter)sampler.Magnify, (EngineFilter)sampler.Minify, (EngineMipFilter)sampler.Mipmaps);

    /// <summary>The decoded image as a texture; null when its size and data disagree.</summary>
    public static Texture2D? ToTexture(ImportedTexture source, bool generateMipmaps)
    {
        if (source.Width <= 0 || source.Height <= 0 || source.Rgba.Length != (long)source.Width * source.Height * 4)
        {
            return null;
        }

        return new Texture2D(source.Width, source.Height, source.Rgba, source.Name) { GenerateMipmaps = generateMipmaps };
    }
}
