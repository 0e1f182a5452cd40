using System.Numerics;

namespace Quorvel.Import.Fbx;

/// <summary>
/// A model's local placement in file axes as the format composes it: translation, rotation offset and
/// pivot, pre-rotation, the rotation itself in its Euler order, inverse post-rotation, then scaling
/// offset, pivot and scale. Matrices are in row-vector form, so the steps multiply last-to-first.
/// </summary>
internal sealed class FbxTransform
{
    private readonly Vector3 rotationOffset;
    private readonly Vector3 rotationPivot;
    private readonly Vector3 scalingOffset;
    private readonly Vector3 scalingPivot;
    private readonly Matrix4x4 preRotation;
    private readonly Matrix4x4 inversePostRotation;
    private readonly int rotationOrder;

    public FbxTransform(FbxProperties properties)
    {
        Translation = properties.Vector("Lcl Translation", Vector3.Zero);
        Rotation = properties.Vector("Lcl Rotation", Vector3.Zero);
        Scaling = properties.Vector("Lcl Scaling", Vector3.One);
        rotationOffset = properties.Vector("RotationOffset", Vector3.Zero);
        rotationPivot = properties.Vector("RotationPivot", Vector3.Zero);
        scalingOffset = properties.Vector("ScalingOffset", Vector3.Zero);
        scalingPivot = properties.Vector("ScalingPivot", Vector3.Zero);
        rotationOrder = (int)properties.Number("RotationOrder", 0);
        preRotation = Euler(properties.Vector("PreRotation", Vector3.Zero), 0);
        Matrix4x4.Invert(Euler(properties.Vector("PostRotation", Vector3.Zero), 0), out inversePostRotation);
        Geometry = Matrix4x4.CreateScale(properties.Vector("GeometricScaling", Vector3.One))
            * Euler(properties.Vector("GeometricRotation", Vector3.Zero), 0)
            * Matrix4x4.CreateTranslation(properties.Vector("GeometricTranslation", Vector3.Zero));
    }

    public Vector3 Translation { get; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; }

    public Vector3 Scaling { get; }

    /// <summary>The placement of the model's geometry relative to the model, which children do not inherit.</summary>
    public Matrix4x4 Geometry { get; }

    public Matrix4x4 Local() => Local(Translation, Rotation, Scaling);

    /// <summary>The placement with the animated channels given and every pivot as the file set it.</summary>
    public Matrix4x4 Local(Vector3 translation, Vector3 rotation, Vector3 scaling) =>
        Matrix4x4.CreateTranslation(-scalingPivot)
        * Matrix4x4.CreateScale(scaling)
        * Matrix4x4.CreateTranslation(scalingPivot + scalingOffset - rotationPivot)
        * inversePostRotation
        * Euler(rotation, rotationOrder)
        * preRotation
        * Matrix4x4.CreateTranslation(rotationPivot + rotationOffset + translation);

    /// <summary>Orders 0-5 are XYZ, XZY, YZX, YXZ, ZXY, ZYX: the first named axis turns first.</summary>
    public static Matrix4x4 Euler(Vector3 degrees, int order)
    {
        var x = Matrix4x4.CreateRotationX(float.DegreesToRadians(degrees.X));
        var y = Matrix4x4.CreateRotationY(float.DegreesToRadians(degrees.Y));
        var z = Matrix4x4.CreateRotationZ(float.DegreesToRadians(degrees.Z));
        return order switch
        {
            1 => x * z * y,
            2 => y * z * x,
            3 => y * x * z,
            4 => z * x * y,
            5 => z * y * x,
            _ => x * y * z,
        };
    }
}
