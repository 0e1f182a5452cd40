using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Manipulation;

/// <summary>
/// Keeps the four edge walls just outside the camera's view at the model's depth, so the model touches a wall
/// exactly when it reaches the edge of the picture. The walls follow the window: a change of its size moves
/// them before the next overlap test.
/// </summary>
public sealed class EdgeTriggerPlacement : Component
{
    public Camera? viewCamera;

    /// <summary>Distance from the camera, along its view, of the plane the walls stand on.</summary>
    public float depth = Layout.CameraDistance;

    /// <summary>How thick each wall is, beyond the edge of the view.</summary>
    public float thickness = 0.5f;

    /// <summary>How far each wall reaches along the view, half in front of the plane and half behind it.</summary>
    public float reach = 4f;

    public BoxCollider? upWall;
    public BoxCollider? downWall;
    public BoxCollider? leftWall;
    public BoxCollider? rightWall;

    /// <summary>
    /// When set, the walls stand at the depth of this box's face nearest the camera, followed each physics step: a
    /// box near the camera is cut by the picture's edges at its near face, which at the fixed depth of its centre
    /// would not yet reach the walls.
    /// </summary>
    public Func<Collider?>? watched;

    private (int Width, int Height) placedFor;
    private float placedDepth;

    /// <summary>Creates the wall object with its four trigger walls, named as the manipulation expects.</summary>
    public static EdgeTriggerPlacement Create(World world, Camera camera, float depth)
    {
        var walls = world.CreateObject("EdgeTriggers");
        var placement = new EdgeTriggerPlacement { viewCamera = camera, depth = depth };
        placement.upWall = Wall(walls, ObjectState.UpWall);
        placement.downWall = Wall(walls, ObjectState.DownWall);
        placement.leftWall = Wall(walls, ObjectState.LeftWall);
        placement.rightWall = Wall(walls, ObjectState.RightWall);
        walls.AddComponent(placement);
        return placement;
    }

    protected override void Awake() => Place();

    // Before each physics step, so an overlap is never tested against walls of an earlier window size.
    protected override void FixedUpdate()
    {
        if (watched?.Invoke() is { } box && viewCamera is not null)
        {
            depth = NearestDepth(box.Bounds, viewCamera.Transform);
        }

        if (placedFor != (World.Screen.Width, World.Screen.Height) || placedDepth != depth)
        {
            Place();
        }
    }

    /// <summary>How far along the view the box's nearest corner lies, never closer than a tenth of a unit.</summary>
    private static float NearestDepth(Bounds bounds, Transform view)
    {
        var nearest = float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            nearest = MathF.Min(nearest, Vector3.Dot(corner - view.Position, view.Forward));
        }

        return MathF.Max(0.1f, nearest);
    }

    private void Place()
    {
        if (viewCamera is null)
        {
            return;
        }

        placedFor = (World.Screen.Width, World.Screen.Height);
        placedDepth = depth;
        var view = viewCamera.Transform;
        var halfHeight = viewCamera.Orthographic
            ? viewCamera.OrthographicSize
            : depth * MathF.Tan(viewCamera.FieldOfView * Rotations.Deg2Rad / 2f);
        var halfWidth = halfHeight * viewCamera.Aspect;
        var centre = view.Position + view.Forward * depth;
        var across = 2f * halfWidth + 2f * thickness;
        var offset = thickness / 2f;

        // Sizes are in the camera's axes: x across the picture, y up it, z along the view.
        Put(upWall, centre + view.Up * (halfHeight + offset), new Vector3(across, thickness, reach));
        Put(downWall, centre - view.Up * (halfHeight + offset), new Vector3(across, thickness, reach));
        Put(leftWall, centre - view.Right * (halfWidth + offset), new Vector3(thickness, 2f * halfHeight, reach));
        Put(rightWall, centre + view.Right * (halfWidth + offset), new Vector3(thickness, 2f * halfHeight, reach));
    }

    private void Put(BoxCollider? wall, Vector3 position, Vector3 size)
    {
        if (wall is null)
        {
            return;
        }

        wall.Transform.Position = position;
        wall.Transform.Rotation = viewCamera!.Transform.Rotation;
        wall.Size = size;
    }

    private static BoxCollider Wall(GameObject parent, string name)
    {
        var box = parent.World.CreateObject(name, parent.Transform).AddComponent<BoxCollider>();
        box.IsTrigger = true;
        return box;
    }
}
