using System.Numerics;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Components;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Manipulation;

/// <summary>
/// The animation panel's list: the placed model's animations by name in a vertical carousel centred on the chosen
/// one. Choosing an animation plays it at once; the play/stop button toggles. Driven by the panel's buttons, a tap
/// on an item, or on the device the joystick and the remote's buttons.
/// </summary>
/// <remarks>Runs before the remote's hold-counter owners, which clear their counters in the frame of the release.</remarks>
[ExecutionOrder(-100)]
public sealed class AnimationButtons : Component
{
    private const float SlideRate = 15f;
    private const int ShownEachSide = 3;

    public InteractionManager? interactionManager;
    public bool m_isAxisInUse;
    public float axisX;
    public RectTransform? animTextSpawn;
    public GameObject? animaTextTemplate;
    public List<GameObject> animtexItems = [];
    public List<string> animNames = [];
    public List<Image> fadeContainers = [];
    public List<Text> fadeContainersText = [];
    public float separation = 75f;
    public int selectedAnim;
    public Button? arrowRight;
    public Button? arrowLeft;

    /// <summary>Entry 0 previous, entry 1 play/stop, entry 2 next.</summary>
    public Button[] interfaceButtons = [];

    /// <summary>Entry 0 the play/stop button's look while stopped, entry 1 while playing.</summary>
    public Sprite[] playSprites = [];
    public GameObject? animatedModel;
    public GameObject? disabledButtons;

    private AnimationPlayer? Player => animatedModel is { IsDestroyed: false } model ? model.GetComponent<AnimationPlayer>() : null;

    /// <summary>Rebuilds the list for a model; also while the panel is hidden. Nothing is played here.</summary>
    public void SetButtons(GameObject _rootObject)
    {
        foreach (var item in animtexItems)
        {
            World.Destroy(item);
        }

        animtexItems = [];
        animNames = [];
        fadeContainers = [];
        fadeContainersText = [];

        // Whatever played before went with its model: the button must not keep a playing look.
        ShowPlayLook(playing: false);
        var player = _rootObject.GetComponent<AnimationPlayer>();
        if (player is null)
        {
            SetArrows(false);
            selectedAnim = 0;
            return;
        }

        animatedModel = _rootObject;
        if (animaTextTemplate is not null && FindAnimText(animaTextTemplate) is null)
        {
            Log.Error($"The animation item '{animaTextTemplate.Name}' has no \"InsideText\" label; its items show no name.");
        }

        for (var i = 0; animaTextTemplate is not null && i < player.Clips.Count; i++)
        {
            AddItem(animaTextTemplate, player.Clips[i].Name, i);
        }

        var list = animNames.Count >= 2;
        SetArrows(list);
        disabledButtons?.SetActive(!list);
        animTextSpawn?.GameObject.SetActive(list);
        if (!list)
        {
            foreach (var item in animtexItems)
            {
                item.SetActive(false);
            }
        }

        selectedAnim = 0;
    }

    public void PlayAnimationButton(string animationName, int index)
    {
        Log.Info("Touched item " + index);
        selectedAnim = index;
        Player?.Play(animationName);
        ShowPlayLook(playing: true);
    }

    /// <summary>Steps the selection and plays the new one; a step past either end is ignored.</summary>
    public void Selection(int axis)
    {
        var n = selectedAnim + axis;
        if (n < 0 || n >= animtexItems.Count)
        {
            return;
        }

        selectedAnim = n;
        Player?.Play(animNames[n]);
        ShowPlayLook(playing: true);
    }

    public void PlayPauseAnim()
    {
        // A player without animations has nothing to play or stop.
        if (Player is not { } player || animNames.Count == 0)
        {
            return;
        }

        if (player.IsPlaying)
        {
            player.Stop();
            Log.Info("Paused Animation");
            ShowPlayLook(playing: false);
        }
        else
        {
            Log.Info("Play Animation");
            player.Play(animNames[Math.Clamp(selectedAnim, 0, animNames.Count - 1)]);
            ShowPlayLook(playing: true);
        }
    }

    public void Reorganize()
    {
        var t = Math.Clamp(Time.DeltaTime * SlideRate, 0f, 1f);
        var centre = Centre;
        for (var i = 0; i < animtexItems.Count; i++)
        {
            var item = animtexItems[i];
            var d = i - selectedAnim;
            if (item.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = Vector2.Lerp(rect.AnchoredPosition, centre + new Vector2(0, separation * d), t);
            }

            var shown = Math.Abs(d) <= ShownEachSide;
            if (item.ActiveSelf != shown)
            {
                item.SetActive(shown);
            }
        }
    }

    /// <summary>An item's name label: the text of its last descendant named "InsideText", inactive ones included.</summary>
    public static Text? FindAnimText(GameObject container) =>
        container.SelfAndDescendants().LastOrDefault(g => g.Name == "InsideText")?.GetComponent<Text>();

    protected override void Awake() =>
        interactionManager = World.FindWithTag(InteractionManager.SceneTag)?.GetComponent<InteractionManager>();

    protected override void Start()
    {
        arrowLeft?.OnClick.AddListener(() => Selection(-1));
        arrowRight?.OnClick.AddListener(() => Selection(+1));
        Action[] clicks = [() => Selection(-1), PlayPauseAnim, () => Selection(+1)];
        for (var i = 0; i < Math.Min(interfaceButtons.Length, clicks.Length); i++)
        {
            interfaceButtons[i].OnClick.AddListener(clicks[i]);
        }
    }

    protected override void Update()
    {
        if (interactionManager is { quorvelDeviceApp: true } hub)
        {
            var y = Input.GetAxis("VerticalJoystick");
            axisX = y;
            if (JoystickLatch.Step(y, ref m_isAxisInUse) is var step and not 0)
            {
                Selection(step);
            }

            if (ShortPress.Released(Input, "0Button"))
            {
                Selection(+1);
            }

            if (ShortPress.Released(Input, "2Button", hub.instructionsButtonCounter))
            {
                PlayPauseAnim();
            }

            if (ShortPress.Released(Input, "3Button", hub.closeButtonCounter))
            {
                Selection(-1);
            }
        }

        if (animNames.Count >= 2)
        {
            Reorganize();
        }
    }

    private Vector2 Centre => animTextSpawn?.AnchoredPosition ?? Vector2.Zero;

    private void AddItem(GameObject template, string name, int i)
    {
        animNames.Add(name);
        var item = World.Instantiate(template, Transform);
        if (item.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = Centre + new Vector2(0, separation * i);
        }

        if (animTextSpawn is not null)
        {
            item.Transform.LocalRotation = animTextSpawn.Transform.LocalRotation;
        }

        animtexItems.Add(item);
        item.Name = i + ". Animation (" + name + ")";
        if (FindAnimText(item) is { } label)
        {
            label.Value = name;
            fadeContainersText.Add(label);
        }

        if (item.GetComponent<Image>() is { } image)
        {
            fadeContainers.Add(image);
        }

        item.GetComponent<Button>()?.OnClick.AddListener(() => PlayAnimationButton(name, i));
    }

    private void SetArrows(bool shown)
    {
        arrowLeft?.GameObject.SetActive(shown);
        arrowRight?.GameObject.SetActive(shown);
    }

    private void ShowPlayLook(bool playing)
    {
        var index = playing ? 1 : 0;
        if (interfaceButtons.Length > 1 && index < playSprites.Length && PanelLooks.ImageOf(interfaceButtons[1]) is { } image)
        {
            image.Sprite = playSprites[index];
        }
    }
}
