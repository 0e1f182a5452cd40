/*
 * Runs viewers on one shared home and checks the model copies they keep under the data folder's
 * "instances". The first viewer owns that home and stays up while a second loads its file and
 * quits, so what is left on disk shows whether they disturbed each other. Copies go when their
 * viewer quits or, after a kill, at the next start.
 */
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>Two windows of one user (one home) load and show models side by side without touching each other's files.</summary>
public class TwoViewersTests
{
    /// <summary>
    /// Searches subfolders too, and throws if "instances" does not exist. Viewers sharing a home
    /// give the same result.
    /// </summary>
    private static string[] CopiesNamed(ViewerProcess viewer, string name) =>
        Directory.GetFiles(Path.Combine(viewer.DataFolder, "instances"), name, SearchOption.AllDirectories);

    [DisplayFact]
    public void WhileOneShowsItsModelTheOtherLoadsAnotherAndAKilledOnesFolderGoesAtTheNextStart()
    {
        using var first = new ViewerProcess();
        first.Start(100_000, "--load", TestData.Model("glb/Duck.glb")).WaitForLog("Model placed: Duck.glb");
        Assert.Single(CopiesNamed(first, "Duck.glb"));

        using (var second = new ViewerProcess(sameHomeAs: first))
        {
            second.Run(3000, "--load", TestData.Model("zip/boxtextured_gltf_bin_png.zip"), "--quit-after-load");
            Assert.Contains("Model placed: boxtextured_gltf_bin_png.zip", second.Log);
        }

        Assert.Single(CopiesNamed(first, "Duck.glb"));
        Assert.DoesNotContain("Removed the earlier copy", first.Log);
        Assert.Empty(CopiesNamed(first, "boxtextured_gltf_bin_png.zip"));

        first.Kill();
        // The kill skipped the viewer's own clean-up, so its copy must still be here; otherwise
        // the empty folder below would not prove that the third start removed it.
        Assert.Single(CopiesNamed(first, "Duck.glb"));
        using var third = new ViewerProcess(sameHomeAs: first).Run(30);

        Assert.Contains("Removed the private folder of a viewer that is no longer running", third.Log);
        // The third viewer has quit by now, so nothing of its own may remain either.
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(first.DataFolder, "instances")));
    }

    [DisplayFact]
    public void TwoFilesOfTheSameNameInTwoWindowsEachShowTheirOwnModel()
    {
        using var first = new ViewerProcess();
        var sphere = Path.Combine(first.Folder, "a", "same.stl");
        var holed = Path.Combine(first.Folder, "b", "same.stl");
        Directory.CreateDirectory(Path.GetDirectoryName(sphere)!);
        Directory.CreateDirectory(Path.GetDirectoryName(holed)!);
        File.Copy(TestData.Model("stl/unit_sphere.STL"), sphere);
        File.Copy(TestData.Model("stl/sphereWithHole.stl"), holed);

        first.Start(100_000, "--load", sphere).WaitForLog("Model placed: same.stl");
        using (var second = new ViewerProcess(sameHomeAs: first))
        {
            second.Run(3000, "--load", holed, "--quit-after-load");
            Assert.Contains("Model placed: same.stl", second.Log);
        }

        // Both models were loaded under one name, so only the bytes tell that the copy left is the
        // first viewer's sphere.
        var copy = Assert.Single(CopiesNamed(first, "same.stl"));
        Assert.Equal(File.ReadAllBytes(sphere), File.ReadAllBytes(copy));
        first.Stop();
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(first.DataFolder, "instances")));
    }
}
