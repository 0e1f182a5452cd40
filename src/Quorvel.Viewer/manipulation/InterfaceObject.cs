using Quorvel.Engine.Components;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Manipulation;

/// <summary>
/// The object panel: holds the manipulation mode (0 Rotate, 1 Move, 2 Scale) that the spawn point's
/// manipulation reads, lets the user pick it with the panel's buttons or the remote, shows the mode's name and
/// the pinch instruction, and on a phone shows the head-tracking button while the panel is shown.
/// </summary>
/// <remarks>
/// Runs before the remote's hold-counter owners: a release must be judged by the hold time of that press,
/// and the owners clear their counters in the frame of the release.
/// </remarks>
[ExecutionOrder(-100)]
public sealed class InterfaceObject : Component
{
    public InteractionManager? interactionManager;
    public int state;
    public Button[] buttons = [];
    public Sprite[] offSprites = [];
    public Sprite[] onSprites = [];
    public GameObject[] instructions = [];
    public GameObject? subItemTitle;
    public GameObject? title;
    public GameObject? faceDetectionButton;
    public ObjectTrackingManager? objectTrackingManager;

    private bool DeviceApp => interactionManager?.quorvelDeviceApp == true;

    /// <summary>The head-tracking button counts as absent once it has been removed from the scene.</summary>
    private bool HasFaceDetectionButton => faceDetectionButton is { IsDestroyed: false };

    public void SelectedState(int selState)
    {
        state = selState;
        PanelLooks.ShowSelected(buttons, offSprites, onSprites, state);
        switch (state)
        {
            case 0:
                RunSubItemTitle("Rotate");
                break;
            case 1:
                RunSubItemTitle("Move");
                break;
        }
    }

    /// <summary>Sets the sub-title and restarts its object, so whatever it does when shown starts again.</summary>
    public void RunSubItemTitle(string subTitle) => PanelLooks.RunSubItemTitle(subItemTitle, subTitle);

    public void Left() => SelectedState(0);

    public void Up() => SelectedState(1);

    public void Right()
    {
        RunSubItemTitle("Scale");
        SelectedState(2);
    }

    public void PinchInstruction()
    {
        if (instructions.Length > 0)
        {
            instructions[0].SetActive(true);
        }
    }

    protected override void Awake()
    {
        interactionManager = World.FindWithTag(InteractionManager.SceneTag)?.GetComponent<InteractionManager>();
        Action[] clicks = [Left, Up, PinchInstruction];
        for (var i = 0; i < Math.Min(buttons.Length, clicks.Length); i++)
        {
            buttons[i].OnClick.AddListener(clicks[i]);
        }

        SelectedState(0);
        if (HasFaceDetectionButton)
        {
            objectTrackingManager = faceDetectionButton!.GetComponent<ObjectTrackingManager>();
        }
    }

    protected override void OnEnable()
    {
        title?.SetActive(false);
        title?.SetActive(true);
        subItemTitle?.SetActive(true);
        if (HasFaceDetectionButton && !DeviceApp)
        {
            faceDetectionButton!.SetActive(true);
            if (objectTrackingManager is not null)
            {
                objectTrackingManager.Enabled = true;
            }
        }

        SelectedState(state);
    }

    protected override void OnDisable()
    {
        title?.SetActive(false);
        subItemTitle?.SetActive(false);
        if (HasFaceDetectionButton && !DeviceApp)
        {
            if (objectTrackingManager is not null)
            {
                objectTrackingManager.Enabled = false;
            }

            faceDetectionButton!.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!DeviceApp)
        {
            return;
        }

        var hub = interactionManager!;
        if (ShortPress.Released(Input, "0Button"))
        {
            SelectedState(0);
        }

        if (ShortPress.Released(Input, "2Button", hub.instructionsButtonCounter))
        {
            SelectedState(1);
        }

        if (ShortPress.Released(Input, "3Button", hub.closeButtonCounter))
        {
            Right();
        }
    }
}
