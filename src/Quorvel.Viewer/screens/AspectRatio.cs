using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// Moves two side walls in depth with the screen's aspect ratio: at <see cref="rightAspectRatio"/> they stay where
/// they were placed, on a narrower screen they come closer to depth 0, on a wider one they move away.
/// </summary>
public sealed class AspectRatio : Component
{
    public Transform? leftWall;
    public Transform? rightWall;
    public float leftZ;
    public float rightZ;
    public float rightAspectRatio = 1.77777f;

    protected override void Start()
    {
        leftZ = leftWall?.Position.Z ?? 0f;
        rightZ = rightWall?.Position.Z ?? 0f;
    }

    protected override void Update()
    {
        // A minimised window has no aspect ratio; the walls wait where they are rather than go to infinity.
        if (World.Screen.Width <= 0 || World.Screen.Height <= 0)
        {
            return;
        }

        var k = 1f - (World.Screen.Width / (float)World.Screen.Height / rightAspectRatio);
        Place(leftWall, leftZ - (k * leftZ));
        Place(rightWall, rightZ - (k * rightZ));
    }

    private static void Place(Transform? wall, float z)
    {
        if (wall is not null)
        {
            wall.Position = wall.Position with { Z = z };
        }
    }
}
