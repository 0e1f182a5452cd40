using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Screens;

/// <summary>The touch app's information screen: what the viewer does, its gestures and formats; one close button.</summary>
public sealed class Information : Component
{
    public Button closeButton = null!;

    /// <summary>Replaced by the opening button's list at each opening.</summary>
    public List<GameObject> objectsToDisable = [];

    public void CloseScreen()
    {
        ScreenObjects.SetAll(objectsToDisable, true);
        GameObject.SetActive(false);
        Log.Info("Information screen closed");
    }

    protected override void Awake() => closeButton.OnClick.AddListener(CloseScreen);

    /// <summary>Enter and Escape close the screen, as its close button does.</summary>
    protected override void Update()
    {
        if (ClosingKeys.Pressed(Input))
        {
            CloseScreen();
        }
    }

    protected override void OnEnable()
    {
        ScreenObjects.SetAll(objectsToDisable, false);
        Log.Info("Information screen opened");
    }
}
