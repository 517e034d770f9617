using System.Numerics;
using System.Runtime.CompilerServices;
using Skyway.Engine.Rendering;
using Skyway.Game.Content.Art;

namespace Skyway.Game.Content.Cars;

/// <summary>
/// A car's wrap-around paint texture. Columns run along the car (0 the tail, <see cref="Width"/> the nose);
/// rows run round it: the left sill on the first row, the roof's centre line on the middle row, the right sill
/// on the last. Art is given in side coordinates — s along the car in pixels, h up from the sill to the centre
/// line at <see cref="Centre"/> — and lands on both flanks at once, each seen upright from its own side.
/// Every car body maps its section corners to the same h, so one design fits all five shapes.
/// </summary>
public sealed class Skin
{
    public const int Width = 512, Height = 256;
    public const float Centre = 128;
    /// <summary>The section corners of every car body: sill 0, then these, then the centre line.</summary>
    public const float Shoulder = 33, Belt = 66, RoofEdge = 92, Inner = 110;
    /// <summary>Across the top a pixel covers about this many pixels' worth of length along the car.</summary>
    public const float TopStretch = 2.2f;

    readonly float[] rgb = new float[Width * Height * 3];

    public Skin(Color fill) => Fill(fill);

    /// <summary>Distance round the section from the roof's centre line, in pixels of true length.</summary>
    public static float Arc(float h) =>
        h >= RoofEdge ? (Centre - h) * TopStretch : (Centre - RoofEdge) * TopStretch + (RoofEdge - h);

    /// <summary>Mirrors s about <paramref name="centre"/> on the left flank, so writing reads the right way round there.</summary>
    public static float Readable(float s, float centre, bool left) => left ? 2 * centre - s : s;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Skin Fill(Color c)
    {
        for (int i = 0; i < Width * Height; i++)
        {
            rgb[i * 3] = c.R; rgb[i * 3 + 1] = c.G; rgb[i * 3 + 2] = c.B;
        }
        return this;
    }

    /// <summary>Sets every pixel (in the h range) from a function of (s, h, left flank); null leaves a pixel alone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Skin Paint(Func<float, float, bool, Color?> shade, float hMin = 0, float hMax = Centre)
    {
        for (int y = 0; y < Height; y++)
        {
            Row(y, out float h, out bool left);
            if (h < hMin - 1 || h > hMax + 1) continue;
            for (int x = 0; x < Width; x++)
                if (shade(x + 0.5f, h, left) is { } c) Put(x, y, c, 1);
        }
        return this;
    }

    /// <summary>
    /// Paints where the signed distance (in pixels, negative inside) of (s, h, left flank) is below zero,
    /// softened over one pixel. The bounds only limit the work. <paramref name="steep"/> is how many pixels
    /// the distance may change per pixel step (above 1 for shapes drawn in the stretched top's true proportions).
    /// </summary>
    public Skin Shape(Func<float, float, bool, float> sdf, Color color,
        float sMin = 0, float sMax = Width, float hMin = 0, float hMax = Centre, float steep = 1) =>
        Draw(sdf, null, color, 0, default, sMin, sMax, hMin, hMax, steep);

    public Skin Shape(Func<float, float, bool, float> sdf, Func<float, float, bool, Color> shade,
        float sMin = 0, float sMax = Width, float hMin = 0, float hMax = Centre, float steep = 1) =>
        Draw(sdf, shade, default, 0, default, sMin, sMax, hMin, hMax, steep);

    /// <summary>A 2D shape in (s, h) on both flanks.</summary>
    public Skin Shape(Func<Vector2, float> sdf, Color color, float sMin = 0, float sMax = Width, float hMin = 0, float hMax = Centre) =>
        Draw((s, h, _) => sdf(new Vector2(s, h)), null, color, 0, default, sMin, sMax, hMin, hMax, 1);

