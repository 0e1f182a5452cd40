/*
 * Writes small STL files into a temporary folder, loads them through ModelImporter and checks
 * meshes, normals, winding, warnings and errors. Octahedron builds closed bodies with a chosen
 * winding and chosen stored normals, to show which of the two decides where facets face; binary
 * files come from StlFixtures, text files from strings. Expected values are in engine axes, where
 * the file's z is mirrored, so a file normal of +z is read back as -z.
 */
using System.Numerics;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

public sealed class StlReaderTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the importer is not shared
    /// between cases.
    /// </summary>
    private readonly ModelImporter importer = new();

    /// <summary>The stored normals: outward, none, or not fitting their facets at all.</summary>
    public enum StoredNormals
    {
        Outward,
        /// <summary>
        /// Written as 0 0 0, which has no direction, so the winding in the file is expected to
        /// stand.
        /// </summary>
        None,
        Unfitting,
    }

    /// <summary>A closed octahedron wound outward or inward, in binary and text; its facets face out when their normals say so.</summary>
    [Theory]
    [InlineData(false, StoredNormals.Outward, true, false)]
    [InlineData(true, StoredNormals.Outward, true, false)]
    [InlineData(true, StoredNormals.Outward, true, true)]
    [InlineData(true, StoredNormals.None, false, false)]
    [InlineData(true, StoredNormals.Unfitting, false, true)]
    [InlineData(false, StoredNormals.Unfitting, true, false)]
    public void FacetsFaceTheWayTheirStoredNormalsSayWhenTheyFit(bool woundInward, StoredNormals normals, bool facingOut, bool ascii)
    {
        using var folder = new TempFolder();
        // Facets wound inward are expected to be turned only when the stored normals point
        // outward; with none or unfitting ones the inward winding is kept. The format, binary or
        // text, must make no difference.
        var facets = Octahedron(woundInward, normals);
        var path = ascii
            ? folder.Write("body.stl", "solid body\n" + string.Concat(facets.Select(f => Invariant($"facet normal {f.Normal.X} {f.Normal.Y} {f.Normal.Z}\nouter loop\nvertex {f.A.X} {f.A.Y} {f.A.Z}\nvertex {f.B.X} {f.B.Y} {f.B.Z}\nvertex {f.C.X} {f.C.Y} {f.C.Z}\nendloop\nendfacet\n"))) + "endsolid body\n")
            : folder.Write("body.stl", StlFixtures.Binary("", facets));

        var mesh = Assert.Single(importer.Load(path).Meshes);

        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var centre = (mesh.Positions[mesh.Indices[3 * t]] + mesh.Positions[mesh.Indices[(3 * t) + 1]] + mesh.Positions[mesh.Indices[(3 * t) + 2]]) / 3;
            // The body is centred on the origin, which mirroring leaves in place, so the vector to
            // a facet's centre points outward and the sign of the dot product tells which way the
            // facet faces.
            Assert.Equal(facingOut, Vector3.Dot(MeshAssert.FrontNormal(mesh, t), centre) > 0);
        }
    }

    [Fact]
    public void OnlyTheBodyWoundInwardIsTurned()
    {
        using var folder = new TempFolder();
        // Each body reaches 1 from its centre, so at 5 apart they span -1 to 1 and 4 to 6 in x and
        // share no corner.
        var apart = new Vector3(5, 0, 0);
        var inward = Octahedron(true, StoredNormals.Outward);
        // Normals are directions and stay as they are when the corners move.
        var outward = Octahedron(false, StoredNormals.Outward).Select(f => (f.Normal, f.A + apart, f.B + apart, f.C + apart)).ToList();

        // Both bodies arrive in one mesh, so the winding has to be judged per body: a single
        // decision for the whole mesh would leave one of them facing in.
        var mesh = Assert.Single(importer.Load(folder.Write("bodies.stl", StlFixtures.Binary("", [.. inward, .. outward]))).Meshes);

        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var centre = (mesh.Positions[mesh.Indices[3 * t]] + mesh.Positions[mesh.Indices[(3 * t) + 1]] + mesh.Positions[mesh.Indices[(3 * t) + 2]]) / 3;
            // Facet centres lie a third of a unit from their body's centre in x, far from the
            // dividing 2.5, and x is not touched by the mirroring.
            var body = centre.X > 2.5f ? new Vector3(5, 0, 0) : Vector3.Zero;
            Assert.True(Vector3.Dot(MeshAssert.FrontNormal(mesh, t), centre - body) > 0, $"facet {t} faces in");
        }
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is fixed; a plain
    /// interpolated string would write 0,577 under a culture with decimal commas.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Eight facets of the unit octahedron in file axes, counter-clockwise seen from outside unless wound inward.</summary>
    private static List<(Vector3 Normal, Vector3 A, Vector3 B, Vector3 C)> Octahedron(bool woundInward, StoredNormals normals)
    {
        var facets = new List<(Vector3 Normal, Vector3 A, Vector3 B, Vector3 C)>();
        foreach (var x in new[] { 1f, -1f })
        {
            foreach (var y in new[] { 1f, -1f })
            {
                foreach (var z in new[] { 1f, -1f })
                {
                    var (a, b, c) = (new Vector3(x, 0, 0), new Vector3(0, y, 0), new Vector3(0, 0, z));
                    // In the octant (1, 1, 1) the order a, b, c is counter-clockwise from outside:
                    // (b - a) × (c - a) = (1, 1, 1). Each negative sign mirrors the facet and
                    // reverses that, so an odd number of them needs a swap.
                    if (x * y * z < 0)
                    {
                        (b, c) = (c, b);
                    }

                    // Swaps once more, after the facet is known to be wound outward, so the result
                    // is inward in all eight octants.
                    if (woundInward)
                    {
                        (b, c) = (c, b);
                    }

                    var outward = Vector3.Normalize(new Vector3(x, y, z));
                    // The outward normal comes from the octant's signs and not from the corners,
                    // so it can contradict the winding. An edge lies in the facet's plane, so its
                    // dot product with the true normal is 0: for the first octant, (-1, 1, 0) ·
                    // (1, 1, 1) = 0.
                    var stored = normals switch
                    {
                        StoredNormals.Outward => outward,
                        StoredNormals.None => Vector3.Zero,

                        // Along an edge of the facet: no side of it at all.
                        _ => Vector3.Normalize(b - a),
                    };
                    facets.Add((stored, a, b, c));
                }
            }
        }

        return facets;
    }

    [Fact]
    public void BinaryFileWhoseHeaderStartsWithSolidIsReadAsBinary()
    {
        using var folder = new TempFolder();
        // Text files open with the word solid, so the first word alone cannot decide the format.
        var path = folder.Write("tricky.stl", StlFixtures.Binary("solid exported by a CAD tool", StlFixtures.Strip(7)));

        var mesh = Assert.Single(importer.Load(path).Meshes);

        Assert.Equal(7, mesh.TriangleCount);
        // Corners are not merged between facets: 7 × 3 = 21.
        Assert.Equal(21, mesh.VertexCount);
        Assert.All(mesh.Normals, normal => Assert.Equal(new Vector3(0, 0, -1), normal));
    }

    [Fact]
    public void ZeroStoredNormalIsComputedFromTheCorners()
    {
        using var folder = new TempFolder();
        // A zero normal, then corners A, B and C: (B - A) × (C - A) = (0, 0, 1) × (0, 1, 0) = (-1,
        // 0, 0).
        var triangle = (Vector3.Zero, new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0));
        var path = folder.Write("zero.stl", StlFixtures.Binary("", [triangle]));

        var mesh = Assert.Single(importer.Load(path).Meshes);

        // Counter-clockwise seen from -x in the file, so the file normal is -x; mirroring z leaves x alone.
        Assert.All(mesh.Normals, normal => Assert.Equal(new Vector3(-1, 0, 0), normal));
        // Stored normals and index order are separate results; this checks that the front side
        // agrees with the normals above.
        Assert.Equal(new Vector3(-1, 0, 0), MeshAssert.FrontNormal(mesh, 0));
    }

    [Fact]
    public void AsciiFileWithTwoSolidsGivesTwoNamedMeshes()
    {
        using var folder = new TempFolder();
        var path = folder.Write("parts.stl", """
            solid base plate
              facet normal 0 0 1
                outer loop
                  vertex 0 0 0
                  vertex 1 0 0
                  vertex 0 1 0
                endloop
              endfacet
            endsolid base plate
            solid lid
              facet normal 0 0 0
                outer loop
                  vertex 0 0 1
                  vertex 1 0 1
                  vertex 0 1 1
                endloop
              endfacet
              facet normal 0 0 1
                outer loop
                  vertex 1 0 1
                  vertex 1 1 1
                  vertex 0 1 1
                endloop
              endfacet
            endsolid lid
            """);

        var model = importer.Load(path);

        Assert.Equal(["base plate", "lid"], model.Meshes.Select(m => m.Name));
        Assert.Equal([1, 2], model.Meshes.Select(m => m.TriangleCount));
        // The lid's first facet stores 0 0 0, so its normal has to come from its corners: (1, 0,
        // 0) × (0, 1, 0) = (0, 0, 1), which mirroring turns into -z.
        Assert.All(model.Meshes.SelectMany(m => m.Normals), normal => Assert.Equal(new Vector3(0, 0, -1), normal));
        Assert.Equal(new Vector3(0, 0, -1), MeshAssert.FrontNormal(model.Meshes[1], 0));
    }

    [Theory]
    [InlineData(10, 9, "truncated")]
    [InlineData(0, 0, "no triangles")]
    public void BrokenBinaryFileFailsCleanly(int declared, int present, string messagePart)
    {
        using var folder = new TempFolder();
        // The last argument sets the count in the header apart from the facets written: 10
        // declared with 9 present is cut short, while 0 is consistent but empty.
        var path = folder.Write("broken.stl", StlFixtures.Binary("", StlFixtures.Strip(present), declared));

        var error = Assert.Throws<ModelImportException>(() => importer.Load(path));

        Assert.Contains(messagePart, error.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void HostileTriangleCountIsRefusedBeforeAllocating()
    {
        using var folder = new TempFolder();
        // At 50 bytes a facet this count would mean about 107 GB. An OutOfMemoryException would
        // fail the assertion below, which accepts only the importer's own exception.
        var path = folder.Write("huge.stl", StlFixtures.Binary("", StlFixtures.Strip(1), declaredCount: int.MaxValue));

        Assert.Throws<ModelImportException>(() => importer.Load(path));
    }

    /// <summary>
    /// The first text has a word in place of a coordinate; the second closes its loop after a
    /// single vertex.
    /// </summary>
    [Theory]
    [InlineData("solid x\nfacet normal 0 0 1\nouter loop\nvertex 0 0 zero\n", "expected a number")]
    [InlineData("solid x\nfacet normal 0 0 1\nouter loop\nvertex 0 0 0\nendloop\nendfacet\nendsolid\n", "fewer than three")]
    public void BrokenAsciiFileFailsWithLineInformation(string text, string messagePart)
    {
        using var folder = new TempFolder();

        var error = Assert.Throws<ModelImportException>(() => importer.Load(folder.Write("broken.stl", text)));

        Assert.Contains(messagePart, error.Message);
        Assert.Contains("line", error.Message);
    }

    [Fact]
    public void TrailingBytesAfterTheLastTriangleAreAWarning()
    {
        using var folder = new TempFolder();
        // Three bytes are less than one facet record. Missing data is an error, but surplus data
        // keeps both triangles and adds one warning.
        var path = folder.Write("padded.stl", [.. StlFixtures.Binary("", StlFixtures.Strip(2)), 0, 0, 0]);

        var model = importer.Load(path);

        Assert.Equal(2, model.TriangleCount);
        Assert.Single(model.Warnings);
    }
}
