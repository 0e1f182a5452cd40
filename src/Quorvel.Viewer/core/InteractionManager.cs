using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Core;

/// <summary>
/// The hub: holds the app's configuration, shows one of the four interface panels at a time and keeps the
/// remote's hold counters that the panels read to tell a short press from a hold.
/// </summary>
public sealed class InteractionManager : Component
{
    public const string SceneTag = "InteractionManager";

    public GameObject[] interfaceObjects = new GameObject[4];
    public int selectedInterface;
    public Button[] interfaceButtons = new Button[4];
    public InvokeFileBrowser? animationCaller;
    public bool isAnimation;
    public GameObject? FaceDetectionButton;
    public ObjectTrackingManager? objectTrackingManager;
    public bool quorvelDeviceApp;
    public bool mirrorMode;
    public bool useFaceTracking;
    public GameObject? disabledAnimCanvas;
    public GameObject? disabledRecordingCanvas;
    public float closeButtonCounter;
    public float instructionsButtonCounter;

    protected override void Awake()
    {
        Log.Info($"Quorvel configuration: quorvelDeviceApp={quorvelDeviceApp}, mirrorMode={mirrorMode}, useFaceTracking={useFaceTracking}");
        interfaceButtons[0].OnClick.AddListener(() => SelectInterfaceButton(0));
        interfaceButtons[1].OnClick.AddListener(() => SelectInterfaceButton(1));
        interfaceButtons[2].OnClick.AddListener(() => SelectInterfaceButton(2));
        if (!quorvelDeviceApp)
        {
            interfaceButtons[3].OnClick.AddListener(() => SelectInterfaceButton(3));
        }

        foreach (var panel in interfaceObjects)
        {
            panel.SetActive(false);
        }

        objectTrackingManager = FaceDetectionButton?.GetComponent<ObjectTrackingManager>();
        if (quorvelDeviceApp)
        {
            disabledRecordingCanvas?.SetActive(true);
        }
    }

    protected override void Start()
    {
        if (!useFaceTracking && FaceDetectionButton is not null)
        {
            World.DestroyImmediate(FaceDetectionButton);
            FaceDetectionButton = null;
        }
    }

    public void SelectInterfaceButton(int select)
    {
        switch (select)
        {
            case 0:
            case 1:
                SwitchPanel(select);
                break;
            case 2 when isAnimation:
                SwitchPanel(2);
                break;
            case 2 when quorvelDeviceApp && useFaceTracking:
                ToggleHeadTracking();
                break;
            case 3 when !quorvelDeviceApp:
                SwitchPanel(3);
                break;
            case 3 when useFaceTracking:
                ToggleHeadTracking();
                break;
        }
    }

    public void DownButton()
    {
        var next = selectedInterface switch
        {
            2 => 0,
            1 => isAnimation || useFaceTracking ? 2 : 0,
            _ => selectedInterface + 1,
        };
        SelectInterfaceButton(next);
    }

    public void ResetInteractions()
    {
        foreach (var panel in interfaceObjects)
        {
            panel.SetActive(true);
            panel.SetActive(false);
        }

        selectedInterface = 0;
        interfaceObjects[0].SetActive(true);
        if (animationCaller?.animatedModel is not null)
        {
            isAnimation = true;
            interfaceButtons[2].Interactable = true;
            disabledAnimCanvas?.SetActive(false);
        }
        else
        {
            interfaceButtons[2].Interactable = false;
            disabledAnimCanvas?.SetActive(true);
            isAnimation = false;
        }
    }

    private void SwitchPanel(int index)
    {
        interfaceObjects[selectedInterface].SetActive(false);
        selectedInterface = index;
        interfaceObjects[index].SetActive(true);
    }

    private void ToggleHeadTracking()
    {
        interfaceObjects[selectedInterface].SetActive(false);
        FaceDetectionButton?.SetActive(true);
        objectTrackingManager?.useObjectTrackingSystem();
        selectedInterface = 0;
        interfaceObjects[0].SetActive(true);
    }
}
