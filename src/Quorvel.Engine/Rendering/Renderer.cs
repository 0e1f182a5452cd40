using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>Something the renderer draws with a material; its bounds are in world space.</summary>
public abstract class Renderer : Component
{
    public Material Material { get; set; } = new();

    public abstract Bounds Bounds { get; }

    protected internal override Component CloneForInstance()
    {
        // Each copy owns its material, so changing one copy's material leaves the template alone.
        var copy = (Renderer)base.CloneForInstance();
        copy.Material = Material.Clone();
        return copy;
    }
}
