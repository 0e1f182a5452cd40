/*
 * Generates a skinned tube, loads it once into each of two players in a hidden window, and prints
 * the median milliseconds per frame of both and their ratio. Run owns the window and the temporary
 * folder; OurPlayer and RaylibPlayer each keep their own animation position and offer the same
 * MillisecondsPerFrame call, so a round of one never advances the other. Both players need the
 * open window for their GPU data, so they are made after InitWindow and used before CloseWindow.
 * Checks on both sides stop the run if the file was read differently or nothing moved.
 */
using System.Diagnostics;
using System.Numerics;
using Quorvel.Desktop.Rendering;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Import;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Platform;
using Raylib_cs;

namespace Quorvel.Bench;

/// <summary>
/// The animation player's per-frame cost on a skinned model (sampling the clip, skinning on the CPU, uploading the
/// skinned vertices) against raylib's own CPU skinning, UpdateModelAnimation, on the same generated file in the
/// same window. Rounds alternate between the two so that the machine's other work falls on both alike.
/// </summary>
public static unsafe class AnimationBenchmark
{
    /// <summary>
    /// Bones, Rings and PerRing go to the generator and also into RaylibPlayer's check, which
    /// expects Rings * PerRing = 50,000 vertices in the first mesh.
    /// </summary>
    private const int Bones = 100;
    private const int Rings = 500;
    private const int PerRing = 100;
    /// <summary>
    /// At 1/60 s a step, the 120 frames of a round move the world on by 2 seconds of animation.
    /// </summary>
    private const int FramesPerRound = 120;
    private const int Rounds = 9;
    private const int WarmUpRounds = 4;
    private const float FrameTime = 1f / 60f;

