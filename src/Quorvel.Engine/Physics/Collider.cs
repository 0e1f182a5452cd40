using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

/// <summary>A shape that takes part in trigger overlaps.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>A collider of the screen plane; planar colliders and 3D ones never overlap each other.</summary>
    public virtual bool IsPlanar => false;
}
