using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Input;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Manipulation;

/// <summary>
/// The one-finger drag that turns a panel's reference object, shared by the lighting and the animation panel. A
/// touch that begins on free space arms it, a touch that begins on the interface leaves it as it was, and only
/// the end of a single touch disarms it. The turn is about the camera's up and right axes, as the user sees them.
/// </summary>
public static class DragToTurn
{
    /// <summary>One frame of the drag; returns whether the drag is armed afterwards.</summary>
    public static bool Touches(Component panel, bool onRotating, Transform? referenceObject, Transform? targetCamera, float rotateSensitivity)
    {
        var input = panel.Input;
        if (input.TouchCount != 1)
        {
            return onRotating;
        }

        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                return CheckUIObjectsInPosition(panel.World, touch.Position) == 0 || onRotating;
            case TouchPhase.Moved when onRotating && referenceObject is not null && targetCamera is not null:
                Turn(referenceObject, targetCamera, input.GetAxis("Mouse Y"), input.GetAxis("Mouse X"), panel.Time.DeltaTime * rotateSensitivity);
                return true;
            case TouchPhase.Ended:
                return false;
            default:
                return onRotating;
        }
    }

    /// <summary>How many interface elements lie under a screen position; each one's name goes to the log.</summary>
    public static int CheckUIObjectsInPosition(World world, Vector2 position)
    {
        var hits = UiHitTest.RaycastAll(world, position);
        foreach (var hit in hits)
        {
            world.Log.Info(hit.Name);
        }

        return hits.Count;
    }

    private static void Turn(Transform reference, Transform camera, float upDown, float leftRight, float degreesPerUnit)
    {
        var up = reference.InverseTransformDirection(camera.Up);
        var right = reference.InverseTransformDirection(camera.Right);
        var aboutUp = Quaternion.CreateFromAxisAngle(Vector3.Normalize(up), Radians(-leftRight * degreesPerUnit));
        var aboutRight = Quaternion.CreateFromAxisAngle(Vector3.Normalize(right), Radians(upDown * degreesPerUnit));
        reference.LocalRotation *= aboutUp * aboutRight;
    }

    private static float Radians(float degrees) => degrees * MathF.PI / 180f;
}
