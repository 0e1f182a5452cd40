using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// Swaps the mouse cursor for a picture while the real mouse is over this object's scene box (or a descendant's,
/// such as a placed model under the spawn point), and gives the default cursor back when it leaves, when the
/// mouse leaves the window, and when the object goes away under it.
/// </summary>
public sealed class HideCursor : Component
{
    public Texture2D? cursorTexture;
    public CursorMode cursorMode = CursorMode.Auto;
    public Vector2 hotSpot;

    private bool over;

    protected override void OnMouseEnter()
    {
        over = true;
        World.Cursor.Set(cursorTexture, hotSpot, cursorMode);
    }

    protected override void OnMouseExit() => GiveBack();

    // Switched off or removed under the mouse: no exit will come, so the cursor is given back now.
    protected override void OnDisable()
    {
        if (over)
        {
            GiveBack();
        }
    }

    private void GiveBack()
    {
        over = false;
        World.Cursor.Set(null, Vector2.Zero, cursorMode);
    }
}
