using System.Numerics;
using Quorvel.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Quorvel.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Quorvel.Desktop.Rendering;

/// <summary>The lit shader's uniforms, and the raylib material that carries the shader into DrawMesh.</summary>
public sealed unsafe class LitShader : IDisposable
{
    private readonly ShaderProgram program = new(LitShaderSource.Vertex, LitShaderSource.Fragment, "lit");
    private readonly RlMaterial material;

    public LitShader()
    {
        material = Raylib.LoadMaterialDefault();
        material.Shader = program.Shader;
    }

    public RlMaterial Material => material;

    /// <summary>The light and eye shared by every draw of the frame; no light leaves colours as they are.</summary>
    public void SetScene(Light? light, Vector3 cameraPosition)
    {
        program.Set("lightDirection", light is null ? Vector3.UnitZ : light.Transform.Forward);
        program.Set("lightColor", light is null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B));
        program.Set("lightIntensity", light is null ? 0f : MathF.Max(0f, light.Intensity));
        program.Set("ambient", light?.Ambient ?? 1f);
        program.Set("cameraPosition", cameraPosition);
    }

    public void SetMaterial(EngineMaterial engineMaterial, MaterialState state, RlTexture texture, bool mirrored)
    {
        program.Set("baseColor", engineMaterial.Color.ToVector4());
        program.Set("glossiness", Math.Clamp(engineMaterial.GetFloat("_Glossiness"), 0f, 1f));
        program.Set("alphaCutoff", state.AlphaCutoff ?? -1f);
        program.Set("premultiply", state.Premultiply ? 1 : 0);
        program.Set("twoSided", state.DoubleSided ? 1 : 0);
        program.Set("frontIsCounterClockwise", mirrored ? 1 : 0);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    public void Dispose()
    {
        program.Dispose();

        // The maps hold only raylib's default texture, which raylib owns.
        Raylib.MemFree(material.Maps);
    }
}
