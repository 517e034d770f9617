using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.Physics;

/// <summary>
/// The physics of one app run over Jitter2, stepped in fixed steps of game time, single-threaded so a run
/// repeats exactly. Each step: rebuild what changed → push moved transforms in (teleports; kinematic moves) →
/// forces and drag → Jitter step → write dynamic poses back to their transforms → triggers → events. Between
/// steps, frames show interpolated poses (PhysicsWorld.Interpolation.cs).
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body asked to jump further than this in one step is teleported, not swept.</summary>
    const float KinematicTeleportDistance = 10f;

    readonly GameRuntime runtime;
    World? jitter;
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> colliders = new();
    readonly List<Collider> dirtyColliders = new();
    readonly List<Rigidbody> dirtyBodies = new();
    readonly List<RigidBodyShape> shapeScratch = new();
    bool dirty;
    int nextColliderId;
    int triggerCount;
    long stepCount;
    Vector3 gravity = new(0, -9.81f, 0);
    int substepCount = 1;
    (int Solver, int Relaxation) solverIterations = (6, 4);
    bool allowSleeping = true;

    internal PhysicsWorld(GameRuntime runtime)
    {
        this.runtime = runtime;
        InitQueries();
    }

    /// <summary>The Jitter world, made on first use. Reach into it only for what this layer does not offer.</summary>
    public World Jitter => jitter ??= CreateWorld();

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            Collider.RequireFinite(value, nameof(Gravity));
            gravity = value;
            if (jitter != null) jitter.Gravity = value;
        }
    }

    /// <summary>Jitter substeps per 0.02 s step: more is steadier for fast stacks and costs in proportion.</summary>
    public int SubstepCount
    {
        get => substepCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "at least one substep");
            substepCount = value;
            if (jitter != null) jitter.SubstepCount = value;
        }
    }

    public (int Solver, int Relaxation) SolverIterations
    {
        get => solverIterations;
        set
        {
            if (value.Solver < 1 || value.Relaxation < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "solver iterations ≥ 1, relaxation ≥ 0");
            solverIterations = value;
            if (jitter != null) jitter.SolverIterations = value;
        }
    }

    public bool AllowSleeping
    {
        get => allowSleeping;
        set
        {
            allowSleeping = value;
            if (jitter != null) jitter.AllowDeactivation = value;
        }
    }

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;
    /// <summary>Physics steps taken since the run started.</summary>
    public long StepCount => stepCount;

    World CreateWorld()
    {
        var w = new World
        {
            Gravity = gravity,
            SubstepCount = substepCount,
            SolverIterations = solverIterations,
            AllowDeactivation = allowSleeping,
            BroadPhaseFilter = new TriggerPairFilter(),
            // The default solver's contact order differs from process to process even single-threaded, so the
            // same race drifted apart after some seconds; this order costs nothing we can measure.
            SolveMode = SolveMode.Deterministic,
        };
        w.DynamicTree.Filter = MayTouch;
        pairTable = new JitterPairTable(w.DynamicTree);
        return w;
    }

    /// <summary>Triggers never make contacts; they are tested by the world after each step.</summary>
    sealed class TriggerPairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is IColliderShape a && proxyB is IColliderShape b && !a.Collider.IsTrigger && !b.Collider.IsTrigger;
    }

    // ---------- registration ----------

    internal void Register(Rigidbody rb)
    {
        if (rb.World == this) return;
        var w = Jitter;
        var t = rb.Transform;
        var b = w.CreateRigidBody();
        b.Tag = rb;
        b.Damping = (0, 0);
        b.AffectedByGravity = rb.UseGravity;
        b.EnableCcd = rb.ContinuousCollision;
        Quaternion rot = t.Rotation;
        rb.Com = rb.UserCenterOfMass ?? Vector3.Zero;
        b.Orientation = rot;
        b.Position = t.Position + Vector3.Transform(rb.Com, rot);
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
        b.BeginCollide += beginCollide;
        b.EndCollide += endCollide;
        rb.JBody = b;
        rb.World = this;
        rb.UnitMass = 0;
        rb.UnitInertia = JSymmetricMatrix.Identity;
        ApplyMass(rb);
        var (v, av) = rb.TakeRestingVelocity();
        if (!rb.IsKinematic)
        {
            b.Velocity = v;
            b.AngularVelocity = av;
        }
        rb.Watch.Capture(t, null);
        bodies.Add(rb);
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
            if (c.World == this) MarkDirty(c);
        MarkDirty(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this || rb.JBody == null) return;
        // A body leaving the world (disabled) stays at its true pose.
        StopBlending(rb);
        foreach (var part in rb.Parts)
        {
            ForgetContacts(part);
            part.Shapes.Clear();
            part.Owner = null;
            MarkDirty(part);
        }
        rb.Parts.Clear();
        Jitter.Remove(rb.JBody);
        rb.JBody = null;
        rb.World = null;
        rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
        rb.HasMovePosition = rb.HasMoveRotation = rb.KinematicMoving = false;
        bodies.Remove(rb);
    }

    internal void Register(Collider c)
    {
        if (c.World == this) return;
        if (c.Id == 0) c.Id = ++nextColliderId;
        c.World = this;
        c.GeometryDirty = true;
        colliders.Add(c);
        if (c.IsTrigger) triggerCount++;
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        EndTriggerPairs(c);
        Detach(c);
        if (c.StaticBody != null)
        {
            Jitter.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        if (c.IsTrigger) triggerCount--;
        colliders.Remove(c);
        c.World = null;
    }

    internal void TriggerFlagChanged(Collider c, bool nowTrigger)
    {
        if (c.World != this) return;
        triggerCount += nowTrigger ? 1 : -1;
        // A part that stops being solid (or starts) changes what touches what.
        EndTriggerPairs(c);
        ForgetContacts(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.World != this) return;
        dirty = true;
        if (c.Queued) return;
        c.Queued = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.World != this) return;
        dirty = true;
        if (rb.Queued) return;
        rb.Queued = true;
        dirtyBodies.Add(rb);
    }

    internal void KinematicChanged(Rigidbody rb)
    {
        if (rb.JBody is not { } b) return;
        StopBlending(rb);
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
        rb.HasMovePosition = rb.HasMoveRotation = rb.KinematicMoving = false;
        // Concave meshes may ride a kinematic body but not a dynamic one.
        MarkDirty(rb);
    }

    /// <summary>Drops every body and collider (the runtime is ending or resetting).</summary>
    internal void Clear()
    {
        foreach (var c in colliders)
        {
            c.World = null;
            c.Owner = null;
            c.StaticBody = null;
            c.Shapes.Clear();
            c.Queued = false;
        }
        foreach (var rb in bodies)
        {
            rb.World = null;
            rb.JBody = null;
            rb.Parts.Clear();
            rb.Queued = false;
            rb.Blend = rb.Shown = false;
        }
        shownCount = 0;
        colliders.Clear();
        bodies.Clear();
        dirtyColliders.Clear();
        dirtyBodies.Clear();
        ClearEvents();
        triggerCount = 0;
        dirty = false;
        jitter?.Dispose();
        jitter = null;
    }

    // ---------- building ----------

    /// <summary>Applies pending registrations and shape changes; cheap when nothing changed.</summary>
    internal void Flush()
    {
        while (dirty)
        {
            dirty = false;
            // Error reports reach game code, which may register more; those wait for the next round.
            int n = dirtyColliders.Count;
            for (int i = 0; i < n; i++)
            {
                var c = dirtyColliders[i];
                c.Queued = false;
                if (c.World != this) continue;
                // One bad piece (Jitter refuses it) must not stop the rest of the level from being built.
                try { Resolve(c); }
                catch (Exception e) { runtime.ReportError(e, $"{c.GetType().Name} on '{c.Name}'"); }
            }
            dirtyColliders.RemoveRange(0, n);
            n = dirtyBodies.Count;
            for (int i = 0; i < n; i++)
            {
                var rb = dirtyBodies[i];
                rb.Queued = false;
                if (rb.World != this) continue;
                try { RebuildBody(rb); }
                catch (Exception e) { runtime.ReportError(e, $"Rigidbody on '{rb.Name}'"); }
            }
            dirtyBodies.RemoveRange(0, n);
        }
    }

    void Resolve(Collider c)
    {
        var want = FindBody(c.GameObject);
        bool placed = want != null ? c.Owner == want : c.StaticBody != null;
        if (placed && !c.GeometryDirty) return;
        Detach(c);
        c.GeometryDirty = false;
        if (want != null)
        {
            if (c.StaticBody != null)
            {
                Jitter.Remove(c.StaticBody);
                c.StaticBody = null;
            }
            c.Owner = want;
            want.Parts.Add(c);
            MarkDirty(want);
        }
        else BuildStatic(c);
    }

    static Rigidbody? FindBody(GameObject go)
    {
        for (var g = go; g != null; g = g.Parent)
        {
            var comps = g.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { JBody: not null } rb) return rb;
        }
        return null;
    }

    /// <summary>Takes the collider's shapes out of whatever holds them.</summary>
    void Detach(Collider c)
    {
        ForgetContacts(c);
        if (c.Owner is { } rb)
        {
            if (rb.JBody != null && c.Shapes.Count > 0) rb.JBody.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            rb.Parts.Remove(c);
            MarkDirty(rb);
            c.Owner = null;
        }
        else if (c.StaticBody != null && c.Shapes.Count > 0)
        {
            // A fresh body is cheaper than pulling thousands of triangles out one by one.
            Jitter.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        c.Shapes.Clear();
    }

    void BuildStatic(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        c.GetLocalPose(scale, out var offset, out var localRot);
        var b = c.StaticBody;
        if (b == null)
        {
            b = Jitter.CreateRigidBody();
            b.Tag = c;
            b.MotionType = MotionType.Static;
            b.BeginCollide += beginCollide;
            b.EndCollide += endCollide;
            c.StaticBody = b;
        }
        b.Friction = c.Friction;
        b.Restitution = c.Restitution;
        Quaternion rot = t.Rotation;
        b.Orientation = rot * localRot;
        b.Position = t.Position + Vector3.Transform(offset, rot);
        c.Watch.Capture(t, null);
        c.BuiltScale = scale;
        if (!TryCreateShapes(c, scale, ShapeFrame.Identity)) return;
        if (c.Shapes.Count > 0) b.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
    }

    bool TryCreateShapes(Collider c, Vector3 scale, in ShapeFrame frame)
    {
        try
        {
            c.CreateShapes(scale, frame, c.Shapes);
            return true;
        }
        catch (ArgumentException e)
        {
            c.Shapes.Clear();
            runtime.ReportError(e, $"{c.GetType().Name} on '{c.Name}'");
            return false;
        }
    }

    /// <summary>Rebuilds a body's compound shape, centre of mass and inertia, keeping the object where it is.</summary>
    void RebuildBody(Rigidbody rb)
    {
        var b = rb.JBody!;
        // The shapes are placed from the transforms, so from the true pose; a frame's blend is shown again after.
        bool reshow = rb.Shown && rb.Transform.Version == rb.ShownVersion && rb.Watch.Unchanged;
        float shownAlpha = rb.ShownAlpha;
        ShowTruePose(rb);
        shapeScratch.Clear();
        foreach (var part in rb.Parts)
        {
            ForgetContacts(part);
            shapeScratch.AddRange(part.Shapes);
            part.Shapes.Clear();
        }
        if (shapeScratch.Count > 0) b.RemoveShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        shapeScratch.Clear();

        var t = rb.Transform;
        rb.BuiltScale = t.LossyScale;
        var bodyPos = t.Position;
        Quaternion bodyRot = t.Rotation;
        var toBody = Quaternion.Inverse(bodyRot);

        // First pass: where the solid volume sits, unless the game placed the centre of mass itself.
        var com = rb.UserCenterOfMass ?? Vector3.Zero;
        if (rb.UserCenterOfMass == null)
        {
            float total = 0;
            var weighted = Vector3.Zero;
            foreach (var part in rb.Parts)
            {
                if (part.IsTrigger || !part.HasVolume) continue;
                var frame = PartFrame(part, rb, bodyPos, toBody, Vector3.Zero, out var scale);
                if (!TryCreateShapes(part, scale, frame)) continue;
                foreach (var s in part.Shapes)
                {
                    s.CalculateMassInertia(out _, out var c, out var m);
                    total += m;
                    weighted += (Vector3)c * m;
                }
                part.Shapes.Clear();
            }
            if (total > 0) com = weighted / total;
        }

        // Second pass: the shapes for real, placed about the centre of mass so Jitter turns the body there.
        var inertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        float unitMass = 0;
        bool dynamic = !rb.IsKinematic;
        foreach (var part in rb.Parts)
        {
            part.Watch.Capture(part.Transform, rb.GameObject);
            if (!part.HasVolume && dynamic)
            {
                runtime.ReportError(new InvalidOperationException(
                        $"a concave MeshCollider cannot move with the dynamic body '{rb.Name}'; make it Convex or the body kinematic"),
                    $"MeshCollider on '{part.Name}'");
                continue;
            }
            var frame = PartFrame(part, rb, bodyPos, toBody, com, out var scale);
            part.BuiltScale = scale;
            if (!TryCreateShapes(part, scale, frame)) continue;
            if (part.Shapes.Count == 0) continue;
            if (!part.IsTrigger && part.HasVolume)
            {
                foreach (var s in part.Shapes)
                {
                    s.CalculateMassInertia(out var si, out _, out var m);
                    inertia = JSymmetricMatrix.Add(inertia, si);
                    unitMass += m;
                }
            }
            b.AddShapes(part.Shapes, MassInertiaUpdateMode.Preserve);
        }
        rb.UnitInertia = unitMass > 0 ? inertia : JSymmetricMatrix.Identity;
        rb.UnitMass = unitMass;
        rb.Com = com;
        ApplyMass(rb);
        b.Orientation = bodyRot;
        b.Position = bodyPos + Vector3.Transform(com, bodyRot);
        rb.Watch.Capture(t, null);
        if (reshow && rb.Blend && rb.Interpolates) Show(rb, shownAlpha);
        // Contacts mix the two colliders' own values; this is only Jitter's fallback.
        if (rb.Parts.Count > 0)
        {
            b.Friction = rb.Parts[0].Friction;
            b.Restitution = rb.Parts[0].Restitution;
        }
    }

    /// <summary>The collider's local pose expressed in the Jitter body's frame (origin at the centre of mass).</summary>
    static ShapeFrame PartFrame(Collider part, Rigidbody rb, Vector3 bodyPos, Quaternion toBody, Vector3 com, out Vector3 scale)
    {
        var pt = part.Transform;
        scale = pt.LossyScale;
        Vector3 relPos;
        Quaternion relRot;
        if (part.GameObject == rb.GameObject)
        {
            relPos = Vector3.Zero;
            relRot = Quaternion.Identity;
        }
        else
        {
            relPos = Vector3.Transform(pt.Position - bodyPos, toBody);
            relRot = Quaternion.Normalize(toBody * pt.Rotation);
        }
        part.GetLocalPose(scale, out var offset, out var localRot);
        return new ShapeFrame(relPos + Vector3.Transform(offset, relRot) - com, Quaternion.Normalize(relRot * localRot));
    }

    internal void ApplyMass(Rigidbody rb)
    {
        if (rb.JBody is not { } b) return;
        var inertia = rb.UnitMass > 0
            ? JSymmetricMatrix.Multiply(rb.UnitInertia, rb.Mass / rb.UnitMass)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.Mass);
        b.SetMassInertia(inertia, rb.Mass);
    }

    /// <summary>Moves the body to its object's transform at once (code set the pose through the body).</summary>
    internal void Teleport(Rigidbody rb)
    {
        if (rb.JBody is not { } b) return;
        var t = rb.Transform;
        Quaternion rot = t.Rotation;
        b.Orientation = rot;
        b.Position = t.Position + Vector3.Transform(rb.Com, rot);
        rb.Watch.Accept();
        rb.KinematicMoving = false;
        rb.Blend = false;
    }

    // ---------- stepping ----------

    internal void Step(float dt)
    {
        stepCount++;
        ShowTruePoses();
        Flush();
        if (jitter == null)
        {
            DeliverEvents();
            return;
        }
        PushTransforms(dt);
        Flush();
        for (int i = 0; i < bodies.Count; i++) PrepareBody(bodies[i], dt);
        jitter.Step(dt, multiThread: false);
        pairTable?.Trim();
        for (int i = 0; i < bodies.Count; i++) FinishBody(bodies[i]);
        DetectTriggers();
        DeliverEvents();
    }

    /// <summary>Code moved transforms since the last step: static pieces jump, kinematic bodies glide, dynamic ones teleport.</summary>
    void PushTransforms(float dt)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Owner is { } owner)
            {
                if (c.Watch.Changed()) MarkDirty(owner);
                continue;
            }
            if (c.StaticBody is not { } sb || !c.Watch.Changed()) continue;
            var t = c.Transform;
            var scale = t.LossyScale;
            if (scale != c.BuiltScale)
            {
                c.GeometryDirty = true;
                MarkDirty(c);
                continue;
            }
            c.GetLocalPose(scale, out var offset, out var localRot);
            Quaternion rot = t.Rotation;
            // Jitter's orientation setter costs several times its position setter, and the position setter
            // alone refreshes bounds and wakes what rests on the piece; so the turn goes straight into the data.
            JQuaternion turned = rot * localRot;
            if (turned != sb.Orientation) sb.Data.Orientation = turned;
            sb.Position = t.Position + Vector3.Transform(offset, rot);
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.JBody!;
            var t = rb.Transform;
            bool moved = rb.Watch.Changed();
            if (rb.IsKinematic)
            {
                if (rb.HasMovePosition || rb.HasMoveRotation)
                {
                    Quaternion rot = rb.HasMoveRotation ? rb.MoveRotationTarget : (Quaternion)b.Orientation;
                    var origin = rb.HasMovePosition ? rb.MovePositionTarget : rb.Position;
                    rb.HasMovePosition = rb.HasMoveRotation = false;
                    KinematicMove(rb, origin + Vector3.Transform(rb.Com, rot), rot, dt, writeBack: true);
                }
                else if (moved)
                {
                    Quaternion rot = t.Rotation;
                    KinematicMove(rb, t.Position + Vector3.Transform(rb.Com, rot), rot, dt, writeBack: false);
                }
            }
            else if (moved)
            {
                Quaternion rot = t.Rotation;
                b.Orientation = rot;
                b.Position = t.Position + Vector3.Transform(rb.Com, rot);
            }
            if (moved && t.LossyScale != rb.BuiltScale) MarkDirty(rb);
        }
    }

    static void KinematicMove(Rigidbody rb, Vector3 targetPos, Quaternion targetRot, float dt, bool writeBack)
    {
        var b = rb.JBody!;
        Vector3 pos = b.Position;
        Quaternion rot = b.Orientation;
        var delta = targetPos - pos;
        if (delta.Length() > KinematicTeleportDistance)
        {
            b.Orientation = targetRot;
            b.Position = targetPos;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            rb.KinematicMoving = false;
            rb.KinematicWriteBack = writeBack;
            return;
        }
        b.Velocity = delta / dt;
        var dq = targetRot * Quaternion.Inverse(rot);
        if (dq.W < 0) dq = -dq;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float sinHalf = axis.Length();
        b.AngularVelocity = sinHalf > 1e-7f ? axis / sinHalf * (2 * MathF.Atan2(sinHalf, dq.W) / dt) : Vector3.Zero;
        rb.KinematicMoving = true;
        rb.KinematicWriteBack = writeBack;
        rb.KinematicTargetPosition = targetPos;
        rb.KinematicTargetRotation = targetRot;
        if (!b.IsActive) b.SetActivationState(true);
    }

    /// <summary>Continuous forces, drag and the spin cap, applied to the velocity before Jitter steps.</summary>
    static void PrepareBody(Rigidbody rb, float dt)
    {
        var b = rb.JBody!;
        rb.PrevPosition = b.Position;
        rb.PrevOrientation = b.Orientation;
        if (rb.IsKinematic) return;
        bool pending = rb.PendingForce != Vector3.Zero || rb.PendingAcceleration != Vector3.Zero
                       || rb.PendingTorque != Vector3.Zero || rb.PendingAngularAcceleration != Vector3.Zero;
        if (!pending && !b.IsActive) return;
        Vector3 v = b.Velocity;
        Vector3 w = b.AngularVelocity;
        if (pending)
        {
            v += (rb.PendingForce / rb.Mass + rb.PendingAcceleration) * dt;
            w += (rb.InverseInertiaTimes(rb.PendingTorque) + rb.PendingAngularAcceleration) * dt;
            rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
            if (!b.IsActive) b.SetActivationState(true);
        }
        if (rb.Drag > 0) v *= MathF.Max(0, 1 - rb.Drag * dt);
        if (rb.AngularDrag > 0) w *= MathF.Max(0, 1 - rb.AngularDrag * dt);
        float spin = w.Length();
        if (spin > rb.MaxAngularVelocity) w *= rb.MaxAngularVelocity / spin;
        b.Velocity = v;
        b.AngularVelocity = w;
    }

    /// <summary>Writes the body's pose to its transform and remembers that version as our own.</summary>
    static void FinishBody(Rigidbody rb)
    {
        var b = rb.JBody!;
        var t = rb.Transform;
        if (rb.IsKinematic)
        {
            if (rb.KinematicMoving)
            {
                rb.KinematicMoving = false;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                // Integration lands within float error of the target; snap only a visible miss (snapping drops
                // the contacts of whatever rides on it).
                var miss = rb.KinematicTargetRotation * Quaternion.Inverse(b.Orientation);
                if (Vector3.DistanceSquared(b.Position, rb.KinematicTargetPosition) > 1e-8f
                    || new Vector3(miss.X, miss.Y, miss.Z).LengthSquared() > 1e-7f)
                {
                    b.Orientation = rb.KinematicTargetRotation;
                    b.Position = rb.KinematicTargetPosition;
                }
                if (!rb.KinematicWriteBack) return;
            }
            else if (!rb.KinematicWriteBack && (!b.IsActive || (b.Velocity == JVector.Zero && b.AngularVelocity == JVector.Zero))) return;
            rb.KinematicWriteBack = false;
        }
        else if (!b.IsActive)
        {
            rb.Blend = false;
            return;
        }
        Quaternion rot = b.Orientation;
        var pos = (Vector3)b.Position - Vector3.Transform(rb.Com, rot);
        t.Rotation = rot;
        t.Position = pos;
        rb.Watch.Accept();
        if (rb.Interpolates) RememberStep(rb, t, pos, rot);
    }
}
