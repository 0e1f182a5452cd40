using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// One part of the on-screen remote mock-up, following the real remote: a stick slides with its axes, a button
/// darkens from the frame it goes down and lights again from the frame it is released. The mock-up is drawn in the
/// interface, so a part is a UI element: its position is its anchored position and its look its graphic's colour.
/// </summary>
public sealed class JoyStick : Component
{
    public bool isButton;
    public bool isLeftJoystick;
    public string buttonName = "";
    public Vector3 startPos;
    public Graphic? graphic;
    public Color black = Color.Black;
    public Color white = Color.White;

    /// <summary>Canvas units per unit of stick travel: the travels of 0.2 and 0.3 are too small to see otherwise.</summary>
    public float travelScale = 1f;

    private RectTransform? rect;

    protected override void Start()
    {
        graphic = GetComponent<Graphic>();
        rect = GetComponent<RectTransform>();
        var p = rect?.AnchoredPosition ?? Vector2.Zero;
        startPos = new Vector3(p.X, 0f, p.Y);
    }

    protected override void Update()
    {
        // A picture of the remote shows it as it is, whoever has it now.
        var remote = Input.Remote;
        if (isButton)
        {
            if (remote.GetButtonDown(buttonName))
            {
                SetColor(black);
            }

            if (remote.GetButtonUp(buttonName))
            {
                SetColor(white);
            }

            return;
        }

        var (h, v, travel) = isLeftJoystick
            ? (remote.GetAxis("HorizontalJoystick"), remote.GetAxis("VerticalJoystick"), 0.2f)
            : (remote.GetAxis("Horizontal"), remote.GetAxis("Vertical"), 0.3f);

        // The stick's forward travel (z) is the picture's up.
        var local = new Vector3(startPos.X + h * travel * travelScale, startPos.Y, startPos.Z + v * travel * travelScale);
        if (rect is not null)
        {
            rect.AnchoredPosition = new Vector2(local.X, local.Z);
        }
    }

    private void SetColor(Color color)
    {
        if (graphic is not null)
        {
            graphic.Color = color;
        }
    }
}
