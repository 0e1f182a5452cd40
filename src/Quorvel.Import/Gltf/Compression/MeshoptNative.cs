using System.Runtime.InteropServices;

namespace Quorvel.Import.Gltf.Compression;

/// <summary>
/// The decoders of Debian's libmeshoptimizer. Its build keeps its argument asserts, which end the process, so every
/// caller checks sizes and strides against what each function asserts before calling it; a damaged stream itself is
/// reported by a negative result.
/// </summary>
internal static partial class MeshoptNative
{
    private const string Library = "libmeshoptimizer.so.2d";

    [LibraryImport(Library, EntryPoint = "meshopt_decodeVertexBuffer")]
    public static partial int DecodeVertexBuffer(ref byte destination, nuint vertexCount, nuint vertexSize, in byte buffer, nuint bufferSize);

    [LibraryImport(Library, EntryPoint = "meshopt_decodeIndexBuffer")]
    public static partial int DecodeIndexBuffer(ref byte destination, nuint indexCount, nuint indexSize, in byte buffer, nuint bufferSize);

    [LibraryImport(Library, EntryPoint = "meshopt_decodeIndexSequence")]
    public static partial int DecodeIndexSequence(ref byte destination, nuint indexCount, nuint indexSize, in byte buffer, nuint bufferSize);

    [LibraryImport(Library, EntryPoint = "meshopt_decodeFilterOct")]
    public static partial void DecodeFilterOct(ref byte buffer, nuint count, nuint stride);

    [LibraryImport(Library, EntryPoint = "meshopt_decodeFilterQuat")]
    public static partial void DecodeFilterQuat(ref byte buffer, nuint count, nuint stride);

    [LibraryImport(Library, EntryPoint = "meshopt_decodeFilterExp")]
    public static partial void DecodeFilterExp(ref byte buffer, nuint count, nuint stride);
}
