/*
 * Finds the test data by walking up from the test assembly's folder and builds model paths below
 * it. The nearest ancestor containing shared/testdata wins.
 */
namespace Quorvel.Import.Tests;

/// <summary>Locates the shared model files, which live beside the repository rather than in it.</summary>
internal static class TestData
{
    /// <summary>
    /// The search runs on first use; its result, or the exception it threw, is kept for later
    /// calls.
    /// </summary>
    private static readonly Lazy<string> Root = new(FindRoot);

    public static string Models => Path.Combine(Root.Value, "models");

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
