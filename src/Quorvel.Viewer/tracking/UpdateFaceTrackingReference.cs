using System.Numerics;
using Quorvel.Engine.Components;

namespace Quorvel.Viewer.Tracking;

/// <summary>Announces the model's world forward, up and right directions as the new head-tracking reference.</summary>
public sealed class UpdateFaceTrackingReference
{
    private readonly EngineEvent<Vector3, Vector3, Vector3> inner = new();

    public void AddListener(Action<Vector3, Vector3, Vector3> listener) => inner.AddListener(listener);

    public void Invoke(Vector3 forward, Vector3 up, Vector3 right) => inner.Invoke(forward, up, right);
}
