/*
 * Keeps one panel of the interface visible and remembers it in selectedInterface, an index that
 * the panel, button and title arrays share. Awake wires the buttons and hides the panels, and
 * ResetInteractions then opens the object panel and sets whether the animation panel can be
 * reached. Button clicks and DownButton both go through SelectInterfaceButton, which uses the app
 * mode, isAnimation and useFaceTracking to choose between switching panels, toggling head tracking
 * and doing nothing.
 */
using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Core;

/// <summary>
/// The hub: holds the app's configuration, shows one of the interface panels at a time and keeps the
/// remote's hold counters that the panels read to tell a short press from a hold.
/// </summary>
public sealed class InteractionManager : Component
{
    public const string SceneTag = "InteractionManager";

    public GameObject[] interfaceObjects = new GameObject[Panels.Count];
    public int selectedInterface;
    public Button[] interfaceButtons = new Button[Panels.Count];
    public string[] panelTitles = new string[Panels.Count];
    public InvokeFileBrowser? animationCaller;
    /// <summary>
    /// Set by ResetInteractions from the caller's animatedModel; while true, the animation slot
    /// opens its panel rather than toggling head tracking.
    /// </summary>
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
        for (var i = 0; i < interfaceButtons.Length; i++)
        {
            // The device app records nothing: its recording selector only shows what the remote toggles.
            if (i == Panels.Recording && quorvelDeviceApp)
            {
                continue;
            }

            // Each listener needs its own copy: a for loop has a single i, so capturing it would
            // hand every click the final value, interfaceButtons.Length.
            var panel = i;
            interfaceButtons[i].OnClick.AddListener(() => SelectInterfaceButton(panel));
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
        // Nulling the field makes later null-conditional uses skip the destroyed object. Both
        // routes to ToggleHeadTracking also require useFaceTracking.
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
            case Panels.Animation when isAnimation:
                SwitchPanel(Panels.Animation);
                break;
            case Panels.Animation when quorvelDeviceApp && useFaceTracking:
                ToggleHeadTracking();
                break;
            case Panels.Recording when !quorvelDeviceApp:
                SwitchPanel(Panels.Recording);
                break;
            case Panels.Recording when useFaceTracking:
                ToggleHeadTracking();
                break;
            // Catches these two slots when no guard above held; otherwise the range case below
            // would open their panels regardless.
            case Panels.Animation or Panels.Recording:
                break;
            case >= 0 when select < interfaceObjects.Length:
                SwitchPanel(select);
                break;
        }
    }

    /// <summary>
    /// Steps to the next panel and wraps to the object panel. With the light panel selected in the
    /// device app, face tracking on and no animation, the step picks the animation slot, which
    /// toggles head tracking and lands on the object panel.
    /// </summary>
    public void DownButton()
    {
        var next = selectedInterface switch
        {
            Panels.Animation => Panels.Object,
            Panels.Light => isAnimation || useFaceTracking ? Panels.Animation : Panels.Object,
            _ => selectedInterface + 1,
        };
        SelectInterfaceButton(next);
    }

    public void ResetInteractions()
    {
        // Hidden panels are switched on too, so each one goes through an enable and a disable
        // before the object panel is shown.
        foreach (var panel in interfaceObjects)
        {
            panel.SetActive(true);
            panel.SetActive(false);
        }

        selectedInterface = Panels.Object;
        interfaceObjects[Panels.Object].SetActive(true);
        if (animationCaller?.animatedModel is not null)
        {
            isAnimation = true;
            interfaceButtons[Panels.Animation].Interactable = true;
            disabledAnimCanvas?.SetActive(false);
        }
        else
        {
            interfaceButtons[Panels.Animation].Interactable = false;
            disabledAnimCanvas?.SetActive(true);
            isAnimation = false;
        }
    }

    private void SwitchPanel(int index)
    {
        // The old panel is hidden before the index changes; choosing the current panel again
        // switches it off and back on.
        interfaceObjects[selectedInterface].SetActive(false);
        selectedInterface = index;
        interfaceObjects[index].SetActive(true);
        Log.Info("Panel shown: " + panelTitles[index]);
    }

    private void ToggleHeadTracking()
    {
        interfaceObjects[selectedInterface].SetActive(false);
        // The tracking manager is a component of this object, so the object is activated before
        // the manager is called.
        FaceDetectionButton?.SetActive(true);
        objectTrackingManager?.useObjectTrackingSystem();
        selectedInterface = Panels.Object;
        interfaceObjects[Panels.Object].SetActive(true);
    }
}
