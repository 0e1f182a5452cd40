using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>Draws a mesh at its object's placement.</summary>
public class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// A lighter copy of <see cref="Mesh"/> (fewer triangles, same outline and material), drawn in its place while
    /// <see cref="DrawStandIn"/> is set, so a huge model stays quick to draw while it moves. Its bounds and collider
    /// stay the full mesh's.
    /// </summary>
    public Mesh? StandIn { get; set; }

    /// <summary>Whether <see cref="StandIn"/> is drawn instead of <see cref="Mesh"/> (once it is ready to draw).</summary>
    public bool DrawStandIn { get; set; }

    public override Bounds Bounds =>
        Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
}
