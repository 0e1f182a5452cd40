using System.Numerics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// One triangle drawn with the lit shader in the usual opaque looks (untextured; with a mipmapped picture; with
/// the picture as base colour, metal-roughness and normal map, as many physically based files have it), each of
/// them a variant of its own, shrunk to a point so it covers no pixel. Mesa's software driver compiles a shader's machine code for each
/// combination of pipeline and texture state at the first draw that uses it (several milliseconds each); this
/// draw lets that happen in a frame that waits anyway; its GPU copies are freed right after.
/// </summary>
public sealed class ShaderWarmUp
{
    /// <summary>Where the triangle is drawn: scaled to nothing, so no pixel changes.</summary>
    public static readonly Matrix4x4 Placement = Matrix4x4.CreateScale(0f);

    private readonly Mesh triangle = new()
    {
        Name = "Shader warm-up",
        Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        UV = [new(0, 0), new(0, 1), new(1, 0)],
        Tangents = [new(1, 0, 0, 1), new(1, 0, 0, 1), new(1, 0, 0, 1)],
        Triangles = [0, 1, 2],
    };

    private readonly Texture2D picture = new(2, 2, new byte[16], "Warm-up picture") { GenerateMipmaps = true };

    private readonly Material[] looks;

    public ShaderWarmUp()
    {
        var mapped = new Material("Warm-up, mapped") { MainTexture = picture };
        mapped.SetTexture("_MetallicGlossMap", picture);
        mapped.SetTexture("_BumpMap", picture);
        looks = [new("Warm-up, plain"), new("Warm-up, textured") { MainTexture = picture }, mapped];
        triangle.MarkChanged();
    }

    public bool Done { get; private set; }

    /// <summary>Draws the looks once the triangle is on the GPU; until then each call only moves its upload on.</summary>
    public void Run(GpuResourceCache resources, Action<(Material Material, GpuMesh Mesh)> draw)
    {
        if (resources.Mesh(triangle, skinned: false) is not { } mesh)
        {
            return;
        }

        foreach (var look in looks)
        {
            draw((look, mesh));
        }

        // The driver keeps the compiled code; the triangle and its picture would only linger among the copies
        // that a scene's own objects are counted by until they expired.
        resources.Drop(triangle, picture);

        Done = true;
    }
}
