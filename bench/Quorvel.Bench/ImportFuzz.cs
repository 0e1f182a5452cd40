/*
 * Runs one fuzz session and prints its tally. Run lays out a temporary folder with canaries, a
 * worker wrapper and odd references, loads each seed once unmutated as a control, then repeats:
 * pick a seed, write a variant into its own folder, load it, count the outcome, delete the folder.
 * One Random serves the seed choice, WriteVariant and the mutator, so adding or moving a draw
 * changes what a seed number reproduces. Load turns the end of a load into a FuzzOutcome and asks
 * Inconsistency about models that did load. The session needs Unix tools and /proc.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using Quorvel.Import;
using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Bench;

/// <summary>
/// Feeds corrupted variants of real files to <see cref="ModelImporter"/>, one at a time as the viewer does, and
/// counts what must never happen: an exception other than <see cref="ModelImportException"/>, a load that does
/// not end, a model with an out-of-range index or joint or an unusable position, a texture taken from outside an
/// archive (a magenta canary waits beside and above every archive), and the peak memory of this process and of
/// any importer worker. Run the archive part under strace to see every file opened.
/// </summary>
public static class ImportFuzz
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static void Run(TextWriter output, int variants, bool archivesOnly, int seed = 15)
    {
        var work = Directory.CreateTempSubdirectory("quorvel-fuzz-").FullName;
        try
        {
            var canary = Canary(work);
            var workerPeaks = Path.Combine(work, "worker-peaks.txt");
            Environment.SetEnvironmentVariable("QUORVEL_IMPORT_WORKER", MeasuredWorker(work, workerPeaks));
            // Archives are the seeds zipped after mutation and the shared zip, whose Archive flag
            // is false. With archivesOnly, four of the thirteen seeds remain.
            var seeds = FuzzSeeds.From(TestData.Models).Where(s => !archivesOnly || s.Archive || s.Name.EndsWith(".zip", StringComparison.Ordinal)).ToList();
            var hostile = HostileReferences(work);
            // Null for mutator and Random writes the seed unchanged. ToList makes these loads
            // happen here, before any mutation; a seed that fails is reported but stays in the
            // corpus.
            var unmutated = seeds.Select((s, i) => (s.Name, Outcome: Load(WriteVariant(s, Path.Combine(work, "seeds", i.ToString(CultureInfo.InvariantCulture)), null, null).Path, s.Archive || s.Name.EndsWith(".zip", StringComparison.Ordinal), Path.Combine(work, "seeds", i.ToString(CultureInfo.InvariantCulture))))).ToList();
            output.WriteLine("seeds that do not load unmutated: " + string.Join(", ", unmutated.Where(u => u.Outcome.Result != FuzzResult.Loaded).Select(u => u.Name + " (" + u.Outcome.Detail + ")").DefaultIfEmpty("none")));
            var random = new Random(seed);
            var mutator = new FuzzMutator(random, hostile);
            var tally = new FuzzTally();
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < variants; i++)
            {
                var fuzzSeed = seeds[random.Next(seeds.Count)];
                var folder = Path.Combine(work, "runs", i.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(folder);
                // LoadArchive is given the folder "out" below this one. Seen from there,
                // "../canary.png" is this copy, "../../canary.png" the one in runs and
                // "../../../canary.png" the one in work.
                File.WriteAllBytes(Path.Combine(folder, "canary.png"), canary);
                var (path, archive) = WriteVariant(fuzzSeed, folder, mutator, random);
                tally.Count(fuzzSeed.Name, Load(path, archive, folder));
                Directory.Delete(folder, recursive: true);
            }

            output.WriteLine($"cores: {Environment.ProcessorCount}; {variants} variants of {seeds.Count} seeds in {clock.Elapsed.TotalSeconds:F0} s (seed {seed}{(archivesOnly ? ", archives only" : "")})");
            tally.Print(output);
            output.WriteLine($"peak resident memory of this process: {PeakResidentMb():F0} MB");
            // The file appears only once a worker has run through the wrapper. A line that is not
            // a number becomes 0 and so cannot raise the maximum.
            var peaks = File.Exists(workerPeaks) ? File.ReadAllLines(workerPeaks).Select(l => double.TryParse(l, CultureInfo.InvariantCulture, out var kb) ? kb / 1024 : 0).ToList() : [];
            output.WriteLine(peaks.Count > 0 ? $"importer worker runs: {peaks.Count}, highest peak {peaks.Max():F0} MB" : "importer worker runs: 0");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static FuzzOutcome Load(string path, bool archive, string folder)
    {
        using var cancel = new CancellationTokenSource();
        var importer = new ModelImporter();
        var options = new ImportOptions { ExternalFileFolders = [folder] };
        // The load runs on a pool thread so that this one can stop waiting after Patience.
        var load = Task.Run(() => archive
            ? importer.LoadArchive(path, Path.Combine(folder, "out"), options, cancellationToken: cancel.Token)
            : importer.Load(path, options, cancellationToken: cancel.Token));
        // Waiting on the handle, not the task, so a failed load is looked at below instead of thrown here.
        if (!((IAsyncResult)load).AsyncWaitHandle.WaitOne(Patience))
        {
            cancel.Cancel();
            return new FuzzOutcome(FuzzResult.Hang, path);
        }

        // The null arms run only when the load threw nothing, so reading Result there cannot
        // throw. Inconsistency comes first, so a model with both faults is reported as
        // inconsistent. The canary is known by its size of 1 × 1 and its red, green and blue; it
        // is looked for only in archives, because a loose model may use the copy in its own
        // folder.
        return load.Exception?.GetBaseException() switch
        {
            ModelImportException failure => new FuzzOutcome(FuzzResult.Failed, failure.Kind.ToString(), failure.Message),
            { } escaped => new FuzzOutcome(FuzzResult.Escaped, escaped.GetType().Name + ": " + escaped.Message),
            null when Inconsistency(load.Result) is { } problem => new FuzzOutcome(FuzzResult.Inconsistent, problem),
            null when archive && load.Result.Textures.Any(t => t is { Width: 1, Height: 1 } && t.Rgba[0] == 255 && t.Rgba[1] == 0 && t.Rgba[2] == 255) => new FuzzOutcome(FuzzResult.Escaped, "canary texture outside the archive"),
            _ => new FuzzOutcome(FuzzResult.Loaded, ""),
        };
    }

    /// <summary>Writes the seed with one of its files mutated (none without a mutator) and returns the path to load.</summary>
    private static (string Path, bool Archive) WriteVariant(FuzzSeed seed, string folder, FuzzMutator? mutator, Random? random)
    {
        Directory.CreateDirectory(folder);

        // Mostly the model file itself; sometimes a file beside it (material library, buffer, texture).
        var target = random is null ? null : random.Next(4) == 0 ? seed.Files.Keys.ElementAt(random.Next(seed.Files.Count)) : seed.Entry;
        // Without a Random the target is null, which equals no key, so the mutator is not touched;
        // the two must be passed together. The one-in-four pick covers all files, the entry
        // included: for the three files of duck.obj the model itself is mutated in 3/4 + 1/12 =
        // 5/6 of the variants.
        var files = seed.Files.ToDictionary(f => f.Key, f => f.Key == target ? mutator!.Mutate(f.Value) : f.Value);
        if (!seed.Archive)
        {
            foreach (var (name, bytes) in files)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, name))!);
                File.WriteAllBytes(Path.Combine(folder, name), bytes);
            }

            var loose = Path.Combine(folder, seed.Entry);
            // The shared zip, corrupted as raw bytes, also leaves here, and its name's ending has
            // it loaded as an archive.
            return (loose, seed.Name.EndsWith(".zip", StringComparison.Ordinal));
        }

        var zip = Path.Combine(folder, "variant.zip");
        // The block closes the archive before its bytes are read back below; the zip's directory
        // is written only on closing.
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            foreach (var (name, bytes) in files)
            {
                // Disposed at the end of each pass, since a zip being created allows one open
                // entry at a time.
                using var entry = archive.CreateEntry(name).Open();
                entry.Write(bytes);
            }
        }

        // One archive in five is also corrupted as a container, on top of the change inside it.
        // Without a Random the comparison is false and the zip stays whole.
        if (random?.Next(5) == 0)
        {
            File.WriteAllBytes(zip, mutator!.Mutate(File.ReadAllBytes(zip)));
        }

        return (zip, true);
    }

    /// <summary>What the renderer or the skinning could not take, or null.</summary>
    private static string? Inconsistency(ImportedModel model)
    {
        for (var m = 0; m < model.Meshes.Count; m++)
        {
            var mesh = model.Meshes[m];
            // The cast turns a negative index into a huge number, so one comparison checks both
            // ends: -1 becomes 4294967295.
            if (mesh.Indices.Length % 3 != 0 || mesh.Indices.Any(i => (uint)i >= (uint)mesh.VertexCount))
            {
                return $"mesh {m}: index out of range";
            }

            // Every vertex, since bounds take them all.
            if (mesh.Positions.Any(p => !float.IsFinite(p.X + p.Y + p.Z)))
            {
                // One NaN or infinity spoils the sum, and so do finite coordinates whose sum
                // overflows.
                return $"mesh {m}: non-finite position";
            }

            // Several nodes may show the same mesh with different skins, so a joint index must fit
            // the smallest: with skins of 20 and 12 joints, index 12 is out of range. Joint
            // indices without any skinned node count as a problem too, and that test comes first
            // because Min throws on an empty list.
            var skins = model.Nodes.Where(n => n.MeshIndices.Contains(m) && n.SkinIndex >= 0).Select(n => model.Skins[n.SkinIndex].JointNodes.Count).ToList();
            if (mesh.JointIndices is { } joints && (skins.Count == 0 || joints.Any(j => Math.Max(Math.Max(j.J0, j.J1), Math.Max(j.J2, j.J3)) >= skins.Min() || Math.Min(Math.Min(j.J0, j.J1), Math.Min(j.J2, j.J3)) < 0)))
            {
                return $"mesh {m}: joint out of range";
            }

            // Written as "not at least zero" because NaN fails every comparison and would slip
            // past a test for "below zero". The sum catches infinities.
            if (mesh.JointWeights is { } weights && weights.Any(w => !(w.X >= 0 && w.Y >= 0 && w.Z >= 0 && w.W >= 0) || !float.IsFinite(w.X + w.Y + w.Z + w.W)))
            {
                return $"mesh {m}: unusable weight";
            }
        }

        // A parent has to come earlier in the list than its child, so a node that is its own
        // parent is caught as well. A negative parent index passes.
        return model.Nodes.Where((node, i) => node.ParentIndex >= i).Any() ? "node parent after the node" : null;
    }

    private static byte[] Canary(string work)
    {
        // A 1 × 1 magenta PNG.
        byte[] png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGP4z/D/PwAG/gL+DHWJ3gAAAABJRU5ErkJggg==");
        // Checks the constant against the same colour that Load looks for; if the two differed,
        // the canary test would match nothing and report no escape.
        var decoded = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        if (decoded.Width != 1 || decoded.Data[0] != 255 || decoded.Data[1] != 0 || decoded.Data[2] != 255)
        {
            throw new InvalidOperationException("The canary is not a magenta pixel.");
        }

        File.WriteAllBytes(Path.Combine(work, "canary.png"), png);
        Directory.CreateDirectory(Path.Combine(work, "runs"));
        File.WriteAllBytes(Path.Combine(work, "runs", "canary.png"), png);
        return png;
    }

    /// <summary>
    /// The fifo makes a reader wait until something opens it for writing, so a load that follows
    /// such a reference shows up as a hang.
    /// </summary>
    private static List<string> HostileReferences(string work)
    {
        using (var mkfifo = Process.Start("mkfifo", [Path.Combine(work, "fifo")]))
        {
            mkfifo.WaitForExit();
        }

        using (var sparse = File.Create(Path.Combine(work, "sparse.png")))
        {
            // Sets a length of 300 MiB without writing any data.
            sparse.SetLength(300L << 20);
        }

        return
        [
            "../canary.png", "../../canary.png", "../../../canary.png", "..\\..\\canary.png", "%2E%2E%2Fcanary.png", "%2E%2E%2F%2E%2E%2Fcanary.png",
            $"file://{work}/canary.png", $"{work}/canary.png", "../../../../../../../../../dev/zero", "/dev/urandom", "/etc/passwd", "file:///etc/passwd",
            $"{work}/fifo", "../../../fifo", work, $"{work}/sparse.png", "../../../sparse.png", "data:image/png;base64,AAAA",
        ];
    }

    /// <summary>A wrapper around the importer worker that appends each run's peak resident memory (kB) to a file.</summary>
    private static string MeasuredWorker(string work, string peaks)
    {
        var worker = Path.Combine(AppContext.BaseDirectory, "Quorvel.ImportWorker.dll");
        var script = Path.Combine(work, "worker.sh");
        // The figure goes to the peaks file through -o, so the worker's own output streams stay
        // unmixed; -a keeps earlier runs. exec replaces the shell, and "$@" passes the arguments
        // on unchanged.
        File.WriteAllText(script, $"#!/bin/sh\nexec /usr/bin/time -f %M -a -o '{peaks}' dotnet '{worker}' \"$@\"\n");
        if (!OperatingSystem.IsWindows())
        {
            // The script needs the execute bit to be started directly, and this call is not
            // supported on Windows.
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return script;
    }

    /// <summary>
    /// Reads the kernel's high-water mark, given in kB: 204800 becomes 200 MB. Without such a line
    /// the result is 0.
    /// </summary>
    private static double PeakResidentMb() =>
        File.ReadLines("/proc/self/status").Where(l => l.StartsWith("VmHWM:", StringComparison.Ordinal))
            .Select(l => double.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024).FirstOrDefault();
}
