using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Manipulation;

/// <summary>
/// Turns, moves and scales the spawn point from touches and, on the display device, from the remote's joystick,
/// in the mode of the object panel; keeps the model inside the edge walls on the device, and draws it back
/// toward its home position whenever its box leaves the camera's view. Runs after the frame's updates.
/// </summary>
public sealed class ObjectState : Component
{
    /// <summary>
    /// SetWallFlag compares these with the name of the touched collider, so the wall objects in the
    /// scene must bear exactly these names.
    /// </summary>
    public const string UpWall = "UpCollider";
    public const string DownWall = "DownCollider";
    public const string LeftWall = "LeftCollider";
    public const string RightWall = "RightCollider";

    /// <summary>
    /// These are the numbers InterfaceObject keeps in state: its Left gives 0, Up gives 1 and Right
    /// gives 2.
    /// </summary>
    private const int RotateMode = 0;
    private const int MoveMode = 1;
    private const int ScaleMode = 2;

    /// <summary>Holding "0Button" this long hands the joystick over to the head-tracking sensitivity.</summary>
    private const float JoystickHandOverSeconds = 0.3f;

    /// <summary>Each applied pinch frame also nudges the model this far horizontally.</summary>
    private const float PinchNudge = 0.01f;

    /// <summary>
    /// Both ends are excluded: a pinch that would give exactly 1 or 30 is dropped.
    /// </summary>
    private const float MinimalPinchScale = 1f;
    private const float MaximalPinchScale = 30f;

    /// <summary>
    /// Home position in world space: taken from the transform in Awake, shifted along Z by
    /// SetObjective and approached by ReturnMove.
    /// </summary>
    public Vector3 objective;
    public bool centered;
    public Transform? targetCamera;
    public Quaternion rotateBy;
    public float rotateSensitivity = 12f;
    public float rotateSensitivityRatioDevice = 12.5f;
    public float scalingSensitivity = 1f;
    public InterfaceObject? interfaceCanvas;
    public InteractionManager? interactionManager;
    public EngineEvent startRotatingByUser = new();
    public EngineEvent endUserInteraction = new();
    public bool moveByUser;
    public bool touchByUser;
    public Collider? objectCollider;
    public bool scaleBlockByCollider;
    public bool upColliderTouch;
    public bool downColliderTouch;
    public bool leftColliderTouch;
    public bool rightColliderTouch;
    /// <summary>
    /// Limits that CheckIfCanScale applies to the current X scale, for the stick and the pinch
    /// alike; a pinch must also land inside the pinch window above.
    /// </summary>
    public float minimalScaleRatio = 0.1f;
    public float maximalScaleRatio = 5f;
    public Camera? mainCamera;
    public Plane[] planes = [];
    /// <summary>
    /// 0 while the model is in view and left alone, -1 while it is outside, and otherwise the
    /// number of pull frames still due after it has come back.
    /// </summary>
    public int transitionState;
    public int frameForTransition = 10;
    public float outsideScreenSpeed = 3f;
    public float initialFingersDistance;
    public Vector3 initialTouchDiference;
    public Vector3 initialScale;
    public bool onRotating;

    // Where the finger pressed, at the model's depth: a mirrored move runs the other way from there.
    private Vector3 fingerStart;

    private (int Width, int Height) planesScreen;

    /// <summary>"0Button" is being held; tracked in Rotate mode only.</summary>
    public bool counting { get; private set; }

    /// <summary>Seconds for which "0Button" has been held.</summary>
    public float counter { get; private set; }

    private bool DeviceApp => interactionManager?.quorvelDeviceApp == true;

    private bool Mirrored => interactionManager?.mirrorMode == true;

    private int Mode => interfaceCanvas?.state ?? RotateMode;

    /// <summary>
    /// While this is false, as Awake leaves it, LateUpdate ignores touches and the joystick but
    /// still draws the model back into view.
    /// </summary>
    public void SetCentered(bool centered) => this.centered = centered;

    public void SetObjective(float increace) => objective.Z += increace;

