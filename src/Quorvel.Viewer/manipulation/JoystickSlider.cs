using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Manipulation;

/// <summary>
/// Moves a slider with the remote's joystick: only a deflection beyond ±0.5 counts, so a resting or drifting stick
/// leaves it alone, and the value then goes at a fixed rate per second.
/// </summary>
public static class JoystickSlider
{
    private const float Deflection = 0.5f;

    public static void Follow(Slider slider, float axis, float deltaTime, float ratePerSecond)
    {
        if (axis > Deflection)
        {
            slider.Value += deltaTime * ratePerSecond;
        }
        else if (axis < -Deflection)
        {
            slider.Value -= deltaTime * ratePerSecond;
        }
    }
}
