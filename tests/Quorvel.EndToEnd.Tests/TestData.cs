namespace Quorvel.EndToEnd.Tests;

/// <summary>The shared model files, found by walking up from the test assembly to the folder that holds them.</summary>
public static class TestData
{
    public static string Model(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "shared", "testdata", "models", relative);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("Shared test model not found: " + relative);
    }
}
