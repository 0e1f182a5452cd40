using System.Numerics;
using OldModelViewer;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.ToothViewer;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// Assembles the tooth viewer: the row of generated teeth along z, the camera on the +x side of the centred
/// tooth's slot looking along −x (so screen right is +z, the row's direction), the edge walls at the teeth's
/// depth, the controller with its four buttons and read-outs, and the <see cref="Rotate"/> rig in the corner.
/// </summary>
public sealed class ToothScene
{
    /// <summary>The centred tooth's slot: inside the box a centred tooth may be moved in, a little above its middle.</summary>
    public static readonly Vector3 FirstPoint = new(0, 1.3f, 0);

    /// <summary>Distance between neighbouring teeth: the neighbours of the centred tooth show at the window's sides.</summary>
    public const float Separation = 2.9f;

    /// <summary>The rig stands behind the row's plane, so at its scale above the <see cref="Rotate"/> limit it looks small.</summary>
    private const float RigDepth = 7f;

    private const float RigScale = 0.75f;

    private const float ButtonSize = 116f;

    private ToothScene(World world) => World = world;

    public World World { get; }

    public Camera Camera { get; private set; } = null!;

    public SceneManager Manager { get; private set; } = null!;

    public Rotate Rig { get; private set; } = null!;

    public GameObject Ui { get; private set; } = null!;

    public GameObject ButtonRow { get; private set; } = null!;

    /// <param name="kinds">The teeth of the row; the full row when null.</param>
    public static ToothScene Build(World world, IReadOnlyList<ToothKind>? kinds = null, Icons? icons = null)
    {
        // The teeth are meshed while the icons are painted: the two are most of the scene's start-up.
        var meshes = Task.Run(() => ToothTemplates.Meshes(kinds ?? ToothTemplates.Row));
        var scene = new ToothScene(world);
        scene.Assemble(meshes, icons ?? new Icons(only: IconNames));
        return scene;
    }

    /// <summary>The icons this scene shows: the three modes' and the turning one.</summary>
    private static readonly HashSet<string> IconNames = ["rotate", "scale", "move"];

    private void Assemble(Task<Mesh[]> meshes, Icons icons)
    {
        World.Input.Map = ToothInputMap.Create();
        World.CreateObject("EventSystem").AddComponent<UiEventSystem>();
        var firstPoint = World.CreateObject("FirstPoint");
        firstPoint.Transform.Position = FirstPoint;
        BuildCameraAndLight();
        var walls = EdgeTriggerPlacement.Create(World, Camera, ToothStates.TouchDepth);

        var managerObject = World.CreateObject("SceneManager");
        managerObject.Tag = SceneManager.SceneTag;
        Manager = managerObject.AddComponent<SceneManager>();

        // The walls push only the centred tooth, so they stand where it would be cut.
        var manager = Manager;
        walls.watched = () => manager.selected < manager.SpawnedTeeth.Count ? manager.SpawnedTeeth[manager.selected].GetComponent<Collider>() : null;
        Manager.firstPoint = firstPoint.Transform;
        Manager.separation = Separation;
        Manager.ToothTemplates = ToothTemplates.Create(World, meshes.Result);

        Ui = UiFactory.Canvas(World, "Interface", 0);
        BuildTitle(icons);
        BuildButtons(icons);
        BuildReadOuts();
        BuildRig();
    }

    private void BuildCameraAndLight()
    {
        var cameraObject = World.CreateObject("Main Camera");
        cameraObject.Tag = World.MainCameraTag;
        cameraObject.Transform.Position = FirstPoint + new Vector3(Layout.CameraDistance, 0, 0);
        cameraObject.Transform.EulerAngles = new Vector3(0, -90, 0);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 60f;
        Camera.FarClipPlane = 100f;
        Camera.BackgroundColor = Color.FromHex(0x2B3038);

        // A key light from above and in front, over the viewer's left shoulder, so the crowns' cusps and edges
        // catch a highlight and the roots fall into soft shade.
        var lightObject = World.CreateObject("Key Light");
        lightObject.Transform.Rotation = Rotations.LookRotation(new Vector3(-0.7f, -0.55f, 0.45f));
        var light = lightObject.AddComponent<Light>();
        light.Intensity = 0.95f;
        light.Ambient = 0.26f;
    }

    private void BuildTitle(Icons icons)
    {
        UiFactory.Label(Ui, "WordMark", "Quorvel", 44, UiFactory.TopLeft, new Vector2(48, -36), new Vector2(300, 60), Theme.Accent, TextAnchor.MiddleLeft, bold: true);
        var spinner = UiFactory.Icon(Ui, "TurningIcon", icons["rotate"], new Vector2(40, 40), Theme.Accent);
        UiFactory.Rect(spinner.GameObject).Place(UiFactory.TopLeft, new Vector2(52, -104), new Vector2(40, 40));

        // The icon turns about its centre, not about the corner it is anchored to.
        UiFactory.Rect(spinner.GameObject).Pivot = new Vector2(0.5f, 0.5f);
        UiFactory.Rect(spinner.GameObject).AnchoredPosition = new Vector2(72, -124);
        spinner.GameObject.AddComponent<RotateIcon>();
        UiFactory.Label(Ui, "Title", "Tooth viewer", Theme.BodySize, UiFactory.TopLeft, new Vector2(104, -100), new Vector2(400, 48), Theme.TextPrimary, TextAnchor.MiddleLeft);

        var help = UiFactory.Panel(Ui, "Help", UiFactory.TopRight, new Vector2(-40, -36), new Vector2(470, 150), Theme.Panel).GameObject;
        string[] lines =
        [
            "\u2190 \u2192   previous / next tooth",
            "\u2191   next mode     \u2193   keep the mode",
            "drag: turn or move     right-drag: scale",
        ];
        for (var i = 0; i < lines.Length; i++)
        {
            UiFactory.Label(help, "HelpLine" + i, lines[i], Theme.SmallSize, UiFactory.TopLeft, new Vector2(24, -18 - i * 40), new Vector2(430, 36), Theme.TextSecondary, TextAnchor.MiddleLeft);
        }
    }