    /// <summary>A polygon filled with a colour or a shade, with an optional outline around it, in one pass.</summary>
    public Skin Polygon(Outline poly, Color color, float outline = 0, Color outlineColor = default, Func<float, float, bool, Color>? shade = null)
    {
        var (s0, s1, h0, h1) = poly.Bounds(outline + 2);
        return Draw((s, h, _) => poly.Distance(new Vector2(s, h)), shade, color, outline, outlineColor, s0, s1, h0, h1, 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Skin Draw(Func<float, float, bool, float> sdf, Func<float, float, bool, Color>? shade, Color color,
        float outline, Color outlineColor, float sMin, float sMax, float hMin, float hMax, float steep)
    {
        int x0 = Math.Max(0, (int)sMin - 1), x1 = Math.Min(Width, (int)MathF.Ceiling(sMax) + 1);
        // A tile whose centre lies far outside the shape (or deep inside it) is skipped (or filled) whole.
        const int tile = 8;
        float reach = MathF.Max(1, steep) * tile * 0.7072f + 1;
        for (int ty = 0; ty < Height; ty += tile)
        {
            Row(ty, out float hA, out _);
            Row(ty + tile - 1, out float hB, out _);
            if (MathF.Max(hA, hB) < hMin - 1.5f || MathF.Min(hA, hB) > hMax + 1.5f) continue;
            Row(ty + tile / 2, out float ch, out bool cl);
            for (int tx = x0 - x0 % tile; tx < x1; tx += tile)
            {
                float dc = sdf(tx + tile / 2f, ch, cl) - outline;
                if (dc > reach) continue;
                bool solid = dc < -reach - outline;
                for (int y = ty; y < ty + tile; y++)
                {
                    Row(y, out float h, out bool left);
                    if (h < hMin - 1.5f || h > hMax + 1.5f) continue;
                    int xe = Math.Min(tx + tile, x1);
                    for (int x = Math.Max(tx, x0); x < xe; x++)
                    {
                        float s = x + 0.5f;
                        float d = solid ? -1e3f : sdf(s, h, left);
                        if (outline > 0)
                        {
                            float edge = Math.Clamp(0.5f - (d - outline), 0, 1);
                            if (edge > 0) Put(x, y, outlineColor, edge);
                        }
                        float cover = Math.Clamp(0.5f - d, 0, 1);
                        if (cover > 0) Put(x, y, shade == null ? color : shade(s, h, left), cover);
                    }
                }
            }
        }
        return this;
    }

    static void Row(int y, out float h, out bool left)
    {
        float v = y + 0.5f;
        left = v < Centre;
        h = left ? v : Height - v;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Put(int x, int y, Color c, float cover)
    {
        int i = (y * Width + x) * 3;
        float a = Math.Clamp(c.A * cover, 0, 1);
        rgb[i] += (c.R - rgb[i]) * a;
        rgb[i + 1] += (c.G - rgb[i + 1]) * a;
        rgb[i + 2] += (c.B - rgb[i + 2]) * a;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture2D Finish(string name)
    {
        var tex = new Texture2D(name, Width, Height);
        var px = tex.Pixels;
        for (int i = 0, j = 0; i < Width * Height; i++, j += 3)
        {
            px[i * 4] = ToByte(rgb[j]);
            px[i * 4 + 1] = ToByte(rgb[j + 1]);
            px[i * 4 + 2] = ToByte(rgb[j + 2]);
            px[i * 4 + 3] = 255;
        }
        tex.MarkChanged();
        return tex;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A closed polygon with its edges worked out once, for fast signed distances.</summary>
public sealed class Outline
{
    readonly Vector2[] points;
    // Per edge i (from point j = i - 1 to point i): start, direction and 1 / length², as plain floats.
    readonly float[] vx, vy, ex, ey, inv;

    public Outline(Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException($"an outline needs at least 3 points, got {points.Length}", nameof(points));
        this.points = points;
        int n = points.Length;
        vx = new float[n]; vy = new float[n]; ex = new float[n]; ey = new float[n]; inv = new float[n];
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            vx[i] = points[i].X; vy[i] = points[i].Y;
            ex[i] = points[j].X - points[i].X; ey[i] = points[j].Y - points[i].Y;
            inv[i] = 1 / MathF.Max(1e-6f, ex[i] * ex[i] + ey[i] * ey[i]);
        }
    }

    public IReadOnlyList<Vector2> Points => points;

    public (float S0, float S1, float H0, float H1) Bounds(float pad) => Ink.Box(points, pad);

    /// <summary>Distance to the outline, negative inside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(Vector2 p)
    {
        float px = p.X, py = p.Y, best = float.MaxValue;
        bool inside = false;
        int n = vx.Length;
        for (int i = 0; i < n; i++)
        {
            float wx = px - vx[i], wy = py - vy[i];
            float t = (wx * ex[i] + wy * ey[i]) * inv[i];
            t = t < 0 ? 0 : t > 1 ? 1 : t;
            float qx = wx - ex[i] * t, qy = wy - ey[i] * t;
            float d = qx * qx + qy * qy;
            if (d < best) best = d;
            // Crossing test for the sign: does the edge straddle the point's row, to its right?
            float y0 = vy[i], y1 = y0 + ey[i];
            if ((y0 > py) != (y1 > py) && px < vx[i] + ex[i] * (py - y0) / ey[i]) inside = !inside;
        }
        float dist = MathF.Sqrt(best);
        return inside ? -dist : dist;
    }
}

/// <summary>Shape helpers for liveries: distances in pixels, negative inside.</summary>
public static class Ink
{
    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>A band between two values of a coordinate.</summary>
    public static float Band(float x, float lo, float hi) => MathF.Max(lo - x, x - hi);


    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// A jagged band along a polyline with sharp (mitred) corners, its half-width going from w0 at the first
    /// point to w1 at the last: a lightning bolt.
    /// </summary>
    public static Vector2[] Bolt(IReadOnlyList<Vector2> line, float w0, float w1)
    {
        int n = line.Count;
        var left = new Vector2[n];
        var right = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var dIn = i > 0 ? Vector2.Normalize(line[i] - line[i - 1]) : Vector2.Normalize(line[1] - line[0]);
            var dOut = i + 1 < n ? Vector2.Normalize(line[i + 1] - line[i]) : dIn;
            var nIn = new Vector2(-dIn.Y, dIn.X);
            var nOut = new Vector2(-dOut.Y, dOut.X);
            var miter = Vector2.Normalize(nIn + nOut);
            float w = w0 + (w1 - w0) * i / (n - 1f);
            float k = w / MathF.Max(0.35f, Vector2.Dot(miter, nIn));
            left[i] = line[i] + miter * k;
            right[i] = line[i] - miter * k;
        }
        var pts = new Vector2[n * 2];
        for (int i = 0; i < n; i++)
        {
            pts[i] = left[i];
            pts[pts.Length - 1 - i] = right[i];
        }
        return pts;
    }

    /// <summary>
    /// A blade: an outline that follows a quadratic curve from a to c (bent toward b), its half-width
    /// rising from <paramref name="w0"/> at a to <paramref name="wMax"/> and falling to a point at c.
    /// Flames, tribal swooshes and tiger stripes are made of these.
    /// </summary>
    public static Vector2[] Blade(Vector2 a, Vector2 b, Vector2 c, float w0, float wMax, int steps = 14, float peak = 0.3f)
    {
        var left = new Vector2[steps + 1];
        var right = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            var p = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * b + t * t * c;
            var d = 2 * (1 - t) * (b - a) + 2 * t * (c - b);
            if (d.LengthSquared() < 1e-8f) d = c - a;
            d = Vector2.Normalize(d);
            var n = new Vector2(-d.Y, d.X);
            float w = t < peak ? w0 + (wMax - w0) * MathF.Sin(t / peak * MathF.PI / 2) : wMax * MathF.Pow(MathF.Max(0, MathF.Cos((t - peak) / (1 - peak) * MathF.PI / 2)), 0.8f);
            left[i] = p + n * w;
            right[i] = p - n * w;
        }
        var pts = new Vector2[(steps + 1) * 2];
        for (int i = 0; i <= steps; i++)
        {
            pts[i] = left[i];
            pts[pts.Length - 1 - i] = right[i];
        }
        return pts;
    }

    /// <summary>Bounds of a point list, padded, as (sMin, sMax, hMin, hMax).</summary>
    public static (float S0, float S1, float H0, float H1) Box(IEnumerable<Vector2> pts, float pad = 2)
    {
        float s0 = float.MaxValue, s1 = float.MinValue, h0 = float.MaxValue, h1 = float.MinValue;
        foreach (var p in pts)
        {
            s0 = MathF.Min(s0, p.X); s1 = MathF.Max(s1, p.X);
            h0 = MathF.Min(h0, p.Y); h1 = MathF.Max(h1, p.Y);
        }
        return (s0 - pad, s1 + pad, h0 - pad, h1 + pad);
    }

    /// <summary>Smooth value noise in 0..1, repeatable for a seed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Noise(float x, float y, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float u = fx * fx * (3 - 2 * fx), v = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Two octaves of <see cref="Noise"/>.</summary>
    public static float Fbm(float x, float y, int seed) => Noise(x, y, seed) * 0.68f + Noise(x * 2.1f + 17, y * 2.1f + 5, seed + 1) * 0.32f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>Bold stroke digits, for race numbers: segments in a 0..1 x 0..1 box (y up).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Digit(Vector2 p, int digit, Vector2 origin, float w, float hgt, float stroke)
    {
        float best = float.MaxValue;
        foreach (var (a, b) in DigitStrokes[Math.Clamp(digit, 0, 9)])
        {
            var pa = origin + new Vector2(a.X * w, a.Y * hgt);
            var pb = origin + new Vector2(b.X * w, b.Y * hgt);
            best = MathF.Min(best, Sdf.Segment(p, pa, pb));
        }
        return best - stroke / 2;
    }

    static readonly (Vector2, Vector2)[][] DigitStrokes = BuildDigits();

    static (Vector2, Vector2)[][] BuildDigits()
    {
        // Corners of a seven-segment figure: top, middle and bottom rows, left and right columns.
        Vector2 tl = new(0, 1), tr = new(1, 1), ml = new(0, 0.5f), mr = new(1, 0.5f), bl = new(0, 0), br = new(1, 0);
        return
        [
            [(tl, tr), (tr, br), (br, bl), (bl, tl)],
            [(new(0.2f, 0.8f), new(0.6f, 1)), (new(0.6f, 1), new(0.6f, 0)), (new(0.2f, 0), new(1, 0))],
            [(tl, tr), (tr, mr), (mr, ml), (ml, bl), (bl, br)],
            [(tl, tr), (tr, br), (br, bl), (ml, mr)],
            [(tl, ml), (ml, mr), (tr, br)],
            [(tr, tl), (tl, ml), (ml, mr), (mr, br), (br, bl)],
            [(tr, tl), (tl, bl), (bl, br), (br, mr), (mr, ml)],
            [(tl, tr), (tr, new(0.4f, 0))],
            [(tl, tr), (tr, br), (br, bl), (bl, tl), (ml, mr)],
            [(mr, ml), (ml, tl), (tl, tr), (tr, br), (br, bl)],
        ];
    }
}
