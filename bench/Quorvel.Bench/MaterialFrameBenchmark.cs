using System.Globalization;
using System.Numerics;
using Quorvel.Desktop.Window;
using Quorvel.Testing;
using Quorvel.Viewer;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Bench;

/// <summary>
/// What the lit material costs per frame: the start model and a generated glTF height field of about one million
/// triangles, each turning a little every tick in the real main scene at 1280 × 800, every tick drawn.
/// </summary>
public static class MaterialFrameBenchmark
{
    private const int MeasuredFrames = 200;

    /// <summary>Quads per side of the height field: 707² quads make 999,698 triangles.</summary>
    private const int GridSide = 707;

    public static void Run(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-material-bench-").FullName;
        try
        {
            var grid = Path.Combine(folder, "grid.glb");
            ModelFileGenerator.WriteGlbGrid(grid, GridSide);
            var start = TurningFrameMs(folder, null);
            var heavy = TurningFrameMs(folder, grid);
            output.WriteLine($"cores: {Environment.ProcessorCount}");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-model frame: median {start:F2} ms over {MeasuredFrames} frames"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{2 * GridSide * GridSide:N0}-triangle frame: median {heavy:F2} ms over {MeasuredFrames} frames; ratio to the start model {heavy / start:F2}"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Median work of a drawn frame once the model (the start model when <paramref name="model"/> is null) is placed.</summary>
    private static double TurningFrameMs(string folder, string? model)
    {
        var own = Directory.CreateDirectory(Path.Combine(folder, model is null ? "start" : "heavy")).FullName;
        using var bench = new BenchScene(own, new ViewerConfig());
        var work = new List<double>();
        using var host = new DesktopHost(new DesktopOptions { FixedFrameTime = 1f / 60f }, bench.Log);
        var placedTicks = 0;
        host.Run(bench.World, () =>
        {
            if (model is not null && host.Ticks == 2)
            {
                bench.Scene.Loader.LoadModel([model]);
            }

            var placed = bench.Scene.Loader.LoadedObject is { Name: "LoadedModelScaler" } && host.MeshesWaiting == 0;
            if (placed && host.LastTickDrew && ++placedTicks > 30)
            {
                work.Add(host.LastFrameWork.TotalMilliseconds);
            }

            if (work.Count >= MeasuredFrames)
            {
                host.RequestQuit();
            }

            bench.Scene.SpawnPoint.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);
        });
        var sorted = work.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
