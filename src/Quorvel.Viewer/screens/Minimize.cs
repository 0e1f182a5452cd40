using Quorvel.Engine.Components;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Screens;

/// <summary>A small toggle that folds one part of the interface away and brings it back.</summary>
public sealed class Minimize : Component
{
    public GameObject? buttonsCanvas;
    public Image? changingImage;
    public Sprite? close;
    public Sprite? mini;
    public bool active = true;

    /// <summary>Bound to a control of the scene.</summary>
    public void HideCanvas()
    {
        active = !active;
        buttonsCanvas?.SetActive(active);
        if (changingImage is not null)
        {
            changingImage.Sprite = active ? close : mini;
        }
    }

    protected override void Start() => active = true;
}
