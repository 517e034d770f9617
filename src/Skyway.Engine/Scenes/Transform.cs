/*
 * Places an object in the scene tree. Only the local position, rotation and scale are stored;
 * world values are worked out on each read by walking up the parents, with no cache to invalidate.
 * World setters convert into the parent's space and end in the local setters, which are the one
 * place Version rises.
 */
using System.Numerics;

namespace Skyway.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. Space: metres, +Y up, +Z forward,
/// +X right; Euler angles in degrees applied roll (Z), then pitch (X), then yaw (Y).
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    public GameObject GameObject { get; }

    /// <summary>Bumped whenever this transform is moved by code; physics uses it to notice teleports.</summary>
    public int Version { get; private set; }

    internal Transform(GameObject owner) => GameObject = owner;

    Transform? ParentTransform => GameObject.Parent?.Transform;

    /// <summary>
    /// Version counts writes to this transform alone, even when the value is unchanged. Moving a
    /// parent shifts the children in the world without raising theirs.
    /// </summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Version++; }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalizing here stops repeated Rotate calls from drifting away from unit length, which
        // the rotation maths relies on.
        set { localRotation = Quaternion.Normalize(value); Version++; }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Version++; }
    }

    /// <summary>
    /// Derived from the quaternion, so a read can differ from what was set: (100, 0, 0) comes back
    /// as about (80, 180, 180), the same orientation.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>
    /// Vectors are rows, so the leftmost matrix applies first. Scaling or rotating after the
    /// translation would also alter the offset from the parent.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            for (var p = ParentTransform; p != null; p = p.ParentTransform) m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector3 Position
    {
        // The object's own rotation and scale do not affect where it stands, so only the parent's
        // matrix is applied.
        get => ParentTransform is { } p ? Vector3.Transform(localPosition, p.LocalToWorld) : localPosition;
        set
        {
            // A parent matrix with no inverse, as with a zero scale, leaves the value stored
            // unconverted.
            if (ParentTransform is { } p && Matrix4x4.Invert(p.LocalToWorld, out var inv))
                LocalPosition = Vector3.Transform(value, inv);
            else
                LocalPosition = value;
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var q = localRotation;
            // In a quaternion product the right operand turns first, so each ancestor goes on the
            // left.
            for (var p = ParentTransform; p != null; p = p.ParentTransform) q = p.localRotation * q;
            // System.Numerics composes right-to-left as "apply left, then right"; keep child-then-parent.
            return Quaternion.Normalize(q);
        }
        set
        {
            var parentRot = ParentTransform?.Rotation ?? Quaternion.Identity;
            // Solves parentRot * local = value for the local rotation.
            LocalRotation = Quaternion.Inverse(parentRot) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>
    /// Multiplies scales per axis and ignores rotations between levels, so it is only approximate
    /// when a turned child sits under an unevenly scaled parent.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = ParentTransform; p != null; p = p.ParentTransform) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(world, inv) : world - Position;

    /// <summary>
    /// Applies rotation only, so length is kept; TransformPoint also applies scale and position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the object's own axes (or the world's).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        // With q on the left the turn comes after the current rotation, about world axes; on the
        // right it comes first, about the object's own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        // Swings the offset from the pivot: an offset of (1, 0, 0) turned 90 degrees about +Y
        // becomes (0, 0, -1).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = Quaternion.Normalize(Rotation * q);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // Within a micrometre of the target there is no usable direction, and normalizing zero
        // would give NaN, so the rotation stays as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    /// <summary>
    /// Each assignment raises Version, so one call adds two.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public GameObject? Parent => GameObject.Parent;
    public int ChildCount => GameObject.ChildCount;
    public Transform GetChild(int i) => GameObject.GetChild(i).Transform;
}
