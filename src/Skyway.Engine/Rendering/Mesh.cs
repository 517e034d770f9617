using System.Numerics;

namespace Skyway.Engine.Rendering;

/// <summary>A run of <see cref="Mesh.Triangles"/> drawn with one material: indices [IndexStart, IndexStart + IndexCount).</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangles in the object's local space. A triangle (a, b, c) faces the side that
/// <c>Vector3.Cross(b - a, c - a)</c> points to: clockwise when seen from the front, in our left-handed world.
/// Edit arrays through the setters, or edit them in place and call <see cref="MarkChanged"/>; the host uploads
/// a mesh again whenever <see cref="Version"/> moves.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uv = [];
    Color[]? colors;
    int[] triangles = [];
    SubMesh[] subMeshes = [];

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }
    public int Version { get; private set; }
    public Bounds Bounds { get; private set; } = Bounds.Empty;

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? throw new ArgumentNullException(nameof(value), $"mesh '{Name}' needs vertices");
            RecalculateBounds();
            Version++;
        }
    }

    /// <summary>One per vertex; empty means "work them out" (<see cref="RecalculateNormals"/> runs before drawing).</summary>
    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? []; Version++; }
    }

    /// <summary>One per vertex, or empty.</summary>
    public Vector2[] UV
    {
        get => uv;
        set { uv = value ?? []; Version++; }
    }

    /// <summary>Optional vertex colours, multiplied into the material colour.</summary>
    public Color[]? Colors
    {
        get => colors;
        set { colors = value; Version++; }
    }

    /// <summary>All indices, three per triangle. Setting it makes one sub-mesh of them all.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            triangles = value ?? throw new ArgumentNullException(nameof(value), $"mesh '{Name}' needs triangles");
            subMeshes = [new SubMesh(0, triangles.Length)];
            Version++;
        }
    }

    public IReadOnlyList<SubMesh> SubMeshes => subMeshes;
    public int SubMeshCount => subMeshes.Length;
    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    /// <summary>
    /// A plainer stand-in drawn where this mesh looks small: about the same shape and size, with the same
    /// sub-meshes in the same order, so the renderer's materials fit both.
    /// </summary>
    public Mesh? Far { get; set; }

    /// <summary>Below this many pixels across its bounds on screen, <see cref="Far"/> is drawn instead.</summary>
    public float FarBelowPixels { get; set; } = 18;

    /// <summary>Sets the triangles as several sub-meshes, one material slot each, in order.</summary>
    public void SetSubMeshes(params int[][] triangleLists)
    {
        int total = 0;
        foreach (var list in triangleLists) total += list.Length;
        var all = new int[total];
        var subs = new SubMesh[triangleLists.Length];
        int at = 0;
        for (int i = 0; i < triangleLists.Length; i++)
        {
            triangleLists[i].CopyTo(all, at);
            subs[i] = new SubMesh(at, triangleLists[i].Length);
            at += triangleLists[i].Length;
        }
        triangles = all;
        subMeshes = subs;
        Version++;
    }

    public int[] GetTriangles(int subMesh)
    {
        if ((uint)subMesh >= (uint)subMeshes.Length)
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"mesh '{Name}' has {subMeshes.Length} sub-meshes, no sub-mesh {subMesh}");
        var s = subMeshes[subMesh];
        return triangles.AsSpan(s.IndexStart, s.IndexCount).ToArray();
    }

    /// <summary>Sets every array at once; missing normals are worked out, missing UVs left empty.</summary>
    public Mesh SetData(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
    {
        this.vertices = vertices;
        this.triangles = triangles;
        subMeshes = [new SubMesh(0, triangles.Length)];
        this.normals = normals ?? [];
        this.uv = uv ?? [];
        this.colors = colors;
        RecalculateBounds();
        if (this.normals.Length == 0 && vertices.Length > 0) RecalculateNormals();
        Version++;
        return this;
    }

    /// <summary>After editing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds() => Bounds = Bounds.Of(vertices);

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        Version++;
    }

    /// <summary>What is wrong with the mesh, or null when it can be drawn.</summary>
    public string? Problem()
    {
        if (triangles.Length % 3 != 0) return $"mesh '{Name}' has {triangles.Length} indices, not a multiple of 3";
        if (normals.Length != 0 && normals.Length != vertices.Length) return $"mesh '{Name}' has {normals.Length} normals for {vertices.Length} vertices";
        if (uv.Length != 0 && uv.Length != vertices.Length) return $"mesh '{Name}' has {uv.Length} UVs for {vertices.Length} vertices";
        if (colors != null && colors.Length != vertices.Length) return $"mesh '{Name}' has {colors.Length} colours for {vertices.Length} vertices";
        foreach (var s in subMeshes)
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > triangles.Length || s.IndexCount % 3 != 0)
                return $"mesh '{Name}' has a sub-mesh [{s.IndexStart}, +{s.IndexCount}) outside its {triangles.Length} indices";
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)vertices.Length)
                return $"mesh '{Name}' index {i} is {triangles[i]}, but it has {vertices.Length} vertices";
        return null;
    }

    /// <summary>Throws <see cref="InvalidDataException"/> naming the fault when the mesh cannot be drawn.</summary>
    public void Validate()
    {
        if (Problem() is { } p) throw new InvalidDataException(p);
    }

    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            colors = (Color[]?)colors?.Clone(),
            triangles = (int[])triangles.Clone(),
            subMeshes = (SubMesh[])subMeshes.Clone(),
        };
        m.RecalculateBounds();
        return m;
    }

    public override string ToString() => $"{Name} ({vertices.Length} vertices, {TriangleCount} triangles, {subMeshes.Length} sub-meshes)";
}
