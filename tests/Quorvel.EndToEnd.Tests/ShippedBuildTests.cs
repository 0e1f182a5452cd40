using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>
/// The natively compiled viewer through each library it loads models with, and its start in a damaged app folder.
/// Every other end-to-end test runs the same build.
/// </summary>
public class ShippedBuildTests
{
    [DisplayTheory]
    [InlineData("glb/Duck.glb")]
    [InlineData("glb/colored_cube_animated.glb")]
    [InlineData("gltf/BoxTextured/BoxTextured.gltf")]
    [InlineData("zip/boxtextured_gltf_bin_png.zip")]
    [InlineData("fbx/huesitos.fbx")]
    [InlineData("fbx/maya_cube_7500_ascii.fbx")]
    [InlineData("stl/unit_sphere.STL")]
    public void EveryKindOfSharedModelIsPlacedWithoutAnError(string model)
    {
        using var viewer = new ViewerProcess().Run(1200, "--load", TestData.Model(model), "--quit-after-load", "--no-face-tracking");
        Assert.Equal(0, viewer.ExitCode);
        Assert.Contains("Model placed: " + Path.GetFileName(model), viewer.Log);
        Assert.DoesNotContain("[error]", viewer.Log);
    }

    [DisplayFact]
    public void AnAppFolderWithoutTheWindowLibraryNamesItInTheLog()
    {
        // A copy of the app whose other files are links to the real ones, all but raylib's library (in a Debug
        // build's output it sits under runtimes/).
        using var folder = new TempFolder();
        var source = Path.GetDirectoryName(ViewerBuild.Executable)!;
        foreach (var entry in Directory.EnumerateFileSystemEntries(source))
        {
            var name = Path.GetFileName(entry);
            if (name is not ("libraylib.so" or "runtimes") && entry != ViewerBuild.Executable)
            {
                File.CreateSymbolicLink(Path.Combine(folder.Path, name), entry);
            }
        }

        // The executable is copied: a link would let the app find its folder through it.
        var executable = Path.Combine(folder.Path, Path.GetFileName(ViewerBuild.Executable));
        File.Copy(ViewerBuild.Executable, executable);

        using var viewer = new ViewerProcess { Executable = executable }.Run(30);
        Assert.Equal(1, viewer.ExitCode);
        // One plain line says what is missing; the exception itself is only in the log file's detail.
        Assert.Contains("The viewer could not start: Unable to load shared library 'raylib'", viewer.Log);
        Assert.Contains("[detail] System.DllNotFoundException", viewer.Log);
    }
}
