using System.Numerics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// A row of choice buttons across a panel's controls bar, each a tile whose whole look is one sprite (plain or
/// selected) with its caption under it.
/// </summary>
public sealed class ModeButtonRow
{
    private const float ButtonSize = 96f;
    private const float ButtonSpacing = 150f;
    private const float CaptionHeight = 30f;

    private ModeButtonRow(int count)
    {
        Buttons = new Button[count];
        OffSprites = new Sprite[count];
        OnSprites = new Sprite[count];
    }

    public Button[] Buttons { get; }

    public Sprite[] OffSprites { get; }

    public Sprite[] OnSprites { get; }

    public static ModeButtonRow Build(GameObject controls, Icons icons, (string Name, string Icon, string Caption)[] buttons)
    {
        var row = new ModeButtonRow(buttons.Length);

        // Painting the looks pixel by pixel is most of building a panel; each look is painted on its own core.
        Parallel.For(0, buttons.Length * 2, k =>
        {
            var (i, selected) = (k / 2, k % 2 == 1);
            var icon = icons[buttons[i].Icon];
            (selected ? row.OnSprites : row.OffSprites)[i] = selected ? ModeButtonSprites.Selected(icon) : ModeButtonSprites.Plain(icon);
        });
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, _, caption) = buttons[i];
            var position = new Vector2((i - ((buttons.Length - 1) / 2f)) * ButtonSpacing, CaptionHeight / 2);
            row.Buttons[i] = Tile(controls, name, caption, position, row.OffSprites[i]);
        }

        return row;
    }

    /// <summary>A button whose own image is its whole look, so swapping the sprite swaps its looks.</summary>
    public static Button Tile(GameObject controls, string name, string caption, Vector2 position, Sprite look)
    {
        var image = UiFactory.Panel(controls, name, UiFactory.Center, position, new Vector2(ButtonSize, ButtonSize), Engine.Maths.Color.White, ButtonSize * ModeButtonSprites.CornerFraction);
        image.Sprite = look;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;

        // Under the tile, so it reads the same on the plain and the accent look.
        UiFactory.Label(image.GameObject, "Caption", caption, Theme.SmallSize * 0.8f, UiFactory.BottomCenter, new Vector2(0, -CaptionHeight), new Vector2(ButtonSpacing, CaptionHeight), Theme.TextSecondary);
        return button;
    }
}
