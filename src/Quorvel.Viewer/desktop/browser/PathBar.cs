using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.UI;

using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop.Browser;

/// <summary>
/// The path bar: a button per folder of the current path (the deepest ones, as many as fit), the up button and
/// the field to type a path into.
/// </summary>
public sealed class PathBar : Component
{
    private const float Gap = 8f;

    public TextInputField field = null!;
    public Button upButton = null!;
    public RectTransform segments = null!;

    /// <summary>Makes a segment button with the label under <see cref="segments"/>; its rectangle's width is its size.</summary>
    public Func<string, Button> makeSegment = null!;

    private readonly List<Button> shown = new();
    private string? folder;

    /// <summary>Raised with the folder that a segment or the up button leads to.</summary>
    public event Action<string>? Navigate;

    public IReadOnlyList<Button> Segments => shown;

    public void Show(string newFolder)
    {
        folder = newFolder;
        field.Text = newFolder;
        foreach (var b in shown)
        {
            World.DestroyImmediate(b.GameObject);
        }

        shown.Clear();
        var room = UiLayout.SizeOf(segments).X;
        var made = new List<(Button Button, float Width)>();
        var used = 0f;
        foreach (var (label, path) in Ancestors(newFolder))
        {
            var button = makeSegment(label);
            var width = button.GetComponent<RectTransform>()!.SizeDelta.X;
            if (made.Count > 0 && used + width > room)
            {
                World.DestroyImmediate(button.GameObject);
                break;
            }

            used += width + Gap;
            button.OnClick.AddListener(() => Navigate?.Invoke(path));
            made.Add((button, width));
        }

        // Built deepest first to know what fits; laid out from the left, shallowest first.
        var x = 0f;
        for (var i = made.Count - 1; i >= 0; i--)
        {
            var rect = made[i].Button.GetComponent<RectTransform>()!;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 0.5f);
            rect.AnchoredPosition = new Vector2(x, 0);
            x += made[i].Width + Gap;
            shown.Add(made[i].Button);
        }

        upButton.Interactable = Directory.GetParent(newFolder) is not null;
    }

    protected override void Awake() => upButton.OnClick.AddListener(GoUp);

    public void GoUp()
    {
        if (folder is not null && Directory.GetParent(folder) is { } parent)
        {
            Navigate?.Invoke(parent.FullName);
        }
    }

    /// <summary>The folder and each folder above it, deepest first, with the label its segment shows.</summary>
    private static IEnumerable<(string Label, string Path)> Ancestors(string folder)
    {
        for (var d = new DirectoryInfo(folder); d is not null; d = d.Parent)
        {
            yield return (d.Parent is null ? d.FullName : EntryText.Name(d.Name), d.FullName);
        }
    }
}
