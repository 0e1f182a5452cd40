using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// The virtual pointer that the remote drives over the file browser, the dialogs and the screens of the display
/// device. Its object's world x and y are its screen position in pixels; the joystick sets its 2D body's velocity
/// (left and right reversed in mirror mode, for the reflected picture), and each frame the UI under it gets the
/// enter, exit and click calls a real pointer would give. "0Button" and "3Button" scroll the list under it. While it
/// works, the remote is its alone, so nothing behind the screen it serves sees the remote. It takes the keyboard
/// from a text field when it comes up, so the remote's keys reach it; a field the mouse then clicks keeps it.
/// </summary>
public sealed class FakeMouse : Component
{
    /// <summary>The pointer's id in the pointer events it sends, apart from the mouse (−1) and the fingers.</summary>
    public const int PointerId = -2;

    public IFileBrowserItem? hoveringItem;
    public InteractionManager inMan = null!;
    public float mouseSensitivity;
    public Rigidbody2D? riggid;

    /// <summary>Where the pointer starts each time it is switched on; null while that place is not laid out yet.</summary>
    public Func<Vector2?>? startSpot;

    private bool placePending;

    // Set by a jump to a start: the screen it serves may have put its rows' lights out since the last hover step.
    private bool relight;
    private string hoveredEntry = "";

    /// <summary>Moves the pointer to a new start as soon as that place is laid out (a screen that came on top).</summary>
    public void StartAt(Func<Vector2?> spot)
    {
        startSpot = spot;
        placePending = true;
    }

    /// <summary>The hover step: the first hit carrying a browser item is hovered; its enter comes before the old item's exit.</summary>
    public void Hovering(List<GameObject> hits, PointerEvent pointer)
    {
        // A row the browser has since switched off or removed is no longer hovered: it gets no exit.
        if (hoveringItem is Component { IsActiveAndEnabled: false })
        {
            hoveringItem = null;
            hoveredEntry = "";
        }

        IFileBrowserItem? candidate = null;
        foreach (var hit in hits)
        {
            candidate = hit.GetComponent<IFileBrowserItem>();
            if (candidate is not null)
            {
                break;
            }
        }

        if (candidate is null)
        {
            hoveringItem?.OnPointerExit(pointer);
            hoveringItem = null;
            hoveredEntry = "";
            return;
        }

        var jumped = relight;
        relight = false;
        if (candidate == hoveringItem)
        {
            // The rows are recycled as the list scrolls or shows another folder, which puts their lights out: the
            // same row now showing another entry, or met again after a jump, is entered again.
            if (jumped || candidate.EntryName != hoveredEntry)
            {
                candidate.OnPointerEnter(pointer);
            }

            LogEntry(candidate);
            return;
        }

        candidate.OnPointerEnter(pointer);
        hoveringItem?.OnPointerExit(pointer);
        hoveringItem = candidate;
        LogEntry(candidate);
    }

    /// <summary>The log names the entry under the pointer each time it changes, also on the same row.</summary>
    private void LogEntry(IFileBrowserItem item)
    {
        if (item.EntryName == hoveredEntry)
        {
            return;
        }

        hoveredEntry = item.EntryName;
        Log.Info("Pointer over: " + item.EntryName);
    }

    /// <summary>
    /// The click step: the first hit carrying a browser item gets its click, else the first carrying a button has
    /// its listeners run, interactable or not, as a click made for the user.
    /// </summary>
    public void Clicked(List<GameObject> hits, PointerEvent pointer)
    {
        foreach (var hit in hits)
        {
            if (hit.GetComponent<IFileBrowserItem>() is { } item)
            {
                item.OnPointerClick(pointer);
                return;
            }

            if (hit.GetComponent<Button>() is { } button)
            {
                button.OnClick.Invoke(Log);
                return;
            }
        }
    }

    /// <summary>The scroll step: moves the first scroll view under the pointer by <paramref name="amount"/> of its range.</summary>
    public void Scroll(float amount, List<GameObject> hits)
    {
        foreach (var hit in hits)
        {
            Log.Info(hit.Name);
            if (hit.GetComponent<ScrollView>() is { } view)
            {
                view.VerticalNormalizedPosition += amount;
                return;
            }
        }
    }

    protected override void OnEnable() => placePending = true;

    protected override void Start()
    {
        riggid = GetComponent<Rigidbody2D>();
        mouseSensitivity = 11000f;
    }

    protected override void Update()
    {
        if (!inMan.quorvelDeviceApp)
        {
            Input.ReleaseRemote(this);
            return;
        }

        Input.CaptureRemote(this);
        PlaceAtStart();
        var remote = Input.Remote;
        var h = remote.GetAxis("HorizontalJoystick");
        var v = remote.GetAxis("VerticalJoystick");
        var dt = Time.DeltaTime;
        if (riggid is not null)
        {
            var across = inMan.mirrorMode ? -h : h;
            riggid.Velocity = new Vector2(across * dt * mouseSensitivity, v * dt * mouseSensitivity);
        }

        var position = Transform.Position;
        var pointer = new PointerEvent(new Vector2(position.X, position.Y), Vector2.Zero, PointerId);
        var hits = UiHitTest.RaycastAll(World, pointer.Position);
        Hovering(hits, pointer);
        if (remote.GetButtonDown("2Button"))
        {
            Clicked(hits, pointer);
        }

        if (remote.GetButton("0Button"))
        {
            Scroll(-5f * dt, hits);
        }

        if (remote.GetButton("3Button"))
        {
            Scroll(5f * dt, hits);
        }
    }

    protected override void OnDisable() => Input.ReleaseRemote(this);

    protected override void OnTriggerEnter(Collider other) => Log.Info("Enter Colliding " + other.Name);

    protected override void OnTriggerExit(Collider other) => Log.Info("Exit Colliding " + other.Name);

    /// <summary>
    /// What the pointer serves is laid out a moment after it is switched on (the list's entries arrive later), so the
    /// start waits until it is placed.
    /// </summary>
    private void PlaceAtStart()
    {
        if (!placePending || startSpot?.Invoke() is not { } spot)
        {
            return;
        }

        placePending = false;
        relight = true;
        if (Input.TextFocus is TextInputField field)
        {
            field.Blur();
        }

        Transform.Position = new Vector3(spot, Transform.Position.Z);
        Log.Info(FormattableString.Invariant($"Pointer starts at ({spot.X:0}, {spot.Y:0})"));
        if (riggid is not null)
        {
            riggid.Velocity = Vector2.Zero;
        }
    }
}
