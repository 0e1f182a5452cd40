using System.Numerics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Viewer.ToothViewer;

/// <summary>
/// Turns a signed distance function (negative inside) into a closed triangle mesh: one vertex in every grid cell
/// that the surface crosses, one quad across every grid edge that changes sign. Shapes with branches (a tooth's
/// roots) come out watertight and welded without any special case, and the vertices lie inside their own cells,
/// so no two of them coincide. Normals are the function's gradient, so they are smooth and point outward.
/// The function is called from several threads at once, so it must not change any state.
/// </summary>
public sealed class IsoSurfaceMesher
{
    /// <summary>How close, as a fraction of a cell, a vertex may come to its cell's walls.</summary>
    private const float WallClearance = 0.1f;

    private readonly Func<Vector3, float> distance;
    private readonly float cell;
    private readonly Vector3 origin;
    private readonly int nx;
    private readonly int ny;
    private readonly int nz;
    private readonly float[] samples;
    private readonly int[] cellVertex;
    private readonly List<Vector3> positions = new();
    private readonly List<int> triangles = new();

    /// <param name="distance">The shape: negative inside, positive outside, zero on the surface.</param>
    /// <param name="min">One corner of a box that holds the whole shape with room to spare.</param>
    /// <param name="max">The opposite corner.</param>
    /// <param name="cell">Side of a grid cell; the triangles come out about this long.</param>
    public IsoSurfaceMesher(Func<Vector3, float> distance, Vector3 min, Vector3 max, float cell)
    {
        this.distance = distance;
        this.cell = cell;

        // One cell of margin on every side, so the surface never touches the grid's boundary.
        origin = min - new Vector3(cell);
        var size = max - min + new Vector3(2 * cell);
        nx = (int)MathF.Ceiling(size.X / cell) + 1;
        ny = (int)MathF.Ceiling(size.Y / cell) + 1;
        nz = (int)MathF.Ceiling(size.Z / cell) + 1;
        samples = new float[nx * ny * nz];
        cellVertex = new int[nx * ny * nz];
    }

    public Mesh Build(string name)
    {
        Sample();
        PlaceVertices();
        Connect();
        var vertices = positions.ToArray();
        var normals = new Vector3[vertices.Length];
        Parallel.For(0, vertices.Length, i => normals[i] = Normal(vertices[i]));
        var mesh = new Mesh { Name = name, Vertices = vertices, Normals = normals, Triangles = triangles.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }

    private int Index(int i, int j, int k) => (k * ny + j) * nx + i;

    private Vector3 Point(int i, int j, int k) => origin + new Vector3(i, j, k) * cell;

    // The samples are most of the work and independent of each other: slabs of the grid go to separate threads.
    private void Sample() =>
        Parallel.For(0, nz, k =>
        {
            for (var j = 0; j < ny; j++)
            {
                for (var i = 0; i < nx; i++)
                {
                    var d = distance(Point(i, j, k));

                    // A sample exactly on the surface would put a crossing on a grid corner; nudge it outside.
                    samples[Index(i, j, k)] = d == 0f ? 1e-7f : d;
                }
            }
        });

    private static readonly (int A, int B)[] CellEdges = BuildCellEdges();

    private static (int A, int B)[] BuildCellEdges()
    {
        var edges = new List<(int, int)>();
        for (var a = 0; a < 8; a++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((a & bit) == 0)
                {
                    edges.Add((a, a | bit));
                }
            }
        }

        return edges.ToArray();
    }

    private static Vector3 Corner(int c) => new(c & 1, (c >> 1) & 1, (c >> 2) & 1);

