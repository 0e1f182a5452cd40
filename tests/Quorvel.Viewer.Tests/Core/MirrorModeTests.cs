/*
 * Checks mirror mode from the button that toggles it to the interface elements that flip with it.
 * The mode is the mirrorMode flag of the InteractionManager; the button, MirrorInvert and the
 * loading screen follow it. Some tests launch the whole scene through Launch with a chosen
 * configuration and settings file, others build a bare world with FlipFixture, where a change of
 * the flag shows after the next step. Box and Overlap serve the layout test.
 */
using System.Numerics;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Viewer.Tests.Core;

public class MirrorModeTests
{
    // A binary fraction, so that the fade's seconds add up exactly.
    private const float FrameTime = 1f / 64f;

    /// <summary>
    /// A settings file that holds FirstTime makes the launch count as a later one; null leaves the
    /// scene without that marker. Face tracking is off in both cases.
    /// </summary>
    private static SceneHarness Launch(bool device, bool mirror, bool launchedBefore) =>
        new(new ViewerConfig(DeviceApp: device, Mirror: mirror, FaceTracking: false), settingsFile: launchedBefore ? "{\"FirstTime\": 1}" : null);

    private static string Sprite(MirrorButton button) => button.img!.Sprite!.Name;

    /// <summary>
    /// The expected mode is the configured one, inverted when the app was launched before: true
    /// with an earlier launch gives false, true without one stays true.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "mirror")]
    [InlineData(true, false, true, "mirror_on")]
    [InlineData(false, true, true, "mirror_on")]
    [InlineData(true, true, false, "mirror")]
    public void DeviceAppKeepsTheConfiguredModeAtItsFirstLaunchAndStartsToggledAfterwards(bool mirror, bool launchedBefore, bool expected, string sprite)
    {
        using var h = Launch(device: true, mirror, launchedBefore);
        var button = h.Scene.MirrorButton;

        // The look matches the mode before the first frame too.
        Assert.Equal(mirror ? "mirror_on" : "mirror", Sprite(button));
        // The toggle of a later launch happens in this first frame; until then the sprite shows
        // the configured mode. The frame also writes the marker to the file, which is read back
        // below.
        h.Step();
        Assert.Equal(expected, h.Scene.Hub.mirrorMode);
        Assert.Equal(sprite, Sprite(button));
        Assert.True(h.Store.HasKey(MirrorButton.FirstTimeKey));
        Assert.Contains("FirstTime", File.ReadAllText(h.Store.Path));
        Assert.True(button.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("\"yes\"")]
    [InlineData("null")]
    [InlineData("[0]")]
    public void AFirstTimeMarkerOfAnyTypeCountsAsALaterLaunch(string json)
    {
        // The presence of the key decides, not its value, so a string, null or an array must
        // neither throw nor read as a first launch.
        using var h = new SceneHarness(new ViewerConfig(DeviceApp: true, FaceTracking: false), settingsFile: "{\"FirstTime\": " + json + "}");
        h.Step();
        Assert.True(h.Scene.Hub.mirrorMode);
        Assert.Equal("mirror_on", Sprite(h.Scene.MirrorButton));
    }

    [Fact]
    public void APressTogglesTheModeAndItsLook()
    {
        using var h = Launch(device: true, mirror: false, launchedBefore: false);
        h.Step();
        var button = h.Scene.MirrorButton;
        // Mode and sprite both change inside the click, so no frame is stepped before the checks.
        button.button!.OnPointerClick();
        Assert.True(h.Scene.Hub.mirrorMode);
        Assert.Equal("mirror_on", Sprite(button));
        button.button.OnPointerClick();
        Assert.False(h.Scene.Hub.mirrorMode);
        Assert.Equal("mirror", Sprite(button));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TouchAppTakesTheButtonAwayKeepsTheModeAndMovesElementsIntoThePhoneLayout(bool mirror, bool launchedBefore)
    {
        using var h = Launch(device: false, mirror, launchedBefore);
        var button = h.Scene.MirrorButton;
        Assert.False(button.GameObject.ActiveSelf);
        h.Step(3);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Equal(mirror, h.Scene.Hub.mirrorMode);
        // The touch app leaves the marker as it found it: none is written at a first launch, and
        // an existing one does not toggle the mode.
        Assert.Equal(launchedBefore, h.Store.HasKey(MirrorButton.FirstTimeKey));

        Assert.Equal(2, button.mobileAppRepos.Length);
        // The two arrays are paired by index: element i takes over the anchors, position and pivot
        // of target i, so they must keep the same order and length.
        for (var i = 0; i < button.mobileAppRepos.Length; i++)
        {
            var element = button.mobileAppRepos[i];
            var target = button.mobileAppDestiny[i];
            Assert.Equal(target.AnchorMin, element.AnchorMin);
            Assert.Equal(target.AnchorMax, element.AnchorMax);
            Assert.Equal(target.AnchoredPosition, element.AnchoredPosition);
            Assert.Equal(target.Pivot, element.Pivot);
        }
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void PhoneLayoutKeepsTheMovedElementsInsideTheWindowAndApartFromTheControls(int width, int height)
    {
        using var h = new SceneHarness(new ViewerConfig(FaceTracking: false), width, height);
        h.Step(2);
        var window = new Vector2(width, height);
        var bar = Box(h, "Selectors");
        var little = Box(h, "LoadButtonLittle");
        foreach (var (min, max) in new[] { bar, little })
        {
            Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= window.X && max.Y <= window.Y, $"{min}–{max} in {window}");
        }

        Assert.False(Overlap(bar, little), "the selector bar overlaps the small load button");
        foreach (var other in new[] { "CloseButton", "MinimizeButton", "FaceDetectionButton", "InformationButton", "WordMark", "PathText", "SensitivitySlider", "CameraInset", "Controls", "PinchInstruction" })
        {
            // A control that is absent or has no placement is skipped, not failed. A control
            // renamed in the scene must be renamed in this list too, or it is no longer checked.
            if (h.World.FindIncludingInactive(other) is { } g && UiLayout.PlacementOf(h.World, g.GetComponent<RectTransform>()!) is not null)
            {
                var (min, max) = Box(h, other);
                Assert.False(Overlap(bar, (min, max)) || Overlap(little, (min, max)), other + " overlaps a moved element");
            }
        }
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-2f, 1f, 0.5f)]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(-2f, 0f, 1f)]
    public void FlippedElementTurnsAboutItsCentreWhileMirrorModeIsOnAndReturnsWhenItIsOff(float scaleX, float pivotX, float pivotY)
    {
        var world = new World(new Log { WriteToConsole = false });
        var (hub, element) = FlipFixture(world);
        element.Transform.LocalScale = new Vector3(scaleX, 3, 4);
        var rect = element.GetComponent<RectTransform>()!;
        rect.Pivot = new Vector2(pivotX, pivotY);
        element.AddComponent<MirrorInvert>().interMan = hub;

        world.Step(FrameTime);
        Assert.Equal(new Vector3(scaleX, 3, 4), element.Transform.LocalScale);
        Assert.Equal(new Vector2(pivotX, pivotY), rect.Pivot);
        var plain = UiLayout.PlacementOf(world, rect)!.Value.Bounds();

        hub.mirrorMode = true;
        world.Step(FrameTime);
        // The flipped X scale is minus the absolute value, so 1 becomes -1 and -2 stays -2. Y and
        // Z keep their 3 and 4.
        Assert.Equal(new Vector3(-MathF.Abs(scaleX), 3, 4), element.Transform.LocalScale);
        // A negative scale turns the element about its pivot. With pivot x at 0 the 400-wide card
        // would swing over to the other side of its left edge, so the pivot moves to the middle
        // while the mode is on.
        Assert.Equal(new Vector2(0.5f, pivotY), rect.Pivot);

        // Turned about its own centre: it covers the same part of the screen.
        var flipped = UiLayout.PlacementOf(world, rect)!.Value.Bounds();
        Assert.Equal(plain.Min.X, flipped.Min.X, 3);
        Assert.Equal(plain.Max.X, flipped.Max.X, 3);

        hub.mirrorMode = false;
        world.Step(FrameTime);
        Assert.Equal(new Vector3(scaleX, 3, 4), element.Transform.LocalScale);
        Assert.Equal(new Vector2(pivotX, pivotY), rect.Pivot);
    }

