/*
 * Checks that a button pressed and released between two polls is never lost: the input model gives
 * it one frame down and shows the release in the next. The same frame scripts run against mouse,
 * keyboard and gamepad buttons, each wrapped in a DeviceButton that knows how to press, release,
 * tap and read it. Run plays a script and returns one (Down, Held, Up) triple per frame for
 * comparison. The later tests follow a short press further, into a component that counts held time
 * and into a UI button's click.
 */
using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Testing;

namespace Quorvel.Engine.Tests.Input;

public class ShortPressTests
{
    private const float Dt = 0.05f;

    /// <summary>What the device says of the button in one frame: held at the poll, pressed and let go since the last, or neither.</summary>
    public enum Frame
    {
        Held,
        Tapped,
        Free,
    }

    /// <summary>One physical button of any device: how a script presses, releases and taps it and how the input model reports it.</summary>
    public sealed record DeviceButton(
        string Name,
        Func<ScriptedInput, ScriptedInput> Press,
        Func<ScriptedInput, ScriptedInput> Release,
        Func<ScriptedInput, ScriptedInput> Tap,
        Func<InputSystem, (bool Down, bool Held, bool Up)> Read)
    {
        /// <summary>
        /// A record would otherwise print all its delegates; the short name keeps the theory's
        /// cases readable.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The button number is bound into each delegate, so Run needs to know nothing about the
    /// device.
    /// </summary>
    private static DeviceButton Mouse(int button) => new(
        $"mouse {button}",
        s => s.PressButton(button),
        s => s.ReleaseButton(button),
        s => s.TapButton(button),
        i => (i.GetMouseButtonDown(button), i.GetMouseButton(button), i.GetMouseButtonUp(button)));

    private static DeviceButton Key(KeyCode key) => new(
        $"key {key}",
        s => s.Press(key),
        s => s.Release(key),
        s => s.Tap(key),
        i => (i.GetKeyDown(key), i.GetKey(key), i.GetKeyUp(key)));

    /// <summary>Gamepad buttons are read through the remote's named button they press.</summary>
    private static DeviceButton Pad(GamepadButton button, string named) => new(
        $"gamepad {button}",
        s => s.Press(button),
        s => s.Release(button),
        s => s.Tap(button),
        i => (i.GetButtonDown(named), i.GetButton(named), i.GetButtonUp(named)));

    /// <summary>
    /// Button and key kinds are mixed on purpose, as the same timing has to hold for all three
    /// devices. The gamepad pairs must match the input map, A with "0Button" and Y with "3Button",
    /// or their reads would stay empty.
    /// </summary>
    public static TheoryData<DeviceButton> Buttons() =>
    [
        Mouse(0), Mouse(1), Mouse(2), Key(KeyCode.Alpha2), Key(KeyCode.Space), Key(KeyCode.RightArrow),
        Pad(GamepadButton.A, "0Button"), Pad(GamepadButton.Y, "3Button"),
    ];

    private static World NewWorld() => new(new Diagnostics.Log { WriteToConsole = false });

    /// <summary>Steps one frame per script entry and records what the input model said in each.</summary>
    private static List<(bool Down, bool Held, bool Up)> Run(DeviceButton button, params Frame[] frames)
    {
        var world = NewWorld();
        var input = new ScriptedInput(world, Dt);
        var seen = new List<(bool, bool, bool)>();
        foreach (var frame in frames)
        {
            // A tap releases the button first, so that after a held frame it stands for a release
            // and a new short press in one frame. Tap steps its frame itself; adding Frames there
            // would put an extra, unrecorded frame into the script.
            _ = frame switch
            {
                Frame.Held => button.Press(input).Frames(),
                Frame.Tapped => button.Tap(button.Release(input)),
                _ => button.Release(input).Frames(),
            };
            // Read once per entry, so the result has as many triples as the script has frames.
            seen.Add(button.Read(world.Input));
        }

        return seen;
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void APressReleasedWithinOneFrameGoesDownThenIsReleasedInTheNextFrame(DeviceButton button)
    {
        var seen = Run(button, Frame.Tapped, Frame.Free, Frame.Free);
        // The button counts as held in its down frame although the device no longer holds it, and
        // the release is put off to the next frame.
        Assert.Equal([(true, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void ANormalHoldIsUnchanged(DeviceButton button)
    {
        var seen = Run(button, Frame.Held, Frame.Held, Frame.Held, Frame.Free, Frame.Free);
        // Down marks the first frame alone, Held covers all three, and Up comes in the first free
        // frame, when Held is already false.
        Assert.Equal([(true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void ShortPressesInSuccessiveFramesEachGetAFrameDownAndAFrameReleased(DeviceButton button)
    {
        // What the window reports for a button pressed and released twice within one frame: the second press comes
        // one poll later, and must still be its own press.
        var seen = Run(button, Frame.Tapped, Frame.Tapped, Frame.Free, Frame.Free, Frame.Free);
        // The second tap arrives in frame 2, which is still needed for the first one's release. It
        // therefore goes down in frame 3 and up in frame 4, both of which the script calls free.
        Assert.Equal([(true, true, false), (false, false, true), (true, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void AReleaseAndAShortPressInOneFrameEndTheHoldThenCountAsAPress(DeviceButton button)
    {
        var seen = Run(button, Frame.Held, Frame.Tapped, Frame.Free, Frame.Free);
        // Frame 2 must end the old hold, so the new short press waits for frame 3. Without the
        // wait the two presses would look like one long hold.
        Assert.Equal([(true, true, false), (false, false, true), (true, true, false), (false, false, true)], seen);
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void AShortPressThenAHoldReleasesFirstAndGoesDownAgain(DeviceButton button)
    {
        var seen = Run(button, Frame.Tapped, Frame.Held, Frame.Held, Frame.Free);
        // In frame 2 the device holds the button, yet the model reports the release of the tap.
        // The hold shows one frame late, in frame 3, and its release is on time in frame 4.
        Assert.Equal([(true, true, false), (false, false, true), (true, true, false), (false, false, true)], seen);
    }

    /// <summary>Adds up the time a named button is held, and remembers the total it had at the release.</summary>
    private sealed class HoldCounter : Component
    {
        public float Held { get; private set; }

        /// <summary>
        /// Starts at -1 so that a release never seen differs from one seen with no time added up.
        /// </summary>
        public float AtRelease { get; private set; } = -1f;

        protected override void Update()
        {
            // In the release frame the button is no longer held, so no time is added before the
            // total is copied below.
            if (Input.GetButton("2Button"))
            {
                Held += Time.DeltaTime;
            }

            if (Input.GetButtonUp("2Button"))
            {
                AtRelease = Held;
            }
        }
    }

    [Fact]
    public void AShortKeyPressStepsAHoldCounterByOneFramesTime()
    {
        var world = NewWorld();
        var counter = world.CreateObject("Counter").AddComponent<HoldCounter>();
        // One frame for the tap and two after it: the first adds 0.05 s, the second sees the
        // release, and the third would show any time added too much.
        new ScriptedInput(world, Dt).Tap(KeyCode.Alpha2).Frames(2);
        Assert.Equal(Dt, counter.Held, 5);
        Assert.Equal(Dt, counter.AtRelease, 5);
    }

    private static (World World, Button Button) ButtonOnCanvas()
    {
        var world = NewWorld();
        world.Screen.Width = 1920;
        world.Screen.Height = 1080;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        world.CreateObject("Events").AddComponent<UiEventSystem>();
        var g = world.CreateObject("Button", canvas.Transform);
        // Anchored at the canvas's middle and 200 by 100 in size, so the screen point (960, 540)
        // lies on it.
        g.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        g.AddComponent<Image>();
        return (world, g.AddComponent<Button>());
    }

    [Fact]
    public void AClickWithinOneFrameClicksAUiButtonOnce()
    {
        var (world, button) = ButtonOnCanvas();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The move steps no frame, so the pointer arrives and is pressed in the same frame. The
        // second of the two later frames would show a click counted twice.
        new ScriptedInput(world, Dt).MoveTo(new Vector2(960, 540)).TapButton().Frames(2);
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
    }

    /// <summary>Switches the button off in the frame the pointer went down on it.</summary>
    private sealed class SwitchOffOnPress : Component
    {
        public GameObject? Target { get; set; }

        protected override void LateUpdate()
        {
            // True in the down frame alone, so the target is gone before the frame that reports
            // the release.
            if (Input.GetMouseButtonDown(0))
            {
                Target!.SetActive(false);
            }
        }
    }

    [Fact]
    public void AButtonSwitchedOffInTheFrameOfAShortClickIsNotClicked()
    {
        var (world, button) = ButtonOnCanvas();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Target has to be set before the first frame with a press, as the component uses it
        // without a null check.
        world.CreateObject("Switch").AddComponent<SwitchOffOnPress>().Target = button.GameObject;
        // The tap's frame switches the button off and the next one brings the release, where the
        // click would otherwise have come.
        new ScriptedInput(world, Dt).MoveTo(new Vector2(960, 540)).TapButton().Frames();
        Assert.Equal(0, clicks);
        Assert.False(button.GameObject.ActiveSelf);
        // No clicks could also be the result of a failed frame, so the log must not mention an
        // exception either.
        Assert.False(world.Log.Contains("Exception"));
    }
}
