namespace Quorvel.Import.Geometry;

/// <summary>
/// A uniform grid of a polygon's reflex corners over its bounding box, about as many cells as corners, so a
/// box query returns the few corners near a small ear rather than all of them. Buffers are reused.
/// </summary>
internal sealed class ReflexGrid
{
    private int[] cellStart = new int[2];
    private int[] fill = new int[1];
    private int[] members = new int[1];
    private double minX;
    private double minY;
    private double cellWidth;
    private double cellHeight;
    private int columns;
    private int rows;

    /// <summary>Files every corner flagged in <paramref name="reflex"/> under its cell.</summary>
    public void Build(double[] xs, double[] ys, bool[] reflex, int count, int reflexCount)
    {
        (minX, minY) = (double.MaxValue, double.MaxValue);
        var (maxX, maxY) = (double.MinValue, double.MinValue);
        for (var i = 0; i < count; i++)
        {
            (minX, maxX) = (Math.Min(minX, xs[i]), Math.Max(maxX, xs[i]));
            (minY, maxY) = (Math.Min(minY, ys[i]), Math.Max(maxY, ys[i]));
        }

        var side = Math.Max(1, (int)Math.Sqrt(Math.Max(1, reflexCount)));
        (columns, rows) = (side, side);
        cellWidth = Math.Max((maxX - minX) / columns, double.Epsilon);
        cellHeight = Math.Max((maxY - minY) / rows, double.Epsilon);
        var cells = columns * rows;
        if (cellStart.Length < cells + 1)
        {
            cellStart = new int[cells + 1];
            fill = new int[cells];
        }

        if (members.Length < reflexCount)
        {
            members = new int[reflexCount];
        }

        // Counting sort: sizes first, then each corner into its cell's range.
        Array.Clear(cellStart, 0, cells + 1);
        for (var i = 0; i < count; i++)
        {
            if (reflex[i])
            {
                cellStart[CellOf(xs[i], ys[i]) + 1]++;
            }
        }

        for (var c = 0; c < cells; c++)
        {
            cellStart[c + 1] += cellStart[c];
        }

        Array.Copy(cellStart, fill, cells);
        for (var i = 0; i < count; i++)
        {
            if (reflex[i])
            {
                members[fill[CellOf(xs[i], ys[i])]++] = i;
            }
        }
    }

    /// <summary>The filed corners whose cells overlap the box (a superset of those inside it).</summary>
    public IEnumerable<int> Near(double left, double bottom, double right, double top)
    {
        var (c0, c1) = (Column(left), Column(right));
        var (r0, r1) = (Row(bottom), Row(top));
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                var cell = (r * columns) + c;
                for (var k = cellStart[cell]; k < cellStart[cell + 1]; k++)
                {
                    yield return members[k];
                }
            }
        }
    }

    private int CellOf(double x, double y) => (Row(y) * columns) + Column(x);

    private int Column(double x) => Math.Clamp((int)((x - minX) / cellWidth), 0, columns - 1);

    private int Row(double y) => Math.Clamp((int)((y - minY) / cellHeight), 0, rows - 1);
}
