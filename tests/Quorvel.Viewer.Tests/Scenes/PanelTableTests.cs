/*
 * Checks that the panel table, the hub's arrays and the built scene objects agree on one order.
 * The table's row index is also the index into the hub's panels, selectors and titles, so a row
 * out of place would pair a selector with the wrong panel. The last test follows the references
 * other components hold back to the panels they came from.
 */
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Viewer.Tests.Scenes;

public sealed class PanelTableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so no scene is shared between
    /// them.
    /// </summary>
    private readonly SceneHarness harness = new();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void EachRowSitsAtItsOwnIndexAndTheHubHasOnePlacePerRow()
    {
        Assert.Equal(Enumerable.Range(0, Panels.Count), PanelTable.Rows.Select(r => r.Index));
        // A repeated title would lower the distinct count below Panels.Count.
        Assert.Equal(Panels.Count, PanelTable.Rows.Select(r => r.Title).Distinct().Count());
        Assert.Equal(Panels.Count, harness.Scene.Hub.interfaceObjects.Length);
        Assert.Equal(Panels.Count, harness.Scene.Hub.interfaceButtons.Length);
        Assert.Equal(PanelTable.Rows.Select(r => r.Title), harness.Scene.Hub.panelTitles);
    }

    [Theory]
    [InlineData(Panels.Object, "Object", "object")]
    [InlineData(Panels.Light, "Light", "light")]
    [InlineData(Panels.Animation, "Animation", "animation")]
    [InlineData(Panels.Recording, "Recording", "record")]
    public void EachPanelGetsItsTitleAndItsSelectorItsIconInSelectorOrder(int index, string title, string icon)
    {
        // Panel and selector are taken with the same index, which ties the two arrays together.
        var panel = harness.Scene.Hub.interfaceObjects[index];
        var selector = harness.Scene.Hub.interfaceButtons[index].GameObject;

        Assert.Equal(title + "Panel", panel.Name);
        Assert.Equal(title, Child(panel, "Title").GetComponent<Text>()!.Value);
        Assert.NotNull(panel.Transform.Find("Controls"));
        Assert.Equal(title + "Selector", selector.Name);
        Assert.Same(harness.Scene.Icons[icon], Child(selector, "Icon").GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void TheBuildersFillTheirOwnPanelsAndTheSceneFindsTheirComponentsThere()
    {
        var hub = harness.Scene.Hub;
        var objectPanel = hub.interfaceObjects[Panels.Object].GetComponent<InterfaceObject>();
        Assert.NotNull(objectPanel);
        Assert.Same(objectPanel, harness.Scene.ObjectState.interfaceCanvas);
        Assert.Same(hub.interfaceObjects[Panels.Animation].GetComponent<AnimationButtons>(), harness.Scene.Loader.animationButtons);
        // Needed because Assert.Same also passes when both sides are null.
        Assert.NotNull(harness.Scene.Loader.animationButtons);
    }

    private static GameObject Child(GameObject parent, string name) =>
        parent.Transform.Find(name)?.GameObject ?? throw new Xunit.Sdk.XunitException($"{parent.Name} has no child {name}");
}
