using Raylib_cs;

namespace Skyway.Desktop.Rendering;

/// <summary>
/// Vertices and 16-bit indices gathered in managed memory and sent into one GPU vertex buffer made of whole
/// pages of 65,536 vertices. Each page has a vertex array whose attributes start at that page, so an index
/// counts from its page's start and stays 16-bit however many vertices a frame has.
/// </summary>
internal sealed unsafe class PagedVertexBuffer<TVertex> : IDisposable where TVertex : unmanaged
{
    public const int PageSize = 65536;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    /// <summary>
    /// One attribute of a vertex: its slot (the ones raylib gives uploaded meshes, so its shaders draw both), how
    /// many components it has, whether they are bytes read as 0..1 (else floats), and where in the vertex it starts.
    /// </summary>
    public readonly record struct Attribute(uint Slot, int Components, bool Bytes, int Offset);

    static int Stride => sizeof(TVertex);

    readonly Attribute[] layout;
    readonly List<uint> vaos = new();
    uint vbo, ebo;
    int pageCapacity, indexCapacity;

    /// <summary>The gathered vertices, page after page; <see cref="Reserve"/> may replace the array.</summary>
    public TVertex[] Vertices;
    /// <summary>The gathered indices; <see cref="Reserve"/> may replace the array.</summary>
    public ushort[] Indices;

    /// <param name="vertices">vertices the managed array starts with</param>
    /// <param name="indices">indices the managed array starts with</param>
    /// <param name="gpuIndices">indices the GPU buffer starts with (it starts with one page of vertices)</param>
    public PagedVertexBuffer(Attribute[] layout, int vertices, int indices, int gpuIndices)
    {
        this.layout = layout;
        Vertices = new TVertex[vertices];
        Indices = new ushort[indices];
        Allocate(1, gpuIndices);
    }

    /// <summary>The vertex array that draws the vertices of this page.</summary>
    public uint VaoOf(int page) => vaos[page];

    /// <summary>Room in managed memory for this many vertices (counted from the first page) and indices.</summary>
    public void Reserve(int vertexCount, int indexCount)
    {
        if (vertexCount > Vertices.Length) Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, vertexCount));
        if (indexCount > Indices.Length) Array.Resize(ref Indices, Math.Max(Indices.Length * 2, indexCount));
    }

    /// <summary>Grows the GPU buffers, before an upload, when they hold fewer pages or indices than this.</summary>
    public void EnsureGpu(int pages, int indexCount)
    {
        if (pages > pageCapacity || indexCount > indexCapacity) Allocate(Math.Max(pages, pageCapacity), Math.Max(indexCapacity, indexCount * 2));
    }

    /// <summary>Sends the first <paramref name="count"/> vertices of a page.</summary>
    public void UploadPage(int page, int count)
    {
        fixed (TVertex* p = Vertices)
            Rlgl.UpdateVertexBuffer(vbo, p + page * PageSize, count * Stride, page * PageSize * Stride);
    }

    /// <summary>Sends the first <paramref name="count"/> indices.</summary>
    public void UploadIndices(int count)
    {
        fixed (ushort* p = Indices) Rlgl.UpdateVertexBufferElements(ebo, p, count * sizeof(ushort), 0);
    }

    void Allocate(int pages, int indexCap)
    {
        Unload();
        pageCapacity = pages;
        indexCapacity = indexCap;
        var first = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(first);
        vbo = Rlgl.LoadVertexBuffer(null, pages * PageSize * Stride, true);
        ebo = Rlgl.LoadVertexBufferElement(null, indexCap * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        for (int p = 0; p < pages; p++)
        {
            uint vao = p == 0 ? first : Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            Rlgl.EnableVertexBuffer(vbo);
            Rlgl.EnableVertexBufferElement(ebo);
            int b = p * PageSize * Stride;
            foreach (var a in layout)
            {
                Rlgl.SetVertexAttribute(a.Slot, a.Components, a.Bytes ? GlUnsignedByte : GlFloat, a.Bytes, Stride, b + a.Offset);
                Rlgl.EnableVertexAttribute(a.Slot);
            }
            Rlgl.DisableVertexArray();
            vaos.Add(vao);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
    }

    void Unload()
    {
        foreach (var v in vaos) Rlgl.UnloadVertexArray(v);
        vaos.Clear();
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
        vbo = ebo = 0;
    }

    public void Dispose() => Unload();
}
