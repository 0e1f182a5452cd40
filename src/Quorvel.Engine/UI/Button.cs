using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.UI;

/// <summary>
/// A clickable element. Its target graphic is tinted for the normal, hovered, pressed and non-interactable looks.
/// </summary>
public sealed class Button : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerClickHandler
{
    private bool hovered;
    private bool pressed;

    public EngineEvent OnClick { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;

    public Color HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f);

    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);

    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.5f);

    public bool IsHovered => hovered;

    public bool IsPressed => pressed;

    // A copy made from a template gets its own listener list: binding one list item must not bind them all.
    protected internal override Component CloneForInstance()
    {
        var copy = (Button)base.CloneForInstance();
        copy.OnClick = OnClick.Copy();
        return copy;
    }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void LateUpdate()
    {
        if (TargetGraphic is null)
        {
            return;
        }

        TargetGraphic.Tint = !Interactable ? DisabledTint : pressed ? PressedTint : hovered ? HoverTint : NormalTint;
    }

    protected internal override void OnDisable()
    {
        hovered = false;
        pressed = false;
        if (TargetGraphic is not null)
        {
            TargetGraphic.Tint = Interactable ? NormalTint : DisabledTint;
        }
    }

    public void OnPointerEnter(PointerEvent pointer) => hovered = true;

    public void OnPointerExit(PointerEvent pointer)
    {
        hovered = false;
        pressed = false;
    }

    public void OnPointerDown(PointerEvent pointer) => pressed = Interactable;

    /// <summary>Runs the click listeners, as a click of the user does; code that clicks for the user passes no pointer.</summary>
    public void OnPointerClick(PointerEvent pointer = default)
    {
        pressed = false;
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke(Log);
        }
    }
}
