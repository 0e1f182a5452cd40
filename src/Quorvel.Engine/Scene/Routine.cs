using System.Collections;
using Quorvel.Engine.Components;

namespace Quorvel.Engine.Scene;

/// <summary>
/// A frame-stepped routine. Yield <c>null</c> to wait one frame, a <see cref="WaitForSeconds"/>, a
/// <see cref="WaitUntil"/>, or another enumerator to run it to its end first.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private object? wait;
    private float remaining;

    internal Routine(Component owner, IEnumerator body, string? invokeName = null)
    {
        Owner = owner;
        InvokeName = invokeName;
        stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal string? InvokeName { get; }

    internal int StartedInFrame { get; set; }

    public void Stop() => IsRunning = false;

    /// <summary>The scaled seconds left of a <see cref="WaitForSeconds"/>; null when the routine looks again every frame.</summary>
    internal float? SecondsLeft => wait is WaitForSeconds ? remaining : null;

    /// <summary>Runs the routine up to its next wait; returns false when it has ended.</summary>
    internal bool Advance(float deltaTime, bool firstRun)
    {
        if (!IsRunning)
        {
            return false;
        }

        if (!firstRun && !WaitIsOver(deltaTime))
        {
            return true;
        }

        wait = null;
        while (stack.Count > 0 && IsRunning)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    wait = w;
                    remaining = w.Seconds;
                    return true;
                case WaitUntil u:
                    if (u.Condition())
                    {
                        // Checked once per frame: a condition that already holds still costs a frame.
                        wait = null;
                    }
                    else
                    {
                        wait = u;
                    }

                    return true;
                default:
                    return true;
            }
        }

        IsRunning = false;
        return false;
    }

    private bool WaitIsOver(float deltaTime)
    {
        switch (wait)
        {
            case WaitForSeconds:
                remaining -= deltaTime;

                // A small tolerance so that summed frame times land on the waited time.
                return remaining <= 1e-5f;
            case WaitUntil u:
                return u.Condition();
            default:
                return true;
        }
    }
}
