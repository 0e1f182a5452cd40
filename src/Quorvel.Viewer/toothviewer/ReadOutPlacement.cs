using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.ToothViewer;

/// <summary>
/// Keeps the read-outs in the bottom-left corner clear of the button row at the bottom's middle: in a window too
/// narrow for both side by side, the read-outs, the rig's labels and the rig itself stand above the row instead.
/// </summary>
public sealed class ReadOutPlacement : Component
{
    public Canvas canvas = null!;

    /// <summary>The button row, anchored at the bottom's middle.</summary>
    public RectTransform row = null!;

    /// <summary>The corner's parts, anchored at the bottom-left, lowest first.</summary>
    public List<RectTransform> parts = [];

    public ScreenPointAnchor? rig;
    public float gap = 24f;

    private readonly List<float> baseHeights = [];
    private float rigBaseHeight;

    protected override void Start()
    {
        baseHeights.AddRange(parts.Select(p => p.AnchoredPosition.Y));
        rigBaseHeight = rig?.canvasPoint.Y ?? 0f;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (World.Screen.Width <= 0 || World.Screen.Height <= 0 || parts.Count == 0)
        {
            return;
        }

        var right = parts.Max(p => p.AnchoredPosition.X + p.SizeDelta.X);
        var rowLeft = (canvas.Size.X - row.SizeDelta.X) / 2f;
        var lift = right + gap > rowLeft ? row.AnchoredPosition.Y + row.SizeDelta.Y + gap - baseHeights[0] : 0f;
        for (var i = 0; i < parts.Count; i++)
        {
            parts[i].AnchoredPosition = parts[i].AnchoredPosition with { Y = baseHeights[i] + lift };
        }

        if (rig is not null)
        {
            rig.canvasPoint = rig.canvasPoint with { Y = rigBaseHeight + lift };
        }
    }
}
