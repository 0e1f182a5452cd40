/*
 * Loads PLY files through ModelImporter and checks the resulting mesh, its colours, texture and
 * warnings, or the failure. PlyWriter produces the files, either from corner and face arrays or
 * value by value after a header spelled out in the test, in which case the values must follow the
 * declared order and types. Positions and normals are expected with z negated, and texture
 * coordinates with v turned into 1 - v. For broken input, BadFiles supplies damaged bytes to one
 * theory, while the limit tests lower a single option on a sound file.
 */
using System.Numerics;
using System.Text;
using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Import.Tests.Ply;

public sealed class PlyReaderTests
{
    /// <summary>A 2 × 1 × 3 box from (1, 2, 3), one quad per side, wound counter-clockwise seen from outside.</summary>
    private static readonly Vector3[] BoxCorners =
    [
        new(1, 2, 3), new(3, 2, 3), new(3, 3, 3), new(1, 3, 3),
        new(1, 2, 6), new(3, 2, 6), new(3, 3, 6), new(1, 3, 6),
    ];

    /// <summary>
    /// Each row indexes BoxCorners. In the first, the edge from 0 to 3 runs along +y and the one
    /// from 3 to 2 along +x, so its normal is -z, away from the box. A changed row must keep this
    /// turn, or the inward check fails.
    /// </summary>
    private static readonly int[][] BoxFaces = [[0, 3, 2, 1], [4, 5, 6, 7], [0, 1, 5, 4], [2, 3, 7, 6], [0, 4, 7, 3], [1, 2, 6, 5]];

    /// <summary>
    /// Red rises and green falls from corner to corner, so no two corners share a colour and a
    /// mix-up of vertices shows.
    /// </summary>
    private static readonly Vector4[] BoxColors = [.. Enumerable.Range(0, 8).Select(i => new Vector4(i / 7f, 1 - (i / 7f), 0.2f, 1))];

    private readonly ModelImporter importer = new();

