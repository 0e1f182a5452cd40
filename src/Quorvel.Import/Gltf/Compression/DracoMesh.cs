/*
 * Wraps a native Draco decoder handle so that triangles and point attributes can be copied into
 * managed arrays. Decode obtains the handle and the constructor reads both counts from it at once;
 * Indices and Attribute size their arrays from those counts and let the native side fill them. The
 * arrays do not depend on the handle, but reading them must come before Dispose, which frees it.
 */
using System.Text;

namespace Quorvel.Import.Gltf.Compression;

/// <summary>One decoded Draco stream, freed on disposal.</summary>
internal sealed class DracoMesh : IDisposable
{
    private nint handle;

    private DracoMesh(nint handle)
    {
        this.handle = handle;
        Points = DracoNative.Points(handle);
        Faces = DracoNative.Faces(handle);
    }

    public long Points { get; }

    public long Faces { get; }

    public static DracoMesh Decode(ReadOnlySpan<byte> stream)
    {
        if (stream.IsEmpty)
        {
            throw Corrupt("a Draco stream is empty");
        }

        var error = new byte[256];
        var handle = DracoNative.Decode(in stream[0], (nuint)stream.Length, ref error[0], (nuint)error.Length);
        // The message ends at the first zero byte; if there is none, IndexOf gives -1 and Max
        // turns that into an empty text instead of a negative length.
        return handle != 0
            ? new DracoMesh(handle)
            : throw Corrupt($"a Draco stream is damaged or truncated ({Encoding.ASCII.GetString(error, 0, Math.Max(0, Array.IndexOf(error, (byte)0)))})");
    }

    public uint[] Indices()
    {
        // Three corners a face, so 12 faces give 36 indices. A stream without faces counts as
        // corrupt, and the length test also keeps indices[0] from being touched on an empty array.
        var indices = new uint[Faces * 3];
        return indices.Length > 0 && DracoNative.Indices(handle, ref indices[0], indices.Length) ? indices : throw Corrupt("a Draco stream's triangles could not be read");
    }

    /// <summary>The attribute's values as floats, <paramref name="components"/> a point; its id and width must be the stream's own.</summary>
    public float[] Attribute(uint uniqueId, int components)
    {
        if (DracoNative.Components(handle, uniqueId) != components)
        {
            throw Corrupt($"a Draco stream has no attribute {uniqueId} of {components} components, which its accessor names");
        }

        var values = new float[Points * components];
        return values.Length > 0 && DracoNative.Attribute(handle, uniqueId, ref values[0], values.Length) ? values : throw Corrupt($"a Draco stream's attribute {uniqueId} could not be read");
    }

    public void Dispose()
    {
        // Clearing the handle makes a second Dispose do nothing instead of freeing twice.
        if (handle != 0)
        {
            DracoNative.Free(handle);
            handle = 0;
        }
    }

    public static ModelImportException Corrupt(string reason) => new(ImportFailureKind.Corrupt, $"The glTF file is corrupt: {reason}.");
}
