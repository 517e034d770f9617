using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using EngineMesh = Skyway.Engine.Rendering.Mesh;
using Material = Skyway.Engine.Rendering.Material;

namespace Skyway.Desktop.Rendering;

/// <summary>
/// Gathering and culling: which renderers' meshes are in view and not lost in fog, and the lists of
/// solid and see-through draws they make, each sorted the way it is drawn.
/// </summary>
public sealed partial class SceneRenderer
{
    // Per-frame work lists, kept between frames so drawing allocates nothing.
    DrawItem[] opaque = new DrawItem[256];
    DrawItem[] blended = new DrawItem[64];
    Matrix4x4[] worlds = new Matrix4x4[256];
    int opaqueCount, blendedCount, worldCount;
    readonly Vector4[] planes = new Vector4[6];

    struct DrawItem
    {
        public GpuChunk Chunk;
        /// <summary>The indices drawn: a whole range, or a run of its segments.</summary>
        public int Start, Count;
        public Material? Material;
        public int World;
        public float Distance;
        public int Order;
        public bool Mirrored;
        /// <summary>The ground: drawn after the other solid things.</summary>
        public bool Backdrop;
        public uint Lights;
        public bool VertexColored;
    }

    void Collect(GameRuntime rt)
    {
        var all = MeshRenderer.All;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            var mesh = r.Mesh;
            if (mesh == null || r.IsDestroyed) continue;
            var world = r.Transform.LocalToWorld;
            var box = mesh.Bounds.Transformed(world);
            if (box.IsEmpty || !Visible(box))
            {
                culled++;
                continue;
            }
            // Distance to the nearest point of the box: big surfaces around the camera sort as near as they are.
            float dist = NearestDistance(in box);
            mesh = Shown(mesh, box.Size.Length(), dist, pixelsPerRadian);
            var g = gpu.Mesh(mesh, out var problem);
            if (g == null)
            {
                if (problem != null && reported.Add(mesh)) rt.ReportError(new InvalidDataException(problem), "renderer");
                continue;
            }
            if (worldCount == worlds.Length) Array.Resize(ref worlds, worlds.Length * 2);
            int wi = worldCount++;
            worlds[wi] = world;
            bool mirrored = world.GetDeterminant() < 0;
            bool batchable = MergeSmallMeshes && g.Chunks.Length == 1 && MeshBatcher.Accepts(mesh) && box.Size.LengthSquared() <= MeshBatcher.MaxSize * MeshBatcher.MaxSize;
            uint lights = LightsReaching(in box);
            foreach (var chunk in g.Chunks)
            {
                for (int k = 0; k < chunk.Ranges.Length; k++)
                {
                    var range = chunk.Ranges[k];
                    var mat = r.MaterialFor(range.SubMesh);
                    bool fogCut = !r.Backdrop && FogHides(mat);
                    if (fogCut && BeyondFog(in box))
                    {
                        culled++;
                        continue;
                    }
                    var item = new DrawItem
                    {
                        Chunk = chunk, Start = range.Start, Count = range.Count, Material = mat, World = wi, Order = r.SortingOrder,
                        Mirrored = mirrored, Backdrop = r.Backdrop, Lights = lights, VertexColored = mesh.Colors != null,
                        Distance = mat is { IsBlended: true } ? Vector3.Distance(box.Center, camPos) : dist,
                    };
                    if (batchable && mat is not { IsBlended: true })
                        batcher.Add(mesh, range.SubMesh, mat, in worlds[wi], lights);
                    else if (mat is { IsBlended: true })
                    {
                        if (blendedCount == blended.Length) Array.Resize(ref blended, blended.Length * 2);
                        blended[blendedCount++] = item;
                    }
                    else if (chunk.Segments?[k] is { } segments)
                        AddSegments(item, segments, in world, fogCut);
                    else
                        AddOpaque(in item);
                }
            }
        }
    }

    /// <summary>Whether fog turns the material wholly into the fog's colour far enough off (solid or adding light).</summary>
    static bool FogHides(Material? mat) => Fogged(mat) && mat is not { IsBlended: true, Additive: false };

    static bool Fogged(Material? mat) => RenderSettings.Fog && mat is null or { Fog: true };

    bool BeyondFog(in Bounds box) => Culling.Outside(fogPlane, in box);

    /// <summary>The mesh to draw for a thing whose bounds, this wide, lie this far away: its far stand-in once it looks small.</summary>
    internal static EngineMesh Shown(EngineMesh mesh, float size, float distance, float pixelsPerRadian) =>
        mesh.Far != null && size * pixelsPerRadian < mesh.FarBelowPixels * distance ? mesh.Far : mesh;

    float NearestDistance(in Bounds box) => Vector3.Distance(Vector3.Clamp(camPos, box.Min, box.Max), camPos);

    /// <summary>Queues a solid draw, joined onto the one before when it carries on the same indices in the same way
    /// (a wheel's rim face and lip in one metal, say).</summary>
    void AddOpaque(in DrawItem item)
    {
        if (opaqueCount > 0)
        {
            ref var last = ref opaque[opaqueCount - 1];
            if (ReferenceEquals(last.Chunk, item.Chunk) && last.World == item.World && ReferenceEquals(last.Material, item.Material)
                && last.Lights == item.Lights && last.Start + last.Count == item.Start)
            {
                last.Count += item.Count;
                last.Distance = MathF.Min(last.Distance, item.Distance);
                return;
            }
        }
        if (opaqueCount == opaque.Length) Array.Resize(ref opaque, opaque.Length * 2);
        opaque[opaqueCount++] = item;
    }

    /// <summary>Software GL spends about as long on a draw call as on this many triangles out of view.</summary>
    const int JoinGap = 200;

    /// <summary>
    /// Draws only the segments in view, each run sorted by its own nearest point. Runs reached by the same
    /// lights are joined into one draw when fewer than <see cref="JoinGap"/> hidden triangles lie between them.
    /// </summary>
    void AddSegments(DrawItem item, GpuSegment[] segments, in Matrix4x4 world, bool fogCut)
    {
        bool open = false;
        for (int i = 0; i < segments.Length; i++)
        {
            ref readonly var seg = ref segments[i];
            var box = seg.Box.Transformed(world);
            if (!Visible(box) || (fogCut && BeyondFog(in box)))
            {
                culled++;
                continue;
            }
            uint lights = LightsReaching(in box);
            float dist = NearestDistance(in box);
            if (open && lights == item.Lights && seg.Start - (item.Start + item.Count) <= JoinGap * 3)
            {
                item.Count = seg.Start + seg.Count - item.Start;
                item.Distance = MathF.Min(item.Distance, dist);
                continue;
            }
            if (open) AddOpaque(in item);
            item.Start = seg.Start;
            item.Count = seg.Count;
            item.Lights = lights;
            item.Distance = dist;
            open = true;
        }
        if (open) AddOpaque(in item);
    }

    void ExtractPlanes(in Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0;
        planes[1] = c3 - c0;
        planes[2] = c3 + c1;
        planes[3] = c3 - c1;
        planes[4] = c3 + c2;
        planes[5] = c3 - c2;
    }

    bool Visible(in Bounds b)
    {
        for (int i = 0; i < 6; i++)
            if (Culling.Outside(planes[i], in b)) return false;
        return true;
    }

    bool VisibleSphere(Vector3 c, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -radius * len) return false;
        }
        return true;
    }

    sealed class NearFirst : IComparer<DrawItem>
    {
        public static readonly NearFirst Instance = new();
        public int Compare(DrawItem a, DrawItem b) => a.Backdrop != b.Backdrop ? a.Backdrop.CompareTo(b.Backdrop) : a.Distance.CompareTo(b.Distance);
    }

    sealed class FarFirst : IComparer<DrawItem>
    {
        public static readonly FarFirst Instance = new();
        public int Compare(DrawItem a, DrawItem b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Distance.CompareTo(a.Distance);
    }
}
