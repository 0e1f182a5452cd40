using System.Globalization;

namespace Quorvel.Import.Fbx;

/// <summary>
/// One record of an FBX file, binary or text alike: a name, its values and its child records.
/// Values are long, double, string, byte[] (raw data) or arrays of int, long, float, double or bool.
/// </summary>
internal sealed class FbxNode(string name)
{
    public string Name { get; } = name;

    public List<object> Values { get; } = [];

    public List<FbxNode> Children { get; } = [];

    public FbxNode? Child(string name)
    {
        foreach (var child in Children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    public IEnumerable<FbxNode> ChildrenNamed(string name) => Children.Where(child => child.Name == name);

    public string String(int index) => index < Values.Count ? Values[index] switch
    {
        string text => text,
        byte[] raw => System.Text.Encoding.UTF8.GetString(raw),
        var other => Convert.ToString(other, CultureInfo.InvariantCulture) ?? "",
    } : "";

    public long Long(int index) => index < Values.Count ? Values[index] switch
    {
        long value => value,
        double value => (long)value,
        bool value => value ? 1 : 0,
        string text when long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => 0,
    } : 0;

    public double Double(int index) => index < Values.Count ? Values[index] switch
    {
        double value => value,
        long value => value,
        bool value => value ? 1 : 0,
        _ => 0,
    } : 0;

    /// <summary>The child's first value, which is where files keep a record's single value.</summary>
    public string ChildString(string name) => Child(name)?.String(0) ?? "";

    public double[] ChildDoubles(string name) => Child(name) is { } child ? child.Doubles() : [];

    public int[] ChildInts(string name) => Child(name) is { } child ? child.Ints() : [];

    /// <summary>The record's array, whatever element type the file stored it in.</summary>
    public double[] Doubles() => ArrayValue() switch
    {
        double[] values => values,
        float[] values => [.. values.Select(v => (double)v)],
        int[] values => [.. values.Select(v => (double)v)],
        long[] values => [.. values.Select(v => (double)v)],
        _ => [.. Values.Select((_, i) => Double(i))],
    };

    public float[] Floats() => ArrayValue() switch
    {
        float[] values => values,
        double[] values => [.. values.Select(v => (float)v)],
        int[] values => [.. values.Select(v => (float)v)],
        long[] values => [.. values.Select(v => (float)v)],
        _ => [.. Values.Select((_, i) => (float)Double(i))],
    };

    public int[] Ints() => ArrayValue() switch
    {
        int[] values => values,
        long[] values => [.. values.Select(v => (int)v)],
        double[] values => [.. values.Select(v => (int)v)],
        float[] values => [.. values.Select(v => (int)v)],
        bool[] values => [.. values.Select(v => v ? 1 : 0)],
        _ => [.. Values.Select((_, i) => (int)Long(i))],
    };

    public long[] Longs() => ArrayValue() switch
    {
        long[] values => values,
        int[] values => [.. values.Select(v => (long)v)],
        double[] values => [.. values.Select(v => (long)v)],
        _ => [.. Values.Select((_, i) => Long(i))],
    };

    /// <summary>
    /// A float array's 32-bit patterns: binary files store the floats, text files write the patterns themselves as whole
    /// numbers (so do the key attributes of a curve); a number with a fraction is taken as the float it is.
    /// </summary>
    public int[] FloatBits() => ArrayValue() switch
    {
        float[] values => [.. values.Select(BitConverter.SingleToInt32Bits)],
        double[] values => [.. values.Select(v => v == Math.Floor(v) && Math.Abs(v) <= uint.MaxValue ? unchecked((int)(long)v) : BitConverter.SingleToInt32Bits((float)v))],
        _ => Ints(),
    };

    private Array? ArrayValue() => Values.Count == 1 && Values[0] is Array array and not byte[]? array : null;
}
