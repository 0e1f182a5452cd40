/*
 * Pins down the table of file formats behind FileFormats: the shape of its rows, the lookup by
 * extension, the text listing and the joining of names. FormatDetector is checked against the same
 * table, because it goes by the extension when the content gives no hint. Some expected values are
 * read from the table and others are literals, so a new row also needs a change here where its
 * MIME type is listed.
 */
using System.Text;

namespace Quorvel.Import.Tests;

public sealed class FileFormatsTests
{
    /// <summary>
    /// Read from the table itself, so a model format added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> ModelExtensions() => new(FileFormats.Models.Select(format => format.Extension));

    [Fact]
    public void EveryRowIsALowerCaseExtensionOfItsOwnWithATypeAndADescription()
    {
        Assert.All(FileFormats.All, format =>
        {
            Assert.Matches("^\\.[a-z0-9]+$", format.Extension);
            Assert.Matches("^[a-z]+/[a-z0-9.+-]+$", format.MimeType);
            Assert.False(string.IsNullOrWhiteSpace(format.Name));
            Assert.False(string.IsNullOrWhiteSpace(format.Description));
        });
        // Distinct compares case-sensitively, which is enough because the pattern above has
        // already ruled out capitals.
        Assert.Equal(FileFormats.All.Count, FileFormats.All.Select(format => format.Extension).Distinct().Count());
        Assert.False(FileFormats.Archive.InArchives);
    }

    [Theory]
    [InlineData(".obj", ModelFormat.Obj)]
    [InlineData(".OBJ", ModelFormat.Obj)]
    [InlineData(".Stl", ModelFormat.BinaryStl)]
    [InlineData(".gltf", ModelFormat.Gltf)]
    [InlineData(".GLB", ModelFormat.Glb)]
    [InlineData(".fbx", ModelFormat.Fbx)]
    [InlineData(".PLY", ModelFormat.Ply)]
    [InlineData(".3mf", ModelFormat.ThreeMf)]
    public void ExtensionsFindTheirRowIgnoringCase(string extension, ModelFormat expected) =>
        Assert.Equal(expected, FileFormats.ByExtension(extension)?.Format);

    /// <summary>
    /// The dot is part of the key: "obj" finds nothing where ".obj" finds a row.
    /// </summary>
    [Theory]
    [InlineData(".txt")]
    [InlineData("")]
    [InlineData("obj")]
    public void UnknownExtensionsHaveNoRow(string extension) => Assert.Null(FileFormats.ByExtension(extension));

    [Theory]
    [MemberData(nameof(ModelExtensions))]
    public void ContentThatSaysNothingIsReadAsItsExtensionsRowSays(string extension)
    {
        var bytes = Encoding.ASCII.GetBytes("hello world");

        Assert.Equal(FileFormats.ByExtension(extension)!.Format, FormatDetector.Detect(bytes, bytes.Length, extension));
    }

    [Fact]
    public void TheArchiveIsNoModelForTheDetector()
    {
        var bytes = Encoding.ASCII.GetBytes("hello world");

        Assert.Equal(ModelFormat.Unknown, FormatDetector.Detect(bytes, bytes.Length, FileFormats.Archive.Extension));
    }

    [Fact]
    public void TheListingHasOneTabSeparatedLineARowInTableOrder()
    {
        var rows = FileFormats.Listing().Select(line => line.Split('\t')).ToArray();

        Assert.Equal(FileFormats.All.Count, rows.Length);
        // Zip stops at the shorter side, so without the count check above a missing line would go
        // unnoticed.
        foreach (var (row, format) in rows.Zip(FileFormats.All))
        {
            Assert.Equal([format.Extension, format.MimeType, format.IsArchive ? "archive" : "model", format.InArchives ? "yes" : "no", format.Description], row);
        }

        // The loop would accept any order that the table and the listing share; this literal list
        // fixes the order itself.
        Assert.Equal(["model/obj", "model/x-fbx", "model/stl", "model/gltf-binary", "model/gltf+json", "model/x-ply", "model/3mf", "application/zip"], rows.Select(row => row[1]));
    }

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "OBJ" }, "OBJ")]
    [InlineData(new[] { "OBJ", "FBX" }, "OBJ and FBX")]
    [InlineData(new[] { "OBJ", "FBX", "STL" }, "OBJ, FBX and STL")]
    public void ItemsAreJoinedAsASentence(string[] items, string expected) => Assert.Equal(expected, FileFormats.Enumerate(items, "and"));
}
