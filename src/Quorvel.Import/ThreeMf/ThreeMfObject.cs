using System.Numerics;
using Quorvel.Import.Geometry;

namespace Quorvel.Import.ThreeMf;

/// <summary>A 3MF object: a mesh of its own, or components that place other objects.</summary>
internal sealed class ThreeMfObject(int id, string name, int group, int index)
{
    public int Id { get; } = id;

    public string Name { get; } = name;

    /// <summary>The property group and index that colour the triangles that name none; -1 when the object names none.</summary>
    public int Group { get; } = group;

    public int Index { get; } = index;

    public GrowingArray<Vector3> Vertices { get; } = new(16);

    public GrowingArray<ThreeMfTriangle> Triangles { get; } = new(16);

    public List<ThreeMfComponent> Components { get; } = [];
}
