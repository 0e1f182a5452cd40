using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.UI;

/// <summary>
/// A drop-down list: a click shows the options in a list beside the element (below, or above with
/// <see cref="OpensUpward"/>); a click on an option chooses it, a press anywhere else closes the list. The list
/// is a child of the element, so it draws over what was built before the element.
/// </summary>
public sealed class Dropdown : Component, IPointerClickHandler
{
    private GameObject? list;
    private int value;

    public List<string> Options { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    public bool OpensUpward { get; set; }

    public float ItemHeight { get; set; } = 56f;

    public float FontSize { get; set; } = 24f;

    public Color ListColor { get; set; } = new(0.1f, 0.11f, 0.14f, 0.98f);

    public Color ItemHighlight { get; set; } = new(0.2f, 0.23f, 0.28f, 1f);

    public Color ItemTextColor { get; set; } = Color.White;

    public float CornerRadius { get; set; } = 12f;

    public bool Interactable { get; set; } = true;

    public EngineEvent<int> OnValueChanged { get; } = new();

    public bool IsOpen => list is not null;

    /// <summary>The chosen option's index; writing it does not raise <see cref="OnValueChanged"/> when unchanged.</summary>
    public int Value
    {
        get => value;
        set
        {
            var clamped = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            var changed = clamped != this.value;
            this.value = clamped;
            RefreshCaption();
            if (changed)
            {
                OnValueChanged.Invoke(clamped, Log);
            }
        }
    }

    /// <summary>Sets the options and shows the first (or the kept choice when it still exists).</summary>
    public void SetOptions(IEnumerable<string> options)
    {
        Options.Clear();
        Options.AddRange(options);
        value = Math.Clamp(value, 0, Math.Max(0, Options.Count - 1));
        RefreshCaption();
    }

    public void OnPointerClick(PointerEvent pointer)
    {
        if (IsOpen)
        {
            Hide();
        }
        else if (Interactable && Options.Count > 0)
        {
            Show();
        }
    }

    public void Show()
    {
        Hide();
        list = World.CreateObject("DropdownList", Transform);
        var rect = list.AddComponent<RectTransform>();
        var height = ItemHeight * Options.Count + 12f;
        rect.AnchorMin = new Vector2(0, OpensUpward ? 1 : 0);
        rect.AnchorMax = new Vector2(1, OpensUpward ? 1 : 0);
        rect.Pivot = new Vector2(0.5f, OpensUpward ? 0 : 1);
        rect.AnchoredPosition = new Vector2(0, OpensUpward ? 6 : -6);
        rect.SizeDelta = new Vector2(0, height);
        var background = list.AddComponent<Image>();
        background.Color = ListColor;
        background.CornerRadius = CornerRadius;
        for (var i = 0; i < Options.Count; i++)
        {
            AddItem(list, i);
        }
    }

    public void Hide()
    {
        if (list is not null)
        {
            // Deferred: the list may be closing from its own item's click.
            World.Destroy(list);
            list = null;
        }
    }

    protected internal override void Start() => RefreshCaption();

    protected internal override void OnDisable() => Hide();

    protected internal override void Update()
    {
        if (IsOpen && Input.GetMouseButtonDown(0) && !UiHitTest.RaycastAll(World, Input.MousePosition).Any(h => h.Transform.IsSelfOrDescendantOf(Transform)))
        {
            Hide();
        }
    }

    private void AddItem(GameObject parent, int index)
    {
        var item = World.CreateObject("Item " + index, parent.Transform);
        var rect = item.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = new Vector2(0, -6 - index * ItemHeight);
        rect.SizeDelta = new Vector2(-12, ItemHeight);
        var image = item.AddComponent<Image>();
        image.Color = index == value ? ItemHighlight : ListColor.WithAlpha(0);
        image.CornerRadius = CornerRadius * 0.6f;
        var button = item.AddComponent<Button>();
        button.TargetGraphic = image;
        button.HoverTint = new Color(1.6f, 1.6f, 1.6f);
        button.OnClick.AddListener(() =>
        {
            Hide();
            Value = index;
        });

        var label = World.CreateObject("Text", item.Transform);
        label.AddComponent<RectTransform>().Stretch(12f);
        var text = label.AddComponent<Text>();
        text.Value = Options[index];
        text.FontSize = FontSize;
        text.Color = ItemTextColor;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = false;
    }

    private void RefreshCaption()
    {
        if (CaptionText is not null)
        {
            CaptionText.Value = Options.Count == 0 ? "" : Options[value];
        }
    }
}
