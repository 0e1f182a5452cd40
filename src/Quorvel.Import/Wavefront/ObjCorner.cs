namespace Quorvel.Import.Wavefront;

/// <summary>One face corner with resolved 0-based indices; -1 where the face gave no UV or normal.</summary>
internal readonly struct ObjCorner(int position, int uv, int normal) : IEquatable<ObjCorner>
{
    public int Position { get; } = position;

    public int Uv { get; } = uv;

    public int Normal { get; } = normal;

    public bool Equals(ObjCorner other) => Position == other.Position && Uv == other.Uv && Normal == other.Normal;

    public override bool Equals(object? obj) => obj is ObjCorner other && Equals(other);

    // Hand-rolled because this key is hashed once per face corner of files with millions of faces.
    public override int GetHashCode() => unchecked((Position * 73856093) ^ (Uv * 19349663) ^ (Normal * 83492791));
}
