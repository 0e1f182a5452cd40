/*
 * Feeds damaged, misleading and oversized files to the viewer's loader and checks what the user
 * sees and what is left on disk. BadFile writes each named case into the scene's source area,
 * scene.Load takes it through loading, and the assertions read the dialog, the log and the placed
 * model. Some cases must end in an error dialog, while others are only partly spoilt and must
 * still place a model. Each test gets a new LoadingScene, which Dispose cleans up.
 */
using System.Text;
using Quorvel.Engine.Rendering;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Core;

/// <summary>Broken and hostile files through the whole road: a clear message, nothing lost, nothing written outside.</summary>
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// Uses the real loader, because these tests depend on what actual parsing makes of the bytes.
    /// </summary>
    private readonly LoadingScene scene = new(realLoader: true);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Pairs a file name with its expected message. The general error is compared as a whole, while
    /// the two archive limits give only a fragment of their text.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "shared:bad/truncated_Duck.glb", InvokeFileBrowser.UnexpectedError },
        { "shared:bad/empty.obj", InvokeFileBrowser.UnexpectedError },
        { "noise.stl", InvokeFileBrowser.UnexpectedError },
        { "noise.obj", InvokeFileBrowser.UnexpectedError },
        { "noise.glb", InvokeFileBrowser.UnexpectedError },
        { "noise.zip", InvokeFileBrowser.UnexpectedError },
        { "notes.fbx", InvokeFileBrowser.UnexpectedError },
        { "readme.zip", InvokeFileBrowser.UnexpectedError },
        { "climb.zip", InvokeFileBrowser.UnexpectedError },
        { "bomb.zip", "too large" },
        { "crowd.zip", "too many" },
    };

    /// <summary>
    /// Creates the file behind a table name and returns its path. A name with the "shared:" prefix
    /// is copied from the test models, the others are built in memory, and an unknown name throws,
    /// so a new table row needs a case here too.
    /// </summary>
    private string BadFile(string name)
    {
        if (name.StartsWith("shared:", StringComparison.Ordinal))
        {
            var source = TestData.Model(name["shared:".Length..]);
            return scene.SourceFile(Path.GetFileName(source), File.ReadAllBytes(source));
        }

        // The four noise names are all nine characters long, so their calls get the same arguments
        // and the cases differ only in the extension.
        var content = name switch
        {
            "noise.stl" or "noise.obj" or "noise.glb" or "noise.zip" => Fixtures.RandomBytes(4096, name.Length),
            "notes.fbx" => Encoding.ASCII.GetBytes("These are notes, not a model.\n"),
            "readme.zip" => Fixtures.Zip(("readme.txt", Encoding.ASCII.GetBytes("no model here"))),
            "climb.zip" => Fixtures.Zip(("../../../../escaped.obj", Encoding.ASCII.GetBytes("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n"))),
            "bomb.zip" => Fixtures.BombZip(),
            "crowd.zip" => Fixtures.CrowdedZip(10_001),
            _ => throw new ArgumentException(name),
        };
        return scene.SourceFile(name, content);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileEndsInTheErrorDialogAndChangesNothingOutsideThePrivateFolder(string name, string message)
    {
        var path = BadFile(name);
        // Taken after BadFile has written its own file, so that the later comparison sees only
        // what loading changed.
        var before = scene.FilesOutsideDataFolder();

        scene.Load(path);

        Assert.Equal("Error", scene.DialogTitle);
        if (message == InvokeFileBrowser.UnexpectedError)
        {
            Assert.Equal(message, scene.DialogText);
        }
        else
        {
            Assert.Contains(message, scene.DialogText);
        }

        scene.AssertFailedLoad();
        Assert.Equal(before, scene.FilesOutsideDataFolder());
        // The entry in climb.zip climbs four folders up, so its target name is also looked for in
        // the harness folder and in the parent of that folder.
        Assert.False(File.Exists(Path.Combine(scene.Harness.Folder, "escaped.obj")));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(scene.Harness.Folder)!, "escaped.obj")));
    }

    [Fact]
    public void AfterABadFileTheNextGoodOneLoads()
    {
        scene.Load(BadFile("noise.glb"));
        // The error dialog is confirmed first, since the last part of the test expects no dialog
        // after the good load.
        scene.Dialog._okButton.OnPointerClick();

        scene.Load(TestData.Model("glb/Duck.glb"));

        Assert.False(scene.Dialog.isShown);
        Assert.NotNull(scene.PlacedRoot);
    }

    [Fact]
    public void ATextureThatCannotBeDecodedLeavesTheModelShownUntextured()
    {
        // The model names its material file and that file names the picture, both without a
        // folder, so all three are written through the same scene. The PNG holds only random
        // bytes.
        scene.SourceFile("skin.mtl", Encoding.ASCII.GetBytes("newmtl skin\nKd 1 1 1\nmap_Kd skin.png\n"));
        scene.SourceFile("skin.png", Fixtures.RandomBytes(2048, 7));
        var obj = scene.SourceFile("skinned.obj", Encoding.ASCII.GetBytes("mtllib skin.mtl\nv 0 0 0\nv 1 0 0\nv 0 1 0\nvt 0 0\nvt 1 0\nvt 0 1\nusemtl skin\nf 1/1 2/2 3/3\n"));

        scene.Load(obj);

        Assert.False(scene.Dialog.isShown, scene.DialogText);
        var renderer = scene.PlacedRoot!.GetComponentInChildren<MeshRenderer>()!;
        // The material itself must survive: its name proves the MTL file was read, so the missing
        // texture comes from the picture alone.
        Assert.Equal("skin", renderer.Material.Name);
        Assert.Null(renderer.Material.MainTexture);
        Assert.Contains(scene.Harness.Log.RecentLines(), l => l.StartsWith("[warning] skinned.obj: Texture", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ATriangleWithAnUnusableCornerIsLeftOutAndTheRestIsPlacedWithFiniteBounds(float value)
    {
        var stl = Fixtures.BinaryStl(3);
        // A binary STL has an 84-byte head (80 plus a 4-byte count) and 50 bytes per triangle,
        // each starting with a 12-byte normal. Offset 84 + 50 + 12 = 146 is therefore the X of the
        // first corner of the second triangle.
        System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(stl.AsSpan(84 + 50 + 12), value);

        scene.Load(scene.SourceFile("spoilt.stl", stl));

        Assert.False(scene.Dialog.isShown, scene.DialogText);
        var renderer = scene.PlacedRoot!.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal(2, renderer.Mesh!.TriangleCount);
        var bounds = renderer.Bounds;
        // One sum checks six numbers, because a NaN or an infinity in any of them leaves the total
        // not finite.
        Assert.True(float.IsFinite(bounds.Center.X + bounds.Center.Y + bounds.Center.Z + bounds.Size.X + bounds.Size.Y + bounds.Size.Z), "finite bounds");
        Assert.Contains(scene.Harness.Log.RecentLines(), l => l.StartsWith("[warning] spoilt.stl: Mesh", StringComparison.Ordinal) && l.Contains("dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void AModelWhoseEveryTriangleIsUnusableSaysItHasNoVisibleGeometry()
    {
        var stl = Fixtures.BinaryStl(1);
        // Offset 96 is the first corner's X in the only triangle, so dropping that triangle leaves
        // nothing to place.
        System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(stl.AsSpan(84 + 12), float.NaN);

        scene.Load(scene.SourceFile("spoilt.stl", stl));

        Assert.Equal(InvokeFileBrowser.NoGeometryMessage, scene.DialogText);
        scene.AssertFailedLoad();
    }

    [Fact]
    public void AModelWhoseOnlyTriangleIsAPointSaysItHasNothingToShow()
    {
        scene.Load(scene.SourceFile("point.stl", Fixtures.PointStl()));

        Assert.Equal(InvokeFileBrowser.NoGeometryMessage, scene.DialogText);
        scene.AssertFailedLoad();
    }

    [Fact]
    public void AGltfWithNodesButNoMeshSaysItHasNothingToShow()
    {
        // Valid glTF with two nested nodes and no mesh, so the failure comes from the missing
        // geometry and not from parsing.
        const string json = """{ "asset": { "version": "2.0" }, "scene": 0, "scenes": [ { "nodes": [ 0 ] } ], "nodes": [ { "name": "camera rig", "children": [ 1 ] }, { "name": "target", "translation": [ 1, 0, 0 ] } ] }""";

        scene.Load(scene.SourceFile("empty rig.gltf", Encoding.UTF8.GetBytes(json)));

        Assert.Equal(InvokeFileBrowser.NoGeometryMessage, scene.DialogText);
        scene.AssertFailedLoad();
    }
}
