using Quorvel.Engine.Components;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Manipulation;

/// <summary>
/// Sets the light's intensity from its slider: the middle keeps the intensity the light had when the slider was
/// first shown, the ends are 1.05 below and above it. On the device the joystick moves the slider.
/// </summary>
public sealed class Brightness : Component
{
    /// <summary>How far the light goes either side of its first intensity, over half the slider.</summary>
    private const float HalfRange = 1.05f;

    private const float JoystickRate = 0.6f;

    public Light? lightSource;
    public Slider? sliderBar;
    public float initialIntensity;
    public InteractionManager? interactionManager;

    protected override void Start()
    {
        sliderBar = GetComponent<Slider>();
        initialIntensity = lightSource?.Intensity ?? 0f;
        if (sliderBar is not null)
        {
            sliderBar.Value = 0.5f;
        }
    }

    protected override void Update()
    {
        if (sliderBar is null || lightSource is null)
        {
            return;
        }

        if (interactionManager?.quorvelDeviceApp == true)
        {
            JoystickSlider.Follow(sliderBar, Input.GetAxis("HorizontalJoystick"), Time.DeltaTime, JoystickRate);
        }

        lightSource.Intensity = initialIntensity + ((sliderBar.Value - 0.5f) * 2f * HalfRange);
    }
}
