namespace Quorvel.Viewer.Tests.Loading;

/// <summary>The shared model files, found by walking up from the test assembly to the folder holding shared/testdata.</summary>
public static class TestData
{
    private static readonly Lazy<string> ModelsFolder = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "shared", "testdata", "models");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("No shared/testdata/models above " + AppContext.BaseDirectory);
    });

    public static string Models => ModelsFolder.Value;

    public static string Model(string relativePath) => Path.Combine(Models, relativePath);
}
