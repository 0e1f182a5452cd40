using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// The display device's instructions: two pages, picked with their selector buttons or stepped with the remote's
/// "1Button"; closed with the close button or by holding "3Button" for more than 1.5 s.
/// </summary>
public sealed class Instructions : Component
{
    public InteractionManager? interMan;
    public Button blackButton = null!;
    public Button whiteButton = null!;
    public Button closeButton = null!;
    public List<Sprite> onSprites = [];
    public List<Sprite> offSprites = [];
    public List<Sprite> instructionSprites = [];
    public Image instructionImage = null!;

    /// <summary>Replaced by the opening button's list at each opening.</summary>
    public List<GameObject> objectsToDisable = [];
    public bool counting;
    public float counter;
    public Image? counterFeedback;
    public bool blackSelected = true;

    /// <summary>Each page's texts beside its picture, shown with it; index as <see cref="instructionSprites"/>.</summary>
    public List<GameObject> pageTexts = [];

    /// <summary>The selectors' captions (black's, then white's): dark on the filled look of the page shown, light on the outline of the other.</summary>
    public List<Text> pageCaptions = [];

    public Color captionOnSelected = Color.Black;
    public Color captionOnOutline = Color.White;

    /// <summary>0 shows the black page, 1 the white one; any other value changes nothing.</summary>
    public void SelectScreen(int screen)
    {
        if (screen is not (0 or 1))
        {
            return;
        }

        SetSprite(blackButton, screen == 0 ? onSprites : offSprites, 0);
        SetSprite(whiteButton, screen == 1 ? onSprites : offSprites, 1);
        if (screen < instructionSprites.Count)
        {
            instructionImage.Sprite = instructionSprites[screen];
        }

        for (var i = 0; i < pageTexts.Count; i++)
        {
            pageTexts[i].SetActive(i == screen);
        }

        for (var i = 0; i < pageCaptions.Count; i++)
        {
            pageCaptions[i].Color = i == screen ? captionOnSelected : captionOnOutline;
        }

        Log.Info("Instructions page " + (screen + 1));
    }

    public void CloseScreen()
    {
        ScreenObjects.SetAll(objectsToDisable, true);
        GameObject.SetActive(false);
        Log.Info("Instructions screen closed");
    }

    protected override void Awake()
    {
        interMan = World.FindWithTag(InteractionManager.SceneTag)?.GetComponent<InteractionManager>();
        blackButton.OnClick.AddListener(() => SelectScreen(0));
        whiteButton.OnClick.AddListener(() => SelectScreen(1));
        closeButton.OnClick.AddListener(CloseScreen);
    }

    protected override void OnEnable()
    {
        ScreenObjects.SetAll(objectsToDisable, false);
        SelectScreen(0);
        Log.Info("Instructions screen opened");
    }

    protected override void Update()
    {
        if (interMan is not { quorvelDeviceApp: true })
        {
            return;
        }

        // The screen owns the remote while it is up: it reads it past the capture that keeps it from the hub.
        var remote = Input.Remote;
        if (remote.GetButtonDown("1Button"))
        {
            var s = blackSelected;
            blackSelected = !s;
            SelectScreen(s ? 1 : 0);
        }

        if (HoldFeedback.Step(remote.GetButtonDown("3Button"), remote.GetButtonUp("3Button"), Time.DeltaTime, ref counting, ref counter, counterFeedback))
        {
            CloseScreen();
        }
    }

    /// <summary>A hold cut off by the screen closing is dropped: the next opening starts from an empty counter.</summary>
    protected override void OnDisable()
    {
        counting = false;
        counter = 0f;
        SetFill(0f);
    }

    private static void SetSprite(Button button, List<Sprite> sprites, int index)
    {
        if (index < sprites.Count && button.TargetGraphic is Image image)
        {
            image.Sprite = sprites[index];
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
