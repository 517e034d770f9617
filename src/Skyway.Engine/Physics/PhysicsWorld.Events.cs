/*
 * Turns Jitter's contact callbacks and a per-step overlap search into collision and trigger calls
 * on components. Contacts are recorded per arbiter and counted per collider pair, so a pair
 * touching at several shapes queues one collision. Trigger pairs are stamped with the step that
 * found them; a pair without the current stamp has ended. Both paths only queue their results, and
 * DeliverEvents later runs the handlers, which may disable colliders and so change these tables.
 * Colliders leaving the world must pass through ForgetContacts and EndTriggerPairs, or their
 * records stay behind.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.Physics;

/// <summary>Contacts and triggers, and handing their events to the objects' components.</summary>
public sealed partial class PhysicsWorld
{
    enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit }

    /// <summary>
    /// Keeps the arbiter's shape keys from when the contact began, so a later begin on the same
    /// arbiter object can be told apart from a repeated one.
    /// </summary>
    sealed class ContactRecord
    {
        public required Collider A, B;
        public ulong Key1, Key2;
        public long Pair;
    }

    readonly struct PendingCollision(ContactRecord record, Arbiter arbiter, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        public ContactRecord Record { get; } = record;
        public Arbiter Arbiter { get; } = arbiter;
        public Vector3 Point { get; } = point;
        /// <summary>From A's body towards B's.</summary>
        public Vector3 Normal { get; } = normal;
        /// <summary>A's point velocity minus B's.</summary>
        public Vector3 RelativeVelocity { get; } = relativeVelocity;
    }

    sealed class TriggerPair
    {
        public required Collider A, B;
        public Rigidbody? BodyA, BodyB;
        public long Key;
        /// <summary>
        /// Step count at which the pair was last found touching.
        /// </summary>
        public long Stamp;
        /// <summary>
        /// Cleared once the pair leaves the tables; queued events still refer to it and check this.
        /// </summary>
        public bool Alive = true;
        /// <summary>Found, but its enter not yet queued.</summary>
        public bool Fresh = true;
        /// <summary>Its enter reached the components, so its end must be reported.</summary>
        public bool Entered;
    }

    readonly struct PhysicsEvent(EventKind kind, TriggerPair pair)
    {
        public EventKind Kind { get; } = kind;
        public TriggerPair Pair { get; } = pair;
    }

    struct ProxySink(List<IDynamicTreeProxy> items) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => items.Add(item);
    }

    Action<Arbiter> beginCollide = null!;
    Action<Arbiter> endCollide = null!;
    readonly Dictionary<Arbiter, ContactRecord> contactRecords = new();
    /// <summary>
    /// Number of recorded arbiters per collider pair; a pair with none has no entry.
    /// </summary>
    readonly Dictionary<long, int> touchingPairs = new();
    readonly List<PendingCollision> pendingCollisions = new();
    readonly List<Arbiter> arbiterScratch = new();
    /// <summary>
    /// Holds the same live pairs as triggerList: this one for lookup by key, the list for a stable
    /// order. Add and remove in both.
    /// </summary>
    readonly Dictionary<long, TriggerPair> triggerPairs = new();
    readonly List<TriggerPair> triggerList = new();
    readonly List<PhysicsEvent> events = new();
    readonly List<IDynamicTreeProxy> triggerCandidates = new();
    bool delivering;

    /// <summary>
    /// The smaller id goes in the high half, so the order of arguments does not matter: ids 7 and 3
    /// give (3 &lt;&lt; 32) | 7 either way.
    /// </summary>
    static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    // ---------- contacts ----------

    void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        var key = cd.Key;
        if (contactRecords.TryGetValue(arbiter, out var old))
        {
            // Both bodies raise the event; the second copy finds its record already there.
            if (old.Key1 == key.Key1 && old.Key2 == key.Key2) return;
            // The arbiter now stands for other shapes, so its old record must give back its count
            // before a new one is made.
            DropRecord(arbiter, old);
        }
        var a = ColliderOf(arbiter.Body1, key);
        var b = ColliderOf(arbiter.Body2, key);
        if (a == null || b == null) return;
        // The averages are set before the motion check below; 0.6 against 0.2 gives 0.4.
        cd.Friction = 0.5f * (a.Friction + b.Friction);
        cd.Restitution = 0.5f * (a.Restitution + b.Restitution);
        // With no dynamic body on either side, the contact is neither recorded nor reported.
        if (arbiter.Body1.MotionType != MotionType.Dynamic && arbiter.Body2.MotionType != MotionType.Dynamic) return;

        var record = new ContactRecord { A = a, B = b, Key1 = key.Key1, Key2 = key.Key2, Pair = PairKey(a, b) };
        contactRecords[arbiter] = record;
        touchingPairs.TryGetValue(record.Pair, out int touching);
        touchingPairs[record.Pair] = touching + 1;
        // Only the first arbiter of a pair queues a collision. A box landing on three triangles
        // raises the count to 3 but reports once.
        if (touching > 0) return;

        Vector3 point, normal;
        if (FirstContact(ref cd, out int index))
        {
            ref var contact = ref ContactAt(ref cd, index);
            // The contact stores its position relative to body 1, so the body's position is added
            // to reach world space.
            point = (Vector3)arbiter.Body1.Position + contact.RelativePosition1;
            normal = contact.Normal;
        }
        else
        {
            // No contact slot is in use yet, so the point midway between the bodies and the line
            // joining them stand in.
            point = ((Vector3)arbiter.Body1.Position + arbiter.Body2.Position) * 0.5f;
            normal = Vector3.Normalize((Vector3)arbiter.Body2.Position - arbiter.Body1.Position);
        }
        var relative = PointVelocity(arbiter.Body1, point) - PointVelocity(arbiter.Body2, point);
        pendingCollisions.Add(new PendingCollision(record, arbiter, point, normal, relative));
    }

    void OnEndCollide(Arbiter arbiter)
    {
        if (contactRecords.Remove(arbiter, out var record)) Untouch(record.Pair);
    }

    void DropRecord(Arbiter arbiter, ContactRecord record)
    {
        contactRecords.Remove(arbiter);
        Untouch(record.Pair);
    }

    void Untouch(long pair)
    {
        // The counts may already have been cleared, in which case there is nothing to give back.
        if (!touchingPairs.TryGetValue(pair, out int n)) return;
        if (n <= 1) touchingPairs.Remove(pair);
        else touchingPairs[pair] = n - 1;
    }

    /// <summary>Shapes are leaving the world without Jitter's end events: close their contacts here.</summary>
    void ForgetContacts(Collider c)
    {
        if (contactRecords.Count == 0) return;
        // Matches are collected first because DropRecord removes from the dictionary being walked.
        arbiterScratch.Clear();
        foreach (var (arbiter, record) in contactRecords)
            if (record.A == c || record.B == c) arbiterScratch.Add(arbiter);
        foreach (var arbiter in arbiterScratch) DropRecord(arbiter, contactRecords[arbiter]);
        arbiterScratch.Clear();
    }

    /// <summary>
    /// A static body is tagged with its collider directly. A Rigidbody may have many parts, so the
    /// one owning either shape of the key is searched for; both keys are tried because either may
    /// belong to this body.
    /// </summary>
    static Collider? ColliderOf(RigidBody body, ArbiterKey key)
    {
        if (body.Tag is Collider c) return c;
        if (body.Tag is not Rigidbody rb) return null;
        foreach (var part in rb.Parts)
            foreach (var s in part.Shapes)
                if (s.ShapeId == key.Key1 || s.ShapeId == key.Key2) return part;
        return null;
    }

    /// <summary>
    /// Linear velocity plus spin times arm: turning at (0, 2, 0) rad/s, a point 1 m along X from
    /// the body's position gains (0, 0, -2).
    /// </summary>
    static Vector3 PointVelocity(RigidBody b, Vector3 point)
    {
        if (b.MotionType == MotionType.Static) return Vector3.Zero;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, point - (Vector3)b.Position);
    }

    /// <summary>
    /// Finds the lowest set bit among the first four of the mask; 0b0100 gives index 2. The index
    /// is 4 when the result is false.
    /// </summary>
    static bool FirstContact(ref ContactData cd, out int index)
    {
        for (index = 0; index < 4; index++)
            if ((cd.UsageMask & (1u << index)) != 0) return true;
        return false;
    }

    static ref ContactData.Contact ContactAt(ref ContactData cd, int index)
    {
        if (index == 0) return ref cd.Contact0;
        if (index == 1) return ref cd.Contact1;
        if (index == 2) return ref cd.Contact2;
        return ref cd.Contact3;
    }

    float TotalImpulse(ref ContactData cd)
    {
        float sum = 0;
        // Slot i counts if bit i or bit i + 4 is set, so a mask of 0x20 still adds slot 1, which
        // FirstContact would pass over.
        for (int i = 0; i < 4; i++)
            if ((cd.UsageMask & (0x11u << i)) != 0) sum += ContactAt(ref cd, i).Impulse;
        // Jitter keeps the last substep's impulse; the step's is about that many times over.
        return sum * substepCount;
    }

    // ---------- triggers ----------

    /// <summary>
    /// Finds trigger overlaps of every body's parts. A part also counts as touching a trigger it passed
    /// through during the step (swept along the step's motion), so thin gates catch fast cars.
    /// </summary>
    void DetectTriggers()
    {
        // When the last trigger has gone but pairs remain, the search is skipped and the closing
        // loop still runs to end them.
        if (triggerCount == 0 && triggerList.Count == 0) return;
        long stamp = stepCount;
        if (triggerCount > 0)
        {
            var tree = jitter!.DynamicTree;
            // Only bodies are searched from, so two static colliders never form a pair here.
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb.Parts.Count == 0) continue;
                var b = rb.JBody!;
                JVector pos = b.Position;
                JQuaternion ori = b.Orientation;
                // Compares with the pose saved in PrevPosition and PrevOrientation, which must
                // still hold the step's start.
                bool moved = pos != rb.PrevPosition || ori != rb.PrevOrientation;
                bool anyTriggerPart = false;
                bool anyShape = false;
                var box = JBoundingBox.SmallBox;
                foreach (var part in rb.Parts)
                {
                    anyTriggerPart |= part.IsTrigger;
                    foreach (var s in part.Shapes)
                    {
                        var sb = s.WorldBoundingBox;
                        box = anyShape ? JBoundingBox.CreateMerged(box, sb) : sb;
                        anyShape = true;
                        if (moved)
                        {
                            s.CalculateBoundingBox(rb.PrevOrientation, rb.PrevPosition, out var before);
                            // Joining the start and end boxes covers the path between: a 1 m part
                            // going from x = 0 to 5 queries -0.5 to 5.5 and finds a gate at 3.
                            box = JBoundingBox.CreateMerged(box, before);
                        }
                    }
                }
                if (!anyShape) continue;
                triggerCandidates.Clear();
                var sink = new ProxySink(triggerCandidates);
                tree.Query(ref sink, box);
                for (int k = 0; k < triggerCandidates.Count; k++)
                {
                    if (triggerCandidates[k] is not IColliderShape ds) continue;
                    var d = ds.Collider;
                    // Cheap rejection for the whole body; which part is the trigger is settled per
                    // part below.
                    if (d.Owner == rb || (!anyTriggerPart && !d.IsTrigger)) continue;
                    var other = (RigidBodyShape)triggerCandidates[k];
                    foreach (var part in rb.Parts)
                    {
                        if (!part.IsTrigger && !d.IsTrigger) continue;
                        long key = PairKey(part, d);
                        triggerPairs.TryGetValue(key, out var pair);
                        // Already found this step, through another shape of the same collider or
                        // from the other body's search.
                        if (pair != null && pair.Stamp == stamp) continue;
                        foreach (var s in part.Shapes)
                        {
                            if (!Touches(s, rb, moved, other)) continue;
                            MarkPair(pair, part, d, key, stamp);
                            // One touching shape is enough for the pair.
                            break;
                        }
                    }
                }
            }
        }

        // Surviving pairs are moved to the front in place, keeping their order, and the tail is
        // cut off afterwards.
        int keep = 0;
        for (int i = 0; i < triggerList.Count; i++)
        {
            var pair = triggerList[i];
            if (!pair.Alive) continue;
            if (pair.Stamp == stamp)
            {
                // The first step a pair is found gives an enter, each later one a stay.
                events.Add(new PhysicsEvent(pair.Fresh ? EventKind.TriggerEnter : EventKind.TriggerStay, pair));
                pair.Fresh = false;
                triggerList[keep++] = pair;
            }
            else
            {
                pair.Alive = false;
                triggerPairs.Remove(pair.Key);
                events.Add(new PhysicsEvent(EventKind.TriggerExit, pair));
            }
        }
        triggerList.RemoveRange(keep, triggerList.Count - keep);
    }

    /// <summary>
    /// Tests the present poses first, then sweeps from the start of the step. The sweep covers
    /// movement only: the part keeps its starting orientation and the other shape its present one.
    /// </summary>
    bool Touches(RigidBodyShape shape, Rigidbody rb, bool moved, RigidBodyShape other)
    {
        var b = rb.JBody!;
        var ob = other.RigidBody;
        JQuaternion oa = b.Orientation, oo = ob.Orientation;
        JVector pa = b.Position, po = ob.Position;
        var boxA = shape.WorldBoundingBox;
        var boxO = other.WorldBoundingBox;
        if (!JBoundingBox.Disjoint(boxA, boxO) && NarrowPhase.Overlap(shape, other, oa, oo, pa, po)) return true;

        JVector startO = po, sweepO = JVector.Zero;
        // A static collider has no earlier pose, so it stays put in the sweep; another body of
        // this world moves along its own path.
        if (ob.Tag is Rigidbody orb && orb.World == this)
        {
            startO = orb.PrevPosition;
            sweepO = po - startO;
        }
        if (!moved && sweepO == JVector.Zero) return false;
        JVector startA = rb.PrevPosition;
        JVector sweepA = pa - startA;
        JQuaternion startOriA = rb.PrevOrientation;
        // Lambda is the fraction of the step's motion at the hit; above 1 they would only meet
        // later.
        return NarrowPhase.Sweep(shape, other, startOriA, oo, startA, startO, sweepA, sweepO,
                   out _, out _, out _, out float lambda) && lambda <= 1f;
    }

    void MarkPair(TriggerPair? pair, Collider part, Collider other, long key, long stamp)
    {
        if (pair == null)
        {
            bool partFirst = part.Id < other.Id;
            pair = new TriggerPair { A = partFirst ? part : other, B = partFirst ? other : part, Key = key };
            triggerPairs[key] = pair;
            triggerList.Add(pair);
        }
        // Refreshed at each find, so an exit still reaches the body last touching even if the
        // collider has since lost its owner.
        pair.BodyA = pair.A.Owner;
        pair.BodyB = pair.B.Owner;
        pair.Stamp = stamp;
    }

    /// <summary>The collider is leaving: its overlaps end now, and the exits go out with the next events.</summary>
    void EndTriggerPairs(Collider c)
    {
        if (triggerList.Count == 0) return;
        int keep = 0;
        for (int i = 0; i < triggerList.Count; i++)
        {
            var pair = triggerList[i];
            if (pair.Alive && (pair.A == c || pair.B == c))
            {
                pair.Alive = false;
                triggerPairs.Remove(pair.Key);
                // If the enter was never delivered, no exit is owed, and the queued enter is
                // dropped at delivery because the pair is no longer alive.
                if (pair.Entered) events.Add(new PhysicsEvent(EventKind.TriggerExit, pair));
                continue;
            }
            triggerList[keep++] = pair;
        }
        triggerList.RemoveRange(keep, triggerList.Count - keep);
    }

    /// <summary>
    /// Drops undelivered events too; no exits are sent for the pairs forgotten.
    /// </summary>
    void ClearEvents()
    {
        contactRecords.Clear();
        touchingPairs.Clear();
        pendingCollisions.Clear();
        triggerPairs.Clear();
        triggerList.Clear();
        events.Clear();
    }

    // ---------- delivery ----------

    void DeliverEvents()
    {
        // A handler that leads back here returns at once; the outer loop picks up whatever trigger
        // events it queued.
        if (delivering || (events.Count == 0 && pendingCollisions.Count == 0)) return;
        delivering = true;
        try
        {
            for (int i = 0; i < pendingCollisions.Count; i++) DeliverCollision(pendingCollisions[i]);
            pendingCollisions.Clear();
            // Handlers may end pairs (disable, deactivate); their exits join this list and go out too.
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var pair = e.Pair;
                if (e.Kind != EventKind.TriggerExit && !pair.Alive) continue;
                // Set before the handlers run, so one that disables its collider on enter still
                // gets a matching exit queued.
                if (e.Kind == EventKind.TriggerEnter) pair.Entered = true;
                SendTrigger(pair.A, pair.BodyA, e.Kind, pair.B);
                SendTrigger(pair.B, pair.BodyB, e.Kind, pair.A);
            }
            events.Clear();
        }
        finally { delivering = false; }
    }

    void DeliverCollision(in PendingCollision p)
    {
        var record = p.Record;
        float impulse = 0;
        // If the contact has already ended or been replaced, the impulse stays 0.
        if (contactRecords.TryGetValue(p.Arbiter, out var live) && ReferenceEquals(live, record))
        {
            // A body landing on a mesh meets several triangles at once, and the first contact made may be one
            // that took no push: the landing's impulse is all of the pair's contacts together.
            foreach (var (arbiter, other) in contactRecords)
                if (other.Pair == record.Pair) impulse += TotalImpulse(ref arbiter.Handle.Data);
        }
        var a = record.A;
        var b = record.B;
        // The stored normal and velocity are seen from A towards B, so each side gets the sign
        // that fits its own view.
        var forA = new Collision
        {
            Collider = b, Rigidbody = b.Owner, RelativeVelocity = p.RelativeVelocity,
            ContactPoint = p.Point, Normal = -p.Normal, Impulse = impulse,
        };
        var forB = new Collision
        {
            Collider = a, Rigidbody = a.Owner, RelativeVelocity = -p.RelativeVelocity,
            ContactPoint = p.Point, Normal = p.Normal, Impulse = impulse,
        };
        SendCollision(a, forA);
        SendCollision(b, forB);
    }

    void SendTrigger(Collider self, Rigidbody? body, EventKind kind, Collider other)
    {
        var go = self.GameObject;
        SendTo(go, kind, other, null);
        // A collider on a child object also informs its body's object; when both are the same
        // object it is told once.
        if (body != null && body.GameObject != go) SendTo(body.GameObject, kind, other, null);
    }

    void SendCollision(Collider self, Collision collision)
    {
        var go = self.GameObject;
        SendTo(go, default, collision.Collider, collision);
        if (self.Owner is { } body && body.GameObject != go) SendTo(body.GameObject, default, collision.Collider, collision);
    }

    /// <summary>Calls the handler on each enabled component of an active object that overrides it.</summary>
    void SendTo(GameObject go, EventKind kind, Collider other, Collision? collision)
    {
        if (go.IsDestroyed) return;
        var comps = go.Components;
        // The count and enabled state are read anew each turn because a handler may alter the
        // components.
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            var info = comp.Lifecycle;
            // A non-null collision selects the collision handler, and kind is then ignored.
            if (collision != null ? !info.Collision : !info.Triggers) continue;
            try
            {
                if (collision != null) comp.OnCollisionEnter(collision);
                else if (kind == EventKind.TriggerEnter) comp.OnTriggerEnter(other);
                else if (kind == EventKind.TriggerStay) comp.OnTriggerStay(other);
                else comp.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                string what = collision != null ? "OnCollisionEnter" : kind switch
                {
                    EventKind.TriggerEnter => "OnTriggerEnter",
                    EventKind.TriggerStay => "OnTriggerStay",
                    _ => "OnTriggerExit",
                };
                // The error is reported and the loop goes on, so one failing handler does not keep
                // the event from the rest.
                runtime.ReportError(e, $"{comp.GetType().Name}.{what}");
            }
        }
    }
}
