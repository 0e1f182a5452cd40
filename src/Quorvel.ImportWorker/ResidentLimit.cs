using Quorvel.Import;
using Quorvel.Import.Fbx;

namespace Quorvel.ImportWorker;

/// <summary>
/// Ends the worker once its resident memory passes a limit. Damaged FBX files can make the native importer take
/// well over a gigabyte; no limit of the runtime covers native allocations, so the process watches itself.
/// </summary>
internal static class ResidentLimit
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(5);

    public static void Watch(int limitMb)
    {
        var limit = (long)limitMb << 20;
        var watcher = new Thread(() =>
        {
            while (ResidentBytes() <= limit)
            {
#pragma warning disable RS0030 // the resident size is read, not signalled: the watcher looks again at its interval
                Thread.Sleep(Interval);
#pragma warning restore RS0030
            }

            Console.Error.WriteLine(WorkerProtocol.FormatFailure(new ModelImportException(
                ImportFailureKind.Limit, $"The FBX file needs more than {limitMb} MB of memory to import, too large for this viewer.")));
            Console.Error.Flush();
            Environment.Exit(WorkerProtocol.ImportFailedExitCode);
        })
        {
            IsBackground = true,
            Name = "Resident memory limit",
        };
        watcher.Start();
    }

    /// <summary>The second field of /proc/self/statm is the resident size in pages.</summary>
    private static long ResidentBytes()
    {
        var fields = File.ReadAllText("/proc/self/statm").Split(' ');
        return long.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture) * Environment.SystemPageSize;
    }
}
