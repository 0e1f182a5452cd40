/*
 * Checks where the resolver finds a packaged data file: in the search folders, by download into
 * the data folder, or nowhere. The real face detector config serves as the good copy, and altered
 * versions of it as bad ones. Downloads come from a small HTTP server on the loopback address that
 * each fetching test starts before resolving and awaits afterwards. Failures are judged by the
 * returned path, the files on disk and the log lines.
 */
using System.Net;
using System.Net.Sockets;
using Quorvel.Engine.Diagnostics;
using Quorvel.Testing;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Tests.Tracking;

namespace Quorvel.Viewer.Tests.Desktop;

public sealed class PackagedDataResolverTests : IDisposable
{
    private const string Config = "opencv_face_detector.pbtxt";

    private readonly TempFolder folder = new();
    private readonly Log log = new() { WriteToConsole = false };

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Reads a new array on each call, so a test may change its copy without affecting another.
    /// </summary>
    private static byte[] RealConfig() => File.ReadAllBytes(Path.Combine(FaceData.Dnn, Config));

    /// <summary>
    /// No test creates this folder, so a successful fetch also depends on the resolver making it.
    /// </summary>
    private string Data => Path.Combine(folder.Path, "data");

    /// <summary>A one-shot server on the loopback address that answers every request with <paramref name="body"/>.</summary>
    private static (Uri Address, Task Served) Serve(byte[] body)
    {
        // Port 0 makes the system pick a free port. The probe has to stop before the HTTP listener
        // can bind the same number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var listener = new HttpListener();
        // HttpListener accepts only prefixes that end in a slash.
        var address = new Uri($"http://127.0.0.1:{port}/dnn/");
        listener.Prefixes.Add(address.ToString());
        listener.Start();
        var served = Task.Run(async () =>
        {
            // The time limit turns a request that never comes into a failed task instead of an
            // endless wait.
            var context = await listener.GetContextAsync().WaitAsync(TimeSpan.FromSeconds(20));
            context.Response.ContentLength64 = body.Length;
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
            listener.Stop();
        });
        return (address, served);
    }

    [Fact]
    public void ACopyWithThePublishedChecksumIsTakenFromTheSearchFolders()
    {
        // The first folder does not exist, so the search has to go on to the second. There the
        // file lies directly in the folder, without the dnn part of the requested name; a fetched
        // file keeps that part.
        var resolver = new PackagedDataResolver([Path.Combine(folder.Path, "empty"), FaceData.Dnn], Data, new Uri("http://127.0.0.1:9/"), log);
        Assert.Equal(Path.Combine(FaceData.Dnn, Config), resolver.Resolve("dnn/" + Config));
    }

    [Fact]
    public async Task AMissingFileIsFetchedCheckedAndKeptInTheDataFolder()
    {
        var (address, served) = Serve(RealConfig());
        var resolver = new PackagedDataResolver([], Data, address, log);
        var path = resolver.Resolve("dnn/" + Config);
        // Awaiting the server proves that a request was made and brings out any exception thrown
        // while answering.
        await served.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(Path.Combine(Data, "dnn", Config), path);
        Assert.Equal(RealConfig(), File.ReadAllBytes(path));
    }

    [Fact]
    public async Task ADamagedCopyIsNeverTakenAndAFetchWithTheWrongChecksumIsThrownAway()
    {
        // The last byte is replaced, not removed, so the length stays right and the size alone
        // cannot reject this copy.
        var damaged = folder.Write(Path.Combine("search", Config), RealConfig()[..^1].Append((byte)'x').ToArray());
        var wrong = RealConfig();
        // One flipped bit keeps the download's length unchanged too, which leaves the checksum to
        // tell.
        wrong[100] ^= 1;
        var (address, served) = Serve(wrong);
        var resolver = new PackagedDataResolver([Path.GetDirectoryName(damaged)!], Data, address, log);
        Assert.Equal("", resolver.Resolve("dnn/" + Config));
        await served.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.False(File.Exists(Path.Combine(Data, "dnn", Config)));
        // The partial download must go as well, not just the file under its final name.
        Assert.False(File.Exists(Path.Combine(Data, "dnn", Config + ".part")));
        Assert.Contains(log.RecentLines(), l => l.Contains("does not have the published size and SHA-256", StringComparison.Ordinal));
    }

    [Fact]
    public void OfflineTheFileIsReportedMissing()
    {
        // No server is started for this address, so the fetch fails; that must end in a log line
        // and not in an exception.
        var resolver = new PackagedDataResolver([], Data, new Uri("http://127.0.0.1:9/"), log);
        Assert.Equal("", resolver.Resolve("dnn/" + Config));
        Assert.Contains(log.RecentLines(), l => l.Contains("could not be fetched", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnknownNameIsNeverFetched()
    {
        var resolver = new PackagedDataResolver([], Data, new Uri("http://127.0.0.1:9/"), log);
        Assert.Equal("", resolver.Resolve("dnn/other.pb"));
        // A failed fetch returns the same empty path, so only the missing log line shows that none
        // was tried.
        Assert.DoesNotContain(log.RecentLines(), l => l.Contains("Fetching", StringComparison.Ordinal));
    }
}
