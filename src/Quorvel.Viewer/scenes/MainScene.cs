using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Desktop.Browser;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Screens;
using Quorvel.Viewer.Tracking;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// Assembles the main scene: camera, light, spawn point, edge triggers, the hub with its panels and selectors,
/// the load buttons, the loading screen, head tracking's button, the start-model template and the consent and help
/// screens.
/// </summary>
public sealed class MainScene
{
    private MainScene(World world) => World = world;

    public World World { get; }

    public Camera Camera { get; private set; } = null!;

    public Light Light { get; private set; } = null!;

    public GameObject SpawnPoint { get; private set; } = null!;

    public ObjectState ObjectState { get; private set; } = null!;

    public InteractionManager Hub { get; private set; } = null!;

    public InvokeFileBrowser Loader { get; private set; } = null!;

    public MirrorButton MirrorButton { get; private set; } = null!;

    /// <summary>The consent screen, the only road to the start model.</summary>
    public Agreement Consent { get; private set; } = null!;

    public ErrorDialog Dialog { get; private set; } = null!;

    public ObjectTrackingManager TrackingManager { get; private set; } = null!;

    public GameObject TrackingSystem { get; private set; } = null!;

    public HeadTrackingBuilder HeadTracking { get; private set; } = null!;

    public GameObject Ui { get; private set; } = null!;

    public Icons Icons { get; private set; } = null!;

    /// <summary>The services the scene was given; the scene uses them and leaves disposing them to their maker.</summary>
    public ViewerServices Services { get; private set; } = null!;

    public InAppFileBrowser Browser { get; private set; } = null!;

    /// <param name="dataFolder">The app's private data folder: loads copy files there, so tests pass their own.</param>
    /// <param name="services">Made by the caller, which disposes them: the app's own, or a test's doubles.</param>
    public static MainScene Build(World world, ViewerConfig config, KeyValueStore store, string dataFolder, ViewerServices services, Icons? icons = null)
    {
        var scene = new MainScene(world) { Icons = icons ?? new Icons(), Services = services };
        scene.Assemble(config, store, dataFolder);
        return scene;
    }

