/*
 * Exercises the canvas layout, hit testing and buttons on a small scene built from scratch in each
 * test. NewCanvas makes a world of a chosen screen size with a canvas and an event system, and Box
 * adds an image under a parent. Layout tests read the rectangles from UiLayout.Compute and hit
 * tests ask UiHitTest directly, neither running a frame. Button tests either drive scripted input
 * through the event system or call OnPointerClick to reach the listeners alone.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Testing;

namespace Quorvel.Engine.Tests.UI;

public class UiTests
{
    /// <summary>
    /// The size is set before the canvas is made, and tests that compare pixels depend on it: at
    /// 1920 × 1080 one canvas unit is one pixel.
    /// </summary>
    private static (World World, GameObject Canvas) NewCanvas(int width = 1920, int height = 1080)
    {
        var world = new World(new Diagnostics.Log { WriteToConsole = false });
        world.Screen.Width = width;
        world.Screen.Height = height;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        world.CreateObject("Events").AddComponent<UiEventSystem>();
        return (world, canvas);
    }

    /// <summary>
    /// The anchor serves as the pivot too, so a box anchored at (1, 1) is placed by its top right
    /// corner and one at (0.5, 0.5) by its centre.
    /// </summary>
    private static Image Box(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var g = parent.World.CreateObject(name, parent.Transform);
        g.AddComponent<RectTransform>().Place(anchor, position, size);
        return g.AddComponent<Image>();
    }

    /// <summary>
    /// The third case tells how width and height are blended: their ratios 0.6667 and 0.7407 have
    /// the geometric mean 0.7027, whereas the plain average, 0.7037, would fail at three decimals.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(1280, 800, 0.7027f)]
    public void CanvasScalesFromItsReferenceSize(int w, int h, float expected)
    {
        var (world, canvas) = NewCanvas(w, h);
        Assert.Equal(expected, canvas.GetComponent<Canvas>()!.ScaleFactor, 3);
        _ = world;
    }

    [Fact]
    public void AnchoredElementLandsAtItsCornerInScreenPixels()
    {
        // Half the reference size gives a scale of 0.5, so the offset of 20 becomes 10 pixels and
        // the 100 × 50 box becomes 50 × 25. Corner 0 is the bottom left and corner 2 the top
        // right.
        var (world, canvas) = NewCanvas(960, 540);
        Box(canvas, "TopRight", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 50));
        var p = UiLayout.Compute(world).Single(x => x.Rect.GameObject.Name == "TopRight");
        var corners = p.ScreenCorners();
        Assert.Equal(new Vector2(960 - 10 - 50, 540 - 10 - 25), corners[0]);
        Assert.Equal(new Vector2(960 - 10, 540 - 10), corners[2]);
    }

    [Fact]
    public void NegativeXScaleMirrorsAboutThePivot()
    {
        var (world, canvas) = NewCanvas();
        var img = Box(canvas, "Flipped", new Vector2(0.5f, 0.5f), new Vector2(300, 0), new Vector2(200, 100));
        img.Transform.LocalScale = new Vector3(-1, 1, 1);
        var p = UiLayout.Compute(world).Single(x => x.Rect.GameObject.Name == "Flipped");
        Assert.True(p.ScaleX < 0);
        // The box spans x 1160 to 1360 around its pivot at 1260. Mirrored, its corner 0 lands on
        // the right edge, and Contains must still accept a point although the left and right
        // corners have changed places.
        Assert.Equal(960 + 300 + 100, p.ScreenCorners()[0].X, 3);
        Assert.True(p.Contains(new Vector2(960 + 300 + 90, 540)));
    }

    [Fact]
    public void HitTestReturnsTheTopmostFirstAndSkipsHiddenAndNonTargets()
    {
        var (world, canvas) = NewCanvas();
        Box(canvas, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        Box(canvas, "Front", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        // Later siblings lie on top, so Ghost and Hidden would head the list if they were not
        // skipped.
        var ghost = Box(canvas, "Ghost", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        ghost.RaycastTarget = false;
        var hidden = Box(canvas, "Hidden", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        hidden.GameObject.SetActive(false);
        var hits = UiHitTest.RaycastAll(world, new Vector2(960, 540)).Select(g => g.Name).ToList();
        Assert.Equal(["Front", "Back"], hits);
        // 150 to the right of the centre is outside Front's half width of 100 but inside Back's
        // 200.
        Assert.Equal(["Back"], UiHitTest.RaycastAll(world, new Vector2(960 + 150, 540)).Select(g => g.Name));
    }

    [Fact]
    public void ButtonClicksOnPressAndReleaseOverItOnlyWhenInteractable()
    {
        var (world, canvas) = NewCanvas();
        var image = Box(canvas, "Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var button = image.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var input = new ScriptedInput(world, 0.02f);
        var centre = new Vector2(960, 540);
        input.MoveTo(centre).Frames().PressButton().Frames();
        Assert.True(button.IsPressed);
        input.ReleaseButton().Frames();
        Assert.Equal(1, clicks);

        // The press starts over the button, but the release is seen at (10, 10), outside it, so no
        // click may follow.
        input.PressButton().Frames().MoveTo(new Vector2(10, 10)).ReleaseButton().Frames();
        Assert.Equal(1, clicks);

        button.Interactable = false;
        input.Click(centre);
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledTint, image.Tint);
    }

    [Fact]
    public void AFailingClickListenerDoesNotStopTheOthers()
    {
        var (world, canvas) = NewCanvas();
        var button = Box(canvas, "B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Button>();
        var reached = false;
        // The failing listener is added first, so the second is reached only if the exception is
        // caught for each listener separately; its message then goes to the world's log.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        button.OnClick.AddListener(() => reached = true);
        button.OnPointerClick();
        Assert.True(reached);
        Assert.True(world.Log.Contains("listener failed"));
    }

    [Fact]
    public void CopiesOfAButtonTemplateKeepTheirOwnListeners()
    {
        var (world, canvas) = NewCanvas();
        var template = world.CreateTemplate("Item");
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();
        var shared = 0;
        // Added before copying, this listener must travel into the copies, while the ones added to
        // a copy stay there. With one shared list the click on the second copy would record 0, 1
        // and 2, and the template would end with four listeners instead of one.
        template.AddComponent<Button>().OnClick.AddListener(() => shared++);
        var clicks = new List<int>();
        var copies = Enumerable.Range(0, 3).Select(i =>
        {
            var button = world.Instantiate(template, canvas.Transform).GetComponent<Button>()!;
            button.OnClick.AddListener(() => clicks.Add(i));
            return button;
        }).ToArray();

        copies[1].OnPointerClick();

        Assert.Equal([1], clicks);
        Assert.Equal(1, shared);
        Assert.Equal(1, template.GetComponent<Button>()!.OnClick.ListenerCount);
    }
}
