using Quorvel.Engine.Components;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Manipulation;

namespace Quorvel.Viewer.Tracking;

/// <summary>
/// On the display device, holding "0Button" for more than half a second turns the joystick into the sensitivity
/// control: the slider moves at 3 units per second.
/// </summary>
public sealed class FaceTrackingSensitivity : Component
{
    public const float HoldBeforeSteering = 0.5f;
    public const float UnitsPerSecond = 3f;

    public Slider? sliderBar;
    public InteractionManager? interactionManager;

    public bool counting { get; set; }

    public float counter { get; set; }

    protected override void Awake() => sliderBar ??= GetComponent<Slider>();

    protected override void Update()
    {
        if (Input.GetButtonDown("0Button"))
        {
            counting = true;
        }

        if (Input.GetButtonUp("0Button"))
        {
            counting = false;
            counter = 0;
        }
        else if (counting)
        {
            counter += Time.DeltaTime;
        }

        if (sliderBar is null || interactionManager is not { quorvelDeviceApp: true } || counter <= HoldBeforeSteering)
        {
            return;
        }

        JoystickSlider.Follow(sliderBar, Input.GetAxis("HorizontalJoystick"), Time.DeltaTime, UnitsPerSecond);
    }
}