    private void Assemble(ViewerConfig config, KeyValueStore store, string dataFolder)
    {
        var startMeshes = StartModelFactory.MakeMeshes();
        Task.Run(() => ModeButtonSprites.PaintAhead(ModeButtonIcons.Select(name => Icons[name])));
        World.CreateObject("EventSystem").AddComponent<UiEventSystem>();
        BuildCameraAndLight();
        SpawnPoint = World.CreateObject("ModelSpawnPoint");
        VirtualPointerBuilder.BuildModelCursor(SpawnPoint);
        BuildEdgeTriggers();

        Ui = UiFactory.Canvas(World, "Interface", 0);
        UiFactory.Label(Ui, "WordMark", "Quorvel", Layout.WordMarkSize, UiFactory.TopLeft, Layout.WordMarkPosition, Layout.WordMarkBox, Theme.Accent, TextAnchor.MiddleLeft, bold: true);

        // The hub's object is built inactive, so its creation runs once every reference is in place.
        var hubObject = World.CreateObject("InteractionManager");
        hubObject.Tag = InteractionManager.SceneTag;
        hubObject.SetActive(false);
        var hub = hubObject.AddComponent<InteractionManager>();
        hub.quorvelDeviceApp = config.DeviceApp;
        hub.mirrorMode = config.Mirror;
        hub.useFaceTracking = config.FaceTracking;
        Hub = hub;

        // The close button hides this container, never the layout inside it: the loader shows and hides that itself.
        var shown = UiFactory.Group(Ui, "ButtonsCanvas");
        var layout = UiFactory.Group(shown, "InteractionLayout");
        layout.SetActive(false);
        var selectors = BuildSelectors(layout, hub);
        BuildPanels(layout, hub);
        var closeButton = ButtonCanvasBuilder.Build(Ui, shown, selectors, Icons, config, Services.LinkOpener);
        BuildHeadTracking(hub);
        TrackingManager.closeButtonActive = () => closeButton.active;

        var loaderObject = World.CreateObject("FileBrowser");
        loaderObject.SetActive(false);
        var loader = loaderObject.AddComponent<InvokeFileBrowser>();
        Loader = loader;
        loader.store = store;
        loader.privateDataFolder = dataFolder;
        Browser = FileBrowserBuilder.Build(World, Icons, Services.StoragePermission, Services.StorageRoot, Services.Places ?? []);
        loader.fileBrowser = Browser;
        loader.modelLoader = Services.ModelLoader;
        loader.androidVersion = new AndroidVersion(Services.Android);
        loader.operatingSystem = Services.Android.OperatingSystemDescription;
        loader.modelSpawnPoint = SpawnPoint;
        loader.interMan = hub;
        loader.interactionLayout = layout;
        loader.startObjectTemplate = StartModelFactory.CreateTemplate(World, startMeshes.Result);
        loader.animationButtons = hub.interfaceObjects[Panels.Animation].GetComponent<AnimationButtons>();
        loader.fakeMouse = VirtualPointerBuilder.Build(World, hub, Browser);
        BuildLoadButtons(loader, config);
        LightingPanelBuilder.SetContrastObjects(this, loader.pathText!.GameObject);
        loader.loadingScreen = BuildLoadingScreen();
        Dialog = MessageDialogBuilder.Build(World);
        hub.animationCaller = loader;

        var spawnObjectState = SpawnPoint.AddComponent<ObjectState>();
        ObjectState = spawnObjectState;
        loader.objectState = spawnObjectState;
        var objectInterface = hub.interfaceObjects[Panels.Object].GetComponent<InterfaceObject>()!;
        objectInterface.faceDetectionButton = hub.FaceDetectionButton;
        spawnObjectState.interfaceCanvas = objectInterface;
        spawnObjectState.interactionManager = hub;
        HeadTracking.Connect(spawnObjectState, loader, Services.HeadTracking?.OnAtStart == true);

        if (!config.DeviceApp)
        {
            var shortcuts = World.CreateObject("DesktopShortcuts").AddComponent<DesktopShortcuts>();
            shortcuts.loader = loader;
            shortcuts.picturesFolder = Services.PicturesFolder;
            BuildTooltips();
        }

        hubObject.SetActive(true);
        loaderObject.SetActive(true);
        MirrorButton = MirrorBuilder.Build(Ui, Icons, store, UiFactory.Rect(selectors), UiFactory.Rect(loader.loadButtonLittle!.GameObject), config.DeviceApp);
        BuildScreens(config, store, loader, closeButton.GameObject);
        MirrorBuilder.Flip(hub, FlippedInMirrorMode(config));
    }

    /// <summary>
    /// The icons of the panels' buttons whose looks are painted (and the stop look of the play and record buttons):
    /// painting them is most of building the panels, so it starts on spare cores before the rest of the scene.
    /// </summary>
    private static IEnumerable<string> ModeButtonIcons =>
        ObjectPanelBuilder.ModeButtons.Concat(LightingPanelBuilder.StateButtons).Concat(AnimationPanelBuilder.ControlButtons).Concat(RecordingPanelBuilder.BarButtons).Select(b => b.Icon).Append("stop");

