using System.Numerics;

namespace Quorvel.Engine.Rendering;

/// <summary>One blend shape (morph target) of a mesh: per vertex, what it adds at weight 1; no normal offsets leave normals alone.</summary>
public sealed record BlendShape(string Name, Vector3[] PositionDeltas, Vector3[]? NormalDeltas);
