namespace Quorvel.Engine.Rendering;

/// <summary>An RGBA8 image on the CPU, row 0 at the top. The renderer uploads it and re-uploads after <see cref="MarkChanged"/>.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        }

        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
        {
            throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        }

        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public bool GenerateMipmaps { get; set; }

    /// <summary>Bilinear filtering; off gives crisp pixels.</summary>
    public bool Smooth { get; set; } = true;

    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
