namespace Quorvel.Testing;

/// <summary>The shared real-world test files (models, face pictures and videos); see <see cref="SharedData"/>.</summary>
public static class TestData
{
    public static string Root => SharedData.TestData;

    public static string Models => Path.Combine(Root, "models");

    public static string Model(string relativePath) => Path.Combine(Models, relativePath);
}
