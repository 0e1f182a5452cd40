/*
 * Collects a grid of points through Set and turns it into an indexed mesh in Build. Callers set
 * every point first, because Build reads positions for the vertices and both arrays to decide the
 * winding. Wrapping joins the last row or column to the first without duplicate points.
 */
using System.Numerics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// Builds a mesh from a grid of points with normals. Each quad's triangles are wound so that their front faces
/// the given normals, whatever the direction in which the grid runs.
/// </summary>
internal sealed class SurfaceBuilder
{
    private readonly int rows;
    private readonly int columns;
    private readonly bool wrapRows;
    private readonly bool wrapColumns;
    private readonly HashSet<int> skipRows;
    private readonly Vector3[] positions;
    private readonly Vector3[] normals;

    /// <param name="skipRows">Rows after which no quad is made (seams between flat and smooth parts).</param>
    public SurfaceBuilder(int rows, int columns, bool wrapU, bool wrapV, int[]? skipRows = null)
    {
        this.rows = rows;
        this.columns = columns;
        wrapRows = wrapU;
        wrapColumns = wrapV;
        this.skipRows = new HashSet<int>(skipRows ?? []);
        positions = new Vector3[rows * columns];
        normals = new Vector3[rows * columns];
    }

    public void Set(int row, int column, Vector3 position, Vector3 normal)
    {
        // Row by row, the same numbering Index uses for the triangles.
        positions[row * columns + column] = position;
        normals[row * columns + column] = Vector3.Normalize(normal);
    }

    public Mesh Build(string name)
    {
        var triangles = new List<int>();
        // An open grid has one band fewer than rows. The pedestal's 6 rows give bands 0 to 4;
        // skipping 1 and 3 leaves bottom cap, wall and top cap.
        var lastRow = wrapRows ? rows : rows - 1;
        var lastColumn = wrapColumns ? columns : columns - 1;
        for (var i = 0; i < lastRow; i++)
        {
            if (skipRows.Contains(i))
            {
                continue;
            }

            for (var j = 0; j < lastColumn; j++)
            {
                var a = Index(i, j);
                var b = Index(i + 1, j);
                var c = Index(i + 1, j + 1);
                var d = Index(i, j + 1);
                AddFacing(triangles, a, b, c);
                AddFacing(triangles, a, c, d);
            }
        }

        var mesh = new Mesh { Name = name, Vertices = positions, Normals = normals, Triangles = triangles.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// The remainder brings the index past the end back to 0, closing a wrapped grid.
    /// </summary>
    private int Index(int row, int column) => (row % rows) * columns + (column % columns);

    private void AddFacing(List<int> triangles, int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        // Drops triangles without area, such as those at a cap's centre, where a whole row shares
        // one point.
        if (face.LengthSquared() < 1e-14f)
        {
            return;
        }

        var hint = normals[a] + normals[b] + normals[c];
        // When the face points against the summed normals, swapping two corners turns it round.
        if (Vector3.Dot(face, hint) >= 0)
        {
            triangles.AddRange([a, b, c]);
        }
        else
        {
            triangles.AddRange([a, c, b]);
        }
    }
}
