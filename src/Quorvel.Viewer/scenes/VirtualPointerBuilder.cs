using System.Numerics;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Desktop.Browser;
using Quorvel.Viewer.Screens;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// The remote's virtual pointer: an object whose world x and y are its screen position, with a 2D body kept inside
/// the window and a small trigger, and its arrow on a canvas above every other. Built switched off: the file
/// selection switches it on with the browser on the display device in mirror mode.
/// </summary>
public static class VirtualPointerBuilder
{
    public const int SortOrder = 1000;

    private const float ArrowSize = 56f;

    public static FakeMouse Build(World world, InteractionManager hub, InAppFileBrowser browser)
    {
        var pointer = world.CreateObject("FakeMouse");
        pointer.SetActive(false);
        pointer.AddComponent<Rigidbody2D>().KeepInsideScreen = true;
        pointer.AddComponent(new BoxCollider2D { Size = new Vector2(8, 8), IsTrigger = true });
        var fakeMouse = pointer.AddComponent<FakeMouse>();
        fakeMouse.inMan = hub;
        fakeMouse.startArea = browser.list.GetComponent<RectTransform>();

        var canvas = UiFactory.Canvas(world, "PointerCanvas", SortOrder);
        canvas.Transform.SetParent(pointer.Transform, worldPositionStays: false);
        var arrow = UiFactory.Icon(canvas, "Arrow", ArrowSprite(), new Vector2(ArrowSize, ArrowSize), Theme.TextPrimary);

        // The arrow's tip, the sprite's top-left corner, is the pointer's spot.
        UiFactory.Rect(arrow.GameObject).Place(UiFactory.BottomLeft, Vector2.Zero, new Vector2(ArrowSize, ArrowSize)).Pivot = UiFactory.TopLeft;
        var marker = pointer.AddComponent<PointerMarker>();
        marker.marker = UiFactory.Rect(arrow.GameObject);
        marker.canvas = canvas.GetComponent<Canvas>()!;
        browser.virtualPointer = pointer;
        return fakeMouse;
    }

    /// <summary>An arrow in the accent colour, its tip at the top-left corner.</summary>
    private static Sprite ArrowSprite()
    {
        var tip = new Vector2(0.06f, 0.04f);
        var painter = new IconPainter(96) { Stroke = 0.1f };
        painter.Triangle(tip, new Vector2(0.06f, 0.86f), new Vector2(0.66f, 0.62f));
        painter.Line(new Vector2(0.3f, 0.62f), new Vector2(0.5f, 0.95f));
        return new Sprite(painter.ToTexture("pointer", Theme.Accent), "pointer");
    }
}
