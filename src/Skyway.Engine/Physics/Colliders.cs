using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyway.Engine.Physics;

/// <summary>A primitive shape placed at <see cref="Center"/> in the object's local space.</summary>
public abstract class CenteredCollider : Collider
{
    Vector3 center;

    public Vector3 Center
    {
        get => center;
        set
        {
            RequireFinite(value, nameof(Center));
            SetGeometry(ref center, value);
        }
    }

    internal override void GetLocalPose(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        rotation = Quaternion.Identity;
    }

    /// <summary>Stores a new shape value; an unchanged value rebuilds nothing.</summary>
    protected void SetGeometry<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        GeometryChanged();
    }

    protected static float PositiveRadius(float value) =>
        float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "radius must be positive");
}

/// <summary>A box: <see cref="CenteredCollider.Center"/> and <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : CenteredCollider
{
    Vector3 size = Vector3.One;

    /// <summary>Full extents; negative values count as their size.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            RequireFinite(value, nameof(Size));
            SetGeometry(ref size, value);
        }
    }

    internal override void CreateShapes(Vector3 scale, in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var s = size * scale;
        var extents = new JVector(Extent(s.X), Extent(s.Y), Extent(s.Z));
        into.Add(frame.IsIdentity ? new ColliderBoxShape(this, extents) : frame.Wrap(this, new BoxShape(extents)));
    }
}

/// <summary>A sphere; its radius grows with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : CenteredCollider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => SetGeometry(ref radius, PositiveRadius(value));
    }

    internal override void CreateShapes(Vector3 scale, in ShapeFrame frame, List<RigidBodyShape> into)
    {
        float r = Extent(radius * MaxAbs(scale));
        into.Add(frame.IsIdentity ? new ColliderSphereShape(this, r) : frame.Wrap(this, new SphereShape(r)));
    }
}

/// <summary>A capsule along local X (0), Y (1, default) or Z (2); <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : CenteredCollider
{
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

    public float Radius
    {
        get => radius;
        set => SetGeometry(ref radius, PositiveRadius(value));
    }

    public float Height
    {
        get => height;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "height must be zero or more");
            SetGeometry(ref height, value);
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "direction is 0 (X), 1 (Y) or 2 (Z)");
            SetGeometry(ref direction, value);
        }
    }

    internal override void GetLocalPose(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        // Jitter's capsule lies along Y; turn it onto the chosen axis.
        rotation = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
    }

    internal override void CreateShapes(Vector3 scale, in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(scale);
        float along = direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float across = direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = Extent(radius * across);
        float length = MathF.Max(0, height * along - 2 * r);
        into.Add(frame.IsIdentity ? new ColliderCapsuleShape(this, r, length) : frame.Wrap(this, new CapsuleShape(r, length)));
    }
}

/// <summary>
/// A triangle mesh in local space. Concave meshes are for static (or kinematic) geometry such as track
/// pieces; they collide with the front face only, the side that cross(b − a, c − a) points to. A
/// <see cref="Convex"/> mesh is the hull of its vertices (keep it under ~300) and may ride a dynamic body.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = [];
    int[] triangles = [];
    bool convex;

    public bool Convex
    {
        get => convex;
        set
        {
            if (convex == value) return;
            convex = value;
            GeometryChanged();
        }
    }

    public int TriangleCount => triangles.Length / 3;
    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<int> Triangles => triangles;

    /// <summary>Copies the mesh: vertices in local space, three indices per triangle.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshTriangles);
        if (meshTriangles.Length % 3 != 0)
            throw new ArgumentException($"triangle indices come in threes, got {meshTriangles.Length}", nameof(meshTriangles));
        for (int i = 0; i < meshVertices.Length; i++)
            if (!float.IsFinite(meshVertices[i].X) || !float.IsFinite(meshVertices[i].Y) || !float.IsFinite(meshVertices[i].Z))
                throw new ArgumentException($"vertex {i} is not finite: {meshVertices[i]}", nameof(meshVertices));
        for (int i = 0; i < meshTriangles.Length; i++)
            if ((uint)meshTriangles[i] >= (uint)meshVertices.Length)
                throw new ArgumentException($"index {i} is {meshTriangles[i]}, outside 0..{meshVertices.Length - 1}", nameof(meshTriangles));
        vertices = (Vector3[])meshVertices.Clone();
        triangles = (int[])meshTriangles.Clone();
        GeometryChanged();
    }

    internal override bool HasVolume => convex;

    internal override void CreateShapes(Vector3 scale, in ShapeFrame frame, List<RigidBodyShape> into)
    {
        if (vertices.Length == 0 || triangles.Length == 0) return;
        if (convex)
        {
            var points = new JVector[vertices.Length];
            for (int i = 0; i < vertices.Length; i++) points[i] = vertices[i] * scale;
            // A flat hull has no volume: Jitter throws, and the world reports it against this collider.
            into.Add(frame.IsIdentity ? new ColliderHullShape(this, points) : frame.Wrap(this, new PointCloudShape(points)));
            return;
        }
        // Triangles cannot be wrapped, so the frame is baked into the vertices.
        var placed = new Vector3[vertices.Length];
        bool identity = frame.IsIdentity;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i] * scale;
            placed[i] = identity ? v : frame.Apply(v);
        }
        var mesh = TriangleMesh.Create<Vector3>(placed, triangles, ignoreDegenerated: true);
        int count = mesh.Indices.Length;
        if (into.Capacity < into.Count + count) into.Capacity = into.Count + count;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangleShape(this, mesh, i));
    }
}
