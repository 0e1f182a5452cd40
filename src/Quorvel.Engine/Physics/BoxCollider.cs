using System.Numerics;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

/// <summary>A box given by its centre and size in its object's own space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds Bounds => new Bounds(Center, Size).Transformed(Transform.LocalToWorldMatrix);
}
