namespace Quorvel.Viewer.Manipulation;

/// <summary>
/// Steps a carousel once per deflection of the remote's joystick beyond ±0.5: the latch is set by a step and
/// cleared only when the stick is back within ±0.5, so one flick steps once, however long it lasts.
/// </summary>
public static class JoystickLatch
{
    private const float Deflection = 0.5f;

    /// <summary>The step to take this frame: +1, −1, or 0 while the stick rests or the latch holds.</summary>
    public static int Step(float axis, ref bool inUse)
    {
        if (axis >= -Deflection && axis <= Deflection)
        {
            inUse = false;
            return 0;
        }

        if (inUse)
        {
            return 0;
        }

        inUse = true;
        return axis > Deflection ? +1 : -1;
    }
}
