namespace Quorvel.Engine.Input;

/// <summary>The remote read past a capture: what its owner sees while everyone else sees it at rest.</summary>
public readonly struct RemoteInput(InputSystem input)
{
    public float GetAxis(string name) => input.AxisValue(name);

    public float GetAxisRaw(string name) => input.RawAxisValue(name);

    public bool GetButton(string name) => input.ButtonHeld(name);

    public bool GetButtonDown(string name) => input.ButtonWentDown(name);

    public bool GetButtonUp(string name) => input.ButtonWentUp(name);
}
