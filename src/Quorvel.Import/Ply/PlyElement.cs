namespace Quorvel.Import.Ply;

/// <summary>A PLY element as the header declares it: a name, how many records and what each holds.</summary>
internal sealed class PlyElement(string name, long count)
{
    public string Name { get; } = name;

    public long Count { get; } = count;

    public List<PlyProperty> Properties { get; } = [];

    public bool HasLists => Properties.Any(property => property.IsList);

    /// <summary>Bytes of one binary record when it holds no lists; the least a record can take otherwise.</summary>
    public int SmallestBinaryRecord => Properties.Sum(property => PlyScalarTypes.Size(property.CountType ?? property.Type));

    /// <summary>The least an ASCII record can take: one digit and one separator per number (an empty list is one number).</summary>
    public int SmallestAsciiRecord => 2 * Properties.Count;

    public int IndexOf(params string[] names) => Properties.FindIndex(property => names.Contains(property.Name));
}