    [Theory]
    [InlineData("ascii")]
    [InlineData("binary_little_endian")]
    [InlineData("binary_big_endian")]
    public void BoxWithVertexColoursIsReadInEveryEncoding(string format)
    {
        using var folder = new TempFolder();
        var path = folder.Write("box.ply", PlyWriter.Mesh(format, BoxCorners, BoxFaces, BoxColors));

        var mesh = Assert.Single(importer.Load(path).Meshes);

        Assert.Equal((8, 12), (mesh.VertexCount, mesh.TriangleCount));

        // z is mirrored into engine axes.
        Assert.Equal(new Vector3(1, 2, -6), mesh.Positions.Aggregate(Vector3.Min));
        // Negating z swaps the ends of the range: 3 to 6 in the file becomes -6 to -3, so the
        // largest z is now -3.
        Assert.Equal(new Vector3(3, 3, -3), mesh.Positions.Aggregate(Vector3.Max));
        for (var i = 0; i < 8; i++)
        {
            // The tolerance leaves room for colours rounded to bytes. Red and green can each be
            // off by 3/7 of a step of 1/255, which makes a distance of about 0.0024.
            Assert.True(Vector4.Distance(BoxColors[i], mesh.Colors![i]) < 0.003f, $"colour {i}: {mesh.Colors[i]}");
        }

        var centre = new Vector3(2, 2.5f, -4.5f);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var corner = mesh.Positions[mesh.Indices[3 * t]];
            // In a convex box, the outward normal of a side makes a positive dot product with the
            // line from the centre to any corner of that side, so one corner per triangle is
            // enough. Mirroring an axis reverses how a winding looks, so this ties the index order
            // to the mirrored positions.
            Assert.True(Vector3.Dot(MeshAssert.FrontNormal(mesh, t), corner - centre) > 0, $"triangle {t} faces inward");
        }
    }

    [Fact]
    public void FacesOfAnyCornerCountAreTriangulatedAndTheConcaveOneStaysInsideItsOutline()
    {
        // An L-shaped hexagon (concave at corner 3), a pentagon, a triangle, and two degenerate lists that make nothing.
        Vector3[] points = [new(0, 0, 0), new(2, 0, 0), new(2, 1, 0), new(1, 1, 0), new(1, 2, 0), new(0, 2, 0), new(5, 0, 0), new(6, 0, 0), new(6.5f, 1, 0), new(5.5f, 2, 0), new(4.5f, 1, 0)];
        int[][] faces = [[0, 1, 2, 3, 4, 5], [6, 7, 8, 9, 10], [0, 1, 2], [0, 1], []];
        using var folder = new TempFolder();

        var mesh = Assert.Single(importer.Load(folder.Write("shapes.ply", PlyWriter.Mesh("ascii", points, faces))).Meshes);

        // A face of n corners gives n - 2 triangles: 4 for the hexagon, 3 for the pentagon and 1
        // for the triangle. The lists of two and zero corners add nothing.
        Assert.Equal(4 + 3 + 1, mesh.TriangleCount);
        for (var t = 0; t < 4; t++)
        {
            var centroid = (mesh.Positions[mesh.Indices[3 * t]] + mesh.Positions[mesh.Indices[(3 * t) + 1]] + mesh.Positions[mesh.Indices[(3 * t) + 2]]) / 3;
            // The L leaves out the square where x and y are both above 1. A triangle over corners
            // 2, 3 and 4 would have its centroid at (1.33, 1.33) and be caught. Taking triangles 0
            // to 3 as the L relies on faces being kept in file order.
            Assert.False(centroid.X > 1 && centroid.Y > 1, $"triangle {t} of the L lies in its notch");
        }

        // The outlines run counter-clockwise and so face +z in the file, which becomes -z after
        // mirroring.
        Assert.All(Enumerable.Range(0, mesh.TriangleCount), t => Assert.Equal(new Vector3(0, 0, -1), MeshAssert.FrontNormal(mesh, t)));
    }

    [Fact]
    public void NormalsAndTextureCoordinatesAreTakenWithOtherElementsAndPropertiesPassedOver()
    {
        using var stream = new MemoryStream();
        // The header puts an unneeded element before the vertices and unneeded properties, some of
        // them lists, among the needed ones. In binary data the reader can reach the next value
        // only by stepping over these with their declared types and counts.
        var writer = new PlyWriter(
            stream,
            "binary_little_endian",
            "comment made by our own writer",
            "element camera 1",
            "property float focal",
            "property list uchar uint tags",
            "element vertex 3",
            "property double x",
            "property double y",
            "property double z",
            "property list uchar float extra",
            "property float nx",
            "property float ny",
            "property float nz",
            "property float s",
            "property float t",
            "element face 1",
            "property uchar flags",
            "property list uchar float texcoord",
            "property list uint ushort vertex_indices");
        writer.Value("float", 35).Value("uchar", 2).Values("uint", 7, 8);
        // The extra list holds one float here and none in the next two vertices, so this record
        // takes 49 bytes and the others 45. A reader that assumed a fixed record size would lose
        // its place.
        writer.Values("double", 0, 0, 0).Value("uchar", 1).Value("float", 9).Values("float", 0, 0, 1, 0, 0);
        writer.Values("double", 1, 0, 0).Value("uchar", 0).Values("float", 0, 0, 1, 1, 0);
        writer.Values("double", 0, 1, 0).Value("uchar", 0).Values("float", 0, 0, 1, 0, 0.25);
        // The face's texcoord list has two numbers, not the six that three corners need, so the
        // coordinates must come from the vertices' s and t. The index list uses a four-byte count
        // and two-byte indices.
        writer.Value("uchar", 5).Value("uchar", 2).Values("float", 0.5, 0.5).Value("uint", 3).Values("ushort", 0, 1, 2);
        using var folder = new TempFolder();

        var mesh = Assert.Single(importer.Load(folder.Write("n.ply", stream.ToArray())).Meshes);

        Assert.Equal([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], mesh.Positions);
        Assert.All(mesh.Normals, normal => Assert.Equal(new Vector3(0, 0, -1), normal));
        // The third vertex has t = 0.25 and so gets 1 - 0.25 = 0.75.
        Assert.Equal([new(0, 1), new(1, 1), new(0, 0.75f)], mesh.UVs!);
        Assert.Null(mesh.Colors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TextureCoordinatesOfFaceCornersSplitTheirVerticesAndTheNamedTextureIsTheMaterials(bool textureThere)
    {
        // Two triangles of a square sharing the edge 1-2, each with its own place in the image, as scan tools write them.
        using var stream = new MemoryStream();
        var writer = new PlyWriter(
            stream,
            "ascii",
            "comment TextureFile scan skin.png",
            "element vertex 4",
            "property float x",
            "property float y",
            "property float z",
            "element face 2",
            "property list uchar int vertex_indices",
            "property list uchar float texcoord");
        writer.Values("float", 0, 0, 0).EndRecord().Values("float", 1, 0, 0).EndRecord().Values("float", 0, 1, 0).EndRecord().Values("float", 1, 1, 0).EndRecord();
        // The six floats are a u and v pair for each corner, in the order of the index list.
        // Vertex 1 gets (0.5, 0) here and (0.5, 0.5) in the next face.
        writer.Value("uchar", 3).Values("int", 0, 1, 2).Value("uchar", 6).Values("float", 0, 0, 0.5, 0, 0, 0.5).EndRecord();
        writer.Value("uchar", 3).Values("int", 1, 3, 2).Value("uchar", 6).Values("float", 0.5, 0.5, 1, 1, 0.5, 1).EndRecord();
        using var folder = new TempFolder();
        if (textureThere)
        {
            folder.Write("scan skin.png", TestPng.TwoByTwo());
        }

        var model = importer.Load(folder.Write("scan.ply", stream.ToArray()));

        var mesh = Assert.Single(model.Meshes);
        // Vertices 1 and 2 have different coordinates in each triangle and are doubled, so four
        // vertices become six.
        Assert.Equal((6, 2), (mesh.VertexCount, mesh.TriangleCount));
        // The first face's pairs (0, 0), (0.5, 0) and (0, 0.5) become (0, 1), (0.5, 1) and (0,
        // 0.5). They are sorted by x and then y because the order of corners within a triangle is
        // not what is tested.
        Assert.Equal([new(0, 0.5f), new(0, 1), new(0.5f, 1)], mesh.Indices[..3].Select(i => mesh.UVs![i]).Order(Comparer<Vector2>.Create((a, b) => (a.X, a.Y).CompareTo((b.X, b.Y)))));
        // The file holds no normals, so these have to be worked out from the triangles.
        Assert.All(mesh.Normals, normal => Assert.Equal(new Vector3(0, 0, -1), normal));
        // The material is there even when its image is missing; only the texture is left out, with
        // a warning.
        Assert.Equal(0, mesh.MaterialIndex);
        if (textureThere)
        {
            Assert.Equal(0, model.Materials[0].BaseColorTexture);
            Assert.Equal(2, Assert.Single(model.Textures).Width);
        }
        else
        {
            Assert.Empty(model.Textures);
            Assert.Contains(model.Warnings, warning => warning.Contains("scan skin.png", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void PointCloudIsDrawnAsASmallSolidPerPointInItsColours()
    {
        Vector3[] points = [new(0, 0, 0), new(10, 0, 0), new(0, 10, 0), new(0, 0, 10)];
        Vector4[] colors = [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(1, 1, 1, 1)];
        using var folder = new TempFolder();

        var mesh = Assert.Single(importer.Load(folder.Write("scan.ply", PlyWriter.Mesh("binary_little_endian", points, [], colors))).Meshes);

        // Each point becomes 6 vertices and 8 triangles, the counts of an octahedron, so four
        // points give 24 and 32.
        Assert.Equal((24, 32), (mesh.VertexCount, mesh.TriangleCount));
        for (var p = 0; p < 4; p++)
        {
            var expected = new Vector3(points[p].X, points[p].Y, -points[p].Z);
            // Vertices come in blocks of six in point order. The lower bound rules out solids
            // shrunk to nothing, and the upper one keeps them small beside the spacing of 10
            // between points.
            Assert.All(mesh.Positions[(6 * p)..(6 * (p + 1))], corner => Assert.InRange(Vector3.Distance(corner, expected), 0.01f, 0.2f));
            Assert.All(mesh.Colors![(6 * p)..(6 * (p + 1))], colour => Assert.Equal(colors[p], colour));
        }
    }

    [Fact]
    public void PlyInAZipArchiveIsItsModel()
    {
        using var folder = new TempFolder();
        var zip = folder.File("scan.zip");
        // The model lies in a subfolder with its extension in capitals, next to a file that is no
        // model, so the search must look into folders and ignore case.
        ZipFixtures.Write(zip, ("scans/box.PLY", PlyWriter.Mesh("binary_little_endian", BoxCorners, BoxFaces, BoxColors)), ("notes.txt", Encoding.ASCII.GetBytes("scanned")));

        var model = importer.LoadArchive(zip, folder.File("out"));

        Assert.Equal(12, model.TriangleCount);
        Assert.NotNull(Assert.Single(model.Meshes).Colors);
    }

    [Theory]
    [InlineData("ascii", true)]
    [InlineData("binary_little_endian", true)]
    [InlineData("binary_little_endian", false)]
    [InlineData("binary_big_endian", false)]
    public void FacesNamingMissingVerticesAreDroppedAndTold(string format, bool withQuads)
    {
        // Triangles alone take the binary reader's fixed-size path; a quad among them the general one.
        int[][] faces = [[0, 1, 2], [0, 2, 3], [0, 1, 8], [0, -1, 2], .. withQuads ? new[] { new[] { 4, 5, 6, 7 } } : []];
        using var folder = new TempFolder();
        var path = folder.Write("holes.ply", PlyWriter.Mesh(format, BoxCorners, faces));

        var model = importer.Load(path);

        // The box has vertices 0 to 7, so the faces naming 8 and -1 are dropped whole and two
        // triangles remain. The quad adds two more.
        Assert.Equal(withQuads ? 4 : 2, model.TriangleCount);
        Assert.Contains(model.Warnings, warning => warning.Contains("2 faces of the PLY file named vertices it does not have", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a label shown when the check fails, the bytes, the expected kind of failure
    /// and a part of its message. Rows based on binary files change only the header through Retyped
    /// or cut the end, so the rest stays valid and the one fault decides the result.
    /// </summary>
    public static TheoryData<string, byte[], ImportFailureKind, string> BadFiles()
    {
        // Each face record is a one-byte count and four four-byte indices, 17 bytes in all.
        // Cutting 7 bytes removes the last index and most of the one before it.
        var box = PlyWriter.Mesh("binary_little_endian", BoxCorners, BoxFaces);
        // Big-endian matters for the row that widens the list count to four bytes. The first face
        // starts with the count byte 4 and the zero bytes of index 0, which then read as
        // 67,108,864. In little-endian order the same bytes would still read as 4.
        var bigEndianBox = PlyWriter.Mesh("binary_big_endian", BoxCorners, BoxFaces);
        // The ASCII form is kept as text because its rows replace words or numbers in the file
        // directly. One of them claims 4,000,000,000 vertices, more than a signed 32-bit integer
        // can hold.
        var asciiBox = Encoding.ASCII.GetString(PlyWriter.Mesh("ascii", BoxCorners, BoxFaces));
        return new()
        {
            { "truncated body", box[..^7], ImportFailureKind.Corrupt, "truncated" },
            { "more vertices than bytes", Encoding.ASCII.GetBytes(asciiBox.Replace("element vertex 8", "element vertex 4000000000", StringComparison.Ordinal)), ImportFailureKind.Corrupt, "4,000,000,000 vertex records" },
            { "face count beyond the file", Retyped(box, "element face 6", "element face 30000000"), ImportFailureKind.Corrupt, "more than the rest of the file can hold" },
            { "lying list type", Retyped(bigEndianBox, "list uchar int", "list uint int"), ImportFailureKind.Corrupt, "truncated" },
            { "unknown type", Retyped(box, "property float z", "property quad z"), ImportFailureKind.Corrupt, "unknown number type \"quad\"" },
            { "no end of header", Encoding.ASCII.GetBytes("ply\nformat ascii 1.0\nelement vertex 1\nproperty float x\n0\n"), ImportFailureKind.Corrupt, "end_header" },
            { "unknown format", Retyped(box, "binary_little_endian", "binary_middle_endian"), ImportFailureKind.UnsupportedFormat, "binary_middle_endian" },
            { "no coordinates", Retyped(box, "property float x", "property float w"), ImportFailureKind.Corrupt, "no x, y and z" },
            { "not a number", Encoding.ASCII.GetBytes(asciiBox.Replace("\n3 ", "\nthree ", StringComparison.Ordinal)), ImportFailureKind.Corrupt, "\"three\"" },
            { "list longer than the file", ListClaiming(uint.MaxValue), ImportFailureKind.Corrupt, "truncated" },
            { "every face out of range", PlyWriter.Mesh("ascii", BoxCorners[..3], [[5, 6, 7]]), ImportFailureKind.NoGeometry, "no triangles" },
            { "no vertex element", Encoding.ASCII.GetBytes("ply\nformat ascii 1.0\nelement face 0\nproperty list uchar int vertex_indices\nend_header\n"), ImportFailureKind.NoGeometry, "no vertices" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BrokenFileFailsWithAClearMessage(string what, byte[] bytes, ImportFailureKind kind, string messagePart)
    {
        using var folder = new TempFolder();
        var path = folder.Write("bad.ply", bytes);

        var error = Assert.Throws<ModelImportException>(() => importer.Load(path));

        // The kind is compared through Assert.True so that a failure names the row and shows the
        // actual message.
        Assert.True(error.Kind == kind, $"{what}: {error.Kind} {error.Message}");
        Assert.Contains(messagePart, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ManyLongCornerListsStopAtTheTriangleLimitBeforeTheirTrianglesAreKept()
    {
        // 2,000 faces of 255 corners each would make 506,000 triangles of 255 vertices.
        using var stream = new MemoryStream();
        var writer = new PlyWriter(stream, "binary_little_endian", "element vertex 255", "property uchar x", "property uchar y", "property uchar z", "element face 2000", "property list uchar uchar vertex_indices");
        for (var v = 0; v < 255; v++)
        {
            // The coordinates are single bytes, which is enough as v ends at 254. The outline
            // zigzags because y starts again at 0 after each seven vertices, so the faces are not
            // convex.
            writer.Values("uchar", v, v % 7, 0);
        }

        var corners = Enumerable.Range(0, 255).Select(c => (double)c).ToArray();
        for (var f = 0; f < 2000; f++)
        {
            writer.Value("uchar", 255).Values("uchar", corners);
        }

        using var folder = new TempFolder();
        var path = folder.Write("lists.ply", stream.ToArray());

        // Each face gives 253 triangles, so the limit of 100,000 is passed within the 396th of the
        // 2,000 faces.
        var error = Assert.Throws<ModelImportException>(() => importer.Load(path, ImportOptions.Default with { MaxTriangles = 100_000 }));

        Assert.Equal(ImportFailureKind.Limit, error.Kind);
        Assert.Contains("too many triangles", error.Message, StringComparison.Ordinal);
        // The same file loads in full under the default options, which proves that the lowered
        // limit caused the failure and not the file.
        Assert.Equal(253 * 2000, importer.Load(path).TriangleCount);
    }

    [Fact]
    public void VertexCountAboveTheLimitIsRefusedBeforeItsArraysAreMade()
    {
        using var folder = new TempFolder();
        var path = folder.Write("big.ply", PlyWriter.Mesh("binary_little_endian", BoxCorners, BoxFaces));

        // The box has eight vertices, so a limit of seven is exceeded by just one.
        var error = Assert.Throws<ModelImportException>(() => importer.Load(path, ImportOptions.Default with { MaxVertices = 7 }));

        Assert.Equal(ImportFailureKind.Limit, error.Kind);
        Assert.Contains("too many vertices", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Replaces text in the header and leaves the body's bytes untouched. The body must not pass
    /// through ASCII text, which would turn bytes above 127 into question marks. Decoding gives one
    /// character per byte, so the position of end_header is also a byte offset. The text to replace
    /// must occur before end_header; otherwise the file comes back unchanged and the theory sees no
    /// failure.
    /// </summary>
    private static byte[] Retyped(byte[] file, string from, string to)
    {
        var end = Encoding.ASCII.GetString(file).IndexOf("end_header", StringComparison.Ordinal);
        var header = Encoding.ASCII.GetString(file, 0, end).Replace(from, to, StringComparison.Ordinal);
        return [.. Encoding.ASCII.GetBytes(header), .. file[end..]];
    }

    /// <summary>
    /// Writes one face whose list claims the given length but always holds three indices. With
    /// uint.MaxValue the list would need about 17 GB, while only 12 bytes follow, so the reader has
    /// to measure the claim against the data left.
    /// </summary>
    private static byte[] ListClaiming(uint length)
    {
        using var stream = new MemoryStream();
        var writer = new PlyWriter(stream, "binary_little_endian", "element vertex 3", "property float x", "property float y", "property float z", "element face 1", "property list uint int vertex_indices");
        writer.Values("float", 0, 0, 0, 1, 0, 0, 0, 1, 0).Value("uint", length).Values("int", 0, 1, 2);
        return stream.ToArray();
    }
}
