namespace Quorvel.Import.Model;

/// <summary>
/// A model read from a file, independent of any engine or GPU API.
/// All geometry is in left-handed engine axes: +x right, +y up, +z forward.
/// Right-handed sources are converted by mirroring z and reversing triangle winding.
/// </summary>
public sealed class ImportedModel
{
    /// <summary>The file name without its extension.</summary>
    public string Name { get; set; } = "";

    /// <summary>
    /// The node hierarchy, flattened. Node 0 is the root; every other node's
    /// <see cref="ImportedNode.ParentIndex"/> points to a node earlier in the list.
    /// </summary>
    public List<ImportedNode> Nodes { get; } = [];

    public List<ImportedMesh> Meshes { get; } = [];

    public List<ImportedMaterial> Materials { get; } = [];

    /// <summary>Decoded textures. Images that could not be read are left out and noted in <see cref="Warnings"/>.</summary>
    public List<ImportedTexture> Textures { get; } = [];

    public List<ImportedSkin> Skins { get; } = [];

    /// <summary>Animation clips in file order.</summary>
    public List<ImportedAnimation> Animations { get; } = [];

    /// <summary>Problems that did not stop the load, such as a missing texture or material library.</summary>
    public List<string> Warnings { get; } = [];

    public long TriangleCount => Meshes.Sum(mesh => (long)mesh.TriangleCount);

    public long VertexCount => Meshes.Sum(mesh => (long)mesh.VertexCount);
}
