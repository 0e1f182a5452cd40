using Quorvel.Engine.Components;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Scenes;

/// <summary>Shows the start model once the scene's own start-up has run (after the spawn placement is saved).</summary>
[ExecutionOrder(100)]
public sealed class StartupSequence : Component
{
    public InvokeFileBrowser loader = null!;

    protected override void Start() => loader.LoadStartModel();
}
