namespace Quorvel.Testing;

/// <summary>The files of tests/Quorvel.Testing/Fixtures, copied beside the tests.</summary>
public static class FixtureFile
{
    public static string Path(string name) => System.IO.Path.Combine(AppContext.BaseDirectory, "Fixtures", name);
}
