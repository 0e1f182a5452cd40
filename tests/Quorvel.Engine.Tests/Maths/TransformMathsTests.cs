/*
 * Checks the rotation helpers, transform hierarchy and bounds against results that can be worked
 * out by hand. The rotation tests fix the conventions the rest relies on: +Z is forward, a quarter
 * turn about +Y takes it to +X, and Euler angles are in degrees. The transform tests then set
 * world values on objects and read them back through parents, rotation and scale.
 */
using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Tests.Maths;

public class TransformMathsTests
{
    /// <summary>
    /// Compares by distance, since sines and cosines of these angles leave small rounding errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 1, 0, 1, 0, 0)]
    [InlineData(1, 0, 0, 0, -1, 0)]
    [InlineData(0, 0, 1, 0, 0, 1)]
    public void QuarterTurnsOfForwardFollowTheLeftHandedAxes(float ax, float ay, float az, float ex, float ey, float ez)
    {
        // About x, forward turns to -Y; about y, to +X; about z it lies on the axis and stays put.
        var turned = Vector3.Transform(Vector3.UnitZ, Rotations.AngleAxis(90, new Vector3(ax, ay, az)));
        Near(new Vector3(ex, ey, ez), turned);
    }

    [Fact]
    public void LookRotationAlongPlusXIsAQuarterTurnAboutY()
    {
        var q = Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var expected = Rotations.AngleAxis(90, Vector3.UnitY);
        // The absolute value accepts q and -q, which are the same rotation. A dot product above
        // 0.9999 means the two differ by less than about 1.7 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.9999f);
    }

    /// <summary>
    /// A zero vector gives no direction to look along, so the result must be a usable rotation and
    /// not NaN.
    /// </summary>
    [Fact]
    public void LookRotationOfZeroForwardIsIdentity() => Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Vector3.UnitY));

    [Fact]
    public void LookRotationKeepsUpAsCloseAsPossible()
    {
        // This direction slopes downwards and is not at right angles to Y, so the up vector has to
        // tilt to stay perpendicular to it.
        var forward = Vector3.Normalize(new Vector3(1, -1, 0.5f));
        var q = Rotations.LookRotation(forward, Vector3.UnitY);
        Near(forward, Vector3.Transform(Vector3.UnitZ, q));
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(up.Y > 0, "up stays on the upper side");
        Assert.True(MathF.Abs(Vector3.Dot(up, forward)) < 1e-4f);
    }

    [Theory]
    [InlineData(0, -90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 200, 100)]
    [InlineData(10, 0, 270)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Rotations.FromEuler(new Vector3(x, y, z));
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        // Rotations are compared, not angles, because different angle triples can describe the
        // same turn.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void EulerAnglesReadBackInZeroTo360()
    {
        var e = Rotations.ToEuler(Rotations.FromEuler(new Vector3(0, -90, 0)));
        // The angle -90 comes back as 270, the same turn.
        Near(new Vector3(0, 270, 0), e, 1e-3f);
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // z first: (1,0,0) → (0,1,0); then x by 90: (0,1,0) → (0,0,1); then y by 90: (0,0,1) → (1,0,0).
        var q = Rotations.FromEuler(new Vector3(90, 90, 90));
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void ReparentingKeepsWorldPlacement()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("child");
        child.Transform.Position = new Vector3(5, 0, 0);
        child.Transform.EulerAngles = new Vector3(0, 0, 30);
        // Taken while the child still has no parent, so it is the world rotation that the move has
        // to keep.
        var worldRotation = child.Transform.Rotation;

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);

        Near(new Vector3(5, 0, 0), child.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(worldRotation, child.Transform.Rotation)) > 0.9999f);
        // The parent's scale of 2 is cancelled by a local scale of 0.5, which leaves the world
        // scale at 1.
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.Transform.LocalScale);
        Near(new Vector3(1, 1, 1), child.Transform.LossyScale);
    }

    [Fact]
    public void DirectionsConvertByRotationOnly()
    {
        var world = new World();
        var g = world.CreateObject("g");
        g.Transform.EulerAngles = new Vector3(0, 90, 0);
        g.Transform.LocalScale = new Vector3(3, 3, 3);
        // The result has length 1 despite the scale of 3, so scale takes no part in converting
        // directions.
        Near(new Vector3(1, 0, 0), g.Transform.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, g.Transform.InverseTransformDirection(new Vector3(1, 0, 0)));
        Near(new Vector3(1, 0, 0), g.Transform.Forward);
        // The same quarter turn about y that takes +Z to +X takes +X to -Z.
        Near(new Vector3(0, 0, -1), g.Transform.Right);
        Near(Vector3.UnitY, g.Transform.Up);
    }

    [Fact]
    public void BoundsOfARotatedBoxHoldAllCorners()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2)).Transformed(Matrix4x4.CreateRotationY(MathF.PI / 4));
        // A square of side 2 turned by 45 degrees spans its diagonal, 2√2 or about 2.83, along x.
        // The height lies along the axis of the turn and stays 2.
        Assert.Equal(2 * MathF.Sqrt(2), b.Size.X, 3);
        Assert.Equal(2f, b.Size.Y, 3);
    }
}
