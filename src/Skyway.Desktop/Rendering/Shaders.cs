using Raylib_cs;

namespace Skyway.Desktop.Rendering;

/// <summary>GLSL 330 sources. World-space lighting; the view matrix carries the handedness flip.</summary>
internal static class ShaderSource
{
    public const int MaxLights = 8;

    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matViewProj;
        uniform vec4 texST;
        uniform vec3 camPos;
        uniform vec3 camForward;
        out vec3 vPos;
        out vec3 vNormal;
        out vec2 vUV;
        out vec4 vColor;
        out float vDepth;
        void main() {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            vPos = wp.xyz;
            vNormal = mat3(matNormal) * vertexNormal;
            vUV = vertexTexCoord * texST.xy + texST.zw;
            vColor = vertexColor;
            // Depth along the view is linear across a triangle, so fog can use it per pixel for one multiply.
            vDepth = dot(wp.xyz - camPos, camForward);
            gl_Position = matViewProj * wp;
        }
        """;

    // Software GL pays for every pixel's instructions, and for the size of the program even where a uniform
    // switch skips a part: each costly part is also compiled only into the variants that use it (MeshVariant).
    public const string MeshFragment = """
        #version 330
        #ifndef TEXTURED
        #define TEXTURED 1
        #define LIT 1
        #define SPECULAR 1
        #define LIGHTS 1
        #define FOGGED 1
        #define FOG_EXP 2
        #define VERTEX_COLOR 1
        #endif
        in vec3 vPos;
        in vec3 vNormal;
        in vec2 vUV;
        in vec4 vColor;
        in float vDepth;
        uniform sampler2D texture0;
        uniform float useTexture;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec4 matParams;      // unlit, fogged, specular, shininess
        uniform float additive;
        uniform vec3 camPos;
        uniform vec3 sunToward;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec4 fogColor;       // rgb, a: fog on
        uniform vec4 fogParams;      // linear: scale, offset (f = depth x scale + offset); density; mode (0 linear, 1 exponential)
        uniform int lightCount;
        uniform vec4 lightPos[8];    // xyz, range
        uniform vec4 lightColor[8];  // rgb x intensity, cos of the outer cone (-2 for a point light)
        uniform vec4 lightDir[8];    // direction of travel, cos of the inner cone
        out vec4 finalColor;

        // x^n for a highlight as exp(n ln x), with ln x ~ t - t^2/2 (t = x - 1): one exp2 instead of pow's log and
        // exp on every lit pixel, within a level of 255 of pow for every shininess we use.
        float shine(float x, float n) {
            float t = x - 1.0;
            return exp2(n * 1.442695 * t * (1.0 - 0.5 * t));
        }

        void main() {
        #if VERTEX_COLOR
            vec4 albedo = colDiffuse * vColor;
        #else
            // The mesh has no colours, so every vertex is white: one varying fewer to interpolate per pixel.
            vec4 albedo = colDiffuse;
        #endif
        #if TEXTURED
            if (useTexture > 0.5) albedo *= texture(texture0, vUV);
        #endif
            vec3 col = albedo.rgb;
        #if LIT
            if (matParams.x < 0.5) {
                vec3 n = normalize(vNormal);
                // Our front faces wind clockwise on screen, which GL calls back faces.
                if (gl_FrontFacing) n = -n;
                float ndl = max(dot(n, sunToward), 0.0);
                vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * ndl;
                vec3 specular = vec3(0.0);
                vec3 v = vec3(0.0);
        #if SPECULAR
                if (matParams.z > 0.0) {
                    v = normalize(camPos - vPos);
                    if (ndl > 0.0) specular += sunColor * matParams.z * shine(max(dot(n, normalize(sunToward + v)), 0.0), matParams.w);
                }
        #endif
        #if LIGHTS
                for (int i = 0; i < lightCount; i++) {
                    vec3 l = lightPos[i].xyz - vPos;
                    float d2 = dot(l, l);
                    float r2 = lightPos[i].w * lightPos[i].w;
                    if (d2 >= r2) continue;
                    l *= inversesqrt(max(d2, 1e-8));
                    float fall = 1.0 - d2 / r2;
                    fall *= fall;
                    if (lightColor[i].w > -1.5) {
                        fall *= smoothstep(lightColor[i].w, lightDir[i].w, dot(-l, lightDir[i].xyz));
                        // Outside the cone: the rest adds nothing.
                        if (fall <= 0.0) continue;
                    }
                    float nl = max(dot(n, l), 0.0);
                    light += lightColor[i].rgb * (nl * fall);
        #if SPECULAR
                    if (matParams.z > 0.0 && nl > 0.0)
                        specular += lightColor[i].rgb * fall * matParams.z * shine(max(dot(n, normalize(l + v)), 0.0), matParams.w);
        #endif
                }
        #endif
                col = albedo.rgb * light + specular;
            }
        #endif
            col += emission;
        #if FOGGED
            if (fogColor.a > 0.5 && matParams.y > 0.5) {
        #if FOG_EXP == 0
                float f = clamp(vDepth * fogParams.x + fogParams.y, 0.0, 1.0);
        #elif FOG_EXP == 1
                float f = 1.0 - exp(-fogParams.z * max(vDepth, 0.0));
        #else
                float f = fogParams.w < 0.5
                    ? clamp(vDepth * fogParams.x + fogParams.y, 0.0, 1.0)
                    : 1.0 - exp(-fogParams.z * max(vDepth, 0.0));
        #endif
                col = additive > 0.5 ? col * (1.0 - f) : mix(col, fogColor.rgb, f);
            }
        #endif
            finalColor = vec4(col, albedo.a);
        }
        """;

    // The sky is a coarse grid coloured per vertex: smooth gradients cost next to nothing per pixel.
    // Only a panorama texture needs the per-pixel direction.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec4 fogColor;       // rgb, a: how much the fog claims the horizon
        uniform vec3 sunToward;
        uniform vec4 sunColor;       // rgb, a: draw the glow
        out vec3 vDir;
        out vec3 vColor;
        void main() {
            vDir = camForward + vertexPosition.x * tanHalf.x * camRight + vertexPosition.y * tanHalf.y * camUp;
            vec3 d = normalize(vDir);
            float y = d.y;
            vec3 col = y >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.6))
                : mix(skyHorizon, skyBottom, pow(clamp(-y, 0.0, 1.0), 0.5));
            col = mix(col, fogColor.rgb, fogColor.a * (1.0 - smoothstep(0.0, 0.22, abs(y))));
            if (sunColor.a > 0.5) col += sunColor.rgb * pow(max(dot(d, sunToward), 0.0), 6.0) * 0.12;
            vColor = col;
            // Just short of the far plane: only pixels nothing else covered get sky.
            gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 vDir;
        in vec3 vColor;
        uniform float useTexture;
        uniform vec4 fogColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            vec3 col = vColor;
            if (useTexture > 0.5) {
                vec3 d = normalize(vDir);
                vec2 uv = vec2(atan(d.x, d.z) / 6.2831853, acos(clamp(d.y, -1.0, 1.0)) / 3.1415927);
                col = textureLod(texture0, uv, 0.0).rgb;
                col = mix(col, fogColor.rgb, fogColor.a * (1.0 - smoothstep(0.0, 0.22, abs(d.y))));
            }
            finalColor = vec4(col, 1.0);
        }
        """;
}

