using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Skyway.Engine.Rendering.Mesh;
using Material = Skyway.Engine.Rendering.Material;

namespace Skyway.Desktop.Rendering;

/// <summary>
/// Merges small opaque meshes that share a material into one draw: their vertices are moved into world
/// space on the CPU each frame. Software GL spends several microseconds on every draw call, far more than
/// transforming a few hundred vertices costs, so a scene of hundreds of props, coins and car parts draws in
/// about one call per material.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    /// <summary>Meshes up to this many vertices are merged; bigger ones draw on their own.</summary>
    public const int MaxVertices = 600;
    /// <summary>Nor things bigger than this (metres across): large surfaces draw alone, nearest first, for the depth test.</summary>
    public const float MaxSize = 40;

    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector3 Normal;
        public uint Color;
    }

    struct Item
    {
        public EngineMesh Mesh;
        public int SubMesh;
        public int Group;
        public Matrix4x4 World;
        public uint Lights;
    }

    /// <summary>One draw: a material and a run of 16-bit indices into one page of vertices, lit by the lights any of its meshes can reach.</summary>
    public readonly struct Group(Material? material, int page, int indexStart, int indexCount, uint lights)
    {
        public readonly Material? Material = material;
        public readonly int Page = page, IndexStart = indexStart, IndexCount = indexCount;
        public readonly uint Lights = lights;
    }

    const int Stride = 36;
    const int PageSize = 65536;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    Item[] items = new Item[256];
    int itemCount;
    readonly Dictionary<Material, int> groupOf = new(ReferenceEqualityComparer.Instance);
    readonly List<Material?> groupMaterials = new();
    int nullGroup = -1;
    Group[] groups = new Group[32];
    int groupCount;
    Vertex[] vertices = new Vertex[PageSize];
    ushort[] indices = new ushort[16384];
    int indexCount;
    readonly List<int> pageUsed = new();
    readonly List<uint> pageVaos = new();
    uint vbo, ebo;
    int vertexCapacity, indexCapacity;

    public MeshBatcher() => Allocate(1, 65536);

    public int GroupCount => groupCount;
    public ReadOnlySpan<Group> Groups => groups.AsSpan(0, groupCount);
    public uint VaoOf(int page) => pageVaos[page];

    public static bool Accepts(EngineMesh mesh) => mesh.VertexCount <= MaxVertices;

    /// <summary>One vertex buffer holding whole pages; each page has a vertex array whose attributes start at that page.</summary>
    void Allocate(int pages, int indexCap)
    {
        foreach (var v in pageVaos) Rlgl.UnloadVertexArray(v);
        pageVaos.Clear();
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
        vertexCapacity = pages * PageSize;
        indexCapacity = indexCap;
        var first = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(first);
        vbo = Rlgl.LoadVertexBuffer(null, vertexCapacity * Stride, true);
        ebo = Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        for (int p = 0; p < pages; p++)
        {
            uint vao = p == 0 ? first : Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            Rlgl.EnableVertexBuffer(vbo);
            Rlgl.EnableVertexBufferElement(ebo);
            int b = p * PageSize * Stride;
            // The same attribute slots raylib gives uploaded meshes, so the mesh shader draws both.
            Rlgl.SetVertexAttribute(0, 3, GlFloat, false, Stride, b);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(1, 2, GlFloat, false, Stride, b + 12);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(2, 3, GlFloat, false, Stride, b + 20);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, Stride, b + 32);
            Rlgl.EnableVertexAttribute(3);
            Rlgl.DisableVertexArray();
            pageVaos.Add(vao);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
    }

    public void Clear()
    {
        Array.Clear(items, 0, itemCount);
        itemCount = 0;
        groupOf.Clear();
        groupMaterials.Clear();
        nullGroup = -1;
        groupCount = 0;
        indexCount = 0;
        pageUsed.Clear();
    }

    public void Add(EngineMesh mesh, int subMesh, Material? material, in Matrix4x4 world, uint lights)
    {
        int g;
        if (material == null)
        {
            if (nullGroup < 0) { nullGroup = groupMaterials.Count; groupMaterials.Add(null); }
            g = nullGroup;
        }
        else if (!groupOf.TryGetValue(material, out g))
        {
            g = groupMaterials.Count;
            groupMaterials.Add(material);
            groupOf[material] = g;
        }
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        items[itemCount++] = new Item { Mesh = mesh, SubMesh = subMesh, Group = g, World = world, Lights = lights };
    }

    /// <summary>Builds the merged vertices group by group and uploads them.</summary>
    public void Build()
    {
        if (itemCount == 0) return;
        Array.Sort(items, 0, itemCount, ByGroup.Instance);
        pageUsed.Add(0);
        int at = 0;
        while (at < itemCount)
        {
            int g = items[at].Group;
            int start = indexCount, page = pageUsed.Count - 1;
            uint lights = 0;
            while (at < itemCount && items[at].Group == g)
            {
                ref var item = ref items[at++];
                if (pageUsed[^1] + item.Mesh.VertexCount > PageSize - 1)
                {
                    // This page is full: close the run here and carry on in a fresh page.
                    if (indexCount > start) AddGroup(g, page, start, lights);
                    pageUsed.Add(0);
                    start = indexCount;
                    page = pageUsed.Count - 1;
                    lights = 0;
                }
                lights |= item.Lights;
                Append(in item);
            }
            if (indexCount > start) AddGroup(g, page, start, lights);
        }
        if (pageUsed.Count * PageSize > vertexCapacity || indexCount > indexCapacity)
            Allocate(Math.Max(pageUsed.Count, vertexCapacity / PageSize), Math.Max(indexCapacity, indexCount * 2));
        fixed (Vertex* p = vertices)
            for (int i = 0; i < pageUsed.Count; i++)
                if (pageUsed[i] > 0) Rlgl.UpdateVertexBuffer(vbo, p + i * PageSize, pageUsed[i] * Stride, i * PageSize * Stride);
        fixed (ushort* p = indices) Rlgl.UpdateVertexBufferElements(ebo, p, indexCount * sizeof(ushort), 0);
    }

    void AddGroup(int g, int page, int start, uint lights)
    {
        if (groupCount == groups.Length) Array.Resize(ref groups, groups.Length * 2);
        groups[groupCount++] = new Group(groupMaterials[g], page, start, indexCount - start, lights);
    }

    void Append(in Item item)
    {
        var mesh = item.Mesh;
        var sub = mesh.SubMeshes[item.SubMesh];
        if (sub.IndexCount == 0) return;
        var m = item.World;
        Matrix4x4.Invert(m with { M41 = 0, M42 = 0, M43 = 0 }, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        // A mirroring transform turns the winding round; swap two corners to keep faces facing out.
        bool mirrored = m.GetDeterminant() < 0;
        int page = pageUsed.Count - 1;
        int local = pageUsed[page];
        int n = mesh.VertexCount;
        int need = (page + 1) * PageSize;
        if (vertices.Length < need) Array.Resize(ref vertices, need);
        var src = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.UV.Length == n ? mesh.UV : null;
        var colors = mesh.Colors;
        int baseAt = page * PageSize + local;
        for (int i = 0; i < n; i++)
        {
            ref var o = ref vertices[baseAt + i];
            o.Position = Vector3.Transform(src[i], m);
            o.Normal = Vector3.TransformNormal(normals[i], nm);
            o.Uv = uv != null ? uv[i] : default;
            o.Color = colors != null ? VertexBatch.Pack(colors[i].R8, colors[i].G8, colors[i].B8, colors[i].A8) : 0xFFFFFFFFu;
        }
        pageUsed[page] = local + n;
        if (indexCount + sub.IndexCount > indices.Length)
            Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + sub.IndexCount));
        var tris = mesh.Triangles;
        int end = sub.IndexStart + sub.IndexCount;
        for (int i = sub.IndexStart; i < end; i += 3)
        {
            indices[indexCount++] = (ushort)(local + tris[i]);
            indices[indexCount++] = (ushort)(local + tris[mirrored ? i + 2 : i + 1]);
            indices[indexCount++] = (ushort)(local + tris[mirrored ? i + 1 : i + 2]);
        }
    }

    sealed class ByGroup : IComparer<Item>
    {
        public static readonly ByGroup Instance = new();
        public int Compare(Item a, Item b) => a.Group.CompareTo(b.Group);
    }

    public void Dispose()
    {
        foreach (var v in pageVaos) Rlgl.UnloadVertexArray(v);
        pageVaos.Clear();
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
        vbo = ebo = 0;
    }
}
