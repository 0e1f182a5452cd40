/*
 * Runs the desktop file picker against real child processes: shell scripts named zenity or
 * kdialog, written into a temporary folder that is handed to the picker as its search path. Most
 * scripts append their arguments to a text file, print a set output and leave with a set exit
 * code, so a test can check both the answer the picker derives and the command line it built. A
 * script has to be in place before the picker is asked for a file.
 */
using System.Runtime.Versioning;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Tests.Desktop;

/// <summary>The picker with stand-in dialog programs: shell scripts that note their arguments and answer as told.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class DesktopFilePickerTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private string ArgumentsFile => temp.File("arguments.txt");

    /// <summary>A stand-in program in its own folder, which is then the whole PATH.</summary>
    public static string Stub(string folder, string name, string output, int exitCode, string? argumentsFile = null)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        // Each argument becomes one line, so a title with spaces still shows as a single entry.
        // Lines are appended, so a second run with the same file would add to the first.
        var note = argumentsFile is null ? "" : "for a in \"$@\"; do printf '%s\\n' \"$a\" >> '" + argumentsFile + "'; done\n";
        // The output sits between single quotes in the script, so it may hold spaces and newlines
        // but no single quote. The printf adds no newline; a caller that wants one puts it in the
        // output.
        File.WriteAllText(path, "#!/bin/sh\n" + note + "printf '%s' '" + output + "'\nexit " + exitCode + "\n");
        // A newly written file has no execute permission, and without it the script could not be
        // started.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return folder;
    }

    private PickResult Pick(string name, string output, int exitCode)
    {
        using var picker = new DesktopFilePicker(InvokeFileBrowser.ModelFilter, Stub(temp.File("bin"), name, output, exitCode, ArgumentsFile));
        return picker.PickFile("Select a Model file");
    }

    [Theory]
    [InlineData("zenity")]
    [InlineData("kdialog")]
    public void APrintedPathIsThePick(string program)
    {
        Assert.Equal(PickResult.Picked("/models/Duck.glb"), Pick(program, "/models/Duck.glb\n", 0));
    }

    /// <summary>
    /// The last case shows that the exit code outranks the output: a path printed with code 1 is
    /// still a cancel.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("", 1)]
    [InlineData("/ignored/on/cancel.obj", 1)]
    public void NothingPrintedOrExitOneIsACancel(string output, int exitCode)
    {
        Assert.Equal(PickResult.Cancelled, Pick("zenity", output, exitCode));
    }

    [Fact]
    public void OnlyTheFirstOfSeveralLinesIsThePath()
    {
        Assert.Equal(PickResult.Picked("/a b/first.obj"), Pick("zenity", "/a b/first.obj\nGtk-WARNING something\n", 0));
    }

    [Fact]
    public void AnotherExitCodeIsAFailureNotACancel()
    {
        var result = Pick("zenity", "", 2);
        Assert.True(result.IsFailure);
        Assert.Contains("exited with code 2", result.Problem);
    }

    [Fact]
    public void WithNeitherProgramOnPathThePickerFails()
    {
        using var picker = new DesktopFilePicker(InvokeFileBrowser.ModelFilter, temp.Path);
        Assert.Null(picker.Program);
        Assert.True(picker.PickFile("Select a Model file").IsFailure);
    }

    /// <summary>
    /// Exit code 1 ends the pick as a cancel; only the recorded arguments matter here.
    /// </summary>
    [Fact]
    public void ZenityIsTitledAndFilteredToTheModelExtensionsInEitherCaseWithTheTitleAsOneArgument()
    {
        Pick("zenity", "", 1);
        var arguments = File.ReadAllLines(ArgumentsFile);
        Assert.Equal(
            [
                "--file-selection",
                "--title=Select a Model file",
                "--file-filter=3D File | *.obj *.OBJ *.fbx *.FBX *.stl *.STL *.glb *.GLB *.gltf *.GLTF *.ply *.PLY *.3mf *.3MF *.zip *.ZIP",
            ],
            arguments);
    }

    [Fact]
    public void KdialogGetsTheSameTitleAndFilterInItsOwnForm()
    {
        Pick("kdialog", "", 1);
        var arguments = File.ReadAllLines(ArgumentsFile);
        Assert.Equal(["--title", "Select a Model file", "--getopenfilename", ".", "3D File (*.obj *.OBJ *.fbx *.FBX *.stl *.STL *.glb *.GLB *.gltf *.GLTF *.ply *.PLY *.3mf *.3MF *.zip *.ZIP)"], arguments);
    }

    [Fact]
    public async Task ADialogStillOpenIsEndedWithThePicker()
    {
        var bin = temp.File("slow");
        Directory.CreateDirectory(bin);
        var zenity = Path.Combine(bin, "zenity");
        // With exec, sleep takes the shell's place, so ending the started process leaves no child
        // behind.
        File.WriteAllText(zenity, "#!/bin/sh\nexec sleep 60\n");
        File.SetUnixFileMode(zenity, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var picker = new DesktopFilePicker(InvokeFileBrowser.ModelFilter, bin);
        var pick = Task.Run(() => picker.PickFile("Select a Model file"));
        // The dialog has to be open when the picker is disposed, or the test would prove nothing.
        await Task.Delay(500);
        Assert.False(pick.IsCompleted);

        picker.Dispose();
        // Ten seconds is well short of the script's sixty, so a picker that merely waited for the
        // dialog would time out here.
        var result = await pick.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Null(result.Path);
    }

    [Fact]
    public void ZenityIsPreferredWhenBothAreThere()
    {
        // The kdialog script is written first, so order of creation cannot be what favours zenity.
        var bin = Stub(temp.File("both"), "kdialog", "", 1);
        Stub(bin, "zenity", "", 1);
        using var picker = new DesktopFilePicker(InvokeFileBrowser.ModelFilter, bin);
        Assert.Equal("zenity", Path.GetFileName(picker.Program));
    }
}
