/*
 * Turns the laid-out UI elements of a frame into triangles and draws them in one go. Draw first
 * runs Prepare, which links graphics to their buttons and sliders, then walks the layout in order,
 * so later elements cover earlier ones. For an element it sets the clip and rotation fields, which
 * the shape and text methods read while they add vertices to the shared VertexBatch. Shapes are
 * built as point lists in scratch arrays, and text as line ranges in one list; the next shape or
 * text overwrites both. The batch is sent to the GPU at the end of Draw, and the links made by
 * Prepare are then dropped.
 */
using System.Numerics;
using Raylib_cs;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using EngineColor = Skyway.Engine.Rendering.Color;
using UiImage = Skyway.Engine.UI.Image;
using UiText = Skyway.Engine.UI.Text;

namespace Skyway.Desktop.Rendering;

/// <summary>
/// Draws the laid-out UI canvases: panels (solid, gradient, rounded, round, outlined, pictures, partly filled),
/// labels, buttons with their hover/press/disabled tints and a focus ring, sliders, scroll bars and clipped
/// scroll views. Everything is in canvas units times <see cref="UiSystem.Scale"/>.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    const float LineSpacing = 1.12f;

    readonly FontSet fonts;
    readonly GpuResources gpu;
    readonly VertexBatch batch;
    /// <summary>
    /// Keyed by atlas texture id, with the UV of a white spot in that atlas. UseWhite looks here to
    /// paint plain colour without leaving a text run.
    /// </summary>
    readonly Dictionary<uint, Vector2> whiteTexel = new();
    /// <summary>
    /// The clip in whole window pixels, derived from scissor by SetClip; null means unclipped. It
    /// is handed to the batch with each state change, so SetClip must run before an element's
    /// vertices are added.
    /// </summary>
    PixelRect? clipPx;
    /// <summary>
    /// Matched by reference, so two graphics that compare equal still keep separate entries. The
    /// flag is the layout's interactable state for the button's element, which TintOf combines with
    /// the button's own.
    /// </summary>
    readonly Dictionary<Graphic, (Button Button, bool Interactable)> buttonOf = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Fill images driven by a slider, with the slider's value from 0 to 1 that replaces the
    /// image's own fill amount in DrawImage.
    /// </summary>
    readonly Dictionary<UiImage, float> sliderFill = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Track holds the slider element's bounds in canvas units, not pixels.
    /// </summary>
    readonly Dictionary<GameObject, (Slider Slider, Rect Track)> sliderOfHandle = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Sideways move, in canvas units, that brings a handle's centre to its slider's value.
    /// </summary>
    readonly Dictionary<GameObject, float> handleShift = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Result of the latest Layout call: ranges into the text, with widths in pixels. DrawLines and
    /// FitSize read it, so a new Layout call discards the previous text's lines.
    /// </summary>
    readonly List<(int Start, int Length, float Width)> lines = new();

    /// <summary>
    /// Scratch outlines, reused to avoid allocating per shape. The clamped segment counts give at
    /// most 96 points for an ellipse and 4 * 13 = 52 for a rounded box, so 128 is enough. Cutting a
    /// convex shape adds at most one point, which clipped has room for.
    /// </summary>
    Vector2[] pts = new Vector2[128], inner = new Vector2[128], outer = new Vector2[128], clipped = new Vector2[160];
    /// <summary>
    /// Angles and points of a radial fill, kept in step by index so that one sort orders both.
    /// </summary>
    readonly float[] angleKeys = new float[200];
    readonly Vector2[] anglePts = new Vector2[200];

    // The current element's rotation about its pivot, in pixels.
    float rotCos = 1, rotSin;
    /// <summary>
    /// In pixels, y down; it and the sine and cosine hold meaning just while rotated is true.
    /// </summary>
    Vector2 pivot;
    bool rotated;
    /// <summary>
    /// The clip last given to SetClip, in canvas units, kept so that a repeated clip costs one
    /// comparison.
    /// </summary>
    Rect? scissor;

    /// <summary>Colour of the ring round the button that keyboard or gamepad focus is on.</summary>
    public EngineColor FocusColor { get; set; } = new(1f, 0.97f, 0.75f);
    /// <summary>Default colours for sliders and scroll bars that have no pictures of their own.</summary>
    public EngineColor TrackColor { get; set; } = new(0, 0, 0, 0.35f);
    public EngineColor AccentColor { get; set; } = new(1f, 0.72f, 0.1f);
    public EngineColor HandleColor { get; set; } = new(1, 1, 1, 0.92f);

    /// <summary>
    /// Needs a current GL context, since VertexBatch creates its GPU buffers here. Font faces
    /// without a white texel get no entry, and UseWhite then falls back to the default texture.
    /// </summary>
    internal UiRenderer(FontSet fonts, GpuResources gpu, ShaderProgram batchShader)
    {
        this.fonts = fonts;
        this.gpu = gpu;
        batch = new VertexBatch(batchShader);
        foreach (var f in fonts.Faces)
            if (f.WhiteTexel is { } uv) whiteTexel[f.TextureId] = uv;
    }

    /// <summary>
    /// Draws one frame of UI. The pass order matters: Prepare before the walk, the focus ring after
    /// it, and the upload last.
    /// </summary>
    public void Draw(GameRuntime rt)
    {
        var ui = rt.Ui;
        float scale = ui.Scale;
        var layout = ui.Layout();
        Prepare(ui, layout);

        // Flushes what raylib has queued so far, so it lands beneath the UI. Shapes here run
        // clockwise on screen, which GL counts as back-facing by default, so culling must be off.
        // Without a depth test, the order in the layout alone decides what covers what.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // Both clip fields are reset together, because SetClip skips its work when the new clip
        // equals the stored one.
        scissor = null;
        clipPx = null;
        batch.Clear();
        // The focused element is remembered, not ringed at once, so that elements drawn later
        // can't cover the ring.
        Rect? focusBounds = null, focusClip = null;
        UiImage? focusImage = null;

        for (int i = 0; i < layout.Count; i++)
        {
            var e = layout[i];
            // A nearly transparent element is skipped whole, so it gets no focus ring either.
            if (e.Alpha <= 0.002f) continue;
            var go = e.Object;
            var bounds = e.Bounds;
            // The count test saves the walk up the parents when no slider has a handle. The shift
            // moves the drawn bounds but leaves the element's clip in place.
            float shift = handleShift.Count > 0 ? ShiftOf(go) : 0;
            if (shift != 0) bounds = bounds with { X = bounds.X + shift };
            var px = bounds.Scaled(scale);
            SetClip(e.Clip, scale);
            SetRotation(go, e.Rect, px);

            UiImage? image = null;
            var comps = go.Components;
            // Components are drawn in list order, so an image listed before a text on the same
            // object lies behind it.
            for (int ci = 0; ci < comps.Count; ci++)
            {
                switch (comps[ci])
                {
                    case UiImage img when img.Enabled:
                        image = img;
                        DrawImage(img, px, e.Alpha, TintOf(img, ui), scale);
                        break;
                    case UiText txt when txt.Enabled:
                        DrawText(txt, px, e.Alpha, TintOf(txt, ui), scale);
                        break;
                    case Slider s when s.Enabled:
                        DrawSliderDefaults(s, go, px, e.Alpha, scale);
                        break;
                    case Scrollbar sb when sb.Enabled:
                        DrawScrollHandle(sb, px, e.Alpha, scale);
                        break;
                }
            }
            // The ring copies the shape of the element's own image, or else of the button's target
            // graphic. Bounds are stored after the handle shift and before scaling.
            if (ui.Focused != null && ReferenceEquals(go, ui.Focused.GameObject))
            {
                focusBounds = bounds;
                focusClip = e.Clip;
                focusImage = image ?? ui.Focused.TargetGraphic as UiImage;
            }
        }

        if (focusBounds is { } fb)
        {
            // The ring goes under its element's clip, so it is cut off at the edge of a scroll
            // view. The rotation left over from the last element drawn must be switched off, or
            // the ring would turn with it.
            SetClip(focusClip, scale);
            rotated = false;
            DrawFocusRing(fb.Scaled(scale), focusImage, scale);
        }
        SetClip(null, scale);
        // At least 1, so that a window reporting zero size causes no division by zero.
        float w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        // Maps window pixels to clip space for row vectors, flipping y. In a window 800 wide, x =
        // 400 gives 400 * 2 / 800 - 1 = 0, the middle; y = 0 gives 1, the top edge.
        var ortho = new Matrix4x4(2 / w, 0, 0, 0, 0, -2 / h, 0, 0, 0, 0, 1, 0, -1, 1, 0, 1);
        batch.Draw(ortho);
        Rlgl.EnableBackfaceCulling();
        // Prepare adds to these maps without emptying them, so leftovers would carry into the next
        // frame and keep removed objects alive.
        buttonOf.Clear();
        sliderFill.Clear();
        sliderOfHandle.Clear();
        handleShift.Clear();
    }

    // ------------------------------------------------------------------ preparation

    void Prepare(UiSystem ui, IReadOnlyList<UiElement> layout)
    {
        // Two passes over the layout, because a handle's element may come before or after its
        // slider. The first collects the sliders, the second measures the handles.
        for (int i = 0; i < layout.Count; i++)
        {
            var e = layout[i];
            var comps = e.Object.Components;
            for (int ci = 0; ci < comps.Count; ci++)
            {
                var c = comps[ci];
                if (c is Button { Enabled: true } b)
                {
                    // A button without a target tints the graphic found on its own object. If two
                    // buttons share a graphic, the later one in the layout sets the tint.
                    var g = b.TargetGraphic ?? e.Object.GetComponent<Graphic>();
                    if (g != null) buttonOf[g] = (b, e.Interactable);
                }
                else if (c is Slider { Enabled: true } s)
                {
                    if (s.Fill != null) sliderFill[s.Fill] = s.NormalizedValue;
                    if (s.Handle != null) sliderOfHandle[s.Handle.GameObject] = (s, e.Bounds);
                }
            }
        }
        // Without handles there is nothing to move, and the second pass is skipped.
        if (sliderOfHandle.Count == 0) return;
        for (int i = 0; i < layout.Count; i++)
        {
            var e = layout[i];
            // The value's place on the track minus the handle's present centre. With a track at X
            // 100, 200 wide, and value 0.25, the target is 150; a handle centred at 120 gets a
            // shift of 30.
            if (sliderOfHandle.TryGetValue(e.Object, out var sh))
                handleShift[e.Object] = sh.Track.X + sh.Slider.NormalizedValue * sh.Track.Width - e.Bounds.Center.X;
        }
    }

    /// <summary>
    /// Looks up through the parents, so whatever sits inside a handle moves with it. The nearest
    /// handle wins, and an object outside handles gets 0.
    /// </summary>
    float ShiftOf(GameObject go)
    {
        for (var g = go; g != null; g = g.Parent)
            if (handleShift.TryGetValue(g, out float dx)) return dx;
        return 0;
    }

    /// <summary>
    /// Returns a factor for the graphic's colour; white leaves it unchanged. The order of tests
    /// sets the priority: disabled beats pressed, and pressed beats hover or focus.
    /// </summary>
    EngineColor TintOf(Graphic g, UiSystem ui)
    {
        if (!buttonOf.TryGetValue(g, out var bi)) return EngineColor.White;
        var b = bi.Button;
        if (!b.Interactable || !bi.Interactable) return b.DisabledTint;
        // Pressed shows only while the pointer is still over the button. Dragging off drops it to
        // the highlight if it has focus, else to white.
        if (ReferenceEquals(ui.Pressed, b) && ReferenceEquals(ui.Hovered, b)) return b.PressedTint;
        if (ReferenceEquals(ui.Hovered, b) || ReferenceEquals(ui.Focused, b)) return b.HighlightTint;
        return EngineColor.White;
    }

    /// <summary>
    /// Sets the clip for the vertices that follow. Null removes it.
    /// </summary>
    void SetClip(Rect? clip, float scale)
    {
        if (clip == scissor) return;
        scissor = clip;
        clipPx = null;
        if (clip is { } c)
        {
            var p = c.Scaled(scale);
            int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y);
            // Rounds outward so that partly covered edge pixels stay visible: a span from 10.4 to
            // 20.2 becomes x = 10 and width 11. An inverted rectangle ends up empty, not negative.
            clipPx = new PixelRect(x, y, Math.Max(0, (int)MathF.Ceiling(p.XMax) - x), Math.Max(0, (int)MathF.Ceiling(p.YMax) - y));
        }
    }

    /// <summary>Where plain colour comes from: the white texel of the font atlas in use (no texture switch), else the white texture.</summary>
    void UseWhite()
    {
        // If the latest run draws text, its atlas supplies the white and the run can go on. A
        // panel between two labels then costs no texture switch, as long as the clip is the same.
        uint cur = batch.CurrentTexture;
        if (whiteTexel.TryGetValue(cur, out var uv))
        {
            batch.State(cur, BlendMode.Alpha, clipPx);
            plainUv = uv;
        }
        else
        {
            batch.State(Rlgl.GetTextureIdDefault(), BlendMode.Alpha, clipPx);
            // The middle of raylib's default texture, a single white pixel.
            plainUv = new Vector2(0.5f, 0.5f);
        }
    }

    /// <summary>
    /// Written by UseWhite and read by Vert for untextured points, so UseWhite must come before the
    /// first vertex of a plain shape.
    /// </summary>
    Vector2 plainUv;

    /// <summary>
    /// Prepares Place for one element. Only the turn about Z is used; scale and other axes play no
    /// part.
    /// </summary>
    void SetRotation(GameObject go, RectTransform rt, Rect px)
    {
        var q = go.Transform.LocalRotation;
        rotated = q != Quaternion.Identity;
        if (!rotated) return;
        float deg = go.Transform.LocalEulerAngles.Z;
        // Angles within 0.01 of 0 or 360 count as unturned. This keeps text snapped to whole
        // pixels and spares rectangles the soft edge that turned ones get.
        if (MathF.Abs(deg) < 0.01f || MathF.Abs(deg - 360) < 0.01f)
        {
            rotated = false;
            return;
        }
        // Positive angles turn counter-clockwise on screen.
        float a = deg * MathF.PI / 180f;
        rotCos = MathF.Cos(a);
        rotSin = MathF.Sin(a);
        // The pivot is a fraction of the element's size, so 0.5, 0.5 turns it about its centre. It
        // uses the shifted pixel bounds, so a moved handle turns about where it is drawn.
        pivot = new Vector2(px.X + rt.Pivot.X * px.Width, px.Y + rt.Pivot.Y * px.Height);
    }

    /// <summary>
    /// Turns a point about the pivot with y pointing down. At 90 degrees a point 10 pixels right of
    /// the pivot lands 10 pixels above it.
    /// </summary>
    Vector2 Place(Vector2 p)
    {
        if (!rotated) return p;
        var d = p - pivot;
        return pivot + new Vector2(d.X * rotCos + d.Y * rotSin, -d.X * rotSin + d.Y * rotCos);
    }

    // ------------------------------------------------------------------ images

    void DrawImage(UiImage img, Rect px, float alpha, EngineColor tint, float scale)
    {
        // Draws the fill first, then the outline over it. An empty box draws nothing.
        if (px.Width <= 0 || px.Height <= 0) return;
        var color = img.Color * tint;
        // Without a second gradient colour both ends are equal, and the fill comes out flat.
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
        // An image used as a slider's fill ignores its own fill settings and grows from the left
        // with the slider's value.
        if (sliderFill.TryGetValue(img, out float v))
        {
            method = FillMethod.Horizontal;
            amount = v;
            origin = 0;
        }
        // A fill this close to full is drawn as the whole shape, which keeps its soft edge and
        // skips the cutting.
        bool partial = method != FillMethod.None && amount < 0.9999f;
        // Tested for the fill alone, so a panel with a clear fill can still show its outline.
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
            // The fill methods receive the full area as the texture rectangle, even for a part. A
            // half-filled picture therefore shows half of itself, not a squeezed copy.
            if (!partial) FillFan(pts, n, area.Center, area, color, bottom, texId, tex != null);
            else if (method == FillMethod.Radial360) FillRadial(pts, n, area, amount, origin, color, bottom, texId, tex != null);
            else
            {
                int m = ClipToFill(pts, n, area, method, amount, origin);
                // Fewer than three points enclose no area. The cut shape needs its own centre,
                // because the area's centre may lie outside it.
                if (m >= 3) FillFan(clipped, m, Average(clipped, m), area, color, bottom, texId, tex != null);
            }
            // A one-pixel fade round curved or turned edges stands in for anti-aliasing.
            if (!partial && (img.Shape != ImageShape.Rectangle || rotated))
                Fringe(img.Shape, area, radius, segs, color, bottom);
        }

        // The outline follows the whole shape, however little of it is filled. Its alpha is set
        // explicitly from outline, tint and element, so it fades with the element.
        if (img.Outline is { } oc && img.OutlineWidth > 0)
        {
            var o = (oc * tint).WithAlpha(oc.A * tint.A * alpha);
            Ring(img.Shape, area, radius, img.OutlineWidth * scale, o);
        }
    }

    /// <summary>
    /// Largest centred rectangle of the given width-to-height ratio inside r. For a 200 by 100 box
    /// and ratio 1 it is 100 by 100, moved 50 to the right. A ratio or height of zero or less
    /// returns r unchanged.
    /// </summary>
    static Rect Fit(Rect r, float aspect)
    {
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
    /// Angle between points on a circle so that a chord strays at most ChordError from the arc: 2 *
    /// acos(1 - error / radius). Radius 8 gives about 0.50 radians, so a quarter turn takes 4
    /// segments. Radii up to 0.25 give half a turn, hence one segment.
    /// </summary>
    static float StepFor(float radius) => 2 * MathF.Acos(1 - MathF.Min(ChordError / MathF.Max(radius, ChordError), 1));

    /// <summary>Points per quarter turn of a rounded corner.</summary>
    static int Segments(float radius) => Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / StepFor(radius)), 1, 12);

    /// <summary>
    /// Sized by the longer half-axis, where the curve needs the most points. A circle 100 across
    /// gets 32; tiny ones still get 12, and huge ones stop at 96.
    /// </summary>
    static int EllipseSegments(Rect r) => Math.Clamp((int)MathF.Ceiling(MathF.Tau / StepFor(MathF.Max(r.Width, r.Height) / 2)), 12, 96);

    /// <summary>
    /// Corners clockwise on screen, the same direction as the curved outlines, so the fill methods
    /// can treat the shapes alike.
    /// </summary>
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
        // At most half the shorter side, so opposite corners can't overlap. The rectangle must not
        // have a negative size, since Math.Clamp throws when its upper limit is below the lower.
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        int n = 0;
        // Angles grow clockwise because y points down, with -pi/2 straight up. Starting at the top
        // right, each corner ends where the next side begins.
        Corner(r.XMax - radius, r.Y + radius, -MathF.PI / 2);
        Corner(r.XMax - radius, r.YMax - radius, 0);
        Corner(r.X + radius, r.YMax - radius, MathF.PI / 2);
        Corner(r.X + radius, r.Y + radius, MathF.PI);
        return n;

        void Corner(float cx, float cy, float start)
        {
            // Both ends are included, giving segs + 1 points per corner. With radius 0 they fall
            // on one spot but are still written, which keeps the count equal for outlines that
            // Strip pairs up.
            for (int i = 0; i <= segs; i++)
            {
                float a = start + MathF.PI / 2 * i / segs;
                into[n++] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
            }
        }
    }

    static int Ellipse(Rect r, int segs, Vector2[] into)
    {
        // Starts at the top and goes clockwise. The first point isn't repeated at the end; the
        // fill methods and Strip close the loop themselves.
        var c = r.Center;
        for (int i = 0; i < segs; i++)
        {
            float a = MathF.Tau * i / segs - MathF.PI / 2;
            into[i] = new Vector2(c.X + MathF.Cos(a) * r.Width / 2, c.Y + MathF.Sin(a) * r.Height / 2);
        }
        return segs;
    }

    /// <summary>
    /// Builds outlines that can be paired point by point: equal segment counts give equal point
    /// counts, whatever the size. A plain rectangle goes through Rounded with radius 0 and one
    /// segment, giving 8 points, two on each corner.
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

    /// <summary>
    /// Selects the source of colour. It must run before the vertices are made, because for plain
    /// fills it also decides the UV that Vert uses.
    /// </summary>
    void BeginFill(uint texture, bool textured)
    {
        if (textured) batch.State(texture, BlendMode.Alpha, clipPx);
        else UseWhite();
    }

    /// <summary>
    /// Fills a shape as triangles round a centre, which must lie inside it. n outline points make n
    /// + 1 vertices and n triangles, the last one joining the final point back to the first.
    /// </summary>
    void FillFan(Vector2[] poly, int n, Vector2 center, Rect uvRect, EngineColor top, EngineColor bottom, uint texture, bool textured)
    {
        BeginFill(texture, textured);
        // Room for the whole fan is reserved at once, so its vertices stay in one page and their
        // numbers remain valid together.
        batch.Begin(n + 1, n * 3);
        int c = Vert(center, uvRect, top, bottom, textured);
        int first = Vert(poly[0], uvRect, top, bottom, textured), prev = first;
        for (int i = 1; i < n; i++)
        {
            int v = Vert(poly[i], uvRect, top, bottom, textured);
            batch.Triangle(c, prev, v);
            prev = v;
        }
        batch.Triangle(c, prev, first);
    }

    /// <summary>
    /// Colour and UV come from the point before it is turned, so a gradient or picture rotates with
    /// its element. The vertical share is held to 0 to 1, which gives fringe points above or below
    /// the shape its edge colour. A rectangle of zero height takes the top colour.
    /// </summary>
    int Vert(Vector2 p, Rect uvRect, EngineColor top, EngineColor bottom, bool textured)
    {
        float t = uvRect.Height > 0 ? Math.Clamp((p.Y - uvRect.Y) / uvRect.Height, 0, 1) : 0;
        var c = top == bottom ? top : EngineColor.Lerp(top, bottom, t);
        var uv = textured ? new Vector2(uvRect.Width > 0 ? (p.X - uvRect.X) / uvRect.Width : 0, t) : plainUv;
        return batch.Vertex(new Vector3(Place(p), 0), uv, VertexBatch.Pack(c.R8, c.G8, c.B8, c.A8));
    }

    /// <summary>Cuts a convex shape down to the filled part of a horizontal or vertical fill.</summary>
    int ClipToFill(Vector2[] poly, int n, Rect r, FillMethod method, float amount, int origin)
    {
        bool horizontal = method == FillMethod.Horizontal;
        // With r.X = 0, width 200 and amount 0.25, the edge is at 50 from origin 0, and at 150
        // from the other side.
        float edge = horizontal
            ? (origin == 0 ? r.X + r.Width * amount : r.XMax - r.Width * amount)
            : (origin == 0 ? r.Y + r.Height * amount : r.YMax - r.Height * amount);
        bool keepBelow = origin == 0; // keep coordinates less than the edge
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % n];
            float da = (horizontal ? a.X : a.Y) - edge, db = (horizontal ? b.X : b.Y) - edge;
            // Flipping both signs lets the tests below serve either side: zero or less means keep.
            if (!keepBelow) { da = -da; db = -db; }
            bool ina = da <= 0, inb = db <= 0;
            if (ina) clipped[m++] = a;
            // Adds the point where the side crosses the edge. For a side from 0 to 200 and an edge
            // at 50, da is -50 and db is 150, so the share is -50 / -200 = 0.25. The ends lie on
            // different sides here, so the divisor can't be zero.
            if (ina != inb) clipped[m++] = a + (b - a) * (da / (da - db));
        }
        return m;
    }

    static Vector2 Average(Vector2[] p, int n)
    {
        // The mean of a convex shape's corners lies within it, which is what FillFan needs of its
        // centre.
        var s = Vector2.Zero;
        for (int i = 0; i < n; i++) s += p[i];
        return s / Math.Max(1, n);
    }

    /// <summary>A pie of the shape: from the top, clockwise (origin 0) or anticlockwise (origin 1).</summary>
    void FillRadial(Vector2[] poly, int n, Rect r, float amount, int origin, EngineColor top, EngineColor bottom, uint texture, bool textured)
    {
        var c = r.Center;
        float sweep = MathF.Tau * Math.Clamp(amount, 0, 1);
        // Origin 1 still walks clockwise but ends at the top: an amount of 0.25 covers 270 to 360
        // degrees, the upper left quarter.
        float a0 = origin == 0 ? 0 : MathF.Tau - sweep, a1 = a0 + sweep;
        int k = 0;
        // The cut sides rarely meet the outline at one of its points, so both ends of the pie are
        // found with a ray.
        angleKeys[k] = a0; anglePts[k++] = RayHit(poly, n, c, a0);
        // Stops one short of the array's end, to leave a place for the closing ray's point.
        for (int i = 0; i < n && k < angleKeys.Length - 1; i++)
        {
            var d = poly[i] - c;
            // Swapping the arguments measures from the top, clockwise: straight up is 0 and right
            // is pi/2. Negative results, on the left half, are moved up by a full turn.
            float a = MathF.Atan2(d.X, -d.Y);
            if (a < 0) a += MathF.Tau;
            if (a > a0 && a < a1) { angleKeys[k] = a; anglePts[k++] = poly[i]; }
        }
        angleKeys[k] = a1; anglePts[k++] = RayHit(poly, n, c, a1);
        // The outline need not begin at the pie's first angle; a box, for one, begins at its top
        // left corner. Sorting puts the points in sweep order before the triangles are made.
        Array.Sort(angleKeys, anglePts, 0, k);
        BeginFill(texture, textured);
        batch.Begin(k + 1, k * 3);
        int ci = Vert(c, r, top, bottom, textured);
        int prev = Vert(anglePts[0], r, top, bottom, textured);
        // Unlike FillFan, no triangle joins the last point to the first, so the unfilled part
        // stays open.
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
        // Solves c + d * t = a + e * s for one side after another: t is the distance along the
        // ray, s the place on the side.
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i];
            var e = poly[(i + 1) % n] - a;
            float den = Cross(d, e);
            // Skips sides parallel to the ray and the zero-length ones between doubled corner
            // points, which would divide by zero or nearly so.
            if (MathF.Abs(den) < 1e-9f) continue;
            var ac = a - c;
            float t = Cross(ac, e) / den, s = Cross(ac, d) / den;
            // The small tolerance on s keeps a ray through a corner from slipping between two
            // sides. If no side is hit, the centre itself is returned.
            if (t >= 0 && s >= -1e-4f && s <= 1 + 1e-4f && t < best) best = t;
        }
        return best == float.MaxValue ? c : c + d * best;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    void Fringe(ImageShape shape, Rect r, float radius, int segs, EngineColor top, EngineColor bottom)
    {
        int es = EllipseSegments(r);
        int n = ShapeInto(shape, r, radius, segs, es, inner);
        // The outer outline lies one pixel out with its radius one larger, so the curves stay
        // parallel. Strip fades from full colour on the shape's edge to nothing there.
        var grown = new Rect(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2);
        ShapeInto(shape, grown, radius + 1, segs, es, outer);
        Strip(inner, outer, n, r, top, bottom, 1, 0);
    }

    /// <summary>
    /// Draws a band inward from r, then softens its outer edge where the shape is curved or turned.
    /// </summary>
    void Ring(ImageShape shape, Rect r, float radius, float width, EngineColor color)
    {
        int segs = Segments(radius);
        int es = EllipseSegments(r);
        // A wider band would leave the inner rectangle with a negative size, which Rounded can't
        // take. At the limit the band meets in the middle and fills the shape.
        width = MathF.Min(width, MathF.Min(r.Width, r.Height) / 2);
        int n = ShapeInto(shape, r, radius, segs, es, outer);
        var shrunk = new Rect(r.X + width, r.Y + width, r.Width - 2 * width, r.Height - 2 * width);
        ShapeInto(shape, shrunk, MathF.Max(0, radius - width), segs, es, inner);
        Strip(inner, outer, n, r, color, color, 1, 1);
        if (shape != ImageShape.Rectangle || rotated)
        {
            var grown = new Rect(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2);
            // The inner array can be reused now, since the first Strip has already copied its
            // points into the batch.
            ShapeInto(shape, grown, radius + 1, segs, es, inner);
            Strip(outer, inner, n, r, color, color, 1, 0);
        }
    }

    /// <summary>Quads between two matching outlines; alpha scales go from the first outline to the second.</summary>
    void Strip(Vector2[] a, Vector2[] b, int n, Rect r, EngineColor top, EngineColor bottom, float alphaA, float alphaB)
    {
        // Must come before Vert, which takes the white UV chosen here.
        UseWhite();
        batch.Begin(n * 2, n * 6);
        var ta = top.WithAlpha(top.A * alphaA);
        var ba = bottom.WithAlpha(bottom.A * alphaA);
        var tb = top.WithAlpha(top.A * alphaB);
        var bb = bottom.WithAlpha(bottom.A * alphaB);
        int a0 = Vert(a[0], r, ta, ba, false), b0 = Vert(b[0], r, tb, bb, false);
        int pa = a0, pb = b0;
        for (int i = 1; i <= n; i++)
        {
            // The last step returns to the first pair of vertices, closing the band without adding
            // new ones. So n pairs give 2n vertices and 6n indices.
            int va = i < n ? Vert(a[i], r, ta, ba, false) : a0;
            int vb = i < n ? Vert(b[i], r, tb, bb, false) : b0;
            batch.Triangle(pa, pb, vb);
            batch.Triangle(pa, vb, va);
            pa = va;
            pb = vb;
        }
    }

    /// <summary>
    /// Plain shape for controls without pictures. The size test also lets callers pass a zero
    /// width, such as a slider's bar at value 0.
    /// </summary>
    void DrawShape(ImageShape shape, Rect r, float radius, EngineColor color)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A <= 0.002f) return;
        int segs = Segments(radius);
        int n = ShapeInto(shape, r, radius, segs, EllipseSegments(r), pts);
        FillFan(pts, n, r.Center, r, color, color, Rlgl.GetTextureIdDefault(), false);
        if (shape != ImageShape.Rectangle) Fringe(shape, r, radius, segs, color, color);
    }

    // ------------------------------------------------------------------ controls

    void DrawSliderDefaults(Slider s, GameObject go, Rect px, float alpha, float scale)
    {
        // Draws just the parts the slider lacks: a track if its object has no image, a bar if it
        // has no fill, a knob if it has no handle.
        float v = s.NormalizedValue;
        // About a third of the control's height, but no thinner than 4 canvas units.
        float trackH = MathF.Max(4 * scale, px.Height * 0.35f);
        var track = new Rect(px.X, px.Center.Y - trackH / 2, px.Width, trackH);
        if (go.GetComponent<UiImage>() == null) DrawShape(ImageShape.Rounded, track, trackH / 2, Alpha(TrackColor, alpha));
        if (s.Fill == null) DrawShape(ImageShape.Rounded, track with { Width = track.Width * v }, trackH / 2, Alpha(AccentColor, alpha));
        if (s.Handle == null)
        {
            // The knob's centre runs from end to end of the control, so at values 0 and 1 half of
            // it sticks out.
            float d = MathF.Max(px.Height, 10 * scale);
            DrawShape(ImageShape.Circle, new Rect(px.X + px.Width * v - d / 2, px.Center.Y - d / 2, d, d), 0, Alpha(HandleColor, alpha));
        }
    }

    void DrawScrollHandle(Scrollbar sb, Rect px, float alpha, float scale)
    {
        // At least a twentieth of the bar, however long the scrolled content is.
        float size = Math.Clamp(sb.Size, 0.05f, 1);
        float pad = 2 * scale;
        Rect h;
        if (sb.Vertical)
        {
            float len = MathF.Max(20 * scale, (px.Height - 2 * pad) * size);
            // The value is spread over the room the handle leaves free. For a bar 200 high at
            // scale 1 and size 0.25, the handle is 49 long and 147 remain, so value 0.5 puts it 2
            // + 73.5 below the top.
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
        // Square-cornered images, and elements without an image, get a ring rounded by 6 canvas
        // units.
        float baseRadius = shape == ImageShape.Rounded && image != null ? image.CornerRadius * scale : 6 * scale;
        if (shape == ImageShape.Rectangle) shape = ImageShape.Rounded;
        // Swings between 0.6 and 1, a little under once a second.
        float pulse = 0.8f + 0.2f * MathF.Sin((float)Skyway.Engine.Timing.Time.UnscaledElapsed * 6f);
        float width = MathF.Max(2, 4 * scale), gap = 3 * scale, edge = MathF.Max(1, 1.5f * scale);
        // Outlines are drawn inward from their rectangle, so each ring's rectangle is its outer edge.
        float bright = gap + width, dark = bright + edge;
        // At scale 1 the gap is 3, the bright band 4 and the dark edge 1.5. The dark ring covers
        // 8.5 down to 7 pixels from the button and the bright one 7 down to 3. Adding the same
        // distance to the radius keeps the corners parallel.
        Ring(shape, Grow(px, dark), baseRadius + dark, edge, new EngineColor(0, 0, 0, 0.5f * pulse));
        Ring(shape, Grow(px, bright), baseRadius + bright, width, FocusColor.WithAlpha(FocusColor.A * pulse));
    }

    static Rect Grow(Rect r, float d) => new(r.X - d, r.Y - d, r.Width + 2 * d, r.Height + 2 * d);

    static EngineColor Alpha(EngineColor c, float a) => c.WithAlpha(c.A * a);

    // ------------------------------------------------------------------ text

    void DrawText(UiText t, Rect px, float alpha, EngineColor tint, float scale)
    {
        // Lays the text out once and draws that layout several times: shadow, outline, then the
        // text itself on top. Empty, invisible or smaller than one pixel text is left out.
        var s = t.Value;
        if (string.IsNullOrEmpty(s) || px.Width <= 0) return;
        var color = t.Color * tint;
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0.002f) return;
        float size = t.FontSize * scale;
        if (size < 1) return;
        // The size must be settled before the face is chosen, as the face depends on it. FitSize
        // leaves its own trial layout in lines, so Layout runs again below.
        if (t.BestFit) size = FitSize(t, s, px, size);
        var face = fonts.Face(t.Bold, size);
        // Converts the face's measurements, taken at its base size, to pixels at the wanted size.
        float k = size / face.BaseSize;
        Layout(s, face, k, t.Wrap, px.Width);

        float lineH = size * LineSpacing;
        // The last line counts without extra spacing: three lines at size 20 take 2 * 22.4 + 20 =
        // 64.8.
        float blockH = lineH * (lines.Count - 1) + size;
        // Alignment values run row by row, three to a row: 5 gives row 1 and column 2, the middle
        // right.
        int row = (int)t.Alignment / 3, col = (int)t.Alignment % 3;
        float y0 = row switch
        {
            0 => px.Y,
            1 => px.Y + (px.Height - blockH) / 2 + CapCentreCorrection(face) * size,
            _ => px.YMax - blockH,
        };

        // Shadow and outline alphas are multiplied by the text's own, so they fade out together
        // with it.
        if (t.Shadow is { } sc && sc.A > 0)
        {
            float off = MathF.Max(1, size * 0.05f);
            DrawLines(s, face, k, px, col, y0 + off, lineH, off, sc.WithAlpha(sc.A * color.A));
        }
        if (t.Outline is { } oc && oc.A > 0)
        {
            float w = MathF.Max(1, size * 0.06f);
            var o = oc.WithAlpha(oc.A * color.A);
            // Eight copies in a ring, 45 degrees apart, pass for an outline. It costs eight times
            // the quads of the text itself.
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
        // The middle of the capital H as a share of the font size, measured from the top of the
        // line. If it sits at 0.45, the text moves down by 0.05 of its size. The clamp limits the
        // move for unusual fonts.
        var h = face.Glyphs[face.IndexOf('H')];
        float capMid = (h.OffsetY + h.Source.Height / 2) / face.BaseSize;
        return Math.Clamp(0.5f - capMid, -0.2f, 0.2f);
    }

    float FitSize(UiText t, string s, Rect px, float size)
    {
        // Shrinking stops at 30 percent of the asked size or 6 pixels, whichever is larger. Text
        // that still doesn't fit is drawn at that limit.
        float min = MathF.Max(6, size * 0.3f);
        while (size > min)
        {
            // Looked up again at each step, since a smaller size may call for another face. Steps
            // of 7 percent reach the limit after at most 17 layouts.
            var face = fonts.Face(t.Bold, size);
            float k = size / face.BaseSize;
            Layout(s, face, k, t.Wrap, px.Width);
            float widest = 0;
            foreach (var l in lines) widest = MathF.Max(widest, l.Width);
            float blockH = size * LineSpacing * (lines.Count - 1) + size;
            // Half a pixel of slack, so rounding errors don't shrink text that fits.
            if (widest <= px.Width + 0.5f && blockH <= px.Height + 0.5f) break;
            size *= 0.93f;
        }
        return MathF.Max(size, min);
    }

    /// <summary>
    /// Draws what lines holds, so Layout must have run for the same text, face and scale. dx shifts
    /// the lines sideways for shadow and outline copies.
    /// </summary>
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
            // Whole-pixel starts keep upright text sharp. Turned text isn't snapped, as its
            // position is worked out before the turn.
            if (!rotated)
            {
                x = MathF.Round(x);
                y = MathF.Round(y);
            }
            for (int i = start; i < start + len; i++)
            {
                char ch = s[i];
                ref readonly var gl = ref face.Glyphs[face.IndexOf(ch)];
                // Blanks move the pen on but add no quad.
                if (ch != ' ' && ch != '\u00A0')
                {
                    // The glyph's box is widened by the atlas padding on all sides, and the offset
                    // below moves back by as much, so the glyph itself stays in place.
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

    /// <summary>
    /// Passes through Place, so glyphs turn with their element.
    /// </summary>
    Vector3 Corner(float x, float y) => new(Place(new Vector2(x, y)), 0);

    /// <summary>Splits text into lines: at line breaks, and at spaces (or inside long words) to fit the width when wrapping.</summary>
    void Layout(string s, FontFace face, float k, bool wrap, float maxWidth)
    {
        // Adds at least one line even for an empty stretch, so the line count is never zero after
        // it. A text ending in a line break gets a last, empty line.
        lines.Clear();
        int p = 0;
        while (true)
        {
            int nl = s.IndexOf('\n', p);
            int end = nl < 0 ? s.Length : nl;
            // Drops the carriage return of a Windows line break, which would otherwise be measured
            // and drawn as a glyph.
            if (end > p && s[end - 1] == '\r') end--;
            if (wrap) Wrap(s, p, end, face, k, maxWidth);
            else lines.Add((p, end - p, Width(s, p, end, face, k)));
            if (nl < 0) break;
            p = nl + 1;
        }
    }

    void Wrap(string s, int from, int to, FontFace face, float k, float maxWidth)
    {
        // Fills lines greedily, word by word; -1 means no line is open yet. The current line is
        // added only once a word doesn't fit, or at the end.
        int lineStart = -1, lineEnd = 0;
        float lineW = 0;
        int i = from;
        while (i < to)
        {
            // The spaces before a word are measured apart, because they count only if the word
            // joins the line. At a break, and at either end of the stretch, they are dropped.
            int gap = i;
            while (i < to && s[i] == ' ') i++;
            if (i >= to) break;
            int we = i;
            while (we < to && s[we] != ' ') we++;
            float gapW = Width(s, gap, i, face, k), wordW = Width(s, i, we, face, k);
            // With a width of 100, a line of 60, a gap of 5 and a word of 50 come to 115, so the
            // word starts a new line.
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
                    // Takes at least one character, so the loop moves on even when the width is
                    // less than a single glyph.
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
                // What is left of a cut word opens a line that the following words can still join.
                lineStart = ws;
                lineEnd = we;
                lineW = wordW;
            }
            i = we;
        }
        // A stretch that is empty or all spaces still yields an empty line, which keeps blank
        // lines in the text.
        if (lineStart >= 0) lines.Add((lineStart, lineEnd - lineStart, lineW));
        else lines.Add((from, 0, 0));
    }

    /// <summary>
    /// Sums the glyph advances from from up to but not including to; an empty range gives 0.
    /// DrawLines steps by the same advances, so measured and drawn widths agree.
    /// </summary>
    static float Width(string s, int from, int to, FontFace face, float k)
    {
        float w = 0;
        for (int i = from; i < to; i++) w += face.Glyphs[face.IndexOf(s[i])].Advance * k;
        return w;
    }

    /// <summary>
    /// Releases the batch's GPU buffers. The fonts and textures were passed in and aren't released
    /// here.
    /// </summary>
    public void Dispose() => batch.Dispose();
}
