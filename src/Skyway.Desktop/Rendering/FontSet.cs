using System.Numerics;
using Raylib_cs;

namespace Skyway.Desktop.Rendering;

/// <summary>One font at one atlas size, with its glyph metrics copied out for drawing without native look-ups.</summary>
internal sealed class FontFace
{
    public readonly struct Glyph(Rectangle source, float offsetX, float offsetY, float advance)
    {
        public readonly Rectangle Source = source;
        public readonly float OffsetX = offsetX, OffsetY = offsetY, Advance = advance;
    }

    readonly short[] map;
    readonly int fallback;

    public Font Font;
    public readonly int BaseSize;
    public readonly float Padding;
    public readonly Glyph[] Glyphs;

    public unsafe FontFace(Font font, int maxCodepoint)
    {
        Font = font;
        BaseSize = font.BaseSize;
        Padding = font.GlyphPadding;
        Glyphs = new Glyph[font.GlyphCount];
        map = new short[maxCodepoint + 1];
        Array.Fill(map, (short)-1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            Glyphs[i] = new Glyph(r, g.OffsetX, g.OffsetY, g.AdvanceX != 0 ? g.AdvanceX : r.Width);
            if ((uint)g.Value < map.Length) map[g.Value] = (short)i;
        }
        fallback = '?' < map.Length && map['?'] >= 0 ? map['?'] : 0;
    }

    public uint TextureId => Font.Texture.Id;

    /// <summary>Texture coordinate of a solid white texel in the atlas, when it has one, so plain shapes can share its draw call.</summary>
    public Vector2? WhiteTexel;

    /// <summary>The glyph for a character, or the question mark when the font lacks it.</summary>
    public int IndexOf(char c)
    {
        int i = c < map.Length ? map[c] : -1;
        return i >= 0 ? i : fallback;
    }
}

/// <summary>
/// The game's bundled font (Play, SIL Open Font License 1.1), regular and bold, rasterised at a few sizes
/// so text stays crisp from small HUD labels to big titles.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const string RegularFile = "Play-Regular.ttf";
    public const string BoldFile = "Play-Bold.ttf";
    static readonly int[] AtlasSizes = [32, 64, 128];

    readonly FontFace[] regular;
    readonly FontFace[] bold;

    /// <summary>
    /// Loads the regular and bold faces from assets/fonts (beside the program, or under another assets folder).
    /// Each file is checked against the list of bundled files before the rasteriser sees it; throws
    /// FileNotFoundException or InvalidDataException naming the file when one is missing or damaged.
    /// </summary>
    public static FontSet Load(string? assetsRoot = null)
    {
        var root = assetsRoot ?? BundledAssets.DefaultRoot;
        return new FontSet(Font(root, RegularFile), Font(root, BoldFile));
    }

    static (string Path, byte[] Data) Font(string root, string file)
    {
        string relative = $"fonts/{file}";
        var data = BundledAssets.Read(root, relative);
        string full = Path.GetFullPath(Path.Combine(root, relative));
        return (full, CheckFontHeader(full, data));
    }

    FontSet((string Path, byte[] Data) regularFont, (string Path, byte[] Data) boldFont)
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("fonts need an open window: load them after InitWindow");
        var codepoints = Codepoints();
        int max = codepoints.Max();
        regular = AtlasSizes.Select(s => LoadFace(regularFont.Path, regularFont.Data, s, codepoints, max)).ToArray();
        bold = AtlasSizes.Select(s => LoadFace(boldFont.Path, boldFont.Data, s, codepoints, max)).ToArray();
    }

    /// <summary>Latin-1 and the typographic marks the game's texts use.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2030, 0x20AC, 0x2122, 0x2212, 0x221E]);
        return list.ToArray();
    }

    static byte[] CheckFontHeader(string full, byte[] data)
    {
        if (data.Length < 12) throw new InvalidDataException($"font file is too short to be a TrueType font: {full}");
        uint tag = (uint)(data[0] << 24 | data[1] << 16 | data[2] << 8 | data[3]);
        // TrueType 1.0, Apple 'true', CFF 'OTTO'.
        if (tag is not (0x00010000 or 0x74727565 or 0x4F54544F))
            throw new InvalidDataException($"font file is not a TrueType/OpenType font: {full}");
        return data;
    }

    static FontFace LoadFace(string path, byte[] data, int size, int[] codepoints, int max)
    {
        var font = Raylib.LoadFontFromMemory(".ttf", data, size, codepoints, codepoints.Length);
        if (font.BaseSize != size || font.GlyphCount != codepoints.Length || font.Texture.Id == 0)
        {
            if (font.Texture.Id != 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
            throw new InvalidDataException($"font file could not be rasterised: {Path.GetFullPath(path)}");
        }
        var tex = font.Texture;
        var white = FindWhiteCorner(tex);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        font.Texture = tex;
        return new FontFace(font, max) { WhiteTexel = white };
    }

    /// <summary>The atlas builder leaves a 3x3 white block in the bottom-right corner; use it if it is there.</summary>
    static Vector2? FindWhiteCorner(Raylib_cs.Texture2D tex)
    {
        var img = Raylib.LoadImageFromTexture(tex);
        try
        {
            for (int dy = 1; dy <= 3; dy++)
                for (int dx = 1; dx <= 3; dx++)
                {
                    var c = Raylib.GetImageColor(img, tex.Width - dx, tex.Height - dy);
                    if (c.A != 255 || c.R != 255 || c.G != 255 || c.B != 255) return null;
                }
            return new Vector2((tex.Width - 1.5f) / tex.Width, (tex.Height - 1.5f) / tex.Height);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    internal IEnumerable<FontFace> Faces => regular.Concat(bold);

    /// <summary>The face to draw text of this pixel size: the smallest atlas at least as large, so it is only ever scaled down.</summary>
    internal FontFace Face(bool isBold, float pixelSize)
    {
        var set = isBold ? bold : regular;
        for (int i = 0; i < set.Length; i++)
            if (set[i].BaseSize >= pixelSize * 0.95f) return set[i];
        return set[^1];
    }

    /// <summary>Width in pixels of one line of text at a pixel size.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool isBold = false)
    {
        var face = Face(isBold, pixelSize);
        float k = pixelSize / face.BaseSize, w = 0;
        foreach (char c in text) w += face.Glyphs[face.IndexOf(c)].Advance * k;
        return w;
    }

    public Vector2 Measure(string text, float pixelSize, bool isBold = false) => new(MeasureWidth(text, pixelSize, isBold), pixelSize);

    public void Dispose()
    {
        foreach (var f in regular.Concat(bold))
            if (f.Font.Texture.Id != 0) Raylib.UnloadFont(f.Font);
    }
}
