using System.Numerics;
using Quorvel.Desktop.Window;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Desktop.Tests.Support;

/// <summary>
/// A world with a main camera at (0, 0, -10) looking along +z, a light shining from behind the camera, and helpers
/// to add things in front of it; <see cref="Render"/> runs it in a window and reads the picture back.
/// </summary>
public sealed class TestScene
{
    public static readonly Color Background = Color.FromHex(0x204060);

    public TestScene(bool withLight = true)
    {
        Log = new Log { WriteToConsole = false };
        World = new World(Log);
        var cameraObject = World.CreateObject("Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.BackgroundColor = Background;
        if (withLight)
        {
            var lightObject = World.CreateObject("Light");
            lightObject.Transform.Rotation = Rotations.LookRotation(new Vector3(0.2f, -0.3f, 1f));
            Light = lightObject.AddComponent<Light>();
        }
    }

    public Log Log { get; }

    public World World { get; }

    public Camera Camera { get; }

    public Light? Light { get; }

    public static Material Lit(Color color, float glossiness = 0f)
    {
        var material = new Material { Color = color };
        material.SetFloat("_Glossiness", glossiness);
        return material;
    }

    public MeshRenderer Add(string name, Mesh mesh, Material material, Vector3 position)
    {
        var g = World.CreateObject(name);
        g.Transform.Position = position;
        var renderer = g.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    public Transform Canvas()
    {
        var canvas = World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        return canvas.Transform;
    }

    /// <summary>A UI element centred at a point of the canvas (reference units, origin bottom-left).</summary>
    public GameObject UiElement(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var g = World.CreateObject(name, parent);
        g.AddComponent<RectTransform>().Place(Vector2.Zero, position, size);
        g.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        return g;
    }

    /// <summary>A text element in the middle of the canvas.</summary>
    public Text Label(string value, float fontSize, Vector2 size)
    {
        var text = UiElement(Canvas(), "Label", new Vector2(960, 540), size).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        return text;
    }

    /// <summary>Runs three frames in a window and returns the saved picture.</summary>
    public Picture Render(int frames = 3, Action? afterFrame = null)
    {
        var path = Path.Combine(Path.GetTempPath(), "quorvel-desktop-tests", $"{Guid.NewGuid():N}.png");
        using var host = new DesktopHost(new DesktopOptions { Frames = frames, ScreenshotPath = path, FixedFrameTime = 1f / 60f }, Log);
        Assert.Equal(0, host.Run(World, afterFrame));
        try
        {
            return new Picture(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
