/*
 * Wraps a ManipulationScene, switches its hub to the lighting panel and gives the lighting tests
 * short ways to the panel, its sliders and screen points. The wrapped scene is owned here and is
 * released with this object.
 */
using System.Numerics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Viewer.Tests.Manipulation;

/// <summary>The real main scene with its start model placed and the lighting panel shown.</summary>
public sealed class LightingScene : IDisposable
{
    public LightingScene(bool device = false)
    {
        Scene = new ManipulationScene(device);
        // The wrapped constructor returns only once the object panel is active, so this switch
        // happens in a settled scene. The step after it runs one frame with the lighting panel
        // shown.
        Scene.Scene.Hub.SelectInterfaceButton(Panels.Light);
        Scene.Step();
    }

    public ManipulationScene Scene { get; }

    public InterfaceLightning Panel => Scene.Scene.Hub.interfaceObjects[Panels.Light].GetComponent<InterfaceLightning>()!;

    public Slider BrightnessSlider => Panel.brightnessSlider!.GetComponent<Slider>()!;

    public Slider RotationSlider => Panel.lightRotationSlider!.GetComponent<Slider>()!;

    public ChangeBackground Colours => Panel.changeBackground!.GetComponent<ChangeBackground>()!;

    /// <summary>The screen point at the middle of a shown interface element.</summary>
    public Vector2 CentreOf(GameObject element)
    {
        // The element needs a RectTransform and a placement; with no placement, reading Value
        // throws.
        var placement = UiLayout.PlacementOf(Scene.Harness.World, element.GetComponent<RectTransform>()!)!.Value;
        // The middle is found in the element's own coordinates and only then mapped to the screen,
        // so the element's placement is taken into account.
        return placement.ScreenPoint(placement.LocalMin + (placement.Size / 2));
    }

    public void Dispose() => Scene.Dispose();
}
