/*
 * Checks which pairs of pixel size and boldness TextSizes.InUse reports for a world. The tests
 * build small object trees without a window, setting the screen size by hand, and compare the
 * result as a set, so order does not matter.
 */
using System.Numerics;
using Quorvel.Desktop.Typesetting;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Desktop.Tests.Typesetting;

public class TextSizesTests
{
    /// <summary>
    /// At 1920 × 1080 the sizes come through unscaled, and at half that screen each is halved: the
    /// size 20 text under a parent scaled by 2 gives 40, then 20.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, new[] { 20, 40, 30, 24 })]
    [InlineData(960, 540, new[] { 10, 20, 15, 12 })]
    public void EachTextCountsAtItsSizeOnScreenHiddenOnesIncluded(int width, int height, int[] expected)
    {
        var world = new World();
        world.Screen.Width = width;
        world.Screen.Height = height;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        Label(canvas, "Plain", 20, bold: false);
        var doubled = world.CreateObject("Doubled", canvas.Transform);
        doubled.AddComponent<RectTransform>();
        doubled.Transform.LocalScale = new Vector3(2, 2, 1);
        Label(doubled, "Large", 20, bold: true);
        var hidden = world.CreateObject("Hidden", canvas.Transform);
        hidden.AddComponent<RectTransform>();
        // The text below is active itself but sits under an inactive parent, and its size must be
        // reported all the same.
        hidden.SetActive(false);
        Label(hidden, "Later", 30, bold: false);
        Label(canvas, "Bold", 24, bold: true);
        // Shares size and weight with "Plain", so five texts must yield four entries.
        Label(canvas, "Same as plain", 20, bold: false);

        var sizes = TextSizes.InUse(world);

        Assert.Equal(new HashSet<(int, bool)> { (expected[0], false), (expected[1], true), (expected[2], false), (expected[3], true) }, sizes);
    }

    [Fact]
    public void ATextOutsideAnyCanvasIsNotCounted()
    {
        var world = new World();
        Label(world.CreateObject("Loose"), "Nowhere", 20, bold: false);

        Assert.Empty(TextSizes.InUse(world));
    }

    private static void Label(GameObject parent, string name, float size, bool bold)
    {
        var g = parent.World.CreateObject(name, parent.Transform);
        g.AddComponent<RectTransform>();
        var text = g.AddComponent<Text>();
        text.FontSize = size;
        text.Bold = bold;
    }
}
