namespace Quorvel.Testing;

/// <summary>
/// The shared test files (models, face pictures and videos), which live beside the repository rather than in it:
/// found by walking up from the test assembly to the folder that holds shared/testdata.
/// </summary>
public static class TestData
{
    private static readonly Lazy<string> RootFolder = new(FindRoot);

    public static string Root => RootFolder.Value;

    public static string Models => Path.Combine(Root, "models");

    public static string Model(string relativePath) => Path.Combine(Models, relativePath);

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "shared", "testdata");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("No shared/testdata folder above " + AppContext.BaseDirectory);
    }
}
