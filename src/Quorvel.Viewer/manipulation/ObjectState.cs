using Quorvel.Engine.Components;

namespace Quorvel.Viewer.Manipulation;

/// <summary>Turns, moves and scales the spawn point from touches and the remote's joystick.</summary>
public sealed class ObjectState : Component
{
    public bool centered;
    public bool upColliderTouch;
    public bool downColliderTouch;
    public bool leftColliderTouch;
    public bool rightColliderTouch;
}
