using System.Numerics;
using Quorvel.Engine.Components;

namespace Quorvel.Engine.Physics;

/// <summary>
/// A body moving in the screen plane: each physics step adds velocity × step to its object's world x and y (z is
/// kept). No gravity, no drag: the velocity holds until something sets it again.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public Vector2 Velocity { get; set; }

    /// <summary>Keeps the object's x within [0, screen width] and y within [0, screen height] (screen pixels).</summary>
    public bool KeepInsideScreen { get; set; }

    internal void Integrate(float step)
    {
        var p = Transform.Position;
        var x = p.X + Velocity.X * step;
        var y = p.Y + Velocity.Y * step;
        if (KeepInsideScreen)
        {
            // A body pushed against an edge stays there and slides along it; it never leaves the window.
            x = Math.Clamp(x, 0f, World.Screen.Width);
            y = Math.Clamp(y, 0f, World.Screen.Height);
        }

        Transform.Position = new Vector3(x, y, p.Z);
    }
}
