using System.Numerics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Engine.Input;

/// <summary>
/// The mouse cursor's look: the system's own, or a picture drawn at the mouse with its hot spot (pixels from the
/// picture's top-left corner) on the mouse's point. The window reads it each frame.
/// </summary>
public sealed class SystemCursor
{
    /// <summary>The picture shown instead of the system cursor; none shows the system's default.</summary>
    public Texture2D? Texture { get; private set; }

    public Vector2 HotSpot { get; private set; }

    public CursorMode Mode { get; private set; }

    public void Set(Texture2D? texture, Vector2 hotSpot, CursorMode mode)
    {
        Texture = texture;
        HotSpot = hotSpot;
        Mode = mode;
    }
}
