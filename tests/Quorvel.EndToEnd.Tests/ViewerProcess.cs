using System.Diagnostics;
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>Runs the real viewer in its window with its own settings and data folders, and collects what it left.</summary>
public sealed class ViewerProcess : IDisposable
{
    private readonly string home;
    private readonly string? logPath;
    private readonly string? dataFolder;
    private Process? process;
    private Task<string>? output;

    /// <param name="sameHomeAs">Another viewer whose settings and data folders this one shares, as two windows of
    /// one user do; its own log, picture and output stay apart.</param>
    /// <param name="termsAccepted">Stores the consent marker first, so the viewer starts with its start model; only a
    /// test of the consent screen itself starts without it.</param>
    public ViewerProcess(bool termsAccepted = true, ViewerProcess? sameHomeAs = null)
    {
        Folder = Directory.CreateTempSubdirectory("quorvel-e2e-").FullName;
        home = sameHomeAs?.home ?? Folder;
        if (termsAccepted)
        {
            Store("Accepted", "1");
        }
    }

    public string Folder { get; }

    public string ScreenshotPath => Path.Combine(Folder, "shot.png");

    /// <summary>The log file the viewer is told to write; a test of a log that cannot be written names its own.</summary>
    public string LogPath
    {
        get => logPath ?? Path.Combine(Folder, "viewer.log");
        init => logPath = value;
    }

    /// <summary>The data folder the viewer is told to use; a test of one that cannot be made names its own.</summary>
    public string DataFolder
    {
        get => dataFolder ?? Path.Combine(home, "data");
        init => dataFolder = value;
    }

    public string ConfigFolder => Path.Combine(home, "config");

    public int ExitCode { get; private set; }

    /// <summary>The running viewer's process id.</summary>
    public int Id => process!.Id;

    /// <summary>Frames advance by a fixed 1/60 s, so runs repeat; off, by the measured time, as for a user.</summary>
    public bool FixedFrameTime { get; init; } = true;

    /// <summary>The viewer to run: the shipped build unless a test runs a copy of it from another folder.</summary>
    public string Executable { get; init; } = ViewerBuild.Executable;

    /// <summary>Variables set for the viewer on top of the test's own environment.</summary>
    public Dictionary<string, string> Environment { get; } = new();

    public string SettingsPath => Path.Combine(ConfigFolder, "settings.json");

    /// <summary>Adds a key to the settings the viewer reads at start; <paramref name="json"/> is the value as JSON.</summary>
    public ViewerProcess Store(string key, string json)
    {
        var settings = File.Exists(SettingsPath) ? System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(SettingsPath))!.AsObject() : new System.Text.Json.Nodes.JsonObject();
        settings[key] = System.Text.Json.Nodes.JsonNode.Parse(json);
        Directory.CreateDirectory(ConfigFolder);
        File.WriteAllText(SettingsPath, settings.ToJsonString());
        return this;
    }

    /// <summary>Variables taken out of the viewer's environment.</summary>
    public List<string> Unset { get; } = new();

    public string Log => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

    /// <summary>What the viewer wrote to its standard output and error, once it has ended.</summary>
    public string Output => File.ReadAllText(Path.Combine(Folder, "stdout.txt"));

    /// <summary>Runs to the end of its frames.</summary>
    public ViewerProcess Run(int frames, params string[] extra) => Start(frames, extra).WaitForExit();

    /// <summary>Starts the viewer without waiting; frames advance by a fixed 1/60 s so runs repeat.</summary>
    public ViewerProcess Start(int frames, params string[] extra)
    {
        // The build users run: the native executable of a Release build.
        var start = ViewerBuild.StartInfo(["--frames", frames.ToString(), "--screenshot", ScreenshotPath, "--log", LogPath, "--config-dir", ConfigFolder, "--data-dir", DataFolder], Executable);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;

        if (FixedFrameTime)
        {
            start.ArgumentList.Add("--fixed-frame-time");
            start.ArgumentList.Add("0.016666668");
        }

        foreach (var a in extra)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var (name, value) in Environment)
        {
            start.Environment[name] = value;
        }

        foreach (var name in Unset)
        {
            start.Environment.Remove(name);
        }

        process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        output = Task.WhenAll(stdout, stderr).ContinueWith(t => string.Concat(t.Result));
        return this;
    }

    /// <summary>Waits until the window shows its first frame, so that input sent from now on reaches it.</summary>
    public ViewerProcess WaitForFirstFrame() => WaitForLog("First frame rendered");

    /// <summary>
    /// Waits until the log holds the text (at least <paramref name="times"/> times); fails the test after
    /// <see cref="Wait.Limit"/> or when the viewer has quit.
    /// </summary>
    public ViewerProcess WaitForLog(string text, int times = 1)
    {
        WaitUntil(() => CountInLog(text) >= times, $"the log to say \"{text}\"" + (times > 1 ? $" {times} times" : ""));
        return this;
    }

    /// <summary>Waits until the condition holds while the viewer runs; fails the test at the limit or when it has quit.</summary>
    public ViewerProcess WaitUntil(Func<bool> condition, string awaited)
    {
        Wait.Until(
            () =>
            {
                // Looked at once more after an exit: what the viewer did just before quitting counts.
                var exited = process!.HasExited;
                var met = condition();
                Assert.True(met || !exited, $"The viewer quit while the test waited for {awaited}.");
                return met;
            },
            awaited);
        return this;
    }

    public int CountInLog(string text)
    {
        var log = Log;
        var count = 0;
        for (var at = log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = log.IndexOf(text, at + text.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }

    /// <summary>Asks the viewer to quit as a terminal would (SIGTERM) and waits until it has.</summary>
    public ViewerProcess Stop()
    {
        ProgramRunner.Run("kill", "-TERM", process!.Id.ToString());

        return WaitForExit();
    }

    /// <summary>Ends the viewer as a crash would (SIGKILL): nothing of its own clean-up runs.</summary>
    public ViewerProcess Kill()
    {
        process!.Kill();
        process.WaitForExit();
        return this;
    }

    /// <summary>Fails the test when the viewer does not end within the time limit.</summary>
    public ViewerProcess WaitForExit()
    {
        if (!process!.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The viewer did not quit after its frames.");
        }

        ExitCode = process.ExitCode;
        File.WriteAllText(Path.Combine(Folder, "stdout.txt"), output!.Result);
        return this;
    }

    public Screenshot Screenshot() => new(ScreenshotPath);

    public void Dispose()
    {
        // A test that failed before stopping its viewer must not leave the window up: the next test's input would
        // find it first by its name.
        if (process is { HasExited: false })
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process?.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