    /// <summary>
    /// What mirror mode turns around: everything the reflection shows that reads one way round, that is every part
    /// of the panels (titles, sub-titles, bars, slider cards, the list's frame), the selector bar, the load button,
    /// the texts on the background, and the cards of every dialog and screen. The animation list's items, made
    /// per model, carry their own flip.
    /// </summary>
    private IEnumerable<GameObject> FlippedInMirrorMode(ViewerConfig config)
    {
        foreach (var panel in Hub.interfaceObjects)
        {
            foreach (var part in PlacedParts(panel))
            {
                yield return part;
            }
        }

        // The touch app's phone layout moves the bar to a place of its own.
        if (config.DeviceApp)
        {
            yield return Hub.interfaceButtons[0].Transform.Parent!.GameObject;
        }

        yield return Loader.loadButton!.GameObject;
        yield return Loader.pathText!.GameObject;
        yield return Loader.permissionText!.GameObject;
        yield return Loader.permissionButton!.GameObject;
        yield return Ui.Transform.Find("WordMark")!.GameObject;
        yield return Dialog._rendererObject!.Transform.Find("Card")!.GameObject;
        yield return Browser.window.Transform.Find("Card")!.GameObject;
        foreach (var screen in Consent.Transform.Parent!.Children)
        {
            yield return screen.Find("Card")!.GameObject;
        }
    }

    /// <summary>
    /// An element's parts that sit somewhere of their own; a group stretched over its parent is looked into, since
    /// turning it about its centre would carry its parts across the screen.
    /// </summary>
    private static IEnumerable<GameObject> PlacedParts(GameObject element)
    {
        foreach (var child in element.Transform.Children)
        {
            var rect = child.GameObject.GetComponent<RectTransform>();
            if (rect is null || rect.AnchorMin == rect.AnchorMax)
            {
                yield return child.GameObject;
                continue;
            }

            foreach (var part in PlacedParts(child.GameObject))
            {
                yield return part;
            }
        }
    }

    /// <summary>
    /// The consent screen is switched on last: it may hide the hub at once, and the components that find the hub
    /// by its tag (which sees only active objects) have found it by then.
    /// </summary>
    private void BuildScreens(ViewerConfig config, KeyValueStore store, InvokeFileBrowser loader, GameObject closeButton)
    {
        var opener = (loader.instructionButton ?? loader.informationButton)!;
        List<GameObject> consentHides = [Hub.GameObject, loader.loadingButtons!, closeButton, .. Hub.FaceDetectionButton is { } face ? [face] : Array.Empty<GameObject>()];
        Consent = ScreensBuilder.Build(World, Icons, config, loader, store, opener, consentHides, [loader.loadingButtons!, closeButton]);
        loader.agreement = Consent;
        BuildModalRemote(loader);
        Consent.GameObject.SetActive(true);
    }

    /// <summary>The screens and dialogs the remote's pointer works in the device app, topmost first.</summary>
    private void BuildModalRemote(InvokeFileBrowser loader)
    {
        var modal = World.CreateObject("ModalRemote").AddComponent<ModalRemote>();
        modal.interMan = Hub;
        modal.pointer = loader.fakeMouse!;
        var dialog = Dialog;
        var browser = Browser;
        var consent = Consent;
        modal.screens.Add(ModalScreen.Over("message dialog", () => dialog.isShown, UiFactory.Rect(dialog._okButton.GameObject)));
        modal.screens.Add(new ModalScreen("file browser", () => browser.IsOpen, browser.list.PointerStart));
        if (loader.instructionButton?.GetComponent<InstructionsButton>() is { } opener)
        {
            var instructions = opener.instructionCanvas.GetComponent<Instructions>()!;
            modal.screens.Add(ModalScreen.Over("instructions", () => instructions.IsActiveAndEnabled, UiFactory.Rect(instructions.closeButton.GameObject)));
        }

        modal.screens.Add(ModalScreen.Over("consent screen", () => consent.IsWaiting, UiFactory.Rect(consent.acceptButton.GameObject)));
    }

