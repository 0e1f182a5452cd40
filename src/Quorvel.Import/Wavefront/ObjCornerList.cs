namespace Quorvel.Import.Wavefront;

/// <summary>
/// A chunk's face corners, kept as separate index lists. Texture and normal numbers get a list only once
/// some corner has one, so a file of plain "f 1 2 3" faces costs one number per corner instead of three.
/// </summary>
internal sealed class ObjCornerList
{
    private readonly List<int> positions = [];
    private List<int>? uvs;
    private List<int>? normals;

    public int Count => positions.Count;

    public ObjCorner this[int index] => new(positions[index], uvs?[index] ?? -1, normals?[index] ?? -1);

    /// <summary>Sizes the position list once from the chunk's count of corners.</summary>
    public void Reserve(int corners) => positions.Capacity = corners;

    public void Add(ObjCorner corner)
    {
        positions.Add(corner.Position);
        AddOptional(ref uvs, corner.Uv);
        AddOptional(ref normals, corner.Normal);
    }

    /// <summary>Drops the corners from <paramref name="first"/> on: the face being read turned out invalid.</summary>
    public void RemoveFrom(int first)
    {
        positions.RemoveRange(first, positions.Count - first);
        uvs?.RemoveRange(first, uvs.Count - first);
        normals?.RemoveRange(first, normals.Count - first);
    }

    private void AddOptional(ref List<int>? list, int value)
    {
        if (list is null)
        {
            if (value < 0)
            {
                return;
            }

            // Every corner before this one had none.
            list = new List<int>(positions.Capacity);
            list.AddRange(Enumerable.Repeat(-1, positions.Count - 1));
        }

        list.Add(value);
    }
}
