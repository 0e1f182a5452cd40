namespace Quorvel.Testing;

/// <summary>A record of a hand-built FBX file: a name, its values and child records.</summary>
public sealed class FbxRecord(string name, params object[] values)
{
    public string Name { get; } = name;

    public object[] Values { get; } = values;

    public List<FbxRecord> Children { get; } = [];

    public FbxRecord With(params FbxRecord[] children)
    {
        Children.AddRange(children);
        return this;
    }

    /// <summary>A "P" entry of a Properties70 list holding three numbers.</summary>
    public static FbxRecord Vector(string property, double x, double y, double z) => new("P", property, property, "", "A", x, y, z);
}
