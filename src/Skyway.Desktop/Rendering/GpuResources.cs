using System.Numerics;
using Raylib_cs;
using Skyway.Engine.Scenes;
using Bounds = Skyway.Engine.Rendering.Bounds;
using EngineMesh = Skyway.Engine.Rendering.Mesh;
using EngineTexture = Skyway.Engine.Rendering.Texture2D;

namespace Skyway.Desktop.Rendering;

/// <summary>One run of indices drawn with one material slot.</summary>
internal readonly record struct GpuRange(int SubMesh, int Start, int Count);

/// <summary>A run of a range's triangles that lie close together, and the box they fill (mesh space).</summary>
internal readonly record struct GpuSegment(int Start, int Count, Bounds Box);

/// <summary>One vertex array on the GPU: 16-bit indices, so at most 65,535 vertices.</summary>
internal sealed class GpuChunk
{
    public Raylib_cs.Mesh Mesh;
    public GpuRange[] Ranges = [];
    /// <summary>For a mesh that spans the level, each range cut into segments in index order; else null.</summary>
    public GpuSegment[][]? Segments;
}

internal sealed class GpuMesh
{
    public GpuChunk[] Chunks = [];
    public int Version;
    public long LastUsed;
    /// <summary>Set when the mesh could not be drawn; reported once per version.</summary>
    public string? Problem;
}

internal sealed class GpuTexture
{
    public Raylib_cs.Texture2D Texture;
    public int Version;
    public long LastUsed;
}

