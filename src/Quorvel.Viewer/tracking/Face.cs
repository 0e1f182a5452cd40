using System.Numerics;

namespace Quorvel.Viewer.Tracking;

/// <summary>A face box: its centre <see cref="v"/> and its size <see cref="dimensions"/>, in pixels.</summary>
public sealed class Face
{
    public Vector2 v;
    public Vector2 dimensions;

    public Face()
    {
    }

    public Face(float x, float y, float width, float height)
    {
        v = new Vector2(x, y);
        dimensions = new Vector2(width, height);
    }

    public float x() => v.X;

    public float y() => v.Y;

    public float size() => dimensions.X * dimensions.Y;

    public void SetV(float x, float y) => v = new Vector2(x, y);

    public void SetDimensions(float w, float h) => dimensions = new Vector2(w, h);
}
