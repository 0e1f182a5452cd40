using Quorvel.Bench;

// Whole-process benchmarks of the viewer; run under Xvfb with a Release build:
//   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Quorvel.Bench [startup|manipulation|load|load-vs-f3d|frame [MODEL]|browser|pointer|import [FOLDER]|tooth|recording|tracking|soak [ROUNDS]|fuzz [COUNT] [archives]]
// load-vs-f3d needs Debian's f3d and GNU time (apt-get install f3d time); frame needs f3d, which shows MODEL
// (default: the shared test data's Duck.glb) while the idle viewer is measured beside it; browser opens a folder
// of 10,000 files and needs no display, and so does pointer (the remote's pointer over that list). import times the import library alone and needs no display; it keeps its generated files in FOLDER (default: a folder under the system's temp folder).
// tracking compares head tracking with OpenCV 4.6 through Debian's python3-opencv (apt-get install python3-opencv).
// soak [ROUNDS] loads the shared models ROUNDS times in turn (default 100) and prints what stays alive.
// fuzz [COUNT] [archives] feeds COUNT corrupted variants of the shared models to the importer (no display needed);
// it is not part of the default run.
var only = args.FirstOrDefault();
var output = Console.Out;
if (only is null or "startup")
{
    StartupBenchmark.Run(output);
}

if (only is null or "manipulation")
{
    ManipulationBenchmark.Run(output);
}

if (only is null or "animation")
{
    AnimationBenchmark.Run(output);
}

if (only is null or "load")
{
    LoadBenchmark.Run(output);
}

if (only is null or "load-vs-f3d")
{
    WholeProcessLoadBenchmark.Run(output);
}

if (only is null or "frame")
{
    FrameBenchmark.Run(output, args.ElementAtOrDefault(1) ?? Quorvel.Testing.TestData.Model("glb/Duck.glb"));
}

if (only is null or "browser")
{
    FileBrowserBenchmark.Run(output);
}

if (only is null or "pointer")
{
    PointerBenchmark.Run(output);
}

if (only is null or "import")
{
    ImportBenchmark.Run(output, args.ElementAtOrDefault(1) ?? Path.Combine(Path.GetTempPath(), "quorvel-import-bench"));
}

if (only is null or "tooth")
{
    ToothBenchmark.Run(output);
}

if (only is null or "recording")
{
    RecordingBenchmark.Run(output);
}

if (only is null or "tracking")
{
    TrackingBenchmark.Run(output);
}

if (only is null or "soak")
{
    SoakBenchmark.Run(output, int.TryParse(args.ElementAtOrDefault(1), out var rounds) ? rounds : 100);
}

if (only == "fuzz")
{
    var count = int.TryParse(args.ElementAtOrDefault(1), out var n) ? n : 3000;
    ImportFuzz.Run(output, count, archivesOnly: args.ElementAtOrDefault(2) == "archives");
}
