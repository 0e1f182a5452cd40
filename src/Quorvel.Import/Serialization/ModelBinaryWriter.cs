using System.Runtime.InteropServices;

namespace Quorvel.Import.Serialization;

/// <summary>Writes counts, raw value arrays and lists for <see cref="ImportedModelSerializer"/>.</summary>
internal sealed class ModelBinaryWriter(BinaryWriter raw) : IDisposable
{
    public BinaryWriter Raw { get; } = raw;

    public void WriteValue<T>(T value)
        where T : unmanaged => Raw.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    /// <summary>A null array is written as count -1 so it reads back as null.</summary>
    public void WriteArray<T>(T[]? values)
        where T : unmanaged
    {
        if (values is null)
        {
            Raw.Write(-1);
            return;
        }

        Raw.Write(values.Length);
        Raw.Write(MemoryMarshal.AsBytes(values.AsSpan()));
    }

    public void WriteList<T>(IReadOnlyCollection<T> items, Action<T> writeItem)
    {
        Raw.Write(items.Count);
        foreach (var item in items)
        {
            writeItem(item);
        }
    }

    public void Dispose() => Raw.Dispose();
}
