/*
 * Routes panel buttons, remote buttons and re-showing the panel through SelectedState, which
 * stores the chosen state and shows the one control that belongs to it. Awake finds the hub and
 * the camera, wires the clicks and selects state 0. Update then polls the remote each frame, only
 * when the hub reports the device app, and afterwards runs the drag, which works without a hub.
 * The state field outlives hiding, so OnEnable can restore what OnDisable hid.
 */
using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Manipulation;

/// <summary>
/// The lighting panel: three sub-states, each with its control ("Rotate Light" the light-rotation slider,
/// "Brightness" the brightness slider, "Background Color" the colour carousel), picked with the panel's buttons or
/// the remote; a one-finger drag on free space turns the reference object meanwhile.
/// </summary>
/// <remarks>Runs before the remote's hold-counter owners, which clear their counters in the frame of the release.</remarks>
[ExecutionOrder(-100)]
public sealed class InterfaceLightning : Component
{
    public InteractionManager? interactionManager;
    public int state;
    public Button[] buttons = [];
    public Sprite[] offSprites = [];
    public Sprite[] onSprites = [];
    public GameObject? brightnessSlider;
    public GameObject? lightRotationSlider;
    public GameObject? changeBackground;
    public GameObject? subItemTitle;
    public GameObject? title;
    public Transform? targetCamera;
    public bool onRotating;
    public Transform? referenceObject;
    public float rotateSensitivity = 150f;

    /// <summary>
    /// The field must be set before the Show calls, since Show compares against it.
    /// SelectedState(1) hides the colour and rotation controls and shows brightness with its title;
    /// a value outside 0 to 2 hides all three.
    /// </summary>
    public void SelectedState(int selState)
    {
        state = selState;
        PanelLooks.ShowSelected(buttons, offSprites, onSprites, state);
        Show(changeBackground, 2, "Background Color");
        Show(brightnessSlider, 1, "Brightness");
        Show(lightRotationSlider, 0, "Rotate Light");
    }

    public void RunSubItemTitle(string subTitle) => PanelLooks.RunSubItemTitle(subItemTitle, subTitle);

    public void Left() => SelectedState(0);

    public void Up() => SelectedState(1);

    public void Right() => SelectedState(2);

    /// <summary>
    /// The flag goes in and its new value comes back, so a drag carries over from one frame to the
    /// next.
    /// </summary>
    public void Touches() => onRotating = DragToTurn.Touches(this, onRotating, referenceObject, targetCamera, rotateSensitivity);

    public int CheckUIObjectsInPosition(Vector2 position) => DragToTurn.CheckUIObjectsInPosition(World, position);

    protected override void Awake()
    {
        interactionManager = World.FindWithTag(InteractionManager.SceneTag)?.GetComponent<InteractionManager>();
        Action[] clicks = [Left, Up, Right];
        // Buttons and clicks pair by index, up to the shorter length: buttons[0] selects state 0,
        // and a fourth button would get no listener.
        for (var i = 0; i < Math.Min(buttons.Length, clicks.Length); i++)
        {
            buttons[i].OnClick.AddListener(clicks[i]);
        }

        SelectedState(0);
        targetCamera = World.MainCamera?.Transform;
    }

    protected override void OnEnable()
    {
        title?.SetActive(true);
        subItemTitle?.SetActive(true);
        // OnDisable hid all three controls, so the kept state has to be applied again to bring its
        // own one back.
        SelectedState(state);
    }

    protected override void OnDisable()
    {
        brightnessSlider?.SetActive(false);
        lightRotationSlider?.SetActive(false);
        changeBackground?.SetActive(false);
        title?.SetActive(false);
        subItemTitle?.SetActive(false);
    }

    protected override void Update()
    {
        if (interactionManager is { quorvelDeviceApp: true } hub)
        {
            if (ShortPress.Released(Input, "0Button"))
            {
                SelectedState(0);
            }

            // The hold counter goes along so that the release is judged by how long this press
            // lasted.
            if (ShortPress.Released(Input, "2Button", hub.instructionsButtonCounter))
            {
                SelectedState(1);
            }

            if (ShortPress.Released(Input, "3Button", hub.closeButtonCounter))
            {
                SelectedState(2);
            }
        }

        Touches();
    }

    /// <summary>
    /// A missing control is skipped, and its sub-title with it.
    /// </summary>
    private void Show(GameObject? control, int forState, string subTitle)
    {
        if (control is null)
        {
            return;
        }

        if (state == forState)
        {
            RunSubItemTitle(subTitle);
            control.SetActive(true);
        }
        else
        {
            control.SetActive(false);
        }
    }
}
