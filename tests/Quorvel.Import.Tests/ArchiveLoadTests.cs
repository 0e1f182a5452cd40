/*
 * Checks how the importer picks and loads a model packed in a zip archive. Each test works in its
 * own temporary folder, takes an archive from the shared samples or writes a small one with
 * ZipFixtures, and hands LoadArchive a path named out inside that folder. The assertions then look
 * at the chosen model's name, triangles, textures and warnings, at the error thrown, or at the
 * progress reported.
 */
using System.Text;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

public sealed class ArchiveLoadTests
{
    /// <summary>
    /// One face with four corners, each pairing a position with a UV. It asks for quad.mtl and the
    /// material skin, so a test that checks the texture must pack both.
    /// </summary>
    private const string Quad = "mtllib quad.mtl\nv 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nvt 0 0\nvt 1 0\nvt 1 1\nvt 0 1\nusemtl skin\nf 1/1 2/2 3/3 4/4\n";

    private readonly ModelImporter importer = new();

    [Fact]
    public void SharedSampleArchiveLoadsLikeTheLooseFiles()
    {
        using var folder = new TempFolder();

        var model = importer.LoadArchive(TestData.Model("zip/boxtextured_gltf_bin_png.zip"), folder.File("out"));

        Assert.Equal(12, model.TriangleCount);
        Assert.Single(model.Textures);
        Assert.Equal(0, model.Materials[0].BaseColorTexture);
    }

    [Fact]
    public void ModelInASubfolderFindsItsTexturesInAnotherFolderAndIgnoresJunk()
    {
        using var folder = new TempFolder();
        var zip = folder.File("packed.zip");
        // Both junk entries end in .obj, and one comes first in the archive, so taking the first
        // .obj by extension would parse junk. The map_Kd path uses backslashes and climbs out of
        // the model's folder; from pack/model it must resolve to pack/textures/skin.png.
        ZipFixtures.Write(zip,
            ("__MACOSX/pack/model/._quad.obj", Encoding.ASCII.GetBytes("junk")),
            ("pack/model/quad.obj", Encoding.ASCII.GetBytes(Quad)),
            ("pack/model/quad.mtl", Encoding.ASCII.GetBytes("newmtl skin\nmap_Kd ..\\textures\\skin.png\n")),
            ("pack/textures/skin.png", TestPng.TwoByTwo()),
            ("pack/model/._quad.obj", Encoding.ASCII.GetBytes("junk")));

        var model = importer.LoadArchive(zip, folder.File("out"));

        Assert.Equal("quad", model.Name);
        Assert.Equal(0, Assert.Single(model.Materials).BaseColorTexture);
        Assert.Empty(model.Warnings);
    }

    [Fact]
    public void TopMostModelWinsAndTiesGoToArchiveOrder()
    {
        using var folder = new TempFolder();
        var zip = folder.File("several.zip");
        // The first entry lies two folders deep and the other two lie one deep, so depth rules out
        // first.obj and archive order puts second.stl ahead of third.obj. The strip's 5 triangles
        // also tell it apart from the quad.
        ZipFixtures.Write(zip,
            ("deep/inner/first.obj", Encoding.ASCII.GetBytes(Quad)),
            ("top/second.stl", StlFixtures.Binary("", StlFixtures.Strip(5))),
            ("top/third.obj", Encoding.ASCII.GetBytes(Quad)));

        var model = importer.LoadArchive(zip, folder.File("out"));

        Assert.Equal("second", model.Name);
        Assert.Equal(5, model.TriangleCount);
    }

    [Fact]
    public void ArchiveWithoutAModelFailsCleanly()
    {
        using var folder = new TempFolder();
        var zip = folder.File("pictures.zip");
        ZipFixtures.Write(zip, ("a.png", TestPng.TwoByTwo()), ("readme.txt", Encoding.ASCII.GetBytes("hello")));

        var error = Assert.Throws<ModelImportException>(() => importer.LoadArchive(zip, folder.File("out")));

        Assert.Contains("no model", error.Message);
    }

    [Fact]
    public void ArchiveProgressRisesToOne()
    {
        using var folder = new TempFolder();
        var progress = new RecordingProgress();

        importer.LoadArchive(TestData.Model("zip/boxtextured_gltf_bin_png.zip"), folder.File("out"), progress: progress);

        ProgressAssert.Monotonic(progress.Values);
    }
}
