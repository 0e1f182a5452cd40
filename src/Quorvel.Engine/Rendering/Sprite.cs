namespace Quorvel.Engine.Rendering;

/// <summary>A picture for UI images: a texture (the whole of it).</summary>
public sealed class Sprite(Texture2D texture, string name = "")
{
    public Texture2D Texture { get; } = texture;

    public string Name { get; } = name;

    public override string ToString() => Name;
}
