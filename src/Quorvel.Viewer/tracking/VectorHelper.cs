using System.Numerics;

namespace Quorvel.Viewer.Tracking;

/// <summary>Picks one position out of several faces or points.</summary>
public static class VectorHelper
{
    /// <summary>The centre of the last face in list order with a positive area, or null when none has one.</summary>
    public static Vector2? BiggestFace(IReadOnlyList<Face> objectPositions)
    {
        Vector2? chosen = null;
        foreach (var face in objectPositions)
        {
            if (face.size() > 0)
            {
                chosen = face.v;
            }
        }

        return chosen;
    }

    /// <summary>The vector with the smallest x (the last among equals); an empty list gives the start value.</summary>
    public static Vector2 LeftVector(IReadOnlyList<Vector2> vs)
    {
        var left = new Vector2(2147483648f, -2147483648f);
        foreach (var v in vs)
        {
            if (v.X <= left.X)
            {
                left = v;
            }
        }

        return left;
    }
}
