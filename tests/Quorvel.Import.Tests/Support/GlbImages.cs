using System.Buffers.Binary;
using System.Text.Json;

namespace Quorvel.Import.Tests;

/// <summary>
/// Finds where a GLB keeps its embedded images, read independently of the importer from the file's
/// own chunks: a 12-byte header, the JSON chunk, then the binary chunk the buffer views index into.
/// </summary>
internal static class GlbImages
{
    private const int HeaderLength = 12;
    private const int ChunkHeaderLength = 8;
    private const uint JsonChunk = 0x4E4F534A;
    private const uint BinaryChunk = 0x004E4942;

    /// <summary>The file offset and length of every image stored in a buffer view.</summary>
    public static IReadOnlyList<(int Offset, int Length)> Ranges(byte[] glb)
    {
        var jsonLength = ChunkLength(glb, HeaderLength, JsonChunk);
        var binaryHeader = HeaderLength + ChunkHeaderLength + jsonLength;
        ChunkLength(glb, binaryHeader, BinaryChunk);
        var binaryStart = binaryHeader + ChunkHeaderLength;

        using var json = JsonDocument.Parse(glb.AsMemory(HeaderLength + ChunkHeaderLength, jsonLength));
        var views = json.RootElement.GetProperty("bufferViews");
        return json.RootElement.GetProperty("images").EnumerateArray()
            .Where(image => image.TryGetProperty("bufferView", out _))
            .Select(image => views[image.GetProperty("bufferView").GetInt32()])
            .Select(view => (binaryStart + (view.TryGetProperty("byteOffset", out var offset) ? offset.GetInt32() : 0), view.GetProperty("byteLength").GetInt32()))
            .ToList();
    }

    /// <summary>A copy of the file with every embedded image's bytes replaced by seeded random bytes.</summary>
    public static byte[] WithGarbageImages(byte[] glb)
    {
        var copy = (byte[])glb.Clone();
        var random = new Random(7);
        foreach (var (offset, length) in Ranges(glb))
        {
            random.NextBytes(copy.AsSpan(offset, length));
        }

        return copy;
    }

    private static int ChunkLength(byte[] glb, int chunkStart, uint expectedType)
    {
        var type = BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(chunkStart + 4));
        if (type != expectedType)
        {
            throw new InvalidDataException($"Chunk at {chunkStart} is of type {type:X8}, not {expectedType:X8}.");
        }

        return BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(chunkStart));
    }
}
