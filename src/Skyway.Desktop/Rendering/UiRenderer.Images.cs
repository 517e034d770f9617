/*
 * Turns an image or plain shape into outline points, then into triangles in the shared batch.
 * DrawImage picks the outline, fills it whole, clipped or as a pie, and then adds the soft fringe
 * and the outline ring. Fringe and Ring build two outlines with equal point counts and let Strip
 * join them. The point arrays are scratch space shared by these methods, so their contents last
 * only until the next shape is built.
 */
using System.Numerics;
using Raylib_cs;
using Skyway.Engine.UI;
using EngineColor = Skyway.Engine.Rendering.Color;
using UiImage = Skyway.Engine.UI.Image;

namespace Skyway.Desktop.Rendering;

/// <summary>
/// Images: solid, gradient, rounded and round panels, outlines, pictures, and partly filled bars and pies,
/// each as a fan of triangles with a soft fringe.
/// </summary>
public sealed partial class UiRenderer
{
    /// <summary>
    /// Outlines have at most 96 points, because the segment counts are clamped to 12 per corner (52
    /// points in total) and 96 per ellipse. That fits the starting sizes.
    /// </summary>
    Vector2[] pts = new Vector2[128], inner = new Vector2[128], outer = new Vector2[128], clipped = new Vector2[160];
    readonly float[] angleKeys = new float[200];
    readonly Vector2[] anglePts = new Vector2[200];

    void DrawImage(UiImage img, Rect px, float alpha, EngineColor tint, float scale)
    {
        if (px.Width <= 0 || px.Height <= 0) return;
        var color = img.Color * tint;
        // Without a gradient both ends get the same colour, which lets Vert skip the blend.
        var bottom = img.GradientBottom is { } gb ? gb * tint : color;
        color = color.WithAlpha(color.A * alpha);
        bottom = bottom.WithAlpha(bottom.A * alpha);
        Raylib_cs.Texture2D? tex = img.Sprite != null ? gpu.Texture(img.Sprite) : null;
        var area = px;
        if (img.Sprite != null && img.PreserveAspect) area = Fit(px, img.Sprite.Width / (float)img.Sprite.Height);

        float radius = img.Shape == ImageShape.Rounded ? img.CornerRadius * scale : 0;
        var method = img.FillMethod;
        float amount = img.FillAmount;
        int origin = img.FillOrigin;
        // An image registered as a slider's fill follows the slider: its own fill settings are
        // overridden by a left-to-right fill of that amount.
        if (sliderFill.TryGetValue(img, out float v))
        {
            method = FillMethod.Horizontal;
            amount = v;
            origin = 0;
        }
        // Amounts of 0.9999 and up count as full, so a full bar takes the plain path and keeps its
        // fringe.
        bool partial = method != FillMethod.None && amount < 0.9999f;
        bool visible = color.A > 0.002f || bottom.A > 0.002f;

        if (visible && !(partial && amount <= 0.0001f))
        {
            int segs = Segments(radius);
            int n = img.Shape switch
            {
                ImageShape.Circle => Ellipse(area, EllipseSegments(area), pts),
                ImageShape.Rounded => Rounded(area, radius, segs, pts),
                _ => Box(area, pts),
            };
            uint texId = tex?.Id ?? Rlgl.GetTextureIdDefault();
            if (!partial) FillFan(pts, n, area.Center, area, color, bottom, texId, tex != null);
            else if (method == FillMethod.Radial360) FillRadial(pts, n, area, amount, origin, color, bottom, texId, tex != null);
            else
            {
                int m = ClipToFill(pts, n, area, method, amount, origin);
                // The fan starts from the mean of the clipped points, since the centre of the full
                // area may lie in the part cut away. The full area still goes in as the UV
                // rectangle, so a picture is cropped, not squeezed.
                if (m >= 3) FillFan(clipped, m, Average(clipped, m), area, color, bottom, texId, tex != null);
            }
            // A one-pixel fade round curved or turned edges stands in for anti-aliasing.
            if (!partial && (img.Shape != ImageShape.Rectangle || rotated))
                Fringe(img.Shape, area, radius, segs, color, bottom);
        }

        // The outline goes round the whole area however little is filled, and is drawn even when
        // the fill is invisible.
        if (img.Outline is { } oc && img.OutlineWidth > 0)
        {
            var o = (oc * tint).WithAlpha(oc.A * tint.A * alpha);
            Ring(img.Shape, area, radius, img.OutlineWidth * scale, o);
        }
    }

