using Quorvel.Engine.Input;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Scenes;

namespace Quorvel.Viewer.Tests.Manipulation;

/// <summary>
/// In the device app with a model placed, a release of "0Button", "2Button" or "3Button" is a panel's short press
/// only when the press was short: any hold past half a second leaves every panel alone.
/// </summary>
public class HoldsAreHoldsTests
{
    public static TheoryData<int, string, float> Cases()
    {
        var data = new TheoryData<int, string, float>();
        foreach (var panel in new[] { Panels.Object, Panels.Light, Panels.Animation })
        {
            foreach (var button in new[] { "0Button", "2Button", "3Button" })
            {
                foreach (var seconds in new[] { 0.2f, 0.45f, 0.6f, 1f, 2f })
                {
                    data.Add(panel, button, seconds);
                }
            }
        }

        return data;
    }

    private static KeyCode Key(string button) => button switch
    {
        "0Button" => KeyCode.Alpha0,
        "2Button" => KeyCode.Alpha2,
        _ => KeyCode.Alpha3,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AReleaseActsOnThePanelOnlyAfterAShortPress(int panel, string button, float seconds)
    {
        using var scene = new AnimationScene(device: true, "Walk", "Run", "Jump");
        var hub = scene.Loading.Harness.Scene.Hub;
        var objectPanel = hub.interfaceObjects[Panels.Object].GetComponent<InterfaceObject>()!;
        var lighting = hub.interfaceObjects[Panels.Light].GetComponent<InterfaceLightning>()!;
        hub.SelectInterfaceButton(panel);

        // A start from which every short press changes something.
        var start = button == "0Button" ? 1 : 0;
        objectPanel.SelectedState(start);
        lighting.SelectedState(start);
        scene.List.Selection(1);
        scene.Player.Stop();
        scene.Step(2);
        string State() => $"{objectPanel.state} {lighting.state} {scene.List.selectedAnim} {scene.Player.IsPlaying}";
        var before = State();

        scene.Input.HoldFor(seconds, Key(button)).Frames();

        var shortPress = seconds < ShortPress.Seconds;
        Assert.True(shortPress == (State() != before), $"{button} held {seconds} s on panel {panel}: {before} became {State()}");
    }
}
