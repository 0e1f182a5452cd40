using System.Numerics;

namespace Quorvel.Import.Wavefront;

/// <summary>The parts of an MTL material the viewer uses, the physically based extension's among them.</summary>
internal sealed class MtlMaterial(string name)
{
    public string Name { get; } = name;

    public Vector3 Diffuse { get; set; } = Vector3.One;

    /// <summary>The "d" statement: opacity, 1 is opaque.</summary>
    public float? Dissolve { get; set; }

    /// <summary>The "Tr" statement: transparency, 1 - opacity, by the format's definition.</summary>
    public float? Transparency { get; set; }

    /// <summary>
    /// "d" wins whenever it is given. Several exporters write "Tr" as opacity, so "Tr 1" on its own
    /// would make an opaque material vanish; a "Tr" that alone would hide the material is read as opaque.
    /// </summary>
    public float Opacity => Dissolve ?? (Transparency is { } tr && tr < 1 ? 1 - tr : 1);

    /// <summary>The diffuse map as written, null when there is none.</summary>
    public MtlMap? DiffuseMap { get; set; }

    /// <summary>"Ks": the highlight's colour.</summary>
    public Vector3? Specular { get; set; }

    /// <summary>"Ns": the Phong exponent of the highlight.</summary>
    public float? SpecularExponent { get; set; }

    /// <summary>"Pr" and "Pm" of the physically based extension.</summary>
    public float? Roughness { get; set; }

    public float? Metallic { get; set; }

    /// <summary>"Ke": emitted colour.</summary>
    public Vector3? Emissive { get; set; }

    public MtlMap? EmissiveMap { get; set; }

    /// <summary>"norm": a tangent-space normal map (a "bump" map is a height map, which is not one).</summary>
    public MtlMap? NormalMap { get; set; }

    /// <summary>"illum": the illumination model; 0 is colour alone, with no light.</summary>
    public int? Illumination { get; set; }
}
