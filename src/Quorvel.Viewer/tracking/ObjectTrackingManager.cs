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
/// and off together, and the button shows the state.
/// </summary>
public sealed class ObjectTrackingManager : Component
{
    public GameObject? objectTrackingSystem;
    public GameObject? sensitivitySlider;
    public GameObject? title;
    public Sprite? face_white;
    public Sprite? face_green;
    public Sprite? face_red;
    public Sprite? face_grey;
    public TrackingState trackingState;
    public bool useObjectTrackingSystemFlag;
    public Image? faceDetectionActivationButtonImage;

    public void useObjectTrackingSystem()
    {
        useObjectTrackingSystemFlag = !useObjectTrackingSystemFlag;
        objectTrackingSystem?.SetActive(useObjectTrackingSystemFlag);
        sensitivitySlider?.SetActive(useObjectTrackingSystemFlag);
        title?.SetActive(useObjectTrackingSystemFlag);
        Log.Info(useObjectTrackingSystemFlag ? "Head tracking on" : "Head tracking off");
    }

    public void UpdateState()
    {
        // Until a detector runs, switched-on tracking counts as detecting faces.
        trackingState = useObjectTrackingSystemFlag ? TrackingState.FACE_DETECTION : TrackingState.DISABLED;
        if (faceDetectionActivationButtonImage is not null)
        {
            faceDetectionActivationButtonImage.Sprite = useObjectTrackingSystemFlag ? face_red : face_grey;
        }
    }

    protected override void Start()
    {
        objectTrackingSystem?.SetActive(false);
        sensitivitySlider?.SetActive(false);
        faceDetectionActivationButtonImage = GetComponent<Image>();
        if (faceDetectionActivationButtonImage is not null)
        {
            faceDetectionActivationButtonImage.Sprite = face_grey;
        }
    }

    protected override void Update() => UpdateState();

    protected override void OnEnable()
    {
        title?.SetActive(useObjectTrackingSystemFlag);
        objectTrackingSystem?.SetActive(useObjectTrackingSystemFlag);
        sensitivitySlider?.SetActive(useObjectTrackingSystemFlag);
    }
}
