using System.Numerics;
using Quorvel.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Quorvel.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Quorvel.Desktop.Rendering;

/// <summary>The lit shader's uniforms, and the raylib material that carries the shader and its maps into DrawMesh.</summary>
public sealed unsafe class LitShader : IDisposable
{
    /// <summary>The engine's maps beside the base colour, each with raylib's slot, sampler and switch in the shader.</summary>
    private static readonly (string Map, MaterialMapIndex Slot, ShaderLocationIndex Location, string Sampler, string Switch)[] Maps =
    [
        ("_MetallicGlossMap", MaterialMapIndex.Metalness, ShaderLocationIndex.MapMetalness, "texture1", "hasMetallicRoughnessMap"),
        ("_BumpMap", MaterialMapIndex.Normal, ShaderLocationIndex.MapNormal, "texture2", "hasNormalMap"),
        ("_OcclusionMap", MaterialMapIndex.Occlusion, ShaderLocationIndex.MapOcclusion, "texture4", "hasOcclusionMap"),
        ("_EmissionMap", MaterialMapIndex.Emission, ShaderLocationIndex.MapEmission, "texture5", "hasEmissionMap"),
    ];

    private readonly ShaderProgram program = new(LitShaderSource.Vertex, LitShaderSource.Fragment, "lit");
    private readonly RlMaterial material;

    public LitShader()
    {
        material = Raylib.LoadMaterialDefault();
        material.Shader = program.Shader;

        // raylib finds only texture0 to texture2 by itself; DrawMesh binds a map wherever its location is known.
        foreach (var map in Maps)
        {
            program.Shader.Locs[(int)map.Location] = Raylib.GetShaderLocation(program.Shader, map.Sampler);
        }
    }

    public RlMaterial Material => material;

    /// <summary>The light and eye shared by every draw of the frame; no light leaves colours as they are.</summary>
    public void SetScene(Light? light, Vector3 cameraPosition)
    {
        program.Set("lightDirection", light is null ? Vector3.UnitZ : light.Transform.Forward);
        // The light's colour in linear terms times its intensity, worked out once rather than for every pixel.
        var radiance = light is null ? Vector3.Zero : Linear(light.Color) * MathF.Max(0f, light.Intensity);
        program.Set("lightRadiance", radiance);
        program.Set("ambient", light?.Ambient ?? 1f);
        program.Set("unlit", light is null ? 1 : 0);
        program.Set("cameraPosition", cameraPosition);
    }

    /// <summary>The material's factors and maps; a map not yet on the GPU is left out of this draw.</summary>
    public void SetMaterial(EngineMaterial engineMaterial, MaterialState state, GpuResourceCache resources, bool mirrored)
    {
        program.Set("baseColor", engineMaterial.Color.ToVector4());
        program.Set("metallic", Math.Clamp(engineMaterial.GetFloat("_Metallic"), 0f, 1f));
        program.Set("roughness", 1f - Math.Clamp(engineMaterial.GetFloat("_Glossiness"), 0f, 1f));
        var glow = engineMaterial.GetColor("_EmissionColor");
        program.Set("emissive", new Vector3(glow.R, glow.G, glow.B));
        program.Set("normalScale", engineMaterial.GetFloat("_BumpScale"));
        program.Set("occlusionStrength", engineMaterial.GetFloat("_OcclusionStrength"));
        // One transform for every map still: the first drawn map's.
        var first = engineMaterial.MainTexture is not null ? EngineMaterial.MainMap : Maps.Select(m => m.Map).FirstOrDefault(m => engineMaterial.GetTexture(m) is not null) ?? EngineMaterial.MainMap;
        var uv = engineMaterial.GetTextureMapping(first).Transform;
        program.Set("uvTransformU", new Vector3(uv.M11, uv.M21, uv.M31));
        program.Set("uvTransformV", new Vector3(uv.M12, uv.M22, uv.M32));
        program.Set("alphaCutoff", state.AlphaCutoff ?? -1f);
        program.Set("premultiply", state.Premultiply ? 1 : 0);
        program.Set("twoSided", state.DoubleSided ? 1 : 0);
        program.Set("frontIsCounterClockwise", mirrored ? 1 : 0);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = engineMaterial.MainTexture is { } main ? resources.Texture(main) : GpuResourceCache.White;
        foreach (var map in Maps)
        {
            var texture = engineMaterial.GetTexture(map.Map) is { } t ? resources.Texture(t) : default;
            material.Maps[(int)map.Slot].Texture = texture;
            program.Set(map.Switch, texture.Id > 0 ? 1 : 0);
        }
    }

    private static Vector3 Linear(Quorvel.Engine.Maths.Color color) =>
        new(MathF.Pow(MathF.Max(color.R, 0f), 2.2f), MathF.Pow(MathF.Max(color.G, 0f), 2.2f), MathF.Pow(MathF.Max(color.B, 0f), 2.2f));

    public void Dispose()
    {
        program.Dispose();

        // The maps hold only textures the resource cache or raylib owns.
        Raylib.MemFree(material.Maps);
    }
}
