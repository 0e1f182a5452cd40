using System.Collections;
using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Manipulation;

/// <summary>
/// A hint that, each time it is shown, stays fully visible for <see cref="waitTime"/> seconds, fades out over
/// <see cref="fadeTime"/> seconds and switches its object off. Every graphic of the hint fades together, each
/// from its own authored opacity, so a panel with an icon and a caption disappears as one.
/// </summary>
public sealed class HintFade : Component
{
    public float waitTime = 3f;
    public float fadeTime = 2f;

    private (Graphic Graphic, Color Authored)[] graphics = [];
    private Routine? fade;

    protected override void Awake() =>
        graphics = GameObject.GetComponentsInChildren<Graphic>(includeInactive: true).Select(g => (g, g.Color)).ToArray();

    protected override void OnEnable() => fade = StartRoutine(Fade());

    // Stopping leaves the opacity where it was; the next showing sets it back to full.
    protected override void OnDisable() => StopRoutine(fade);

    private IEnumerator Fade()
    {
        SetOpacity(1f);
        yield return new WaitForSeconds(waitTime);
        for (var left = fadeTime; left >= 0f; left -= Time.DeltaTime)
        {
            SetOpacity(fadeTime > 0f ? left / fadeTime : 0f);
            yield return null;
        }

        GameObject.SetActive(false);
    }

    private void SetOpacity(float opacity)
    {
        foreach (var (graphic, authored) in graphics)
        {
            graphic.Color = authored.WithAlpha(authored.A * opacity);
        }
    }
}
