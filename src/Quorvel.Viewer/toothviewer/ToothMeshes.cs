using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Viewer.ToothViewer;

/// <summary>
/// Makes the mesh of a tooth: its shape meshed as a closed surface, coloured ivory on the crown and fading to
/// warmer dentin on the roots, then centred in height and scaled to <see cref="Height"/>, so a tooth at
/// scale 1 and its centred size of 2 fit the view alike.
/// </summary>
public static class ToothMeshes
{
    public const float Height = 1.2f;

    /// <summary>Grid step of the meshing, in the shape's units: a few thousand triangles per tooth.</summary>
    private const float Cell = 0.026f;

    private static readonly Vector4 EnamelTip = new(0.93f, 0.92f, 0.87f, 1f);
    private static readonly Vector4 Enamel = new(0.9f, 0.86f, 0.76f, 1f);
    private static readonly Vector4 Dentin = new(0.82f, 0.67f, 0.48f, 1f);
    private static readonly Vector4 Apex = new(0.7f, 0.53f, 0.37f, 1f);

    /// <summary>How far (in the shape's units) the enamel fades into the root around the cervical line.</summary>
    private const float Fade = 0.05f;

    public static Mesh Create(ToothKind kind) => Create(ToothCatalog.Shape(kind), kind.ToString());

    public static Mesh Create(ToothShape shape, string name)
    {
        var (min, max) = shape.Extent;
        var mesh = new IsoSurfaceMesher(shape.Distance, min, max, Cell).Build(name);
        var low = mesh.Vertices.Min(v => v.Y);
        var high = mesh.Vertices.Max(v => v.Y);
        mesh.Colors = mesh.Vertices.Select(v => Colour(shape, v, low, high)).ToArray();

        // Centred in height only: across, the origin stays on the tooth's long axis, which it turns about.
        var centre = new Vector3(0, mesh.Bounds.Center.Y, 0);
        var scale = Height / mesh.Bounds.Size.Y;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            mesh.Vertices[i] = (mesh.Vertices[i] - centre) * scale;
        }

        mesh.MarkChanged();
        return mesh;
    }

    private static Vector4 Colour(ToothShape shape, Vector3 p, float low, float high)
    {
        var above = shape.AboveCervicalLine(p);
        var enamel = Vector4.Lerp(Enamel, EnamelTip, Math.Clamp(p.Y / (high * 0.9f), 0f, 1f));
        var root = Vector4.Lerp(Dentin, Apex, Math.Clamp(p.Y / low, 0f, 1f));
        var t = Math.Clamp((above + Fade) / (2 * Fade), 0f, 1f);
        return Vector4.Lerp(root, enamel, t * t * (3 - 2 * t));
    }

    /// <summary>The material every tooth shares: white, so the vertex colours show as they are, with a little gloss.</summary>
    public static Material Material()
    {
        var material = new Material("Tooth") { Color = Color.White };
        material.SetFloat("_Glossiness", 0.6f);
        return material;
    }
}
