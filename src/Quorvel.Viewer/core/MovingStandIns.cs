using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Rendering;

namespace Quorvel.Viewer.Core;

/// <summary>
/// Keeps a huge placed model quick to draw while it moves: a second after placement its meshes' lighter copies are
/// made in the background, and while the model turns, moves or scales (its placement changes from one frame to the next)
/// they are drawn in its place; once it has stood still for <see cref="StillSeconds"/>, the full meshes again, so the
/// still picture is the full model's. A recording draws the full model throughout: its video waits for each frame.
/// </summary>
[ExecutionOrder(1000)]
public sealed class MovingStandIns : Component
{
    /// <summary>From this many triangles on, drawing the full model on the software renderer drops a drag below 30 frames a second.</summary>
    public const long TriangleThreshold = 300_000;

    /// <summary>The copies' triangles, shared among the meshes by their size: about 30 frames a second on the software renderer.</summary>
    public const int StandInTriangles = 100_000;

    /// <summary>No change of placement for this long counts as standing still; a drag's pauses between pointer moves are shorter.</summary>
    public const float StillSeconds = 0.15f;

    /// <summary>
    /// The copies are begun this long after placement: by then the full model is up on the GPU and drawn, so their
    /// worker never competes with the upload's packers for the cores and never delays the model's first picture.
    /// </summary>
    public const float CopyDelaySeconds = 1f;

    /// <summary>Meshes smaller than this draw in full all the time: a copy would save next to nothing.</summary>
    private const int SmallestCopied = 2_000;

    private MeshRenderer[] renderers = [];
    private Matrix4x4 lastPlacement;
    private bool showingStandIns;

    /// <summary>Adds the stand-ins to a model of more than <see cref="TriangleThreshold"/> triangles; smaller ones draw as they are.</summary>
    public static void AttachIfLarge(Engine.Scene.GameObject model, MeshRenderer[] renderers, long triangles)
    {
        var shown = renderers.Where(r => r is not SkinnedMeshRenderer && r.Mesh is not null).ToArray();
        if (triangles > TriangleThreshold && shown.Length > 0)
        {
            model.AddComponent<MovingStandIns>().renderers = shown;
        }
    }

    /// <summary>Whether the copies are drawn now.</summary>
    public bool ShowingStandIns => showingStandIns;

    protected override void Start()
    {
        lastPlacement = Transform.LocalToWorldMatrix;
        Invoke(nameof(MakeCopies), CopyDelaySeconds);
    }

    private void MakeCopies()
    {
        var meshes = renderers.Select(r => r.Mesh!).ToArray();
        var total = meshes.Sum(m => (long)m.TriangleCount);
        World.Background.Begin();
        Task.Run(() =>
        {
            try
            {
                var clock = Stopwatch.StartNew();
                var copies = meshes.Select(m => m.TriangleCount < SmallestCopied ? null : MeshSimplifier.Simplify(m, (int)Math.Max(1, (long)StandInTriangles * m.TriangleCount / total))).ToArray();
                var elapsed = clock.Elapsed.TotalMilliseconds;
                World.MainThread.Post(() => Take(copies, total, elapsed));
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                World.MainThread.Post(() => Log.Warning("No simplified copy of the model (the meshoptimizer library is missing: " + ex.Message + "); it draws in full while it moves."));
            }
            catch (Exception ex)
            {
                World.MainThread.Post(() => Log.Warning("No simplified copy of the model: " + ex.Message));
            }
            finally
            {
                World.MainThread.Post(World.Background.End);
            }
        });
    }

    protected override void LateUpdate()
    {
        var placement = Transform.LocalToWorldMatrix;
        var moved = placement != lastPlacement;
        lastPlacement = placement;
        if (!moved || World.CameraCaptures.Count > 0)
        {
            return;
        }

        Show(true);
        CancelInvoke(nameof(StandStill));
        Invoke(nameof(StandStill), StillSeconds);
    }

    protected override void OnDisable() => Show(false);

    private void StandStill() => Show(false);

    private void Show(bool standIns)
    {
        showingStandIns = standIns;
        foreach (var renderer in renderers)
        {
            renderer.DrawStandIn = standIns;
        }
    }

    private void Take(Mesh?[] copies, long total, double milliseconds)
    {
        if (IsDestroyed)
        {
            return;
        }

        for (var i = 0; i < renderers.Length; i++)
        {
            renderers[i].StandIn = copies[i];
        }

        var triangles = copies.Select((c, i) => (long)(c ?? renderers[i].Mesh!).TriangleCount).Sum();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Simplified copy ready: {triangles} of {total} triangles, made in {milliseconds:F0} ms"));
    }
}
