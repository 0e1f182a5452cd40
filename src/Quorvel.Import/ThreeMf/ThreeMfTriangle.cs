namespace Quorvel.Import.ThreeMf;

/// <summary>One triangle of a 3MF mesh: its three vertex numbers and the property (colour) of each corner, or -1.</summary>
/// <param name="Group">The property group the corners' numbers index; -1 for the object's own.</param>
internal readonly record struct ThreeMfTriangle(int V1, int V2, int V3, int Group, int P1, int P2, int P3);
