using System.Numerics;
using OldModelViewer;
using Quorvel.Engine.Rendering;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// The unlit and lit looks of the tooth viewer's four buttons, in the controller's sprite order: left, right,
/// down, then the mode icon for rotate, scale and move. Each look is a whole tile, since a button image holds
/// one sprite at a time.
/// </summary>
public static class ToothButtonSprites
{
    public static (List<Sprite> Off, List<Sprite> On) Create(Icons icons)
    {
        var glyphs = new Sprite[SceneManager.FirstModeSprite + 3];
        glyphs[SceneManager.LeftSprite] = Chevron("left", new Vector2(-1, 0));
        glyphs[SceneManager.RightSprite] = Chevron("right", new Vector2(1, 0));
        glyphs[SceneManager.DownSprite] = Chevron("down", new Vector2(0, 1));
        glyphs[SceneManager.FirstModeSprite + SceneManager.RotateMode] = icons["rotate"];
        glyphs[SceneManager.FirstModeSprite + SceneManager.ScaleMode] = icons["scale"];
        glyphs[SceneManager.FirstModeSprite + SceneManager.MoveMode] = icons["move"];
        return (Paint(glyphs, ModeButtonSprites.Plain), Paint(glyphs, ModeButtonSprites.Selected));
    }

    // Each tile is painted pixel by pixel on its own, so they are painted side by side.
    private static List<Sprite> Paint(Sprite[] glyphs, Func<Sprite, Sprite> look)
    {
        var tiles = new Sprite[glyphs.Length];
        Parallel.For(0, glyphs.Length, i => tiles[i] = look(glyphs[i]));
        return tiles.ToList();
    }

    /// <summary>A bold chevron pointing along <paramref name="direction"/> (icon units, y down).</summary>
    private static Sprite Chevron(string name, Vector2 direction)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var across = new Vector2(-direction.Y, direction.X);
        var tip = centre + direction * 0.2f;
        var back = centre - direction * 0.14f;
        var painter = new IconPainter { Stroke = 0.11f }.Polyline(back + across * 0.3f, tip, back - across * 0.3f);
        return new Sprite(painter.ToTexture(name), name);
    }
}
