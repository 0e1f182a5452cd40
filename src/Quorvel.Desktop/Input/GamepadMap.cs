using EngineAxis = Quorvel.Engine.Input.GamepadAxis;
using EngineButton = Quorvel.Engine.Input.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Quorvel.Desktop.Input;

/// <summary>The raylib controls behind the engine's standard gamepad layout.</summary>
public static class GamepadMap
{
    /// <summary>Face buttons by position: raylib names the right-hand cluster by direction.</summary>
    public static readonly IReadOnlyList<(EngineButton Engine, RlButton Raylib)> Buttons =
    [
        (EngineButton.A, RlButton.RightFaceDown),
        (EngineButton.B, RlButton.RightFaceRight),
        (EngineButton.X, RlButton.RightFaceLeft),
        (EngineButton.Y, RlButton.RightFaceUp),
        (EngineButton.DpadUp, RlButton.LeftFaceUp),
        (EngineButton.DpadDown, RlButton.LeftFaceDown),
        (EngineButton.DpadLeft, RlButton.LeftFaceLeft),
        (EngineButton.DpadRight, RlButton.LeftFaceRight),
        (EngineButton.Start, RlButton.MiddleRight),
        (EngineButton.Back, RlButton.MiddleLeft),
    ];

    /// <summary>Sticks with the factor that makes up positive: raylib reports a stick pushed up as negative.</summary>
    public static readonly IReadOnlyList<(EngineAxis Engine, RlAxis Raylib, float Sign)> Axes =
    [
        (EngineAxis.LeftX, RlAxis.LeftX, 1f),
        (EngineAxis.LeftY, RlAxis.LeftY, -1f),
        (EngineAxis.RightX, RlAxis.RightX, 1f),
        (EngineAxis.RightY, RlAxis.RightY, -1f),
    ];
}
