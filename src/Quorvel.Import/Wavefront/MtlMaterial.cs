using System.Numerics;

namespace Quorvel.Import.Wavefront;

/// <summary>The parts of an MTL material the viewer uses.</summary>
internal sealed class MtlMaterial(string name)
{
    public string Name { get; } = name;

    public Vector3 Diffuse { get; set; } = Vector3.One;

    public float Opacity { get; set; } = 1;

    /// <summary>The diffuse map's path as written (options removed), null when there is none.</summary>
    public string? DiffuseMap { get; set; }
}
