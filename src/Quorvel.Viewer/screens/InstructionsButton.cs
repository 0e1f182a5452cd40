using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// Opens the instructions screen, by its click or by holding the remote's "2Button" for more than 1.5 s; the
/// display device's only: elsewhere it switches itself off. The hold time is kept in the hub, where the panels read
/// it to tell a short "2Button" from a hold.
/// </summary>
/// <remarks>Runs after the panels, which judge a release by the counter as it stood; this clears it.</remarks>
[ExecutionOrder(-50)]
public sealed class InstructionsButton : Component
{
    public InteractionManager? interMan;
    public Button? instrucButton;
    public GameObject instructionCanvas = null!;
    public Image? img;
    public float waitTime = 2f;
    public List<GameObject> objectsToDisable = [];
    public bool counting;
    public Image? counterFeedback;

    private Routine? fade;

    public void OpenInstructions()
    {
        var screen = instructionCanvas.GetComponent<Instructions>()!;
        screen.objectsToDisable = objectsToDisable;
        instructionCanvas.SetActive(true);
    }

    public void Fading()
    {
        StopRoutine(fade);
        fade = img is null ? null : StartRoutine(ButtonFade.Run(img, img.Color, waitTime, Time));
    }

    protected override void Awake()
    {
        interMan = World.FindWithTag(InteractionManager.SceneTag)?.GetComponent<InteractionManager>();
        if (interMan is not { quorvelDeviceApp: true })
        {
            GameObject.SetActive(false);
            return;
        }

        img = GetComponent<Image>();
        instrucButton = GetComponent<Button>();
        instrucButton?.OnClick.AddListener(OpenInstructions);
    }

    protected override void OnEnable()
    {
        if (interMan is not { quorvelDeviceApp: true })
        {
            GameObject.SetActive(false);
            return;
        }

        Fading();
    }

    protected override void Update()
    {
        if (interMan is not { quorvelDeviceApp: true } hub)
        {
            return;
        }

        if (HoldFeedback.Step(Input.GetButtonDown("2Button"), Input.GetButtonUp("2Button"), Time.DeltaTime, ref counting, ref hub.instructionsButtonCounter, counterFeedback))
        {
            OpenInstructions();
        }
    }

    /// <summary>
    /// A hold cut off by the button going away (a placed model hides it) never sees its release: it is dropped, so
    /// the panels read short presses again and nothing opens later.
    /// </summary>
    protected override void OnDisable()
    {
        if (!counting)
        {
            return;
        }

        counting = false;
        SetFill(0f);
        if (interMan is not null)
        {
            interMan.instructionsButtonCounter = 0f;
        }
    }

    private void SetFill(float amount)
    {
        if (counterFeedback is not null)
        {
            counterFeedback.FillAmount = amount;
        }
    }
}
