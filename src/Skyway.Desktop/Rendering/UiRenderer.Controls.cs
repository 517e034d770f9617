using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using EngineColor = Skyway.Engine.Rendering.Color;
using UiImage = Skyway.Engine.UI.Image;

namespace Skyway.Desktop.Rendering;

/// <summary>
/// What sliders and scroll bars without pictures of their own look like, and the ring round the focused button.
/// </summary>
public sealed partial class UiRenderer
{
    void DrawSliderDefaults(Slider s, GameObject go, Rect px, float alpha, float scale)
    {
        float v = s.NormalizedValue;
        float trackH = MathF.Max(4 * scale, px.Height * 0.35f);
        var track = new Rect(px.X, px.Center.Y - trackH / 2, px.Width, trackH);
        if (go.GetComponent<UiImage>() == null) DrawShape(ImageShape.Rounded, track, trackH / 2, Alpha(TrackColor, alpha));
        if (s.Fill == null) DrawShape(ImageShape.Rounded, track with { Width = track.Width * v }, trackH / 2, Alpha(AccentColor, alpha));
        if (s.Handle == null)
        {
            // The knob is centred on the end of the fill, so at values 0 and 1 half of it hangs
            // outside px.
            float d = MathF.Max(px.Height, 10 * scale);
            DrawShape(ImageShape.Circle, new Rect(px.X + px.Width * v - d / 2, px.Center.Y - d / 2, d, d), 0, Alpha(HandleColor, alpha));
        }
    }

    void DrawScrollHandle(Scrollbar sb, Rect px, float alpha, float scale)
    {
        float size = Math.Clamp(sb.Size, 0.05f, 1);
        float pad = 2 * scale;
        Rect h;
        if (sb.Vertical)
        {
            // With height 200, scale 1 and size 0.25, the handle is 196 * 0.25 = 49 long. At Value
            // 1 it starts 149 down and ends at 198, keeping the 2-pixel margin.
            float len = MathF.Max(20 * scale, (px.Height - 2 * pad) * size);
            float y = px.Y + pad + (px.Height - 2 * pad - len) * sb.Value;
            h = new Rect(px.X + pad, y, MathF.Max(1, px.Width - 2 * pad), len);
        }
        else
        {
            float len = MathF.Max(20 * scale, (px.Width - 2 * pad) * size);
            float x = px.X + pad + (px.Width - 2 * pad - len) * sb.Value;
            h = new Rect(x, px.Y + pad, len, MathF.Max(1, px.Height - 2 * pad));
        }
        DrawShape(ImageShape.Rounded, h, MathF.Min(h.Width, h.Height) / 2, Alpha(HandleColor, alpha * 0.85f));
    }

    /// <summary>A bright ring with a dark edge, so it reads on light and dark buttons alike.</summary>
    void DrawFocusRing(Rect px, UiImage? image, float scale)
    {
        var shape = image?.Shape ?? ImageShape.Rounded;
        // Taken before the shape is changed below, so a square-cornered image gets the 6-unit
        // default radius.
        float baseRadius = shape == ImageShape.Rounded && image != null ? image.CornerRadius * scale : 6 * scale;
        if (shape == ImageShape.Rectangle) shape = ImageShape.Rounded;
        float pulse = 0.8f + 0.2f * MathF.Sin((float)Skyway.Engine.Timing.Time.UnscaledElapsed * 6f);
        // At scale 1 the bright ring covers 3 to 7 pixels outside the button and the dark one 7 to
        // 8.5. Adding the same distance to the radius keeps their corners concentric.
        float width = MathF.Max(2, 4 * scale), gap = 3 * scale, edge = MathF.Max(1, 1.5f * scale);
        // Outlines are drawn inward from their rectangle, so each ring's rectangle is its outer edge.
        float bright = gap + width, dark = bright + edge;
        Ring(shape, Grow(px, dark), baseRadius + dark, edge, new EngineColor(0, 0, 0, 0.5f * pulse));
        Ring(shape, Grow(px, bright), baseRadius + bright, width, FocusColor.WithAlpha(FocusColor.A * pulse));
    }

    static Rect Grow(Rect r, float d) => new(r.X - d, r.Y - d, r.Width + 2 * d, r.Height + 2 * d);

    static EngineColor Alpha(EngineColor c, float a) => c.WithAlpha(c.A * a);
}
