using Quorvel.Engine.Rendering;

namespace Quorvel.Engine.UI;

public enum FillMethod
{
    None,
    Horizontal,
    Radial360,
}

/// <summary>A rectangle filled with a colour or a sprite, optionally with rounded corners and a partial fill.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>Fraction shown, 0 to 1, for horizontal (from the left) and radial (clockwise from the top) fills.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius in canvas units; 0 gives square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;

    private float fillAmount = 1f;
}
