/*
 * Checks that a failed import ends in a ModelImportException whose Kind sorts the failure and
 * whose message names the cause. The Files table feeds small handmade files through one test that
 * writes each to a temporary folder and loads it. Separate tests cover what a table row cannot
 * express: a missing path, an archive, an import option and the version check called on its own.
 */
using System.Text;
using Quorvel.Import.Fbx;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

/// <summary>Every failed import says what kind of failure it is, and names the cause where the cause is a known one.</summary>
public sealed class FailureKindTests
{
    /// <summary>
    /// Three vertices, just one over the limit of 2 set in the vertex limit test.
    /// </summary>
    private const string Triangle = "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n";

    /// <summary>
    /// Each row holds a file name, its bytes, the expected kind and a part of the message.
    /// Neighbouring kinds are told apart on purpose: points without faces parse well and are
    /// NoGeometry, while a word in place of a number is Corrupt. The glTF 1.0 file has an object
    /// where 2.0 has an array of scenes, yet the error must name the version. The Draco file
    /// requires the extension and still counts as Corrupt, not as unsupported, because the stream
    /// itself is at fault.
    /// </summary>
    public static TheoryData<string, byte[], ImportFailureKind, string> Files => new()
    {
        { "empty.obj", [], ImportFailureKind.Corrupt, "empty" },
        { "points.obj", Encoding.ASCII.GetBytes("v 0 0 0\nv 1 0 0\n"), ImportFailureKind.NoGeometry, "no triangles" },
        { "nodes-only.gltf", Encoding.UTF8.GetBytes("""{ "asset": { "version": "2.0" }, "scenes": [ { "nodes": [ 0 ] } ], "nodes": [ { "name": "empty", "children": [ 1 ] }, { "name": "camera holder" } ] }"""), ImportFailureKind.NoGeometry, "no triangles" },
        { "broken.obj", Encoding.ASCII.GetBytes("v 0 0 zero\nf 1 2 3\n"), ImportFailureKind.Corrupt, "OBJ file is corrupt" },
        { "short.stl", Encoding.ASCII.GetBytes("solid x\nfacet normal 0 0 1\nouter loop\nvertex 0 0 q\n"), ImportFailureKind.Corrupt, "STL file is corrupt" },
        { "old.gltf", Encoding.UTF8.GetBytes("""{ "asset": { "version": "1.0" }, "scene": "s", "scenes": { "s": { "nodes": [] } } }"""), ImportFailureKind.UnsupportedFormat, "glTF 1.0 is not supported" },
        { "draco.gltf", Encoding.UTF8.GetBytes("""{ "asset": { "version": "2.0" }, "extensionsUsed": ["KHR_draco_mesh_compression"], "extensionsRequired": ["KHR_draco_mesh_compression"], "buffers": [ { "uri": "data:application/octet-stream;base64,RFJBQ08CAgEBAAAA", "byteLength": 12 } ], "bufferViews": [ { "buffer": 0, "byteLength": 12 } ], "accessors": [ { "componentType": 5126, "count": 3, "type": "VEC3" } ], "meshes": [ { "primitives": [ { "attributes": { "POSITION": 0 }, "extensions": { "KHR_draco_mesh_compression": { "bufferView": 0, "attributes": { "POSITION": 0 } } } } ] } ] }"""), ImportFailureKind.Corrupt, "Draco stream is damaged or truncated" },
        { "old-ascii.fbx", Encoding.ASCII.GetBytes("; FBX 6.1.0 project file\nFBXHeaderExtension:  {\n\tFBXHeaderVersion: 1003\n\tFBXVersion: 6100\n}\n"), ImportFailureKind.UnsupportedFormat, "FBX 6.1 files are not supported" },
        { "old-binary.fbx", BinaryFbxHeader(6100), ImportFailureKind.UnsupportedFormat, "FBX 6.1 files are not supported" },
        { "older-binary.fbx", BinaryFbxHeader(5800), ImportFailureKind.UnsupportedFormat, "FBX 5.8 files are not supported" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void AFailedLoadCarriesItsKindAndAPlainMessage(string name, byte[] content, ImportFailureKind kind, string messagePart)
    {
        using var folder = new TempFolder();

        // Assert.Throws wants exactly this type, so a parser's or the file system's own exception
        // getting through would fail the test.
        var error = Assert.Throws<ModelImportException>(() => new ModelImporter().Load(folder.Write(name, content)));

        Assert.Equal(kind, error.Kind);
        Assert.Contains(messagePart, error.Message);
    }

    [Fact]
    public void AMissingFileIsUnreadable()
    {
        var error = Assert.Throws<ModelImportException>(() => new ModelImporter().Load("/nonexistent/model.obj"));
        Assert.Equal(ImportFailureKind.Unreadable, error.Kind);
    }

    [Fact]
    public void AnArchiveWithoutAModelSaysSo()
    {
        using var folder = new TempFolder();
        var zip = folder.File("notes.zip");
        ZipFixtures.Write(zip, ("readme.txt", Encoding.ASCII.GetBytes("nothing to see")));

        var error = Assert.Throws<ModelImportException>(() => new ModelImporter().LoadArchive(zip, folder.File("out")));

        Assert.Equal(ImportFailureKind.UnsupportedFormat, error.Kind);
        // The whole sentence is compared, so supporting another model format means changing this
        // list as well.
        Assert.Equal("The archive holds no model (no .obj, .fbx, .stl, .glb, .gltf, .ply or .3mf file).", error.Message);
    }

    /// <summary>
    /// The limit has to hold in the OBJ, STL, GLB and FBX readers alike, so each gets a model with
    /// more than two vertices and must report Limit, not some error of its own.
    /// </summary>
    [Fact]
    public void TheVertexLimitIsALimitInEveryReader()
    {
        using var folder = new TempFolder();
        var options = new ImportOptions { MaxVertices = 2 };
        string[] paths = [folder.Write("tri.obj", Triangle), TestData.Model("stl/unit_sphere.STL"), TestData.Model("glb/Duck.glb"), TestData.Model("fbx/huesitos.fbx")];

        foreach (var path in paths)
        {
            var error = Assert.Throws<ModelImportException>(() => new ModelImporter().Load(path, options));
            Assert.Equal(ImportFailureKind.Limit, error.Kind);
            Assert.Contains("too many vertices", error.Message);
        }
    }

    /// <summary>
    /// The counterpart of the refused 6100 and 5800 headers in Files: a version check that turned
    /// everything away would pass there but fail here.
    /// </summary>
    [Fact]
    public void ACurrentFbxVersionIsNotRefusedByTheVersionCheck()
    {
        Assert.Equal(7500, FbxVersionCheck.Version(TestData.Model("fbx/maya_cube_7500_ascii.fbx")));
        Assert.True(FbxVersionCheck.Accepted(TestData.Model("fbx/huesitos.fbx")));
    }

    /// <summary>
    /// Builds only the start of a binary FBX file: 21 bytes of signature text, two fixed bytes,
    /// then the version at offset 23. On a little-endian machine 6100 is written as D4 17 00 00.
    /// The 64 zeros behind it hold no model, so the expected message can come only from reading the
    /// version.
    /// </summary>
    private static byte[] BinaryFbxHeader(uint version)
    {
        var bytes = new List<byte>(Encoding.ASCII.GetBytes("Kaydara FBX Binary  \0"));
        bytes.AddRange([0x1A, 0x00]);
        bytes.AddRange(BitConverter.GetBytes(version));
        bytes.AddRange(new byte[64]);
        return [.. bytes];
    }
}
