using System.Globalization;
using Quorvel.Testing;

namespace Quorvel.Bench;

/// <summary>
/// 100 loads in a row of the shared test models in the real viewer. Nine models, so loads 1, 10 and 100 are the
/// same file and their figures compare like with like (as do 28, 55 and 82, which show the trend between). Goal: after 100 within 10 % of after 10, and no GPU object
/// or engine mesh of a removed model left.
/// </summary>
public static class SoakBenchmark
{
    public static void Run(TextWriter output, int rounds = 100)
    {
        var run = SoakRun.Run([.. SoakRun.Mix.Select(TestData.Model)], rounds, [1, 10, 28, 55, 82, rounds]);
        output.WriteLine($"cores: {Environment.ProcessorCount}; {run.Loads} loads of {SoakRun.Mix.Length} models in turn; failures: {run.Failures.Count}");
        foreach (var failure in run.Failures)
        {
            output.WriteLine("  " + failure);
        }

        output.WriteLine("after load | resident MB | managed MB | GPU meshes | GPU textures | engine meshes of removed models alive");
        foreach (var f in run.Figures)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{f.Loads} | {f.ResidentMb:F0} | {f.ManagedMb:F1} | {f.Gpu.Meshes} | {f.Gpu.Textures} | {f.RemovedMeshesAlive}"));
        }

        if (run.Figures.Count >= 3)
        {
            var (tenth, last) = (run.Figures.First(f => f.Loads == 10), run.Figures[^1]);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"after {last.Loads} / after {tenth.Loads}: resident {last.ResidentMb / tenth.ResidentMb:F3}, managed {last.ManagedMb / tenth.ManagedMb:F3}, GPU objects {(last.Gpu.Meshes + last.Gpu.Textures) / (double)(tenth.Gpu.Meshes + tenth.Gpu.Textures):F3}"));
        }
    }
}
