/*
 * Builds a texture from layered shapes described by distance functions. The drawing helpers pair a
 * function from Sdf with a bounding rectangle and pass both to Shape, which finds how much of each
 * pixel is covered and lets Blend mix the colour into a float buffer. Nothing reaches the texture
 * until Finish converts that buffer to bytes. Drawing methods return the painter, so calls can be
 * chained.
 */
using System.Numerics;
using Skyway.Engine.Rendering;

namespace Skyway.Game.Content.Art;

/// <summary>
/// Paints smooth-edged shapes into a texture by signed distance, so icons need no image files and stay
/// crisp at any size they are made at.
/// </summary>
public sealed class Painter
{
    readonly Texture2D tex;
    /// <summary>
    /// Red, green, blue and alpha per pixel, row by row, starting fully transparent. Colour is not
    /// multiplied by alpha, and floats avoid rounding at every layer.
    /// </summary>
    readonly float[] acc;

    public Painter(string name, int width, int height)
    {
        tex = new Texture2D(name, width, height);
        acc = new float[width * height * 4];
    }

    public int Width => tex.Width;
    public int Height => tex.Height;

    /// <summary>
    /// Keeps the buffer, so painting more and calling this again updates the same texture object.
    /// </summary>
    public Texture2D Finish()
    {
        for (int i = 0; i < acc.Length; i++)
            tex.Pixels[i] = (byte)Math.Clamp((int)MathF.Round(acc[i] * 255f), 0, 255);
        tex.MarkChanged();
        return tex;
    }

    /// <summary>Paints colour wherever the distance function is negative, anti-aliased over one pixel.</summary>
    public Painter Shape(Func<Vector2, float> sdf, Color color, Rectangle? area = null) =>
        Shape(sdf, _ => color, area);

    public Painter Shape(Func<Vector2, float> sdf, Func<Vector2, Color> shade, Rectangle? area = null)
    {
        var r = area ?? new Rectangle(0, 0, Width, Height);
        // Widens the area to hold the soft edge and clips it to the texture, so shapes may hang
        // over the border. X 10 and W 20 visit columns 9 to 31.
        int x0 = Math.Max(0, (int)r.X - 1), y0 = Math.Max(0, (int)r.Y - 1);
        int x1 = Math.Min(Width, (int)(r.X + r.W) + 2), y1 = Math.Min(Height, (int)(r.Y + r.H) + 2);
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float d = sdf(p);
            // Distance is taken at the pixel's centre: -0.5 or less gives full cover, 0 gives
            // half, 0.3 gives 0.2, and 0.5 or more none.
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            if (cover <= 0) continue;
            Blend(x, y, shade(p), cover);
        }
        return this;
    }

    /// <summary>
    /// Puts the new colour over the old and divides by the resulting alpha. Half-covered white on
    /// an empty pixel stays white with alpha 0.5 instead of turning grey.
    /// </summary>
    void Blend(int x, int y, Color c, float cover)
    {
        int i = (y * Width + x) * 4;
        float a = c.A * cover;
        float da = acc[i + 3];
        float outA = a + da * (1 - a);
        // Two transparent layers would otherwise divide by zero.
        if (outA <= 0) return;
        acc[i] = (c.R * a + acc[i] * da * (1 - a)) / outA;
        acc[i + 1] = (c.G * a + acc[i + 1] * da * (1 - a)) / outA;
        acc[i + 2] = (c.B * a + acc[i + 2] * da * (1 - a)) / outA;
        acc[i + 3] = outA;
    }

    public Painter Circle(Vector2 c, float r, Color color) =>
        Shape(p => Sdf.Circle(p, c, r), color, new Rectangle(c.X - r, c.Y - r, 2 * r, 2 * r));

    /// <summary>
    /// The radius runs to the middle of the band: radius 44 and width 6 cover 41 to 47.
    /// </summary>
    public Painter Ring(Vector2 c, float r, float width, Color color) =>
        Shape(p => MathF.Abs(Sdf.Circle(p, c, r)) - width / 2, color, new Rectangle(c.X - r - width, c.Y - r - width, 2 * (r + width), 2 * (r + width)));

    public Painter RoundRect(float x, float y, float w, float h, float radius, Color color) =>
        Shape(p => Sdf.RoundRect(p, new Vector2(x + w / 2, y + h / 2), new Vector2(w / 2, h / 2), radius), color, new Rectangle(x, y, w, h));

    public Painter RoundRect(float x, float y, float w, float h, float radius, Color top, Color bottom) =>
        Shape(p => Sdf.RoundRect(p, new Vector2(x + w / 2, y + h / 2), new Vector2(w / 2, h / 2), radius),
              p => Color.Lerp(top, bottom, (p.Y - y) / MathF.Max(1, h)), new Rectangle(x, y, w, h));

    public Painter Polygon(Vector2[] pts, Color color) => Shape(p => Sdf.Polygon(p, pts), color, Bounds(pts));

    /// <summary>
    /// The gradient spans the polygon's own height, not the texture's; the divisor of at least 1
    /// guards flat shapes.
    /// </summary>
    public Painter Polygon(Vector2[] pts, Color top, Color bottom)
    {
        var b = Bounds(pts);
        return Shape(p => Sdf.Polygon(p, pts), p => Color.Lerp(top, bottom, (p.Y - b.Y) / MathF.Max(1, b.H)), b);
    }

    /// <summary>
    /// Ends are round and reach half the width beyond both points.
    /// </summary>
    public Painter Line(Vector2 a, Vector2 b, float width, Color color) =>
        Shape(p => Sdf.Segment(p, a, b) - width / 2, color, Bounds([a, b], width));

    public Painter Star(Vector2 c, float outer, float inner, Color color, float rotationDeg = -90) =>
        Polygon(StarPoints(c, outer, inner, 5, rotationDeg), color);

    /// <summary>
    /// A constant distance of -1 gives every pixel full cover.
    /// </summary>
    public Painter Fill(Color top, Color bottom) =>
        Shape(_ => -1, p => Color.Lerp(top, bottom, p.Y / Height));

    /// <summary>
    /// Alternates outer and inner corners. Five points make ten corners 36 degrees apart, and -90
    /// puts the first straight up.
    /// </summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points, float rotationDeg)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>
    /// Needs at least one point, as Min and Max throw on an empty array.
    /// </summary>
    static Rectangle Bounds(Vector2[] pts, float pad = 0)
    {
        float x0 = pts.Min(p => p.X) - pad, y0 = pts.Min(p => p.Y) - pad;
        float x1 = pts.Max(p => p.X) + pad, y1 = pts.Max(p => p.Y) + pad;
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }
}

public readonly record struct Rectangle(float X, float Y, float W, float H);

/// <summary>Signed distances: negative inside.</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float RoundRect(Vector2 p, Vector2 center, Vector2 half, float r)
    {
        // A radius above half the shorter side would not fit the box.
        r = MathF.Min(r, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - center) - half + new Vector2(r, r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping measures from the nearer end beyond the segment; the small floor lets both ends
        // coincide.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, ba.LengthSquared()), 0, 1);
        return (pa - ba * h).Length();
    }

    /// <summary>
    /// Tracks the nearest edge in squared distance and flips the sign at each edge crossing, so
    /// either winding order works.
    /// </summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-6f, e.LengthSquared()), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            // One comparison includes equality and the other does not, so a corner level with the
            // point is not counted twice.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}
