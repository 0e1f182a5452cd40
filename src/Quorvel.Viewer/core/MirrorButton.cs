using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Screens;

namespace Quorvel.Viewer.Core;

/// <summary>
/// The display device's mirror-mode toggle, fading to a faint rest when left alone. Every launch after the first
/// starts with the mode toggled once. In the touch app it takes itself away and moves a few elements into the
/// phone layout.
/// </summary>
public sealed class MirrorButton : Component
{
    public const string FirstTimeKey = "FirstTime";

    public InteractionManager? interMan;
    public Image? img;
    public Color savedCol;
    public Button? button;
    public Sprite[] images = new Sprite[2];
    public RectTransform[] mobileAppRepos = [];
    public RectTransform[] mobileAppDestiny = [];
    public float waitTime = 2f;

    /// <summary>The persistent key-value store; given with the scene.</summary>
    public KeyValueStore store = null!;

    private Routine? fade;

    private bool DeviceApp => interMan?.quorvelDeviceApp == true;

    /// <summary>Bound to the button's click: toggles mirror mode.</summary>
    public void Pressed()
    {
        if (interMan is null)
        {
            return;
        }

        interMan.mirrorMode = !interMan.mirrorMode;
        ShowMode();
        Fading();
    }

    /// <summary>Restarts the fade: fully visible again for <see cref="waitTime"/> seconds.</summary>
    public void Fading()
    {
        StopRoutine(fade);
        fade = img is null ? null : StartRoutine(ButtonFade.Run(img, savedCol, waitTime, Time));
    }

    protected override void Awake()
    {
        interMan = World.FindWithTag(InteractionManager.SceneTag)?.GetComponent<InteractionManager>();
        if (DeviceApp)
        {
            img = GetComponent<Image>();
            savedCol = img?.Color ?? Color.White;
            button = GetComponent<Button>();
            button?.OnClick.AddListener(Pressed);

            // A first launch with mirroring configured must show the "on" look before any press.
            ShowMode();
            return;
        }

        MoveIntoPhoneLayout();
    }

    protected override void OnEnable()
    {
        if (DeviceApp)
        {
            Fading();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        if (!DeviceApp)
        {
            GameObject.SetActive(false);
            return;
        }

        Fading();
        if (store.HasKey(FirstTimeKey))
        {
            Pressed();
        }
        else
        {
            store.SetInt(FirstTimeKey, 1);
            store.Save();
        }
    }

    private void ShowMode()
    {
        var sprite = images[interMan!.mirrorMode ? 1 : 0];
        if (img is not null && sprite is not null)
        {
            img.Sprite = sprite;
        }
    }

    /// <summary>
    /// Each element takes its target's anchors (maximum, then minimum) and then its position: with the anchors
    /// shared, the target's offset puts the element's pivot where the target's pivot is.
    /// </summary>
    private void MoveIntoPhoneLayout()
    {
        var count = Math.Min(mobileAppRepos.Length, mobileAppDestiny.Length);
        for (var i = 0; i < count; i++)
        {
            var element = mobileAppRepos[i];
            var target = mobileAppDestiny[i];
            if (element.Transform.Parent != target.Transform.Parent)
            {
                Log.Warning($"Phone layout: '{target.Name}' is not beside '{element.Name}'; the element keeps its offset from its own parent.");
            }

            element.AnchorMax = target.AnchorMax;
            element.AnchorMin = target.AnchorMin;
            element.AnchoredPosition = target.AnchoredPosition;
        }
    }
}
