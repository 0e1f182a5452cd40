/*
 * Holds the on/off flag of head tracking and brings the scene objects and the button into line
 * with it. A click reaches useObjectTrackingSystem, which flips the flag, switches the objects
 * and, when turning on, forces face detection and announces a new reference. Update then derives
 * trackingState and the button's sprite afresh from the flag and the detector's mode, so neither
 * is set at the click itself. The flag outlives a disable: OnDisable may hide the objects, and
 * OnEnable sets them from the flag again.
 */
using System.Collections;
using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Tracking;

/// <summary>State of head tracking as the head-tracking button shows it.</summary>
public enum TrackingState
{
    DISABLED = 0,
    FACE_DETECTION = 1,
    OBJECT_TRACKING = 2,
}

/// <summary>
/// Switches head tracking on and off: the head-tracking system object, its sensitivity slider and a title go on
/// and off together, and the button shows the state. A finished turn by the user becomes the tracking reference.
/// </summary>
public sealed class ObjectTrackingManager : Component
{
    public GameObject? objectTrackingSystem;
    public GameObject? modelContainer;
    public DnnObjectDetector? sceneManager;
    public AlgorithmController? algorithmController;
    public GameObject? sensitivitySlider;
    public GameObject? title;
    public Sprite? face_white;
    public Sprite? face_green;
    public Sprite? face_red;
    public Sprite? face_grey;

    /// <summary>The button canvas's shown flag; until that canvas exists it counts as shown.</summary>
    public Func<bool>? closeButtonActive;

    public UpdateFaceTrackingReference updateFaceTrackingReference = new();
    public EngineEvent stopFaceDetectionWhileUserRotation = new();
    public Text? debugText;
    /// <summary>
    /// Derived: UpdateState overwrites it on each call, so a value set from elsewhere does not
    /// last.
    /// </summary>
    public TrackingState trackingState;
    public bool isBeingRotatedByUser;
    public bool useObjectTrackingSystemFlag;
    public Image? faceDetectionActivationButtonImage;
    public bool blinking;
    public bool blinkingRoutineStarted;
    public WaitForSeconds waitDelay = new(0.4f);

    /// <summary>
    /// Asked once, at the first switch-on: why head tracking cannot run on this machine (null when it can). The
    /// button then explains instead of switching.
    /// </summary>
    public Func<string?>? findProblem;

    /// <summary>
    /// Null both before findProblem has been asked and after it found nothing wrong.
    /// </summary>
    private string? problem;

    public void useObjectTrackingSystem()
    {
        // Dropping the delegate after the call makes the check run once, while its answer stays in
        // problem. If a problem was found, each later click shows the dialog again and returns
        // before the flag flips, so tracking stays off.
        if (findProblem is not null)
        {
            problem = findProblem();
            findProblem = null;
        }

        if (problem is not null)
        {
            Core.ErrorDialog.Of(World)?.ShowDialog(problem, Core.DialogType.ERROR);
            return;
        }

        useObjectTrackingSystemFlag = !useObjectTrackingSystemFlag;
        if (!useObjectTrackingSystemFlag)
        {
            objectTrackingSystem?.SetActive(false);
            sensitivitySlider?.SetActive(false);
            title?.SetActive(false);
        }
        else
        {
            objectTrackingSystem?.SetActive(true);
            sensitivitySlider?.SetActive(true);
            algorithmController?.forceFaceDetection();
            updateFaceTrackingReferenceEvent();
            title?.SetActive(true);
        }

        Log.Info(useObjectTrackingSystemFlag ? "Head tracking on" : "Head tracking off");
    }

    public void StartRotationByUserListener()
    {
        isBeingRotatedByUser = true;
        stopFaceDetectionWhileUserRotation.Invoke();
    }

    public void endInteractionByUserListener()
    {
        isBeingRotatedByUser = false;
        // Sent whether or not tracking is on; listeners get the directions the model has at the
        // end of the turn.
        updateFaceTrackingReferenceEvent();
    }

    public void updateFaceTrackingReferenceEvent()
    {
        var directions = modelContainer?.Transform;
        // Without a model container the reference falls back to the world axes: Z forward, Y up, X
        // right.
        updateFaceTrackingReference.Invoke(directions?.Forward ?? Vector3.UnitZ, directions?.Up ?? Vector3.UnitY, directions?.Right ?? Vector3.UnitX);
    }

    public void UpdateState()
    {
        // The flag is tested first, so the button is grey whatever mode the detector is in. A
        // missing detector counts as still searching for a face, hence red.
        if (!useObjectTrackingSystemFlag)
        {
            trackingState = TrackingState.DISABLED;
            ShowImage(face_grey);
        }
        else if (sceneManager is null || sceneManager.useFaceDetection)
        {
            trackingState = TrackingState.FACE_DETECTION;
            ShowImage(face_red);
        }
        else
        {
            trackingState = TrackingState.OBJECT_TRACKING;
            ShowImage(blinking ? face_white : face_green);
            // UpdateState runs every frame, so this guard keeps a single Blink pending. Each Blink
            // flips the sprite once after 0.4 s and clears the guard, and the next call starts
            // another: green, white at about 0.4 s, green again at about 0.8 s.
            if (!blinkingRoutineStarted)
            {
                blinkingRoutineStarted = true;
                StartRoutine(Blink());
            }
        }
    }

    protected override void Start()
    {
        objectTrackingSystem?.SetActive(false);
        sensitivitySlider?.SetActive(false);
        // An image assigned beforehand is kept; only a missing one is looked up on this object.
        faceDetectionActivationButtonImage ??= GetComponent<Image>();
        ShowImage(face_grey);
    }

    protected override void Update()
    {
        UpdateState();
        if (debugText is not null)
        {
            debugText.Value = isBeingRotatedByUser ? "on" : "off";
        }
    }

    protected override void OnEnable()
    {
        title?.SetActive(useObjectTrackingSystemFlag);
        objectTrackingSystem?.SetActive(useObjectTrackingSystemFlag);
        sensitivitySlider?.SetActive(useObjectTrackingSystemFlag);
        if (useObjectTrackingSystemFlag)
        {
            updateFaceTrackingReferenceEvent();
        }
    }

    protected override void OnDisable()
    {
        // A Blink cut short would otherwise leave the guard set, and UpdateState would never start
        // another.
        blinkingRoutineStarted = false;
        // The flag is left alone, so OnEnable can restore what is hidden here. When
        // closeButtonActive returns false, the objects keep their state and tracking carries on
        // without the button.
        if ((closeButtonActive?.Invoke() ?? true) && objectTrackingSystem is not null)
        {
            objectTrackingSystem.SetActive(false);
            sensitivitySlider?.SetActive(false);
            title?.SetActive(false);
        }
    }

    private IEnumerator Blink()
    {
        yield return waitDelay;
        blinkingRoutineStarted = false;
        blinking = !blinking;
    }

    private void ShowImage(Sprite? sprite)
    {
        if (faceDetectionActivationButtonImage is not null)
        {
            faceDetectionActivationButtonImage.Sprite = sprite;
        }
    }
}
