/*
 * Checks how a model's format is told from its first bytes, its length and its extension, first on
 * the detector alone and then through whole imports. The import tests use real samples under wrong
 * names, files of unknown content and a path that does not exist; the last two must end in an
 * import exception whose message states the reason.
 */
using System.Text;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

public sealed class FormatDetectionTests
{
    /// <summary>
    /// The extensions mostly contradict the content on purpose: JSON named .glb is still glTF text.
    /// Leading blanks, blank lines and a byte order mark must not hide a signature. "solidity" must
    /// not pass for the STL word "solid", which leaves .obj to decide.
    /// </summary>
    [Theory]
    [InlineData("glTF\u0002\0\0\0", ".gltf", ModelFormat.Glb)]
    [InlineData("Kaydara FBX Binary  \0", ".bin", ModelFormat.Fbx)]
    [InlineData("; FBX 7.5.0 project file\n", ".txt", ModelFormat.Fbx)]
    [InlineData("\n\nFBXHeaderExtension:  {\n", ".dat", ModelFormat.Fbx)]
    [InlineData("  {\"asset\":{\"version\":\"2.0\"}}", ".glb", ModelFormat.Gltf)]
    [InlineData("\uFEFFsolid part\nfacet normal 0 0 1", ".txt", ModelFormat.AsciiStl)]
    [InlineData("# made by hand\nv 0 0 0\nf 1 1 1\n", ".txt", ModelFormat.Obj)]
    [InlineData("v 0 0 0\n", ".OBJ", ModelFormat.Obj)]
    [InlineData("solidity is not a keyword", ".obj", ModelFormat.Obj)]
    [InlineData("hello world", ".txt", ModelFormat.Unknown)]
    public void ContentDecidesBeforeTheExtension(string head, string extension, ModelFormat expected)
    {
        var bytes = Encoding.UTF8.GetBytes(head);

        Assert.Equal(expected, FormatDetector.Detect(bytes, bytes.Length, extension));
    }

    [Fact]
    public void BinaryStlIsToldByItsSizeEvenWithASolidHeader()
    {
        // A binary STL is an 80-byte header, a 4-byte count and 50 bytes per triangle, so its
        // length can be checked against its count. That matters here because the header opens with
        // "solid", as a text STL does.
        var bytes = StlFixtures.Binary("solid name", StlFixtures.Strip(3));

        Assert.Equal(ModelFormat.BinaryStl, FormatDetector.Detect(bytes, bytes.Length, ".dat"));

        // Off by one byte the size no longer decides, but the binary content still does.
        Assert.Equal(ModelFormat.BinaryStl, FormatDetector.Detect(bytes, bytes.Length + 1, ".dat"));
    }

    [Theory]
    [InlineData("glb/Duck.glb", "duck.gltf", 4212)]
    [InlineData("stl/unit_sphere.STL", "sphere.bin", 1280)]
    [InlineData("fbx/maya_cube_7500_ascii.fbx", "cube.model", 12)]
    public void MisnamedFilesStillLoad(string sample, string newName, long triangles)
    {
        using var folder = new TempFolder();
        // This gives the path for the copy under its misleading name; File.Copy then creates the
        // file there.
        var path = folder.File(newName);
        File.Copy(TestData.Model(sample), path);

        Assert.Equal(triangles, new ModelImporter().Load(path).TriangleCount);
    }

    [Theory]
    [InlineData("notes.txt", "just some words")]
    [InlineData("model.xyz", "\u0001\u0002\u0003")]
    public void UnknownContentFailsWithAClearMessage(string name, string content)
    {
        using var folder = new TempFolder();

        var error = Assert.Throws<ModelImportException>(() => new ModelImporter().Load(folder.Write(name, content)));

        Assert.Contains("not recognised", error.Message);
    }

    [Fact]
    public void MissingFileFailsWithAClearMessage()
    {
        var error = Assert.Throws<ModelImportException>(() => new ModelImporter().Load("/nonexistent/model.obj"));

        Assert.Contains("does not exist", error.Message);
    }
}
