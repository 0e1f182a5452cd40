using Quorvel.Engine.Scene;
using Raylib_cs;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// Shows the world's cursor: the system's own, or its picture drawn over everything at the mouse with the system
/// cursor hidden. The picture is always drawn here, whichever mode was asked for: one look on every desktop.
/// </summary>
public sealed class CursorDrawer(GpuResourceCache resources)
{
    private bool systemHidden;

    public void Draw(World world)
    {
        var cursor = world.Cursor;
        if (cursor.Texture is not { } picture || !world.Input.MouseInWindow)
        {
            if (systemHidden)
            {
                Raylib.ShowCursor();
                systemHidden = false;
            }

            return;
        }

        if (!systemHidden)
        {
            Raylib.HideCursor();
            systemHidden = true;
        }

        // The window's own coordinates: top-left origin, as the hot spot is given.
        var mouse = Raylib.GetMousePosition();
        Raylib.DrawTexture(resources.Texture(picture), (int)(mouse.X - cursor.HotSpot.X), (int)(mouse.Y - cursor.HotSpot.Y), Color.White);
    }
}
