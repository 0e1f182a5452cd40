using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

namespace Quorvel.Import.Gltf;

/// <summary>
/// Reads accessors of large meshes straight from their buffer bytes, in parallel blocks, where the data is plain
/// little-endian floats or unsigned indices; anything else (sparse, normalised integers, strips and fans) goes
/// through the library's own readers, which handle every case but one element at a time.
/// </summary>
internal static class GltfAccessors
{
    private const int BlockSize = 1 << 16;

    /// <summary>Reads elements start to end (exclusive) from the accessor's bytes, <paramref name="stride"/> apart.</summary>
    private delegate void BlockReader(ReadOnlySpan<byte> source, int stride, int start, int end);

    public static Vector3[] Vector3s(Accessor accessor) =>
        Plain<Vector3>(accessor, DimensionType.VEC3) ?? Quantized<Vector3>(accessor, DimensionType.VEC3, 3) ?? Inside(accessor).AsVector3Array().ToArray();

    public static Vector2[] Vector2s(Accessor accessor) =>
        Plain<Vector2>(accessor, DimensionType.VEC2) ?? Quantized<Vector2>(accessor, DimensionType.VEC2, 2) ?? Inside(accessor).AsVector2Array().ToArray();

    /// <summary>Three indices per triangle, as the file winds them.</summary>
    public static int[] TriangleIndices(MeshPrimitive primitive)
    {
        if (primitive.DrawPrimitiveType == PrimitiveType.TRIANGLES && BitConverter.IsLittleEndian)
        {
            if (primitive.IndexAccessor is not { } indices)
            {
                var count = primitive.GetVertexAccessor("POSITION").Count;
                return Enumerable.Range(0, count - (count % 3)).ToArray();
            }

            if (!indices.IsSparse && indices.SourceBufferView is not null && indices.Dimensions == DimensionType.SCALAR)
            {
                switch (indices.Encoding)
                {
                    case EncodingType.UNSIGNED_INT:
                        return Widened<uint>(indices, i => (int)i);
                    case EncodingType.UNSIGNED_SHORT:
                        return Widened<ushort>(indices, i => i);
                    case EncodingType.UNSIGNED_BYTE:
                        return Widened<byte>(indices, i => i);
                }
            }
        }

        var list = new List<int>();
        foreach (var (a, b, c) in primitive.GetTriangleIndices())
        {
            list.AddRange([a, b, c]);
        }

        return [.. list];
    }

    /// <summary>Float vectors read in place; null when the accessor is stored some other way.</summary>
    private static T[]? Plain<T>(Accessor accessor, DimensionType dimensions)
        where T : unmanaged
    {
        if (accessor.IsSparse || accessor.SourceBufferView is null || accessor.Encoding != EncodingType.FLOAT || accessor.Dimensions != dimensions
            || !BitConverter.IsLittleEndian)
        {
            return null;
        }

        var size = Marshal.SizeOf<T>();
        var result = new T[accessor.Count];
        InBlocks(accessor, size, (source, stride, start, end) =>
        {
            for (var i = start; i < end; i++)
            {
                result[i] = MemoryMarshal.Read<T>(source.Slice(i * stride, size));
            }
        });
        return result;
    }

    /// <summary>
    /// 8- and 16-bit integer vectors (quantized meshes) turned into floats in place: normalised ones to -1..1 or 0..1 as
    /// glTF defines it, the others as they are, for the node's transform to scale. Null when stored some other way.
    /// </summary>
    private static T[]? Quantized<T>(Accessor accessor, DimensionType dimensions, int components)
        where T : unmanaged
    {
        var (size, signed, range) = accessor.Encoding switch
        {
            EncodingType.BYTE => (1, true, 127f),
            EncodingType.UNSIGNED_BYTE => (1, false, 255f),
            EncodingType.SHORT => (2, true, 32767f),
            EncodingType.UNSIGNED_SHORT => (2, false, 65535f),
            _ => (0, false, 1f),
        };
        if (size == 0 || accessor.IsSparse || accessor.SourceBufferView is null || accessor.Dimensions != dimensions || !BitConverter.IsLittleEndian)
        {
            return null;
        }

        var scale = accessor.Normalized ? 1 / range : 1;

        // The most negative number of a normalised signed type stands for -1 as the one above it does.
        var lowest = accessor.Normalized && signed ? -1 : float.MinValue;
        var result = new T[accessor.Count];
        InBlocks(accessor, size * components, (source, stride, start, end) =>
        {
            var target = MemoryMarshal.Cast<T, float>(result.AsSpan());
            for (var i = start; i < end; i++)
            {
                for (var c = 0; c < components; c++)
                {
                    var at = (i * stride) + (c * size);
                    float raw = size == 1
                        ? (signed ? (sbyte)source[at] : source[at])
                        : (signed ? BinaryPrimitives.ReadInt16LittleEndian(source[at..]) : BinaryPrimitives.ReadUInt16LittleEndian(source[at..]));
                    target[(i * components) + c] = Math.Max(raw * scale, lowest);
                }
            }
        });
        return result;
    }

