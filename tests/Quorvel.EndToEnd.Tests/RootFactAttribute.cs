namespace Quorvel.EndToEnd.Tests;

/// <summary>A test that installs into the system: run as root (as CI does), skipped for anyone else.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (Environment.UserName != "root")
        {
            Skip = "Installs a Debian package into the system: run the tests as root.";
        }
    }
}
