using System.Diagnostics;

namespace Quorvel.Viewer.Desktop;

/// <summary>The desktop's named user folders, as xdg-user-dir tells them.</summary>
public static class DesktopFolders
{
    /// <summary>The videos folder, or null where xdg-user-dir is missing or says nothing.</summary>
    public static string? Videos()
    {
        try
        {
            var start = new ProcessStartInfo("xdg-user-dir") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("VIDEOS");
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var answer = process.StandardOutput.ReadToEnd().Trim();
            return process.WaitForExit(2000) && process.ExitCode == 0 && answer.Length > 0 ? answer : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
