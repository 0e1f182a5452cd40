using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Manipulation;

/// <summary>
/// Turns the light's parent about the vertical axis from its slider, a whole turn over the slider's length; the
/// light's own tilt stays under it. On the device the joystick moves the slider.
/// </summary>
public sealed class LightRotation : Component
{
    private const float JoystickRate = 0.6f;

    public GameObject? lightParent;
    public Slider? sliderBar;
    public InteractionManager? interactionManager;

    protected override void Start()
    {
        sliderBar = GetComponent<Slider>();
        if (sliderBar is not null)
        {
            sliderBar.Value = 0f;
        }
    }

    protected override void Update()
    {
        if (sliderBar is null || lightParent is null)
        {
            return;
        }

        if (interactionManager?.quorvelDeviceApp == true)
        {
            JoystickSlider.Follow(sliderBar, Input.GetAxis("HorizontalJoystick"), Time.DeltaTime, JoystickRate);
        }

        lightParent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, sliderBar.Value * 2f * MathF.PI);
    }
}
