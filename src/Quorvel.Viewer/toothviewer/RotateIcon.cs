using Quorvel.Engine.Components;

namespace Quorvel.Viewer.ToothViewer;

/// <summary>Turns its object continuously about its own z axis, at 100 degrees per second in the negative sense.</summary>
public sealed class RotateIcon : Component
{
    private const float DegreesPerSecond = -100f;

    protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, 0, DegreesPerSecond * Time.DeltaTime));
}
