/*
 * Loads sound and broken models one after another and looks at what remains in the private data
 * folder. A successful load must replace the previous model's copy and unpacked folders, while a
 * failed one must remove its own copy and leave the shown model's. Files and folders that no load
 * put there must stay.
 */
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Core;

/// <summary>Only the private copy of the model on show is kept, through the real scene and the real loader.</summary>
public sealed class PrivateCopiesTests : IDisposable
{
    private readonly LoadingScene scene = new(realLoader: true);

    public void Dispose() => scene.Dispose();

    private string[] PrivateFiles() => Directory.GetFiles(scene.DataFolder).Select(Path.GetFileName).Order().ToArray()!;

    private string[] PrivateFolders() => Directory.GetDirectories(scene.DataFolder, "*", SearchOption.AllDirectories);

    [Fact]
    public void ThreeLoadsInARowLeaveOnlyTheLastModelsCopy()
    {
        scene.Load(TestData.Model("zip/boxtextured_gltf_bin_png.zip"));
        Assert.Equal(["boxtextured_gltf_bin_png.zip"], PrivateFiles());
        // The archive leaves folders behind while it is on show, which gives the empty check at
        // the end something to prove.
        Assert.NotEmpty(PrivateFolders());

        scene.Load(TestData.Model("glb/Duck.glb"));
        scene.Load(TestData.Model("stl/unit_sphere.STL"));

        Assert.False(scene.Dialog.isShown, scene.DialogText);
        Assert.Equal(["unit_sphere.STL"], PrivateFiles());
        Assert.Empty(PrivateFolders());
        Assert.True(File.Exists(TestData.Model("glb/Duck.glb")), "the chosen originals stay");
    }

    [Fact]
    public void AFailedLoadRemovesItsOwnCopyAndKeepsTheOneOnShow()
    {
        scene.Load(TestData.Model("glb/Duck.glb"));
        // Five bytes are fewer than the 12 of a GLB header, so the loader has to fail.
        scene.Load(scene.SourceFile("broken.glb", [1, 2, 3, 4, 5]));

        Assert.True(scene.Dialog.isShown);
        Assert.Equal(["Duck.glb"], PrivateFiles());
    }

    [Fact]
    public void AFailedLoadOfAFileOfTheSameNameAsTheOneOnShowDoesNotRemoveIt()
    {
        scene.Load(TestData.Model("glb/Duck.glb"));
        // Its private copy would want the name that the shown model's copy already holds, so a
        // cleanup by name alone would delete the wrong file.
        var sameName = scene.SourceFile("Duck.glb", [1, 2, 3]);
        scene.Load(sameName);

        Assert.True(scene.Dialog.isShown);
        Assert.Equal(["Duck.glb"], PrivateFiles());
    }

    [Fact]
    public void FilesInThePrivateFolderThatNoLoadCopiedAreLeftAlone()
    {
        var foreign = Path.Combine(scene.DataFolder, "face-network.caffemodel");
        Directory.CreateDirectory(scene.DataFolder);
        File.WriteAllText(foreign, "not a copy");
        Directory.CreateDirectory(Path.Combine(scene.DataFolder, "dnn"));

        scene.Load(TestData.Model("glb/Duck.glb"));
        // This load clears the copy of the one before, and so could take the foreign entries with
        // it.
        scene.Load(TestData.Model("stl/unit_sphere.STL"));

        Assert.Equal(["face-network.caffemodel", "unit_sphere.STL"], PrivateFiles());
        Assert.True(Directory.Exists(Path.Combine(scene.DataFolder, "dnn")));
    }
}