    /// <summary>The touch/mouse app's tooltips, above every other canvas; hidden until the mouse rests on a button.</summary>
    private void BuildTooltips()
    {
        var canvas = UiFactory.Canvas(World, "Tooltips", 30);
        var box = UiFactory.Panel(canvas, "Tooltip", UiFactory.BottomLeft, Vector2.Zero, new Vector2(200, 44), Theme.PanelStrong, 10);
        box.RaycastTarget = false;
        var rect = UiFactory.Rect(box.GameObject);
        rect.Pivot = UiFactory.TopLeft;
        var label = UiFactory.Label(box.GameObject, "Text", "", Theme.SmallSize, UiFactory.Center, Vector2.Zero, Vector2.Zero, Theme.TextPrimary);
        label.Wrap = false;
        UiFactory.Rect(label.GameObject).Stretch();
        var view = canvas.AddComponent<TooltipView>();
        view.box = rect;
        view.label = label;
        box.GameObject.SetActive(false);
    }

    private void BuildCameraAndLight()
    {
        var cameraObject = World.CreateObject("Main Camera");
        cameraObject.Tag = World.MainCameraTag;

        // On the spawn point's +x side looking along -x: screen right is world +z, screen up is world +y.
        cameraObject.Transform.Position = new Vector3(Layout.CameraDistance, 0, 0);
        cameraObject.Transform.EulerAngles = new Vector3(0, -90, 0);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 60f;
        Camera.FarClipPlane = 100f;
        // The colour carousel's first entry, so its first choice matches what is shown.
        Camera.BackgroundColor = Engine.Maths.Color.Black;

        var lightParent = World.CreateObject("LightParent");
        var lightObject = World.CreateObject("Directional Light", lightParent.Transform);

        // From above, behind the viewer's left shoulder.
        lightObject.Transform.Rotation = Rotations.LookRotation(new Vector3(-0.55f, -0.62f, 0.55f));
        Light = lightObject.AddComponent<Light>();
        // Above the brightness slider's half range of 1.05, so its low end still lights the model a little.
        Light.Intensity = 1.25f;
        Light.Ambient = 0.32f;
    }

    /// <summary>Four trigger walls just outside the view at the spawn point's depth; they follow the window's aspect.</summary>
    private void BuildEdgeTriggers() => EdgeTriggerPlacement.Create(World, Camera, Layout.CameraDistance);

    private GameObject BuildSelectors(GameObject layout, InteractionManager hub)
    {
        var bar = UiFactory.Panel(layout, "Selectors", UiFactory.MiddleLeft, Layout.SelectorBarPosition, Layout.SelectorBarSize, Theme.Panel).GameObject;
        foreach (var row in PanelTable.Rows)
        {
            var position = new Vector2(0, Layout.SelectorTop - row.Index * Layout.SelectorPitch);
            hub.interfaceButtons[row.Index] = UiFactory.IconButton(bar, row.Title + "Selector", Icons[row.Icon], UiFactory.TopCenter, position, Layout.SelectorSize, row.Title);
        }

        var mark = bar.AddComponent<SelectorMark>();
        mark.hub = hub;
        mark.plainColour = Theme.ButtonIdle;
        mark.litColour = Theme.AccentDark;
        hub.disabledAnimCanvas = Cover(hub.interfaceButtons[Panels.Animation].GameObject, "DisabledAnimationCover");
        hub.disabledRecordingCanvas = Cover(hub.interfaceButtons[Panels.Recording].GameObject, "DisabledRecordingCover");
        hub.disabledRecordingCanvas.SetActive(false);
        return bar;
    }

    private static GameObject Cover(GameObject selector, string name)
    {
        var cover = UiFactory.Panel(selector, name, UiFactory.Center, Vector2.Zero, new Vector2(Layout.SelectorSize), Theme.Cover, Layout.SelectorCoverRadius);
        UiFactory.Rect(cover.GameObject).Stretch();
        return cover.GameObject;
    }

