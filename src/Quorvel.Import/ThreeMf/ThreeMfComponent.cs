using System.Numerics;

namespace Quorvel.Import.ThreeMf;

/// <summary>A placement of one object inside another (or on the build plate): the object's id and its transform.</summary>
/// <param name="Part">The model part that defines the object (slicers put each object in a part of its own); null for the placing part.</param>
internal readonly record struct ThreeMfComponent(int ObjectId, Matrix4x4 Transform, string? Part);
