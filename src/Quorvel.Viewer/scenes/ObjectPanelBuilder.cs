using System.Numerics;
using Quorvel.Engine.Scene;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>Fills the object panel: the mode buttons, the mode's sub-title and the pinch instruction.</summary>
public static class ObjectPanelBuilder
{
    public static InterfaceObject Build(GameObject panel, GameObject title, GameObject controls, Icons icons)
    {
        var component = panel.AddComponent<InterfaceObject>();
        component.title = title;
        string[] names = ["Rotate", "Move", "Pinch"];
        string[] iconNames = ["rotate", "move", "pinch"];
        component.buttons = new Engine.UI.Button[3];
        for (var i = 0; i < 3; i++)
        {
            component.buttons[i] = UiFactory.IconButton(controls, names[i] + "Button", icons[iconNames[i]], UiFactory.Center, new Vector2((i - 1) * 150, 0), 112, names[i]);
        }

        component.subItemTitle = UiFactory.Label(panel, "SubTitle", "Rotate", Theme.BodySize, UiFactory.TopCenter, new Vector2(0, -96), new Vector2(600, 44), Theme.TextSecondary).GameObject;
        return component;
    }
}
