using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>A directional light shining along its object's forward direction.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Ambient light added everywhere, as a fraction of white.</summary>
    public float Ambient { get; set; } = 0.25f;
}
