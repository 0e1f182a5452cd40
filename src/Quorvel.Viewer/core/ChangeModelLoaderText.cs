using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Core;

/// <summary>The loading screen's progress label: its caption followed by the load's percentage.</summary>
public sealed class ChangeModelLoaderText : Component
{
    public InteractionManager interactionManager = null!;
    public Text text = null!;
    public string message = "";

    private Quaternion savedRotation;

    protected override void Awake()
    {
        if (message != "")
        {
            text.Value = message;
        }

        savedRotation = Transform.Rotation;
    }

    /// <summary>
    /// The device app without mirroring is seen from behind its display, so the label faces the other way. Decided
    /// at each showing from the saved rotation, so it follows the mode of that moment and is never turned twice.
    /// </summary>
    protected override void OnEnable()
    {
        Transform.Rotation = savedRotation;
        if (interactionManager.quorvelDeviceApp && !interactionManager.mirrorMode)
        {
            Transform.Rotation = Rotations.LookRotation(-Transform.Forward, Vector3.UnitY);
        }
    }

    protected override void Start() => message = text.Value;

    /// <summary>Shows <paramref name="progress"/> (0 to 1) as a whole percentage.</summary>
    public void ProgressChanged(float progress)
    {
        // Single precision on purpose: 0.025 × 100 is then exactly 2.5, which rounds to the even 2.
        var percent = (int)MathF.Round(progress * 100f, MidpointRounding.ToEven);
        text.Value = message + " " + percent + " %";
    }
}
