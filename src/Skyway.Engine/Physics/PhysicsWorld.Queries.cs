/*
 * Answers ray casts and sphere overlaps from Jitter's dynamic tree and maps the shapes found there
 * back to their colliders. Each query runs Flush first, so new registrations and shape changes
 * count, and finds nothing while no Jitter world exists. A static piece whose transform was merely
 * moved is still found at its old place until the next step pushes the move. Ray options travel to
 * the filter callbacks through shared fields, so one cast must end before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyway.Engine.Physics;

/// <summary>Ray casts and overlap tests against the world as it stands (pending changes applied first).</summary>
public sealed partial class PhysicsWorld
{
    DynamicTree.RayCastFilterPre rayAccepts = null!;
    DynamicTree.RayCastFilterPost rayCollect = null!;
    bool rayHitTriggers;
    Rigidbody? rayIgnore;
    readonly List<DynamicTree.RayCastResult> rayHits = new();
    readonly List<IDynamicTreeProxy> queryCandidates = new();
    /// <summary>
    /// Number of the latest overlap query; a collider carrying the same number is already in that
    /// query's results.
    /// </summary>
    int queryStamp;

    /// <summary>
    /// Must run before any body is created, since registration subscribes the two contact delegates
    /// made here.
    /// </summary>
    void InitQueries()
    {
        // Made once: a ray cast per wheel per step must not allocate.
        rayAccepts = RayAccepts;
        rayCollect = CollectRayHit;
        beginCollide = OnBeginCollide;
        endCollide = OnEndCollide;
    }

    /// <summary>
    /// Runs before a shape is tested. The ignored body is matched by owner, so all parts of its
    /// compound are skipped, child objects included.
    /// </summary>
    bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Collider;
        if (c.IsTrigger && !rayHitTriggers) return false;
        return rayIgnore == null || c.Owner != rayIgnore;
    }

    /// <summary>
    /// Returning false rejects the hit as the nearest one, so the tree keeps searching and reports
    /// the shapes behind it too.
    /// </summary>
    bool CollectRayHit(DynamicTree.RayCastResult result)
    {
        rayHits.Add(result);
        return false;
    }

    /// <summary>
    /// Scales the direction to length 1, so a hit's lambda is its distance: (0, 0, 5) becomes (0,
    /// 0, 1). The negated comparisons also refuse NaN; an infinite maxDistance passes.
    /// </summary>
    static bool RayDirection(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        float len = direction.Length();
        dir = default;
        if (!(len > 1e-20f) || !float.IsFinite(len) || !(maxDistance > 0)) return false;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        dir = direction / len;
        return true;
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> metres.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false, Rigidbody? ignore = null)
    {
        hit = default;
        Flush();
        if (jitter == null || !RayDirection(origin, direction, maxDistance, out var dir)) return false;
        rayHitTriggers = hitTriggers;
        rayIgnore = ignore;
        var tree = jitter.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, dir, rayAccepts, null, out var proxy, out var normal, out float lambda)
            : tree.RayCast(origin, dir, maxDistance, rayAccepts, null, out proxy, out normal, out lambda);
        // Lets go of the body, so the world does not hold on to it after the cast.
        rayIgnore = null;
        if (!found || proxy is not IColliderShape s) return false;
        hit = new RaycastHit(origin + dir * lambda, normal, lambda, s.Collider);
        return true;
    }

    /// <summary>Every collider the ray crosses (its nearest hit each), nearest first, into <paramref name="results"/>.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, bool hitTriggers = false, Rigidbody? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Flush();
        if (jitter == null || !RayDirection(origin, direction, maxDistance, out var dir)) return 0;
        rayHitTriggers = hitTriggers;
        rayIgnore = ignore;
        rayHits.Clear();
        var tree = jitter.DynamicTree;
        if (float.IsPositiveInfinity(maxDistance)) tree.RayCast(origin, dir, rayAccepts, rayCollect, out _, out _, out _);
        else tree.RayCast(origin, dir, maxDistance, rayAccepts, rayCollect, out _, out _, out _);
        rayIgnore = null;
        foreach (var r in rayHits)
        {
            // Strict, so a hit at exactly maxDistance is dropped.
            if (r.Entity is not IColliderShape s || !(r.Lambda < maxDistance)) continue;
            var hit = new RaycastHit(origin + dir * r.Lambda, r.Normal, r.Lambda, s.Collider);
            // A mesh has many shapes: triangles of one collider hit at 7 and then 4 leave a single
            // entry at 4.
            int at = results.FindIndex(h => h.Collider == s.Collider);
            if (at < 0) results.Add(hit);
            else if (r.Lambda < results[at].Distance) results[at] = hit;
        }
        rayHits.Clear();
        // List.Sort is unstable, so equal distances fall back to the collider's id to keep the
        // order repeatable.
        results.Sort(static (x, y) => x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Collider.Id.CompareTo(y.Collider.Id));
        return results.Count;
    }

    /// <summary>Colliders overlapping the sphere, each once, into <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        Collider.RequireFinite(center, nameof(center));
        // Arguments are checked before the list is cleared, so a throw leaves the caller's results
        // untouched.
        if (!float.IsFinite(radius) || radius < 0) throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be zero or more");
        results.Clear();
        Flush();
        if (jitter == null) return 0;
        var r = new Vector3(radius);
        var box = new JBoundingBox(center - r, center + r);
        queryCandidates.Clear();
        var sink = new ProxySink(queryCandidates);
        jitter.DynamicTree.Query(ref sink, box);
        // A zero radius becomes a tiny sphere, which acts as a point test.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        JVector c = center;
        int stamp = ++queryStamp;
        foreach (var proxy in queryCandidates)
        {
            if (proxy is not IColliderShape s) continue;
            var col = s.Collider;
            if (col.QueryStamp == stamp || (col.IsTrigger && !hitTriggers)) continue;
            var shape = (RigidBodyShape)proxy;
            var shapeBox = shape.WorldBoundingBox;
            if (JBoundingBox.Disjoint(shapeBox, box)) continue;
            var body = shape.RigidBody;
            JQuaternion ori = body.Orientation;
            JVector pos = body.Position;
            if (!NarrowPhase.Overlap(sphere, shape, identity, ori, c, pos)) continue;
            // Stamped only on a real overlap: if a mesh's first triangle misses, its second is
            // still tested, and once that one overlaps the rest are skipped.
            col.QueryStamp = stamp;
            results.Add(col);
        }
        queryCandidates.Clear();
        return results.Count;
    }
}
