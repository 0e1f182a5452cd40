/*
 * Shows the information screen on a click and restarts its image's fade at each enabling. Awake
 * finds the hub by tag and binds the click, but with no hub, or one flagged as the device app, the
 * object deactivates itself instead.
 */
using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Screens;

/// <summary>Opens the information screen; the touch app's only: on the display device it switches itself off.</summary>
public sealed class InformationButton : Component
{
    public InteractionManager? interMan;
    public Button? infoButton;
    public GameObject informationCanvas = null!;
    public Image? img;
    public float waitTime = 2f;
    public List<GameObject> objectsToDisable = [];

    private Routine? fade;

    public void OpenInformation()
    {
        var screen = informationCanvas.GetComponent<Information>()!;
        // Set before activation, because the screen's OnEnable hides the objects in this list.
        screen.objectsToDisable = objectsToDisable;
        informationCanvas.SetActive(true);
    }

    public void Fading()
    {
        // Stopped first, so re-enabling does not leave two fades running on one image.
        StopRoutine(fade);
        fade = img is null ? null : StartRoutine(ButtonFade.Run(img, img.Color, waitTime, Time));
    }

    protected override void Awake()
    {
        interMan = World.FindWithTag(InteractionManager.SceneTag)?.GetComponent<InteractionManager>();
        if (interMan is null || interMan.quorvelDeviceApp)
        {
            GameObject.SetActive(false);
            return;
        }

        img = GetComponent<Image>();
        infoButton = GetComponent<Button>();
        infoButton?.OnClick.AddListener(OpenInformation);
    }

    protected override void OnEnable()
    {
        // Checked again because a later SetActive(true), such as from a ScreenObjects list holding
        // this button, would otherwise bring it back.
        if (interMan is null || interMan.quorvelDeviceApp)
        {
            GameObject.SetActive(false);
            return;
        }

        Fading();
    }
}
