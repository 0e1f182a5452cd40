namespace Quorvel.Import.Wavefront;

/// <summary>OBJ statements that change how the faces after them are grouped.</summary>
internal enum ObjStatementKind
{
    Object,
    Group,
    UseMaterial,
    MaterialLibrary,
}
