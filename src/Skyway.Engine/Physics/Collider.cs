using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.Physics;

/// <summary>
/// A collision volume in the object's local space, scaled by the transform's lossy scale. Without a
/// <see cref="Rigidbody"/> on its object or a parent it is static; on a child of a body it is one part of
/// that body. Disabling the component (or its object) takes it out of the world.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    float friction = 0.6f;
    float restitution;

    // Bookkeeping owned by PhysicsWorld.
    internal PhysicsWorld? World;
    internal int Id;
    internal Rigidbody? Owner;
    internal RigidBody? StaticBody;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal bool Queued;
    internal bool GeometryDirty = true;
    internal TransformWatch Watch;
    internal Vector3 BuiltScale;
    internal int QueryStamp;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            World?.TriggerFlagChanged(this, value);
            GeometryChanged();
        }
    }

    /// <summary>Sliding friction; a contact uses the average of both colliders.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "friction must be zero or more");
            friction = value;
            if (StaticBody != null) StaticBody.Friction = value;
        }
    }

    /// <summary>Bounciness from 0 (none) to 1; a contact uses the average of both colliders.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            if (!float.IsFinite(value) || value < 0 || value > 1) throw new ArgumentOutOfRangeException(nameof(value), value, "restitution must be between 0 and 1");
            restitution = value;
            if (StaticBody != null) StaticBody.Restitution = value;
        }
    }

    /// <summary>The body this collider moves with, or null when it is static or out of the world.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            World?.Flush();
            return Owner;
        }
    }

    /// <summary>World-space box around the collider as the physics world holds it now.</summary>
    public Bounds Bounds
    {
        get
        {
            World?.Flush();
            if (Shapes.Count == 0)
            {
                var p = Transform.Position;
                return new Bounds(p, p);
            }
            // The tree's boxes are padded for motion; these are tight to the pose.
            Shapes[0].CalculateBoundingBox(Shapes[0].RigidBody.Orientation, Shapes[0].RigidBody.Position, out var box);
            for (int i = 1; i < Shapes.Count; i++)
            {
                var s = Shapes[i];
                s.CalculateBoundingBox(s.RigidBody.Orientation, s.RigidBody.Position, out var b);
                box = Jitter2.LinearMath.JBoundingBox.CreateMerged(box, b);
            }
            return new Bounds(box.Min, box.Max);
        }
    }

    protected internal override void OnEnable() => GameObject.Runtime.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    /// <summary>Size, centre or mesh changed: the shapes are rebuilt before the next step or query.</summary>
    internal void GeometryChanged()
    {
        GeometryDirty = true;
        World?.MarkDirty(this);
    }

    /// <summary>Only triangle soups have no volume; they add no mass and cannot ride a dynamic body.</summary>
    internal virtual bool HasVolume => true;

    /// <summary>Where the shapes sit in the object's frame (already scaled).</summary>
    internal virtual void GetLocalPose(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
    }

    /// <summary>Makes the Jitter shapes; <paramref name="frame"/> places the local pose in the body's frame.</summary>
    internal abstract void CreateShapes(Vector3 scale, in ShapeFrame frame, List<RigidBodyShape> into);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Jitter refuses flat or empty volumes; keep every extent at least a millimetre.</summary>
    internal static float Extent(float v) => MathF.Max(MathF.Abs(v), 1e-3f);

    internal static void RequireFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{name} must be finite, got {v}", name);
    }
}

/// <summary>Places a collider's local pose inside the Jitter body it belongs to.</summary>
internal readonly struct ShapeFrame(Vector3 translation, Quaternion rotation)
{
    public static readonly ShapeFrame Identity = new(Vector3.Zero, Quaternion.Identity);

    public Vector3 Translation { get; } = translation;
    public Quaternion Rotation { get; } = rotation;

    public bool IsIdentity =>
        Translation.LengthSquared() < 1e-14f && MathF.Abs(MathF.Abs(Rotation.W) - 1) < 1e-7f;

    public Vector3 Apply(Vector3 p) => Translation + Vector3.Transform(p, Rotation);

    /// <summary>The shape placed in this frame, as one part of a compound body.</summary>
    public RigidBodyShape Wrap(Collider owner, RigidBodyShape core) =>
        new ColliderTransformedShape(owner, core, Translation, Jitter2.LinearMath.JMatrix.CreateFromQuaternion(Rotation));
}

/// <summary>What one side of a new contact learns about it (the other collider, where, how hard).</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public required Collider Collider { get; init; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other side's body, if any.</summary>
    public Rigidbody? Rigidbody { get; init; }
    /// <summary>This side's velocity minus the other side's at the first contact point, just before impact.</summary>
    public Vector3 RelativeVelocity { get; init; }
    /// <summary>First contact point in world space.</summary>
    public Vector3 ContactPoint { get; init; }
    /// <summary>Contact normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; init; }
    /// <summary>Normal impulse (N·s) the solver applied in the step the contact began; 0 if it ended within it.</summary>
    public float Impulse { get; init; }
}
