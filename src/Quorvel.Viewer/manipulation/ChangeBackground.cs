using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Manipulation;

/// <summary>
/// The background-colour carousel: a row of colour items centred on the chosen one with a smooth slide, faded
/// with their distance from it, the far ones switched off. Choosing a colour sets the camera's background and turns
/// the texts and marks drawn straight on the background dark grey on light colours and white on dark ones, so
/// they stay readable on every colour.
/// </summary>
public sealed class ChangeBackground : Component
{
    private const float SlideRate = 15f;
    private const int ShownEachSide = 3;
    private const float FadePerStep = 0.3f;

    private static readonly Color[] DevicePalette = [Color.FromBytes(0, 0, 0), Color.FromBytes(255, 255, 255)];

    private static readonly Color[] FurtherColours =
    [
        Color.FromBytes(255, 230, 0), Color.FromBytes(12, 179, 232), Color.FromBytes(232, 12, 66),
        Color.FromBytes(12, 232, 140), Color.FromBytes(232, 12, 193), Color.FromBytes(255, 113, 0),
        Color.FromBytes(8, 248, 255), Color.FromBytes(232, 12, 122), Color.FromBytes(13, 255, 79),
        Color.FromBytes(154, 12, 232), Color.FromBytes(104, 13, 255),
    ];

    public bool m_isAxisInUse;
    public float axisX;
    public Camera? mainCamera;
    public RectTransform? colorSpawn;
    public GameObject? colorTemplate;
    public List<GameObject> colorItems = [];
    public List<Color> colors = [];

    /// <summary>Per item: its swatch (null when the template has none), then its own image.</summary>
    public List<Image?[]> fadeImages = [];
    public float separation = 130f;
    public int selectedColor;
    public Button? arrowRight;
    public Button? arrowLeft;
    public GameObject[] canvasContrastObjects = [];
    public InteractionManager? interactionManager;

    /// <summary>Steps the selection; a step past either end is ignored.</summary>
    public void Selection(int axis)
    {
        var n = selectedColor + axis;
        if (n >= 0 && n < colorItems.Count)
        {
            Choose(n);
        }
    }

    /// <summary>Bound only to the items' own buttons, so the index is always one of theirs.</summary>
    public void SelectButton(int selected) => Choose(selected);

    public void Reorganize()
    {
        var t = Math.Clamp(Time.DeltaTime * SlideRate, 0f, 1f);
        var centre = Centre;
        for (var i = 0; i < colorItems.Count; i++)
        {
            var item = colorItems[i];
            var d = i - selectedColor;
            if (item.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = Vector2.Lerp(rect.AnchoredPosition, centre + new Vector2(separation * d, 0), t);
            }

            var alpha = 1f - (FadePerStep * Math.Abs(d));
            foreach (var image in fadeImages[i])
            {
                if (image is not null)
                {
                    image.Color = image.Color.WithAlpha(alpha);
                }
            }

            var shown = Math.Abs(d) <= ShownEachSide;
            if (item.ActiveSelf != shown)
            {
                item.SetActive(shown);
            }
        }
    }

    /// <summary>
    /// Gives the objects the text colour that reads on the background (dark grey or white, by its luminance). Text
    /// is recoloured in preference to an image; objects with neither are left alone.
    /// </summary>
    public static void ChangeColorObject(GameObject[] items, Color background)
    {
        var colour = ReadableText.On(background);
        foreach (var item in items)
        {
            if (item.GetComponent<Text>() is { } text)
            {
                text.Color = colour;
            }
            else if (item.GetComponent<Image>() is { } image)
            {
                image.Color = colour;
            }
        }
    }

    /// <summary>The swatch of an item: the image of its last descendant named "InsideColor", inactive ones included.</summary>
    public static Image? FindColorImage(GameObject container) =>
        container.SelfAndDescendants().LastOrDefault(g => g.Name == "InsideColor")?.GetComponent<Image>();

    protected override void Start()
    {
        mainCamera = World.MainCamera;
        colors = [.. DevicePalette];
        if (interactionManager?.quorvelDeviceApp != true)
        {
            colors.AddRange(FurtherColours);
        }

        if (colorTemplate is not null && FindColorImage(colorTemplate) is null)
        {
            Log.Error($"The colour item '{colorTemplate.Name}' has no \"InsideColor\" image; its items show no colour.");
        }

        for (var i = 0; colorTemplate is not null && i < colors.Count; i++)
        {
            AddItem(colorTemplate, i);
        }

        arrowLeft?.OnClick.AddListener(() => Selection(-1));
        arrowRight?.OnClick.AddListener(() => Selection(+1));
        selectedColor = 0;
    }

    protected override void Update()
    {
        if (interactionManager?.quorvelDeviceApp == true)
        {
            var x = Input.GetAxis("HorizontalJoystick");
            axisX = x;
            if (JoystickLatch.Step(x, ref m_isAxisInUse) is var step and not 0)
            {
                Selection(step);
            }
        }

        Reorganize();
    }

    private Vector2 Centre => colorSpawn?.AnchoredPosition ?? Vector2.Zero;

    private void AddItem(GameObject template, int i)
    {
        var item = World.Instantiate(template, Transform);
        colorItems.Add(item);
        if (item.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = Centre + new Vector2(separation * (i - selectedColor), 0);
        }

        var swatch = FindColorImage(item);
        if (swatch is not null)
        {
            swatch.Color = colors[i];
        }

        fadeImages.Add([swatch, item.GetComponent<Image>()]);
        var index = i;
        item.GetComponent<Button>()?.OnClick.AddListener(() => SelectButton(index));
        item.SetActive(false);
    }

    private void Choose(int index)
    {
        selectedColor = index;
        var colour = colors[index];
        if (mainCamera is not null)
        {
            mainCamera.BackgroundColor = colour;
        }

        ChangeColorObject(canvasContrastObjects, colour);
    }
}
