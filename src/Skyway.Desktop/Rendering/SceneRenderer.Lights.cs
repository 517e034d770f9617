using System.Numerics;
using Raylib_cs;
using Skyway.Engine.Rendering;

namespace Skyway.Desktop.Rendering;

/// <summary>
/// Point and spot lights: the few nearest that reach the view, and for each draw the ones that reach it.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    readonly Vector4[] lightPos = new Vector4[ShaderSource.MaxLights];
    readonly Vector4[] lightColor = new Vector4[ShaderSource.MaxLights];
    readonly Vector4[] lightDir = new Vector4[ShaderSource.MaxLights];
    readonly float[] lightScore = new float[ShaderSource.MaxLights];
    // The lights one draw can reach, in the frame's slot order, so each pixel sums the same lights in the same order.
    readonly Vector4[] drawLightPos = new Vector4[ShaderSource.MaxLights];
    readonly Vector4[] drawLightColor = new Vector4[ShaderSource.MaxLights];
    readonly Vector4[] drawLightDir = new Vector4[ShaderSource.MaxLights];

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
            if (Vector3.DistanceSquared(Vector3.Clamp(centre, box.Min, box.Max), centre) > reach * reach) continue;
            var d = lightDir[i];
            if (lightColor[i].W > -1.5f && Culling.OutsideCone(centre, new Vector3(d.X, d.Y, d.Z), lightColor[i].W, in box)) continue;
            mask |= 1u << i;
        }
        return mask;
    }

    void BindLights(MeshVariant v, uint mask)
    {
        if (mask == v.BoundLights) return;
        v.BoundLights = mask;
        int n = 0;
        for (int i = 0; i < lightCount; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            drawLightPos[n] = lightPos[i];
            drawLightColor[n] = lightColor[i];
            drawLightDir[n] = lightDir[i];
            n++;
        }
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
            if (l.Kind == LightKind.Directional || l.Intensity <= 0 || l.Range <= 0) continue;
            var p = l.Transform.Position;
            if (!VisibleSphere(p, l.Range)) continue;
            float score = Vector3.Distance(p, camPos) - l.Range;
            int slot = lightCount;
            if (lightCount == ShaderSource.MaxLights)
            {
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
                float half = Math.Clamp(l.SpotAngle, 1, 179) * MathF.PI / 360f;
                outer = MathF.Cos(half);
                inner = MathF.Cos(half * 0.7f);
            }
            var c = l.Color;
            lightColor[slot] = new Vector4(c.R * l.Intensity, c.G * l.Intensity, c.B * l.Intensity, outer);
            lightDir[slot] = new Vector4(l.Direction, inner);
        }
    }
}
