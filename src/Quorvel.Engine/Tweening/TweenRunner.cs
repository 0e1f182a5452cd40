using System.Collections;
using System.Reflection;
using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Tweening;

/// <summary>The world's running tweens, stepped once per frame after the routines, on the main thread.</summary>
public sealed class TweenRunner
{
    private readonly World world;
    private readonly List<Tween> tweens = new();

    /// <summary>While a clocked turn's completion call runs: the clock reading at which that turn ended.</summary>
    private (GameObject Target, double EndSeconds)? completingOnClock;

    internal TweenRunner(World world) => this.world = world;

    public int Count => tweens.Count(t => t.IsRunning);

    public IEnumerable<Tween> Running => tweens.Where(t => t.IsRunning);

    /// <summary>
    /// Starts a relative turn of <paramref name="target"/>. A speed of 0 or below would take forever: such a turn
    /// moves nothing, never completes and is not kept. A clocked turn started by the completion of a clocked turn of
    /// the same object begins at the clock reading where that one ended, not at the later reading of this step, so
    /// turns in a row join with no seam; it is shown at once where the clock has got.
    /// </summary>
    public Tween? RotateBy(GameObject target, RotateBy args)
    {
        if (!(args.Speed > 0) || float.IsInfinity(args.Speed))
        {
            world.Log.Info($"Tween '{args.Name}' on '{target.Name}' not started: speed {args.Speed}.");
            return null;
        }

        var start = args.Clock is not { } clock ? 0
            : completingOnClock is { } ended && ended.Target == target ? ended.EndSeconds
            : clock();
        var tween = new Tween(target, args, start);
        tweens.Add(tween);
        tween.PoseAtClock();
        return tween;
    }

    /// <summary>Stops every running tween; a stopped tween makes no completion call.</summary>
    public void StopAll()
    {
        foreach (var tween in tweens)
        {
            tween.Stop();
        }

        tweens.Clear();
    }

    internal void StepAll(float deltaTime)
    {
        // A completion handler may start the next turn or stop everything: step a snapshot.
        foreach (var tween in tweens.ToArray())
        {
            if (!tween.IsRunning)
            {
                continue;
            }

            if (tween.Target.IsDestroyed || !tween.Target.ActiveInHierarchy)
            {
                tween.Stop();
                continue;
            }

            if (tween.Step(deltaTime))
            {
                completingOnClock = tween.Args.Clock is null ? null : (tween.Target, tween.EndSeconds);
                try
                {
                    Complete(tween);
                }
                finally
                {
                    completingOnClock = null;
                }
            }
        }

        tweens.RemoveAll(t => !t.IsRunning);
    }

    private void Complete(Tween tween)
    {
        var methodName = tween.Args.OnComplete;
        if (string.IsNullOrEmpty(methodName))
        {
            return;
        }

        var receiver = tween.Args.OnCompleteTarget ?? tween.Target;
        var called = false;
        foreach (var component in receiver.Components.ToArray())
        {
            var method = component.FindMethod(methodName);
            if (method is null)
            {
                continue;
            }

            called = true;
            world.Guard(component, methodName, () => Call(component, method));
        }

        if (!called)
        {
            world.Log.Warning($"Tween '{tween.Name}' completed, but '{receiver.Name}' has no method '{methodName}'.");
        }
    }

    private static void Call(Component component, MethodInfo method)
    {
        // A handler that waits (an IEnumerator) goes on as a routine of its component.
        if (method.Invoke(component, null) is IEnumerator body)
        {
            component.StartRoutine(body);
        }
    }
}
