using Quorvel.Bench;
using Quorvel.Testing;

// Whole-process benchmarks of the viewer; run under Xvfb with a Release build:
//   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Quorvel.Bench [startup|manipulation|load|load-vs-f3d [NAME]|frame [MODEL]|small-frame|material-frame|browser|pointer|import [FOLDER]|tooth|recording|tracking|soak [ROUNDS]|fuzz [COUNT] [archives]|real-files [--pictures DIR] FOLDER...]
// load-vs-f3d needs Debian's f3d and GNU time (apt-get install f3d time), and loads only the files whose names hold NAME when given; frame needs f3d, which shows MODEL
// (default: the shared test data's Duck.glb) while the idle viewer is measured beside it; small-frame runs only its
// start-model frames beside raylib's bare frame (not in the default run: frame has them); browser opens a folder
// of 10,000 files and needs no display, and so does pointer (the remote's pointer over that list). import times the import library alone and needs no display; it keeps its generated files in FOLDER (default: a folder under the system's temp folder).
// tracking compares head tracking with OpenCV 4.6 through Debian's python3-opencv (apt-get install python3-opencv).
// soak [ROUNDS] loads the shared models ROUNDS times in turn (default 100) and prints what stays alive.
// fuzz [COUNT] [archives] feeds COUNT corrupted variants of the shared models to the importer (no display needed);
// it is not part of the default run.
// real-files [--pictures DIR] FOLDER... shows every model file under the folders in f3d and in the viewer and tells
// which drew it (needs Debian's f3d; --pictures keeps both pictures of each file in DIR); not part of the default run either.
var only = args.FirstOrDefault();
var output = Console.Out;
string? Argument() => args.ElementAtOrDefault(1);

// One row per benchmark, in the order a full run takes them; fuzz runs only when asked for by name.
(string Name, bool InFullRun, Action Run)[] benchmarks =
[
    ("startup", true, () => StartupBenchmark.Run(output)),
    ("manipulation", true, () => ManipulationBenchmark.Run(output)),
    ("animation", true, () => AnimationBenchmark.Run(output)),
    ("load", true, () => LoadBenchmark.Run(output)),
    ("load-vs-f3d", true, () => WholeProcessLoadBenchmark.Run(output, Argument())),
    ("frame", true, () => FrameBenchmark.Run(output, Argument() ?? TestData.Model("glb/Duck.glb"))),
    ("small-frame", false, () => FrameBenchmark.SmallFrames(output)),
    ("material-frame", true, () => MaterialFrameBenchmark.Run(output)),
    ("browser", true, () => FileBrowserBenchmark.Run(output)),
    ("pointer", true, () => PointerBenchmark.Run(output)),
    ("import", true, () => ImportBenchmark.Run(output, Argument() ?? Path.Combine(Path.GetTempPath(), "quorvel-import-bench"))),
    ("tooth", true, () => ToothBenchmark.Run(output)),
    ("recording", true, () => RecordingBenchmark.Run(output)),
    ("tracking", true, () => TrackingBenchmark.Run(output)),
    ("soak", true, () => SoakBenchmark.Run(output, int.TryParse(Argument(), out var rounds) ? rounds : 100)),
    ("real-files", false, () => RealFileSweep.Run(output, args.Skip(1).ToArray())),
    ("fuzz", false, () => ImportFuzz.Run(output, int.TryParse(Argument(), out var count) ? count : 3000, archivesOnly: args.ElementAtOrDefault(2) == "archives")),
];

foreach (var (name, inFullRun, run) in benchmarks)
{
    if (only == name || (only is null && inFullRun))
    {
        try
        {
            run();
        }
        catch (SharedDataMissingException missing)
        {
            output.WriteLine($"{name}: not run. {missing.Message}");
        }
    }
}
