/*
 * Checks the declared triangle count against the file's length and the vertex limit before it
 * allocates the mesh, then fills the mesh in parallel. Each block has its own range of triangle
 * numbers, and the count of finished blocks is raised atomically. Turning facets to their stored
 * normals waits until the blocks are done, because it judges the mesh as a whole.
 */
using System.Buffers.Binary;
using System.Numerics;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;

namespace Quorvel.Import.Stl;

/// <summary>
/// Reads binary STL: an 80-byte header, a triangle count, then 50 bytes per triangle
/// (normal, three corners, attribute word). Triangles are decoded in parallel blocks.
/// </summary>
internal static class BinaryStlReader
{
    /// <summary>
    /// 80 header bytes plus the 4-byte count; the first triangle starts here.
    /// </summary>
    private const int HeaderSize = 84;
    /// <summary>
    /// Twelve 4-byte floats make 48 bytes; the 2-byte attribute word after them is not read.
    /// </summary>
    private const int TriangleSize = 50;
    private const int BlockTriangles = 1 << 16;

    public static ImportedModel Read(byte[] data, string name, ImportOptions options, ProgressTracker progress, CancellationToken cancellationToken)
    {
        if (data.Length < HeaderSize)
        {
            throw new ModelImportException(ImportFailureKind.Corrupt, "The STL file is truncated: it is shorter than its header.");
        }

        var declared = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(80));
        // Integer division drops a partial record: a file of 183 bytes has 99 after the header, so
        // 1 triangle.
        var available = (data.Length - HeaderSize) / TriangleSize;
        if (declared > available)
        {
            throw new ModelImportException(
                ImportFailureKind.Corrupt,
                $"The STL file is truncated or corrupt: it declares {declared:N0} triangles but holds {available:N0}.");
        }

        // The cast cannot overflow, as the count is at most available, an int.
        var triangleCount = (int)declared;
        VertexLimit.Check(3L * triangleCount, options);
        var model = new ImportedModel { Name = name };
        if (data.Length > HeaderSize + ((long)triangleCount * TriangleSize))
        {
            model.Warnings.Add("The STL file has extra bytes after its last triangle; they were ignored.");
        }

        var mesh = FlatMeshBuilder.Allocate(name, triangleCount);
        // Rounds up: 65,537 triangles make 2 blocks, the second holding one.
        var blocks = (triangleCount + BlockTriangles - 1) / BlockTriangles;
        var blocksDone = 0;
        Parallel.For(0, blocks, new ParallelOptions { CancellationToken = cancellationToken }, block =>
        {
            var end = Math.Min(triangleCount, (block + 1) * BlockTriangles);
            for (var t = block * BlockTriangles; t < end; t++)
            {
                var record = data.AsSpan(HeaderSize + (t * TriangleSize), TriangleSize);
                FlatMeshBuilder.WriteTriangle(mesh, t, ReadVector(record[12..]), ReadVector(record[24..]), ReadVector(record[36..]), ReadVector(record));
            }

            // Blocks can finish in any order, so progress follows the number finished, not the
            // block's index.
            progress.Report(0.5f, 0.95f, (float)Interlocked.Increment(ref blocksDone) / blocks);
        });

        StlFacetOrientation.FollowStoredNormals(mesh);
        model.Meshes.Add(mesh);
        ModelAssembly.RequireGeometry(model);
        ModelAssembly.AddSingleRootNode(model);
        return model;
    }

    private static Vector3 ReadVector(ReadOnlySpan<byte> bytes) => new(
        BinaryPrimitives.ReadSingleLittleEndian(bytes),
        BinaryPrimitives.ReadSingleLittleEndian(bytes[4..]),
        BinaryPrimitives.ReadSingleLittleEndian(bytes[8..]));
}
