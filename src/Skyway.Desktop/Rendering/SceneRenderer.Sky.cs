/*
 * Paints the background for a camera without a clear colour. DrawSky draws a screen-wide grid
 * straight away, after the opaque meshes, so the depth test leaves it only uncovered pixels.
 * DrawStars and DrawSun instead queue additive quads in the shared sprites batch, which DrawWorld
 * draws later with the particles. They use the camera position and axes that DrawWorld sets
 * beforehand, and scale sizes with distance so the far plane does not change how large things
 * look.
 */
using System.Numerics;
using Raylib_cs;
using Skyway.Engine.Rendering;
using EngineMesh = Skyway.Engine.Rendering.Mesh;

namespace Skyway.Desktop.Rendering;

/// <summary>
/// The sky behind everything, and the sun and stars far off in it.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    void DrawSky(float tanY, float aspect)
    {
        var s = skyShader;
        Rlgl.EnableShader(s.Id);
        SetVec3(s.Loc("camRight"), camRight);
        SetVec3(s.Loc("camUp"), camUp);
        SetVec3(s.Loc("camForward"), camForward);
        // Stretches the grid's -1 to 1 corners into view rays: a 90 degree vertical field at 16:9
        // gives about (1.78, 1).
        var th = new Vector2(tanY * aspect, tanY);
        Rlgl.SetUniform(s.Loc("tanHalf"), &th, (int)ShaderUniformDataType.Vec2, 1);
        SetVec3(s.Loc("skyTop"), Rgb(RenderSettings.SkyTop));
        SetVec3(s.Loc("skyHorizon"), Rgb(RenderSettings.SkyHorizon));
        SetVec3(s.Loc("skyBottom"), Rgb(RenderSettings.SkyBottom));
        var fc = RenderSettings.FogColor;
        // Alpha is the fog's weight at the horizon, which the shader fades to nothing by a height
        // of 0.22.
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
        // Texture and culling were changed without BindMaterial, so both are marked unknown.
        // currentVariant is not, so mesh draws after the sky need ForgetMeshState first.
        boundTexture = uint.MaxValue;
        Rlgl.DisableBackfaceCulling();
        cullState = -1;
        Rlgl.DisableDepthMask();
        Rlgl.EnableVertexArray(skyQuad.Mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, skyQuad.Ranges[0].Count, null);
        drawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>The sun as a glow far off along its direction; geometry in front hides it.</summary>
    void DrawSun(float far)
    {
        if (!RenderSettings.SunDisc) return;
        var toward = -RenderSettings.CurrentSunDirection();
        // Skipped only when well behind the view, about 101 degrees off, as the widest glow
        // reaches 14 degrees from the centre.
        if (Vector3.Dot(toward, camForward) < -0.2f) return;
        float dist = far * 0.9f;
        var c = camPos + toward * dist;
        var sun = RenderSettings.CurrentSunLight();
        // Crossing with world up collapses when the sun is nearly overhead or underfoot, so the X
        // axis stands in there.
        var right = Vector3.Normalize(Vector3.Cross(MathF.Abs(toward.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY, toward));
        var up = Vector3.Cross(toward, right);
        sprites.State(softTexture.Id, BlendMode.Additive);
        foreach (var (radiusDeg, strength) in SunLayers)
        {
            // An angular radius turned into world size: with far at 1000, dist is 900 and the 14
            // degree layer gets r of about 224.
            float r = dist * MathF.Tan(radiusDeg * MathF.PI / 180f);
            uint col = VertexBatch.Pack(ToByte(sun.R * strength), ToByte(sun.G * strength), ToByte(sun.B * strength), 255);
            Quad(sprites, c - right * r + up * r, c + right * r + up * r, c + right * r - up * r, c - right * r - up * r, col);
        }
    }

    /// <summary>Fixed star directions above the horizon, with a brightness each (the same every run).</summary>
    static readonly (Vector3 Direction, float Brightness)[] StarField = MakeStars(600);

    static (Vector3, float)[] MakeStars(int n)
    {
        // The fixed seed and the order of the three draws per star decide the field; changing
        // either moves the stars.
        var r = new Random(20240611);
        var list = new (Vector3, float)[n];
        for (int i = 0; i < n; i++)
        {
            // Even steps in height spread points evenly over a sphere; h then keeps the direction
            // at unit length, so y = 0.6 gives h = 0.8.
            float y = 0.04f + 0.96f * (float)r.NextDouble();
            float a = (float)r.NextDouble() * MathF.Tau, h = MathF.Sqrt(1 - y * y);
            // Cubing makes most stars dim: a draw of 0.5 gives 0.35 + 0.65 x 0.125, about 0.43.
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
        float size = dist * 0.0036f;
        sprites.State(softTexture.Id, BlendMode.Additive);
        foreach (var (d, b) in StarField)
        {
            if (Vector3.Dot(d, camForward) < -0.3f) continue;
            var c = camPos + d * dist;
            // Runs from 0 at height 0.04, the lowest a star can be, to 1 at 0.16; height 0.1 gives
            // 0.5.
            float haze = Math.Clamp((d.Y - 0.04f) / 0.12f, 0, 1);
            byte v = ToByte(k * b * haze);
            // Too faint to matter, so no quad is spent on it.
            if (v < 4) continue;
            uint col = VertexBatch.Pack(v, v, v, 255);
            var ax = camRight * size;
            var ay = camUp * size;
            Quad(sprites, c - ax + ay, c + ax + ay, c + ax - ay, c - ax - ay, col);
        }
    }

    /// <summary>
    /// Angular radius and strength of each glow; they overlap and add up, brightest at the centre.
    /// </summary>
    static readonly (float RadiusDeg, float Strength)[] SunLayers = [(14f, 0.22f), (4.5f, 0.45f), (1.6f, 1f), (1.1f, 1f)];

    /// <summary>
    /// Truncates, then clamps: 0.5 becomes 127 and 1.5 becomes 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255), 0, 255);

    /// <summary>A grid over the whole screen in clip space, for the per-vertex sky.</summary>
    static EngineMesh SkyGrid(int columns, int rows)
    {
        var verts = new Vector3[(columns + 1) * (rows + 1)];
        for (int y = 0; y <= rows; y++)
            for (int x = 0; x <= columns; x++)
                verts[y * (columns + 1) + x] = new Vector3(x / (float)columns * 2 - 1, y / (float)rows * 2 - 1, 0);
        var tris = new List<int>();
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < columns; x++)
            {
                int i = y * (columns + 1) + x;
                // Two triangles per cell, with i + columns + 1 the vertex one row up. With 12
                // columns the first cell is 0, 1, 14 and 0, 14, 13.
                tris.AddRange([i, i + 1, i + columns + 2, i, i + columns + 2, i + columns + 1]);
            }
        // The sky shader reads positions only; normals and the zero texture coordinates just fill
        // the mesh's other arrays.
        var normals = new Vector3[verts.Length];
        Array.Fill(normals, Vector3.UnitZ);
        return new EngineMesh("sky grid").SetData(verts, tris.ToArray(), normals, new Vector2[verts.Length]);
    }
}
