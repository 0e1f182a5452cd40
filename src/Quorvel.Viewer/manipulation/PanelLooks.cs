using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Manipulation;

/// <summary>What the panels with a row of choice buttons and a sub-title do alike.</summary>
public static class PanelLooks
{
    /// <summary>Each button shows its selected look when it is the chosen one and its plain look otherwise.</summary>
    public static void ShowSelected(Button[] buttons, Sprite[] offSprites, Sprite[] onSprites, int selected)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var sprites = i == selected ? onSprites : offSprites;
            if (i < sprites.Length && ImageOf(buttons[i]) is { } image)
            {
                image.Sprite = sprites[i];
            }
        }
    }

    /// <summary>Sets the sub-title and restarts its object, so whatever it does when shown (its fade) starts again.</summary>
    public static void RunSubItemTitle(GameObject? subItemTitle, string subTitle)
    {
        if (subItemTitle is null)
        {
            return;
        }

        if (subItemTitle.GetComponent<Text>() is { } label)
        {
            label.Value = subTitle;
        }

        subItemTitle.SetActive(false);
        subItemTitle.SetActive(true);
    }

    public static Image? ImageOf(Button button) => button.TargetGraphic as Image ?? button.GetComponent<Image>();
}
