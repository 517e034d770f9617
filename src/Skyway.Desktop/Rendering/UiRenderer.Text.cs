/*
 * Lays out a label and draws it as textured quads, one for each glyph that isn't a space. DrawText
 * settles the size and font face, calls Layout to fill the shared line list, works out the top of
 * the block, and calls DrawLines for the shadow, outline and face. FitSize also runs Layout while
 * trying sizes, so the list holds only the latest result. DrawLines must therefore follow a Layout
 * made with the same string, face and scale.
 */
using System.Numerics;
using Raylib_cs;
using Skyway.Engine.UI;
using EngineColor = Skyway.Engine.Rendering.Color;
using UiText = Skyway.Engine.UI.Text;

namespace Skyway.Desktop.Rendering;

/// <summary>
/// Labels: fitting, wrapping and placing lines of glyphs from the font atlases.
/// </summary>
public sealed partial class UiRenderer
{
    const float LineSpacing = 1.12f;
    /// <summary>
    /// Ranges index into the laid-out string, and widths are in pixels at the scale given to
    /// Layout.
    /// </summary>
    readonly List<(int Start, int Length, float Width)> lines = new();

    void DrawText(UiText t, Rect px, float alpha, EngineColor tint, float scale)
    {
        var s = t.Value;
        if (string.IsNullOrEmpty(s) || px.Width <= 0) return;
        var color = t.Color * tint;
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0.002f) return;
        float size = t.FontSize * scale;
        if (size < 1) return;
        if (t.BestFit) size = FitSize(t, s, px, size);
        var face = fonts.Face(t.Bold, size);
        // Glyph measurements are in the face's own base size; k turns them into pixels at the
        // wanted size.
        float k = size / face.BaseSize;
        // Needed even after FitSize, whose last layout may have used a larger size than the one it
        // returned.
        Layout(s, face, k, t.Wrap, px.Width);

        float lineH = size * LineSpacing;
        // The last line counts as its bare size, without spacing. Three lines at size 20 take 2 *
        // 22.4 + 20 = 64.8 pixels.
        float blockH = lineH * (lines.Count - 1) + size;
        // Alignment values run row by row, three columns to a row: 5 gives row 1, column 2, so
        // middle right.
        int row = (int)t.Alignment / 3, col = (int)t.Alignment % 3;
        float y0 = row switch
        {
            0 => px.Y,
            1 => px.Y + (px.Height - blockH) / 2 + CapCentreCorrection(face) * size,
            _ => px.YMax - blockH,
        };

