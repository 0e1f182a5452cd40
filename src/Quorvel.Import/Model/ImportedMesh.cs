using System.Numerics;

namespace Quorvel.Import.Model;

/// <summary>
/// An indexed triangle list with one material. Vertex arrays all have the same length.
/// Triangles are wound so that, in engine axes, the front face is the one the source file called front.
/// </summary>
public sealed class ImportedMesh
{
    public string Name { get; set; } = "";

    public Vector3[] Positions { get; set; } = [];

    /// <summary>Unit normals; generated (smooth or flat) when the file has none.</summary>
    public Vector3[] Normals { get; set; } = [];

    /// <summary>
    /// Texture coordinates with v measured from the top of the image, so they sample an
    /// RGBA image whose row 0 is the top row; null when the file has none.
    /// </summary>
    public Vector2[]? UVs { get; set; }

    /// <summary>A second set of texture coordinates (v from the top, as <see cref="UVs"/>) for maps that name it; null when the file has none.</summary>
    public Vector2[]? SecondUVs { get; set; }

    /// <summary>
    /// Per vertex, the unit direction of growing u along the surface in xyz, and in w the sign (±1) that makes
    /// cross(normal, tangent) × w point up the picture (against growing v); the frame a normal map's directions are
    /// given in. From the file, else made for meshes whose material has a normal map; null otherwise.
    /// </summary>
    public Vector4[]? Tangents { get; set; }

    /// <summary>RGBA vertex colours in 0..1, as shown (sRGB, like the materials' base colour), null when the file has none.</summary>
    public Vector4[]? Colors { get; set; }

    /// <summary>Three indices per triangle.</summary>
    public int[] Indices { get; set; } = [];

    /// <summary>Index into <see cref="ImportedModel.Materials"/>; -1 means the viewer's default material.</summary>
    public int MaterialIndex { get; set; } = -1;

    /// <summary>
    /// Drawn from both sides whatever its material says: a flat mesh of a format that does not say which side is
    /// the front, which seen from behind would otherwise not be drawn at all.
    /// </summary>
    public bool ShowsBothSides { get; set; }

    /// <summary>Up to four weights per vertex for skinning, null when the mesh is not skinned.</summary>
    public Vector4[]? JointWeights { get; set; }

    /// <summary>Joints matching <see cref="JointWeights"/>, as indices into the skin's <see cref="ImportedSkin.JointNodes"/>.</summary>
    public JointIndex4[]? JointIndices { get; set; }

    /// <summary>Morph targets (blend shapes); empty when the mesh has none.</summary>
    public List<ImportedMorphTarget> MorphTargets { get; set; } = [];

    /// <summary>The targets' weights when nothing animates them, one per target.</summary>
    public float[] MorphWeights { get; set; } = [];

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;
}