/// <summary>
/// One build of the mesh program with only the parts a draw needs. A part is left out only where its uniform
/// switch would skip it anyway (no texture bound, an unlit material, no shine, no light in reach, no fog, the
/// other fog curve), so a variant colours a pixel as the full program does. A mesh without vertex colours skips
/// the multiply by white, which moves a pixel by one level of 255 at most.
/// </summary>
internal sealed class MeshVariant : IDisposable
{
    [Flags]
    public enum Parts { None = 0, Textured = 1, Lit = 2, Specular = 4, Lights = 8, Fogged = 16, FogExponential = 32, VertexColored = 64 }

    public readonly ShaderProgram Program;
    public readonly int Model, Normal, Color, Emission, TexST, Params, Additive, UseTexture, LightCount, LightPos, LightColor, LightDir;
    /// <summary>The frame whose shared uniforms (camera, sun, fog) this variant holds.</summary>
    public long FrameSet = -1;
    /// <summary>What the variant's own uniforms hold now, so unchanged ones are not sent again.</summary>
    public Skyway.Engine.Rendering.Material? BoundMaterial;
    public bool MaterialBound, ModelIsIdentity;
    public uint BoundLights = uint.MaxValue;

    public MeshVariant(Parts parts)
    {
        string Flag(Parts p) => (parts & p) != 0 ? "1" : "0";
        var defines = $"#define TEXTURED {Flag(Parts.Textured)}\n#define LIT {Flag(Parts.Lit)}\n#define SPECULAR {Flag(Parts.Specular)}\n" +
                      $"#define LIGHTS {Flag(Parts.Lights)}\n#define FOGGED {Flag(Parts.Fogged)}\n#define FOG_EXP {Flag(Parts.FogExponential)}\n" +
                      $"#define VERTEX_COLOR {Flag(Parts.VertexColored)}\n";
        var fragment = ShaderSource.MeshFragment.Replace("#version 330\n", "#version 330\n" + defines);
        Program = new ShaderProgram(ShaderSource.MeshVertex, fragment, $"mesh ({parts})");
        Model = Program.Loc("matModel");
        Normal = Program.Loc("matNormal");
        Color = Program.Loc("colDiffuse");
        Emission = Program.Loc("emission");
        TexST = Program.Loc("texST");
        Params = Program.Loc("matParams");
        Additive = Program.Loc("additive");
        UseTexture = Program.Loc("useTexture");
        LightCount = Program.Loc("lightCount");
        LightPos = Program.Loc("lightPos");
        LightColor = Program.Loc("lightColor");
        LightDir = Program.Loc("lightDir");
    }

    /// <summary>Forget what the uniforms hold (raylib unbound the program, or a new frame starts).</summary>
    public void Forget()
    {
        BoundMaterial = null;
        MaterialBound = ModelIsIdentity = false;
        BoundLights = uint.MaxValue;
    }

    public void Dispose() => Program.Dispose();
}

/// <summary>A compiled program and its uniform locations.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    public Shader Shader;
    readonly Dictionary<string, int> locations = new();

    public ShaderProgram(string vertex, string fragment, string name)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {name} shader did not compile on this GL driver (GLSL 330 is needed)");
    }

    public uint Id => Shader.Id;

    public int Loc(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int loc))
        {
            loc = Raylib.GetShaderLocation(Shader, uniform);
            locations[uniform] = loc;
        }
        return loc;
    }

    public void Dispose()
    {
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
        Shader = default;
    }
}
