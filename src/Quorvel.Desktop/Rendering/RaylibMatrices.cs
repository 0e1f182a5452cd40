using System.Numerics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// The engine's row-vector matrices in the form rlgl wants. Raylib-cs lays a raylib matrix out as the transpose
/// of a row-vector System.Numerics matrix, so each one is transposed. The engine's clip space (x right, y up,
/// depth 0 to 1) already has OpenGL's left-handed orientation, so only the depth range needs remapping; no axis
/// is flipped and the picture is not mirrored.
/// </summary>
public static class RaylibMatrices
{
    /// <summary>Clip depth 0..1 (z/w) to OpenGL's -1..1: z' = 2z - w.</summary>
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    public static Matrix4x4 Projection(Camera camera) => Matrix4x4.Transpose(camera.ProjectionMatrix * DepthToGl);

    public static Matrix4x4 View(Camera camera) => Matrix4x4.Transpose(camera.ViewMatrix);

    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld);

    /// <summary>Screen pixels with the origin at the bottom-left and y up, as the engine's UI places things.</summary>
    public static Matrix4x4 ScreenPixels(int width, int height) =>
        Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, Math.Max(1, width), 0, Math.Max(1, height), -1, 1));
}