    private void BuildButtons(Icons icons)
    {
        var (off, on) = ToothButtonSprites.Create(icons);
        Manager.offSprites = off;
        Manager.onSprites = on;
        ButtonRow = UiFactory.Panel(Ui, "Buttons", UiFactory.BottomCenter, new Vector2(0, 36), new Vector2(4 * ButtonSize + 5 * Theme.Spacing, ButtonSize + 64), Theme.Panel).GameObject;
        var row = ButtonRow;
        (string Name, string Caption, Sprite Look)[] buttons =
        [
            ("LeftButton", "Previous", off[SceneManager.LeftSprite]),
            ("DownButton", "Keep mode", off[SceneManager.DownSprite]),
            ("ModeButton", "Mode", off[SceneManager.FirstModeSprite + SceneManager.RotateMode]),
            ("RightButton", "Next", off[SceneManager.RightSprite]),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var x = -1.5f * (ButtonSize + Theme.Spacing) + i * (ButtonSize + Theme.Spacing);
            var image = UiFactory.Panel(row, buttons[i].Name, UiFactory.TopCenter, new Vector2(x, -Theme.Spacing * 0.75f), new Vector2(ButtonSize, ButtonSize), Color.White, 0);
            image.Sprite = buttons[i].Look;
            image.GameObject.AddComponent<Button>().TargetGraphic = image;
            UiFactory.Label(row, buttons[i].Name + "Caption", buttons[i].Caption, Theme.SmallSize * 0.8f, UiFactory.BottomCenter, new Vector2(x, 8), new Vector2(ButtonSize + Theme.Spacing, 32), Theme.TextSecondary);
            Manager.buttons.Add(image);
        }
    }

    private void BuildReadOuts()
    {
        var panel = UiFactory.Panel(Ui, "ReadOuts", UiFactory.BottomLeft, new Vector2(36, 36), new Vector2(420, 196), Theme.Panel).GameObject;
        Text Line(string name, int row) =>
            UiFactory.Label(panel, name, "", Theme.SmallSize * 0.78f, UiFactory.TopLeft, new Vector2(22, -16 - row * 34), new Vector2(390, 32), Theme.TextSecondary, TextAnchor.MiddleLeft);
        Manager.keyText = Line("KeyText", 0);
        Manager.keyText.Value = "Key Pressed: ";
        Manager.joyText = Line("JoyText", 1);
        Manager.axisText = Line("AxisText", 2);
        Manager.mouseText = Line("MouseText", 3);
        Manager.rawAxis = Line("RawAxis", 4);
    }

    /// <summary>A small tooth beside the read-outs, with its three labels under it.</summary>
    private void BuildRig()
    {
        var rigObject = World.CreateObject("RotateRig");
        rigObject.Transform.LocalScale = new Vector3(RigScale);
        var renderer = rigObject.AddComponent<MeshRenderer>();
        renderer.Mesh = Manager.ToothTemplates.Count > 0
            ? Manager.ToothTemplates[0].GetComponent<MeshRenderer>()!.Mesh
            : ToothMeshes.Create(ToothKind.CentralIncisor);
        renderer.Material = ToothMeshes.Material();
        var anchor = rigObject.AddComponent<ScreenPointAnchor>();
        anchor.viewCamera = Camera;
        anchor.canvas = Ui.GetComponent<Canvas>();
        anchor.canvasPoint = new Vector2(36 + 208 + 90, 36 + 196 + 16 + 50);
        anchor.depth = RigDepth;

        Rig = rigObject.AddComponent<Rotate>();
        Rig.targetCamera = Camera.Transform;
        var labels = UiFactory.Panel(Ui, "RigLabels", UiFactory.BottomLeft, new Vector2(36, 36 + 196 + 16), new Vector2(208, 76), Theme.Panel).GameObject;
        Text Value(string name, string caption, int column, string initial)
        {
            var x = 14 + column * 64;
            UiFactory.Label(labels, name + "Caption", caption, Theme.SmallSize * 0.62f, UiFactory.TopLeft, new Vector2(x, -8), new Vector2(64, 26), Theme.TextSecondary, TextAnchor.MiddleLeft);
            var text = UiFactory.Label(labels, name, initial, Theme.SmallSize * 0.78f, UiFactory.TopLeft, new Vector2(x, -36), new Vector2(64, 30), Theme.TextPrimary, TextAnchor.MiddleLeft);
            text.Wrap = false;
            return text;
        }

        Rig.horizontalText = Value("HorizontalText", "H", 0, "0");
        Rig.verticalText = Value("VerticalText", "V", 1, "0");
        Rig.scaleText = Value("ScaleText", "R scale", 2, "False");

        var placement = Ui.AddComponent<ReadOutPlacement>();
        placement.canvas = Ui.GetComponent<Canvas>()!;
        placement.row = UiFactory.Rect(ButtonRow);
        placement.parts = [UiFactory.Rect(Ui.Transform.Find("ReadOuts")!.GameObject), UiFactory.Rect(labels)];
        placement.rig = anchor;
        placement.gap = Theme.Spacing;
    }
}
