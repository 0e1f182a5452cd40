using System.Numerics;
using Quorvel.Engine.Components;

namespace Quorvel.Engine.UI;

/// <summary>
/// The root of a UI tree, covering the screen. Its units scale with the screen from a reference size, matching
/// width and height half-and-half, so a layout made for 1920 × 1080 fits any window.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>Canvases draw in ascending order; a higher one is on top and is hit first.</summary>
    public int SortOrder { get; set; }

    public float ScaleFactor
    {
        get
        {
            var w = MathF.Max(1, World.Screen.Width) / ReferenceResolution.X;
            var h = MathF.Max(1, World.Screen.Height) / ReferenceResolution.Y;
            return MathF.Exp((MathF.Log(w) + MathF.Log(h)) * 0.5f);
        }
    }

    /// <summary>The canvas' size in its own units.</summary>
    public Vector2 Size => new Vector2(World.Screen.Width, World.Screen.Height) / ScaleFactor;
}
