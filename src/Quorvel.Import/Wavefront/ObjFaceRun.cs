namespace Quorvel.Import.Wavefront;

/// <summary>
/// Consecutive faces of one chunk that go to the same mesh: the range within the chunk's face list
/// and where their corners start. Whole runs are kept instead of single faces because most files
/// give long stretches of faces to one mesh.
/// </summary>
internal sealed class ObjFaceRun(ObjChunk chunk, int firstFace, int firstCorner)
{
    public ObjChunk Chunk { get; } = chunk;

    public int FirstFace { get; } = firstFace;

    public int FirstCorner { get; } = firstCorner;

    public int FaceCount { get; set; }
}