    /// <summary>
    /// Pairs of a panel and a light state. The light panel appears once for each of the states 0 to
    /// 2, since each can show other texts and sliders.
    /// </summary>
    public static TheoryData<int, int> ShownParts() => new() { { Panels.Object, 0 }, { Panels.Light, 0 }, { Panels.Light, 1 }, { Panels.Light, 2 } };

    [Theory]
    [MemberData(nameof(ShownParts))]
    public void InMirrorModeEveryTextAndSliderOfTheInterfaceIsDrawnFlipped(int panel, int lightState)
    {
        using var h = Launch(device: true, mirror: true, launchedBefore: false);
        h.Step(2);
        h.Scene.Hub.SelectInterfaceButton(panel);
        h.Scene.Hub.interfaceObjects[Panels.Light].GetComponent<InterfaceLightning>()!.SelectedState(lightState);
        // Empty texts are filtered out below, so the path needs a value to be checked at all.
        h.Scene.Loader.pathText!.Value = "/models/part.obj";
        h.Step(3);

        // A positive ScaleX means drawn unflipped. Names are collected instead of counted, so that
        // a failure lists the elements that lack the flip.
        var unflipped = UiLayout.Compute(h.World)
            .Where(p => Root(p.Rect.Transform).GameObject.Name == "Interface")
            .Where(p => p.Rect.GetComponent<Text>() is { Value.Length: > 0 } || p.Rect.GetComponent<Slider>() is not null)
            .Where(p => p.ScaleX > 0)
            .Select(p => p.Rect.Name)
            .ToList();
        Assert.Empty(unflipped);
    }

