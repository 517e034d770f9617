using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using EngineColor = Skyway.Engine.Rendering.Color;
using EngineMesh = Skyway.Engine.Rendering.Mesh;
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
/// One file per concern: gathering and culling (SceneRenderer.Gathering.cs), drawing meshes (.Meshes.cs),
/// lights (.Lights.cs), the sky (.Sky.cs), and skid marks, shadows and particles (.Effects.cs).
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// Values for Rlgl.SetCullFace, which names faces GL's way, the opposite of the winding the
    /// engine's meshes use.
    /// </summary>
    const int CullFront = 0, CullBack = 1;

    readonly GpuResources gpu = new();
    long frameNumber;
    readonly ShaderProgram skyShader;
    readonly ShaderProgram batchShader;
    readonly VertexBatch decals;
    readonly VertexBatch sprites;
    readonly MeshBatcher batcher = new();
    readonly GpuChunk skyQuad;
    readonly Raylib_cs.Texture2D softTexture;
    readonly Raylib_cs.Texture2D shadowTexture;
    readonly HashSet<EngineMesh> reported = new(ReferenceEqualityComparer.Instance);

    int drawCalls, triangles, culled, particleCount, lightCount;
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

    // ------------------------------------------------------------------ helpers

    static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
    internal static RlColor ToRl(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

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
