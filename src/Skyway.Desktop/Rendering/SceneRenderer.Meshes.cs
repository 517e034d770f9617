/*
 * Turns merged groups and single draw items into indexed GL draws, sending as little repeated
 * state as it can. DrawBatches and DrawItemNow share one path: VariantFor maps material, lights
 * and fog to a set of shader parts, UseVariant binds that program, then BindMaterial and
 * BindLights fill its uniforms. UseVariant must come first, because uniforms go to the program in
 * use. What each program holds is remembered on its MeshVariant; the bound program, texture and
 * cull mode are remembered here. Code that changes GL state elsewhere must mark these unknown,
 * through ForgetMeshState and by setting cullState to -1.
 */
using System.Numerics;
using Raylib_cs;
using Skyway.Engine.Rendering;
using EngineColor = Skyway.Engine.Rendering.Color;
using Material = Skyway.Engine.Rendering.Material;

namespace Skyway.Desktop.Rendering;

/// <summary>
/// Drawing the gathered meshes: the shader variant each draw needs, its material and face culling, and
/// the merged small meshes.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    readonly Dictionary<MeshVariant.Parts, MeshVariant> meshVariants = new();
    MeshVariant? currentVariant;
    /// <summary>
    /// Texture id last bound on unit 0; uint.MaxValue means unknown and forces a bind.
    /// </summary>
    uint boundTexture;
    /// <summary>
    /// Cull mode last sent: 0 off, 1 culls GL's front faces, 2 its back faces, -1 unknown.
    /// </summary>
    int cullState = -1;

    MeshVariant Variant(MeshVariant.Parts parts)
    {
        if (!meshVariants.TryGetValue(parts, out var v))
        {
            // Compiled on first need, so a draw with a new combination of parts pays for the build
            // and throws if it fails.
            v = new MeshVariant(parts);
            meshVariants[parts] = v;
        }
        return v;
    }

    /// <summary>The variant a draw needs: only the parts whose switches its material, texture and lights turn on.</summary>
    MeshVariant VariantFor(Material? mat, uint lights, bool vertexColored)
    {
        var parts = vertexColored ? MeshVariant.Parts.VertexColored : MeshVariant.Parts.None;
        if (gpu.Texture(mat?.Texture) != null) parts |= MeshVariant.Parts.Textured;
        // A null material passes this test too, so it is drawn lit.
        if (mat is not { Unlit: true })
        {
            parts |= MeshVariant.Parts.Lit;
            if ((mat?.Specular ?? 0) > 0) parts |= MeshVariant.Parts.Specular;
            // Only bits of slots in use count: with three lights the mask is (1 << 3) - 1 = 7.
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
        boundTexture = uint.MaxValue;
        // Forget leaves FrameSet alone: uniform values stay with their program, so camera, sun and
        // fog are not sent twice in a frame.
        foreach (var v in meshVariants.Values) v.Forget();
    }

    void UseVariant(MeshVariant v)
    {
        if (v == currentVariant) return;
        Rlgl.EnableShader(v.Program.Id);
        currentVariant = v;
        // DrawWorld raises frameNumber before its first draw, so a program gets the shared
        // uniforms once, on its first use in that frame.
        if (v.FrameSet != frameNumber)
        {
            v.FrameSet = frameNumber;
            SetFrameUniforms(v.Program);
        }
    }

    void SetFrameUniforms(ShaderProgram s)
    {
        // System.Numerics keeps translation in the fourth row and raylib in the fourth column,
        // hence the transpose.
        Rlgl.SetUniformMatrix(s.Loc("matViewProj"), Matrix4x4.Transpose(viewProj));
        SetVec3(s.Loc("camPos"), camPos);
        SetVec3(s.Loc("sunToward"), -RenderSettings.CurrentSunDirection());
        SetVec3(s.Loc("sunColor"), Rgb(RenderSettings.CurrentSunLight()));
        SetVec3(s.Loc("ambientSky"), Rgb(RenderSettings.AmbientColor));
        SetVec3(s.Loc("ambientGround"), Rgb(RenderSettings.AmbientGroundColor));
        var fc = RenderSettings.FogColor;
        SetVec4(s.Loc("fogColor"), new Vector4(fc.R, fc.G, fc.B, RenderSettings.Fog ? 1 : 0));
        // Linear fog becomes depth x scale + offset: start 50 and end 250 give 0.005 and -0.25, so
        // depth 150 is half fogged. The floor keeps the division finite when end does not exceed
        // start.
        float span = MathF.Max(1e-3f, RenderSettings.FogEnd - RenderSettings.FogStart);
        SetVec4(s.Loc("fogParams"), new Vector4(1 / span, -RenderSettings.FogStart / span, RenderSettings.FogDensity,
            RenderSettings.FogMode == FogMode.Exponential ? 1 : 0));
        SetVec3(s.Loc("camForward"), camForward);
        int zero = 0;
        Rlgl.SetUniform(s.Loc("texture0"), &zero, (int)ShaderUniformDataType.Int, 1);
    }

    void DrawBatches()
    {
        batcher.Build();
        if (batcher.GroupCount == 0) return;
        int page = -1;
        foreach (ref readonly var g in batcher.Groups)
        {
            // Merged meshes may mix coloured and white vertices.
            var v = VariantFor(g.Material, g.Lights, vertexColored: true);
            UseVariant(v);
            // The identity matrix means merged vertices must already be in world space.
            // DrawItemNow clears the flag when it sends its own matrix.
            if (!v.ModelIsIdentity)
            {
                Rlgl.SetUniformMatrix(v.Model, Matrix4x4.Identity);
                Rlgl.SetUniformMatrix(v.Normal, Matrix4x4.Identity);
                v.ModelIsIdentity = true;
            }
            BindMaterial(v, g.Material, mirrored: false);
            BindLights(v, g.Lights);
            // Neighbouring groups on one page share a vertex array binding; -1 makes the first
            // group bind.
            if (g.Page != page)
            {
                Rlgl.EnableVertexArray(batcher.VaoOf(g.Page));
                page = g.Page;
            }
            Rlgl.DrawVertexArrayElements(g.IndexStart, g.IndexCount, null);
            drawCalls++;
            triangles += g.IndexCount / 3;
            GlFlush.After(g.IndexCount / 3);
        }
        batcher.Clear();
    }

    void DrawItemNow(in DrawItem item)
    {
        var v = VariantFor(item.Material, item.Lights, item.VertexColored);
        UseVariant(v);
        BindMaterial(v, item.Material, item.Mirrored);
        BindLights(v, item.Lights);
        ref var world = ref worlds[item.World];
        Rlgl.SetUniformMatrix(v.Model, Matrix4x4.Transpose(world));
        Matrix4x4.Invert(world, out var inv);
        // Normals need the inverse transpose. Leaving out the transpose that the model matrix gets
        // supplies it, so a stretch by 2 along X halves a normal's X and keeps it square to the
        // surface.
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
        // Compared by reference, so a material edited between two draws in a row is not noticed
        // until the state is forgotten. A null material is sent each time.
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
            // Order as the shader reads it: unlit, fogged, specular, shininess. A null material
            // gives 0, 1, 0, 32.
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
}
