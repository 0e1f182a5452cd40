/*
 * Checks a hint that stays opaque for three seconds, fades over two and then switches off its own
 * object. A helper builds the hint with an image, a text, both or neither, and time advances in
 * fixed frames of 1/64 s. Each time the object is enabled, the cycle starts again.
 */
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Screens;

namespace Quorvel.Viewer.Tests.Screens;

public class DisappearFadeTests
{
    private const float FrameTime = 1f / 64f;

    private static (World World, DisappearFade Fade) Hint(bool image, bool text)
    {
        var world = new World(new Log { WriteToConsole = false });
        var g = world.CreateObject("Hint");
        // The object stays off until its parts are in place, so that the fade first starts with
        // the image or text already there.
        g.SetActive(false);
        g.AddComponent<RectTransform>();
        if (image)
        {
            // Starting at an alpha of 0.3 shows whether the fade touched a colour: one it handles
            // jumps to 1, one it ignores stays at 0.3.
            g.AddComponent<Image>().Color = new Engine.Maths.Color(0.2f, 0.4f, 0.6f, 0.3f);
        }

        if (text)
        {
            g.AddComponent<Text>().Color = new Engine.Maths.Color(0.9f, 0.8f, 0.7f, 0.3f);
        }

        var fade = g.AddComponent<DisappearFade>();
        g.SetActive(true);
        return (world, fade);
    }

    private static void Run(World world, float seconds)
    {
        // Seconds become a whole number of frames: 3 s are 192, and 0.95 s are 60.8, rounded to
        // 61.
        for (var i = 0; i < (int)MathF.Round(seconds / FrameTime); i++)
        {
            world.Step(FrameTime);
        }
    }

    [Fact]
    public void AHintStaysThreeSecondsFadesOverTwoAndSwitchesItselfOff()
    {
        var (world, fade) = Hint(image: false, text: true);
        var text = fade.GetComponent<Text>()!;
        Assert.Equal(1f, text.Color.A);
        Run(world, 3f);
        Assert.Equal(1f, text.Color.A);
        Run(world, 1f);
        Assert.Equal(0.5f, text.Color.A, 1);
        Assert.Equal(0.9f, text.Color.R);
        // This makes 317 frames in all, just short of the 320 in five seconds. The next six pass
        // that mark.
        Run(world, 0.95f);
        Assert.True(fade.GameObject.ActiveSelf);
        Run(world, 0.1f);
        Assert.False(fade.GameObject.ActiveSelf);
    }

    [Fact]
    public void ShowingItAgainRestartsFromFullOpacity()
    {
        var (world, fade) = Hint(image: true, text: false);
        var image = fade.GetComponent<Image>()!;
        Run(world, 4f);
        fade.GameObject.SetActive(false);
        // Switching off leaves the half-faded colour alone; only the next enable resets it.
        Assert.Equal(0.5f, image.Color.A, 1);

        fade.GameObject.SetActive(true);
        Assert.Equal(1f, image.Color.A);
        Run(world, 2.9f);
        Assert.Equal(1f, image.Color.A);
        // 186 and 141 frames since the restart make 327, past five seconds again.
        Run(world, 2.2f);
        Assert.False(fade.GameObject.ActiveSelf);
    }

    [Fact]
    public void WithAnImageAndATextOnlyTheImageFades()
    {
        var (world, fade) = Hint(image: true, text: true);
        Run(world, 4f);
        Assert.True(fade.isImage);
        Assert.Equal(0.5f, fade.GetComponent<Image>()!.Color.A, 1);
        Assert.Equal(0.3f, fade.GetComponent<Text>()!.Color.A);
    }

    [Fact]
    public void WithNothingToFadeItWarnsOnceAndStillSwitchesOffOnTime()
    {
        var (world, fade) = Hint(image: false, text: false);
        Run(world, 5.1f);
        Assert.False(fade.GameObject.ActiveSelf);
        // One warning for the whole run, not one for each of its 326 frames.
        Assert.Single(world.Log.RecentLines(), l => l.Contains("no image or text"));
    }
}
