using System.Collections;
using System.Reflection;
using Quorvel.Engine.Components;

namespace Quorvel.Engine.Scene;

/// <summary>Keeps the running routines and delayed calls of a world and resumes them once per frame.</summary>
public sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Routine> routines = new();

    internal RoutineRunner(World world) => this.world = world;

    public int Count => routines.Count(r => r.IsRunning);

    /// <summary>
    /// Real seconds until the first running routine resumes: the least time left of their waits, or the poll interval
    /// while one waits for a condition or a frame; null when none runs.
    /// </summary>
    internal double? SecondsToNextResume()
    {
        double? soonest = null;
        foreach (var routine in routines)
        {
            if (!routine.IsRunning)
            {
                continue;
            }

            var seconds = routine.SecondsLeft is { } left && world.Time.TimeScale > 0 ? left / world.Time.TimeScale : FrameClock.PollInterval.TotalSeconds;
            soonest = soonest is { } s ? Math.Min(s, seconds) : seconds;
        }

        return soonest;
    }

    /// <summary>
    /// Stamps the routine with the frame it counts as started in: during frame 10 that is 10,
    /// between frames it is 9. ResumeAll passes over running routines whose stamp equals the
    /// current frame. For an inactive object the returned routine is already stopped.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator body, string? invokeName = null)
    {
        // A routine started between frames waits from the next frame on, like one started in the last frame.
        var frame = world.FrameInProgress ? world.Time.FrameCount : world.Time.FrameCount - 1;
        var routine = new Routine(owner, body, invokeName) { StartedInFrame = frame };
        if (!owner.GameObject.ActiveInHierarchy)
        {
            world.Log.Warning($"Routine not started: '{owner.GameObject.Name}' is inactive.");
            routine.Stop();
            return routine;
        }

        routines.Add(routine);
        // Listed before its first step, so that a body which cancels its owner's routines also
        // reaches itself.
        Step(routine, firstRun: true);
        return routine;
    }

    internal void Invoke(Component owner, string methodName, float seconds)
    {
        var method = owner.FindMethod(methodName);
        if (method is null)
        {
            world.Log.Error($"Invoke: {owner.GetType().Name} has no method '{methodName}'.");
            return;
        }

        Start(owner, Delayed(owner, method, seconds), methodName);
    }

    internal void CancelInvoke(Component owner, string methodName)
    {
        foreach (var r in routines.Where(r => r.Owner == owner && r.InvokeName == methodName))
        {
            r.Stop();
        }
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines.Where(r => r.Owner == owner))
        {
            r.Stop();
        }
    }

    internal void StopAllOn(GameObject gameObject)
    {
        foreach (var r in routines.Where(r => r.Owner.GameObject == gameObject))
        {
            r.Stop();
        }
    }

    internal void ResumeAll()
    {
        // Works on a copy because a step may start further routines; those had their first step in
        // Start and are not resumed in this pass.
        foreach (var routine in routines.ToArray())
        {
            if (routine.StartedInFrame == world.Time.FrameCount && routine.IsRunning)
            {
                // Started this frame: its first wait counts from the next frame.
                continue;
            }

            Step(routine, firstRun: false);
        }

        routines.RemoveAll(r => !r.IsRunning);
    }

    private void Step(Routine routine, bool firstRun)
    {
        // An inactive or destroyed owner ends the routine for good. Merely disabling the component
        // does not, as Enabled is not looked at.
        if (routine.Owner.IsDestroyed || !routine.Owner.GameObject.ActiveInHierarchy)
        {
            routine.Stop();
            return;
        }

        try
        {
            routine.Advance(world.Time.DeltaTime, firstRun);
        }
        catch (Exception ex)
        {
            // A throwing routine ends alone; the rest of the pass goes on.
            routine.Stop();
            world.Log.Error($"Exception in routine of {routine.Owner}: {ex}");
        }
    }

    private static IEnumerator Delayed(Component owner, MethodInfo method, float seconds)
    {
        // The wait uses scaled frame time: 0.05 seconds at 0.02 a frame leaves 0.03, 0.01, then
        // -0.01, so the call comes on the third resume. Zero seconds still waits for the next
        // resume.
        yield return new WaitForSeconds(seconds);
        // Passes no arguments, so the method must take none. What it throws arrives in Step
        // wrapped by reflection and is logged there.
        method.Invoke(owner, null);
    }
}
