using Quorvel.Engine.Components;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// A button with two looks: selected (showing <see cref="btn_on"/>, not clickable, since choosing the chosen does
/// nothing) or unselected (showing <see cref="btn_off"/>, clickable).
/// </summary>
public sealed class BtnSwitch : Component
{
    public Sprite? btn_on;
    public Sprite? btn_off;

    public void Select() => Show(selected: true);

    public void UnSelect() => Show(selected: false);

    private void Show(bool selected)
    {
        if (GetComponent<Button>() is { } button)
        {
            button.Interactable = !selected;
        }

        if (GetComponent<Image>() is { } image)
        {
            image.Sprite = selected ? btn_on : btn_off;
        }
    }
}
