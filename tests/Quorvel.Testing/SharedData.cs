namespace Quorvel.Testing;

/// <summary>
/// The data the tests take from beside the repository rather than from it: real-world model files and face pictures
/// (<c>testdata/</c>) and the face network (<c>dnn/</c>). They are looked for in <c>$QUORVEL_SHARED_DIR</c>, else in
/// the <c>shared</c> folder beside the checkout. A clone on its own skips the tests that need them, with the reason;
/// under CI a missing folder fails those tests instead, so a run can never pass by skipping them.
/// </summary>
public static class SharedData
{
    public const string FolderVariable = "QUORVEL_SHARED_DIR";

    private static readonly Lazy<string> SharedFolder = new(FindShared);

    /// <summary>Model files (<c>models/</c>) and face pictures and videos (<c>faces/</c>).</summary>
    public static string TestData => Require("testdata");

    /// <summary>The face network's files, for tests and benches that run head tracking.</summary>
    public static string Dnn => Require("dnn");

    /// <summary>Whether the folder is there, for code that can do without it (benches that measure what they have).</summary>
    public static bool Has(string name) => Directory.Exists(Path.Combine(SharedFolder.Value, name));

    /// <summary>The line said where a folder is missing: where it was looked for and how to provide it.</summary>
    public static string MissingReason(string name) =>
        $"Needs the shared {name} folder, not found at {Path.Combine(SharedFolder.Value, name)}: put the shared data beside the clone or set {FolderVariable}.";

    private static string Require(string name)
    {
        var folder = Path.Combine(SharedFolder.Value, name);
        if (Directory.Exists(folder))
        {
            return folder;
        }

        if (RunsUnderCi)
        {
            throw new DirectoryNotFoundException(MissingReason(name) + " CI must have it.");
        }

        throw new SharedDataMissingException(MissingReason(name));
    }

    private static bool RunsUnderCi =>
        Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci && !ci.Equals("false", StringComparison.OrdinalIgnoreCase) && ci != "0";

    private static string FindShared()
    {
        if (Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } fromEnvironment)
        {
            return Path.GetFullPath(fromEnvironment);
        }

        // The checkout is the folder holding the solution; the shared data sits beside it, not anywhere above.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Quorvel.sln")))
            {
                return Path.Combine(folder.Parent?.FullName ?? folder.FullName, "shared");
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "shared");
    }
}
