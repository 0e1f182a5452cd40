/*
 * Provides components that make hook calls visible to the scene tests. Recorder writes each hook
 * to a journal list, with a label in front, and offers a routine and a delayed method for the
 * timing tests. EarlyRecorder does the same at an earlier execution order, and Thrower fails in
 * each Update.
 */
using System.Collections;
using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Tests.Scene;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// Set this before adding the component to catch Awake and OnEnable, which can run during the
    /// add.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "";

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void Update() => Note("Update");

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    public void Note(string hook) => Journal.Add(Label + hook);

    /// <summary>
    /// As an iterator it runs nothing until it is first advanced. It then notes "resumed" once
    /// after each wait, so n waits give n notes.
    /// </summary>
    public IEnumerator Steps(params object?[] waits)
    {
        Note("routine start");
        foreach (var w in waits)
        {
            yield return w;
            Note("resumed");
        }
    }

    public void Delayed() => Note("Delayed");
}

[ExecutionOrder(-10)]
public sealed class EarlyRecorder : Recorder;

public sealed class Thrower : Component
{
    public int Updates { get; private set; }

    protected override void Update()
    {
        // Counted before the throw, so failed calls are included.
        Updates++;
        throw new InvalidOperationException("boom");
    }
}
