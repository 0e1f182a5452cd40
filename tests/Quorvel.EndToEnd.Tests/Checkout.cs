namespace Quorvel.EndToEnd.Tests;

/// <summary>The source checkout these tests were built from, whose scripts some of them run.</summary>
public static class Checkout
{
    public static string Root { get; } = Find();

    public static string Script(string name) => Path.Combine(Root, "scripts", name);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "scripts", "install.sh")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No checkout with scripts/install.sh above " + AppContext.BaseDirectory);
    }
}