    public static void Run(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-animation-bench-").FullName;
        var path = Path.Combine(folder, "skinned-tube.glb");
        SkinnedGlbGenerator.Write(path, Bones, Rings, PerRing);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(640, 480, "Quorvel animation benchmark");
        try
        {
            using var log = new Log { WriteToConsole = false };
            var ours = new OurPlayer(path, log);
            // Declared inside the try so that it is disposed before the finally block closes the
            // window: its model's GPU buffers must be released while the graphics context still
            // exists.
            using var raylib = new RaylibPlayer(path);
            // Untimed first: the JIT's later tiers are what a running viewer uses.
            for (var i = 0; i < WarmUpRounds; i++)
            {
                raylib.MillisecondsPerFrame(FramesPerRound);
                ours.MillisecondsPerFrame(FramesPerRound);
            }

            var ourTimes = new List<double>();
            var raylibTimes = new List<double>();
            for (var round = 0; round < Rounds; round++)
            {
                raylibTimes.Add(raylib.MillisecondsPerFrame(FramesPerRound));
                ourTimes.Add(ours.MillisecondsPerFrame(FramesPerRound));
            }

            // Runs after the last timed round, because it steps the world itself and would
            // otherwise shift the animation between rounds.
            ours.CheckItMoved();
            var (our, theirs) = (Median(ourTimes), Median(raylibTimes));
            output.WriteLine($"cores: {Environment.ProcessorCount}");
            output.WriteLine($"skinned animation, {Bones} bones, {Rings * PerRing:N0} skinned vertices, median of {Rounds} rounds of {FramesPerRound} frames:");
            output.WriteLine($"  raylib UpdateModelAnimation (CPU skinning and upload): {theirs:F3} ms per frame");
            output.WriteLine($"  Quorvel player (sampling, skinning, upload):          {our:F3} ms per frame");
            output.WriteLine($"  ratio Quorvel / raylib: {our / theirs:F2} (goal: at most 1.0)");
        }
        finally
        {
            Raylib.CloseWindow();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Takes the middle of the sorted values, index 4 of 9. An even count would give the upper of
    /// the two middle values, and an empty list would throw.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>The viewer's own road: import, scene objects, the player on the root, the renderer's GPU copy.</summary>
    private sealed class OurPlayer
    {
        private readonly World world;
        private readonly SkinnedMeshRenderer skin;
        private readonly GpuMesh gpu;
        /// <summary>
        /// Position of the last skinned vertex, not the first, read before the clip starts playing.
        /// CheckItMoved compares the same index with it later.
        /// </summary>
        private readonly Vector3 restFirst;

        public OurPlayer(string path, Log log)
        {
            world = new World(log);
            var prepared = PreparedModel.From(new ModelImporter().Load(path), ModelLoaderOptions.Default);
            var root = SceneModelBuilder.Build(world, prepared);
            skin = root.GetComponentInChildren<SkinnedMeshRenderer>() ?? throw new InvalidOperationException("The generated file has no skinned mesh.");
            var resources = new GpuResourceCache(uploadPerFrame: TimeSpan.FromSeconds(30));
            GpuMesh? uploaded;
            // The cache may return null while the mesh is not ready, so each failed try ends a
            // frame and asks again. The generous 30-second budget and the place in the constructor
            // keep this upload out of the timed frames.
            while ((uploaded = resources.Mesh(skin.Mesh!, skinned: true)) is null)
            {
                resources.EndFrame();
            }

            gpu = uploaded;
            // Must come before Play, or the reference position could already belong to a moving
            // pose.
            restFirst = skin.SkinnedWorldPositions(out _)[^1];
            var player = root.GetComponent<AnimationPlayer>()!;
            player.Play(player.Clips[0].Name);
        }

        /// <summary>
        /// The order matters: the step advances the clip, the skinning then reads the resulting
        /// pose, and the upload sends those vertices. All three count towards the time, which is
        /// averaged over the frames, so frames must be above zero.
        /// </summary>
        public double MillisecondsPerFrame(int frames)
        {
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                world.Step(FrameTime);
                var positions = skin.SkinnedWorldPositions(out var normals);
                gpu.UpdateVertices(positions, normals);
            }

            return clock.Elapsed.TotalMilliseconds / frames;
        }

        /// <summary>A figure of a player that moved nothing would measure nothing.</summary>
        public void CheckItMoved()
        {
            // Half a second on: the rounds may end on the loop's start, where the clip is at rest.
            world.Step(0.5f);
            // One thousandth of a unit is the least movement accepted, so that rounding noise
            // alone does not pass for animation.
            if (Vector3.Distance(restFirst, skin.SkinnedWorldPositions(out _)[^1]) < 1e-3f)
            {
                throw new InvalidOperationException("The animation did not move the tube's top.");
            }
        }
    }

    private sealed class RaylibPlayer : IDisposable
    {
        private readonly Model model;
        private readonly ModelAnimation* animations;
        private readonly int count;
        /// <summary>
        /// Kept between calls, so each round goes on from where the last one stopped, warm-up
        /// included.
        /// </summary>
        private int frame;

        public RaylibPlayer(string path)
        {
            model = Raylib.LoadModel(path);
            var loaded = 0;
            animations = Raylib.LoadModelAnimations(path, ref loaded);
            count = loaded;
            // Makes sure raylib animates the same amount of work as the other player. The count
            // tests come first because the later ones read element 0 of the native arrays. A clip
            // needs two frames at least, since with one the index would stay at 0 and the pose
            // would never change.
            if (count == 0 || model.MeshCount == 0 || model.Meshes[0].VertexCount != Rings * PerRing || animations[0].BoneCount != Bones || animations[0].FrameCount < 2)
            {
                throw new InvalidOperationException($"raylib read the file otherwise: {count} animations, {model.MeshCount} meshes.");
            }
        }

        public double MillisecondsPerFrame(int frames)
        {
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                Raylib.UpdateModelAnimation(model, animations[0], frame);
                // Moves one stored frame per call, regardless of elapsed time, and wraps: in a
                // clip of 60 frames, 59 is followed by 0.
                frame = (frame + 1) % animations[0].FrameCount;
            }

            return clock.Elapsed.TotalMilliseconds / frames;
        }

        /// <summary>
        /// Both were allocated by raylib in native memory, which the garbage collector does not
        /// free. The animation array needs its count, as the pointer does not carry a length.
        /// </summary>
        public void Dispose()
        {
            Raylib.UnloadModelAnimations(animations, count);
            Raylib.UnloadModel(model);
        }
    }
}