    [Fact]
    public void HitsFollowTheFlip()
    {
        var world = new World(new Log { WriteToConsole = false });
        var (hub, card) = FlipFixture(world);
        var left = world.CreateObject("Left", card.Transform);
        left.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 100));
        left.AddComponent<Image>();
        card.AddComponent<MirrorInvert>().interMan = hub;
        world.Step(FrameTime);
        // The card is 400 wide about x 500 and covers 300 to 700. The points 350 and 650 lie 150
        // to either side of its centre, so the flip swaps what they hit.
        Assert.Equal("Left", UiHitTest.RaycastAll(world, new Vector2(350, 500))[0].Name);

        hub.mirrorMode = true;
        world.Step(FrameTime);
        Assert.Equal("Left", UiHitTest.RaycastAll(world, new Vector2(650, 500))[0].Name);
        Assert.Equal("Card", UiHitTest.RaycastAll(world, new Vector2(350, 500))[0].Name);
    }

    [Fact]
    public void TheFadeHoldsForItsWaitThenFallsToJustAboveThreeTenthsAndAPressRestartsIt()
    {
        using var h = Launch(device: true, mirror: false, launchedBefore: false);
        var button = h.Scene.MirrorButton;
        var alphas = new List<float>();
        for (var i = 0; i < 64 * 5; i++)
        {
            h.World.Step(FrameTime);
            alphas.Add(button.img!.Color.A);
        }

        // 127 frames of 1/64 s end just short of 2 s. The first value that differs is 1.3, above
        // full opacity, and from there the alpha falls towards 0.3 by the end of the 5 s.
        Assert.All(alphas.Take(127), a => Assert.Equal(1f, a));
        Assert.Equal(1.3f, alphas.Skip(127).First(a => a != 1f), 3);
        Assert.InRange(alphas[^1], 0.3f, 0.31f);
        Assert.Equal(button.savedCol with { A = alphas[^1] }, button.img!.Color);

        // A press mid-fade shows the button fully again for the whole wait.
        button.Pressed();
        // 120 frames are 1.875 s, which stays inside the 2 s wait counted from the press.
        for (var i = 0; i < 120; i++)
        {
            h.World.Step(FrameTime);
            Assert.Equal(1f, button.img.Color.A);
        }
    }

    [Fact]
    public void TheLoadingScreensWordMarkAndLabelFollowTheModeOfEachShowing()
    {
        using var h = Launch(device: true, mirror: false, launchedBefore: false);
        h.Step();
        var screen = h.Scene.Loader.loadingScreen!;
        var logo = screen.GetComponentInChildren<ChangeModelLoaderLogo>(includeInactive: true)!;
        var label = h.Scene.Loader.progressText!;

        // The look is chosen as the screen is activated, without a frame. With the mode off, that
        // is the mirrored sprite and a label whose forward Z is -1.
        screen.SetActive(true);
        Assert.Equal("wordmark_mirrored", logo.image.Sprite!.Name);
        Assert.Equal(-1f, label.Transform.Forward.Z, 4);
        screen.SetActive(false);
        // A second showing in the same mode must give the same direction; a half turn added at
        // each showing would bring the label back to 1 here.
        screen.SetActive(true);
        Assert.Equal(-1f, label.Transform.Forward.Z, 4);
        screen.SetActive(false);

        h.Scene.MirrorButton.Pressed();
        screen.SetActive(true);
        Assert.Equal("wordmark", logo.image.Sprite!.Name);
        Assert.Equal(1f, label.Transform.Forward.Z, 4);
    }

    private static Transform Root(Transform t) => t.Parent is { } parent ? Root(parent) : t;

    /// <summary>
    /// Screen and reference resolution are both 1000 by 1000, so canvas units equal pixels and the
    /// tests can use plain coordinates. The hub's object is inactive, as the tests need just its
    /// mirrorMode flag.
    /// </summary>
    private static (InteractionManager Hub, GameObject Element) FlipFixture(World world)
    {
        world.Screen.Width = 1000;
        world.Screen.Height = 1000;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1000, 1000);
        var hubObject = world.CreateObject("Hub");
        hubObject.SetActive(false);
        var hub = hubObject.AddComponent<InteractionManager>();
        var card = world.CreateObject("Card", canvas.Transform);
        card.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        card.AddComponent<Image>();
        return (hub, card);
    }

    /// <summary>
    /// Corners 0 and 2 are opposite each other, and taking their minimum and maximum keeps the box
    /// in order even when a flip swaps them. It throws for an element that is missing or has no
    /// placement, so optional ones are checked before the call.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(SceneHarness h, string name)
    {
        var placement = UiLayout.PlacementOf(h.World, h.World.FindIncludingInactive(name)!.GetComponent<RectTransform>()!)!.Value;
        var corners = placement.ScreenCorners();
        return (Vector2.Min(corners[0], corners[2]), Vector2.Max(corners[0], corners[2]));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: 0 to 100 and 100 to 200
    /// fail at 100 &lt; 100.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
