namespace Quorvel.Import.Fbx;

/// <summary>
/// An entry of the file's object list: a model, geometry, material, texture, deformer or animation part.
/// <see cref="Kind"/> is the record name ("Model"), <see cref="SubType"/> the third value ("Mesh", "LimbNode").
/// </summary>
internal sealed class FbxObject(long id, string name, string kind, string subType, FbxNode node, FbxProperties properties)
{
    public long Id { get; } = id;

    public string Name { get; } = name;

    public string Kind { get; } = kind;

    public string SubType { get; } = subType;

    public FbxNode Node { get; } = node;

    public FbxProperties Properties { get; } = properties;
}
