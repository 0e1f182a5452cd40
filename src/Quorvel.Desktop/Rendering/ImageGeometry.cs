using System.Numerics;

namespace Quorvel.Desktop.Rendering;

/// <summary>Where inside its rectangle an image draws.</summary>
public static class ImageGeometry
{
    /// <summary>The largest rectangle of the picture's aspect ratio centred in the given one.</summary>
    public static (Vector2 Min, Vector2 Size) Fit(Vector2 min, Vector2 size, int pictureWidth, int pictureHeight)
    {
        if (pictureWidth <= 0 || pictureHeight <= 0 || size.X <= 0 || size.Y <= 0)
        {
            return (min, size);
        }

        var aspect = pictureWidth / (float)pictureHeight;
        var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        return (min + (size - fitted) * 0.5f, fitted);
    }
}
