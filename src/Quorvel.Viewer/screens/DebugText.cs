using System.Globalization;
using Quorvel.Engine.Components;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Screens;

/// <summary>Shows the remote joystick's axes, smoothed and raw, for checking a remote on the device.</summary>
public sealed class DebugText : Component
{
    public Text? axis;
    public Text? rawAxis;

    protected override void Update()
    {
        if (axis is not null)
        {
            axis.Value = "Axis " + Format(Input.GetAxis("HorizontalJoystick")) + " " + Format(Input.GetAxis("VerticalJoystick"));
        }

        if (rawAxis is not null)
        {
            rawAxis.Value = "RawAxis " + Format(Input.GetAxisRaw("HorizontalJoystick")) + " " + Format(Input.GetAxisRaw("VerticalJoystick"));
        }
    }

    // The general format of the user's culture, at most 7 significant digits, as a float is worth no more.
    private static string Format(float value) => value.ToString("G7", CultureInfo.CurrentCulture);
}
