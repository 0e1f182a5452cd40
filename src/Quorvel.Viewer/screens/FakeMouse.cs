using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// The virtual pointer that the remote drives over the file browser on the display device in mirror mode. Its
/// object's world x and y are its screen position in pixels; the joystick sets its 2D body's velocity, and each
/// frame the UI under it gets the enter, exit and click calls a real pointer would give. "0Button" and "3Button"
/// scroll the list under it. While it works, the remote is its alone, so browsing changes nothing behind the
/// browser, and no text field keeps the keyboard, so the remote's keys reach it.
/// </summary>
public sealed class FakeMouse : Component
{
    /// <summary>The pointer's id in the pointer events it sends, apart from the mouse (−1) and the fingers.</summary>
    public const int PointerId = -2;

    public IFileBrowserItem? hoveringItem;
    public InteractionManager inMan = null!;
    public float mouseSensitivity;
    public Rigidbody2D? riggid;

    /// <summary>Where the pointer starts each time it is switched on: the centre of this element (the folder list).</summary>
    public RectTransform? startArea;

    private bool placePending;

    /// <summary>The hover step: the first hit carrying a browser item is hovered; its enter comes before the old item's exit.</summary>
    public void Hovering(List<GameObject> hits, PointerEvent pointer)
    {
        // A row the browser has since switched off or removed is no longer hovered: it gets no exit.
        if (hoveringItem is Component { IsActiveAndEnabled: false })
        {
            hoveringItem = null;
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
            return;
        }

        if (candidate == hoveringItem)
        {
            return;
        }

        candidate.OnPointerEnter(pointer);
        hoveringItem?.OnPointerExit(pointer);
        hoveringItem = candidate;
        Log.Info("Pointer over: " + candidate.EntryName);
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
                button.OnClick.Invoke();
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
        if (!inMan.quorvelDeviceApp || !inMan.mirrorMode)
        {
            Input.ReleaseRemote(this);
            return;
        }

        Input.CaptureRemote(this);
        if (Input.TextFocus is TextInputField field)
        {
            field.Blur();
        }

        PlaceAtStart();
        var remote = Input.Remote;
        var h = remote.GetAxis("HorizontalJoystick");
        var v = remote.GetAxis("VerticalJoystick");
        var dt = Time.DeltaTime;
        if (riggid is not null)
        {
            riggid.Velocity = new Vector2(-h * dt * mouseSensitivity, v * dt * mouseSensitivity);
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

    /// <summary>The list is shown a moment after the pointer is switched on, so the start waits until it is placed.</summary>
    private void PlaceAtStart()
    {
        if (!placePending || startArea is null || UiLayout.PlacementOf(World, startArea) is not { } list)
        {
            return;
        }

        placePending = false;
        var corners = list.ScreenCorners();
        var centre = (corners[0] + corners[2]) / 2;
        Transform.Position = new Vector3(centre, Transform.Position.Z);
        if (riggid is not null)
        {
            riggid.Velocity = Vector2.Zero;
        }
    }
}
