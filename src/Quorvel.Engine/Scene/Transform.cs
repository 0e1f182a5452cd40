/*
 * Holds an object's placement relative to its parent, together with the parent and child links
 * that form the scene tree. Only the local position, rotation and scale are stored; world values
 * are worked out on each read by recursing up the parents, so moving a parent moves its
 * descendants without any update pass. World setters convert the value back through the parent and
 * store the local result. Re-parenting and detaching change Parent and the parent's child list
 * together, and the two must always agree. Roots have no parent, so the World keeps their order.
 */
using System.Numerics;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Scene;

/// <summary>Placement of a scene object: local position, rotation and scale under its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>
    /// This is the live list, so re-parenting a child while enumerating it breaks the loop; copy it
    /// first.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalising here keeps rounding errors from building up over repeated turns, so other
        // setters go through this property.
        set => localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    /// <summary>Row-vector matrix from local to parent space: scale, then rotation, then translation.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>
    /// With row vectors the left matrix applies first, so local comes before parent. A point at x =
    /// 1 under a parent scaled by 2 at x = 10 lands at 1 * 2 + 10 = 12.
    /// </summary>
    public Matrix4x4 LocalToWorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;

    /// <summary>
    /// A matrix with no inverse, as when a scale in the chain is zero, yields identity, which
    /// leaves points unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorldMatrix);
        set => localPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right factor first, the reverse of the matrix order above.
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        // Solves world = parent * local for local, hence the inverse on the left.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The world scale ignoring shear: the product of the local scales up the chain.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>World to local by position and rotation only, as a camera sees the world.</summary>
    public Matrix4x4 WorldToLocalMatrixWithoutScale() =>
        Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Rotation));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Direction from local to world space, by rotation only.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Direction from world to local space, by rotation only.</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// The new turn is the right factor, so it is about the object's own axes, not the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Rotations.FromEuler(eulerDegrees);

    public void SetParent(Transform? newParent) => SetParent(newParent, worldPositionStays: true);

    /// <summary>Re-parents; when <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == Parent)
        {
            return;
        }

        // Walks up from the new parent before anything is changed, so a refusal leaves the tree
        // intact. A cycle would make the recursive world getters never end. Passing this transform
        // itself is refused too.
        for (var t = newParent; t is not null; t = t.Parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
            }
        }

        // Both values depend on the parent chain, so they must be read before Parent changes.
        var world = LocalToWorldMatrix;
        var wasActive = GameObject.ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            var local = newParent is null ? world : world * newParent.WorldToLocalMatrix;
            // Decomposition can fail when a rotated object under unevenly scaled parents leaves
            // shear; then only the position is kept and the local rotation and scale stay as they
            // were.
            if (Matrix4x4.Decompose(local, out var s, out var r, out var p))
            {
                localScale = s;
                localRotation = Quaternion.Normalize(r);
                localPosition = p;
            }
            else
            {
                localPosition = local.Translation;
            }
        }

        // Called last, so it sees the new parent and placement, with the earlier active state to
        // compare against.
        GameObject.OnHierarchyChanged(wasActive);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.World.SetRootIndex(GameObject, index);
            return;
        }

        Parent.children.Remove(this);
        // The index counts siblings without this one, as it was just removed. With three children,
        // index 9 clamps to 2, the end of the remaining two.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Whether this is <paramref name="ancestor"/> or lies anywhere under it.</summary>
    public bool IsSelfOrDescendantOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Searches direct children only and returns the first match in sibling order, or null.
    /// </summary>
    public Transform? Find(string name) => children.FirstOrDefault(c => c.GameObject.Name == name);

    internal void DetachForDestroy()
    {
        // Unlinks from the parent only; this transform's own child list stays, and no hierarchy
        // hook runs.
        Parent?.children.Remove(this);
        Parent = null;
    }
}
