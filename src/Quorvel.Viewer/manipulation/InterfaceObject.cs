using Quorvel.Engine.Components;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Manipulation;

/// <summary>The object panel: the manipulation mode (0 Rotate, 1 Move, 2 Scale) and its buttons.</summary>
public sealed class InterfaceObject : Component
{
    public int state;
    public Button[] buttons = [];
    public Sprite[] offSprites = [];
    public Sprite[] onSprites = [];
    public GameObject[] instructions = [];
    public GameObject? subItemTitle;
    public GameObject? title;
}
