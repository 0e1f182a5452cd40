using System.Numerics;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

/// <summary>
/// A rectangle in the screen plane around its object's world x and y. It overlaps only other 2D colliders: the
/// plane's units are not the 3D scene's.
/// </summary>
public sealed class BoxCollider2D : Collider
{
    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = Vector2.One;

    public override bool IsPlanar => true;

    public override Bounds Bounds
    {
        get
        {
            var p = Transform.Position;
            return new Bounds(new Vector3(p.X + Offset.X, p.Y + Offset.Y, 0), new Vector3(Size.X, Size.Y, 0));
        }
    }
}
