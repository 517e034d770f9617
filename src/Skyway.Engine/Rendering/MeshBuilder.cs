using System.Numerics;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.Rendering;

public enum Axis { X, Y, Z }

/// <summary>One point of a ribbon's centre line: where it is, which way its surface faces, how wide it is.</summary>
public readonly record struct RibbonPoint(Vector3 Position, Vector3 Up, float Width);

/// <summary>A mesh placed into a combined one: its transform, and which combined sub-mesh each of its own sub-meshes joins (default: the same index).</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, int[]? Slots = null);

/// <summary>
/// Procedural meshes in local space, and a builder for custom ones. UV (0,0) is the texture's first
/// (top-left) pixel. Triangles face the way <see cref="Mesh"/> describes; the quad and triangle helpers
/// take the outward normal and wind themselves to match it.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<List<int>> subMeshes = [new()];
    int current;
    bool anyColor;

    /// <summary>Colour given to vertices added without one; setting it gives the mesh vertex colours.</summary>
    public Color? VertexColor { get; set; }

    public int VertexCount => positions.Count;
    /// <summary>The sub-mesh (material slot) that triangles are added to now.</summary>
    public int CurrentSubMesh => current;
    List<int> Target => subMeshes[current];

    /// <summary>Sends what follows into sub-mesh <paramref name="index"/>, creating the slots up to it.</summary>
    public MeshBuilder UseSubMesh(int index)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "sub-mesh index must be 0 or more");
        while (subMeshes.Count <= index) subMeshes.Add(new());
        current = index;
        return this;
    }

    /// <summary>Starts a new sub-mesh after the last one and sends what follows into it.</summary>
    public MeshBuilder NextSubMesh() => UseSubMesh(subMeshes.Count);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        var c = color ?? VertexColor;
        if (c != null) anyColor = true;
        colors.Add(c ?? Color.White);
        return positions.Count - 1;
    }

    /// <summary>A triangle of existing vertices, wound to face <paramref name="facing"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(n, facing) < 0) (b, c) = (c, b);
        var t = Target;
        t.Add(a); t.Add(b); t.Add(c);
    }

    /// <summary>A triangle of existing vertices, exactly in the order given.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var t = Target;
        t.Add(a); t.Add(b); t.Add(c);
    }

    /// <summary>A quad of existing vertices in order around its edge, wound to face <paramref name="facing"/>.</summary>
    public void AddQuad(int a, int b, int c, int d, Vector3 facing)
    {
        AddTriangle(a, b, c, facing);
        AddTriangle(a, c, d, facing);
    }

    /// <summary>A flat quad with its own four vertices, corners in order around its edge.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color? color = null)
    {
        int a = AddVertex(p0, normal, uv0, color), b = AddVertex(p1, normal, uv1, color);
        int c = AddVertex(p2, normal, uv2, color), d = AddVertex(p3, normal, uv3, color);
        AddQuad(a, b, c, d, normal);
    }

    /// <summary>Appends another mesh's triangles carried through a transform.</summary>
    public void Add(Mesh mesh, in Matrix4x4 transform, int[]? slots = null)
    {
        if (mesh.Problem() is { } p) throw new InvalidDataException(p);
        if (mesh.Normals.Length != mesh.VertexCount)
        {
            mesh = mesh.Clone();
            mesh.RecalculateNormals();
        }
        var nm = NormalMatrix(transform);
        bool mirrored = transform.GetDeterminant() < 0;
        int baseIndex = positions.Count;
        var mn = mesh.Normals;
        var muv = mesh.UV.Length == mesh.VertexCount ? mesh.UV : null;
        if (mesh.Colors != null) anyColor = true;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            positions.Add(Vector3.Transform(mesh.Vertices[i], transform));
            var n = Vector3.TransformNormal(mn[i], nm);
            normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            uvs.Add(muv != null ? muv[i] : Vector2.Zero);
            colors.Add(mesh.Colors?[i] ?? VertexColor ?? Color.White);
        }
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            int slot = slots != null && s < slots.Length ? slots[s] : s;
            if (slot < 0) continue;
            while (subMeshes.Count <= slot) subMeshes.Add(new());
            var target = subMeshes[slot];
            var sub = mesh.SubMeshes[s];
            for (int i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i += 3)
            {
                int a = mesh.Triangles[i] + baseIndex, b = mesh.Triangles[i + 1] + baseIndex, c = mesh.Triangles[i + 2] + baseIndex;
                if (mirrored) (b, c) = (c, b);
                target.Add(a); target.Add(b); target.Add(c);
            }
        }
    }

    public Mesh ToMesh(string name = "mesh")
    {
        var mesh = new Mesh(name);
        mesh.SetData(positions.ToArray(), [], normals.ToArray(), uvs.ToArray(), anyColor ? colors.ToArray() : null);
        mesh.SetSubMeshes(subMeshes.Select(l => l.ToArray()).ToArray());
        return mesh;
    }

    static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        var linear = m with { M41 = 0, M42 = 0, M43 = 0 };
        return Matrix4x4.Invert(linear, out var inv) ? Matrix4x4.Transpose(inv) : linear;
    }

    // ------------------------------------------------------------------ primitives

    /// <summary>A box; each face maps the whole texture, or tiles it every 1/<paramref name="uvPerMetre"/> metres.</summary>
    public static Mesh Box(Vector3 size, Vector3 center = default, float uvPerMetre = 0)
    {
        var b = new MeshBuilder();
        b.AddBox(size, center, uvPerMetre);
        return b.ToMesh("box");
    }

    public void AddBox(Vector3 size, Vector3 center = default, float uvPerMetre = 0)
    {
        var h = size / 2;
        Face(Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(-Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(Vector3.UnitY, Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(-Vector3.UnitY, -Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y);
        Face(-Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y);

        // n: outward normal; up: the face's "up" as seen from outside; depth along n, half sizes across (right) and up.
        void Face(Vector3 n, Vector3 up, float depth, float halfRight, float halfUp)
        {
            var right = Vector3.Cross(up, -n);
            var c = center + n * depth;
            float uw = uvPerMetre > 0 ? halfRight * 2 * uvPerMetre : 1, vh = uvPerMetre > 0 ? halfUp * 2 * uvPerMetre : 1;
            AddQuad(c - right * halfRight + up * halfUp, c + right * halfRight + up * halfUp,
                    c + right * halfRight - up * halfUp, c - right * halfRight - up * halfUp, n,
                    new(0, 0), new(uw, 0), new(uw, vh), new(0, vh));
        }
    }

    /// <summary>A flat ground plane in XZ facing +Y, optionally subdivided (fog and lights look better on many cells).</summary>
    public static Mesh Plane(Vector2 size, int cellsX = 1, int cellsZ = 1, float uvPerMetre = 0)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new MeshBuilder();
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float fx = x / (float)cellsX, fz = z / (float)cellsZ;
                var p = new Vector3((fx - 0.5f) * size.X, 0, (0.5f - fz) * size.Y);
                var uv = uvPerMetre > 0 ? new Vector2(fx * size.X * uvPerMetre, fz * size.Y * uvPerMetre) : new Vector2(fx, fz);
                b.AddVertex(p, Vector3.UnitY, uv);
            }
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int i = z * row + x;
                b.AddQuad(i, i + 1, i + 1 + row, i + row, Vector3.UnitY);
            }
        return b.ToMesh("plane");
    }

    /// <summary>An upright quad in XY facing -Z (toward a camera behind it looking along +Z).</summary>
    public static Mesh Quad(Vector2 size)
    {
        var b = new MeshBuilder();
        float hx = size.X / 2, hy = size.Y / 2;
        b.AddQuad(new(-hx, hy, 0), new(hx, hy, 0), new(hx, -hy, 0), new(-hx, -hy, 0), -Vector3.UnitZ,
            new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        return b.ToMesh("quad");
    }

    /// <summary>
    /// A ramp: a box whose top slopes from nothing at the near end (-Z) up to full height at the far end (+Z).
    /// <paramref name="center"/> is the middle of its bounding box.
    /// </summary>
    public static Mesh Wedge(Vector3 size, Vector3 center = default, float uvPerMetre = 0)
    {
        var b = new MeshBuilder();
        b.AddWedge(size, center, uvPerMetre);
        return b.ToMesh("wedge");
    }

    public void AddWedge(Vector3 size, Vector3 center = default, float uvPerMetre = 0)
    {
        var h = size / 2;
        var nearL = center + new Vector3(-h.X, -h.Y, -h.Z);
        var nearR = center + new Vector3(h.X, -h.Y, -h.Z);
        var farLBottom = center + new Vector3(-h.X, -h.Y, h.Z);
        var farRBottom = center + new Vector3(h.X, -h.Y, h.Z);
        var farLTop = center + new Vector3(-h.X, h.Y, h.Z);
        var farRTop = center + new Vector3(h.X, h.Y, h.Z);
        float slopeLen = MathF.Sqrt(size.Y * size.Y + size.Z * size.Z);
        float u = uvPerMetre > 0 ? size.X * uvPerMetre : 1, v = uvPerMetre > 0 ? slopeLen * uvPerMetre : 1;
        var slopeN = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        // The slope, its far wall, the floor and the two triangular sides.
        AddQuad(farLTop, farRTop, nearR, nearL, slopeN, new(0, 0), new(u, 0), new(u, v), new(0, v));
        float wh = uvPerMetre > 0 ? size.Y * uvPerMetre : 1, fl = uvPerMetre > 0 ? size.Z * uvPerMetre : 1;
        AddQuad(farRTop, farLTop, farLBottom, farRBottom, Vector3.UnitZ, new(0, 0), new(u, 0), new(u, wh), new(0, wh));
        AddQuad(nearL, nearR, farRBottom, farLBottom, -Vector3.UnitY, new(0, 0), new(u, 0), new(u, fl), new(0, fl));
        foreach (var (n, bottomNear, bottomFar, top) in new[] { (-Vector3.UnitX, nearL, farLBottom, farLTop), (Vector3.UnitX, nearR, farRBottom, farRTop) })
        {
            int a = AddVertex(bottomNear, n, new(0, wh)), c = AddVertex(bottomFar, n, new(fl, wh)), d = AddVertex(top, n, new(fl, 0));
            AddTriangle(a, c, d, n);
        }
    }

    /// <summary>A cylinder along an axis, centred on the origin, with end caps.</summary>
    public static Mesh Cylinder(float radius, float length, int segments = 16, Axis axis = Axis.Y, bool caps = true, bool flat = false)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float h = length / 2;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = flat ? Vector3.Normalize(d0 + d1) : d0;
            var n1 = flat ? n0 : d1;
            float u0 = i / (float)segments, u1 = (i + 1) / (float)segments;
            int p = b.AddVertex(d0 * radius + new Vector3(0, h, 0), n0, new(u0, 0));
            int q = b.AddVertex(d1 * radius + new Vector3(0, h, 0), n1, new(u1, 0));
            int r = b.AddVertex(d1 * radius - new Vector3(0, h, 0), n1, new(u1, 1));
            int s = b.AddVertex(d0 * radius - new Vector3(0, h, 0), n0, new(u0, 1));
            b.AddQuad(p, q, r, s, n0 + n1);
        }
        if (caps)
        {
            b.AddDisc(new Vector3(0, h, 0), Vector3.UnitY, radius, segments);
            b.AddDisc(new Vector3(0, -h, 0), -Vector3.UnitY, radius, segments);
        }
        return b.ToMesh("cylinder").Rotated(AxisRotation(axis));
    }

    /// <summary>
    /// A car wheel spinning about X: sub-mesh 0 is the tyre (tread and sidewalls), sub-mesh 1 the rims,
    /// so paint and rim colours can differ.
    /// </summary>
    public static Mesh Wheel(float radius, float width, int segments = 18, float rimRatio = 0.62f)
    {
        segments = Math.Max(6, segments);
        var b = new MeshBuilder();
        float h = width / 2, rim = radius * Math.Clamp(rimRatio, 0.1f, 0.95f), inset = width * 0.08f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
            var n = Vector3.Normalize(d0 + d1);
            float u0 = i / (float)segments, u1 = (i + 1) / (float)segments;
            b.AddQuad(d0 * radius + new Vector3(h, 0, 0), d1 * radius + new Vector3(h, 0, 0),
                      d1 * radius - new Vector3(h, 0, 0), d0 * radius - new Vector3(h, 0, 0), n,
                      new(u0, 0), new(u1, 0), new(u1, 1), new(u0, 1));
            foreach (float side in new[] { 1f, -1f })
            {
                var sn = new Vector3(side, 0, 0);
                b.AddQuad(d0 * radius + sn * h, d1 * radius + sn * h, d1 * rim + sn * (h - inset), d0 * rim + sn * (h - inset), sn,
                          new(u0, 0), new(u1, 0), new(u1, 0.3f), new(u0, 0.3f));
            }
        }
        b.UseSubMesh(1);
        // The hub rises from the recessed rim but stays inside the tyre's width.
        b.AddDisc(new Vector3(h - inset, 0, 0), Vector3.UnitX, rim, segments, hub: inset * 0.9f);
        b.AddDisc(new Vector3(-(h - inset), 0, 0), -Vector3.UnitX, rim, segments, hub: inset * 0.9f);
        return b.ToMesh("wheel");
    }

    /// <summary>A disc facing <paramref name="normal"/>; a hub raises its centre into a shallow cone (wheel rims).</summary>
    public void AddDisc(Vector3 center, Vector3 normal, float radius, int segments, float hub = 0)
    {
        normal = Vector3.Normalize(normal);
        var t1 = Vector3.Normalize(Vector3.Cross(MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY, normal));
        var t2 = Vector3.Cross(normal, t1);
        int c = AddVertex(center + normal * hub, normal, new(0.5f, 0.5f));
        int first = -1, prev = -1;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = t1 * MathF.Cos(a) + t2 * MathF.Sin(a);
            var n = hub > 0 ? Vector3.Normalize(normal * radius + d * hub) : normal;
            int v = i == segments ? first : AddVertex(center + d * radius, n, new(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            if (i == 0) first = v;
            else AddTriangle(c, prev, v, normal);
            prev = v;
        }
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int rings = 10, int segments = 18, bool flat = false)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(d * radius, d, new(s / (float)segments, r / (float)rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int i = r * row + s;
                var mid = (b.positions[i] + b.positions[i + row + 1]) / 2;
                if (r == 0) b.AddTriangle(i, i + row, i + row + 1, mid);
                else if (r == rings - 1) b.AddTriangle(i, i + 1, i + row, mid);
                else b.AddQuad(i, i + 1, i + row + 1, i + row, mid);
            }
        var m = b.ToMesh("sphere");
        return flat ? FlatShaded(m) : m;
    }

    /// <summary>A ring around the Y axis: <paramref name="radius"/> to the tube's centre, tube of <paramref name="tubeRadius"/>.</summary>
    public static Mesh Torus(float radius, float tubeRadius, int segments = 24, int sides = 10)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float t = MathF.Tau * j / sides;
                var n = dir * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
                b.AddVertex(dir * radius + n * tubeRadius, n, new(i / (float)segments, j / (float)sides));
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int k = i * row + j;
                var outward = b.normals[k] + b.normals[k + row + 1];
                b.AddQuad(k, k + 1, k + row + 1, k + row, outward);
            }
        return b.ToMesh("torus");
    }

    /// <summary>
    /// A solid turned about the axis from a profile of (radius, height) points listed down its outside from the top,
    /// so the surface faces left of the way the profile runs. Each step of the profile is a band with its own
    /// normals (a crisp edge between bands) that stays smooth around; a step from or to the axis closes it.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 16, Axis axis = Axis.Y)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        int Ring(Vector2 p, Vector2 n2, float v)
        {
            int first = b.VertexCount;
            for (int j = 0; j <= segments; j++)
            {
                float a = MathF.Tau * j / segments, c = MathF.Cos(a), s = MathF.Sin(a);
                b.AddVertex(new Vector3(p.X * c, p.Y, p.X * s), new Vector3(n2.X * c, n2.Y, n2.X * s), new(j / (float)segments, v));
            }
            return first;
        }
        const float OnAxis = 1e-5f;
        for (int k = 0; k + 1 < profile.Count; k++)
        {
            Vector2 p0 = profile[k], p1 = profile[k + 1], d = p1 - p0;
            if (d.LengthSquared() < 1e-12f || (p0.X < OnAxis && p1.X < OnAxis)) continue;
            var n2 = Vector2.Normalize(new Vector2(-d.Y, d.X));
            float v0 = k / (float)(profile.Count - 1), v1 = (k + 1) / (float)(profile.Count - 1);
            if (p0.X < OnAxis || p1.X < OnAxis)
            {
                // A cap or a cone's tip: one fan round the point on the axis.
                var (tip, rim, vt, vr) = p0.X < OnAxis ? (p0, p1, v0, v1) : (p1, p0, v1, v0);
                int ring = Ring(rim, n2, vr);
                int apex = b.AddVertex(new Vector3(0, tip.Y, 0), new Vector3(0, n2.Y >= 0 ? 1 : -1, 0), new(0.5f, vt));
                for (int j = 0; j < segments; j++)
                    b.AddTriangle(apex, ring + j, ring + j + 1, b.normals[ring + j] + b.normals[ring + j + 1]);
                continue;
            }
            int r0 = Ring(p0, n2, v0), r1 = Ring(p1, n2, v1);
            for (int j = 0; j < segments; j++)
                b.AddQuad(r0 + j, r0 + j + 1, r1 + j + 1, r1 + j, b.normals[r0 + j] + b.normals[r0 + j + 1]);
        }
        return b.ToMesh("lathe").Rotated(AxisRotation(axis));
    }

    // ------------------------------------------------------------------ ribbons (road pieces)

    /// <summary>
    /// A strip along a path: its top faces each point's up, its width follows each point. With a thickness it
    /// becomes a slab: sub-mesh 0 is the top surface, sub-mesh 1 the sides, underside and ends.
    /// Top UVs run 0..1 across (left to right) and <paramref name="vPerMetre"/> per metre along.
    /// </summary>
    public static Mesh Ribbon(IReadOnlyList<RibbonPoint> path, float thickness = 0, float vPerMetre = 0.1f)
    {
        var b = new MeshBuilder();
        b.AddRibbon(path, thickness, vPerMetre);
        return b.ToMesh("ribbon");
    }

    /// <summary>The longest quad a ribbon drawn with a tolerance makes of a straight run.</summary>
    public const float RibbonMaxQuad = 40f;

    /// <param name="tolerance">
    /// 0 keeps every point. Above it, a point is left out where the quads either side of it, made one, stay within
    /// this many metres of every edge and normal it had: straight runs become a few long quads, curves keep
    /// their points, and what is drawn lies where the full ribbon (a collider, say) does.
    /// </param>
    public void AddRibbon(IReadOnlyList<RibbonPoint> path, float thickness = 0, float vPerMetre = 0.1f, float tolerance = 0)
    {
        if (path.Count < 2) throw new ArgumentException($"a ribbon needs at least 2 points, got {path.Count}", nameof(path));
        int n = path.Count;
        var left = new Vector3[n];
        var right = new Vector3[n];
        var up = new Vector3[n];
        var side = new Vector3[n];
        var fwd = new Vector3[n];
        var along = new float[n];
        for (int i = 0; i < n; i++)
        {
            var t = path[Math.Min(i + 1, n - 1)].Position - path[Math.Max(i - 1, 0)].Position;
            if (t.LengthSquared() < 1e-12f) t = i > 0 ? fwd[i - 1] : Vector3.UnitZ;
            t = Vector3.Normalize(t);
            var s = Vector3.Cross(path[i].Up, t);
            if (s.LengthSquared() < 1e-12f) s = i > 0 ? side[i - 1] : Vector3.UnitX;
            s = Vector3.Normalize(s);
            fwd[i] = t;
            side[i] = s;
            up[i] = Vector3.Cross(t, s);
            float hw = path[i].Width / 2;
            left[i] = path[i].Position - s * hw;
            right[i] = path[i].Position + s * hw;
            along[i] = i == 0 ? 0 : along[i - 1] + Vector3.Distance(path[i].Position, path[i - 1].Position);
        }
        float w0 = path[0].Width, w1 = path[n - 1].Width;
        if (tolerance > 0)
        {
            var kept = KeptPoints(along, [left, right, up, side], tolerance, RibbonMaxQuad);
            T[] Pick<T>(T[] a) => Array.ConvertAll(kept, k => a[k]);
            (left, right, up, side, fwd, along) = (Pick(left), Pick(right), Pick(up), Pick(side), Pick(fwd), Pick(along));
            n = kept.Length;
        }

        var top = new int[n * 2];
        for (int i = 0; i < n; i++)
        {
            top[i * 2] = AddVertex(left[i], up[i], new(0, along[i] * vPerMetre));
            top[i * 2 + 1] = AddVertex(right[i], up[i], new(1, along[i] * vPerMetre));
        }
        for (int i = 0; i + 1 < n; i++)
            AddQuad(top[i * 2], top[i * 2 + 1], top[i * 2 + 3], top[i * 2 + 2], up[i] + up[i + 1]);
        if (thickness <= 0) return;

        int topSlot = current;
        UseSubMesh(topSlot + 1);
        var bl = new Vector3[n];
        var br = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            bl[i] = left[i] - up[i] * thickness;
            br[i] = right[i] - up[i] * thickness;
        }
        Strip(left, bl, i => -side[i]);
        Strip(br, right, i => side[i]);
        Strip(br, bl, i => -up[i]);
        AddQuad(left[0], right[0], br[0], bl[0], -fwd[0], new(0, 0), new(w0 * vPerMetre, 0), new(w0 * vPerMetre, thickness * vPerMetre), new(0, thickness * vPerMetre));
        AddQuad(right[n - 1], left[n - 1], bl[n - 1], br[n - 1], fwd[n - 1], new(0, 0), new(w1 * vPerMetre, 0), new(w1 * vPerMetre, thickness * vPerMetre), new(0, thickness * vPerMetre));
        UseSubMesh(topSlot);

        void Strip(Vector3[] a, Vector3[] c, Func<int, Vector3> normal)
        {
            int prevA = -1, prevC = -1;
            for (int i = 0; i < n; i++)
            {
                var nn = normal(i);
                int va = AddVertex(a[i], nn, new(along[i] * vPerMetre, 0));
                int vc = AddVertex(c[i], nn, new(along[i] * vPerMetre, thickness * vPerMetre));
                if (i > 0) AddQuad(prevA, va, vc, prevC, nn + normal(i - 1));
                prevA = va;
                prevC = vc;
            }
        }
    }

    /// <summary>
    /// The points a drawn strip keeps: both ends, and each one whose leaving out would move one of the edges by
    /// more than <paramref name="tolerance"/> or stretch a quad past <paramref name="maxLength"/>. Between two
    /// kept points an edge runs straight, each left-out point where its distance along puts it.
    /// </summary>
    public static int[] KeptPoints(IReadOnlyList<float> along, IReadOnlyList<Vector3[]> edges, float tolerance, float maxLength)
    {
        int n = along.Count;
        var kept = new List<int> { 0 };
        for (int k = 0; k < n - 1;)
        {
            int j = k + 1;
            while (j + 1 < n && along[j + 1] - along[k] <= maxLength && Straight(k, j + 1)) j++;
            kept.Add(j);
            k = j;
        }
        return kept.ToArray();

        bool Straight(int k, int j)
        {
            float d0 = along[k], span = along[j] - d0;
            if (span <= 0) return false;
            for (int m = k + 1; m < j; m++)
            {
                float t = (along[m] - d0) / span;
                foreach (var e in edges)
                    if (Vector3.DistanceSquared(Vector3.Lerp(e[k], e[j], t), e[m]) > tolerance * tolerance) return false;
            }
            return true;
        }
    }

    /// <summary>A straight centre line from the origin along +Z, rising by <paramref name="rise"/> and banking from one angle to another (degrees, positive leans right).</summary>
    public static List<RibbonPoint> StraightPath(float length, float width, int segments = 1, float rise = 0, float bankStart = 0, float bankEnd = 0)
    {
        segments = Math.Max(1, segments);
        var list = new List<RibbonPoint>(segments + 1);
        var fwd = Vector3.Normalize(new Vector3(0, rise, length));
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments;
            float bank = MathUtil.Lerp(bankStart, bankEnd, t) * MathUtil.Deg2Rad;
            var up = Vector3.Transform(Vector3.Cross(fwd, Vector3.UnitX), Quaternion.CreateFromAxisAngle(fwd, -bank));
            list.Add(new RibbonPoint(new Vector3(0, rise * t, length * t), up, width));
        }
        return list;
    }

    /// <summary>
    /// A curve from the origin heading +Z: positive degrees turn right, negative left, around a circle of the
    /// given radius, banked into the turn by <paramref name="bankDegrees"/> and rising by <paramref name="rise"/>.
    /// </summary>
    public static List<RibbonPoint> ArcPath(float radius, float degrees, float width, int segments = 16, float bankDegrees = 0, float rise = 0)
    {
        segments = Math.Max(1, segments);
        float sign = degrees >= 0 ? 1 : -1;
        float sweep = MathF.Abs(degrees) * MathUtil.Deg2Rad;
        var center = new Vector3(sign * radius, 0, 0);
        var list = new List<RibbonPoint>(segments + 1);
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments, a = sweep * t;
            var pos = center + new Vector3(-sign * radius * MathF.Cos(a), rise * t, radius * MathF.Sin(a));
            var tangent = Vector3.Normalize(new Vector3(sign * radius * MathF.Sin(a) * sweep, rise, radius * MathF.Cos(a) * sweep));
            var flatUp = Vector3.Normalize(Vector3.Cross(tangent, Vector3.Cross(Vector3.UnitY, tangent)));
            var up = Vector3.Transform(flatUp, Quaternion.CreateFromAxisAngle(tangent, -sign * bankDegrees * MathUtil.Deg2Rad));
            list.Add(new RibbonPoint(pos, up, width));
        }
        return list;
    }

    /// <summary>
    /// A vertical loop: starts at the origin heading +Z, climbs round a circle of the given radius (centre
    /// above the start) with its surface facing the centre, and drifts sideways by <paramref name="sideShift"/>
    /// over the turn so the exit passes beside the entry.
    /// </summary>
    public static List<RibbonPoint> LoopPath(float radius, float width, float sideShift, int segments = 48, float sweepDegrees = 360)
    {
        segments = Math.Max(4, segments);
        float sweep = sweepDegrees * MathUtil.Deg2Rad;
        var list = new List<RibbonPoint>(segments + 1);
        for (int i = 0; i <= segments; i++)
        {
            float a = sweep * i / segments;
            // A linear drift keeps the surface free of twist.
            var pos = new Vector3(sideShift * (a / MathF.Tau), radius - radius * MathF.Cos(a), radius * MathF.Sin(a));
            var up = new Vector3(0, MathF.Cos(a), -MathF.Sin(a));
            list.Add(new RibbonPoint(pos, up, width));
        }
        return list;
    }

    /// <summary>A road loop (see <see cref="LoopPath"/>) as a slab of the given thickness.</summary>
    public static Mesh Loop(float radius, float width, float thickness, float sideShift, int segments = 48, float vPerMetre = 0.1f) =>
        Ribbon(LoopPath(radius, width, sideShift, segments), thickness, vPerMetre);

    // ------------------------------------------------------------------ whole-mesh operations

    /// <summary>Merges static meshes into one, so a track of hundreds of pieces draws in a few calls.</summary>
    public static Mesh Combine(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts, string name = "combined")
    {
        var b = new MeshBuilder();
        foreach (var (mesh, transform) in parts) b.Add(mesh, transform);
        return b.ToMesh(name);
    }

    /// <summary>Merges meshes, sending each part's sub-meshes to the combined material slots it names.</summary>
    public static Mesh Combine(IEnumerable<MeshPart> parts, string name = "combined")
    {
        var b = new MeshBuilder();
        foreach (var p in parts) b.Add(p.Mesh, p.Transform, p.Slots);
        return b.ToMesh(name);
    }

    /// <summary>Every triangle gets its own vertices and its face's normal: the low-poly look.</summary>
    public static Mesh FlatShaded(Mesh mesh)
    {
        mesh.Validate();
        var b = new MeshBuilder();
        bool hasUv = mesh.UV.Length == mesh.VertexCount;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            b.UseSubMesh(s);
            var sub = mesh.SubMeshes[s];
            for (int i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i += 3)
            {
                int ia = mesh.Triangles[i], ib = mesh.Triangles[i + 1], ic = mesh.Triangles[i + 2];
                var pa = mesh.Vertices[ia];
                var n = Vector3.Cross(mesh.Vertices[ib] - pa, mesh.Vertices[ic] - pa);
                n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                int a = b.AddVertex(pa, n, hasUv ? mesh.UV[ia] : default, mesh.Colors?[ia]);
                int c1 = b.AddVertex(mesh.Vertices[ib], n, hasUv ? mesh.UV[ib] : default, mesh.Colors?[ib]);
                int c2 = b.AddVertex(mesh.Vertices[ic], n, hasUv ? mesh.UV[ic] : default, mesh.Colors?[ic]);
                b.AddTriangle(a, c1, c2);
            }
        }
        return b.ToMesh(mesh.Name);
    }

    static Quaternion AxisRotation(Axis axis) => axis switch
    {
        Axis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        Axis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };
}

public static class MeshExtensions
{
    /// <summary>A copy carried through a transform.</summary>
    public static Mesh Transformed(this Mesh mesh, in Matrix4x4 transform)
    {
        var b = new MeshBuilder();
        b.Add(mesh, transform);
        return b.ToMesh(mesh.Name);
    }

    public static Mesh Rotated(this Mesh mesh, Quaternion rotation) =>
        rotation == Quaternion.Identity ? mesh : mesh.Transformed(Matrix4x4.CreateFromQuaternion(rotation));

    /// <summary>A copy with every vertex coloured (the colour multiplies the material's).</summary>
    public static Mesh Colored(this Mesh mesh, Color color)
    {
        var m = mesh.Clone();
        var c = new Color[m.VertexCount];
        Array.Fill(c, color);
        m.Colors = c;
        return m;
    }
}
