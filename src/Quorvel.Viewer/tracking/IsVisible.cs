using Quorvel.Engine.Components;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Tracking;

/// <summary>Shows or hides the camera preview from a button; the desktop draws the preview as a UI image.</summary>
public sealed class IsVisible : Component
{
    public bool visible;
    public Graphic? meshRenderer;

    public void setVisible()
    {
        visible = !visible;
        if (meshRenderer is not null)
        {
            meshRenderer.Enabled = visible;
        }
    }

    protected override void Start() => meshRenderer ??= GetComponent<Graphic>();
}
