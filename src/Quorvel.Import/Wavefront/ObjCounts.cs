namespace Quorvel.Import.Wavefront;

/// <summary>How many v, vt and vn statements a stretch of an OBJ file holds.</summary>
internal readonly record struct ObjCounts(int Positions, int Uvs, int Normals)
{
    public static ObjCounts operator +(ObjCounts a, ObjCounts b) => new(a.Positions + b.Positions, a.Uvs + b.Uvs, a.Normals + b.Normals);
}
