/*
 * Runs the row of teeth: Start spawns one tooth per template and hooks up the clicks, then Update
 * turns key and remote presses into steps along the row or mode changes. A step sets the selected
 * index and then hands a shift to the ToothStates of the row, which ease to their new slots by
 * themselves. The mode is pulled instead of pushed: the centred ToothStates reads state from here
 * on each of its updates. Arrow keys and clicks share the same step methods, but only the key and
 * remote path switches the arrow icons on and off.
 */
using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.ToothViewer;

// The tooth viewer's controller keeps a namespace of its own, apart from the main viewer's types.
namespace OldModelViewer;

/// <summary>
/// The tooth viewer's controller: lays out the row of teeth along z, keeps which tooth is centred and the
/// manipulation mode of the centred tooth (0 rotate, 1 scale, 2 move), drives the four on-screen buttons from
/// the remote, the arrow keys and clicks, and fills the diagnostic read-outs with the raw input.
/// </summary>
public sealed class SceneManager : Component
{
    /// <summary>
    /// ToothStates.Awake looks this tag up to find the controller; a tooth that finds none has no
    /// mode and ignores manipulation.
    /// </summary>
    public const string SceneTag = "SceneManager";

    /// <summary>
    /// The modes must stay consecutive from 0: Update steps through them by adding 1, and each
    /// one's icon is at FirstModeSprite plus the mode, so scale is sprite 4.
    /// </summary>
    public const int RotateMode = 0;
    public const int ScaleMode = 1;
    public const int MoveMode = 2;

    /// <summary>Indices into <see cref="buttons"/>.</summary>
    public const int LeftImage = 0;
    public const int DownImage = 1;
    public const int ModeImage = 2;
    public const int RightImage = 3;

    /// <summary>Indices into <see cref="offSprites"/> and <see cref="onSprites"/>; the mode icons follow from 3.</summary>
    public const int LeftSprite = 0;
    public const int RightSprite = 1;
    public const int DownSprite = 2;
    public const int FirstModeSprite = 3;

    // Ascending key codes, so with several keys in one frame the read-out keeps the largest.
    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>().Order().ToArray();

    public List<GameObject> ToothTemplates = new();
    public List<GameObject> SpawnedTeeth = new();
    public Transform? firstPoint;
    public float separation = 6f;
    public int selected;
    public Text? keyText;
    public Text? joyText;
    public Text? axisText;
    public Text? mouseText;
    public Text? rawAxis;
    public List<Image> buttons = new();
    /// <summary>
    /// Runs parallel to buttons, with null where an image has no Button. Start rebuilds it, so
    /// entries set earlier are lost.
    /// </summary>
    public List<Button?> buttonsPress = new();
    public List<Sprite> offSprites = new();
    public List<Sprite> onSprites = new();
    public int state;
    /// <summary>
    /// Set by down and cleared by up. While it is set, the next up press only relights the mode
    /// icon and leaves the mode as it was.
    /// </summary>
    public bool focusing;
    public bool touchRotating;

    protected override void Start()
    {
        SpawnedTeeth = new List<GameObject>();
        selected = 0;
        touchRotating = true;
        var origin = firstPoint?.Position ?? Vector3.Zero;
        for (var i = 0; i < ToothTemplates.Count; i++)
        {
            // ToothStates.Awake takes this position as the tooth's slot, which later shifts build
            // on. With a separation of 6, tooth 2 starts 12 beyond the first point.
            var tooth = World.Instantiate(ToothTemplates[i], origin + new Vector3(0, 0, separation * i), Quaternion.Identity);
            SpawnedTeeth.Add(tooth);
            if (i == 0)
            {
                // This has to follow the tooth's Awake, which resets the flag to false.
                tooth.GetComponent<ToothStates>()?.SetCentered(true);
            }
        }

        focusing = false;
        Show(ModeImage, onSprites, FirstModeSprite + RotateMode);
        // Must come before the Bind calls, which look their buttons up in this list.
        buttonsPress = buttons.Select(b => b.GetComponent<Button>()).ToList();
        Bind(LeftImage, LeftButton);
        Bind(ModeImage, UpButton);
        Bind(RightImage, RightButton);
        state = RotateMode;
        Log.Info($"Tooth viewer: {SpawnedTeeth.Count} teeth");
    }

    protected override void Update()
    {
        ShowReadOuts();
        ShowKeys();

        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetButtonDown("0Button"))
        {
            LeftButton();
            // Lights up even at the end of the row, where the step itself does nothing.
            Show(LeftImage, onSprites, LeftSprite);
        }

