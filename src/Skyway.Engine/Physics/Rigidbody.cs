using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>Continuous: adds force × step / mass to the velocity in the next physics step.</summary>
    Force,
    /// <summary>Adds force / mass to the velocity at once.</summary>
    Impulse,
    /// <summary>Continuous, ignores mass: adds acceleration × step in the next physics step.</summary>
    Acceleration,
    /// <summary>Adds the vector to the velocity at once, ignoring mass.</summary>
    VelocityChange,
}

/// <summary>Axis locks, along and about the world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A simulated body on its object. Colliders on the object and its children (down to the next body) are its
/// parts. Drag: each physics step velocity is multiplied by max(0, 1 − drag × step); angular drag likewise.
/// Kinematic: held where code puts it (transform, <see cref="MovePosition"/>, or a velocity it is given);
/// forces, gravity and contacts never move it, but it pushes dynamic bodies.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    float maxAngularVelocity = 7f;
    bool useGravity = true;
    bool isKinematic;
    bool continuousCollision;
    bool interpolate = true;
    RigidbodyConstraints constraints;
    Vector3? userCenterOfMass;
    Vector3 restingVelocity, restingAngularVelocity;

    // Bookkeeping owned by PhysicsWorld.
    internal PhysicsWorld? World;
    internal RigidBody? JBody;
    internal readonly List<Collider> Parts = new();
    internal bool Queued;
    internal Vector3 Com;
    internal JSymmetricMatrix UnitInertia = JSymmetricMatrix.Identity;
    internal float UnitMass;
    internal Vector3 PendingForce, PendingAcceleration, PendingTorque, PendingAngularAcceleration;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MovePositionTarget;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;
    internal bool KinematicMoving, KinematicWriteBack;
    internal Vector3 KinematicTargetPosition;
    internal Quaternion KinematicTargetRotation;
    internal TransformWatch Watch;
    internal Vector3 BuiltScale = Vector3.One;
    internal JVector PrevPosition;
    internal JQuaternion PrevOrientation;
    // Interpolation, owned by PhysicsWorld. Poses are of the object's origin, in world space.
    internal bool Blend;                 // the last step moved it: frames show a pose between From and True
    internal bool Shown;                 // the transform holds a blended pose, not the true one
    internal Vector3 FromPosition, TruePosition, TrueLocalPosition, ShownLocalPosition;
    internal Quaternion FromRotation, TrueRotation, TrueLocalRotation, ShownLocalRotation;
    internal int ShownVersion;
    internal float ShownAlpha;

    /// <summary>The Jitter body while this component is in the world (enabled on an active object), else null.</summary>
    public RigidBody? Body => JBody;

    public bool IsInWorld => JBody != null;

    /// <summary>
    /// The normals of this body's contacts with bodies that do not move by themselves (the track, its walls), each
    /// turned to point at this body's centre of mass, at most <c>into.Length</c> of them; returns how many. They come
    /// sorted: the contact set's own order changes from process to process, and a sum in a fixed order keeps a
    /// headless run repeatable to the last bit.
    /// </summary>
    public int StaticContactNormals(Span<Vector3> into)
    {
        if (JBody is not { } jb || jb.Contacts.Count == 0) return 0;
        var centre = WorldCenterOfMass;
        int count = 0;
        foreach (var arbiter in jb.Contacts)
        {
            var other = arbiter.Body1 == jb ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Dynamic) continue;
            ref var cd = ref arbiter.Handle.Data;
            for (int i = 0; i < 4; i++)
            {
                if ((cd.UsageMask & (0x11u << i)) == 0) continue;
                ref var c = ref i == 0 ? ref cd.Contact0 : ref i == 1 ? ref cd.Contact1 : ref i == 2 ? ref cd.Contact2 : ref cd.Contact3;
                Vector3 n = c.Normal;
                Vector3 point = (Vector3)arbiter.Body1.Position + (Vector3)c.RelativePosition1;
                if (Vector3.Dot(n, centre - point) < 0) n = -n;
                if (count < into.Length) into[count++] = n;
            }
        }
        into[..count].Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.Z.CompareTo(b.Z));
        return count;
    }

    /// <summary>Kilograms; inertia follows from the colliders' shapes, scaled to this mass.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            mass = value;
            World?.ApplyMass(this);
        }
    }

    public float Drag
    {
        get => drag;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "drag must be zero or more");
            drag = value;
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "angular drag must be zero or more");
            angularDrag = value;
        }
    }

    /// <summary>Cap on the spin rate in rad/s (7 by default); infinity lifts it.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "max angular velocity must be zero or more");
            maxAngularVelocity = value;
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (JBody != null) JBody.AffectedByGravity = value;
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            World?.KinematicChanged(this);
        }
    }

    /// <summary>Swept contacts for fast bodies against thin geometry; costs extra collision work.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (JBody != null) JBody.EnableCcd = value;
        }
    }

    /// <summary>
    /// Frames show the object between its last two physics steps, so it moves smoothly whatever the frame rate
    /// (drawn up to one step behind). Only what the transform shows outside physics steps changes: the body,
    /// <see cref="Position"/>, <see cref="Velocity"/> and FixedUpdate see the true state. Dynamic bodies only.
    /// </summary>
    public bool Interpolate
    {
        get => interpolate;
        set
        {
            if (interpolate == value) return;
            interpolate = value;
            if (!value) World?.StopBlending(this);
        }
    }

    internal bool Interpolates => interpolate && !isKinematic;

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (JBody != null) JBody.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>World-space linear velocity in m/s.</summary>
    public Vector3 Velocity
    {
        get => JBody?.Velocity ?? restingVelocity;
        set
        {
            Collider.RequireFinite(value, nameof(Velocity));
            if (JBody == null) restingVelocity = value;
            else JBody.Velocity = value;
        }
    }

    public Vector3 LinearVelocity
    {
        get => Velocity;
        set => Velocity = value;
    }

    /// <summary>World-space angular velocity in rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => JBody?.AngularVelocity ?? restingAngularVelocity;
        set
        {
            Collider.RequireFinite(value, nameof(AngularVelocity));
            if (JBody == null) restingAngularVelocity = value;
            else JBody.AngularVelocity = value;
        }
    }

    /// <summary>
    /// Centre of mass in the object's local frame. Unless set, it is the volume centre of the solid colliders;
    /// cars set a low one. <see cref="ResetCenterOfMass"/> goes back to the computed one.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            World?.Flush();
            return userCenterOfMass ?? Com;
        }
        set
        {
            Collider.RequireFinite(value, nameof(CenterOfMass));
            // Controllers often set it every step; only a real change rebuilds the body.
            if (userCenterOfMass == value) return;
            userCenterOfMass = value;
            World?.MarkDirty(this);
        }
    }

    internal Vector3? UserCenterOfMass => userCenterOfMass;

    public void ResetCenterOfMass()
    {
        if (userCenterOfMass == null) return;
        userCenterOfMass = null;
        World?.MarkDirty(this);
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => JBody != null ? (Vector3)JBody.Position : Transform.TransformPoint(userCenterOfMass ?? Com);

    /// <summary>Where the object's origin is according to the body; setting it teleports body and transform.</summary>
    public Vector3 Position
    {
        get
        {
            if (JBody == null) return Transform.Position;
            Quaternion r = JBody.Orientation;
            return (Vector3)JBody.Position - Vector3.Transform(Com, r);
        }
        set
        {
            Collider.RequireFinite(value, nameof(Position));
            World?.StopBlending(this);
            Transform.Position = value;
            World?.Teleport(this);
        }
    }

    /// <summary>The body's orientation; setting it turns the body about the object's origin at once.</summary>
    public Quaternion Rotation
    {
        get => JBody != null ? (Quaternion)JBody.Orientation : Transform.Rotation;
        set
        {
            World?.StopBlending(this);
            var p = Position;
            Transform.Rotation = Quaternion.Normalize(value);
            Transform.Position = p;
            World?.Teleport(this);
        }
    }

    public bool IsSleeping => JBody is { IsActive: false };

    public void Sleep() => JBody?.SetActivationState(false);

    public void WakeUp() => JBody?.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Collider.RequireFinite(force, nameof(force));
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: ChangeVelocity(force / mass); break;
            case ForceMode.VelocityChange: ChangeVelocity(force); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Torque in world axes (N·m, or the matching unit of the mode).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        Collider.RequireFinite(torque, nameof(torque));
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: ChangeAngularVelocity(InverseInertiaTimes(torque)); break;
            case ForceMode.VelocityChange: ChangeAngularVelocity(torque); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force at a world point: it pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        Collider.RequireFinite(force, nameof(force));
        Collider.RequireFinite(position, nameof(position));
        if (isKinematic) return;
        var arm = position - WorldCenterOfMass;
        AddForce(force, mode);
        // The mass-free modes act as if the force were scaled by the mass, so the spin matches the push.
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Impulse:
                AddTorque(Vector3.Cross(arm, force), mode);
                break;
            case ForceMode.Acceleration:
                AddTorque(Vector3.Cross(arm, force * mass), ForceMode.Force);
                break;
            case ForceMode.VelocityChange:
                AddTorque(Vector3.Cross(arm, force * mass), ForceMode.Impulse);
                break;
        }
    }

    /// <summary>Velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Velocity of a point given in the object's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    /// <summary>Kinematic: glides to the position over the next step, pushing what is in the way. Dynamic: teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        Collider.RequireFinite(position, nameof(position));
        if (isKinematic && JBody != null)
        {
            HasMovePosition = true;
            MovePositionTarget = position;
        }
        else Position = position;
    }

    /// <summary>Kinematic: turns to the rotation over the next step. Dynamic: turns at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (isKinematic && JBody != null)
        {
            HasMoveRotation = true;
            MoveRotationTarget = Quaternion.Normalize(rotation);
        }
        else Rotation = rotation;
    }

    protected internal override void OnEnable() => GameObject.Runtime.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    void ChangeVelocity(Vector3 dv)
    {
        if (JBody == null) restingVelocity += dv;
        else
        {
            JBody.Velocity = (Vector3)JBody.Velocity + dv;
            if (!JBody.IsActive) JBody.SetActivationState(true);
        }
    }

    void ChangeAngularVelocity(Vector3 dw)
    {
        if (JBody == null) restingAngularVelocity += dw;
        else
        {
            JBody.AngularVelocity = (Vector3)JBody.AngularVelocity + dw;
            if (!JBody.IsActive) JBody.SetActivationState(true);
        }
    }

    internal Vector3 InverseInertiaTimes(Vector3 torque)
    {
        if (JBody == null) return torque / mass;
        World?.Flush();
        JVector t = torque;
        return JVector.Transform(t, JBody.Data.InverseInertiaWorld);
    }

    /// <summary>Hands back the velocities kept while out of the world, and forgets them.</summary>
    internal (Vector3 Linear, Vector3 Angular) TakeRestingVelocity()
    {
        var v = (restingVelocity, restingAngularVelocity);
        restingVelocity = restingAngularVelocity = Vector3.Zero;
        return v;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
