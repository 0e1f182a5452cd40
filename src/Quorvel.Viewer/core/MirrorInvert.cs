using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Core;

/// <summary>
/// Flips an interface element left to right while mirror mode is on, about its horizontal centre, so that text
/// and arrows read right in the reflective display; hits follow the drawn flip. An element pinned by a side (its
/// pivot off the centre) stays where it is: the move of its pivot to the centre is made up for in its position.
/// </summary>
public sealed class MirrorInvert : Component
{
    public InteractionManager? interMan;
    public RectTransform? myTransform;
    public float initialScale;
    public Vector2 initialPivot;

    // What this has added to the element's position, so others may still move it (the phone layout).
    private float shiftApplied;

    protected override void Awake()
    {
        // Elements shown before the hub is (the scene's own, at assembly) have it set with the scene.
        interMan ??= World.FindWithTag(InteractionManager.SceneTag)?.GetComponent<InteractionManager>();
        myTransform = GetComponent<RectTransform>();
        initialScale = Transform.LocalScale.X;
        initialPivot = myTransform?.Pivot ?? new Vector2(0.5f, 0.5f);
    }

    // At each showing too, so that an element never shows a frame the wrong way round.
    protected override void OnEnable() => Update();

    protected override void Update()
    {
        if (interMan is null || myTransform is null)
        {
            return;
        }

        var scale = Transform.LocalScale;
        var mirrored = interMan.mirrorMode;
        if (mirrored)
        {
            myTransform.Pivot = new Vector2(0.5f, myTransform.Pivot.Y);
            Transform.LocalScale = scale with { X = -MathF.Abs(initialScale) };
        }
        else
        {
            myTransform.Pivot = initialPivot;
            Transform.LocalScale = scale with { X = initialScale };
        }

        var shift = mirrored ? (0.5f - initialPivot.X) * UiLayout.SizeOf(myTransform).X * initialScale : 0f;
        if (shift != shiftApplied)
        {
            myTransform.AnchoredPosition += new Vector2(shift - shiftApplied, 0);
            shiftApplied = shift;
        }
    }
}
