/*
 * Builds the recording panel and hands its parts to an InterfaceRecording component, which answers
 * the clicks afterwards. Build makes the component first, then fills its fields while laying out
 * the texts, the bar of buttons, the covers and two cards that share one place, for the sliders
 * and the video size. Clicks on the bar go to the component, except Stop, which goes to the
 * RotationManager that Build adds to the spawn point. The sliders and the dropdown get their
 * starting values before their listeners, so building raises no change on a half-filled component.
 */
using System.Globalization;
using System.Numerics;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Screens;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// Fills the recording panel: tune, preview, video size and start/stop on the controls bar; above it a card with the
/// two sliders (turns, speed) or, while choosing, the video size list; the state, the videos folder and the result
/// under the title. The spawn point is the model container, so the turntable turns whatever the user turned.
/// </summary>
public static class RecordingPanelBuilder
{
    /// <summary>
    /// Upper ends of the two sliders, whose lower end is 1: 1 to 10 turns, and a speed from 1 to
    /// 18.
    /// </summary>
    public const int MaxTurns = 10;
    public const int MaxSpeed = 18;

    /// <summary>
    /// Room for four tiles: ModeButtonRow centres them at -225, -75, 75 and 225, and their 150 wide
    /// captions reach 300 to each side, which leaves 40 of the 680 free at either end.
    /// </summary>
    private const float BarWidth = 680f;
    private const float CardWidth = 1040f;
    private const float CardHeight = 150f;
    private const float SliderWidth = 420f;
    private const float SliderHeight = 40f;

    // The card's bottom edge sits where the lighting panel's does, the same small gap above the controls bar.
    private static readonly Vector2 CardPosition = new(0, 150 + (CardHeight / 2));

    /// <summary>
    /// Build wires these by position: 0 and 1 become switches, 2 opens the size chooser and 3
    /// records. Reordering the entries without the indices in Build would give a tile another one's
    /// action.
    /// </summary>
    internal static readonly (string Name, string Icon, string Caption)[] BarButtons =
    [
        ("TuneButton", "brightness", "Tune"),
        ("PreviewButton", "play", "Preview"),
        ("SizeButton", "scale", "Video size"),
        ("StartButton", "record", "Record"),
    ];

    /// <summary>
    /// Call it once per scene, after the hub's selectors are made: each call adds another
    /// RotationManager to the spawn point and another cover over the selectors.
    /// </summary>
    public static void Build(PanelParts parts)
    {
        var (panel, controls, icons, scene) = (parts.Panel, parts.Controls, parts.Scene.Icons, parts.Scene);
        UiFactory.Rect(controls).SizeDelta = new Vector2(BarWidth, Layout.PanelControlsSize.Y);
        var component = panel.AddComponent<InterfaceRecording>();
        component.title = parts.Title;
        component.recording = scene.Services.Recording;
        component.microphoneSource = panel.AddComponent<SoundSource>();
        component.microphoneSource.Mute = true;

        var turns = scene.SpawnPoint.AddComponent<RotationManager>();
        turns.target = scene.SpawnPoint;
        turns.interfaceRecording = component;
        component.modelContainer = scene.SpawnPoint;

        component.titleSmall = UiFactory.Label(panel, "SubTitle", "Tune", Theme.BodySize, UiFactory.TopCenter, new Vector2(0, -96), new Vector2(600, 44), Theme.TextSecondary);
        component.animationSuccessText = UiFactory.Label(panel, "RecordingStatus", "", Theme.SmallSize, UiFactory.TopCenter, new Vector2(0, -140), new Vector2(1100, 36), Theme.TextPrimary);
        component.videosFolderText = UiFactory.Label(panel, "VideosFolder", "", Theme.SmallSize * 0.85f, UiFactory.TopCenter, new Vector2(0, -176), new Vector2(1100, 32), Theme.TextSecondary);

        var row = ModeButtonRow.Build(controls, icons, BarButtons);
        // Only the first two tiles get a BtnSwitch with both looks; the size and record tiles keep
        // the plain sprite the row gave them.
        component.btn_Setting = Switch(row, 0);
        component.btn_Preview = Switch(row, 1);
        row.Buttons[0].OnClick.AddListener(component.OpenSettings);
        row.Buttons[1].OnClick.AddListener(component.PreviewAnimation);
        row.Buttons[2].OnClick.AddListener(component.OpenVideoQualitySelectPanel);
        row.Buttons[3].OnClick.AddListener(component.StartRecording);
        component.btn_start = row.Buttons[3].GameObject;

        // While capturing, everything but the stop control is covered: the panel's own bar, and the selectors.
        component.disableAll = Cover(controls, "DisableAll");
        // The selectors' bar is reached through the object selector's parent, so the hub's
        // interfaceButtons must already be filled and that button must have a parent.
        component.disableAll2 = Cover(scene.Hub.interfaceButtons[Panels.Object].Transform.Parent!.GameObject, "DisableAll2");
        // Takes the record tile's exact place, (225, 15), and is made after the cover on the same
        // bar so that the cover does not lie over it.
        var stop = ModeButtonRow.Tile(controls, "StopButton", "Stop", UiFactory.Rect(component.btn_start).AnchoredPosition, ModeButtonSprites.Selected(icons["stop"]));
        stop.OnClick.AddListener(turns.RunStop);
        component.btn_stop = stop.GameObject;
        foreach (var hidden in new[] { component.disableAll, component.disableAll2, component.btn_stop })
        {
            hidden.SetActive(false);
        }

        var card = UiFactory.Panel(panel, "SettingsCard", UiFactory.BottomCenter, CardPosition, new Vector2(CardWidth, CardHeight), Theme.Panel).GameObject;
        component.slidersCard = card;
        (component.rotationCountSlider, component.rotationCountSliderText) = LabelledSlider(card, "RotationCount", -1, MaxTurns, "Total rotations: 1");
        (component.rotationSpeedSlider, component.rotationSpeedSliderText) = LabelledSlider(card, "RotationSpeed", +1, MaxSpeed, "Rotate speed: 1");
        // Attached once both sliders and read-outs are stored. The new value is dropped here, so
        // OnSliderValueChanges has to read the sliders through the component's fields.
        foreach (var slider in new[] { component.rotationCountSlider, component.rotationSpeedSlider })
        {
            slider.OnValueChanged.AddListener(_ => component.OnSliderValueChanges());
        }

        (component.videoQualitySelectPanel, component.dropdown) = SizeChooser(panel, component);
    }

