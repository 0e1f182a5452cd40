namespace Quorvel.Import.Ply;

/// <summary>One property of a PLY element: a single number, or a list whose length comes first.</summary>
/// <param name="CountType">The type of a list's length; null for a single number.</param>
internal sealed record PlyProperty(string Name, PlyScalarType Type, PlyScalarType? CountType)
{
    public bool IsList => CountType is not null;
}
