namespace Quorvel.Import;

/// <summary>Where one face's corners lie: which chunk, and the range within its corner list.</summary>
internal readonly record struct ObjFaceRef(ObjChunk Chunk, int FirstCorner, int CornerCount);