    /// <summary>Each crossed cell gets the mean of the crossings on its edges.</summary>
    private void PlaceVertices()
    {
        Array.Fill(cellVertex, -1);
        Span<float> corner = stackalloc float[8];
        for (var k = 0; k < nz - 1; k++)
        {
            for (var j = 0; j < ny - 1; j++)
            {
                for (var i = 0; i < nx - 1; i++)
                {
                    var inside = 0;
                    for (var c = 0; c < 8; c++)
                    {
                        corner[c] = samples[Index(i + (c & 1), j + ((c >> 1) & 1), k + ((c >> 2) & 1))];
                        inside += corner[c] < 0 ? 1 : 0;
                    }

                    if (inside is 0 or 8)
                    {
                        continue;
                    }

                    var sum = Vector3.Zero;
                    var count = 0;
                    foreach (var (a, b) in CellEdges)
                    {
                        if (corner[a] < 0 != corner[b] < 0)
                        {
                            var t = corner[a] / (corner[a] - corner[b]);
                            sum += Vector3.Lerp(Corner(a), Corner(b), t);
                            count++;
                        }
                    }

                    // Kept a little away from the cell's walls: seen along any grid edge, the four vertices around
                    // it then stay clear of the edge, and no triangle between them can shrink to a sliver.
                    var local = Vector3.Clamp(sum / count, new Vector3(WallClearance), new Vector3(1f - WallClearance));
                    cellVertex[Index(i, j, k)] = positions.Count;
                    positions.Add(origin + (new Vector3(i, j, k) + local) * cell);
                }
            }
        }
    }

    /// <summary>A quad of the four cells around every grid edge whose ends lie on different sides.</summary>
    private void Connect()
    {
        for (var k = 1; k < nz - 1; k++)
        {
            for (var j = 1; j < ny - 1; j++)
            {
                for (var i = 1; i < nx - 1; i++)
                {
                    var here = samples[Index(i, j, k)] < 0;
                    if (here != samples[Index(i + 1, j, k)] < 0)
                    {
                        Quad(Vector3.UnitX, here, true, Index(i, j - 1, k - 1), Index(i, j, k - 1), Index(i, j, k), Index(i, j - 1, k));
                    }

                    if (here != samples[Index(i, j + 1, k)] < 0)
                    {
                        Quad(Vector3.UnitY, here, false, Index(i - 1, j, k - 1), Index(i, j, k - 1), Index(i, j, k), Index(i - 1, j, k));
                    }

                    if (here != samples[Index(i, j, k + 1)] < 0)
                    {
                        Quad(Vector3.UnitZ, here, true, Index(i - 1, j - 1, k), Index(i, j - 1, k), Index(i, j, k), Index(i - 1, j, k));
                    }
                }
            }
        }
    }

    /// <param name="axis">The grid edge's direction.</param>
    /// <param name="insideFirst">The edge runs from inside to outside, so the surface faces along the axis.</param>
    /// <param name="cycleFacesAxis">Triangles taken in the order of the cells c0 to c3 face along the axis (else against it).</param>
    private void Quad(Vector3 axis, bool insideFirst, bool cycleFacesAxis, int c0, int c1, int c2, int c3)
    {
        var outward = insideFirst ? axis : -axis;
        int a = cellVertex[c0], b = cellVertex[c1], c = cellVertex[c2], d = cellVertex[c3];
        if (insideFirst != cycleFacesAxis)
        {
            (b, d) = (d, b);
        }

        // The four vertices lie in the four cells around the edge, so the quad seen along the edge is a simple
        // polygon: of its two diagonals at least one splits it into two triangles that both face outward. Of two
        // good ones, the split whose smaller triangle is larger gives no slivers.
        var first = MathF.Min(Turn(a, b, c, outward), Turn(a, c, d, outward));
        var second = MathF.Min(Turn(b, c, d, outward), Turn(b, d, a, outward));
        if (first >= second)
        {
            triangles.AddRange([a, b, c, a, c, d]);
        }
        else
        {
            triangles.AddRange([b, c, d, b, d, a]);
        }
    }

    /// <summary>Twice the area of the triangle seen along <paramref name="outward"/>, positive when it faces that way.</summary>
    private float Turn(int a, int b, int c, Vector3 outward) =>
        Vector3.Dot(Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]), outward);

    private Vector3 Normal(Vector3 p)
    {
        var e = cell * 0.25f;
        var g = new Vector3(
            distance(p + new Vector3(e, 0, 0)) - distance(p - new Vector3(e, 0, 0)),
            distance(p + new Vector3(0, e, 0)) - distance(p - new Vector3(0, e, 0)),
            distance(p + new Vector3(0, 0, e)) - distance(p - new Vector3(0, 0, e)));
        return g.LengthSquared() > 0 ? Vector3.Normalize(g) : Vector3.UnitY;
    }
}
