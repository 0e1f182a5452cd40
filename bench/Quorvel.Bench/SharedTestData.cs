namespace Quorvel.Bench;

/// <summary>The shared test models beside the checkout (../shared/testdata/models), when they are there.</summary>
public static class SharedTestData
{
    public static string? ModelsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var models = Path.Combine(dir.FullName, "shared", "testdata", "models");
            if (Directory.Exists(models))
            {
                return models;
            }
        }

        return null;
    }
}