        // Shadow first, then outline, then face, as later quads cover earlier ones. Both extras
        // are multiplied by the text's alpha, so they fade with it.
        if (t.Shadow is { } sc && sc.A > 0)
        {
            float off = MathF.Max(1, size * 0.05f);
            DrawLines(s, face, k, px, col, y0 + off, lineH, off, sc.WithAlpha(sc.A * color.A));
        }
        if (t.Outline is { } oc && oc.A > 0)
        {
            float w = MathF.Max(1, size * 0.06f);
            var o = oc.WithAlpha(oc.A * color.A);
            // The outline is eight copies of the text, shifted by w at 45-degree steps.
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                DrawLines(s, face, k, px, col, y0 + MathF.Sin(a) * w, lineH, MathF.Cos(a) * w, o);
            }
        }
        DrawLines(s, face, k, px, col, y0, lineH, 0, color);
    }

    /// <summary>Moves a centred line so its capitals, not its whole em box, sit on the middle.</summary>
    static float CapCentreCorrection(FontFace face)
    {
        var h = face.Glyphs[face.IndexOf('H')];
        // An H starting at 8 and 28 high in a base size of 40 has its middle at 0.55. The result
        // is -0.05, which lifts text of size 20 by one pixel.
        float capMid = (h.OffsetY + h.Source.Height / 2) / face.BaseSize;
        return Math.Clamp(0.5f - capMid, -0.2f, 0.2f);
    }

    /// <summary>
    /// Shrinks in 7% steps until the widest line and the whole block fit, with half a pixel of
    /// tolerance. It stops at 30% of the starting size or 6 pixels, whichever is larger, so text
    /// may still overflow at that floor. A starting size under 6 comes back as 6.
    /// </summary>
    float FitSize(UiText t, string s, Rect px, float size)
    {
        float min = MathF.Max(6, size * 0.3f);
        while (size > min)
        {
            // Fetched again on each pass because the face is chosen by size, and k depends on it.
            var face = fonts.Face(t.Bold, size);
            float k = size / face.BaseSize;
            Layout(s, face, k, t.Wrap, px.Width);
            float widest = 0;
            foreach (var l in lines) widest = MathF.Max(widest, l.Width);
            float blockH = size * LineSpacing * (lines.Count - 1) + size;
            if (widest <= px.Width + 0.5f && blockH <= px.Height + 0.5f) break;
            size *= 0.93f;
        }
        return MathF.Max(size, min);
    }

    void DrawLines(string s, FontFace face, float k, Rect px, int col, float y0, float lineH, float dx, EngineColor color)
    {
        var tex = face.Font.Texture;
        float iw = 1f / tex.Width, ih = 1f / tex.Height, pad = face.Padding;
        uint packed = VertexBatch.Pack(color.R8, color.G8, color.B8, color.A8);
        batch.State(face.TextureId, BlendMode.Alpha, clipPx);
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, len, width) = lines[li];
            float x = col switch { 0 => px.X, 1 => px.X + (px.Width - width) / 2, _ => px.XMax - width } + dx;
            float y = y0 + li * lineH;
            if (!rotated)
            {
                // Whole-pixel line starts keep upright text sharp. Under rotation, rounding here
                // would not land on screen pixels and would only shift the lines.
                x = MathF.Round(x);
                y = MathF.Round(y);
            }
            for (int i = start; i < start + len; i++)
            {
                char ch = s[i];
                ref readonly var gl = ref face.Glyphs[face.IndexOf(ch)];
                // Spaces need no quad but still move x forward below.
                if (ch != ' ' && ch != '\u00A0')
                {
                    // The source rectangle and the quad both grow by the atlas padding, so soft
                    // glyph edges aren't cut off and the glyph itself stays in place.
                    float sx = gl.Source.X - pad, sy = gl.Source.Y - pad, sw = gl.Source.Width + 2 * pad, sh = gl.Source.Height + 2 * pad;
                    float qx = x + (gl.OffsetX - pad) * k, qy = y + (gl.OffsetY - pad) * k, qw = sw * k, qh = sh * k;
                    float u0 = sx * iw, v0 = sy * ih, u1 = (sx + sw) * iw, v1 = (sy + sh) * ih;
                    batch.Quad(Corner(qx, qy), Corner(qx + qw, qy), Corner(qx + qw, qy + qh), Corner(qx, qy + qh),
                        new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1), packed, packed, packed, packed);
                }
                x += gl.Advance * k;
            }
        }
    }

    Vector3 Corner(float x, float y) => new(Place(new Vector2(x, y)), 0);

    /// <summary>Splits text into lines: at line breaks, and at spaces (or inside long words) to fit the width when wrapping.</summary>
    void Layout(string s, FontFace face, float k, bool wrap, float maxWidth)
    {
        lines.Clear();
        int p = 0;
        while (true)
        {
            // For "a\r\nb" this gives the ranges (0, 1) and (3, 1), with the carriage return
            // trimmed. A trailing line break adds an empty last line, so the list ends up with at
            // least one entry.
            int nl = s.IndexOf('\n', p);
            int end = nl < 0 ? s.Length : nl;
            if (end > p && s[end - 1] == '\r') end--;
            if (wrap) Wrap(s, p, end, face, k, maxWidth);
            else lines.Add((p, end - p, Width(s, p, end, face, k)));
            if (nl < 0) break;
            p = nl + 1;
        }
    }

    void Wrap(string s, int from, int to, FontFace face, float k, float maxWidth)
    {
        // A lineStart of -1 means no line is open yet. An open line is held back until a word
        // fails to fit or the text ends.
        int lineStart = -1, lineEnd = 0;
        float lineW = 0;
        int i = from;
        while (i < to)
        {
            int gap = i;
            while (i < to && s[i] == ' ') i++;
            if (i >= to) break;
            int we = i;
            while (we < to && s[we] != ' ') we++;
            float gapW = Width(s, gap, i, face, k), wordW = Width(s, i, we, face, k);
            // With a limit of 100, spaces of 5 and words of 40, 50 and 30, the first two make 95
            // and share a line; the third would reach 130 and starts a new one. The gap before a
            // word that starts a line is left out of its width.
            if (lineStart >= 0 && lineW + gapW + wordW <= maxWidth)
            {
                lineW += gapW + wordW;
                lineEnd = we;
            }
            else
            {
                if (lineStart >= 0) lines.Add((lineStart, lineEnd - lineStart, lineW));
                int ws = i;
                // A word wider than the line is cut where it must be.
                while (wordW > maxWidth && we - ws > 1)
                {
                    // Takes at least one character even if it is wider than the line, so the loop
                    // moves on.
                    int cut = ws + 1;
                    float w = Width(s, ws, cut, face, k);
                    while (cut < we && w + face.Glyphs[face.IndexOf(s[cut])].Advance * k <= maxWidth)
                    {
                        w += face.Glyphs[face.IndexOf(s[cut])].Advance * k;
                        cut++;
                    }
                    lines.Add((ws, cut - ws, w));
                    ws = cut;
                    wordW = Width(s, ws, we, face, k);
                }
                // What remains of a cut word stays open, so the next word can still join it.
                lineStart = ws;
                lineEnd = we;
                lineW = wordW;
            }
            i = we;
        }
        // A blank or space-only stretch still adds an empty line, which preserves its height in
        // the block.
        if (lineStart >= 0) lines.Add((lineStart, lineEnd - lineStart, lineW));
        else lines.Add((from, 0, 0));
    }

    /// <summary>
    /// Sums glyph advances from from up to, but not including, to. DrawLines steps by the same
    /// advances, so measured and drawn widths agree.
    /// </summary>
    static float Width(string s, int from, int to, FontFace face, float k)
    {
        float w = 0;
        for (int i = from; i < to; i++) w += face.Glyphs[face.IndexOf(s[i])].Advance * k;
        return w;
    }
}
