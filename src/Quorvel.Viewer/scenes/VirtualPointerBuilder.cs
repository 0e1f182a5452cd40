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
/// the window and a small trigger, and its arrow on a canvas above every other. Built switched off: on the display
/// device the file selection switches it on with the browser, and the modal screens while they are up. Also the
/// real mouse's cursor over a placed model.
/// </summary>
public static class VirtualPointerBuilder
{
    public const int SortOrder = 1000;

    private const float ArrowSize = 56f;

    private const int ModelCursorSize = 40;

    public static FakeMouse Build(World world, InteractionManager hub, InAppFileBrowser browser)
    {
        var pointer = world.CreateObject("FakeMouse");
        pointer.SetActive(false);
        var body = pointer.AddComponent<Rigidbody2D>();
        body.KeepInsideScreen = true;
        pointer.AddComponent(new BoxCollider2D { Size = new Vector2(8, 8), IsTrigger = true });
        var fakeMouse = pointer.AddComponent<FakeMouse>();
        fakeMouse.inMan = hub;
        fakeMouse.startSpot = browser.list.PointerStart;

        var canvas = UiFactory.Canvas(world, "PointerCanvas", SortOrder);
        canvas.Transform.SetParent(pointer.Transform, worldPositionStays: false);
        var arrow = UiFactory.Icon(canvas, "Arrow", ArrowSprite(), new Vector2(ArrowSize, ArrowSize), Engine.Maths.Color.White);

        // The arrow's tip, the sprite's top-right corner, is the pointer's spot.
        UiFactory.Rect(arrow.GameObject).Place(UiFactory.BottomLeft, Vector2.Zero, new Vector2(ArrowSize, ArrowSize)).Pivot = UiFactory.TopRight;
        var marker = pointer.AddComponent<PointerMarker>();
        marker.marker = UiFactory.Rect(arrow.GameObject);
        marker.canvas = canvas.GetComponent<Canvas>()!;
        marker.interMan = hub;
        marker.body = body;
        browser.virtualPointer = pointer;
        return fakeMouse;
    }

    /// <summary>
    /// Over a placed model the mouse shows the turning arrows: the model under the spawn point is what a drag turns.
    /// </summary>
    public static HideCursor BuildModelCursor(GameObject spawnPoint)
    {
        var painter = new IconPainter(ModelCursorSize) { Stroke = 0.12f };
        painter.Arc(new Vector2(0.5f, 0.5f), 0.3f, 40, 320).ArrowHead(new Vector2(0.7f, 0.18f), new Vector2(1f, 0.35f), 0.2f).Circle(new Vector2(0.5f, 0.5f), 0.08f, filled: true);
        var cursor = spawnPoint.AddComponent<HideCursor>();
        cursor.cursorTexture = painter.ToTexture("model_cursor", Theme.Accent);
        cursor.hotSpot = new Vector2(ModelCursorSize / 2f, ModelCursorSize / 2f);
        return cursor;
    }

    /// <summary>
    /// An arrow in the pointer's colour, drawn mirrored (its tip at the top-right corner), as mirror mode's display
    /// shows it the usual way round; the marker turns it back without mirror mode.
    /// </summary>
    private static Sprite ArrowSprite()
    {
        var tip = new Vector2(0.94f, 0.04f);
        var painter = new IconPainter(96) { Stroke = 0.1f };
        painter.Triangle(tip, new Vector2(0.94f, 0.86f), new Vector2(0.34f, 0.62f));
        painter.Line(new Vector2(0.7f, 0.62f), new Vector2(0.5f, 0.95f));
        return new Sprite(painter.ToTexture("pointer", Theme.Pointer), "pointer");
    }
}
