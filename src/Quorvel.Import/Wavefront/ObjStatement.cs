namespace Quorvel.Import.Wavefront;

/// <summary>A grouping statement and where it stood among a chunk's faces.</summary>
/// <param name="FaceIndex">Number of the chunk's faces that came before the statement.</param>
internal sealed record ObjStatement(int FaceIndex, ObjStatementKind Kind, string Value);
