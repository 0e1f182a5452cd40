using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;

namespace Quorvel.Testing;

/// <summary>Takes a GLB apart into its JSON and binary chunk and puts one together again, for fixtures and damaged variants.</summary>
public static class GlbContainer
{
    public static (JsonObject Json, byte[] Bin) Read(byte[] glb)
    {
        var jsonLength = BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(12));
        var json = (JsonObject)JsonNode.Parse(Encoding.UTF8.GetString(glb, 20, jsonLength))!;
        var binStart = 20 + jsonLength;
        var bin = binStart + 8 <= glb.Length ? glb.AsSpan(binStart + 8, BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(binStart))).ToArray() : [];
        return (json, bin);
    }

    /// <summary>A GLB of the JSON (padded with spaces) and the binary chunk (padded with zeros), as the format asks.</summary>
    public static byte[] Write(JsonObject json, byte[] bin)
    {
        var text = Encoding.UTF8.GetBytes(json.ToJsonString());
        var jsonLength = (text.Length + 3) & ~3;
        var binLength = (bin.Length + 3) & ~3;
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(Encoding.ASCII.GetBytes("glTF"));
        writer.Write(2);
        writer.Write(12 + 8 + jsonLength + (bin.Length > 0 ? 8 + binLength : 0));
        writer.Write(jsonLength);
        writer.Write(Encoding.ASCII.GetBytes("JSON"));
        writer.Write(text);
        writer.Write(Enumerable.Repeat((byte)' ', jsonLength - text.Length).ToArray());
        if (bin.Length > 0)
        {
            writer.Write(binLength);
            writer.Write(Encoding.ASCII.GetBytes("BIN\0"));
            writer.Write(bin);
            writer.Write(new byte[binLength - bin.Length]);
        }

        writer.Flush();
        return stream.ToArray();
    }
}
