using System.Numerics;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>Draws a mesh at its object's placement, with its blend shapes mixed in by <see cref="BlendShapeWeights"/>.</summary>
public class MeshRenderer : Renderer
{
    private float[] weights = [];
    private Vector3[] morphedPositions = [];
    private Vector3[] morphedNormals = [];
    private (Mesh? Mesh, int Version, float[] Weights) morphedFor = (null, -1, []);

    public Mesh? Mesh { get; set; }

    /// <summary>
    /// A lighter copy of <see cref="Mesh"/> (fewer triangles, same outline and material), drawn in its place while
    /// <see cref="DrawStandIn"/> is set, so a huge model stays quick to draw while it moves. Its bounds and collider
    /// stay the full mesh's.
    /// </summary>
    public Mesh? StandIn { get; set; }

    /// <summary>Whether <see cref="StandIn"/> is drawn instead of <see cref="Mesh"/> (once it is ready to draw).</summary>
    public bool DrawStandIn { get; set; }

    /// <summary>One weight per blend shape of the mesh; missing ones count as 0.</summary>
    public float[] BlendShapeWeights
    {
        get => weights;
        set => weights = value;
    }

    /// <summary>Whether any blend shape is mixed in now, so the mesh's own vertices are not what is drawn.</summary>
    public bool IsMorphed => Mesh is { BlendShapes.Length: > 0 } mesh && weights.Take(mesh.BlendShapes.Length).Any(w => w != 0);

    public override Bounds Bounds =>
        Mesh is null ? new Bounds(Transform.Position, default)
        : IsMorphed ? Bounds.Of(MorphedVertices(out _)).Transformed(Transform.LocalToWorldMatrix)
        : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    public void SetBlendShapeWeight(int shape, float weight)
    {
        if (shape < 0)
        {
            return;
        }

        if (shape >= weights.Length)
        {
            Array.Resize(ref weights, shape + 1);
        }

        weights[shape] = weight;
    }

    /// <summary>
    /// The mesh's vertices and normals in its own space with the blend shapes mixed in; the mesh's own arrays while
    /// none is. The arrays are reused: they stay valid until the weights change.
    /// </summary>
    public Vector3[] MorphedVertices(out Vector3[] normals)
    {
        var mesh = Mesh!;
        if (!IsMorphed)
        {
            normals = mesh.Normals;
            return mesh.Vertices;
        }

        if (morphedFor.Mesh != mesh || morphedFor.Version != mesh.Version || !morphedFor.Weights.AsSpan().SequenceEqual(weights))
        {
            Morph(mesh);
            morphedFor = (mesh, mesh.Version, [.. weights]);
        }

        normals = morphedNormals;
        return morphedPositions;
    }

    private void Morph(Mesh mesh)
    {
        var count = mesh.Vertices.Length;
        if (morphedPositions.Length != count)
        {
            morphedPositions = new Vector3[count];
            morphedNormals = new Vector3[count];
        }

        mesh.Vertices.CopyTo(morphedPositions, 0);
        var normalsMoved = false;
        var ownNormals = mesh.Normals.Length == count ? mesh.Normals : new Vector3[count];
        ownNormals.CopyTo(morphedNormals, 0);
        for (var s = 0; s < Math.Min(weights.Length, mesh.BlendShapes.Length); s++)
        {
            var (weight, shape) = (weights[s], mesh.BlendShapes[s]);
            if (weight == 0 || shape.PositionDeltas.Length != count)
            {
                continue;
            }

            for (var i = 0; i < count; i++)
            {
                morphedPositions[i] += shape.PositionDeltas[i] * weight;
            }

            if (shape.NormalDeltas is { } deltas && deltas.Length == count)
            {
                normalsMoved = true;
                for (var i = 0; i < count; i++)
                {
                    morphedNormals[i] += deltas[i] * weight;
                }
            }
        }

        if (normalsMoved)
        {
            for (var i = 0; i < count; i++)
            {
                var length = morphedNormals[i].Length();
                morphedNormals[i] = length > 0 ? morphedNormals[i] / length : morphedNormals[i];
            }
        }
    }
}
