using System.Numerics;
using OldModelViewer;
using Quorvel.Engine.Components;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Scene;
using Quorvel.Viewer.Manipulation;

namespace Quorvel.Viewer.ToothViewer;

/// <summary>
/// One tooth of the row: grows in from nothing, slides to its slot, grows to twice its size while centred and
/// eases back when another tooth is centred. The centred tooth takes the joystick, one-finger drags and pinches
/// in the controller's mode, and the edge walls push it back into view.
/// </summary>
public sealed class ToothStates : Component
{
    /// <summary>Depth in front of the camera at which a finger's screen point becomes a world point.</summary>
    public const float TouchDepth = 4.6f;

    /// <summary>A horizontal joystick value beyond this hands the centred tooth to the user.</summary>
    private const float TakeOverDeflection = 0.05f;

    // The box a centred tooth may be moved in, in world units.
    private const float MinZ = -3.3f;
    private const float MaxZ = 3.1f;
    private const float MinY = -0.2f;
    private const float MaxY = 2.8f;

    // Joystick scaling stops at these scales along x.
    private const float MinScale = 2f;
    private const float MaxScale = 3.5f;

    private const float PinchNudge = 0.01f;

    /// <summary>How far one physics step's wall push reaches, before the step's easing fraction.</summary>
    private const float WallPush = 0.5f;

    private const float WallRate = 20f;

    public Vector3 bufferScale;
    public Vector3 bufferScaleDouble;
    public Quaternion bufferRotation;
    public Transform? objetoTransform;
    public Vector3 objective;
    public Transform? targetCamera;
    public Quaternion rotateBy;
    public bool centered;
    public bool stopScaling;
    public float increaceVelocity = 10f;
    public float movementVelocity = 10f;
    public float rotateSensitivity = 12f;
    public SceneManager? sceneManager;
    public float initialFingersDistance;
    public Vector3 initialTouchDiference;
    public Vector3 initialScale;
    public bool onRotating;

    /// <summary>The controller's mode; no controller means no mode, so input moves nothing.</summary>
    private int Mode => sceneManager?.state ?? -1;

    public void SetCentered(bool flag)
    {
        centered = flag;
        stopScaling = false;
    }

    public void SetObjective(float shift) => objective.Z += shift;

    protected override void Awake()
    {
        centered = false;
        stopScaling = false;
        objetoTransform = Transform;
        bufferScale = Transform.LocalScale;
        bufferScaleDouble = 2f * Transform.LocalScale;
        bufferRotation = Transform.Rotation;
        Transform.LocalScale = Vector3.Zero;
        objective = Transform.Position;
        targetCamera = World.MainCamera?.Transform;
        sceneManager = World.FindWithTag(SceneManager.SceneTag)?.GetComponent<SceneManager>();
        rotateSensitivity = 150f;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (!centered)
        {
            Transform.LocalScale = Easing.Toward(Transform.LocalScale, bufferScale, increaceVelocity, dt);
            Transform.Rotation = Easing.Toward(Transform.Rotation, bufferRotation, increaceVelocity, dt);
            Transform.Position = Easing.Toward(Transform.Position, objective, movementVelocity, dt);
            return;
        }

        HandleTouches();
        var h = Input.GetAxis("HorizontalJoystick");
        var v = Input.GetAxis("VerticalJoystick");
        if (h < -TakeOverDeflection || h > TakeOverDeflection)
        {
            stopScaling = true;
        }
        else if (!stopScaling)
        {
            Transform.LocalScale = Easing.Toward(Transform.LocalScale, bufferScaleDouble, increaceVelocity, dt);
            Transform.Position = Easing.Toward(Transform.Position, objective, movementVelocity, dt);
        }

        switch (Mode)
        {
            case SceneManager.RotateMode:
                Turn(-v, h);
                break;
            case SceneManager.ScaleMode:
                JoystickScale(h);
                break;
            case SceneManager.MoveMode:
                JoystickMove(h, v);
                break;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!centered)
        {
            return;
        }

        var push = other.Name switch
        {
            ObjectState.UpWall => new Vector3(0, -WallPush, 0),
            ObjectState.DownWall => new Vector3(0, WallPush, 0),
            ObjectState.LeftWall => new Vector3(0, 0, WallPush),
            ObjectState.RightWall => new Vector3(0, 0, -WallPush),
            _ => Vector3.Zero,
        };
        if (push != Vector3.Zero)
        {
            var position = Transform.Position;
            var target = position + push;
            Transform.Position = position + (target - position) * Easing.Fraction(WallRate, Time.FixedDeltaTime);
        }
    }

