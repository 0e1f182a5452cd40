using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.ToothViewer;

/// <summary>
/// Keeps a 3D object under a point of the UI canvas, at a depth in front of the camera, so it stays beside the
/// UI elements around it whatever the window's size and shape.
/// </summary>
public sealed class ScreenPointAnchor : Component
{
    public Camera? viewCamera;
    public Canvas? canvas;

    /// <summary>The point in canvas units from the canvas' bottom-left corner.</summary>
    public Vector2 canvasPoint;

    public float depth = 5f;

    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        // A minimised window has no size, and no point of it maps into the world.
        if (viewCamera is null || canvas is null || World.Screen.Width <= 0 || World.Screen.Height <= 0)
        {
            return;
        }

        var screen = canvasPoint * canvas.ScaleFactor;
        Transform.Position = viewCamera.ScreenToWorldPoint(new Vector3(screen, depth));
    }
}