    private static GameObject Switch(ModeButtonRow row, int index)
    {
        var button = row.Buttons[index].GameObject;

        // Not clickable here means chosen, not unavailable: the chosen tile keeps its full accent look.
        row.Buttons[index].DisabledTint = Engine.Maths.Color.White;
        var looks = button.AddComponent<BtnSwitch>();
        looks.btn_off = row.OffSprites[index];
        looks.btn_on = row.OnSprites[index];
        return button;
    }

    private static GameObject Cover(GameObject over, string name)
    {
        // The 1 by 1 size is only a start, as Stretch then fits the cover to its parent.
        var cover = UiFactory.Panel(over, name, UiFactory.Center, Vector2.Zero, Vector2.One, Theme.Cover);
        UiFactory.Rect(cover.GameObject).Stretch();
        return cover.GameObject;
    }

    /// <summary>
    /// A whole-number slider from 1 on one half of the card, its read-out above it as its own child, so that hiding
    /// the slider hides the read-out too.
    /// </summary>
    private static (Slider, Text) LabelledSlider(GameObject card, string name, int side, int max, string caption)
    {
        // The centres lie a quarter of 1040 to either side, at -260 and 260, so a 420 wide slider
        // reaches from 50 to 470 and stays inside the card's half of 520.
        var slider = UiFactory.Slider(card, name + "Slider", UiFactory.Center, new Vector2(side * CardWidth / 4, -20), new Vector2(SliderWidth, SliderHeight));
        var label = UiFactory.Label(slider.GameObject, name + "Text", caption, Theme.SmallSize, UiFactory.Center, new Vector2(0, 56), new Vector2(SliderWidth, 36), Theme.TextPrimary);
        slider.WholeNumbers = true;
        slider.MinValue = 1;
        slider.MaxValue = max;
        // Agrees with the 1 written in the caption. No listener is attached yet, so nothing would
        // rewrite the read-out if the two differed.
        slider.Value = 1;
        return (slider, label);
    }

    private static (GameObject, Dropdown) SizeChooser(GameObject panel, InterfaceRecording component)
    {
        // Same place and size as the sliders' card, so the two are meant to be shown in turn; this
        // one starts switched off.
        var chooser = UiFactory.Panel(panel, "VideoQualitySelectPanel", UiFactory.BottomCenter, CardPosition, new Vector2(CardWidth, CardHeight), Theme.PanelStrong).GameObject;
        UiFactory.Label(chooser, "Caption", "Video size", Theme.BodySize, UiFactory.MiddleLeft, new Vector2(150, 0), new Vector2(260, 48), Theme.TextPrimary);
        var box = UiFactory.Panel(chooser, "SizeDropdown", UiFactory.Center, new Vector2(20, 0), new Vector2(380, 64), Theme.ButtonIdle, 16);
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.OpensUpward = true;
        dropdown.CaptionText = UiFactory.Label(box.GameObject, "Label", "", Theme.BodySize * 0.9f, UiFactory.Center, Vector2.Zero, new Vector2(340, 56), Theme.TextPrimary);
        // The labels are made once, in the culture that is current while the panel is built.
        dropdown.SetOptions(InterfaceRecording.SizeLabels(CultureInfo.CurrentCulture));
        // Added after SetOptions, so filling the list cannot call the component, whose dropdown
        // field is set only when this method returns.
        dropdown.OnValueChanged.AddListener(_ => component.OnDropDownValueChanged());
        var done = UiFactory.TextButton(chooser, "DoneButton", "Done", UiFactory.MiddleRight, new Vector2(-130, 0), new Vector2(180, 64));
        done.OnClick.AddListener(component.CloseVideoQualitySelectPanel);
        chooser.SetActive(false);
        return (chooser, dropdown);
    }
}
