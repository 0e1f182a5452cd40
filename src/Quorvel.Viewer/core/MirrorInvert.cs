using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Core;

/// <summary>
/// Flips an interface element left to right while mirror mode is on, about its horizontal centre, so that text
/// and arrows read right in the reflective display; hits follow the drawn flip.
/// </summary>
public sealed class MirrorInvert : Component
{
    public InteractionManager? interMan;
    public RectTransform? myTransform;
    public float initialScale;
    public Vector2 initialPivot;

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
        if (interMan.mirrorMode)
        {
            myTransform.Pivot = new Vector2(0.5f, myTransform.Pivot.Y);
            Transform.LocalScale = scale with { X = -MathF.Abs(initialScale) };
        }
        else
        {
            myTransform.Pivot = initialPivot;
            Transform.LocalScale = scale with { X = initialScale };
        }
    }
}
