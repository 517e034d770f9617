using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyway.Engine.Physics;

/// <summary>A Jitter shape that knows the collider it was made for, so hits and contacts map back in O(1).</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = owner;
}

internal sealed class ColliderHullShape(Collider owner, ReadOnlySpan<JVector> vertices) : PointCloudShape(vertices), IColliderShape
{
    public Collider Collider { get; } = owner;
}

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = owner;

    /// <summary>
    /// Front faces only, like Jitter's own test, but a ray exactly on a shared edge or corner counts: track
    /// meshes sit on round coordinates and so do cars at their start points, and a wheel must not fall
    /// through the seam between two triangles.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0;
        ref readonly var tri = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        Vector3 a = vertices[tri.IndexA], b = vertices[tri.IndexB], c = vertices[tri.IndexC];
        Vector3 o = origin, d = direction;
        var n = Vector3.Cross(b - a, c - a);
        float facing = Vector3.Dot(d, n);
        if (!(facing < 0)) return false;
        float t = Vector3.Dot(a - o, n) / facing;
        if (t < 0) return false;
        var p = o + d * t;
        float slack = -1e-6f * n.LengthSquared();
        if (Vector3.Dot(Vector3.Cross(b - a, p - a), n) < slack
            || Vector3.Dot(Vector3.Cross(c - b, p - b), n) < slack
            || Vector3.Dot(Vector3.Cross(a - c, p - c), n) < slack) return false;
        normal = Vector3.Normalize(n);
        lambda = t;
        return true;
    }
}

/// <summary>A part of a compound body: the collider's shape placed in the body's frame.</summary>
internal sealed class ColliderTransformedShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Collider { get; } = owner;
}
