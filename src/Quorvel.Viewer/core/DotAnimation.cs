using Quorvel.Engine.Components;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Core;

/// <summary>Blinks the loading screen's dots: first flip 0.6 s after enabling, then one flip a second.</summary>
public sealed class DotAnimation : Component
{
    public Image image = null!;

    protected override void OnEnable()
    {
        image = GetComponent<Image>()!;
        Invoke(nameof(TurnOff), 0.6f);
    }

    public void TurnOff()
    {
        image.Enabled = !image.Enabled;
        Invoke(nameof(TurnOff), 1f);
    }
}
