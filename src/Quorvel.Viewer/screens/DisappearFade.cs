using System.Collections;
using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// A hint of one graphic that, each time it is shown, stays fully visible for <see cref="waitTime"/> seconds, fades
/// out over two seconds and switches its object off. An image is faded in preference to a text.
/// </summary>
public sealed class DisappearFade : Component
{
    private const float FadeSeconds = 2f;

    public Image? img;
    public Text? txt;
    public float waitTime = 3f;
    public bool isImage;

    private Routine? fade;

    protected override void Awake()
    {
        img = GetComponent<Image>();
        isImage = img is not null;
        if (!isImage)
        {
            txt = GetComponent<Text>();
            if (txt is null)
            {
                Log.Warning($"DisappearFade on '{GameObject.Name}' has no image or text to fade; it only switches off.");
            }
        }
    }

    protected override void OnEnable() => fade = StartRoutine(Fade());

    // Stopping leaves the alpha where it was; the next showing sets it back to full.
    protected override void OnDisable() => StopRoutine(fade);

    private IEnumerator Fade()
    {
        SetAlpha(1f);
        yield return new WaitForSeconds(waitTime);
        var left = FadeSeconds;
        SetAlpha(left / FadeSeconds);
        yield return null;
        while (true)
        {
            left -= Time.DeltaTime;
            if (left < 0f)
            {
                GameObject.SetActive(false);
                yield break;
            }

            SetAlpha(left / FadeSeconds);
            yield return null;
        }
    }

    private void SetAlpha(float alpha)
    {
        Graphic? graphic = isImage ? img : txt;
        if (graphic is not null)
        {
            graphic.Color = graphic.Color.WithAlpha(alpha);
        }
    }
}
