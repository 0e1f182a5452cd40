using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.ToothViewer;

/// <summary>
/// A test rig for the axes "Horizontal" and "Vertical": each physics step it turns its object about the
/// camera's axes by fixed amounts per step (a larger object turns more slowly), or, after R has switched it to
/// scaling, grows or shrinks it with the vertical axis; it shows both axis values.
/// </summary>
public sealed class Rotate : Component
{
    /// <summary>Degrees per physics step at full deflection, for an object of scale 1.</summary>
    private const float TurnPerStep = 6f;

    private const float ScalePerStep = 0.05f;

    /// <summary>At this scale along x or below, the vertical axis no longer scales the object.</summary>
    private const float SmallestScalable = 0.5f;

    public Transform? targetCamera;
    public Quaternion rotateBy;
    public Text? horizontalText;
    public Text? verticalText;
    public Text? scaleText;
    public bool scale;

    protected override void Start() => scale = false;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.R))
        {
            scale = !scale;
            if (scaleText is not null)
            {
                scaleText.Value = scale ? "True" : "False";
            }
        }
    }

    protected override void FixedUpdate()
    {
        var h = Input.GetAxis("Horizontal");
        var v = Input.GetAxis("Vertical");
        var size = Transform.LocalScale.X;
        if (scale)
        {
            if (size > SmallestScalable)
            {
                Transform.LocalScale += new Vector3(v * ScalePerStep);
            }
        }
        else if (targetCamera is not null && size != 0f)
        {
            var up = Transform.InverseTransformDirection(targetCamera.Up);
            var right = Transform.InverseTransformDirection(targetCamera.Right);
            var q1 = Rotations.AngleAxis(h / size * -TurnPerStep, up);
            var q2 = Rotations.AngleAxis(v / size * TurnPerStep, right);
            rotateBy = q1 * q2;
            Transform.LocalRotation *= rotateBy;
        }

        if (horizontalText is not null)
        {
            horizontalText.Value = ReadOutFormat.Number(h);
        }

        if (verticalText is not null)
        {
            verticalText.Value = ReadOutFormat.Number(v);
        }
    }
}
