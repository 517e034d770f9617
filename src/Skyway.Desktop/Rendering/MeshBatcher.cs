using System.Numerics;
using System.Runtime.InteropServices;
using EngineMesh = Skyway.Engine.Rendering.Mesh;
using Material = Skyway.Engine.Rendering.Material;

namespace Skyway.Desktop.Rendering;

/// <summary>
/// Merges small opaque meshes that share a material into one draw: their vertices are moved into world
/// space on the CPU each frame. Software GL spends several microseconds on every draw call, far more than
/// transforming a few hundred vertices costs, so a scene of hundreds of props, coins and car parts draws in
/// about one call per material.
/// </summary>
internal sealed class MeshBatcher : IDisposable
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

    const int PageSize = PagedVertexBuffer<Vertex>.PageSize;

    Item[] items = new Item[256];
    int itemCount;
    readonly Dictionary<Material, int> groupOf = new(ReferenceEqualityComparer.Instance);
    readonly List<Material?> groupMaterials = new();
    int nullGroup = -1;
    Group[] groups = new Group[32];
    int groupCount;
    // The same attribute slots raylib gives uploaded meshes, so the mesh shader draws both.
    readonly PagedVertexBuffer<Vertex> buffer = new([new(0, 3, false, 0), new(1, 2, false, 12), new(2, 3, false, 20), new(3, 4, true, 32)],
        PageSize, 16384, 65536);
    int indexCount;
    readonly List<int> pageUsed = new();

    public int GroupCount => groupCount;
    public ReadOnlySpan<Group> Groups => groups.AsSpan(0, groupCount);
    public uint VaoOf(int page) => buffer.VaoOf(page);

    public static bool Accepts(EngineMesh mesh) => mesh.VertexCount <= MaxVertices;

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
        buffer.EnsureGpu(pageUsed.Count, indexCount);
        for (int i = 0; i < pageUsed.Count; i++)
            if (pageUsed[i] > 0) buffer.UploadPage(i, pageUsed[i]);
        buffer.UploadIndices(indexCount);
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
        buffer.Reserve((page + 1) * PageSize, indexCount + sub.IndexCount);
        var vertices = buffer.Vertices;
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
        var indices = buffer.Indices;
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

    public void Dispose() => buffer.Dispose();
}
