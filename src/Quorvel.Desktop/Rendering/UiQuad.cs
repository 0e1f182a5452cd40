using System.Numerics;
using Raylib_cs;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// Queues one textured quad in raylib's batch, corners in screen pixels. What the UI shader needs to shape it
/// travels with its vertices (the normal and the position's unused depth), so quads of any shape share one
/// draw and only a change of texture or clip box splits the batch.
/// </summary>
public static class UiQuad
{
    private const int Quads = 0x0007;

    /// <param name="shape">The rectangle's size and corner radius in its own units; zero for a glyph, which is drawn as its texture is.</param>
    /// <param name="fill">0 for no fill; the amount of a horizontal fill; minus the amount of a radial one.</param>
    public static void Emit(ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> texCoords, Raylib_cs.Color color, Vector3 shape = default, float fill = 0f)
    {
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(shape.X, shape.Y, shape.Z);
        for (var i = 0; i < 4; i++)
        {
            Rlgl.TexCoord2f(texCoords[i].X, texCoords[i].Y);
            Rlgl.Vertex3f(corners[i].X, corners[i].Y, fill);
        }

        Rlgl.End();
    }
}
