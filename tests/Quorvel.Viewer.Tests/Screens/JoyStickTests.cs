/*
 * Checks JoyStick, which makes an on-screen part mirror the input: as a stick it shifts with two
 * axes, as a button it changes colour with a named button. MockUpPart builds one part in an empty
 * world, and each test feeds scripted input and reads the rectangle's position or the image's
 * colour after the frame.
 */
using System.Numerics;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer.Screens;

namespace Quorvel.Viewer.Tests.Screens;

public class JoyStickTests
{
    private const float Dt = 1f / 64f;

    /// <summary>
    /// The configure callback runs before the world's first frame, so the part's settings are in
    /// place when it first updates. The start position (10, 20) is not zero, so a stick that forgot
    /// its start would be noticed.
    /// </summary>
    private static (World World, JoyStick Part, RectTransform Rect, Image Image) MockUpPart(Action<JoyStick> configure)
    {
        var world = new World(new Log { WriteToConsole = false });
        var g = world.CreateObject("part");
        var rect = g.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(10, 20);
        var image = g.AddComponent<Image>();
        var part = g.AddComponent<JoyStick>();
        part.black = Color.Black;
        part.white = Color.White;
        configure(part);
        return (world, part, rect, image);
    }

    [Theory]
    [InlineData(true, "HorizontalJoystick", "VerticalJoystick", 0.2f)]
    [InlineData(false, "Horizontal", "Vertical", 0.3f)]
    public void StickTravelsWithItsAxesFromWhereItStarted(bool left, string horizontal, string vertical, float travel)
    {
        var (world, part, rect, _) = MockUpPart(p => p.isLeftJoystick = left);
        var input = new ScriptedInput(world, Dt);
        input.Axis(horizontal, 1f).Frames();
        Assert.Equal(new Vector2(10 + travel, 20), rect.AnchoredPosition);
        // The start is kept as a 3D vector with the anchored Y in Z, hence (10, 0, 20).
        Assert.Equal(new Vector3(10, 0, 20), part.startPos);

        input.Axis(horizontal, -0.5f).Axis(vertical, 1f).Frames();
        // The offset is taken from the start, not added to the last position. With a travel of 0.2
        // the stick goes from 10.2 to 10 - 0.5 * 0.2 = 9.9; adding up would give 10.1.
        Assert.Equal(10 - 0.5f * travel, rect.AnchoredPosition.X, 5);
        Assert.Equal(20 + travel, rect.AnchoredPosition.Y, 5);

        // The other stick's axes move nothing.
        var other = left ? "Horizontal" : "HorizontalJoystick";
        // With its own axes released the stick must return exactly to its start, even though the
        // other pair is at full deflection.
        input.FreeAxis(horizontal).FreeAxis(vertical).Axis(other, 1f).Frames();
        Assert.Equal(new Vector2(10, 20), rect.AnchoredPosition);
    }

    [Fact]
    public void ButtonDarkensFromItsPressAndLightsFromItsRelease()
    {
        var (world, _, _, image) = MockUpPart(p =>
        {
            p.isButton = true;
            p.buttonName = "2Button";
        });
        var input = new ScriptedInput(world, Dt);
        input.Frames();
        Assert.Equal(Color.White, image.Color);

        // A tap between two frames: pressed in the first, released in the next.
        input.Tap(KeyCode.Alpha2);
        Assert.Equal(Color.Black, image.Color);
        input.Frames();
        Assert.Equal(Color.White, image.Color);

        // Key 3 is not the button this part is named for, so its colour must not change.
        input.Press(KeyCode.Alpha3).Frames();
        Assert.Equal(Color.White, image.Color);
    }
}
