using System.ComponentModel;
using System.Diagnostics;
using Quorvel.Engine.Diagnostics;

using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// Opens addresses with the desktop's opener, the address as its one argument and no shell between, so nothing in
/// the address can become a command. The opener is not waited for on the calling thread.
/// </summary>
public sealed class XdgLinkOpener(Log log, string program = "xdg-open") : ILinkOpener
{
    public void Open(Uri address)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            var process = Process.Start(start);
            if (process is null)
            {
                log.Warning($"Could not open {address.AbsoluteUri}: {program} did not start.");
                return;
            }

            // Reaped in the background, so the finished opener leaves no zombie behind.
            _ = Task.Run(() =>
            {
                using (process)
                {
                    process.WaitForExit();
                }
            });
        }
        catch (Win32Exception ex)
        {
            log.Warning($"Could not open {address.AbsoluteUri}: {program} is not available ({ex.Message}).");
        }
    }
}
