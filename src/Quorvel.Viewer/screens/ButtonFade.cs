using System.Collections;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// The resting fade of an on-screen button: fully visible for a while, then down to a faint 0.3 over two seconds,
/// where it stays usable. The first steps (up to 1.3) draw as opaque, so the visible fade is the last 1.4 s.
/// </summary>
public static class ButtonFade
{
    private const float FadeSeconds = 2f;

    /// <summary>Alpha for the seconds of fade left, from 1.3 down to just above 0.3.</summary>
    public static float Alpha(float left) => left * 0.5f + 0.3f;

    /// <param name="color">The red, green and blue to keep; each alpha is set on them.</param>
    public static IEnumerator Run(Image image, Color color, float waitTime, FrameClock time)
    {
        image.Color = color.WithAlpha(1f);
        yield return new WaitForSeconds(waitTime);
        var left = FadeSeconds;
        image.Color = color.WithAlpha(Alpha(left));
        yield return null;
        while (true)
        {
            left -= time.DeltaTime;
            if (left < 0f)
            {
                yield break;
            }

            image.Color = color.WithAlpha(Alpha(left));
            yield return null;
        }
    }
}
