/*
 * Draws one frame of a running game through raylib's low-level GL layer. Draw resets the counters
 * and lists, hands the main camera to DrawWorld, then draws the UI and records the frame's
 * statistics. DrawWorld sets up the view first, because picking lights needs the view planes and
 * camera position, and Collect needs the picked lights; Collect then sorts the shown meshes into
 * the merged batch, the solid list and the blended list. Drawing runs from merged meshes and other
 * solids through sky, decals and blended surfaces to stars, sun and particles, with depth writes
 * off after the sky. Fields remember the bound variant, texture and cull mode to skip repeated GL
 * calls, so code that changes GL state by another route must reset them.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using EngineColor = Skyway.Engine.Rendering.Color;
using EngineMesh = Skyway.Engine.Rendering.Mesh;
using Material = Skyway.Engine.Rendering.Material;
using Camera = Skyway.Engine.Rendering.Camera;
using RlColor = Raylib_cs.Color;

namespace Skyway.Desktop.Rendering;

/// <summary>What the last frame drew.</summary>
public readonly record struct RenderStats(int Renderers, int Culled, int DrawCalls, int Triangles, int Particles, int Lights, double Milliseconds);

/// <summary>
/// Draws a game runtime into the window: the main camera's view of every shown mesh, the sky, skid marks,
/// blob shadows and particles, then the UI canvases. Create it after the window is open; call
/// <see cref="Draw"/> between BeginDrawing and EndDrawing; dispose it before the window closes.
/// The world is left-handed (+X right, +Y up, +Z forward). The view matrix flips camera-space Z (our
/// forward is GL's -Z), which turns handedness round while keeping +X on the right of the screen; our front
/// faces wind clockwise on screen, which GL calls back faces, so GL's "front" faces are the ones culled.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Values for Rlgl.SetCullFace, which names faces GL's way, the opposite of the winding the
    /// engine's meshes use.
    /// </summary>
    const int CullFront = 0, CullBack = 1;

    readonly GpuResources gpu = new();
    /// <summary>
    /// One compiled shader per set of parts, made on first use by Variant and kept until Dispose.
    /// </summary>
    readonly Dictionary<MeshVariant.Parts, MeshVariant> meshVariants = new();
    /// <summary>
    /// The variant whose program is bound, or null when that is unknown and the next draw must bind
    /// again.
    /// </summary>
    MeshVariant? currentVariant;
    /// <summary>
    /// Compared with each variant's FrameSet, so the uniforms that hold for a whole frame are sent
    /// once per variant per frame.
    /// </summary>
    long frameNumber;
    readonly ShaderProgram skyShader;
    readonly ShaderProgram batchShader;
    /// <summary>
    /// Holds skid marks and blob shadows, drawn before the blended meshes; sprites holds stars, sun
    /// and particles, drawn after them.
    /// </summary>
    readonly VertexBatch decals;
    readonly VertexBatch sprites;
    readonly MeshBatcher batcher = new();
    readonly GpuChunk skyQuad;
    readonly Raylib_cs.Texture2D softTexture;
    readonly Raylib_cs.Texture2D shadowTexture;
    /// <summary>
    /// Meshes whose upload problem has been reported. They are compared by reference, so a broken
    /// mesh raises one error and not one per frame.
    /// </summary>
    readonly HashSet<EngineMesh> reported = new(ReferenceEqualityComparer.Instance);

    // Per-frame work lists, kept between frames so drawing allocates nothing.
    DrawItem[] opaque = new DrawItem[256];
    DrawItem[] blended = new DrawItem[64];
    /// <summary>
    /// World matrices of this frame's drawn renderers. Draw items hold an index into it, so the
    /// ranges and segments of one renderer share one entry.
    /// </summary>
    Matrix4x4[] worlds = new Matrix4x4[256];
    int opaqueCount, blendedCount, worldCount;
    /// <summary>
    /// Position in XYZ and range in W. The four light arrays share one slot number, and slots from
    /// lightCount up hold stale data.
    /// </summary>
    readonly Vector4[] lightPos = new Vector4[ShaderSource.MaxLights];
    /// <summary>
    /// Colour times intensity in XYZ. W is the cosine of a spot's outer half angle, or -2 for a
    /// point light, a value no cosine can take.
    /// </summary>
    readonly Vector4[] lightColor = new Vector4[ShaderSource.MaxLights];
    /// <summary>
    /// Direction in XYZ, and in W the cosine where a spot's inner cone ends (1 for a point light).
    /// </summary>
    readonly Vector4[] lightDir = new Vector4[ShaderSource.MaxLights];
    /// <summary>
    /// Distance from the camera to the near edge of the light's reach; the slot with the highest
    /// score is the first to be replaced.
    /// </summary>
    readonly float[] lightScore = new float[ShaderSource.MaxLights];
    // The lights one draw can reach, in the frame's slot order, so each pixel sums the same lights in the same order.
    readonly Vector4[] drawLightPos = new Vector4[ShaderSource.MaxLights];
    readonly Vector4[] drawLightColor = new Vector4[ShaderSource.MaxLights];
    readonly Vector4[] drawLightDir = new Vector4[ShaderSource.MaxLights];
    ParticleSystem[] systems = new ParticleSystem[32];
    /// <summary>
    /// Sort keys for systems, index for index, so the two arrays must grow together.
    /// </summary>
    float[] systemDist = new float[32];
    /// <summary>
    /// View planes facing inward and not normalised: a point is inside when its dot product with
    /// XYZ, plus W, is not negative.
    /// </summary>
    readonly Vector4[] planes = new Vector4[6];

    int drawCalls, triangles, culled, particleCount, lightCount;
    /// <summary>
    /// Texture id last bound by the mesh passes; uint.MaxValue means unknown.
    /// </summary>
    uint boundTexture;
    /// <summary>
    /// What BindMaterial last set: 0 for no culling, 1 for culling GL's front faces, 2 for GL's
    /// back faces, and -1 for unknown.
    /// </summary>
    int cullState = -1;
    Vector3 camPos, camRight, camUp, camForward;
    /// <summary>Screen pixels a thing one metre across covers one metre away (small angles).</summary>
    float pixelsPerRadian;
    /// <summary>Where along the view the fog is complete this frame.</summary>
    Vector4 fogPlane;
    /// <summary>
    /// Takes world positions to clip space as row vectors, the System.Numerics way; it is
    /// transposed when sent to a shader.
    /// </summary>
    Matrix4x4 viewProj;

    public FontSet Fonts { get; }
    public UiRenderer Ui { get; }
    public RenderStats LastFrame { get; private set; }
    /// <summary>Merge small opaque meshes that share a material into one draw (see <see cref="MeshBatcher"/>).</summary>
    public bool MergeSmallMeshes { get; set; } = true;
    /// <summary>Set false to skip the UI (a bare 3D screenshot).</summary>
    public bool DrawUi { get; set; } = true;

    /// <summary>Loads the bundled fonts from assets/fonts beside the program.</summary>
    public SceneRenderer() : this(FontSet.Load()) { }

    /// <summary>
    /// Takes over the font set: Dispose disposes it even when the caller made it.
    /// </summary>
    public SceneRenderer(FontSet fonts)
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the renderer needs an open window: create it after InitWindow");
        Fonts = fonts;
        // Every part in: a driver that cannot build it fails here, at start, rather than in the first level.
        Variant(MeshVariant.Parts.Textured | MeshVariant.Parts.Lit | MeshVariant.Parts.Specular | MeshVariant.Parts.Lights | MeshVariant.Parts.Fogged
                | MeshVariant.Parts.VertexColored);
        skyShader = new ShaderProgram(ShaderSource.SkyVertex, ShaderSource.SkyFragment, "sky");
        skyQuad = GpuResources.UploadRaw(SkyGrid(12, 32));
        // Alpha falls smoothly to nothing at the rim: 1 at the centre, 0.75 squared or about 0.56
        // halfway out, 0 at the edge.
        softTexture = GpuResources.UploadTexture(Dot(64, r2 => (1 - r2) * (1 - r2)));
        // Dark right across the footprint, fading only near the rim.
        shadowTexture = GpuResources.UploadTexture(Dot(64, r2 => 1 - SmoothStep(0.45f, 1f, MathF.Sqrt(r2))));
        batchShader = new ShaderProgram(VertexBatch.VertexSource, VertexBatch.FragmentSource, "batch");
        // Both batches and the UI share this one program, so it must outlive them; Dispose keeps
        // that order.
        decals = new VertexBatch(batchShader);
        sprites = new VertexBatch(batchShader);
        Ui = new UiRenderer(fonts, gpu, batchShader);
    }

    /// <summary>
    /// One queued draw of a chunk's index range. It names its matrix by index and carries what the
    /// sort and the binding steps need, so drawing never goes back to the renderer.
    /// </summary>
    struct DrawItem
    {
        public GpuChunk Chunk;
        /// <summary>The indices drawn: a whole range, or a run of its segments.</summary>
        public int Start, Count;
        public Material? Material;
        /// <summary>
        /// Index into worlds. Equal values mean the same renderer this frame.
        /// </summary>
        public int World;
        /// <summary>
        /// For solid things the distance to the nearest point of the box, for blended ones the
        /// distance to its centre.
        /// </summary>
        public float Distance;
        /// <summary>
        /// The renderer's sorting order, which counts only among blended draws.
        /// </summary>
        public int Order;
        public bool Mirrored;
        /// <summary>The ground: drawn after the other solid things.</summary>
        public bool Backdrop;
        public uint Lights;
        public bool VertexColored;
    }

    /// <summary>Draws the whole frame. Call between Raylib.BeginDrawing and Raylib.EndDrawing.</summary>
    public void Draw(GameRuntime rt)
    {
        long start = Stopwatch.GetTimestamp();
        drawCalls = triangles = culled = particleCount = lightCount = 0;
        // Only the counts go back to zero; the arrays keep the size they have grown to.
        opaqueCount = blendedCount = worldCount = 0;
        gpu.BeginFrame();

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var screen = new Vector2(w, h);
        if (rt.Ui.ScreenSize != screen)
        {
            // The UI is laid out again only when the window size differs from the one it last saw.
            rt.Ui.ScreenSize = screen;
            rt.Ui.Invalidate();
        }

        var cam = Camera.Main;
        if (cam == null)
        {
            // With no main camera the world is skipped, but the UI is still drawn over a plain
            // background.
            Raylib.ClearBackground(ToRl(RenderSettings.SkyHorizon));
        }
        else
        {
            // A camera with its own clear colour gets no sky, stars or sun; without one, the fog
            // colour lies behind everything until the sky is drawn.
            Raylib.ClearBackground(ToRl(cam.ClearColor ?? RenderSettings.FogColor));
            DrawWorld(rt, cam, w, h);
        }

        // What the world left unflushed is coloured while the interface is drawn.
        GlFlush.Now();
        if (DrawUi) Ui.Draw(rt);
        // Culled mixes whole renderers, fogged-out ranges and hidden segments, so it can exceed
        // the renderer count. DrawCalls covers merged groups, mesh items and the sky, but not
        // decals, sprites or UI.
        LastFrame = new RenderStats(MeshRenderer.All.Count, culled, drawCalls, triangles, particleCount, lightCount,
            Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    void DrawWorld(GameRuntime rt, Camera cam, int w, int h)
    {
        // The fallback avoids dividing by zero when the window has no height.
        float aspect = h > 0 ? w / (float)h : 16f / 9f;
        // Far is kept at least 0.1 beyond near, so the divisions by near - far below cannot be by
        // zero.
        float near = MathF.Max(0.01f, cam.Near), far = MathF.Max(near + 0.1f, cam.Far);
        var view = cam.WorldToCamera * Matrix4x4.CreateScale(1, 1, -1);
        // The field of view is the full vertical angle in degrees, so pi / 360 gives half of it in
        // radians: 60 degrees gives tan 30, about 0.577. The clamp stays clear of 0 and 180, where
        // the tangent is zero or runs away.
        float tanY = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        var proj = new Matrix4x4(
            1 / (tanY * aspect), 0, 0, 0,
            0, 1 / tanY, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
        // Planes, fog cut and light choice all work in world space from the values set here, so
        // they must be filled before PickLights and Collect.
        viewProj = view * proj;
        ExtractPlanes(viewProj);
        camPos = cam.Transform.Position;
        // At 1080 pixels high and 60 degrees this is about 935, so a thing one metre wide and ten
        // metres away covers roughly 94 pixels.
        pixelsPerRadian = h / (2 * tanY);
        camRight = cam.Transform.Right;
        camUp = cam.Transform.Up;
        camForward = cam.Transform.Forward;

        // Sends out what raylib has queued so far, which would otherwise be drawn later with this
        // camera's matrices and depth state.
        Rlgl.DrawRenderBatchActive();
        var saveProj = Rlgl.GetMatrixProjection();
        var saveView = Rlgl.GetMatrixModelview();
        // System.Numerics matrices multiply row vectors and raylib's multiply column vectors,
        // hence the transposes here and on uniforms.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        fogPlane = Culling.FogPlane(camPos, camForward,
            Culling.FogFar(RenderSettings.FogMode, RenderSettings.FogEnd, RenderSettings.FogDensity));
        // Must come before Collect, which stores for each draw a mask of the light slots filled
        // here.
        PickLights();
        Collect(rt);
        // Moves on before the first UseVariant, so each variant sees a new frame and takes the new
        // camera, sun and fog values.
        frameNumber++;
        ForgetMeshState();
        cullState = -1;
        // Solid surfaces need no blending, and software GL saves a read of every pixel without it.
        Rlgl.DisableColorBlend();
        // Small merged things first, then big surfaces nearest first, so hidden pixels fail the depth test early.
        DrawBatches();
        // The order is for speed alone, since the depth test settles what is seen between solid
        // surfaces.
        Array.Sort(opaque, 0, opaqueCount, NearFirst.Instance);
        for (int i = 0; i < opaqueCount; i++) DrawItemNow(in opaque[i]);
        GlFlush.Now();

        // The sky comes after the solids and before blending is turned on, so see-through surfaces
        // have it behind them to blend with.
        if (cam.ClearColor == null) DrawSky(tanY, aspect);
        Rlgl.EnableColorBlend();

        // Ground decals and shadows, then see-through surfaces furthest first, then particles.
        Rlgl.DisableDepthMask();
        // Decal quads show from either side, so their corner order does not matter.
        Rlgl.DisableBackfaceCulling();
        DrawSkidMarks();
        DrawBlobShadows();
        // The two calls above queue quads; this draws them with the frame's matrix, before any
        // blended mesh can lie over them.
        decals.Draw(viewProj);

        if (blendedCount > 0)
        {
            Array.Sort(blended, 0, blendedCount, FarFirst.Instance);
            // The sky and the decals bound programs and textures of their own, so nothing
            // remembered from the solid pass still holds.
            ForgetMeshState();
            cullState = -1;
            // Starts from alpha blending, which is put back after this loop and again at the end
            // of the world pass, so a frame with no additive material never switches.
            var mode = BlendMode.Alpha;
            for (int i = 0; i < blendedCount; i++)
            {
                var want = blended[i].Material is { Additive: true } ? BlendMode.Additive : BlendMode.Alpha;
                if (want != mode)
                {
                    // Changing the blend mode flushes raylib's own batch, which unbinds program, vertex array and texture.
                    Rlgl.SetBlendMode(want);
                    ForgetMeshState();
                    mode = want;
                }
                DrawItemNow(in blended[i]);
            }
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableBackfaceCulling();
        if (cam.ClearColor == null)
        {
            // Stars and sun are queued only when the sky is drawn, and ahead of the particles that
            // share their batch.
            DrawStars(far);
            DrawSun(far);
        }
        DrawParticles();
        sprites.Draw(viewProj);

        // Puts back depth, culling, blending and both matrices, because the UI and raylib's own 2D
        // drawing come next.
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetMatrixProjection(saveProj);
        Rlgl.SetMatrixModelView(saveView);
        // Let go of this frame's scene objects.
        Array.Clear(opaque, 0, opaqueCount);
        // The lists outlive the frame, so entries left in them would keep unloaded materials and
        // chunks in memory. worlds holds plain numbers and needs no clearing.
        Array.Clear(blended, 0, blendedCount);
    }

    // ------------------------------------------------------------------ gathering

    void Collect(GameRuntime rt)
    {
        // Each renderer is tested against the view, given a mesh and a light mask, and then split
        // by range into the merged batch, the blended list or the solid list.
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
            // The view test used the full mesh's bounds; from here on the chosen mesh is used.
            // With 935 pixels per radian, a 2 metre thing whose FarBelowPixels is 20 changes to
            // its far mesh beyond 93.5 metres.
            mesh = Shown(mesh, box.Size.Length(), dist, pixelsPerRadian);
            var g = gpu.Mesh(mesh, out var problem);
            if (g == null)
            {
                // A null result with no problem text is skipped quietly; one with a problem is
                // reported the first time that mesh fails.
                if (problem != null && reported.Add(mesh)) rt.ReportError(new InvalidDataException(problem), "renderer");
                continue;
            }
            if (worldCount == worlds.Length) Array.Resize(ref worlds, worlds.Length * 2);
            int wi = worldCount++;
            // Stored once here, before the ranges are walked, because both the batcher and the
            // draw items refer to this entry.
            worlds[wi] = world;
            // A negative determinant means an odd number of axes are flipped, which reverses the
            // winding of the triangles.
            bool mirrored = world.GetDeterminant() < 0;
            // The size test uses the diagonal of the world box, so scaling counts: a small mesh
            // stretched past 40 metres is drawn alone.
            bool batchable = MergeSmallMeshes && g.Chunks.Length == 1 && MeshBatcher.Accepts(mesh) && box.Size.LengthSquared() <= MeshBatcher.MaxSize * MeshBatcher.MaxSize;
            uint lights = LightsReaching(in box);
            foreach (var chunk in g.Chunks)
            {
                for (int k = 0; k < chunk.Ranges.Length; k++)
                {
                    var range = chunk.Ranges[k];
                    var mat = r.MaterialFor(range.SubMesh);
                    // Fog can drop a thing only if its colour would be wholly the fog's. The
                    // backdrop is exempt and is drawn however far it reaches.
                    bool fogCut = !r.Backdrop && FogHides(mat);
                    if (fogCut && BeyondFog(in box))
                    {
                        culled++;
                        continue;
                    }
                    // Lights and distance here are for the whole renderer; AddSegments works them
                    // out again for each run.
                    var item = new DrawItem
                    {
                        Chunk = chunk, Start = range.Start, Count = range.Count, Material = mat, World = wi, Order = r.SortingOrder,
                        Mirrored = mirrored, Backdrop = r.Backdrop, Lights = lights, VertexColored = mesh.Colors != null,
                        Distance = mat is { IsBlended: true } ? Vector3.Distance(box.Center, camPos) : dist,
                    };
                    // Blended ranges are never merged, since they must be drawn in their own
                    // order, furthest first.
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

    /// <summary>
    /// A missing material counts as fogged, matching the defaults BindMaterial sends for it.
    /// </summary>
    static bool Fogged(Material? mat) => RenderSettings.Fog && mat is null or { Fog: true };

    /// <summary>
    /// Uses the plane DrawWorld made for this frame, so it is valid only after that.
    /// </summary>
    bool BeyondFog(in Bounds box) => Culling.Outside(fogPlane, in box);

    /// <summary>The mesh to draw for a thing whose bounds, this wide, lie this far away: its far stand-in once it looks small.</summary>
    internal static EngineMesh Shown(EngineMesh mesh, float size, float distance, float pixelsPerRadian) =>
        mesh.Far != null && size * pixelsPerRadian < mesh.FarBelowPixels * distance ? mesh.Far : mesh;

    /// <summary>
    /// Clamping the camera position to the box gives the box's closest point, so a camera inside
    /// gets 0. If the box starts 6 metres ahead and spans the camera in the other axes, the result
    /// is 6.
    /// </summary>
    float NearestDistance(in Bounds box) => Vector3.Distance(Vector3.Clamp(camPos, box.Min, box.Max), camPos);

    /// <summary>Queues a solid draw, joined onto the one before when it carries on the same indices in the same way
    /// (a wheel's rim face and lip in one metal, say).</summary>
    void AddOpaque(in DrawItem item)
    {
        // Only the newest entry is compared. World stands for the renderer, so Mirrored, Backdrop
        // and VertexColored need no test of their own. A range of 300 indices from 0 followed by
        // 60 from 300 becomes one draw of 360.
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
        // item is a copy that serves as the run being built; open tells whether it holds one yet.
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
            // The gap is counted in indices, three to a triangle, and relies on segments lying in
            // rising index order. If a run ends at index 900, a segment starting at 1500 still
            // joins it, while one at 1503 starts a new run.
            if (open && lights == item.Lights && seg.Start - (item.Start + item.Count) <= JoinGap * 3)
            {
                // The count reaches over the gap, so the hidden triangles between are drawn too.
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
        // The loop queues a run only when the next one starts, so the last is still waiting here.
        if (open) AddOpaque(in item);
    }

    /// <summary>
    /// A point is in view when its clip x, y and z each lie between -w and w. Every such limit is
    /// the w column plus or minus another column, giving left, right, bottom, top, near and far in
    /// that order.
    /// </summary>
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
        // A box is dropped when a single plane has it wholly outside. One near a corner of the
        // view can pass while out of sight, which costs a draw but loses nothing.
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
            // The planes are not unit length, so the radius is scaled by the normal's length
            // instead of dividing the distance.
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -radius * len) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ meshes

    MeshVariant Variant(MeshVariant.Parts parts)
    {
        if (!meshVariants.TryGetValue(parts, out var v))
        {
            v = new MeshVariant(parts);
            meshVariants[parts] = v;
        }
        return v;
    }

    /// <summary>The variant a draw needs: only the parts whose switches its material, texture and lights turn on.</summary>
    MeshVariant VariantFor(Material? mat, uint lights, bool vertexColored)
    {
        // The material, texture, lights and fog setting pick the parts, so two draws share a
        // program only if these agree.
        var parts = vertexColored ? MeshVariant.Parts.VertexColored : MeshVariant.Parts.None;
        if (gpu.Texture(mat?.Texture) != null) parts |= MeshVariant.Parts.Textured;
        if (mat is not { Unlit: true })
        {
            parts |= MeshVariant.Parts.Lit;
            if ((mat?.Specular ?? 0) > 0) parts |= MeshVariant.Parts.Specular;
            // Keeps just the bits of slots in use: with three lights the filter is binary 111, and
            // with none it is 0.
            if ((lights & ((1u << lightCount) - 1)) != 0) parts |= MeshVariant.Parts.Lights;
        }
        if (Fogged(mat))
        {
            parts |= MeshVariant.Parts.Fogged;
            if (RenderSettings.FogMode == FogMode.Exponential) parts |= MeshVariant.Parts.FogExponential;
        }
        return Variant(parts);
    }

    /// <summary>Raylib unbound the program (or a pass begins): the next draw binds its variant and texture again.</summary>
    void ForgetMeshState()
    {
        currentVariant = null;
        // No real texture has this id, so the next BindMaterial is certain to bind.
        boundTexture = uint.MaxValue;
        foreach (var v in meshVariants.Values) v.Forget();
    }

    void UseVariant(MeshVariant v)
    {
        if (v == currentVariant) return;
        Rlgl.EnableShader(v.Program.Id);
        currentVariant = v;
        // Uniform values stay in a program while others are bound, so coming back to a variant in
        // the same frame needs no resend.
        if (v.FrameSet != frameNumber)
        {
            v.FrameSet = frameNumber;
            SetFrameUniforms(v.Program);
        }
    }

    /// <summary>
    /// Uniforms go to the bound program, so UseVariant enables it before calling this.
    /// </summary>
    void SetFrameUniforms(ShaderProgram s)
    {
        Rlgl.SetUniformMatrix(s.Loc("matViewProj"), Matrix4x4.Transpose(viewProj));
        SetVec3(s.Loc("camPos"), camPos);
        // The engine gives the direction the light travels; the shader is given the direction
        // towards the sun.
        SetVec3(s.Loc("sunToward"), -RenderSettings.CurrentSunDirection());
        SetVec3(s.Loc("sunColor"), Rgb(RenderSettings.CurrentSunLight()));
        SetVec3(s.Loc("ambientSky"), Rgb(RenderSettings.AmbientColor));
        SetVec3(s.Loc("ambientGround"), Rgb(RenderSettings.AmbientGroundColor));
        var fc = RenderSettings.FogColor;
        SetVec4(s.Loc("fogColor"), new Vector4(fc.R, fc.G, fc.B, RenderSettings.Fog ? 1 : 0));
        // The minimum span avoids dividing by zero when fog starts and ends at one distance. The
        // first two parameters make a line: for fog from 50 to 250 they are 0.005 and -0.25, which
        // gives 0.5 at 150 metres.
        float span = MathF.Max(1e-3f, RenderSettings.FogEnd - RenderSettings.FogStart);
        SetVec4(s.Loc("fogParams"), new Vector4(1 / span, -RenderSettings.FogStart / span, RenderSettings.FogDensity,
            RenderSettings.FogMode == FogMode.Exponential ? 1 : 0));
        SetVec3(s.Loc("camForward"), camForward);
        int zero = 0;
        Rlgl.SetUniform(s.Loc("texture0"), &zero, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>
    /// The frame's lights whose reach touches the box, as bits of their slots. A light further than its range
    /// from every point of the box, or a spot whose cone misses it, adds nothing to any of its pixels, so leaving
    /// it out changes no pixel.
    /// </summary>
    uint LightsReaching(in Bounds box)
    {
        uint mask = 0;
        for (int i = 0; i < lightCount; i++)
        {
            var l = lightPos[i];
            var centre = new Vector3(l.X, l.Y, l.Z);
            // A margin for positions interpolated across a triangle that land a hair outside its box.
            float reach = l.W + 0.25f;
            // Measures from the light to the nearest point of the box; a light inside the box is
            // at distance 0 and is kept.
            if (Vector3.DistanceSquared(Vector3.Clamp(centre, box.Min, box.Max), centre) > reach * reach) continue;
            var d = lightDir[i];
            // Point lights carry -2 in W and skip the cone test, while a spot's cosine is never
            // below -1.
            if (lightColor[i].W > -1.5f && Culling.OutsideCone(centre, new Vector3(d.X, d.Y, d.Z), lightColor[i].W, in box)) continue;
            mask |= 1u << i;
        }
        return mask;
    }

    void BindLights(MeshVariant v, uint mask)
    {
        // Bits name this frame's slots, so the same mask may mean other lights in another frame.
        if (mask == v.BoundLights) return;
        v.BoundLights = mask;
        // Packs the chosen slots together at the front: mask binary 101 sends slots 0 and 2 as
        // entries 0 and 1, with a count of 2.
        int n = 0;
        for (int i = 0; i < lightCount; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            drawLightPos[n] = lightPos[i];
            drawLightColor[n] = lightColor[i];
            drawLightDir[n] = lightDir[i];
            n++;
        }
        // The count is sent even when it is zero, because the program may still hold a larger one.
        Rlgl.SetUniform(v.LightCount, &n, (int)ShaderUniformDataType.Int, 1);
        if (n == 0) return;
        fixed (Vector4* p = drawLightPos) Rlgl.SetUniform(v.LightPos, p, (int)ShaderUniformDataType.Vec4, n);
        fixed (Vector4* p = drawLightColor) Rlgl.SetUniform(v.LightColor, p, (int)ShaderUniformDataType.Vec4, n);
        fixed (Vector4* p = drawLightDir) Rlgl.SetUniform(v.LightDir, p, (int)ShaderUniformDataType.Vec4, n);
    }

    /// <summary>The nearest point and spot lights whose reach touches the view, at most eight.</summary>
    void PickLights()
    {
        lightCount = 0;
        var all = Light.All;
        for (int i = 0; i < all.Count; i++)
        {
            var l = all[i];
            // Directional lights take no slot; the sun reaches the shader through its own
            // uniforms.
            if (l.Kind == LightKind.Directional || l.Intensity <= 0 || l.Range <= 0) continue;
            var p = l.Transform.Position;
            if (!VisibleSphere(p, l.Range)) continue;
            // Favours lights by how near their reach comes: one 30 metres off with range 12 scores
            // 18 and loses to one 20 metres off with range 5, which scores 15. Below zero, the
            // camera is inside the reach.
            float score = Vector3.Distance(p, camPos) - l.Range;
            int slot = lightCount;
            if (lightCount == ShaderSource.MaxLights)
            {
                // With the slots full, the newcomer takes the place of the highest score if its
                // own is lower; on a tie the light already there stays.
                int worst = 0;
                for (int k = 1; k < lightCount; k++) if (lightScore[k] > lightScore[worst]) worst = k;
                if (score >= lightScore[worst]) continue;
                slot = worst;
            }
            else lightCount++;
            lightScore[slot] = score;
            lightPos[slot] = new Vector4(p, l.Range);
            float outer = -2, inner = 1;
            if (l.Kind == LightKind.Spot)
            {
                // SpotAngle is the full cone in degrees. An angle of 60 gives a half angle of 30,
                // so outer is about 0.866, and inner at 21 degrees is about 0.934.
                float half = Math.Clamp(l.SpotAngle, 1, 179) * MathF.PI / 360f;
                outer = MathF.Cos(half);
                inner = MathF.Cos(half * 0.7f);
            }
            var c = l.Color;
            lightColor[slot] = new Vector4(c.R * l.Intensity, c.G * l.Intensity, c.B * l.Intensity, outer);
            lightDir[slot] = new Vector4(l.Direction, inner);
        }
    }

    void DrawBatches()
    {
        // Sorts and uploads what Collect added; the groups and their page numbers are valid only
        // from here until Clear.
        batcher.Build();
        if (batcher.GroupCount == 0) return;
        // No page has this number, so the first group binds its vertex array.
        int page = -1;
        foreach (ref readonly var g in batcher.Groups)
        {
            // Merged meshes may mix coloured and white vertices.
            var v = VariantFor(g.Material, g.Lights, vertexColored: true);
            UseVariant(v);
            // The vertices are already in world space, so model and normal matrices are the
            // identity. The flag saves sending them again until DrawItemNow puts its own matrices
            // in the same variant.
            if (!v.ModelIsIdentity)
            {
                Rlgl.SetUniformMatrix(v.Model, Matrix4x4.Identity);
                Rlgl.SetUniformMatrix(v.Normal, Matrix4x4.Identity);
                v.ModelIsIdentity = true;
            }
            // The batcher has already swapped corners for mirrored meshes, so one cull setting
            // suits the whole group.
            BindMaterial(v, g.Material, mirrored: false);
            BindLights(v, g.Lights);
            if (g.Page != page)
            {
                Rlgl.EnableVertexArray(batcher.VaoOf(g.Page));
                page = g.Page;
            }
            // With an element buffer bound in the vertex array, the null pointer means the indices
            // come from that buffer, starting at IndexStart.
            Rlgl.DrawVertexArrayElements(g.IndexStart, g.IndexCount, null);
            drawCalls++;
            triangles += g.IndexCount / 3;
            GlFlush.After(g.IndexCount / 3);
        }
        // Empties the batcher for the next frame and drops its references to meshes and materials.
        batcher.Clear();
    }

    void DrawItemNow(in DrawItem item)
    {
        var v = VariantFor(item.Material, item.Lights, item.VertexColored);
        // Must come first: the material, light and matrix uniforms below go to whichever program
        // is bound.
        UseVariant(v);
        BindMaterial(v, item.Material, item.Mirrored);
        BindLights(v, item.Lights);
        ref var world = ref worlds[item.World];
        Rlgl.SetUniformMatrix(v.Model, Matrix4x4.Transpose(world));
        Matrix4x4.Invert(world, out var inv);
        // Normals need the inverse transpose, and raylib needs a transposed matrix; the two
        // transposes cancel, so the plain inverse is sent.
        Rlgl.SetUniformMatrix(v.Normal, inv);
        v.ModelIsIdentity = false;
        if (item.Count == 0) return;
        Rlgl.EnableVertexArray(item.Chunk.Mesh.VaoId);
        Rlgl.DrawVertexArrayElements(item.Start, item.Count, null);
        drawCalls++;
        triangles += item.Count / 3;
        GlFlush.After(item.Count / 3);
    }

    void BindMaterial(MeshVariant v, Material? mat, bool mirrored)
    {
        // A mirroring transform turns the winding round, so the other face is the front.
        int cull = mat is { DoubleSided: true } ? 0 : mirrored ? 2 : 1;
        if (cull != cullState)
        {
            if (cull == 0) Rlgl.DisableBackfaceCulling();
            else
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(cull == 1 ? CullFront : CullBack);
            }
            cullState = cull;
        }
        // Tracked per variant, because each program keeps its own uniform values. A missing
        // material is sent as white, lit, fogged and matt, with no emission.
        if (!v.MaterialBound || !ReferenceEquals(mat, v.BoundMaterial) || mat == null)
        {
            v.BoundMaterial = mat;
            v.MaterialBound = true;
            var baseColor = mat?.BaseColor ?? EngineColor.White;
            SetVec4(v.Color, new Vector4(baseColor.R, baseColor.G, baseColor.B, baseColor.A));
            SetVec3(v.Emission, mat == null ? Vector3.Zero : Rgb(mat.Emission));
            var scale = mat?.TextureScale ?? Vector2.One;
            var offset = mat?.TextureOffset ?? Vector2.Zero;
            SetVec4(v.TexST, new Vector4(scale, offset.X, offset.Y));
            // Packs unlit, fogged, specular and shininess into one vector; shininess is never sent
            // below 1.
            SetVec4(v.Params, new Vector4(mat is { Unlit: true } ? 1 : 0, mat is null or { Fog: true } ? 1 : 0,
                mat?.Specular ?? 0, MathF.Max(1, mat?.Shininess ?? 32)));
            float add = mat is { Additive: true } ? 1 : 0;
            Rlgl.SetUniform(v.Additive, &add, (int)ShaderUniformDataType.Float, 1);
            float useTex = gpu.Texture(mat?.Texture) != null ? 1 : 0;
            Rlgl.SetUniform(v.UseTexture, &useTex, (int)ShaderUniformDataType.Float, 1);
        }
        // The texture unit is shared by all variants: another variant's draw may have bound its own since.
        uint tex = gpu.Texture(mat?.Texture)?.Id ?? Rlgl.GetTextureIdDefault();
        if (tex != boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(tex);
            boundTexture = tex;
        }
    }

    // ------------------------------------------------------------------ sky

    void DrawSky(float tanY, float aspect)
    {
        var s = skyShader;
        Rlgl.EnableShader(s.Id);
        SetVec3(s.Loc("camRight"), camRight);
        SetVec3(s.Loc("camUp"), camUp);
        SetVec3(s.Loc("camForward"), camForward);
        // Half the width and height of the view one metre ahead: about 1.03 by 0.58 for 60 degrees
        // at 16:9.
        var th = new Vector2(tanY * aspect, tanY);
        Rlgl.SetUniform(s.Loc("tanHalf"), &th, (int)ShaderUniformDataType.Vec2, 1);
        SetVec3(s.Loc("skyTop"), Rgb(RenderSettings.SkyTop));
        SetVec3(s.Loc("skyHorizon"), Rgb(RenderSettings.SkyHorizon));
        SetVec3(s.Loc("skyBottom"), Rgb(RenderSettings.SkyBottom));
        var fc = RenderSettings.FogColor;
        // W is the fog's strength on the sky: 0.85 with fog on, 0 with it off.
        SetVec4(s.Loc("fogColor"), new Vector4(fc.R, fc.G, fc.B, RenderSettings.Fog ? 0.85f : 0));
        SetVec3(s.Loc("sunToward"), -RenderSettings.CurrentSunDirection());
        var sun = RenderSettings.CurrentSunLight();
        SetVec4(s.Loc("sunColor"), new Vector4(sun.R, sun.G, sun.B, RenderSettings.SunDisc ? 1 : 0));
        var skyTex = gpu.Texture(RenderSettings.SkyTexture);
        float use = skyTex != null ? 1 : 0;
        Rlgl.SetUniform(s.Loc("useTexture"), &use, (int)ShaderUniformDataType.Float, 1);
        int zero = 0;
        Rlgl.SetUniform(s.Loc("texture0"), &zero, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(skyTex?.Id ?? Rlgl.GetTextureIdDefault());
        // The sky binds its texture and culling directly, so the remembered values are cleared to
        // stop a later draw trusting them.
        boundTexture = uint.MaxValue;
        Rlgl.DisableBackfaceCulling();
        cullState = -1;
        // The sky leaves the depth buffer alone, so what is drawn later is tested only against
        // solid surfaces.
        Rlgl.DisableDepthMask();
        Rlgl.EnableVertexArray(skyQuad.Mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, skyQuad.Ranges[0].Count, null);
        drawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    // ------------------------------------------------------------------ decals and particles (batched quads)

    void DrawSkidMarks()
    {
        var all = SkidMarks.All;
        uint white = Rlgl.GetTextureIdDefault();
        for (int i = 0; i < all.Count; i++)
        {
            var sm = all[i];
            var segs = sm.Segments;
            if (segs.Length == 0) continue;
            var c = sm.Color;
            decals.State(white);
            foreach (ref readonly var seg in segs)
            {
                // Averages two opposite corners, which puts the point in the middle of the
                // segment.
                var mid = (seg.Left + seg.PrevRight) * 0.5f;
                float fade = 1 - RenderSettings.FogAmount(Vector3.Distance(mid, camPos));
                if (fade <= 0.01f || !VisibleSphere(mid, 2)) continue;
                // The start and end of a segment have their own alpha, so a mark changes strength
                // smoothly along its length.
                uint ca = Pack(c, c.A * seg.PrevIntensity * fade), cb = Pack(c, c.A * seg.Intensity * fade);
                decals.Quad(seg.PrevLeft, seg.PrevRight, seg.Right, seg.Left, new(0, 0), new(1, 0), new(1, 1), new(0, 1), ca, ca, cb, cb);
            }
        }
    }

    void DrawBlobShadows()
    {
        var all = BlobShadow.All;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            // With no ground point beneath it, a thing casts no shadow.
            if (b.GroundPoint is not { } g) continue;
            float alpha = b.CurrentOpacity * (1 - RenderSettings.FogAmount(Vector3.Distance(g, camPos)));
            if (alpha <= 0.01f) continue;
            var n = Vector3.Normalize(b.GroundNormal);
            var fwd = b.Transform.Forward;
            // Removes the part of forward along the ground's normal, so the shadow lies flat on a
            // slope and still turns with its owner. If forward runs along the normal nothing is
            // left, and a direction made from the world X axis is used.
            fwd -= n * Vector3.Dot(fwd, n);
            fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.Normalize(Vector3.Cross(Vector3.UnitX, n));
            var right = Vector3.Cross(n, fwd);
            // Lifts the quad 4 centimetres off the ground, since at the same depth the two
            // surfaces would flicker through each other.
            var c = g + n * 0.04f;
            var hx = right * (b.Size.X / 2);
            var hz = fwd * (b.Size.Y / 2);
            decals.State(shadowTexture.Id);
            Quad(decals, c - hx + hz, c + hx + hz, c + hx - hz, c - hx - hz, Pack(EngineColor.Black, alpha));
        }
    }

    /// <summary>The sun as a glow far off along its direction; geometry in front hides it.</summary>
    void DrawSun(float far)
    {
        if (!RenderSettings.SunDisc) return;
        var toward = -RenderSettings.CurrentSunDirection();
        // Skips a sun well behind the camera. The limit lies past 90 degrees, at about 101, to
        // leave room for the width of the glow.
        if (Vector3.Dot(toward, camForward) < -0.2f) return;
        // Kept inside the far plane so it is not clipped, and a little nearer than the stars at
        // 0.92.
        float dist = far * 0.9f;
        var c = camPos + toward * dist;
        var sun = RenderSettings.CurrentSunLight();
        // Crossing with world up gives almost nothing when the sun is nearly overhead, so the X
        // axis takes over there.
        var right = Vector3.Normalize(Vector3.Cross(MathF.Abs(toward.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY, toward));
        var up = Vector3.Cross(toward, right);
        sprites.State(softTexture.Id, BlendMode.Additive);
        foreach (var (radiusDeg, strength) in SunLayers)
        {
            // Turns an angular radius into metres, so the sun looks the same size whatever the far
            // plane: 1.1 degrees at 900 metres is about 17 metres.
            float r = dist * MathF.Tan(radiusDeg * MathF.PI / 180f);
            uint col = VertexBatch.Pack(ToByte(sun.R * strength), ToByte(sun.G * strength), ToByte(sun.B * strength), 255);
            Quad(sprites, c - right * r + up * r, c + right * r + up * r, c + right * r - up * r, c - right * r - up * r, col);
        }
    }

    /// <summary>Fixed star directions above the horizon, with a brightness each (the same every run).</summary>
    static readonly (Vector3 Direction, float Brightness)[] StarField = MakeStars(600);

    static (Vector3, float)[] MakeStars(int n)
    {
        var r = new Random(20240611);
        var list = new (Vector3, float)[n];
        for (int i = 0; i < n; i++)
        {
            float y = 0.04f + 0.96f * (float)r.NextDouble();
            // With height y chosen, h is the length left for the horizontal part, so the direction
            // has length 1.
            float a = (float)r.NextDouble() * MathF.Tau, h = MathF.Sqrt(1 - y * y);
            // Cubing the random number makes most stars dim: a draw of 0.5 gives about 0.43 on a
            // scale from 0.35 to 1.
            list[i] = (new Vector3(h * MathF.Cos(a), y, h * MathF.Sin(a)), 0.35f + 0.65f * (float)Math.Pow(r.NextDouble(), 3));
        }
        return list;
    }

    /// <summary>Stars as tiny glows far off; they fade into the haze near the horizon.</summary>
    void DrawStars(float far)
    {
        float k = Math.Clamp(RenderSettings.Stars, 0, 1);
        if (k <= 0.01f) return;
        float dist = far * 0.92f;
        // Half a star's width, in proportion to its distance, so it spans about 0.2 degrees either
        // side of centre for any far plane.
        float size = dist * 0.0036f;
        sprites.State(softTexture.Id, BlendMode.Additive);
        foreach (var (d, b) in StarField)
        {
            if (Vector3.Dot(d, camForward) < -0.3f) continue;
            var c = camPos + d * dist;
            // Rises from 0 at height 0.04 through 0.5 at 0.10 to 1 from 0.16 upwards.
            float haze = Math.Clamp((d.Y - 0.04f) / 0.12f, 0, 1);
            byte v = ToByte(k * b * haze);
            if (v < 4) continue;
            uint col = VertexBatch.Pack(v, v, v, 255);
            var ax = camRight * size;
            var ay = camUp * size;
            Quad(sprites, c - ax + ay, c + ax + ay, c + ax - ay, c - ax - ay, col);
        }
    }

    /// <summary>
    /// The layers are added together, so the centre, where they overlap, adds up to 2.67 times the
    /// sun's colour.
    /// </summary>
    static readonly (float RadiusDeg, float Strength)[] SunLayers = [(14f, 0.22f), (4.5f, 0.45f), (1.6f, 1f), (1.1f, 1f)];

    /// <summary>
    /// Drops the fraction, so 0.5 gives 127, and limits the rest to 0 to 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255), 0, 255);

    void DrawParticles()
    {
        var all = ParticleSystem.All;
        int n = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var ps = all[i];
            if (ps.ParticleCount == 0) continue;
            if (n == systems.Length)
            {
                Array.Resize(ref systems, n * 2);
                Array.Resize(ref systemDist, n * 2);
            }
            systems[n] = ps;
            // Squared distances sort in the same order as real ones and need no square root.
            systemDist[n] = Vector3.DistanceSquared(ps.Transform.Position, camPos);
            n++;
        }
        if (n == 0) return;
        Array.Sort(systemDist, systems, 0, n);
        // Alpha-blended systems furthest first, then glows added on top.
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            // The sort puts the nearest first, so walking backwards draws the furthest first.
            for (int i = n - 1; i >= 0; i--)
                if (systems[i].Additive == additive) DrawSystem(systems[i], additive);
        }
        // Lets go of the systems, which the reused array would otherwise keep alive.
        Array.Clear(systems, 0, n);
    }

    void DrawSystem(ParticleSystem ps, bool additive)
    {
        var toWorld = ps.Transform.LocalToWorld;
        var rot = ps.Transform.Rotation;
        uint tex = gpu.Texture(ps.Material?.Texture)?.Id ?? (ps.Look == ParticleLook.Square ? Rlgl.GetTextureIdDefault() : softTexture.Id);
        sprites.State(tex, additive ? BlendMode.Additive : BlendMode.Alpha);
        var fog = RenderSettings.FogColor;
        foreach (ref readonly var p in ps.Particles)
        {
            var pos = ps.WorldPosition(in p, in toWorld);
            float size = ps.SizeOf(in p);
            if (size <= 0 || !VisibleSphere(pos, size)) continue;
            var c = ps.ColorOf(in p);
            float f = RenderSettings.FogAmount(Vector3.Distance(pos, camPos));
            // Glows fade out with fog, because adding the fog's colour would brighten what lies
            // behind. Other particles turn towards the fog's colour and keep their own alpha.
            if (additive) c = c.WithAlpha(c.A * (1 - f));
            else c = EngineColor.Lerp(c, fog.WithAlpha(c.A), f);
            // About one step of an 8-bit alpha, below which nothing would show.
            if (c.A <= 0.004f) continue;
            uint col = VertexBatch.Pack(c.R8, c.G8, c.B8, c.A8);
            particleCount++;
            Vector3 ax, ay;
            if (ps.Look == ParticleLook.Streak)
            {
                // Particles simulated in local space have local velocities, so these are turned
                // into world space first.
                var v = ps.SimulationSpace == SimulationSpace.World ? p.Velocity : Vector3.Transform(p.Velocity, rot);
                // Leaves only the movement across the view, which sets the streak's direction on
                // screen; one flying straight at the camera falls back to camera up.
                var across = v - camForward * Vector3.Dot(v, camForward);
                float len = across.Length();
                var dir = len > 1e-4f ? across / len : camUp;
                ax = Vector3.Cross(camForward, dir) * (size * 0.5f);
                // Stretch depends on full speed, not speed across the view: size 0.1, speed 20 and
                // StreakLength 0.05 give a half length of 0.55.
                ay = dir * (size * 0.5f + v.Length() * ps.StreakLength * 0.5f);
            }
            else
            {
                float a = p.Rotation * MathF.PI / 180f;
                float cs = MathF.Cos(a), sn = MathF.Sin(a);
                // Turns the camera's right and up axes by the particle's angle, so the quad keeps
                // facing the camera as it spins.
                ax = (camRight * cs + camUp * sn) * (size * 0.5f);
                ay = (camUp * cs - camRight * sn) * (size * 0.5f);
            }
            Quad(sprites, pos - ax + ay, pos + ax + ay, pos + ax - ay, pos - ax - ay, col);
        }
    }

    static void Quad(VertexBatch batch, Vector3 a, Vector3 b, Vector3 c, Vector3 d, uint col) =>
        batch.Quad(a, b, c, d, new(0, 0), new(1, 0), new(1, 1), new(0, 1), col, col, col, col);

    /// <summary>
    /// Takes red, green and blue from the colour but alpha from the argument; the colour's own
    /// alpha is ignored.
    /// </summary>
    static uint Pack(EngineColor c, float alpha) => VertexBatch.Pack(c.R8, c.G8, c.B8, (byte)Math.Clamp(alpha * 255, 0, 255));

    // ------------------------------------------------------------------ helpers

    static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
    internal static RlColor ToRl(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>A grid over the whole screen in clip space, for the per-vertex sky.</summary>
    static EngineMesh SkyGrid(int columns, int rows)
    {
        // One more vertex than cells each way: 12 by 32 cells make 429 vertices and 768 triangles.
        var verts = new Vector3[(columns + 1) * (rows + 1)];
        for (int y = 0; y <= rows; y++)
            for (int x = 0; x <= columns; x++)
                verts[y * (columns + 1) + x] = new Vector3(x / (float)columns * 2 - 1, y / (float)rows * 2 - 1, 0);
        var tris = new List<int>();
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < columns; x++)
            {
                int i = y * (columns + 1) + x;
                // Two triangles per cell sharing a diagonal. With 12 columns the first cell gives
                // 0, 1, 14 and 0, 14, 13.
                tris.AddRange([i, i + 1, i + columns + 2, i, i + columns + 2, i + columns + 1]);
            }
        var normals = new Vector3[verts.Length];
        Array.Fill(normals, Vector3.UnitZ);
        return new EngineMesh("sky grid").SetData(verts, tris.ToArray(), normals, new Vector2[verts.Length]);
    }

    /// <summary>A white dot whose alpha is a function of the squared distance from its centre (1 at the rim).</summary>
    static Skyway.Engine.Rendering.Texture2D Dot(int size, Func<float, float> alphaOfR2)
    {
        var t = new Skyway.Engine.Rendering.Texture2D("dot", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres, so the dot is symmetrical: with 64 pixels the first lies
                // at -0.984 and the last at 0.984.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                // Corners lie outside the circle and take the rim's value, so a function that ends
                // at 0 leaves them clear.
                float r2 = Math.Clamp(dx * dx + dy * dy, 0, 1);
                t.SetPixel(x, y, new EngineColor(1, 1, 1, Math.Clamp(alphaOfR2(r2), 0, 1)));
            }
        return t;
    }

    static float SmoothStep(float a, float b, float x)
    {
        // Stays at 0 up to a and at 1 from b on. Between 0.45 and 1, an input of 0.725 is halfway
        // and gives 0.5.
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    sealed class NearFirst : IComparer<DrawItem>
    {
        public static readonly NearFirst Instance = new();
        /// <summary>
        /// False sorts before true, so backdrops follow the other solids, and within each set the
        /// nearest comes first.
        /// </summary>
        public int Compare(DrawItem a, DrawItem b) => a.Backdrop != b.Backdrop ? a.Backdrop.CompareTo(b.Backdrop) : a.Distance.CompareTo(b.Distance);
    }

    sealed class FarFirst : IComparer<DrawItem>
    {
        public static readonly FarFirst Instance = new();
        /// <summary>
        /// A lower sorting order is drawn earlier whatever its distance; the furthest goes first
        /// only among equal orders.
        /// </summary>
        public int Compare(DrawItem a, DrawItem b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Distance.CompareTo(a.Distance);
    }

    /// <summary>
    /// Call once, while the window is still open, since these releases need its GL context. Users
    /// go before what they share: the UI and both batches before the batch shader, and the UI
    /// before the GPU resources and fonts.
    /// </summary>
    public void Dispose()
    {
        Ui.Dispose();
        decals.Dispose();
        sprites.Dispose();
        batcher.Dispose();
        batchShader.Dispose();
        gpu.Dispose();
        Raylib.UnloadMesh(skyQuad.Mesh);
        Raylib.UnloadTexture(softTexture);
        Raylib.UnloadTexture(shadowTexture);
        foreach (var v in meshVariants.Values) v.Dispose();
        skyShader.Dispose();
        Fonts.Dispose();
    }
}
