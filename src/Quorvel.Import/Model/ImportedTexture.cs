namespace Quorvel.Import.Model;

/// <summary>A decoded image: RGBA8, row 0 is the top row.</summary>
public sealed class ImportedTexture
{
    public string Name { get; set; } = "";

    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>Width × Height × 4 bytes.</summary>
    public byte[] Rgba { get; set; } = [];
}
