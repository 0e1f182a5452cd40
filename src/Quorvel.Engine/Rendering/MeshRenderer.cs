using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>Draws a mesh at its object's placement.</summary>
public class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Bounds Bounds =>
        Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
}
