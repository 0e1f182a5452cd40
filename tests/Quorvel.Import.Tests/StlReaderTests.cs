/*
 * Checks STL import, binary and ASCII, through files that each test writes to a TempFolder and
 * loads with ModelImporter. Good files are checked for triangle counts, names and normals; broken
 * ones must raise ModelImportException, mostly with a telling message. Expected normals are in
 * engine axes, where z is mirrored against the file, so a facet normal of (0, 0, 1) is expected as
 * (0, 0, -1).
 */
using System.Numerics;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

public sealed class StlReaderTests
{
    private readonly ModelImporter importer = new();

    [Fact]
    public void BinaryFileWhoseHeaderStartsWithSolidIsReadAsBinary()
    {
        using var folder = new TempFolder();
        // ASCII files open with the word "solid", so a reader that trusts that word alone would
        // parse this binary file as text.
        var path = folder.Write("tricky.stl", StlFixtures.Binary("solid exported by a CAD tool", StlFixtures.Strip(7)));

        var mesh = Assert.Single(importer.Load(path).Meshes);

        Assert.Equal(7, mesh.TriangleCount);
        // Corners are not shared between triangles: 7 × 3 = 21 vertices.
        Assert.Equal(21, mesh.VertexCount);
        Assert.All(mesh.Normals, normal => Assert.Equal(new Vector3(0, 0, -1), normal));
    }

    [Fact]
    public void ZeroStoredNormalIsComputedFromTheCorners()
    {
        using var folder = new TempFolder();
        // The order is normal, then three corners. The edges (0, 0, 1) and (0, 1, 0) have the
        // cross product (-1, 0, 0), which has to replace the zero normal.
        var triangle = (Vector3.Zero, new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0));
        var path = folder.Write("zero.stl", StlFixtures.Binary("", [triangle]));

        var mesh = Assert.Single(importer.Load(path).Meshes);

        // Counter-clockwise seen from -x in the file, so the file normal is -x; mirroring z leaves x alone.
        Assert.All(mesh.Normals, normal => Assert.Equal(new Vector3(-1, 0, 0), normal));
        // Checks the corner order as well as the stored normals: mirroring an axis reverses the
        // winding unless the importer turns it back.
        Assert.Equal(new Vector3(-1, 0, 0), MeshAssert.FrontNormal(mesh, 0));
    }

    [Fact]
    public void AsciiFileWithTwoSolidsGivesTwoNamedMeshes()
    {
        using var folder = new TempFolder();
        // The name "base plate" contains a space, so it must be read to the end of the line. The
        // lid's first facet has a zero normal, which has to be computed from its corners.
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
        Assert.All(model.Meshes.SelectMany(m => m.Normals), normal => Assert.Equal(new Vector3(0, 0, -1), normal));
        Assert.Equal(new Vector3(0, 0, -1), MeshAssert.FrontNormal(model.Meshes[1], 0));
    }

    /// <summary>
    /// Nine triangles under a declared ten is a cut-off file; a count of zero is consistent with
    /// its data but leaves nothing to import.
    /// </summary>
    [Theory]
    [InlineData(10, 9, "truncated")]
    [InlineData(0, 0, "no triangles")]
    public void BrokenBinaryFileFailsCleanly(int declared, int present, string messagePart)
    {
        using var folder = new TempFolder();
        var path = folder.Write("broken.stl", StlFixtures.Binary("", StlFixtures.Strip(present), declared));

        var error = Assert.Throws<ModelImportException>(() => importer.Load(path));

        Assert.Contains(messagePart, error.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void HostileTriangleCountIsRefusedBeforeAllocating()
    {
        using var folder = new TempFolder();
        // At 50 bytes a triangle this count claims about 107 GB, which also overflows a 32-bit
        // size calculation.
        var path = folder.Write("huge.stl", StlFixtures.Binary("", StlFixtures.Strip(1), declaredCount: int.MaxValue));

        // Throws accepts this exact type only, so an OutOfMemoryException or OverflowException
        // would fail the test.
        Assert.Throws<ModelImportException>(() => importer.Load(path));
    }

    /// <summary>
    /// The first text has a word where a coordinate belongs; the second closes its facet after a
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
        // Three extra bytes are too few for another triangle, so both real triangles load and the
        // surplus is only reported.
        var path = folder.Write("padded.stl", [.. StlFixtures.Binary("", StlFixtures.Strip(2)), 0, 0, 0]);

        var model = importer.Load(path);

        Assert.Equal(2, model.TriangleCount);
        Assert.Single(model.Warnings);
    }
}
