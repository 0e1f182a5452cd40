using System.Numerics;

namespace Quorvel.Import.ThreeMf;

/// <summary>A placement of one object inside another (or on the build plate): the object's id and its transform.</summary>
internal readonly record struct ThreeMfComponent(int ObjectId, Matrix4x4 Transform);
