using System.Diagnostics;

namespace Quorvel.Bench;

/// <summary>
/// Makes the compressed variants of a generated GLB with the glTF optimiser from the npm registry, run through npx
/// (fetched on first use), as web pipelines compress their files.
/// </summary>
public static class GltfOptimiser
{
    private const string Package = "@gltf-transform/cli@4";

    /// <summary>Writes the variant ("meshopt" or "draco") beside the source once; null with the reason when npx cannot make it.</summary>
    public static string? Variant(string source, string command, out string? reason)
    {
        reason = null;
        var target = Path.Combine(Path.GetDirectoryName(source)!, $"{Path.GetFileNameWithoutExtension(source)}-{command}.glb");
        if (File.Exists(target))
        {
            return target;
        }

        try
        {
            using var npx = Process.Start(new ProcessStartInfo("npx", ["--yes", Package, command, source, target]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
            var error = npx.StandardError.ReadToEndAsync();
            npx.StandardOutput.ReadToEnd();
            npx.WaitForExit();
            if (npx.ExitCode == 0 && File.Exists(target))
            {
                return target;
            }

            reason = $"npx {Package} {command} failed: {error.Result.Trim().Split('\n').LastOrDefault()}";
        }
        catch (System.ComponentModel.Win32Exception error)
        {
            reason = $"npx could not be started ({error.Message}); install npm";
        }

        return null;
    }
}
