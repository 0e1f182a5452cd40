using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;

namespace Quorvel.Viewer.Manipulation;

/// <summary>
/// The animation panel's own component: shows the list with its buttons and the title while the panel is shown, and
/// lets a one-finger drag on free space turn the reference object, as on the lighting panel.
/// </summary>
public sealed class InterfaceAnima : Component
{
    public GameObject? animaButtonInterface;
    public GameObject? title;
    public Transform? targetCamera;
    public bool onRotating;
    public Transform? referenceObject;
    public float rotateSensitivity = 150f;

    protected override void Start() => targetCamera = World.MainCamera?.Transform;

    protected override void OnEnable()
    {
        animaButtonInterface?.SetActive(true);
        title?.SetActive(true);
    }

    protected override void OnDisable()
    {
        animaButtonInterface?.SetActive(false);
        title?.SetActive(false);
    }

    protected override void Update() => onRotating = DragToTurn.Touches(this, onRotating, referenceObject, targetCamera, rotateSensitivity);
}
