using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;
using Quorvel.Testing;
using Quorvel.Viewer;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Bench;

/// <summary>
/// The per-frame cost of the model manipulation on the real main scene (device app, headless, 1280 × 800):
/// its after-update step is timed on its own under scripted drags, pinches and joystick pushes, beside the
/// whole headless frame.
/// </summary>
public static class ManipulationBenchmark
{
    private const float FrameTime = 1f / 60f;
    private const int FramesPerRound = 3000;
    private const int Rounds = 5;

    /// <summary>One gesture of the script lasts this many frames.</summary>
    private const int GestureFrames = 60;

    public static void Run(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-manipulation-bench-").FullName;
        try
        {
            using var bench = new BenchScene(folder, new ViewerConfig(DeviceApp: true));
            var (world, scene) = (bench.World, bench.Scene);
            var panel = scene.Hub.interfaceObjects[Panels.Object].GetComponent<InterfaceObject>()!;
            for (var i = 0; i < 10; i++)
            {
                world.Step(FrameTime);
            }

            var start = scene.SpawnPoint.Transform.LocalRotation;
            var step = AfterUpdateStep(scene.ObjectState);
            var whole = new List<double>();
            var own = new List<double>();
            for (var round = 0; round < Rounds; round++)
            {
                scene.ObjectState.Enabled = true;
                whole.Add(MillisecondsPerFrame(world, panel, null));
                scene.ObjectState.Enabled = false;
                own.Add(MillisecondsPerFrame(world, panel, step));
            }

            scene.ObjectState.Enabled = true;
            if (scene.SpawnPoint.Transform.LocalRotation == start)
            {
                throw new InvalidOperationException("The script did not turn the model; the figures would measure nothing.");
            }

            // Best of the rounds: the least disturbed by the machine's other work.
            output.WriteLine($"cores: {Environment.ProcessorCount}, build: {ViewerBuild.Kind()}");
            output.WriteLine($"manipulation on the main scene, scripted drags, pinches and joystick, best of {Rounds} rounds of {FramesPerRound} frames:");
            output.WriteLine($"  the manipulation's after-update step: {own.Min() * 1000:F2} us per frame (a 60 fps frame has 16.7 ms)");
            output.WriteLine($"  whole headless frame with it: {whole.Min():F4} ms");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Steps the script through one round. With <paramref name="timed"/> given, the world's own call of the step
    /// is off and only the step, called right after each frame on that frame's input, is timed.
    /// </summary>
    private static double MillisecondsPerFrame(World world, InterfaceObject panel, Action? timed)
    {
        var ticks = 0L;
        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < FramesPerRound; frame++)
        {
            world.Step(FrameTime, Script(frame, panel));
            if (timed is not null)
            {
                var before = Stopwatch.GetTimestamp();
                timed();
                ticks += Stopwatch.GetTimestamp() - before;
            }
        }

        var elapsed = timed is null ? clock.Elapsed : Stopwatch.GetElapsedTime(0, ticks);
        return elapsed.TotalMilliseconds / FramesPerRound;
    }

    /// <summary>The component's after-update hook, which the engine keeps for the frame loop.</summary>
    private static Action AfterUpdateStep(ObjectState state) =>
        typeof(ObjectState).GetMethod("LateUpdate", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Action>(state);

    /// <summary>
    /// Cycles through a turning drag, a moving drag, a pinch and a joystick push, each a back-and-forth that
    /// keeps the model near the middle of the view.
    /// </summary>
    private static InputFrame Script(int frame, InterfaceObject panel)
    {
        var gesture = frame / GestureFrames % 4;
        var step = frame % GestureFrames;
        var swing = MathF.Sin(step * MathF.Tau / GestureFrames);
        var centre = new Vector2(640, 400);
        var phase = step == 0 ? TouchPhase.Began : step == GestureFrames - 1 ? TouchPhase.Ended : TouchPhase.Moved;
        var input = new InputFrame();
        switch (gesture)
        {
            case 0 or 1:
                if (step == 0)
                {
                    panel.SelectedState(gesture);
                }

                var at = centre + new Vector2(swing * 200, swing * 80);
                input.Touches = [new Touch(0, at, new Vector2(swing * 6, swing * 2), phase)];
                break;
            case 2:
                var half = new Vector2(150 + swing * 60, 0);
                input.Touches = [new Touch(0, centre - half, Vector2.Zero, TouchPhase.Stationary), new Touch(1, centre + half, Vector2.Zero, phase)];
                break;
            default:
                input.AxisOverrides["HorizontalJoystick"] = swing;
                input.AxisOverrides["VerticalJoystick"] = -swing;
                break;
        }

        return input;
    }
}
