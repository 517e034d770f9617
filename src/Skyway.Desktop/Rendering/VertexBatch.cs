using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyway.Desktop.Rendering;

/// <summary>A clip rectangle in window pixels, y down.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// Coloured, textured triangles gathered in managed memory and sent to the GPU in one upload per frame,
/// drawn in runs that share a texture, blend mode and clip. Far cheaper than a native call per vertex.
/// Vertices are shared through 16-bit indices, in the pages of a <see cref="PagedVertexBuffer{TVertex}"/>.
/// </summary>
internal sealed unsafe class VertexBatch : IDisposable
{
    /// <summary>
    /// Uploaded as raw memory, so the field order is fixed: position at byte 0, UV at 12, colour at
    /// 20, 24 bytes in all. Allocate describes the same offsets to the GPU, and Stride must match.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Vert
    {
        public Vector3 Position;
        public Vector2 Uv;
        public uint Color;
    }

    /// <summary>
    /// Start and Count are measured in indices, not triangles. Page picks the vertex array that the
    /// run's 16-bit indices refer to.
    /// </summary>
    struct Run
    {
        public uint Texture;
        public BlendMode Blend;
        public PixelRect? Clip;
        public int Page, Start, Count;
    }

    const int PageSize = PagedVertexBuffer<Vert>.PageSize;

    readonly ShaderProgram shader;
    readonly PagedVertexBuffer<Vert> buffer = new([new(0, 3, false, 0), new(1, 2, false, 12), new(3, 4, true, 20)], 8192, 16384, 32768);
    Run[] runs = new Run[64];
    int runCount, indexCount;
    int page, pageUsed;

    public VertexBatch(ShaderProgram shader)
    {
        this.shader = shader;
        Clear();
    }

    public int VertexCount => page * PageSize + pageUsed;
    public int RunCount => runCount;
    /// <summary>The texture of the run being added to (0 before the first).</summary>
    public uint CurrentTexture => runCount > 0 ? runs[runCount - 1].Texture : 0;

    /// <summary>
    /// Resets the counters but keeps the arrays, so later frames reuse the memory.
    /// </summary>
    public void Clear()
    {
        runCount = 0;
        indexCount = 0;
        page = 0;
        pageUsed = 0;
    }

    /// <summary>What the following triangles are drawn with.</summary>
    public void State(uint texture, BlendMode blend = BlendMode.Alpha, PixelRect? clip = null)
    {
        if (runCount > 0)
        {
            ref var last = ref runs[runCount - 1];
            if (last.Texture == texture && last.Blend == blend && last.Clip == clip) return;
            // A run that has no triangles yet is changed in place, so a string of state changes
            // leaves no empty runs. Its page and start stay right, as no indices were added since.
            if (last.Count == 0)
            {
                last.Texture = texture;
                last.Blend = blend;
                last.Clip = clip;
                return;
            }
        }
        NewRun(texture, blend, clip);
    }

    void NewRun(uint texture, BlendMode blend, PixelRect? clip)
    {
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new Run { Texture = texture, Blend = blend, Clip = clip, Page = page, Start = indexCount };
    }

    /// <summary>
    /// Red goes in the lowest byte, which little-endian memory stores first, as the colour
    /// attribute expects. Red 255 with alpha 128 gives 0x800000FF.
    /// </summary>
    public static uint Pack(byte r, byte g, byte b, byte a) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;

    /// <summary>Room for a primitive of this many vertices in the current page; starts a new page (and run) when full.</summary>
    public void Begin(int vertexCount, int indexCountNeeded)
    {
        if (runCount == 0) State(Rlgl.GetTextureIdDefault());
        if (pageUsed + vertexCount > PageSize)
        {
            var last = runs[runCount - 1];
            page++;
            pageUsed = 0;
            NewRun(last.Texture, last.Blend, last.Clip);
        }
        buffer.Reserve(page * PageSize + pageUsed + vertexCount, indexCount + indexCountNeeded);
    }

