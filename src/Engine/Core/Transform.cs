using System.Numerics;

namespace Dogfight.Engine;

/// <summary>Position, rotation and scale of an object, relative to its parent; children keep their order.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// The live list, not a copy: changing a child's parent while enumerating it makes the
    /// enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Quaternion.Normalize(Parent.Rotation * LocalRotation);
        // Takes the parent's rotation off the left, the reverse of the getter: under a parent at
        // yaw 90, setting yaw 120 stores 30.
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>World rotation as Euler angles in degrees (X pitch, Y yaw, Z roll; applied Z, then X, then Y).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(LocalRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>Unit vector the object faces: local +Z.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Multiplied axis by axis, without regard to rotations between the levels.
    /// </summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : Parent.LossyScale * LocalScale;

    /// <summary>
    /// Scale, then rotation, then offset: at position (10, 0, 0) with scale 2 and no rotation, (1,
    /// 0, 0) becomes (12, 0, 0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) =>
        Position + Vector3.Transform(local * LossyScale, Rotation);

    /// <summary>
    /// Undoes TransformPoint in reverse order. An axis with scale 0 has no inverse and gives 0,
    /// which avoids a division by zero.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(
            scale.X == 0 ? 0 : local.X / scale.X,
            scale.Y == 0 ? 0 : local.Y / scale.Y,
            scale.Z == 0 ? 0 : local.Z / scale.Z);
    }

    /// <summary>Rotates by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) =>
        LocalRotation = Quaternion.Normalize(LocalRotation * MathUtil.FromEuler(eulerDegrees));

    /// <summary>Rotates by an angle in degrees about a world axis.</summary>
    public void RotateAround(Vector3 worldAxis, float degrees) =>
        Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), MathUtil.Rad(degrees)) * Rotation);

    /// <summary>
    /// A target at the object's own position gives no direction, and the world rotation becomes
    /// identity.
    /// </summary>
    public void LookAt(Vector3 target) => Rotation = MathUtil.LookRotation(target - Position, Vector3.UnitY);

    /// <summary>
    /// Without keepWorld the local values stay as they are, so the object shifts in the world when
    /// the two parents differ.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        if (parent == Parent)
        {
            return;
        }

        // Starts at the new parent itself, so self-parenting is caught too. A cycle would make
        // every world read recurse without end.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become its own descendant.");
            }
        }

        // Must be read before the links change, since both are computed through the old parent.
        var worldPosition = Position;
        var worldRotation = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorld)
        {
            // Position and rotation are restored through the new parent; scale is not, so the
            // world size can change.
            Position = worldPosition;
            Rotation = worldRotation;
        }
    }

    /// <summary>Finds a direct child by name, or a descendant by a "a/b" path.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                // Among children of the same name the first in order wins, and the search does not
                // go back to try another.
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    internal void DetachFromParent()
    {
        // By reference, as List.Remove would through a comparer the runtime makes on its first use (mid-scene).
        var siblings = Parent?.children;
        for (var i = 0; siblings is not null && i < siblings.Count; i++)
        {
            if (ReferenceEquals(siblings[i], this))
            {
                siblings.RemoveAt(i);
                break;
            }
        }

        Parent = null;
    }
}
