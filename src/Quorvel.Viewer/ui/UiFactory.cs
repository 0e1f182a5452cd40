/*
 * Creates ready-styled interface objects under a given parent and returns the component a caller
 * is likely to go on working with. Panel, Icon and Label each make one object with a RectTransform
 * and one graphic, while the button and hold bar builders combine them and then adjust the result.
 * Colours and default sizes come from Theme, and inner measures are fractions of the element's
 * size, so a button keeps its proportions at any size. The class holds no state beyond its
 * constant anchors; what it builds belongs to the parent's world.
 */
using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.UI;

/// <summary>Builds the app's UI elements in its look. Positions and sizes are in canvas units (1920 × 1080).</summary>
public static class UiFactory
{
    /// <summary>
    /// Anchors are fractions of the parent with y upwards, so the top is 1 and the bottom 0.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopCenter = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 MiddleLeft = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 MiddleRight = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 BottomCenter = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);

    /// <summary>
    /// Takes the world rather than a parent, as a canvas is the root that the other builders hang
    /// their elements under.
    /// </summary>
    public static GameObject Canvas(World world, string name, int sortOrder)
    {
        var g = world.CreateObject(name);
        g.AddComponent<RectTransform>();
        g.AddComponent<Canvas>().SortOrder = sortOrder;
        return g;
    }

    /// <summary>An empty element that fills its parent: a group to switch on and off.</summary>
    public static GameObject Group(GameObject parent, string name)
    {
        var g = parent.World.CreateObject(name, parent.Transform);
        g.AddComponent<RectTransform>().Stretch();
        return g;
    }

    /// <summary>
    /// Returns the existing transform and adds one only when the object has none, so it can be
    /// called repeatedly on the same object.
    /// </summary>
    public static RectTransform Rect(GameObject g) => g.GetComponent<RectTransform>() ?? g.AddComponent<RectTransform>();

    public static Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = Theme.CornerRadius)
    {
        var g = parent.World.CreateObject(name, parent.Transform);
        g.AddComponent<RectTransform>().Place(anchor, position, size);
        var image = g.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    public static Image Icon(GameObject parent, string name, Sprite sprite, Vector2 size, Color color)
    {
        var g = parent.World.CreateObject(name, parent.Transform);
        // Starts centred in the parent; callers that want it elsewhere move the transform
        // afterwards, as both button builders do.
        g.AddComponent<RectTransform>().Place(Center, Vector2.Zero, size);
        var image = g.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        // Leaves pointer hits to whatever lies behind the icon, so pressing the middle of a button
        // still reaches the button's background.
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(GameObject parent, string name, string value, float fontSize, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var g = parent.World.CreateObject(name, parent.Transform);
        g.AddComponent<RectTransform>().Place(anchor, position, size);
        var text = g.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        // Theme colours are not compile-time constants and cannot be default arguments, so null
        // stands for the primary text colour.
        text.Color = color ?? Theme.TextPrimary;
        text.Alignment = alignment;
        text.Bold = bold;
        return text;
    }

    /// <summary>A rounded square button with an icon and, when given, a caption under the icon.</summary>
    /// <param name="tooltip">For a button without a caption: its name, shown when the mouse rests on it.</param>
    public static Button IconButton(GameObject parent, string name, Sprite icon, Vector2 anchor, Vector2 position, float size = 96f, string? caption = null, string? tooltip = null)
    {
        // All inner sizes follow from the side: at 96 the corner radius is about 26.9 and the icon
        // about 53.8 wide.
        var background = Panel(parent, name, anchor, position, new Vector2(size, size), Theme.ButtonIdle, size * 0.28f);
        var button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var iconImage = Icon(background.GameObject, "Icon", icon, new Vector2(size * 0.56f, size * 0.56f), Theme.TextPrimary);
        // Only null means no caption; an empty string still lifts the icon and adds a label.
        if (caption is not null)
        {
            // Moves the icon up by a tenth of the side, 9.6 at 96, to make room for the caption at
            // the foot.
            Rect(iconImage.GameObject).AnchoredPosition = new Vector2(0, size * 0.1f);
            Label(background.GameObject, "Caption", caption, Theme.SmallSize * 0.8f, BottomCenter, new Vector2(0, 4), new Vector2(size, size * 0.3f), Theme.TextSecondary);
        }

        if (tooltip is not null)
        {
            background.GameObject.AddComponent<Screens.Tooltip>().text = tooltip;
        }

        return button;
    }

    /// <summary>A wide accent button with an optional icon before its text.</summary>
    public static Button TextButton(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Sprite? icon = null)
    {
        // A radius of half the height makes the ends full half circles.
        var background = Panel(parent, name, anchor, position, size, Theme.Accent, size.Y / 2);
        var button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var labelOffset = 0f;
        if (icon is not null)
        {
            var iconImage = Icon(background.GameObject, "Icon", icon, new Vector2(size.Y * 0.5f, size.Y * 0.5f), Theme.PanelStrong.WithAlpha(1));
            var rect = Rect(iconImage.GameObject);
            // Icon() centred the image, so it is pinned again by the middle of its left side. The
            // offset below then measures from the button's left edge to the icon's: 43.2 for a
            // height of 96.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = MiddleLeft;
            rect.AnchoredPosition = new Vector2(size.Y * 0.45f, 0);
            // Shifts the text right to balance the icon before it, by 28.8 for a height of 96.
            // Without an icon the text stays centred.
            labelOffset = size.Y * 0.3f;
        }

        // The panel colour is translucent, so its alpha is raised to 1 to keep the dark text solid
        // on the accent.
        Label(background.GameObject, "Text", text, size.Y * 0.4f, Center, new Vector2(labelOffset, 0), size, Theme.PanelStrong.WithAlpha(1), bold: true);
        return button;
    }

    /// <summary>
    /// A slider in the app's look: a faint track, the accent fill and a light handle. The size is the touch area;
    /// the handle is as thick as its short side.
    /// </summary>
    public static Slider Slider(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, SliderDirection direction = SliderDirection.LeftToRight)
    {
        var g = parent.World.CreateObject(name, parent.Transform);
        g.AddComponent<RectTransform>().Place(anchor, position, size);
        var slider = g.AddComponent<Slider>();
        slider.Direction = direction;
        slider.Color = Theme.TextPrimary.WithAlpha(0.22f);
        slider.FillColor = Theme.Accent;
        slider.HandleColor = Theme.TextPrimary;
        // Uses the shorter side, so the same rule serves upright and level sliders: a size of 48
        // by 360 gives a track 10.56 thick.
        slider.TrackThickness = MathF.Min(size.X, size.Y) * 0.22f;
        return slider;
    }

    /// <summary>The hold feedback along a button's foot: an accent bar that fills while the remote's button is held.</summary>
    public static Image HoldFill(GameObject button)
    {
        var fill = Panel(button, "HoldFeedback", BottomCenter, new Vector2(0, 6), new Vector2(60, 6), Theme.AccentDark, 3);
        var rect = Rect(fill.GameObject);
        // Replaces the fixed width of 60 given to Panel. With the anchors spread from 0 to 1
        // across the button, the width becomes the button's own less 24, for example 72 on a
        // button 96 wide.
        rect.SizeDelta = new Vector2(-24, 6);
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty; the caller shows progress by raising FillAmount on the returned image.
        fill.FillAmount = 0f;
        // The bar lies over the button, so it must not take the pointer hits meant for it.
        fill.RaycastTarget = false;
        return fill;
    }
}