    /// <summary>Hands the accessor's bytes, checked to hold every element, to <paramref name="read"/> in parallel blocks of elements.</summary>
    private static void InBlocks(Accessor accessor, int elementSize, BlockReader read)
    {
        var stride = accessor.SourceBufferView.ByteStride == 0 ? elementSize : accessor.SourceBufferView.ByteStride;
        var bytes = Bytes(accessor, stride, elementSize);
        var count = accessor.Count;
        Parallel.For(0, Blocks(count), block =>
        {
            var (start, end) = Range(block, count);
            read(bytes.Span, stride, start, end);
        });
    }

    /// <summary>Tightly packed unsigned indices, whole triangles only, widened to int.</summary>
    private static int[] Widened<T>(Accessor accessor, Func<T, int> widen)
        where T : unmanaged
    {
        var size = Marshal.SizeOf<T>();
        var bytes = Bytes(accessor, size, size);
        var result = new int[accessor.Count - (accessor.Count % 3)];
        Parallel.For(0, Blocks(result.Length), block =>
        {
            var (start, end) = Range(block, result.Length);
            var source = MemoryMarshal.Cast<byte, T>(bytes.Span[..(result.Length * size)]);
            for (var i = start; i < end; i++)
            {
                result[i] = widen(source[i]);
            }
        });
        return result;
    }

    /// <summary>
    /// The accessor, checked to lie within its buffer view before the library reads it: the library itself would read
    /// on into the buffer's next view, and a decompressed view may hold fewer elements than its accessor claims.
    /// </summary>
    private static Accessor Inside(Accessor accessor)
    {
        if (!accessor.IsSparse && accessor.SourceBufferView is { } view)
        {
            var componentSize = accessor.Encoding switch
            {
                EncodingType.BYTE or EncodingType.UNSIGNED_BYTE => 1,
                EncodingType.SHORT or EncodingType.UNSIGNED_SHORT => 2,
                _ => 4,
            };
            var elementSize = componentSize * accessor.Dimensions switch
            {
                DimensionType.SCALAR => 1,
                DimensionType.VEC2 => 2,
                DimensionType.VEC3 => 3,
                DimensionType.VEC4 or DimensionType.MAT2 => 4,
                DimensionType.MAT3 => 9,
                _ => 16,
            };
            Bytes(accessor, view.ByteStride == 0 ? elementSize : view.ByteStride, elementSize);
        }

        return accessor;
    }

    /// <summary>The accessor's bytes from its first element on, checked to hold every element.</summary>
    private static ReadOnlyMemory<byte> Bytes(Accessor accessor, int stride, int elementSize)
    {
        var content = accessor.SourceBufferView.Content;
        var needed = accessor.Count == 0 ? 0 : ((long)(accessor.Count - 1) * stride) + elementSize;
        if (accessor.ByteOffset < 0 || stride < elementSize || accessor.ByteOffset + needed > content.Count)
        {
            throw new ModelImportException(ImportFailureKind.Corrupt, "The glTF file is corrupt: an accessor reaches past the end of its buffer.");
        }

        return content.AsMemory(accessor.ByteOffset);
    }

    private static int Blocks(int count) => (count + BlockSize - 1) / BlockSize;

    private static (int Start, int End) Range(int block, int count) => (block * BlockSize, Math.Min(count, (block + 1) * BlockSize));
}
