using System.Numerics;
using Quorvel.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Quorvel.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// The lit shader's compiled variants, each made at its first use and kept, their uniforms, and the raylib
/// material that carries the variant and its maps into DrawMesh.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    /// <summary>The engine's name, raylib's slot and location of each of <see cref="LitShaderSource.Maps"/>, in that order.</summary>
    private static readonly (string Map, MaterialMapIndex Slot, ShaderLocationIndex Location)[] Slots =
    [
        (EngineMaterial.MainMap, MaterialMapIndex.Albedo, ShaderLocationIndex.MapAlbedo),
        ("_MetallicGlossMap", MaterialMapIndex.Metalness, ShaderLocationIndex.MapMetalness),
        ("_BumpMap", MaterialMapIndex.Normal, ShaderLocationIndex.MapNormal),
        ("_OcclusionMap", MaterialMapIndex.Occlusion, ShaderLocationIndex.MapOcclusion),
        ("_EmissionMap", MaterialMapIndex.Emission, ShaderLocationIndex.MapEmission),
    ];

    /// <summary>The uniforms of each map's coordinate transform, named once rather than at every draw.</summary>
    private static readonly (string U, string V)[] TransformRows = [.. LitShaderSource.Maps.Select(m => (m.Name + "U", m.Name + "V"))];

    private readonly Dictionary<LitVariant, Variant> variants = new();
    private readonly RlTexture[] textures = new RlTexture[Slots.Length];
    private RlMaterial material;
    private Scene scene;
    private int sceneVersion;

    public LitShader()
    {
        material = Raylib.LoadMaterialDefault();
    }

    /// <summary>How many variants have been compiled so far.</summary>
    public int VariantCount => variants.Count;

    /// <summary>The light and eye shared by every draw of the frame; no light leaves colours as they are.</summary>
    public void SetScene(Light? light, Vector3 cameraPosition)
    {
        // The light's colour in linear terms times its intensity, worked out once rather than for every pixel.
        var radiance = light is null ? Vector3.Zero : Linear(light.Color) * MathF.Max(0f, light.Intensity);
        scene = new Scene(light is null ? -Vector3.UnitZ : -Vector3.Normalize(light.Transform.Forward), radiance, light?.Ambient ?? 1f, light is null, cameraPosition);
        sceneVersion++;
    }

    /// <summary>
    /// The raylib material to draw <paramref name="mesh"/> with: the variant for what the material and mesh use, with
    /// the material's factors and maps set. A map not yet on the GPU is left out of this draw.
    /// </summary>
    public RlMaterial Prepare(EngineMaterial engineMaterial, MaterialState state, GpuMesh mesh, GpuResourceCache resources, bool mirrored)
    {
        var maps = LitMaps.None;
        var onSecondSet = LitMaps.None;
        var transformed = LitMaps.None;
        for (var i = 0; i < Slots.Length; i++)
        {
            var map = LitShaderSource.Maps[i].Map;
            var source = i == 0 ? engineMaterial.MainTexture : engineMaterial.GetTexture(Slots[i].Map);
            var mapping = engineMaterial.GetTextureMapping(Slots[i].Map);
            textures[i] = source is null ? default : resources.Texture(source, mapping.Sampler);

            // Without tangents a normal map has no frame to follow; every mesh with coordinates to follow has them.
            if (textures[i].Id == 0 || (map == LitMaps.Normal && !mesh.HasTangents))
            {
                textures[i] = default;
                continue;
            }

            maps |= map;
            onSecondSet |= mapping.UvSet == 1 && mesh.HasSecondUVs ? map : LitMaps.None;
            transformed |= mapping.Transform.IsIdentity ? LitMaps.None : map;
        }

        var key = new LitVariant(maps, onSecondSet, transformed, mesh.HasColors, state.AlphaCutoff is not null, scene.Unlit || engineMaterial.Unlit);
        var variant = Compiled(key);
        var program = variant.Program;
        if (variant.SceneVersion != sceneVersion)
        {
            variant.SceneVersion = sceneVersion;
            program.Set("toLight", scene.ToLight);
            program.Set("lightRadiance", scene.Radiance);
            program.Set("ambient", scene.Ambient);
            program.Set("cameraPosition", scene.CameraPosition);
        }

        var color = engineMaterial.Color.ToVector4();
        program.Set("baseColor", color);
        program.Set("linearBaseColor", Linear(engineMaterial.Color));
        program.Set("metallic", Math.Clamp(engineMaterial.GetFloat("_Metallic"), 0f, 1f));
        program.Set("roughness", 1f - Math.Clamp(engineMaterial.GetFloat("_Glossiness"), 0f, 1f));
        var glow = engineMaterial.GetColor("_EmissionColor");
        program.Set("emissive", new Vector3(glow.R, glow.G, glow.B));
        program.Set("premultiply", state.Premultiply ? 1 : 0);
        program.Set("twoSided", state.DoubleSided ? 1 : 0);
        program.Set("frontIsCounterClockwise", mirrored ? 1 : 0);
        if (key.AlphaMask)
        {
            program.Set("alphaCutoff", state.AlphaCutoff!.Value);
        }

        if (key.Has(LitMaps.Normal))
        {
            program.Set("normalScale", engineMaterial.GetFloat("_BumpScale"));
            program.Set("tangentSign", mirrored ? -1f : 1f);
        }

        if (key.Has(LitMaps.Occlusion))
        {
            program.Set("occlusionStrength", engineMaterial.GetFloat("_OcclusionStrength"));
        }

        for (var i = 0; i < Slots.Length; i++)
        {
            material.Maps[(int)Slots[i].Slot].Texture = textures[i];
            if ((transformed & LitShaderSource.Maps[i].Map) != 0)
            {
                var uv = engineMaterial.GetTextureMapping(Slots[i].Map).Transform;
                program.Set(TransformRows[i].U, new Vector3(uv.M11, uv.M21, uv.M31));
                program.Set(TransformRows[i].V, new Vector3(uv.M12, uv.M22, uv.M32));
            }
        }

        material.Shader = program.Shader;
        return material;
    }

    public void Dispose()
    {
        foreach (var variant in variants.Values)
        {
            variant.Program.Dispose();
        }

        // The maps hold only textures the resource cache or raylib owns.
        Raylib.MemFree(material.Maps);
    }

    private Variant Compiled(LitVariant key)
    {
        if (variants.TryGetValue(key, out var known))
        {
            return known;
        }

        var (vertex, fragment) = LitShaderSource.Build(key);
        var program = new ShaderProgram(vertex, fragment, "lit");

        // raylib finds only texture0 to texture2 by itself; DrawMesh binds a map wherever its location is known.
        for (var i = 0; i < Slots.Length; i++)
        {
            program.Shader.Locs[(int)Slots[i].Location] = key.Has(LitShaderSource.Maps[i].Map) ? Raylib.GetShaderLocation(program.Shader, LitShaderSource.Maps[i].Sampler) : -1;
        }

        var variant = new Variant(program);
        variants[key] = variant;
        return variant;
    }

    private static Vector3 Linear(Quorvel.Engine.Maths.Color color) =>
        new(MathF.Pow(MathF.Max(color.R, 0f), 2.2f), MathF.Pow(MathF.Max(color.G, 0f), 2.2f), MathF.Pow(MathF.Max(color.B, 0f), 2.2f));

    /// <summary>The frame's light and eye, uploaded to each variant once per frame it draws in.</summary>
    private readonly record struct Scene(Vector3 ToLight, Vector3 Radiance, float Ambient, bool Unlit, Vector3 CameraPosition);

    /// <summary>A compiled variant, and the scene it last had uploaded.</summary>
    private sealed class Variant(ShaderProgram program)
    {
        public ShaderProgram Program { get; } = program;

        public int SceneVersion { get; set; }
    }
}