/// <summary>
/// Uploads each engine mesh and texture once, again when its Version moves, and frees those a new scene does not
/// draw and those not drawn for a while.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    const int MaxChunkVertices = 65535;
    /// <summary>A mesh wider than this (x or z) is cut into segments; a segment stops growing at this width.</summary>
    internal const float SegmentWidth = 100f;
    internal const int MinSegmentTriangles = 48, MaxSegmentTriangles = 768;
    const long EvictAfterFrames = 1800;

    readonly Dictionary<EngineMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineTexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> meshEvict = new();
    readonly List<EngineTexture> textureEvict = new();
    long frame;
    Scene? drawnScene;
    long sceneFirstFrame;

    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;

    public void BeginFrame()
    {
        frame++;
        // A scene that has been left goes as soon as the new one has drawn its first frame: what that frame did
        // not use is freed, and with it the last hold on the old scene's meshes, so a session that plays level
        // after level holds one level's worth, not half a minute's.
        var scene = GameRuntime.Current?.ActiveScene;
        if (!ReferenceEquals(scene, drawnScene))
        {
            drawnScene = scene;
            sceneFirstFrame = frame;
        }
        else if (frame == sceneFirstFrame + 1) Evict(sceneFirstFrame);
        if (frame % 300 == 0) Evict(frame - EvictAfterFrames);
    }

    /// <summary>Frees every mesh and texture last drawn before frame <paramref name="usedBefore"/>.</summary>
    void Evict(long usedBefore)
    {
        foreach (var (m, g) in meshes)
            if (g.LastUsed < usedBefore) meshEvict.Add(m);
        foreach (var m in meshEvict)
        {
            Unload(meshes[m]);
            meshes.Remove(m);
        }
        meshEvict.Clear();
        foreach (var (t, g) in textures)
            if (g.LastUsed < usedBefore) textureEvict.Add(t);
        foreach (var t in textureEvict)
        {
            Raylib.UnloadTexture(textures[t].Texture);
            textures.Remove(t);
        }
        textureEvict.Clear();
    }

    /// <summary>The uploaded mesh, or null (with <paramref name="problem"/> set the first time) when it cannot be drawn.</summary>
    public GpuMesh? Mesh(EngineMesh mesh, out string? problem)
    {
        problem = null;
        if (!meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh { Version = int.MinValue };
            meshes[mesh] = g;
        }
        g.LastUsed = frame;
        if (g.Version != mesh.Version)
        {
            Unload(g);
            if (mesh.Normals.Length == 0 && mesh.VertexCount > 0 && mesh.Problem() == null) mesh.RecalculateNormals();
            g.Version = mesh.Version;
            g.Problem = mesh.Problem();
            if (g.Problem != null) problem = g.Problem;
            else g.Chunks = Upload(mesh);
        }
        return g.Problem == null ? g : null;
    }

    public Raylib_cs.Texture2D? Texture(EngineTexture? texture)
    {
        if (texture == null) return null;
        if (!textures.TryGetValue(texture, out var g))
        {
            g = new GpuTexture { Version = int.MinValue };
            textures[texture] = g;
        }
        g.LastUsed = frame;
        if (g.Version != texture.Version)
        {
            if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
            g.Texture = UploadTexture(texture);
            g.Version = texture.Version;
        }
        return g.Texture;
    }

    public static Raylib_cs.Texture2D UploadTexture(EngineTexture texture)
    {
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(t, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return t;
        }
    }

    static GpuChunk[] Upload(EngineMesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.Triangles.Length == 0) return [];
        if (mesh.VertexCount <= MaxChunkVertices)
        {
            var all = new int[mesh.VertexCount];
            for (int i = 0; i < all.Length; i++) all[i] = i;
            var ranges = new GpuRange[mesh.SubMeshCount];
            for (int s = 0; s < mesh.SubMeshCount; s++) ranges[s] = new GpuRange(s, mesh.SubMeshes[s].IndexStart, mesh.SubMeshes[s].IndexCount);
            return [Build(mesh, all, mesh.Triangles, ranges)];
        }

        // Too many vertices for 16-bit indices: cut each sub-mesh into chunks of whole triangles.
        var chunks = new List<GpuChunk>();
        var remap = new int[mesh.VertexCount];
        var used = new List<int>();
        var indices = new List<int>();
        int stamp = 0;
        var stampOf = new int[mesh.VertexCount];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var sub = mesh.SubMeshes[s];
            stamp++;
            for (int i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i += 3)
            {
                if (used.Count + 3 > MaxChunkVertices)
                {
                    chunks.Add(Build(mesh, used.ToArray(), indices.ToArray(), [new GpuRange(s, 0, indices.Count)]));
                    used.Clear();
                    indices.Clear();
                    stamp++;
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = mesh.Triangles[i + k];
                    if (stampOf[v] != stamp)
                    {
                        stampOf[v] = stamp;
                        remap[v] = used.Count;
                        used.Add(v);
                    }
                    indices.Add(remap[v]);
                }
            }
            if (indices.Count > 0)
            {
                chunks.Add(Build(mesh, used.ToArray(), indices.ToArray(), [new GpuRange(s, 0, indices.Count)]));
                used.Clear();
                indices.Clear();
            }
        }
        return chunks.ToArray();
    }

    /// <summary>Uploads the listed vertices with indices that already point into that list.</summary>
    static GpuChunk Build(EngineMesh mesh, int[] vertexIds, int[] localIndices, GpuRange[] ranges)
    {
        var m = new Raylib_cs.Mesh(vertexIds.Length, localIndices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        var idx = m.IndicesAs<ushort>();
        bool hasUv = mesh.UV.Length == mesh.VertexCount;
        var colors = mesh.Colors;
        for (int i = 0; i < vertexIds.Length; i++)
        {
            int v = vertexIds[i];
            pos[i] = mesh.Vertices[v];
            nor[i] = mesh.Normals[v];
            uv[i] = hasUv ? mesh.UV[v] : Vector2.Zero;
            col[i] = colors != null ? new Raylib_cs.Color(colors[v].R8, colors[v].G8, colors[v].B8, colors[v].A8) : new Raylib_cs.Color(255, 255, 255, 255);
        }
        for (int i = 0; i < localIndices.Length; i++) idx[i] = (ushort)localIndices[i];
        Raylib.UploadMesh(ref m, false);
        var size = mesh.Bounds.Size;
        bool wide = MathF.Max(size.X, size.Z) > SegmentWidth * 1.5f;
        var chunk = new GpuChunk { Mesh = m, Ranges = ranges, Segments = wide ? Segment(pos, localIndices, ranges) : null };
        ReleaseCpuCopy(ref chunk.Mesh);
        return chunk;
    }

    /// <summary>
    /// Drawing reads only GL's buffers, and the engine mesh keeps the source; the upload's own copy would only
    /// hold memory (a level's worth of vertices). UnloadMesh frees null pointers as nothing.
    /// </summary>
    static void ReleaseCpuCopy(ref Raylib_cs.Mesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        Raylib.MemFree(m.Indices); m.Indices = null;
    }

    /// <summary>
    /// Cuts each range of a level-wide mesh into runs of neighbouring triangles. Builders lay the track and its
    /// scenery down piece by piece, so index order follows the ground: the renderer can then skip the runs out of
    /// view, join the visible neighbours into one draw, and give each only the lights that reach it.
    /// </summary>
    internal static GpuSegment[][] Segment(ReadOnlySpan<Vector3> pos, int[] indices, GpuRange[] ranges)
    {
        var result = new GpuSegment[ranges.Length][];
        var list = new List<GpuSegment>();
        for (int r = 0; r < ranges.Length; r++)
        {
            list.Clear();
            int start = ranges[r].Start, end = ranges[r].Start + ranges[r].Count;
            var box = Bounds.Empty;
            int from = start;
            for (int i = start; i < end; i += 3)
            {
                var tri = Bounds.Empty.Encapsulate(pos[indices[i]]).Encapsulate(pos[indices[i + 1]]).Encapsulate(pos[indices[i + 2]]);
                var grown = box.Encapsulate(tri);
                int count = (i - from) / 3;
                var g = grown.Size;
                if (count >= MaxSegmentTriangles || (count >= MinSegmentTriangles && MathF.Max(g.X, g.Z) > SegmentWidth))
                {
                    list.Add(new GpuSegment(from, i - from, box));
                    from = i;
                    grown = tri;
                }
                box = grown;
            }
            if (end > from) list.Add(new GpuSegment(from, end - from, box));
            result[r] = list.ToArray();
        }
        return result;
    }

    static void Unload(GpuMesh g)
    {
        foreach (var c in g.Chunks) Raylib.UnloadMesh(c.Mesh);
        g.Chunks = [];
    }

    /// <summary>A mesh that is not an engine mesh (the full-screen sky quad), owned by the caller.</summary>
    public static GpuChunk UploadRaw(EngineMesh mesh)
    {
        var ids = new int[mesh.VertexCount];
        for (int i = 0; i < ids.Length; i++) ids[i] = i;
        if (mesh.Normals.Length == 0) mesh.RecalculateNormals();
        return Build(mesh, ids, mesh.Triangles, [new GpuRange(0, 0, mesh.Triangles.Length)]);
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) Unload(g);
        meshes.Clear();
        foreach (var t in textures.Values)
            if (t.Texture.Id != 0) Raylib.UnloadTexture(t.Texture);
        textures.Clear();
    }
}