    static Rect Fit(Rect r, float aspect)
    {
        // A 200 by 100 rectangle with aspect 1 becomes 100 by 100, moved 50 right. With aspect 4
        // it becomes 200 by 50, moved 25 down.
        if (aspect <= 0 || r.Height <= 0) return r;
        float ra = r.Width / r.Height;
        if (ra > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    // Curves get as many points as keep each chord within a quarter pixel of the true edge (the fringe hides
    // the rest): every triangle here costs software GL as much as one of the world's.
    const float ChordError = 0.25f;

    /// <summary>
    /// A chord spanning angle s strays r * (1 - cos(s / 2)) from its arc, and this solves that for
    /// s. Radius 8 gives about 0.5 radians, so 4 segments per corner. The inner Max avoids dividing
    /// by zero: radius 0 gives a step of pi and one segment.
    /// </summary>
    static float StepFor(float radius) => 2 * MathF.Acos(1 - MathF.Min(ChordError / MathF.Max(radius, ChordError), 1));

    /// <summary>Points per quarter turn of a rounded corner.</summary>
    static int Segments(float radius) => Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / StepFor(radius)), 1, 12);

    /// <summary>
    /// The longer half-axis sets the count. A circle 100 pixels across needs 31.4 steps, so it gets
    /// 32.
    /// </summary>
    static int EllipseSegments(Rect r) => Math.Clamp((int)MathF.Ceiling(MathF.Tau / StepFor(MathF.Max(r.Width, r.Height) / 2)), 12, 96);

    int Box(Rect r, Vector2[] into)
    {
        into[0] = new(r.X, r.Y);
        into[1] = new(r.XMax, r.Y);
        into[2] = new(r.XMax, r.YMax);
        into[3] = new(r.X, r.YMax);
        return 4;
    }

    /// <summary>Points clockwise on screen round a rounded rectangle, the same count for any radius.</summary>
    static int Rounded(Rect r, float radius, int segs, Vector2[] into)
    {
        // Past half the shorter side, opposite corners would overlap and the outline would cross
        // itself.
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        int n = 0;
        // Each corner adds segs + 1 points, even at radius 0 where they coincide. Strip relies on
        // this to pair an inner outline with an outer one of another radius. Y grows downward, so
        // rising angles run clockwise.
        Corner(r.XMax - radius, r.Y + radius, -MathF.PI / 2);
        Corner(r.XMax - radius, r.YMax - radius, 0);
        Corner(r.X + radius, r.YMax - radius, MathF.PI / 2);
        Corner(r.X + radius, r.Y + radius, MathF.PI);
        return n;

        void Corner(float cx, float cy, float start)
        {
            for (int i = 0; i <= segs; i++)
            {
                float a = start + MathF.PI / 2 * i / segs;
                into[n++] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
            }
        }
    }

    static int Ellipse(Rect r, int segs, Vector2[] into)
    {
        var c = r.Center;
        for (int i = 0; i < segs; i++)
        {
            float a = MathF.Tau * i / segs - MathF.PI / 2;
            into[i] = new Vector2(c.X + MathF.Cos(a) * r.Width / 2, c.Y + MathF.Sin(a) * r.Height / 2);
        }
        return segs;
    }

    /// <summary>
    /// A rectangle is built as a rounded one with radius 0 and one segment: 8 points, coinciding in
    /// pairs. Calls with the same shape, segs and ellipseSegs return the same count, so two such
    /// outlines match point for point.
    /// </summary>
    int ShapeInto(ImageShape shape, Rect r, float radius, int segs, int ellipseSegs, Vector2[] into)
    {
        EnsureCapacity(Math.Max(4 * (segs + 1), ellipseSegs) + 8);
        return shape == ImageShape.Circle ? Ellipse(r, ellipseSegs, into) : Rounded(r, shape == ImageShape.Rounded ? radius : 0, shape == ImageShape.Rounded ? segs : 1, into);
    }

    void EnsureCapacity(int n)
    {
        if (pts.Length >= n) return;
        pts = new Vector2[n * 2];
        inner = new Vector2[n * 2];
        outer = new Vector2[n * 2];
        clipped = new Vector2[n * 2 + 8];
    }

    void BeginFill(uint texture, bool textured)
    {
        if (textured) batch.State(texture, BlendMode.Alpha, clipPx);
        else UseWhite();
    }

    /// <summary>
    /// Fills a shape with n triangles round a centre, which must see the whole outline; any inner
    /// point of a convex shape does. A four-point box takes 5 vertices and 12 indices.
    /// </summary>
    void FillFan(Vector2[] poly, int n, Vector2 center, Rect uvRect, EngineColor top, EngineColor bottom, uint texture, bool textured)
    {
        BeginFill(texture, textured);
        batch.Begin(n + 1, n * 3);
        int c = Vert(center, uvRect, top, bottom, textured);
        int first = Vert(poly[0], uvRect, top, bottom, textured), prev = first;
        for (int i = 1; i < n; i++)
        {
            int v = Vert(poly[i], uvRect, top, bottom, textured);
            batch.Triangle(c, prev, v);
            prev = v;
        }
        // Joins the last point back to the first, closing the fan.
        batch.Triangle(c, prev, first);
    }

