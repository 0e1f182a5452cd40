/*
 * Fetches the undecoded bytes of a glTF buffer by its index, for the decompressors to slice their
 * streams from. Get checks the index, picks a source from the buffer's uri and remembers the
 * result, so several streams in one buffer cost one read. Callers receive the whole buffer and
 * must check their own offsets and lengths against it.
 */
using System.Buffers.Binary;
using System.Text.Json.Nodes;
using Quorvel.Import.Files;

namespace Quorvel.Import.Gltf.Compression;

/// <summary>
/// The bytes of a glTF file's buffers as written, for decompressing before the library reads the file: a GLB's
/// binary chunk, an embedded base64 buffer or an external file found through the model's file lookup.
/// </summary>
internal sealed class GltfSourceBuffers(string path, ExternalFileLocator locator)
{
    /// <summary>
    /// Keyed by buffer index. The stored array itself is handed out on each call, so a caller that
    /// wrote to it would change what later streams are decoded from.
    /// </summary>
    private readonly Dictionary<int, byte[]> read = [];

    public byte[] Get(JsonArray? buffers, int index)
    {
        if (read.TryGetValue(index, out var known))
        {
            return known;
        }

        if (buffers is null || index < 0 || index >= buffers.Count || buffers[index] is not JsonObject buffer)
        {
            throw Corrupt($"a compressed stream names buffer {index}, which the file does not have");
        }

        var uri = buffer["uri"] is JsonValue value && value.TryGetValue(out string? text) ? text : null;
        // Only buffer 0 may lack a uri, since a GLB's binary chunk stands for the first buffer. A
        // uri that is not a string is treated as absent too.
        var bytes = uri switch
        {
            null when index == 0 => BinaryChunk(),
            null => throw Corrupt($"a compressed stream is in buffer {index}, which has no data"),
            _ when uri.StartsWith("data:", StringComparison.Ordinal) => Embedded(uri),
            _ => locator.Read(locator.FindUri(uri) ?? throw new ModelImportException(ImportFailureKind.Unreadable, $"The glTF file refers to '{uri}', which was not found.")),
        };
        read[index] = bytes;
        return bytes;
    }

    private static byte[] Embedded(string uri)
    {
        // Without a comma the index is -1 and the slice starts at 0; the colon of "data:" is not
        // base64, so that also ends in the corrupt-file error.
        var comma = uri.IndexOf(',', StringComparison.Ordinal);
        try
        {
            return Convert.FromBase64String(uri[(comma + 1)..]);
        }
        catch (FormatException error)
        {
            throw new ModelImportException(ImportFailureKind.Corrupt, "The glTF file is corrupt: an embedded buffer is not valid base64.", error);
        }
    }

    /// <summary>A GLB's second chunk: after the 12-byte header and the JSON chunk, its length, its type and its bytes.</summary>
    private byte[] BinaryChunk()
    {
        using var stream = File.OpenRead(path);
        Span<byte> header = stackalloc byte[20];
        // Twenty bytes cover the file header (12) and the JSON chunk's length and type (4 + 4). A
        // plain-text glTF fails the magic test here.
        if (stream.ReadAtLeast(header, 20, throwOnEndOfStream: false) < 20 || !header.StartsWith("glTF"u8))
        {
            throw Corrupt("a compressed stream is in the binary chunk of a file that has none");
        }

        var jsonLength = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
        // With 1000 bytes of JSON the next chunk's header starts at 1020 and its data at 1028.
        // Seeking past the end is allowed, so a wrong length shows up as a short read below.
        stream.Position = 20L + jsonLength;
        Span<byte> chunk = stackalloc byte[8];
        if (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) < 8)
        {
            throw Corrupt("its binary chunk is missing");
        }

        var length = BinaryPrimitives.ReadUInt32LittleEndian(chunk);
        // The stream now stands at the chunk's data, so the declared length is compared with what
        // is left before an array of that size is allocated.
        if (length > stream.Length - stream.Position)
        {
            throw Corrupt("its binary chunk is truncated");
        }

        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static ModelImportException Corrupt(string reason) => new(ImportFailureKind.Corrupt, $"The glTF file is corrupt: {reason}.");
}
