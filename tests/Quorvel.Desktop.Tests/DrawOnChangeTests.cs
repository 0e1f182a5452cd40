/*
 * Checks that a picture is drawn again only when something in it has changed. PictureDigest sums
 * up a world at a window size as a number, and the first two tests compare such numbers before and
 * after changes, or across frames without any. The last test runs a real DesktopHost and records
 * which ticks drew. All of them build a fresh Fixture, whose small world holds one of each kind of
 * element that the changes touch.
 */
using System.Numerics;
using Quorvel.Desktop.Rendering;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Desktop.Window;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Image = Quorvel.Engine.UI.Image;

namespace Quorvel.Desktop.Tests;

public sealed class DrawOnChangeTests
{
    /// <summary>
    /// The world's steps, the scripted input and the host share this frame time, so the runs do not
    /// depend on the real clock.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>A scene with a model, a light, a panel with an image, a label and a slider.</summary>
    public sealed class Fixture
    {
        public Fixture()
        {
            // Scene is set by its property initialiser, which runs before this constructor body,
            // so it can be used here.
            Model = Scene.Add("Model", Shapes.Box(Vector3.One), TestScene.Lit(Color.FromHex(0x30C0B0)), Vector3.Zero);
            var canvas = Scene.Canvas();
            Image = Scene.UiElement(canvas, "Panel", new Vector2(300, 300), new Vector2(200, 100)).AddComponent<Image>();
            Label = Scene.UiElement(canvas, "Label", new Vector2(960, 100), new Vector2(400, 60)).AddComponent<Text>();
            Label.Value = "Rotate";
            Slider = Scene.UiElement(canvas, "Slider", new Vector2(960, 900), new Vector2(400, 40)).AddComponent<Slider>();
            // One step before anyone takes a digest, so the first digest describes a world that
            // has already run a frame.
            Scene.World.Step(Dt);
        }

        public TestScene Scene { get; } = new();

        public MeshRenderer Model { get; }

        public Image Image { get; }

        public Text Label { get; }

        public Slider Slider { get; }

        public int Digest() => PictureDigest.Of(Scene.World, 1280, 800);
    }

    /// <summary>
    /// Each row holds a name, whether the 3D picture must change too, and the change itself. The
    /// change receives the fixture as an argument, so every case works on a world of its own. "mesh
    /// replaced" puts in a new box of the same size, so the digest must notice the new mesh even
    /// though its shape is equal.
    /// </summary>
    public static TheoryData<string, bool, Action<Fixture>> Changes() => new()
    {
        { "model turned", true, f => f.Model.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f) },
        { "model hidden", true, f => f.Model.GameObject.SetActive(false) },
        { "material colour", true, f => f.Model.Material.Color = Color.White },
        { "material made transparent", true, f => f.Model.Material.SetFloat("_Mode", 3) },
        { "mesh replaced", true, f => f.Model.Mesh = Shapes.Box(Vector3.One) },
        { "camera background", true, f => f.Scene.Camera.BackgroundColor = Color.Black },
        { "camera field of view", true, f => f.Scene.Camera.FieldOfView = 40f },
        { "light intensity", true, f => f.Scene.Light!.Intensity = 0.5f },
        { "button tint", false, f => f.Image.Tint = new Color(0.8f, 0.8f, 0.8f) },
        { "image fill", false, f => (f.Image.FillMethod, f.Image.FillAmount) = (FillMethod.Horizontal, 0.5f) },
        { "image moved", false, f => f.Image.GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(1, 0) },
        { "panel switched off", false, f => f.Image.GameObject.SetActive(false) },
        { "label text", false, f => f.Label.Value = "Move" },
        { "label size", false, f => f.Label.FontSize = 30f },
        { "slider value", false, f => f.Slider.NormalizedValue = 0.25f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnythingTheRenderersDrawChangesTheDigestAndOnlyThe3DPicturesChangesItsSceneDigest(string change, bool ofThe3DPicture, Action<Fixture> apply)
    {
        var fixture = new Fixture();
        var before = fixture.Digest();
        var sceneBefore = PictureDigest.SceneOf(fixture.Scene.World, 1280, 800);
        apply(fixture);
        // Steps once so the change takes effect before the second digest. The next test shows that
        // frames alone leave the digest as it was, so a difference here comes from the change.
        fixture.Scene.World.Step(Dt);
        Assert.True(before != fixture.Digest(), change);
        // Checks both ways: a model, camera or light change must alter the scene digest, and an
        // interface change must leave it alone.
        Assert.Equal(ofThe3DPicture, sceneBefore != PictureDigest.SceneOf(fixture.Scene.World, 1280, 800));
    }

    /// <summary>
    /// The digest must hold still while the pointer moves, but the window size is part of it: the
    /// same world at 1920 × 1080 gives another value.
    /// </summary>
    [Fact]
    public void AnUnchangedWorldKeepsItsDigestFrameAfterFrameAndAcrossWindowSizes()
    {
        var fixture = new Fixture();
        var first = fixture.Digest();
        var input = new ScriptedInput(fixture.Scene.World, Dt);
        for (var i = 0; i < 5; i++)
        {
            input.MoveTo(new Vector2(10 + i, 10)).Frames();
            Assert.Equal(first, fixture.Digest());
        }

        Assert.NotEqual(first, PictureDigest.Of(fixture.Scene.World, 1920, 1080));
    }

    [DisplayFact]
    public void AStillPictureIsDrawnOnceAndADragDrawsEveryFrame()
    {
        var fixture = new Fixture();
        var world = fixture.Scene.World;
        var drawn = new List<bool>();
        var tick = 0;
        using var host = new DesktopHost(new DesktopOptions { Frames = 40, FixedFrameTime = Dt }, fixture.Scene.Log);

        // A drag from tick 20 to 29, turning the model a little after each tick as the pointer would.
        host.Run(world, () =>
        {
            // Runs after each tick, so entry k of the list tells whether tick k, counted from 0,
            // drew.
            drawn.Add(host.LastTickDrew);
            tick++;
            // The counter has already gone up, so the turns follow ticks 19 to 28 and first show
            // in ticks 20 to 29, the range checked below.
            if (tick is >= 20 and < 30)
            {
                fixture.Model.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.02f);
            }
        });

        Assert.Equal(40, drawn.Count);
        Assert.True(drawn[0], "the first tick draws");
        // Covers ticks 5 to 19. Ticks 1 to 4 are left unchecked, so the picture has a few frames
        // in which to settle.
        Assert.True(drawn.Skip(5).Take(15).All(d => !d), "a still picture is not drawn again");
        Assert.True(drawn.Skip(20).Take(10).All(d => d), "every tick of the drag draws");
        // Tick 30, the first after the drag, is left unchecked; from tick 31 on nothing may be
        // drawn.
        Assert.True(drawn.Skip(31).All(d => !d), "drawing stops with the drag");
        // The host's own count must agree with the ticks it reported as drawn.
        Assert.Equal(drawn.Count(d => d), host.DrawnFrames);
    }
}
