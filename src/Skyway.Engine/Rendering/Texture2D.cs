namespace Skyway.Engine.Rendering;

/// <summary>Pixels made by code (or read from a bundled file), RGBA8, top row first. The host uploads it once.</summary>
public sealed class Texture2D
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    /// <summary>Repeat across a surface (track textures) rather than clamp (icons).</summary>
    public bool Repeat { get; init; }
    /// <summary>Bumped when the pixels change, so the host uploads them again.</summary>
    public int Version { get; private set; }

    public Texture2D(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"texture '{name}' must have a size, got {width}x{height}");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException($"texture '{name}' has {Pixels.Length} bytes for {width}x{height}");
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void MarkChanged() => Version++;
}