    protected override void Awake()
    {
        mainCamera = World.MainCamera;
        centered = false;
        objective = Transform.Position;
        // While mainCamera is null, LateUpdate returns at once, so the code that needs
        // targetCamera and the planes is not reached.
        if (mainCamera is null)
        {
            Log.Error($"ObjectState on '{Name}' found no main camera; the model cannot be manipulated.");
            return;
        }

        targetCamera = mainCamera.Transform;
        RefreshPlanes();
    }

    protected override void LateUpdate()
    {
        if (mainCamera is null || mainCamera.IsDestroyed)
        {
            return;
        }

        // Under a modal panel the touches, drags and wheel pinches are the panel's.
        if (centered && interfaceCanvas is { IsDestroyed: false } panel && panel.GameObject.ActiveSelf && !ModalPanel.IsAnyOpen(World))
        {
            // Touches go first because they set touchByUser, and the joystick step reads it to
            // treat the stick as centred while a finger drives the model.
            processScreenTouches();
            processJoystickInputs();
        }

        CheckIfVisible();
    }

    protected override void OnTriggerStay(Collider other) => SetWallFlag(other.Name, true);

    protected override void OnTriggerExit(Collider other) => SetWallFlag(other.Name, false);

    /// <summary>
    /// scaleBlockByCollider follows the latest wall event and is no count: leaving one wall clears
    /// it even if another is still touched, until a stay on that other wall sets it again.
    /// Colliders with other names change nothing.
    /// </summary>
    private void SetWallFlag(string wall, bool touching)
    {
        switch (wall)
        {
            case UpWall:
                upColliderTouch = touching;
                break;
            case DownWall:
                downColliderTouch = touching;
                break;
            case LeftWall:
                leftColliderTouch = touching;
                break;
            case RightWall:
                rightColliderTouch = touching;
                break;
            default:
                return;
        }

        scaleBlockByCollider = touching;
    }

    private void ClearWallFlags()
    {
        upColliderTouch = downColliderTouch = leftColliderTouch = rightColliderTouch = false;
        scaleBlockByCollider = false;
    }

    private void processScreenTouches()
    {
        // With no touch, or with three or more, nothing is applied and touchByUser keeps its
        // value.
        switch (Input.TouchCount)
        {
            case 1:
                touchByUser = true;
                OneFinger(Input.GetTouch(0));
                break;
            case 2:
                touchByUser = true;
                TwoFingers(Input.GetTouch(0), Input.GetTouch(1));
                break;
        }
    }

