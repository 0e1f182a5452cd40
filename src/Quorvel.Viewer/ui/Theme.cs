using Quorvel.Engine.Maths;

namespace Quorvel.Viewer.UI;

/// <summary>The app's look: one accent colour on dark translucent panels.</summary>
public static class Theme
{
    public static readonly Color Accent = Color.FromHex(0x2EC4B6);
    public static readonly Color AccentDark = Color.FromHex(0x1B8A80);
    public static readonly Color Panel = Color.FromHex(0x12151B, 0.78f);
    public static readonly Color PanelStrong = Color.FromHex(0x12151B, 0.94f);
    public static readonly Color ButtonIdle = Color.FromHex(0x2A303B, 0.92f);
    public static readonly Color TextPrimary = Color.FromHex(0xF2F4F7);
    public static readonly Color TextSecondary = Color.FromHex(0xA9B1BE);
    /// <summary>A shade lighter than the panels, so a dialog's card stands out against the dimmed interface.</summary>
    public static readonly Color Card = Color.FromHex(0x1D222B, 0.98f);
    public static readonly Color Cover = Color.FromHex(0x0B0D11, 0.72f);
    public static readonly Color Error = Color.FromHex(0xE5484D);
    public static readonly Color Background = Color.FromHex(0x262B33);

    // The remote's pointer has a colour of its own, so it never hides among the accent-coloured icons it points at.
    public static readonly Color Pointer = Color.FromHex(0xFFB347);
    public static readonly Color KnotColour = Color.FromHex(0x2EC4B6);

    public const float CornerRadius = 22f;
    public const float Spacing = 24f;
    public const float TitleSize = 40f;
    public const float BodySize = 28f;
    public const float SmallSize = 22f;
}
