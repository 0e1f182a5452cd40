using System.Security.Cryptography;
using Quorvel.Engine.Diagnostics;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// Finds the app's packaged data files ("dnn/…"): in <c>$QUORVEL_DNN_DIR</c>, in the <c>dnn</c> folder beside the
/// program, then in the data folder, where a missing file is fetched. A known file is
/// taken only with its published size and SHA-256, so a damaged or replaced copy is never loaded.
/// </summary>
public sealed class PackagedDataResolver(IReadOnlyList<string> searchFolders, string dataFolder, Uri? fetchBase, Log log) : IPackagedData
{
    public const string DnnFolder = "dnn";
    public static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(60);

    public static readonly IReadOnlyDictionary<string, KnownDataFile> KnownFiles = new Dictionary<string, KnownDataFile>
    {
        ["opencv_face_detector_uint8.pb"] = new(2727750, "5c71d752ef2cbf2f457ac82fdd580fcb2522fd04c5efdaed18eb6d9e2843fbed", new Uri("https://raw.githubusercontent.com/opencv/opencv_3rdparty/dnn_samples_face_detector_20180220_uint8/opencv_face_detector_uint8.pb")),
        ["opencv_face_detector.pbtxt"] = new(34912, "5397808362fc6fb7c4044484848e297b22449d913a267fa7f8bd9d86dce29144", new Uri("https://raw.githubusercontent.com/opencv/opencv/4.x/samples/dnn/face_detector/opencv_face_detector.pbtxt")),
    };

    /// <summary>
    /// The desktop's folders to look in, in order, before the data folder: where a user's installation keeps the
    /// network (<c>$QUORVEL_DNN_DIR</c>, then a <c>dnn</c> folder beside the program), never a development checkout.
    /// </summary>
    public static IReadOnlyList<string> DesktopSearchFolders()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, DnnFolder);
        return Environment.GetEnvironmentVariable("QUORVEL_DNN_DIR") is { Length: > 0 } fromEnvironment ? [fromEnvironment, beside] : [beside];
    }

    public string Resolve(string relativePath)
    {
        var name = Path.GetFileName(relativePath);
        KnownFiles.TryGetValue(name, out var known);
        foreach (var folder in searchFolders.Append(Path.Combine(dataFolder, DnnFolder)))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate) && (known is null || Matches(candidate, known)))
            {
                return candidate;
            }
        }

        return known is null ? "" : Fetch(name, known);
    }

    public static bool Matches(string path, KnownDataFile known)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return stream.Length == known.Size && Convert.ToHexStringLower(SHA256.HashData(stream)) == known.Sha256;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private string Fetch(string name, KnownDataFile known)
    {
        var address = fetchBase is null ? known.Address : new Uri(fetchBase, name);
        var target = Path.Combine(dataFolder, DnnFolder, name);
        var partial = target + ".part";
        try
        {
            log.Info($"Fetching {name} from {address}");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using (var client = new HttpClient { Timeout = FetchTimeout })
            using (var response = client.Send(new HttpRequestMessage(HttpMethod.Get, address), HttpCompletionOption.ResponseHeadersRead))
            {
                response.EnsureSuccessStatusCode();
                using var body = response.Content.ReadAsStream();
                using var file = File.Create(partial);

                // Never more than the published size plus one byte: enough to tell a wrong file, never a flood.
                CopyAtMost(body, file, known.Size + 1);
            }

            if (!Matches(partial, known))
            {
                log.Error($"{name} from {address} does not have the published size and SHA-256; it is not used.");
                File.Delete(partial);
                return "";
            }

            File.Move(partial, target, overwrite: true);
            return target;
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or TaskCanceledException or UnauthorizedAccessException)
        {
            log.Error($"{name} could not be fetched from {address}: {ex.Message}");
            File.Delete(partial);
            return "";
        }
    }

    private static void CopyAtMost(Stream from, Stream to, long limit)
    {
        var buffer = new byte[81920];
        long total = 0;
        int read;
        while (total < limit && (read = from.Read(buffer, 0, (int)Math.Min(buffer.Length, limit - total))) > 0)
        {
            to.Write(buffer, 0, read);
            total += read;
        }
    }
}
