using System.Numerics;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    public Vector3 Point { get; } = point;
    /// <summary>Surface normal at the hit; zero when the ray starts inside the collider.</summary>
    public Vector3 Normal { get; } = normal;
    /// <summary>Metres from the ray's origin.</summary>
    public float Distance { get; } = distance;
    public Collider Collider { get; } = collider;
    public Rigidbody? Rigidbody => Collider?.Owner;
    public Transform Transform => Collider.Transform;

    public override string ToString() => $"{Collider} at {Point} ({Distance:0.###} m)";
}

/// <summary>Queries against the running game's physics world (<see cref="GameRuntime.Physics"/>).</summary>
public static class PhysicsQuery
{
    static PhysicsWorld World => GameRuntime.Current?.Physics ?? throw new InvalidOperationException("No game runtime is running");

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> metres; triggers only when asked,
    /// never the parts of <paramref name="ignore"/>. Does not allocate.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false, Rigidbody? ignore = null) =>
        World.Raycast(origin, direction, maxDistance, out hit, hitTriggers, ignore);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool hitTriggers = false, Rigidbody? ignore = null) =>
        World.Raycast(origin, direction, maxDistance, out _, hitTriggers, ignore);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool hitTriggers = false, Rigidbody? ignore = null)
    {
        var list = new List<RaycastHit>();
        World.RaycastAll(origin, direction, maxDistance, list, hitTriggers, ignore);
        return list.ToArray();
    }

    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, bool hitTriggers = false, Rigidbody? ignore = null) =>
        World.RaycastAll(origin, direction, maxDistance, results, hitTriggers, ignore);

    /// <summary>Colliders touching the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, bool hitTriggers = false)
    {
        var list = new List<Collider>();
        World.OverlapSphere(center, radius, list, hitTriggers);
        return list.ToArray();
    }

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool hitTriggers = false) =>
        World.OverlapSphere(center, radius, results, hitTriggers);
}