    int Vert(Vector2 p, Rect uvRect, EngineColor top, EngineColor bottom, bool textured)
    {
        // One fraction serves as both the gradient position and the texture's v. The clamp gives
        // fringe points just outside the rectangle the colour of its nearest end.
        float t = uvRect.Height > 0 ? Math.Clamp((p.Y - uvRect.Y) / uvRect.Height, 0, 1) : 0;
        var c = top == bottom ? top : EngineColor.Lerp(top, bottom, t);
        var uv = textured ? new Vector2(uvRect.Width > 0 ? (p.X - uvRect.X) / uvRect.Width : 0, t) : plainUv;
        return batch.Vertex(new Vector3(Place(p), 0), uv, VertexBatch.Pack(c.R8, c.G8, c.B8, c.A8));
    }

    /// <summary>Cuts a convex shape down to the filled part of a horizontal or vertical fill.</summary>
    int ClipToFill(Vector2[] poly, int n, Rect r, FillMethod method, float amount, int origin)
    {
        bool horizontal = method == FillMethod.Horizontal;
        // For a bar 200 wide starting at 0 and filled to 0.25, origin 0 puts the edge at 50 and
        // keeps what lies left of it. Other origins put it at 150 and keep the right side.
        float edge = horizontal
            ? (origin == 0 ? r.X + r.Width * amount : r.XMax - r.Width * amount)
            : (origin == 0 ? r.Y + r.Height * amount : r.YMax - r.Height * amount);
        bool keepBelow = origin == 0; // keep coordinates less than the edge
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % n];
            // Signed distances to the edge, flipped for the far origin so that zero or less means
            // kept in both cases.
            float da = (horizontal ? a.X : a.Y) - edge, db = (horizontal ? b.X : b.Y) - edge;
            if (!keepBelow) { da = -da; db = -db; }
            bool ina = da <= 0, inb = db <= 0;
            if (ina) clipped[m++] = a;
            // The side crosses the edge, so the crossing point is added. From x 0 to 200 with the
            // edge at 50, da is -50 and db 150, giving a fraction of 0.25 and x = 50. One distance
            // is positive and the other is not, so the divisor can't be zero.
            if (ina != inb) clipped[m++] = a + (b - a) * (da / (da - db));
        }
        return m;
    }

    static Vector2 Average(Vector2[] p, int n)
    {
        var s = Vector2.Zero;
        for (int i = 0; i < n; i++) s += p[i];
        return s / Math.Max(1, n);
    }

    /// <summary>A pie of the shape: from the top, clockwise (origin 0) or anticlockwise (origin 1).</summary>
    void FillRadial(Vector2[] poly, int n, Rect r, float amount, int origin, EngineColor top, EngineColor bottom, uint texture, bool textured)
    {
        var c = r.Center;
        float sweep = MathF.Tau * Math.Clamp(amount, 0, 1);
        // At amount 0.25, origin 0 covers 0 to pi/2, from the top to the right. Otherwise the pie
        // covers 3pi/2 to 2pi, from the left up to the top.
        float a0 = origin == 0 ? 0 : MathF.Tau - sweep, a1 = a0 + sweep;
        int k = 0;
        angleKeys[k] = a0; anglePts[k++] = RayHit(poly, n, c, a0);
        // The limit keeps one slot free for the closing ray.
        for (int i = 0; i < n && k < angleKeys.Length - 1; i++)
        {
            var d = poly[i] - c;
            // Swapping the arguments and negating Y makes 0 point up and pi/2 point right,
            // matching RayHit.
            float a = MathF.Atan2(d.X, -d.Y);
            if (a < 0) a += MathF.Tau;
            // Strict comparisons, because the two rays already supply the points at both ends.
            if (a > a0 && a < a1) { angleKeys[k] = a; anglePts[k++] = poly[i]; }
        }
        angleKeys[k] = a1; anglePts[k++] = RayHit(poly, n, c, a1);
        // The outline need not start at the top, so its points arrive out of angular order;
        // sorting the keys moves the points with them. Unsorted, the triangles would overlap.
        Array.Sort(angleKeys, anglePts, 0, k);
        BeginFill(texture, textured);
        batch.Begin(k + 1, k * 3);
        int ci = Vert(c, r, top, bottom, textured);
        int prev = Vert(anglePts[0], r, top, bottom, textured);
        // No triangle joins the last point to the first, which leaves the unfilled wedge open.
        for (int i = 1; i < k; i++)
        {
            int v = Vert(anglePts[i], r, top, bottom, textured);
            batch.Triangle(ci, prev, v);
            prev = v;
        }
    }

    /// <summary>Where a ray from the centre at a clockwise-from-top angle leaves a convex shape.</summary>
    static Vector2 RayHit(Vector2[] poly, int n, Vector2 c, float angle)
    {
        // Solves c + d * t = a + e * s for each side. As d has length 1, t is the distance in
        // pixels.
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i];
            var e = poly[(i + 1) % n] - a;
            float den = Cross(d, e);
            // A side parallel to the ray has no single crossing and would divide by nearly zero.
            if (MathF.Abs(den) < 1e-9f) continue;
            var ac = a - c;
            float t = Cross(ac, e) / den, s = Cross(ac, d) / den;
            // The slack on s stops a ray through a corner from slipping between the two sides that
            // meet there.
            if (t >= 0 && s >= -1e-4f && s <= 1 + 1e-4f && t < best) best = t;
        }
        return best == float.MaxValue ? c : c + d * best;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Adds a one-pixel border that fades from full colour at the edge to nothing outside it. Both
    /// outlines use the segment counts of the original rectangle, since counts taken from the grown
    /// one could differ and break the pairing.
    /// </summary>
    void Fringe(ImageShape shape, Rect r, float radius, int segs, EngineColor top, EngineColor bottom)
    {
        int es = EllipseSegments(r);
        int n = ShapeInto(shape, r, radius, segs, es, inner);
        var grown = new Rect(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2);
        ShapeInto(shape, grown, radius + 1, segs, es, outer);
        Strip(inner, outer, n, r, top, bottom, 1, 0);
    }

    void Ring(ImageShape shape, Rect r, float radius, float width, EngineColor color)
    {
        int segs = Segments(radius);
        int es = EllipseSegments(r);
        // A ring wider than half the shorter side would turn the inner rectangle inside out.
        width = MathF.Min(width, MathF.Min(r.Width, r.Height) / 2);
        int n = ShapeInto(shape, r, radius, segs, es, outer);
        var shrunk = new Rect(r.X + width, r.Y + width, r.Width - 2 * width, r.Height - 2 * width);
        // Reducing the radius by the width keeps the band even round corners: radius 8 and width 3
        // give 5 inside.
        ShapeInto(shape, shrunk, MathF.Max(0, radius - width), segs, es, inner);
        Strip(inner, outer, n, r, color, color, 1, 1);
        if (shape != ImageShape.Rectangle || rotated)
        {
            var grown = new Rect(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2);
            // The inner array is reused for the fading outer edge, so this has to come after the
            // solid band has been sent to the batch.
            ShapeInto(shape, grown, radius + 1, segs, es, inner);
            Strip(outer, inner, n, r, color, color, 1, 0);
        }
    }

    /// <summary>Quads between two matching outlines; alpha scales go from the first outline to the second.</summary>
    void Strip(Vector2[] a, Vector2[] b, int n, Rect r, EngineColor top, EngineColor bottom, float alphaA, float alphaB)
    {
        UseWhite();
        batch.Begin(n * 2, n * 6);
        var ta = top.WithAlpha(top.A * alphaA);
        var ba = bottom.WithAlpha(bottom.A * alphaA);
        var tb = top.WithAlpha(top.A * alphaB);
        var bb = bottom.WithAlpha(bottom.A * alphaB);
        int a0 = Vert(a[0], r, ta, ba, false), b0 = Vert(b[0], r, tb, bb, false);
        int pa = a0, pb = b0;
        // Runs once past the last point, where the first pair of vertices is used again to close
        // the loop.
        for (int i = 1; i <= n; i++)
        {
            int va = i < n ? Vert(a[i], r, ta, ba, false) : a0;
            int vb = i < n ? Vert(b[i], r, tb, bb, false) : b0;
            batch.Triangle(pa, pb, vb);
            batch.Triangle(pa, vb, va);
            pa = va;
            pb = vb;
        }
    }

    /// <summary>
    /// Plain fill for callers without an image. Empty or nearly transparent shapes are dropped
    /// here, so a slider at 0 can pass a zero-width fill.
    /// </summary>
    void DrawShape(ImageShape shape, Rect r, float radius, EngineColor color)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A <= 0.002f) return;
        int segs = Segments(radius);
        int n = ShapeInto(shape, r, radius, segs, EllipseSegments(r), pts);
        FillFan(pts, n, r.Center, r, color, color, Rlgl.GetTextureIdDefault(), false);
        if (shape != ImageShape.Rectangle) Fringe(shape, r, radius, segs, color, color);
    }
}
