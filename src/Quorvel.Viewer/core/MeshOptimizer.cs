using System.Runtime.InteropServices;

namespace Quorvel.Viewer.Core;

/// <summary>
/// The few functions of Debian's meshoptimizer library (package libmeshoptimizer2d) that the simplifier uses: welding
/// identical vertices and quadric-error edge collapse. Any thread.
/// </summary>
internal static unsafe partial class MeshOptimizer
{
    private const string Library = "libmeshoptimizer.so.2d";

    /// <summary>One vertex attribute array for <see cref="GenerateVertexRemapMulti"/>: its bytes per vertex and stride.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct Stream
    {
        public void* Data;
        public nuint Size;
        public nuint Stride;
    }

    /// <summary>A new number for each vertex, equal for vertices identical in every stream; returns how many numbers.</summary>
    [LibraryImport(Library, EntryPoint = "meshopt_generateVertexRemapMulti")]
    internal static partial nuint GenerateVertexRemapMulti(uint* destination, uint* indices, nuint indexCount, nuint vertexCount, Stream* streams, nuint streamCount);

    /// <summary>
    /// Collapses edges while the error, relative to the mesh's extent, stays under <paramref name="targetError"/>, down to
    /// <paramref name="targetIndexCount"/>; keeps the vertices where attributes part (seams) and open borders.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "meshopt_simplify")]
    internal static partial nuint Simplify(uint* destination, uint* indices, nuint indexCount, float* positions, nuint vertexCount, nuint stride, nuint targetIndexCount, float targetError, uint options, float* resultError);

    /// <summary>Merges vertices on a grid, ignoring the topology: for meshes whose every edge is a border.</summary>
    [LibraryImport(Library, EntryPoint = "meshopt_simplifySloppy")]
    internal static partial nuint SimplifySloppy(uint* destination, uint* indices, nuint indexCount, float* positions, nuint vertexCount, nuint stride, nuint targetIndexCount, float targetError, float* resultError);
}
