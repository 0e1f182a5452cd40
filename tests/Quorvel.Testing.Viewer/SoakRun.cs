using System.Diagnostics;
using Quorvel.Desktop.Rendering;
using Quorvel.Desktop.Window;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Testing;

/// <summary>
/// The real viewer in its window taking files one after another by the road of a drop (copy, import, upload,
/// place, the previous model removed), cycling through the given files. After the loads asked for it lets the
/// GPU cache's keep window pass, collects, and notes the resident memory, the managed heap, the GPU objects
/// alive and how many engine meshes of replaced models are still reachable. Needs a display (Xvfb will do).
/// </summary>
public sealed class SoakRun
{
    /// <summary>The shared test models the soak loads in turn, one of every format and road.</summary>
    public static readonly string[] Mix =
    [
        "glb/Duck.glb", "fbx/huesitos.fbx", "stl/sphereWithHole.stl", "gltf/BoxTextured/BoxTextured.gltf", "glb/colored_cube_animated.glb",
        "zip/boxtextured_gltf_bin_png.zip", "fbx/maya_cube_7500_ascii.fbx", "stl/unit_sphere.STL", "fbx/boxWithCompressedCTypeArray.FBX",
    ];

    private static readonly TimeSpan LoadPatience = TimeSpan.FromSeconds(120);

    private readonly IReadOnlyList<string> files;
    private readonly int rounds;
    private readonly HashSet<int> measureAfter;
    private readonly List<SoakFigures> figures = [];
    private readonly List<string> failures = [];
    private readonly List<WeakReference<Mesh>> removedMeshes = [];
    private List<WeakReference<Mesh>> currentMeshes = [];
    private DesktopHost host = null!;
    private MainScene scene = null!;
    private World world = null!;
    private int loads;
    private bool? ended;
    private int quietFrames;
    private long idleTicks = -1;
    private long stillTicks;
    private GpuObjects lastAlive;
    private Stopwatch loadClock = new();

    private SoakRun(IReadOnlyList<string> files, int rounds, IEnumerable<int> measureAfter)
    {
        this.files = files;
        this.rounds = rounds;
        this.measureAfter = [.. measureAfter];
    }

    public IReadOnlyList<SoakFigures> Figures => figures;

    /// <summary>Loads that ended in the message dialog, or took too long, with what the dialog said.</summary>
    public IReadOnlyList<string> Failures => failures;

    public int Loads => loads;

    public static SoakRun Run(IReadOnlyList<string> files, int rounds, IEnumerable<int> measureAfter)
    {
        var run = new SoakRun(files, rounds, measureAfter);
        run.Execute();
        return run;
    }

    private void Execute()
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-soak-").FullName;
        try
        {
            using var bench = new BenchScene(folder, new ViewerConfig());
            scene = bench.Scene;
            world = bench.World;
            scene.Loader.LoadEnded += placed => ended = placed;
            using (host = new DesktopHost(new DesktopOptions { Width = 1280, Height = 800 }, bench.Log))
            {
                host.Run(bench.World, AfterFrame);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private void AfterFrame()
    {
        // The run counts the loop's ticks, so the loop must not fall asleep between them once the picture stands still.
        world.Time.WakeIn(0);

        if (idleTicks >= 0)
        {
            // Waiting out the keep window, so that what is still on the GPU is what the scene really holds. The
            // window is counted in the loop's own ticks: a slow drawn frame that spans several display refreshes
            // ages the cache's copies by one frame only. A copy last used late in the load (a progress picture on
            // a slow machine) goes a little later, so the count is taken once it has stood still for a whole
            // window too; a leaked copy never goes and still shows.
            var alive = host.GpuObjectsAlive;
            stillTicks = alive == lastAlive ? stillTicks + 1 : 0;
            lastAlive = alive;
            var waited = ++idleTicks > GpuResourceCache.DefaultKeepFrames + 5 && stillTicks > GpuResourceCache.DefaultKeepFrames + 5;
            if (waited || idleTicks > 4 * GpuResourceCache.DefaultKeepFrames)
            {
                idleTicks = -1;
                Measure();
                StartNextOrQuit();
            }

            return;
        }

        if (loads == 0)
        {
            StartNextOrQuit();
            return;
        }

        if (ended is null)
        {
            if (loadClock.Elapsed > LoadPatience)
            {
                failures.Add($"load {loads} ({Path.GetFileName(files[(loads - 1) % files.Count])}) did not end within {LoadPatience.TotalSeconds:0} s");
                host.RequestQuit();
            }

            return;
        }

        // A placed model counts once every part of it is on the GPU and it has been drawn a few times.
        quietFrames = host.MeshesWaiting == 0 ? quietFrames + 1 : 0;
        if (quietFrames < 3)
        {
            return;
        }

        if (ended == false)
        {
            failures.Add($"load {loads} ({Path.GetFileName(files[(loads - 1) % files.Count])}): {scene.Dialog.Text}");
            scene.Dialog.HideDialog();
        }

        removedMeshes.AddRange(currentMeshes);
        currentMeshes = [.. (scene.Loader.LoadedObject?.GetComponentsInChildren<MeshRenderer>(includeInactive: true) ?? [])
            .Select(r => r.Mesh).OfType<Mesh>().Select(m => new WeakReference<Mesh>(m))];
        if (measureAfter.Contains(loads))
        {
            (idleTicks, stillTicks) = (0, 0);
            return;
        }

        StartNextOrQuit();
    }

    private void StartNextOrQuit()
    {
        if (loads == rounds)
        {
            host.RequestQuit();
            return;
        }

        ended = null;
        quietFrames = 0;
        loadClock = Stopwatch.StartNew();
        scene.Loader.OpenFiles([files[loads % files.Count]]);
        loads++;
    }

    private void Measure()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        figures.Add(new SoakFigures(loads, self.WorkingSet64 / 1048576.0, managed / 1048576.0, host.GpuObjectsAlive, removedMeshes.Count(w => w.TryGetTarget(out _))));
    }
}
