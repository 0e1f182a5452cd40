/*
 * Declares the native calls behind DracoMesh: decoding yields a handle, the other calls query it
 * or copy from it, and Free ends it. Data crosses as a reference to the first element plus a
 * length, so the caller owns the arrays and must pass non-empty ones.
 */
using System.Runtime.InteropServices;

namespace Quorvel.Import.Gltf.Compression;

/// <summary>The importer's C face on Debian's libdraco (Native/quorvel_draco.cc, built with this library).</summary>
internal static partial class DracoNative
{
    private const string Library = "libquorvel_draco";

    [LibraryImport(Library, EntryPoint = "quorvel_draco_decode")]
    public static partial nint Decode(in byte data, nuint size, ref byte error, nuint errorSize);

    [LibraryImport(Library, EntryPoint = "quorvel_draco_free")]
    public static partial void Free(nint handle);

    [LibraryImport(Library, EntryPoint = "quorvel_draco_points")]
    public static partial long Points(nint handle);

    [LibraryImport(Library, EntryPoint = "quorvel_draco_faces")]
    public static partial long Faces(nint handle);

    /// <summary>
    /// The count is in array elements, three a face, not in bytes. The result is read as a single
    /// byte, and source-generated interop needs that stated for a bool.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "quorvel_draco_indices")]
    [return: MarshalAs(UnmanagedType.U1)]
    public static partial bool Indices(nint handle, ref uint destination, long count);

    [LibraryImport(Library, EntryPoint = "quorvel_draco_components")]
    public static partial int Components(nint handle, uint uniqueId);

    [LibraryImport(Library, EntryPoint = "quorvel_draco_attribute")]
    [return: MarshalAs(UnmanagedType.U1)]
    public static partial bool Attribute(nint handle, uint uniqueId, ref float destination, long count);
}
