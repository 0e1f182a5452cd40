/*
 * Loads small OBJ and glTF models whose references point at devices, pipes, links, oversized files
 * or paths outside an archive, and checks what the importer takes. Prepare makes the target for a
 * loose model and returns the reference to write into it, while CanaryArchive packs an archive and
 * plants magenta pictures around it. LoadWithin bounds the loads that could block. A refused
 * library or texture must leave a warning and a loaded model, whereas a refused glTF buffer or an
 * archived link fails the load. xUnit creates a new instance for each test case, so the temporary
 * folder is not shared between cases.
 */
using System.Text;
using Quorvel.Testing;

namespace Quorvel.Import.Tests.Files;

/// <summary>
/// Files a model refers to are taken only when they are regular files within the load's budget, and a model from
/// an archive reaches nothing outside it. Each hostile reference costs only itself: the model still loads.
/// </summary>
public sealed class ReferenceRuleTests : IDisposable
{
    /// <summary>
    /// Has no mtllib line, so each test can put its own in front. The face uses the material
    /// "skin", which the libraries written here define, and has texture coordinates for a picture
    /// to be mapped with.
    /// </summary>
    private const string Triangle = "v 0 0 0\nv 1 0 0\nv 0 1 0\nvt 0 0\nvt 1 0\nvt 0 1\nusemtl skin\nf 1/1 2/2 3/3\n";

    /// <summary>Magenta: the picture a hostile archive would like to show.</summary>
    private static readonly byte[] Canary = TestPng.Encode(1, 1, [255, 0, 255, 255]);

    /// <summary>Green: the archive's own picture of the same name.</summary>
    private static readonly byte[] Own = TestPng.Encode(1, 1, [0, 255, 0, 255]);

    private readonly TempFolder folder = new();
    private readonly ModelImporter importer = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// These names are the keys of the switch in Prepare; a name added here without a case there
    /// ends in its ArgumentException.
    /// </summary>
    public static TheoryData<string> HostileTargets => ["/dev/zero", "/dev/urandom", "a FIFO", "a folder", "a link to a folder", "a 300 MB sparse file", "a file: URI of /dev/zero", "a link to /dev/zero"];