    /// <summary>
    /// Turns the tooth about the camera's up axis by <paramref name="aboutUp"/> and about its right axis by
    /// <paramref name="aboutRight"/> (each times the frame time and the sensitivity, in degrees), whatever the
    /// tooth's own orientation.
    /// </summary>
    private void Turn(float aboutUp, float aboutRight)
    {
        if (targetCamera is null)
        {
            return;
        }

        var step = Time.DeltaTime * rotateSensitivity;
        var up = Transform.InverseTransformDirection(targetCamera.Up);
        var right = Transform.InverseTransformDirection(targetCamera.Right);
        var q1 = Rotations.AngleAxis(aboutUp * step, up);
        var q2 = Rotations.AngleAxis(aboutRight * step, right);
        rotateBy = q1 * q2;
        Transform.LocalRotation *= rotateBy;
    }

    private void JoystickScale(float h)
    {
        var x = Transform.LocalScale.X;
        if ((h < 0 && x > MinScale) || (h > 0 && x < MaxScale))
        {
            Transform.LocalScale += new Vector3(Time.DeltaTime * h * (rotateSensitivity * 0.03f));
        }
    }

    private void JoystickMove(float h, float v)
    {
        var speed = rotateSensitivity * 0.017f;
        var position = Transform.LocalPosition;
        var dz = Time.DeltaTime * v * speed;
        if ((dz < 0 && position.Z > MinZ) || (dz > 0 && position.Z < MaxZ))
        {
            position.Z += dz;
        }

        var dy = Time.DeltaTime * h * speed;
        if ((dy < 0 && position.Y > MinY) || (dy > 0 && position.Y < MaxY))
        {
            position.Y += dy;
        }

        Transform.LocalPosition = position;
    }

    private void HandleTouches()
    {
        if (Input.TouchCount == 1)
        {
            OneFinger(Input.GetTouch(0));
        }
        else if (Input.TouchCount == 2)
        {
            Pinch(Input.GetTouch(0), Input.GetTouch(1));
        }
    }

    private void OneFinger(Touch touch)
    {
        if (touch.Phase == TouchPhase.Began)
        {
            onRotating = true;
            if (FingerPoint(touch) is { } p)
            {
                initialTouchDiference = Transform.Position - p;
            }
        }
        else if (touch.Phase == TouchPhase.Moved)
        {
            stopScaling = true;
            if (Mode == SceneManager.MoveMode && onRotating)
            {
                DragTo(touch);
            }
            else if (Mode == SceneManager.RotateMode && onRotating)
            {
                Turn(-Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"));
            }
        }
    }

    /// <summary>
    /// Follows the finger inside the move box: a point beyond the box's z range keeps the z, one beyond its y
    /// range keeps the y, and one beyond both moves nothing.
    /// </summary>
    private void DragTo(Touch touch)
    {
        if (FingerPoint(touch) is not { } p)
        {
            return;
        }

        var c = p + initialTouchDiference;
        var current = Transform.Position;
        var yInside = c.Y >= MinY && c.Y <= MaxY;
        if (c.Z >= MinZ && c.Z <= MaxZ)
        {
            Transform.Position = new Vector3(c.X, yInside ? c.Y : current.Y, c.Z);
        }
        else if (yInside)
        {
            Transform.Position = new Vector3(c.X, c.Y, current.Z);
        }
    }

    private void Pinch(Touch first, Touch second)
    {
        var distance = Vector2.Distance(first.Position, second.Position);
        if (second.Phase == TouchPhase.Began)
        {
            initialFingersDistance = distance;
            initialScale = Transform.LocalScale;
        }
        else if (second.Phase == TouchPhase.Moved)
        {
            onRotating = false;
            stopScaling = true;

            // Two fingers that began on one pixel give a ratio of infinity or NaN; the strict range test below
            // is false for both, so such frames leave the scale as it is.
            var ratio = distance / initialFingersDistance;
            var x = initialScale.X * ratio;
            if (x > MinScale && x < MaxScale)
            {
                Transform.LocalScale = initialScale * ratio;
                Transform.LocalPosition += new Vector3(0, 0, PinchNudge);
            }
        }
    }

    /// <summary>The world point under a finger at the touch depth; none while the window has no size.</summary>
    private Vector3? FingerPoint(Touch touch)
    {
        var camera = World.MainCamera;
        if (camera is null || World.Screen.Width <= 0 || World.Screen.Height <= 0)
        {
            return null;
        }

        return camera.ScreenToWorldPoint(new Vector3(touch.Position, TouchDepth));
    }
}
