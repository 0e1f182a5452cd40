using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quorvel.Import.Serialization;

/// <summary>
/// Reads what <see cref="ModelBinaryWriter"/> wrote. Every count is checked against the bytes left
/// in the stream before anything is allocated, so corrupt input cannot demand huge arrays.
/// </summary>
internal sealed class ModelBinaryReader(BinaryReader raw) : IDisposable
{
    public BinaryReader Raw { get; } = raw;

    private long Remaining => Raw.BaseStream.Length - Raw.BaseStream.Position;

    public T ReadValue<T>()
        where T : unmanaged
    {
        T value = default;
        Raw.BaseStream.ReadExactly(MemoryMarshal.AsBytes(new Span<T>(ref value)));
        return value;
    }

    public TEnum ReadEnum<TEnum>()
        where TEnum : struct, Enum
    {
        var value = Raw.ReadByte();
        var converted = (TEnum)Enum.ToObject(typeof(TEnum), value);
        return Enum.IsDefined(converted) ? converted : throw new InvalidDataException($"Unknown {typeof(TEnum).Name} value {value}.");
    }

    public T[]? ReadArray<T>()
        where T : unmanaged
    {
        var count = Raw.ReadInt32();
        if (count == -1)
        {
            return null;
        }

        if (count < 0 || (long)count * Unsafe.SizeOf<T>() > Remaining)
        {
            throw new InvalidDataException("The serialised model is corrupt: an array is longer than the data.");
        }

        var values = new T[count];
        Raw.BaseStream.ReadExactly(MemoryMarshal.AsBytes(values.AsSpan()));
        return values;
    }

    public T[] ReadRequiredArray<T>()
        where T : unmanaged => ReadArray<T>() ?? throw new InvalidDataException("The serialised model is corrupt: a required array is missing.");

    public void ReadList<T>(List<T> target, Func<T> readItem)
    {
        var count = Raw.ReadInt32();

        // Every item takes at least one byte, which bounds any honest count.
        if (count < 0 || count > Remaining)
        {
            throw new InvalidDataException("The serialised model is corrupt: a list is longer than the data.");
        }

        for (var i = 0; i < count; i++)
        {
            target.Add(readItem());
        }
    }

    public void Dispose() => Raw.Dispose();
}
