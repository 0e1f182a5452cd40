/*
 * Passes four corners and their matching texture coordinates to rlgl in the order given, under one
 * colour; both spans need at least four entries, and the caller chooses texture and shader
 * beforehand.
 */
using System.Numerics;
using Raylib_cs;

namespace Quorvel.Desktop.Rendering;

/// <summary>Queues one textured quad in raylib's batch, corners in screen pixels.</summary>
public static class UiQuad
{
    private const int Quads = 0x0007;

    public static void Emit(ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> texCoords, Raylib_cs.Color color)
    {
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < 4; i++)
        {
            Rlgl.TexCoord2f(texCoords[i].X, texCoords[i].Y);
            Rlgl.Vertex2f(corners[i].X, corners[i].Y);
        }

        Rlgl.End();
    }
}