    /// <summary>Adds a vertex (after <see cref="Begin"/>); returns its number for <see cref="Triangle"/>.</summary>
    public int Vertex(Vector3 p, Vector2 uv, uint color)
    {
        buffer.Vertices[page * PageSize + pageUsed] = new Vert { Position = p, Uv = uv, Color = color };
        return pageUsed++;
    }

    public void Triangle(int a, int b, int c)
    {
        var indices = buffer.Indices;
        indices[indexCount++] = (ushort)a;
        indices[indexCount++] = (ushort)b;
        indices[indexCount++] = (ushort)c;
        runs[runCount - 1].Count += 3;
    }

    /// <summary>A quad as two triangles, corners in order round its edge.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, uint ca, uint cb, uint cc, uint cd)
    {
        Begin(4, 6);
        int ia = Vertex(a, ua, ca), ib = Vertex(b, ub, cb), ic = Vertex(c, uc, cc), id = Vertex(d, ud, cd);
        // Both halves share the diagonal from a to c, so four vertices are enough.
        Triangle(ia, ib, ic);
        Triangle(ia, ic, id);
    }

    /// <summary>Uploads everything gathered and draws it with a row-vector (System.Numerics) transform.</summary>
    public void Draw(in Matrix4x4 transform)
    {
        if (indexCount == 0)
        {
            Clear();
            return;
        }
        int pages = page + 1;
        buffer.EnsureGpu(pages, indexCount);
        for (int i = 0; i < pages; i++)
        {
            int used = i == page ? pageUsed : PageSize;
            if (used > 0) buffer.UploadPage(i, used);
        }
        buffer.UploadIndices(indexCount);

        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Loc("mvp"), Matrix4x4.Transpose(transform));
        int zero = 0;
        Rlgl.SetUniform(shader.Loc("texture0"), &zero, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        var blend = (BlendMode)(-1);
        uint tex = uint.MaxValue;
        int boundPage = -1;
        PixelRect? clip = null;
        // The screen is the only target; rlgl keeps the size the window opened with after a switch to full screen.
        int fbHeight = Raylib.GetRenderHeight();
        float sx = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        float sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        for (int i = 0; i < runCount; i++)
        {
            ref var r = ref runs[i];
            if (r.Count == 0) continue;
            if (r.Blend != blend)
            {
                // Changing the blend mode flushes raylib's own batch, which unbinds program, vertex array and texture.
                Rlgl.SetBlendMode(r.Blend);
                Rlgl.EnableShader(shader.Id);
                blend = r.Blend;
                tex = uint.MaxValue;
                boundPage = -1;
            }
            if (r.Page != boundPage)
            {
                Rlgl.EnableVertexArray(buffer.VaoOf(r.Page));
                boundPage = r.Page;
            }
            if (r.Texture != tex)
            {
                Rlgl.EnableTexture(r.Texture);
                tex = r.Texture;
            }
            if (r.Clip != clip)
            {
                if (r.Clip is { } c)
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor((int)(c.X * sx), fbHeight - (int)((c.Y + c.Height) * sy), (int)(c.Width * sx), (int)(c.Height * sy));
                }
                else Rlgl.DisableScissorTest();
                clip = r.Clip;
            }
            Rlgl.DrawVertexArrayElements(r.Start, r.Count, null);
        }
        if (clip != null) Rlgl.DisableScissorTest();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Clear();
    }

    /// <summary>
    /// The inputs carry raylib's default attribute names for slots 0, 1 and 3, the slots that
    /// Allocate fills.
    /// </summary>
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 tint;
        void main() {
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The texture is multiplied by the vertex colour, so a white texel shows that colour
    /// unchanged. Plain shapes rely on this.
    /// </summary>
    public const string FragmentSource = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            finalColor = texture(texture0, uv) * tint;
        }
        """;

    public void Dispose() => buffer.Dispose();
}
