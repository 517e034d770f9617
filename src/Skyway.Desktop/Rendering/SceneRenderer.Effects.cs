/*
 * Turns skid marks, blob shadows and particles into fog-faded quads in world space. Skid marks and
 * shadows go into the decals batch; DrawParticles orders the particle systems and passes each to
 * DrawSystem, which fills the sprites batch. Each method picks its texture with State before it
 * adds quads. The camera fields and frustum planes must already hold this frame's values, since
 * fading, culling and billboard axes are computed from them.
 */
using System.Numerics;
using Raylib_cs;
using Skyway.Engine.Rendering;
using EngineColor = Skyway.Engine.Rendering.Color;

namespace Skyway.Desktop.Rendering;

/// <summary>
/// Effects drawn as batched quads: skid marks and blob shadows on the ground, and particles.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>
    /// Paired by index with systemDist, so both must grow together; only entries filled during the
    /// current DrawParticles call count.
    /// </summary>
    ParticleSystem[] systems = new ParticleSystem[32];
    float[] systemDist = new float[32];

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
                // The middle of one diagonal stands for the whole segment, in both the fog and the
                // visibility test.
                var mid = (seg.Left + seg.PrevRight) * 0.5f;
                float fade = 1 - RenderSettings.FogAmount(Vector3.Distance(mid, camPos));
                if (fade <= 0.01f || !VisibleSphere(mid, 2)) continue;
                // The older edge takes PrevIntensity and the newer one Intensity, so opacity
                // blends along the segment.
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
            if (b.GroundPoint is not { } g) continue;
            float alpha = b.CurrentOpacity * (1 - RenderSettings.FogAmount(Vector3.Distance(g, camPos)));
            if (alpha <= 0.01f) continue;
            var n = Vector3.Normalize(b.GroundNormal);
            var fwd = b.Transform.Forward;
            // Removing the part along the normal lays the heading flat on the ground. An object
            // facing straight along the normal leaves nothing, so an axis square to X is used: for
            // normal (0,1,0) that gives (0,0,1).
            fwd -= n * Vector3.Dot(fwd, n);
            fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.Normalize(Vector3.Cross(Vector3.UnitX, n));
            var right = Vector3.Cross(n, fwd);
            // Lifted slightly along the normal so the quad is not coplanar with the ground.
            var c = g + n * 0.04f;
            var hx = right * (b.Size.X / 2);
            var hz = fwd * (b.Size.Y / 2);
            decals.State(shadowTexture.Id);
            Quad(decals, c - hx + hz, c + hx + hz, c + hx - hz, c - hx - hz, Pack(EngineColor.Black, alpha));
        }
    }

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
            systemDist[n] = Vector3.DistanceSquared(ps.Transform.Position, camPos);
            n++;
        }
        if (n == 0) return;
        // Sorts nearest first and moves the systems along with their distances; the loop below
        // runs backwards to get furthest first.
        Array.Sort(systemDist, systems, 0, n);
        // Alpha-blended systems furthest first, then glows added on top.
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            for (int i = n - 1; i >= 0; i--)
                if (systems[i].Additive == additive) DrawSystem(systems[i], additive);
        }
        // Drops the references so this array does not keep dead systems alive.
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
            // Glows fade to nothing, because adding fog colour would brighten the scene; blended
            // particles take the fog's colour and keep their alpha.
            if (additive) c = c.WithAlpha(c.A * (1 - f));
            else c = EngineColor.Lerp(c, fog.WithAlpha(c.A), f);
            if (c.A <= 0.004f) continue;
            uint col = VertexBatch.Pack(c.R8, c.G8, c.B8, c.A8);
            particleCount++;
            Vector3 ax, ay;
            if (ps.Look == ParticleLook.Streak)
            {
                var v = ps.SimulationSpace == SimulationSpace.World ? p.Velocity : Vector3.Transform(p.Velocity, rot);
                // Only motion across the view gives the streak its direction; one heading straight
                // at the camera falls back to camUp.
                var across = v - camForward * Vector3.Dot(v, camForward);
                float len = across.Length();
                var dir = len > 1e-4f ? across / len : camUp;
                ax = Vector3.Cross(camForward, dir) * (size * 0.5f);
                // Half the length: size 0.2, speed 10 and StreakLength 0.05 give 0.1 + 0.25 =
                // 0.35.
                ay = dir * (size * 0.5f + v.Length() * ps.StreakLength * 0.5f);
            }
            else
            {
                float a = p.Rotation * MathF.PI / 180f;
                float cs = MathF.Cos(a), sn = MathF.Sin(a);
                ax = (camRight * cs + camUp * sn) * (size * 0.5f);
                ay = (camUp * cs - camRight * sn) * (size * 0.5f);
            }
            Quad(sprites, pos - ax + ay, pos + ax + ay, pos + ax - ay, pos - ax - ay, col);
        }
    }

    static void Quad(VertexBatch batch, Vector3 a, Vector3 b, Vector3 c, Vector3 d, uint col) =>
        batch.Quad(a, b, c, d, new(0, 0), new(1, 0), new(1, 1), new(0, 1), col, col, col, col);

    /// <summary>
    /// The given alpha replaces the colour's own; clamping comes before the cast, which truncates,
    /// so 0.5 becomes 127.
    /// </summary>
    static uint Pack(EngineColor c, float alpha) => VertexBatch.Pack(c.R8, c.G8, c.B8, (byte)Math.Clamp(alpha * 255, 0, 255));

    /// <summary>A white dot whose alpha is a function of the squared distance from its centre (1 at the rim).</summary>
    static Skyway.Engine.Rendering.Texture2D Dot(int size, Func<float, float> alphaOfR2)
    {
        var t = new Skyway.Engine.Rendering.Texture2D("dot", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres, keeping the dot symmetric: size 4 runs from -0.75 to
                // 0.75.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                // Corners beyond the circle clamp to 1 and share the rim's alpha.
                float r2 = Math.Clamp(dx * dx + dy * dy, 0, 1);
                t.SetPixel(x, y, new EngineColor(1, 1, 1, Math.Clamp(alphaOfR2(r2), 0, 1)));
            }
        return t;
    }

    static float SmoothStep(float a, float b, float x)
    {
        // Needs a and b to differ; a quarter of the way gives 0.156.
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
