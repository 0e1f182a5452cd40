using Quorvel.Engine.Components;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Core;

/// <summary>
/// The loading screen's word mark: the display device without mirroring is seen from behind its display, so it
/// shows the mirrored sprite there. Decided at each showing, so it matches the mode of that moment.
/// </summary>
public sealed class ChangeModelLoaderLogo : Component
{
    public Sprite? logo;
    public Sprite? mirroredLogo;
    public Image image = null!;
    public InteractionManager interactionManager = null!;

    protected override void OnEnable()
    {
        var mirrored = interactionManager.quorvelDeviceApp && !interactionManager.mirrorMode;
        var sprite = mirrored ? mirroredLogo : logo;
        if (sprite is not null)
        {
            image.Sprite = sprite;
        }
    }
}
