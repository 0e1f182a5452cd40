using Quorvel.Engine.Components;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// Hides and shows the interface: its own click toggles, and on the display device so does holding "3Button" for
/// more than 1.5 s, with a fill as feedback. The hold time is kept in the hub, where the panels read it.
/// </summary>
/// <remarks>
/// Runs after the panels: they judge a "3Button" release as a short press by the counter as it stood, and this
/// clears it in the frame of the release.
/// </remarks>
[ExecutionOrder(-50)]
public sealed class CloseButton : Component
{
    public InteractionManager? interMan;

    /// <summary>What hides and shows together; the button itself stays outside, so the interface can come back.</summary>
    public List<GameObject> buttonsCanvas = [];
    public Image? changingImage;
    public Sprite? close;
    public Sprite? mini;
    public bool active = true;
    public Button? button;
    public bool counting;
    public Image? counterFeedback;

    public void HideCanvas()
    {
        active = !active;
        foreach (var item in buttonsCanvas)
        {
            item.SetActive(active);
        }

        if (changingImage is not null)
        {
            changingImage.Sprite = active ? close : mini;
        }
    }

    protected override void Start()
    {
        interMan = World.FindWithTag(InteractionManager.SceneTag)?.GetComponent<InteractionManager>();
        button = GetComponent<Button>();
        button?.OnClick.AddListener(HideCanvas);
        active = true;
    }

    protected override void Update()
    {
        if (interMan is { quorvelDeviceApp: true } hub && HoldFeedback.Step(Input.GetButtonDown("3Button"), Input.GetButtonUp("3Button"), Time.DeltaTime, ref counting, ref hub.closeButtonCounter, counterFeedback))
        {
            HideCanvas();
        }
    }
}
