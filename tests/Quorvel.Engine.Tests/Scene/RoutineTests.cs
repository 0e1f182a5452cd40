/*
 * Checks when routines and delayed calls run within a frame and what stops them. Setup returns a
 * started Recorder with an empty journal, so each test sees only the entries it causes. The tests
 * start Recorder.Steps with different waits, or Invoke the Delayed method, and then step the world
 * frame by frame.
 */
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Tests.Scene;

public class RoutineTests
{
    /// <summary>
    /// Equal to the default physics step, so each frame holds one FixedUpdate.
    /// </summary>
    private const float Dt = 0.02f;

    private static (World, Recorder, List<string>) Setup()
    {
        var world = new World(new Diagnostics.Log { WriteToConsole = false });
        var journal = new List<string>();
        // The component is added before its journal is set, so Awake and OnEnable go to its own
        // default list. The step and the Clear then get Start and the first updates out of the
        // way.
        var r = world.CreateObject("g").AddComponent<Recorder>();
        r.Journal = journal;
        world.Step(Dt);
        journal.Clear();
        return (world, r, journal);
    }

    [Fact]
    public void RoutineRunsAtOnceToItsFirstWaitThenOneFramePerNull()
    {
        var (world, r, journal) = Setup();
        r.StartRoutine(r.Steps(null, null));
        Assert.Equal(["routine start"], journal);
        journal.Clear();
        world.Step(Dt);
        // A routine that waits for null resumes after Update and before LateUpdate of the next
        // frame.
        Assert.Equal(["FixedUpdate", "Update", "resumed", "LateUpdate"], journal);
        world.Step(Dt);
        Assert.Equal(2, journal.Count(j => j == "resumed"));
    }

    [Fact]
    public void WaitForSecondsResumesOnceTheFrameTimeHasPassed()
    {
        var (world, r, journal) = Setup();
        r.StartRoutine(r.Steps(new WaitForSeconds(0.05f)));
        // Two frames give 0.04 s, short of 0.05 s. The third reaches 0.06 s and resumes the
        // routine.
        world.Step(Dt);
        world.Step(Dt);
        Assert.DoesNotContain("resumed", journal);
        world.Step(Dt);
        Assert.Contains("resumed", journal);
    }

    [Fact]
    public void WaitUntilIsCheckedOncePerFrame()
    {
        var (world, r, journal) = Setup();
        var checks = 0;
        var open = false;
        r.StartRoutine(r.Steps(new WaitUntil(() =>
        {
            checks++;
            return open;
        })));
        world.Step(Dt);
        world.Step(Dt);
        // The count is taken just before the last frame, so the test does not depend on whether
        // starting the routine already checks the condition.
        var before = checks;
        open = true;
        world.Step(Dt);
        Assert.Equal(before + 1, checks);
        Assert.Contains("resumed", journal);
    }

    [Fact]
    public void StoppedRoutineNeverResumes()
    {
        var (world, r, journal) = Setup();
        var routine = r.StartRoutine(r.Steps(null, null));
        r.StopRoutine(routine);
        world.Step(Dt);
        world.Step(Dt);
        Assert.DoesNotContain("resumed", journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsRoutinesAndDelayedCalls()
    {
        var (world, r, journal) = Setup();
        // The brackets matter: they pass an array with one null wait, where a bare null would be
        // taken as the whole array and fail in the loop.
        r.StartRoutine(r.Steps([null]));
        r.Invoke(nameof(Recorder.Delayed), 0.01f);
        // Switching the object back on must not revive what was stopped; otherwise both entries
        // would appear in the two steps below.
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        world.Step(Dt);
        world.Step(Dt);
        Assert.DoesNotContain("resumed", journal);
        Assert.DoesNotContain("Delayed", journal);
    }

    [Fact]
    public void DelayedNamedCallRunsAfterItsTime()
    {
        var (world, r, journal) = Setup();
        // 0.03 s lies between the first frame's end at 0.02 s and the second's at 0.04 s. The
        // third step shows that the call does not repeat.
        r.Invoke(nameof(Recorder.Delayed), 0.03f);
        world.Step(Dt);
        Assert.DoesNotContain("Delayed", journal);
        world.Step(Dt);
        Assert.Contains("Delayed", journal);
        journal.Clear();
        world.Step(Dt);
        Assert.DoesNotContain("Delayed", journal);
    }

    [Fact]
    public void ARoutineThatThrowsIsLoggedAndStopped()
    {
        var (world, r, _) = Setup();
        // Starting runs only up to the first yield, so the exception is raised inside the next
        // Step, which must log it and not pass it on.
        var routine = r.StartRoutine(Failing());
        world.Step(Dt);
        Assert.False(routine.IsRunning);
        Assert.Contains(world.Log.RecentLines(), l => l.Contains("routine", StringComparison.Ordinal) && l.Contains("bad step", StringComparison.Ordinal));

        static System.Collections.IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
    }
}