    private void BuildPanels(GameObject layout, InteractionManager hub)
    {
        foreach (var row in PanelTable.Rows)
        {
            var panel = UiFactory.Group(layout, row.Title + "Panel");
            var title = UiFactory.Label(panel, "Title", row.Title, Theme.TitleSize, UiFactory.TopCenter, Layout.PanelTitlePosition, Layout.PanelTitleBox, bold: true);
            var controls = UiFactory.Panel(panel, "Controls", UiFactory.BottomCenter, Layout.PanelControlsPosition, Layout.PanelControlsSize, Theme.Panel).GameObject;
            row.Build?.Invoke(new PanelParts(this, panel, title.GameObject, controls));
            hub.interfaceObjects[row.Index] = panel;
            hub.panelTitles[row.Index] = row.Title;
        }
    }

    private void BuildHeadTracking(InteractionManager hub)
    {
        HeadTracking = HeadTrackingBuilder.Build(World, Ui, hub, Icons, SpawnPoint, Services.HeadTracking);
        TrackingManager = HeadTracking.Manager;
        TrackingSystem = HeadTracking.System;
    }

    private void BuildLoadButtons(InvokeFileBrowser loader, ViewerConfig config)
    {
        var group = UiFactory.Group(Ui, "LoadingButtons");
        loader.loadingButtons = group;
        loader.loadButton = UiFactory.TextButton(group, "LoadButton", "Load Model", UiFactory.Center, Layout.LoadButtonPosition, Layout.LoadButtonSize, Icons["folder"]);
        loader.loadButtonLittle = UiFactory.IconButton(group, "LoadButtonLittle", Icons["folder"], UiFactory.TopRight, Layout.LoadButtonLittlePosition, Layout.LoadButtonLittleSize, tooltip: "Open a model (Ctrl+O)");
        loader.counterFeedback = UiFactory.HoldFill(loader.loadButton.GameObject);
        loader.counterFeedbackLittle = UiFactory.HoldFill(loader.loadButtonLittle.GameObject);
        // The notice's text sits on its own dark card, so it reads over a placed model too.
        var notice = UiFactory.Panel(Ui, "PermissionText", UiFactory.TopCenter, Layout.PermissionTextPosition, Layout.PermissionTextBox, Theme.PanelStrong);
        notice.RaycastTarget = false;
        loader.permissionText = notice.GameObject.AddComponent<Text>();
        loader.permissionText.FontSize = Theme.SmallSize;
        loader.permissionText.Color = Theme.TextPrimary;
        loader.permissionButton = UiFactory.TextButton(Ui, "PermissionButton", "Allow storage access", UiFactory.TopCenter, Layout.PermissionButtonPosition, Layout.PermissionButtonSize);
        loader.pathText = UiFactory.Label(Ui, "PathText", "", Theme.SmallSize, UiFactory.BottomLeft, Layout.PathTextPosition, Layout.PathTextBox, Theme.TextSecondary, TextAnchor.MiddleLeft);
        loader.pathText.Wrap = false;
        loader.pathText.EllipsizeMiddle = true;

        // From the left edge to the panels' controls in the middle, whatever the window's width.
        var pathRect = UiFactory.Rect(loader.pathText.GameObject);
        pathRect.AnchorMin = Vector2.Zero;
        pathRect.AnchorMax = new Vector2(0.5f, 0);
        pathRect.Pivot = Vector2.Zero;
        pathRect.SizeDelta = new Vector2(-(Layout.PathTextPosition.X + (Layout.PanelControlsSize.X / 2) + Layout.PathTextGap), Layout.PathTextBox.Y);

        var opener = UiFactory.IconButton(Ui, config.DeviceApp ? "InstructionButton" : "InformationButton", Icons["file"], UiFactory.BottomRight, Layout.InformationButtonPosition, Layout.InformationButtonSize, tooltip: config.DeviceApp ? "Instructions" : "About Quorvel Viewer");
        opener.GameObject.SetActive(false);
        if (config.DeviceApp)
        {
            loader.instructionButton = opener.GameObject;
        }
        else
        {
            loader.informationButton = opener.GameObject;
        }
    }

    private GameObject BuildLoadingScreen() => LoadingScreenBuilder.Build(World, Hub, Loader);
}
