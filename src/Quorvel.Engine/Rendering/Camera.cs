using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>
/// A camera looking along its object's forward direction. Screen points are in pixels with the origin at the
/// bottom-left corner and y up; z is the distance along the view direction.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = Color.FromHex(0x1E2127);

    public float Aspect => World.Screen.Height == 0 ? 1f : World.Screen.Width / (float)World.Screen.Height;

    /// <summary>World to camera space; camera space is left-handed with +z ahead.</summary>
    public Matrix4x4 ViewMatrix => Transform.WorldToLocalMatrixWithoutScale();

    /// <summary>Camera space to clip space (x, y in [-1, 1], z in [0, 1], row-vector convention).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var n = NearClipPlane;
            var f = FarClipPlane;
            if (Orthographic)
            {
                var h = OrthographicSize;
                var w = h * Aspect;
                return new Matrix4x4(
                    1 / w, 0, 0, 0,
                    0, 1 / h, 0, 0,
                    0, 0, 1 / (f - n), 0,
                    0, 0, -n / (f - n), 1);
            }

            var yScale = 1f / MathF.Tan(FieldOfView * Rotations.Deg2Rad / 2f);
            var xScale = yScale / Aspect;
            return new Matrix4x4(
                xScale, 0, 0, 0,
                0, yScale, 0, 0,
                0, 0, f / (f - n), 1,
                0, 0, -n * f / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>The six planes of the view volume, normals pointing inwards.</summary>
    public Plane[] CalculateFrustumPlanes() => ViewVolume.PlanesOf(ViewProjectionMatrix);

    /// <summary>The world point at screen (x, y) and distance z along the view direction.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ndcX = screen.X / World.Screen.Width * 2f - 1f;
        var ndcY = screen.Y / World.Screen.Height * 2f - 1f;
        Vector3 local;
        if (Orthographic)
        {
            local = new Vector3(ndcX * OrthographicSize * Aspect, ndcY * OrthographicSize, screen.Z);
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * Rotations.Deg2Rad / 2f);
            local = new Vector3(ndcX * tan * Aspect * screen.Z, ndcY * tan * screen.Z, screen.Z);
        }

        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Screen position (bottom-left origin) and distance along the view direction of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjectionMatrix);
        var depth = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation)).Z;
        var w = Orthographic ? 1f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f * World.Screen.Width, (clip.Y / w + 1f) * 0.5f * World.Screen.Height, depth);
    }
}
