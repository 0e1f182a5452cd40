using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;

namespace Quorvel.Viewer.Manipulation;

/// <summary>The animation panel's list of the placed model's animations.</summary>
public sealed class AnimationButtons : Component
{
    public GameObject? _rootObject;

    public void SetButtons(GameObject model) => _rootObject = model;
}
