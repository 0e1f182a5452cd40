/*
 * Builds a small hub scene in code for the hub's tests, with a real InteractionManager, a loader
 * and a tracking manager in a silent world. The constructor wires everything while the hub is
 * inactive and activates it last. Tests then call the hub directly and read the shown panel and
 * the probes' counters.
 */
using Quorvel.Engine.Components;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Tests.Core;

/// <summary>Counts a panel's enable and disable hooks.</summary>
public sealed class PanelProbe : Component
{
    /// <summary>
    /// Counts from creation on, hooks run during set-up included, so tests compare differences.
    /// </summary>
    public int Enables { get; private set; }

    public int Disables { get; private set; }

    protected override void OnEnable() => Enables++;

    protected override void OnDisable() => Disables++;
}

/// <summary>A hub with four probed panels, four selectors, two covers and a head-tracking button.</summary>
public sealed class HubFixture
{
    public HubFixture(bool device, bool faceTracking, bool animatedModel = false)
    {
        World = new World(new Log { WriteToConsole = false });
        var hubObject = World.CreateObject("Hub");
        // Inactive until its fields are filled; activated earlier, the hub would start without its
        // panels, covers and loader.
        hubObject.SetActive(false);
        Hub = hubObject.AddComponent<InteractionManager>();
        Hub.quorvelDeviceApp = device;
        Hub.useFaceTracking = faceTracking;
        for (var i = 0; i < 4; i++)
        {
            var panel = World.CreateObject("Panel" + i);
            Probes[i] = panel.AddComponent<PanelProbe>();
            Hub.interfaceObjects[i] = panel;
            Hub.interfaceButtons[i] = World.CreateObject("Selector" + i).AddComponent<Button>();
        }

        Hub.disabledAnimCanvas = World.CreateObject("AnimCover");
        Hub.disabledRecordingCanvas = World.CreateObject("RecordingCover");
        // Starts switched off, so a visible cover can only be the hub's doing.
        Hub.disabledRecordingCanvas.SetActive(false);
        var trackingButton = World.CreateObject("FaceDetectionButton");
        Tracking = trackingButton.AddComponent<ObjectTrackingManager>();
        Hub.FaceDetectionButton = trackingButton;

        var loaderObject = World.CreateObject("Loader");
        loaderObject.SetActive(false);
        Loader = loaderObject.AddComponent<InvokeFileBrowser>();
        // A null here stands for a model without animations.
        Loader.animatedModel = animatedModel ? World.CreateObject("Animated") : null;
        Hub.animationCaller = Loader;
        hubObject.SetActive(true);
    }

    public World World { get; }

    public InteractionManager Hub { get; }

    public InvokeFileBrowser Loader { get; }

    public ObjectTrackingManager Tracking { get; }

    public PanelProbe[] Probes { get; } = new PanelProbe[4];

    /// <summary>
    /// Single throws unless exactly one panel is on, so reading this also checks that rule.
    /// </summary>
    public int ShownPanel => Enumerable.Range(0, 4).Single(i => Hub.interfaceObjects[i].ActiveSelf);

    public int ShownPanelCount => Hub.interfaceObjects.Count(p => p.ActiveSelf);

    public void Step() => World.Step(1f / 60f);
}
