using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>The soak bench's loop, fewer rounds: the real viewer in its window taking model after model by the road of a drop.</summary>
public class SoakTests
{
    [DisplayFact]
    public void ModelsLoadedInTurnLeaveNothingOfTheRemovedOnesAliveOnTheGpuOrTheHeap()
    {
        var files = SoakRun.Mix.Select(TestData.Model).ToArray();

        // Load 10 is the first file again, so its figures compare with load 1's like for like.
        var run = SoakRun.Run(files, files.Length + 1, [1, files.Length + 1]);

        Assert.Empty(run.Failures);
        Assert.Equal(files.Length + 1, run.Loads);
        var (first, again) = (run.Figures[0], run.Figures[1]);
        Assert.Equal(first.Gpu, again.Gpu);
        Assert.Equal(0, again.RemovedMeshesAlive);
        Assert.True(again.Gpu.Meshes > 0, "the current model is on the GPU");
    }
}