    private void OneFinger(Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                // A press on a slider or a scroll view drags that control, not the model.
                onRotating = !StartsOnDraggableUi(touch);
                fingerStart = PointUnder(touch);
                initialTouchDiference = Transform.Position - fingerStart;
                break;
            case TouchPhase.Moved when onRotating && Mode == MoveMode:
                // The point grabbed stays under the finger, as a dragged thing does on a desktop; a share of the
                // distance per frame would leave the model short wherever the finger stopped. Mirrored, the
                // horizontal way is reversed, as for every other input.
                var target = PointUnder(touch) + initialTouchDiference;
                var grabbed = fingerStart + initialTouchDiference;
                var across = Mirrored ? 2 * grabbed.Z - target.Z : target.Z;
                Transform.Position = new Vector3(Transform.Position.X, target.Y, across);
                break;
            case TouchPhase.Moved when onRotating && Mode == RotateMode:
                RotateObject(Input.GetAxis("Mouse Y"), Input.GetAxis("Mouse X"));
                startRotatingByUser.Invoke();
                break;
            case TouchPhase.Ended:
                endUserInteraction.Invoke();
                touchByUser = false;
                break;
        }
    }

    private bool StartsOnDraggableUi(Touch touch) =>
        UiHitTest.RaycastAll(World, touch.Position).FirstOrDefault()?.GetComponentInParent<IDragHandler>() is not null;

    /// <summary>
    /// The start distance and scale are captured once and each later frame scales from them;
    /// multiplying the current scale instead would compound the ratio frame by frame. The mode is
    /// not consulted, so a pinch scales in Rotate and Move mode too.
    /// </summary>
    private void TwoFingers(Touch first, Touch second)
    {
        switch (second.Phase)
        {
            case TouchPhase.Began:
                initialFingersDistance = Vector2.Distance(first.Position, second.Position);
                initialScale = Transform.LocalScale;
                break;
            case TouchPhase.Moved:
                // Ends the one-finger drag, so a finger left on the screen after the pinch neither
                // turns nor moves the model until a new press begins.
                onRotating = false;
                Pinch(Vector2.Distance(first.Position, second.Position) / initialFingersDistance);
                break;
            case TouchPhase.Ended:
                touchByUser = false;
                break;
        }
    }

    private void Pinch(float ratio)
    {
        // Only the sign counts here, and it is judged against the start of the pinch; a ratio of
        // exactly 1 is treated as shrinking.
        if (!CheckIfCanScale(ratio > 1f ? 1f : -1f))
        {
            return;
        }

        // A ratio from fingers that began at one point is not finite; the window test drops it with the rest.
        var s = ratio * initialScale.X;
        // A start scale of 2 with the fingers 1.5 times as far apart gives 3 and is applied; a
        // ratio of 0.4 gives 0.8 and is dropped, leaving the last accepted scale.
        if (s > MinimalPinchScale && s < MaximalPinchScale)
        {
            Transform.LocalScale = initialScale * ratio;
            Transform.LocalPosition += new Vector3(0, 0, PinchNudge);
        }
    }

    private Vector3 PointUnder(Touch touch) =>
        mainCamera!.ScreenToWorldPoint(new Vector3(touch.Position.X, touch.Position.Y, Layout.CameraDistance));

    private void processJoystickInputs()
    {
        if (!DeviceApp)
        {
            return;
        }

        var v = touchByUser ? 0f : Input.GetAxis("VerticalJoystick");
        var h = touchByUser ? 0f : Input.GetAxis("HorizontalJoystick");
        switch (Mode)
        {
            case ScaleMode:
                ScaleObject(v);
                break;
            case MoveMode:
                Movebject(v, h);
                break;
            case RotateMode:
                // Counted before the test, so the frame of the release, which sets counter back to
                // 0, already lets the stick turn the model again.
                CountHandOverHold();
                if (counter < JoystickHandOverSeconds)
                {
                    RotateObject(v, h);
                }

                break;
        }
    }

    /// <summary>
    /// The frame of the press already adds its own time. The release is tested separately from the
    /// press, so a press and release within one frame still end with counting off and counter at 0.
    /// </summary>
    private void CountHandOverHold()
    {
        if (Input.GetButtonDown("0Button"))
        {
            counting = true;
        }

        if (Input.GetButtonUp("0Button"))
        {
            counting = false;
            counter = 0f;
        }
        else if (counting)
        {
            counter += Time.DeltaTime;
        }
    }

    /// <summary>
    /// The joystick path also calls this with zero input, which is how the end of a turn is
    /// noticed: the first call without input fires endUserInteraction once and clears moveByUser,
    /// so the next ones stay quiet.
    /// </summary>
    private void RotateObject(float rotateUpDown, float rotateLeftRight)
    {
        if (Mirrored)
        {
            rotateLeftRight = -rotateLeftRight;
        }

        var hasInput = rotateUpDown != 0f || rotateLeftRight != 0f;
        if (!hasInput && moveByUser)
        {
            endUserInteraction.Invoke();
            moveByUser = false;
        }
        else if (hasInput && !moveByUser)
        {
            moveByUser = true;
        }

        // The step is multiplied onto the right of LocalRotation, so its axes must be in the
        // model's own space. Converting the camera's up and right makes the model turn about the
        // screen's axes however it already stands. An input of 1 held for 0.5 s gives an angle of
        // 0.5 × 12 = 6 at the default sensitivity.
        var up = Transform.InverseTransformDirection(targetCamera!.Up);
        var right = Transform.InverseTransformDirection(targetCamera.Right);
        var dt = Time.DeltaTime;
        var qU = Rotations.AngleAxis(dt * -rotateLeftRight * rotateSensitivity, up);
        var qR = Rotations.AngleAxis(dt * rotateUpDown * rotateSensitivity, right);
        rotateBy = qU * qR;
        Transform.LocalRotation *= rotateBy;
    }

    private void Movebject(float verticalInput, float horizontalInput)
    {
        // With the defaults k is 12.5 × 12 × 0.017 / 3 = 0.85, so a full stick moves the model
        // 0.85 units a second. Changing rotateSensitivity therefore changes the speed of movement
        // as well as of turning.
        var k = rotateSensitivityRatioDevice * rotateSensitivity * 0.017f / 3f;
        var dt = Time.DeltaTime;
        var horizontalFactor = dt * (Mirrored ? -horizontalInput : horizontalInput) * k;
        var verticalFactor = dt * verticalInput * k;
        // The mirror sign is already in horizontalFactor, so the walls are tested against the
        // direction the model will really take.
        if (CheckIfCanMove(horizontalFactor, verticalFactor))
        {
            Transform.LocalPosition += new Vector3(0, verticalFactor, horizontalFactor);
        }
    }

    /// <summary>
    /// Adds the same amount on each axis, which keeps a uniform scale uniform: a stick at 0.5 for
    /// 0.2 s adds 0.1 at the default sensitivity.
    /// </summary>
    private void ScaleObject(float input)
    {
        var d = Time.DeltaTime * input * scalingSensitivity;
        if (CheckIfCanScale(d))
        {
            Transform.LocalScale += new Vector3(d);
        }
    }

    /// <summary>
    /// Judges the scale as it is before the step, and by X alone, so it relies on a uniform scale.
    /// A touched wall blocks growth but not shrinking, which leaves a way out for a model that has
    /// grown against it.
    /// </summary>
    private bool CheckIfCanScale(float input)
    {
        var x = Transform.LocalScale.X;
        if (input >= 0f)
        {
            return !(DeviceApp && scaleBlockByCollider) && x < maximalScaleRatio;
        }

        return x > minimalScaleRatio;
    }

    /// <summary>
    /// A step is allowed or refused as a whole: with the upper wall touched, a push up and to the
    /// right is refused, while one down and to the right passes if no other wall is touched.
    /// </summary>
    private bool CheckIfCanMove(float horizontalFactor, float verticalFactor)
    {
        if (!DeviceApp)
        {
            return true;
        }

        return !((horizontalFactor > 0f && rightColliderTouch) ||
                 (horizontalFactor < 0f && leftColliderTouch) ||
                 (verticalFactor > 0f && upColliderTouch) ||
                 (verticalFactor < 0f && downColliderTouch));
    }

    private void CheckIfVisible()
    {
        if (objectCollider is null || objectCollider.IsDestroyed)
        {
            // A destroyed model sends no end of its overlaps, so its wall flags would block the next model.
            if (objectCollider is not null)
            {
                ClearWallFlags();
            }

            objectCollider = GetComponentInChildren<Collider>();
            // A collider found here is first tested against the view in the next frame.
            return;
        }

        RefreshPlanesIfScreenChanged();
        var visible = ViewVolume.InsideOrCrossing(planes, objectCollider.Bounds);
        if (!visible)
        {
            ReturnMove();
            transitionState = -1;
            return;
        }

        if (transitionState == 0)
        {
            return;
        }

        // First frame back in view: the countdown is loaded and then falls by one with each pull.
        // With the default of 10 the model gets ten more pulls, which carry it in from the edge,
        // and is left alone at 0.
        if (transitionState == -1)
        {
            transitionState = frameForTransition;
        }

        ReturnMove();
        transitionState -= 1;
    }

    private void ReturnMove()
    {
        var position = Transform.Position;
        // Each call covers a share of the remaining way, 3 × 1/60 = 5 % by default at 60 frames a
        // second. The clamp keeps a frame longer than a third of a second from carrying the model
        // past objective.
        var t = Math.Clamp(outsideScreenSpeed * Time.DeltaTime, 0f, 1f);
        Transform.Position = position + (objective - position) * t;
    }

    // The view volume is kept between frames, but a window resized to another aspect has another volume: with
    // the old planes a model could sit wholly outside the new view and never be drawn back.
    private void RefreshPlanesIfScreenChanged()
    {
        if (planesScreen != (World.Screen.Width, World.Screen.Height))
        {
            RefreshPlanes();
        }
    }

    private void RefreshPlanes()
    {
        planes = mainCamera!.CalculateFrustumPlanes();
        // Stored together with the planes, so the next comparison is with the screen size they
        // were built for.
        planesScreen = (World.Screen.Width, World.Screen.Height);
    }
}
