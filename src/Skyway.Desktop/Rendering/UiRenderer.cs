/*
 * Turns one frame's UI layout into vertices in a shared batch, sent to the GPU at the end of Draw.
 * Prepare first scans the whole layout, because a button or slider can affect graphics on other
 * objects, and leaves its findings in dictionaries that last until Draw clears them. Draw then
 * walks the elements in order, setting the clip and rotation fields that the drawing steps rely on
 * before handling each element's components. The focus ring waits until the walk is over, so that
 * no later element covers it.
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
/// One file per section: the frame and its preparation (tints, clips, rotation) here, images and shapes in
/// UiRenderer.Images.cs, slider and scroll bar defaults and the focus ring in .Controls.cs, text in .Text.cs.
/// </summary>
public sealed partial class UiRenderer : IDisposable
{
    readonly FontSet fonts;
    readonly GpuResources gpu;
    readonly VertexBatch batch;
    /// <summary>
    /// Keyed by texture id, the UV of a white spot in that font atlas. Atlases without one are left
    /// out, and UseWhite then falls back to the default texture.
    /// </summary>
    readonly Dictionary<uint, Vector2> whiteTexel = new();
    PixelRect? clipPx;
    readonly Dictionary<Graphic, (Button Button, bool Interactable)> buttonOf = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<UiImage, float> sliderFill = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by the handle's object; Track is the bounds of the slider's own element, in canvas
    /// units.
    /// </summary>
    readonly Dictionary<GameObject, (Slider Slider, Rect Track)> sliderOfHandle = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, float> handleShift = new(ReferenceEqualityComparer.Instance);

    // The current element's rotation about its pivot, in pixels.
    float rotCos = 1, rotSin;
    Vector2 pivot;
    bool rotated;
    /// <summary>
    /// The clip last passed to SetClip, in canvas units, kept so that an unchanged clip is not
    /// converted to pixels again.
    /// </summary>
    Rect? scissor;

    /// <summary>Colour of the ring round the button that keyboard or gamepad focus is on.</summary>
    public EngineColor FocusColor { get; set; } = new(1f, 0.97f, 0.75f);
    /// <summary>Default colours for sliders and scroll bars that have no pictures of their own.</summary>
    public EngineColor TrackColor { get; set; } = new(0, 0, 0, 0.35f);
    public EngineColor AccentColor { get; set; } = new(1f, 0.72f, 0.1f);
    public EngineColor HandleColor { get; set; } = new(1, 1, 1, 0.92f);

    internal UiRenderer(FontSet fonts, GpuResources gpu, ShaderProgram batchShader)
    {
        this.fonts = fonts;
        this.gpu = gpu;
        batch = new VertexBatch(batchShader);
        foreach (var f in fonts.Faces)
            if (f.WhiteTexel is { } uv) whiteTexel[f.TextureId] = uv;
    }

    public void Draw(GameRuntime rt)
    {
        var ui = rt.Ui;
        float scale = ui.Scale;
        var layout = ui.Layout();
        Prepare(layout);

        // Flushes what raylib has already queued, so those draws happen before the culling and
        // depth state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        scissor = null;
        clipPx = null;
        batch.Clear();
        Rect? focusBounds = null, focusClip = null;
        UiImage? focusImage = null;

        // With depth testing off, layout order is paint order: a later element covers an earlier
        // one.
        for (int i = 0; i < layout.Count; i++)
        {
            var e = layout[i];
            // A nearly invisible element is skipped whole, so it gets no focus ring either.
            if (e.Alpha <= 0.002f) continue;
            var go = e.Object;
            var bounds = e.Bounds;
            float shift = handleShift.Count > 0 ? ShiftOf(go) : 0;
            if (shift != 0) bounds = bounds with { X = bounds.X + shift };
            var px = bounds.Scaled(scale);
            SetClip(e.Clip, scale);
            // Must follow the shift, since the pivot is computed from px and has to move with a
            // slider handle.
            SetRotation(go, e.Rect, px);

            UiImage? image = null;
            var comps = go.Components;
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
            if (ui.Focused != null && ReferenceEquals(go, ui.Focused.GameObject))
            {
                focusBounds = bounds;
                focusClip = e.Clip;
                focusImage = image ?? ui.Focused.TargetGraphic as UiImage;
            }
        }

        if (focusBounds is { } fb)
        {
            SetClip(focusClip, scale);
            // The ring is drawn unrotated, and without this it would inherit the rotation of the
            // last element walked.
            rotated = false;
            DrawFocusRing(fb.Scaled(scale), focusImage, scale);
        }
        SetClip(null, scale);
        float w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        // Maps window pixels, y down, to clip space in row-vector form: x runs from -1 at 0 to 1
        // at w, and y from 1 at the top to -1 at h.
        var ortho = new Matrix4x4(2 / w, 0, 0, 0, 0, -2 / h, 0, 0, 0, 0, 1, 0, -1, 1, 0, 1);
        batch.Draw(ortho);
        Rlgl.EnableBackfaceCulling();
        // Prepare only adds entries, so leftovers would carry old tints and shifts into the next
        // frame.
        buttonOf.Clear();
        sliderFill.Clear();
        sliderOfHandle.Clear();
        handleShift.Clear();
    }

    // ------------------------------------------------------------------ preparation

    void Prepare(IReadOnlyList<UiElement> layout)
    {
        for (int i = 0; i < layout.Count; i++)
        {
            var e = layout[i];
            var comps = e.Object.Components;
            for (int ci = 0; ci < comps.Count; ci++)
            {
                var c = comps[ci];
                if (c is Button { Enabled: true } b)
                {
                    // Without a target graphic, the button tints a graphic on its own object.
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
        if (sliderOfHandle.Count == 0) return;
        // A second pass, because a handle can come before its slider in the layout.
        for (int i = 0; i < layout.Count; i++)
        {
            var e = layout[i];
            if (sliderOfHandle.TryGetValue(e.Object, out var sh))
                handleShift[e.Object] = sh.Track.X + sh.Slider.NormalizedValue * sh.Track.Width - e.Bounds.Center.X;
        }
    }

    float ShiftOf(GameObject go)
    {
        // Climbs the parents so that whatever sits inside a handle travels with it; the nearest
        // handle's shift wins.
        for (var g = go; g != null; g = g.Parent)
            if (handleShift.TryGetValue(g, out float dx)) return dx;
        return 0;
    }

    EngineColor TintOf(Graphic g, UiSystem ui)
    {
        if (!buttonOf.TryGetValue(g, out var bi)) return EngineColor.White;
        var b = bi.Button;
        if (!b.Interactable || !bi.Interactable) return b.DisabledTint;
        // Pressed shows only while the pointer is still over the button; dragged off, it falls
        // back to the highlight if focused, else to white.
        if (ReferenceEquals(ui.Pressed, b) && ReferenceEquals(ui.Hovered, b)) return b.PressedTint;
        if (ReferenceEquals(ui.Hovered, b) || ReferenceEquals(ui.Focused, b)) return b.HighlightTint;
        return EngineColor.White;
    }

    void SetClip(Rect? clip, float scale)
    {
        if (clip == scissor) return;
        scissor = clip;
        clipPx = null;
        if (clip is { } c)
        {
            var p = c.Scaled(scale);
            int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y);
            // Rounds outwards so partly covered pixels stay visible: edges at 10.4 and 15.6 give x
            // 10 and width 6. An inverted rectangle becomes empty, not negative.
            clipPx = new PixelRect(x, y, Math.Max(0, (int)MathF.Ceiling(p.XMax) - x), Math.Max(0, (int)MathF.Ceiling(p.YMax) - y));
        }
    }

    /// <summary>Where plain colour comes from: the white texel of the font atlas in use (no texture switch), else the white texture.</summary>
    void UseWhite()
    {
        uint cur = batch.CurrentTexture;
        if (whiteTexel.TryGetValue(cur, out var uv))
        {
            batch.State(cur, BlendMode.Alpha, clipPx);
            plainUv = uv;
        }
        else
        {
            batch.State(Rlgl.GetTextureIdDefault(), BlendMode.Alpha, clipPx);
            plainUv = new Vector2(0.5f, 0.5f);
        }
    }

    Vector2 plainUv;

    void SetRotation(GameObject go, RectTransform rt, Rect px)
    {
        var q = go.Transform.LocalRotation;
        rotated = q != Quaternion.Identity;
        if (!rotated) return;
        float deg = go.Transform.LocalEulerAngles.Z;
        // Angles within 0.01 degrees of a full turn count as upright, which lets Place return
        // points untouched.
        if (MathF.Abs(deg) < 0.01f || MathF.Abs(deg - 360) < 0.01f)
        {
            rotated = false;
            return;
        }
        // Positive angles turn counter-clockwise on screen.
        float a = deg * MathF.PI / 180f;
        rotCos = MathF.Cos(a);
        rotSin = MathF.Sin(a);
        pivot = new Vector2(px.X + rt.Pivot.X * px.Width, px.Y + rt.Pivot.Y * px.Height);
    }

    Vector2 Place(Vector2 p)
    {
        if (!rotated) return p;
        var d = p - pivot;
        // With y down, 90 degrees takes an offset of (1, 0) to (0, -1), which is upwards and so
        // counter-clockwise.
        return pivot + new Vector2(d.X * rotCos + d.Y * rotSin, -d.X * rotSin + d.Y * rotCos);
    }

    /// <summary>
    /// Frees only the batch created here; the fonts and GPU resources came from the caller and are
    /// left alone.
    /// </summary>
    public void Dispose() => batch.Dispose();
}
