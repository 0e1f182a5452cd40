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

    /// <summary>
    /// Keeps the object's x within [<see cref="InsetMin"/>.X, screen width − <see cref="InsetMax"/>.X] and y likewise
    /// (screen pixels).
    /// </summary>
    public bool KeepInsideScreen { get; set; }

    /// <summary>How far inside the screen's left and bottom edges the body stays, for what it draws beside its spot.</summary>
    public Vector2 InsetMin { get; set; }

    /// <summary>How far inside the right and top edges the body stays.</summary>
    public Vector2 InsetMax { get; set; }

    internal void Integrate(float step)
    {
        var p = Transform.Position;
        var x = p.X + Velocity.X * step;
        var y = p.Y + Velocity.Y * step;
        if (KeepInsideScreen)
        {
            // A body pushed against an edge stays there and slides along it; it never leaves the window.
            x = Math.Clamp(x, InsetMin.X, MathF.Max(InsetMin.X, World.Screen.Width - InsetMax.X));
            y = Math.Clamp(y, InsetMin.Y, MathF.Max(InsetMin.Y, World.Screen.Height - InsetMax.Y));
        }

        Transform.Position = new Vector3(x, y, p.Z);
    }
}