        if (Input.GetKeyUp(KeyCode.LeftArrow) || Input.GetButtonUp("0Button"))
        {
            Show(LeftImage, offSprites, LeftSprite);
        }

        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetButtonDown("3Button"))
        {
            RightButton();
            Show(RightImage, onSprites, RightSprite);
        }

        if (Input.GetKeyUp(KeyCode.RightArrow) || Input.GetButtonUp("3Button"))
        {
            Show(RightImage, offSprites, RightSprite);
        }

        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetButtonDown("1Button"))
        {
            if (IsMode(state))
            {
                Show(ModeImage, offSprites, FirstModeSprite + state);
            }

            Show(DownImage, onSprites, DownSprite);
            focusing = true;
        }

        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetButtonDown("2Button"))
        {
            if (!focusing)
            {
                // Cycles 0, 1, 2 and back to 0.
                state = state > 1 ? RotateMode : state + 1;
            }

            if (IsMode(state))
            {
                Show(ModeImage, onSprites, FirstModeSprite + state);
            }

            Show(DownImage, offSprites, DownSprite);
            focusing = false;
        }
    }

    public void LeftButton()
    {
        if (selected > 0)
        {
            // The index changes before the slots shift, because SetSpawned compares each tooth
            // with it to decide which is centred.
            Select(selected - 1);
            SetSpawned(separation);
        }
    }

    public void RightButton()
    {
        // In an empty row the limit is -1, so index 0 fails the test and nothing moves.
        if (selected < SpawnedTeeth.Count - 1)
        {
            Select(selected + 1);
            // The row slides against the step, bringing the new tooth to the first point: going
            // from 0 to 1 with a separation of 6 puts tooth 0 at -6, tooth 1 at 0 and tooth 2 at
            // 6.
            SetSpawned(-separation);
        }
    }

    /// <summary>The touch mode button: alternates between move and rotate, whatever the remote chose meanwhile.</summary>
    public void UpButton()
    {
        var old = touchRotating;
        touchRotating = !old;
        if (old)
        {
            Show(ModeImage, onSprites, FirstModeSprite + MoveMode);
            state = MoveMode;
        }
        else
        {
            Show(ModeImage, onSprites, FirstModeSprite + RotateMode);
            state = RotateMode;
        }
    }

    /// <summary>Slides every tooth's slot by <paramref name="shift"/> along z and tells each whether it is centred now.</summary>
    public void SetSpawned(float shift)
    {
        for (var i = 0; i < SpawnedTeeth.Count; i++)
        {
            if (SpawnedTeeth[i].GetComponent<ToothStates>() is { } tooth)
            {
                tooth.SetObjective(shift);
                // Also clears the tooth's stopScaling, so a tooth the user had taken over eases
                // again.
                tooth.SetCentered(i == selected);
            }
        }
    }

    private static bool IsMode(int mode) => mode is RotateMode or ScaleMode or MoveMode;

    private void Select(int index)
    {
        selected = index;
        Log.Info($"Tooth centred: {selected}");
    }

    private void ShowReadOuts()
    {
        SetText(joyText, "Joy Pressed: " + ReadOutFormat.Number(Input.GetAxis("HorizontalJoystick")) + " " + ReadOutFormat.Number(Input.GetAxis("VerticalJoystick")));
        SetText(axisText, "Axis Pressed: " + ReadOutFormat.Number(Input.GetAxis("Horizontal")) + " " + ReadOutFormat.Number(Input.GetAxis("Vertical")));
        SetText(mouseText, "Mouse Pressed: " + ReadOutFormat.Number(Input.GetAxis("Mouse X")) + " " + ReadOutFormat.Number(Input.GetAxis("Mouse Y")));
        SetText(rawAxis, "RawAxis: " + ReadOutFormat.Number(Input.GetAxisRaw("HorizontalJoystick")) + " " + ReadOutFormat.Number(Input.GetAxisRaw("VerticalJoystick")));
    }

    private void ShowKeys()
    {
        foreach (var key in AllKeys)
        {
            if (Input.GetKeyDown(key))
            {
                // Written only on a press, so the last key stays on show until another goes down.
                SetText(keyText, "Key Pressed: " + key);
            }
        }
    }

    private static void SetText(Text? label, string value)
    {
        if (label is not null)
        {
            label.Value = value;
        }
    }

    private void Show(int image, List<Sprite> sprites, int sprite)
    {
        // A scene with fewer images or sprites than the indices expect keeps its picture
        // unchanged. Only the upper bounds are tested, so callers must pass indices of 0 or more.
        if (image < buttons.Count && sprite < sprites.Count)
        {
            buttons[image].Sprite = sprites[sprite];
        }
    }

    private void Bind(int image, Action action)
    {
        if (image < buttonsPress.Count)
        {
            buttonsPress[image]?.OnClick.AddListener(action);
        }
    }
}