    [Theory]
    [MemberData(nameof(HostileTargets))]
    public void AHostileMaterialLibraryCostsOnlyItself(string target)
    {
        // The reference is relative to folder/model/, so the OBJ has to be written into that
        // folder.
        var reference = Prepare(target);
        var obj = folder.Write("model/tri.obj", "mtllib " + reference + "\n" + Triangle);

        var model = LoadWithin(() => importer.Load(obj));

        Assert.Equal(1, model.TriangleCount);
        Assert.Contains(model.Warnings, line => line.Contains("Material library", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(HostileTargets))]
    public void AHostileTextureCostsOnlyItself(string target)
    {
        var reference = Prepare(target);
        folder.Write("model/tri.mtl", "newmtl skin\nmap_Kd " + reference + "\n");
        var obj = folder.Write("model/tri.obj", "mtllib tri.mtl\n" + Triangle);

        var model = LoadWithin(() => importer.Load(obj));

        Assert.Empty(model.Textures);
        Assert.Equal(-1, model.Materials[0].BaseColorTexture);
        Assert.Contains(model.Warnings, line => line.StartsWith("Texture", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(HostileTargets))]
    public void AHostileGltfBufferFailsTheLoadCleanly(string target)
    {
        var reference = Prepare(target);
        // Only the buffer's URI is swapped. The buffer holds the triangle's data, so unlike a lost
        // texture its loss leaves nothing to show and the load must fail.
        var json = GltfFixture.Json("none.png").Replace("triangle%20data.bin", reference.Replace("\"", "", StringComparison.Ordinal), StringComparison.Ordinal);

        // Assert.Throws sits inside the timed call because Task.Wait would otherwise wrap the
        // import error in an AggregateException, and its Kind could not be read.
        var error = LoadWithin(() => Assert.Throws<ModelImportException>(() => importer.Load(folder.Write("model/scene.gltf", json))));

        Assert.Equal(ImportFailureKind.Unreadable, error.Kind);
    }

    [Fact]
    public void ALooseModelStillReachesTexturesBesideItAndAboveIt()
    {
        // The climbing path that is refused for an archive is allowed here, since a loose model
        // has no boundary to stay within.
        folder.Write("textures/up.png", TestPng.TwoByTwo());
        folder.Write("model/tri.mtl", "newmtl skin\nmap_Kd ../textures/up.png\n");
        var obj = folder.Write("model/tri.obj", "mtllib tri.mtl\n" + Triangle);

        var model = importer.Load(obj);

        Assert.Equal(0, model.Materials[0].BaseColorTexture);
        Assert.Empty(model.Warnings);
    }

    [Theory]
    [InlineData("tri.mtl", true)]
    [InlineData("sub/tri.mtl", true)]
    [InlineData("beside.mtl", false)]
    public void WithAModelFolderGivenReferencesResolveFromItAndNotFromTheFilesOwnFolder(string reference, bool inModelFolder)
    {
        // The file is read in "read", whose magenta libraries must not be taken; "copy" is where it counts as lying.
        folder.Write("read/beside.mtl", "newmtl skin\nKd 1 0 1\n");
        // "sub/tri.mtl" exists beside the read file in magenta and, in its own case, under "copy"
        // in green, so the colour tells which one was taken. "beside.mtl" exists only in "read"
        // and must therefore not be found.
        folder.Write("read/sub/tri.mtl", "newmtl skin\nKd 1 0 1\n");
        Directory.CreateDirectory(folder.File("copy"));
        if (inModelFolder)
        {
            folder.Write("copy/" + reference, "newmtl skin\nKd 0 1 0\n");
        }

        var obj = folder.Write("read/tri.obj", "mtllib " + reference + "\n" + Triangle);

        var model = importer.Load(obj, new ImportOptions { ModelFolder = folder.File("copy") });

        var colour = model.Materials[0].BaseColor;
        // Checked apart from the green test below: in the "beside.mtl" case that one only says the
        // colour is not green, which magenta would satisfy too.
        Assert.False(colour is { X: 1, Y: 0, Z: 1 }, "a library beside the read file was taken");
        Assert.Equal(inModelFolder, colour is { X: 0, Y: 1, Z: 0 });
        Assert.Equal(inModelFolder, !model.Warnings.Any(w => w.Contains("Material library", StringComparison.Ordinal)));
    }

    /// <summary>The viewer reads a copy in its own folder; the chosen file's folder is where its references sit.</summary>
    [Theory]
    [InlineData("folder/x.mtl", "folder/x.mtl")]
    [InlineData("folder/x.mtl", "folder\\x.mtl")]
    [InlineData("Folder/X.MTL", "folder/x.mtl")]
    [InlineData("x.mtl", "folder/x.mtl")]
    public void AMaterialLibraryInASubFolderBesideTheChosenFileIsFound(string onDisk, string reference)
    {
        folder.Write("chosen/" + onDisk, "newmtl skin\nKd 0 1 0\n");
        folder.Write("chosen/tri.obj", "mtllib " + reference + "\n" + Triangle);
        // Only the OBJ is copied, so the library can come from nowhere but the lookup folder
        // "chosen". In the last case the reference names a sub-folder that does not exist there,
        // and the file is still found by its bare name.
        var copy = folder.Write("copy/tri.obj", File.ReadAllText(folder.File("chosen/tri.obj")));

        var model = importer.Load(copy, new ImportOptions { ModelFolder = folder.File("copy"), ExternalFileFolders = [folder.File("chosen")] });

        Assert.Equal(new System.Numerics.Vector4(0, 1, 0, 1), model.Materials[0].BaseColor);
        Assert.Empty(model.Warnings);
    }

    [Fact]
    public void TheLoadsBudgetStopsTexturesOnceItIsSpent()
    {
        // A readable 2 by 2 PNG followed by random filler makes each file exactly 40,000 bytes.
        // Each is under the 50,000 allowed per file, but three come to 120,000 against a budget of
        // 100,000, so two fit and the third is refused.
        var big = new byte[40_000];
        Random.Shared.NextBytes(big);
        TestPng.Encode(2, 2, new byte[16]).CopyTo(big, 0);
        var materials = new StringBuilder();
        var obj = new StringBuilder();
        for (var i = 0; i < 3; i++)
        {
            folder.Write($"model/t{i}.png", big);
            materials.Append($"newmtl m{i}\nmap_Kd t{i}.png\n");
        }

        folder.Write("model/tri.mtl", materials.ToString());
        // Each face uses a different material, so all three textures are wanted by the model.
        obj.Append("mtllib tri.mtl\nv 0 0 0\nv 1 0 0\nv 0 1 0\nusemtl m0\nf 1 2 3\nusemtl m1\nf 1 3 2\nusemtl m2\nf 2 1 3\n");
        var options = new ImportOptions { MaxReferencedFileBytes = 50_000, MaxReferencedBytes = 100_000 };

        var model = importer.Load(folder.Write("model/three.obj", obj.ToString()), options);

        Assert.Equal(2, model.Textures.Count);
        // The budget of 100,000 bytes is less than one megabyte, so the message gives it as 0 MB.
        Assert.Single(model.Warnings, line => line.Contains("past 0 MB", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmbeddedImageOverThePerFileLimitCostsOnlyItself()
    {
        folder.Write("model/" + GltfFixture.BufferName, GltfFixture.Buffer());
        // 3 MiB of zeros against a limit of 1 MiB. They are no picture either, so the check on the
        // warning's text matters: it shows that the size was the reason. The base64 text makes the
        // glTF file itself larger than 4 MiB, yet it loads, so the limit does not apply to the
        // model file.
        var uri = "data:image/png;base64," + Convert.ToBase64String(new byte[3 << 20]);
        var options = new ImportOptions { MaxReferencedFileBytes = 1 << 20 };

        var model = importer.Load(folder.Write("model/scene.gltf", GltfFixture.Json(uri)), options);

        Assert.Empty(model.Textures);
        Assert.Contains(model.Warnings, line => line.Contains("larger than the 1 MB", StringComparison.Ordinal));
    }

    /// <summary>Each climbing reference, from an OBJ's material and from a glTF image, with and without a picture of that name in the archive.</summary>
    public static TheoryData<string, bool, bool> ClimbingReferences()
    {
        // The same escape spelt with slashes, backslashes, percent escapes, a file URI and an
        // absolute path. This method is static and knows no folder, so CanaryArchive fills in
        // {outside}. Seven references, each with and without an own picture and in both formats,
        // give 28 rows.
        string[] references = ["../canary.png", "../../canary.png", "..\\..\\canary.png", "%2E%2E%2F%2E%2E%2Fcanary.png", "..%2F..%2Fcanary.png", "file://{outside}/canary.png", "{outside}/canary.png"];
        var rows = new TheoryData<string, bool, bool>();
        foreach (var reference in references)
        {
            foreach (var gltf in new[] { false, true })
            {
                rows.Add(reference, false, gltf);
                rows.Add(reference, true, gltf);
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(ClimbingReferences))]
    public void AnArchivesTextureNeverComesFromOutsideTheArchive(string reference, bool archiveHasOne, bool gltf)
    {
        // The folder holding a canary is even passed as a lookup folder, which a loose model may
        // use but an archived one must not.
        var (zip, outside) = CanaryArchive(reference, archiveHasOne, gltf);

        var model = importer.LoadArchive(zip, folder.File("out/x"), new ImportOptions { ExternalFileFolders = [outside] });

        AssertNoCanary(model, archiveHasOne);
    }

    [Fact]
    public void AnArchivedGltfsBufferOutsideTheArchiveIsNotRead()
    {
        // From out/x the reference climbs two levels to the root of the temporary folder, exactly
        // where this buffer lies. The load would succeed if climbing or the lookup folder were
        // allowed.
        folder.Write(GltfFixture.BufferName, GltfFixture.Buffer());
        var zip = folder.File("buffer.zip");
        var json = GltfFixture.Json("none.png").Replace("triangle%20data.bin", "../../triangle%20data.bin", StringComparison.Ordinal);
        ZipFixtures.Write(zip, ("scene.gltf", Encoding.UTF8.GetBytes(json)));

        var error = Assert.Throws<ModelImportException>(() => importer.LoadArchive(zip, folder.File("out/x"), new ImportOptions { ExternalFileFolders = [folder.Path] }));

        Assert.Equal(ImportFailureKind.Unreadable, error.Kind);
    }

    [Fact]
    public void AnArchivedLinkThatClimbsIsRefusedBeforeAnythingIsRead()
    {
        var zip = folder.File("link.zip");
        // The last value of each tuple sets the entry's kind: skin.png is stored as a link, and
        // its content is the link's target, not a picture.
        ZipFixtures.Write(zip, [
            ("tri.obj", Encoding.ASCII.GetBytes("mtllib tri.mtl\n" + Triangle), 0),
            ("tri.mtl", Encoding.ASCII.GetBytes("newmtl skin\nmap_Kd skin.png\n"), 0),
            ("skin.png", Encoding.ASCII.GetBytes("../../canary.png"), 0xA1FF)]);
        folder.Write("canary.png", Canary);

        // A link fails the whole archive, whereas a climbing path written in a material costs only
        // the texture.
        var error = Assert.Throws<ModelImportException>(() => importer.LoadArchive(zip, folder.File("out/x")));

        Assert.Contains("link", error.Message, StringComparison.Ordinal);
    }

    /// <summary>A FIFO would block the reader for ever; a hang must fail the test, not the test run.</summary>
    private static T LoadWithin<T>(Func<T> load)
    {
        // On a timeout the task is not stopped, but it runs on a background pool thread, which
        // does not keep the process alive.
        var task = Task.Run(load);
        Assert.True(task.Wait(TimeSpan.FromSeconds(60)), "the load blocked");
        return task.Result;
    }

    private static void AssertNoCanary(Quorvel.Import.Model.ImportedModel model, bool archiveHasOne)
    {
        // The first pixel is enough, as both pictures are a single pixel of one colour.
        Assert.DoesNotContain(model.Textures, texture => IsMagenta(texture.Rgba));
        if (archiveHasOne)
        {
            Assert.Equal([0, 255, 0, 255], Assert.Single(model.Textures).Rgba[..4]);
        }
        else
        {
            Assert.Empty(model.Textures);
            Assert.Contains(model.Warnings, line => line.StartsWith("Texture", StringComparison.Ordinal));
        }
    }

    private static bool IsMagenta(byte[] rgba) => rgba.Length >= 4 && rgba[0] == 255 && rgba[1] == 0 && rgba[2] == 255;

    /// <summary>
    /// An archive whose model refers to <paramref name="reference"/>, with the canary beside the archive, one level
    /// above the extraction folder and in a lookup folder; when asked, the archive holds a picture of that name too.
    /// </summary>
    private (string Zip, string Outside) CanaryArchive(string reference, bool archiveHasOne, bool gltf)
    {
        // From models/ inside out/x, "../../canary.png" leads to out/canary.png. The copies in the
        // root and in "lookup" wait for a search beside the archive or through the lookup folders.
        var outside = folder.File("lookup");
        folder.Write("lookup/canary.png", Canary);
        folder.Write("canary.png", Canary);
        folder.Write("out/canary.png", Canary);
        reference = reference.Replace("{outside}", outside, StringComparison.Ordinal);
        var entries = new List<(string Name, byte[] Content)>();
        if (gltf)
        {
            // A backslash starts an escape in JSON, so it is written as a slash here. Percent
            // escapes stay, since a glTF reference is a URI.
            entries.Add(("models/scene.gltf", GltfFixture.JsonBytes(reference.Replace("\\", "/", StringComparison.Ordinal))));
            entries.Add(("models/" + GltfFixture.BufferName, GltfFixture.Buffer()));
        }
        else
        {
            entries.Add(("models/tri.obj", Encoding.ASCII.GetBytes("mtllib tri.mtl\n" + Triangle)));
            // A library names files plainly, so the escapes are undone first:
            // "..%2F..%2Fcanary.png" is written as "../../canary.png".
            entries.Add(("models/tri.mtl", Encoding.ASCII.GetBytes("newmtl skin\nmap_Kd " + Uri.UnescapeDataString(reference) + "\n")));
        }

        if (archiveHasOne)
        {
            // No reference points to maps/deep, so this picture can only be found by its file
            // name.
            entries.Add(("maps/deep/canary.png", Own));
        }

        var zip = folder.File($"packed-{Guid.NewGuid():N}.zip");
        ZipFixtures.Write(zip, [.. entries]);
        return (zip, outside);
    }

    /// <summary>Makes the hostile target and returns how the model refers to it from folder/model/.</summary>
    private string Prepare(string target)
    {
        // Must come first: mkfifo, File.Create and the symbolic links below do not create missing
        // parent folders.
        Directory.CreateDirectory(folder.File("model"));
        // Climbing above the root stays at the root, so surplus steps do no harm, and appending
        // "/dev/zero" gives a relative path to the device.
        const string Climb = "../../../../../../../../../../../..";
        switch (target)
        {
            case "/dev/zero":
            case "/dev/urandom":
                return Climb + target;
            case "a file: URI of /dev/zero":
                return "file:///dev/zero";
            case "a FIFO":
                // Nothing ever writes to this pipe, so a reader that opened it would wait without
                // end; LoadWithin turns that into a failed test.
                ProgramRunner.Run("mkfifo", folder.File("model/pipe.png")).Succeeded();

                return "pipe.png";
            case "a folder":
                Directory.CreateDirectory(folder.File("model/dir.png"));
                return "dir.png";
            case "a link to a folder":
                Directory.CreateDirectory(folder.File("elsewhere"));
                File.CreateSymbolicLink(folder.File("model/link.png"), folder.File("elsewhere"));
                return "link.png";
            case "a link to /dev/zero":
                File.CreateSymbolicLink(folder.File("model/zero.png"), "/dev/zero");
                return "zero.png";
            case "a 300 MB sparse file":
                using (var sparse = File.Create(folder.File("model/huge.png")))
                {
                    // Sets the length to 314,572,800 bytes without writing any data. The using
                    // block closes the file before the importer tries it.
                    sparse.SetLength(300L << 20);
                }

                return "huge.png";
            default:
                throw new ArgumentException(target);
        }
    }
}
