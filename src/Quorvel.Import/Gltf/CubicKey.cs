using System.Numerics;

namespace Quorvel.Import.Gltf;

/// <summary>A cubic-spline key: its time, incoming tangent, value and outgoing tangent.</summary>
internal readonly record struct CubicKey(float Time, Vector4 InTangent, Vector4 Value, Vector4 OutTangent);
