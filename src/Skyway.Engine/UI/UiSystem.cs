using System.Numerics;
using Skyway.Engine.Input;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.UI;

/// <summary>One laid-out UI object, in draw order: its rectangle in canvas units, its fade and clipping.</summary>
public readonly record struct UiElement(GameObject Object, RectTransform Rect, Rect Bounds, float Alpha, Rect? Clip, bool Interactable, bool BlocksRaycasts);

/// <summary>
/// Lays out the screen canvases, routes the pointer to buttons, press buttons, sliders and scroll views,
/// and moves a keyboard/gamepad focus between the buttons a player can see.
/// </summary>
public sealed class UiSystem
{
    readonly GameRuntime runtime;
    Component? pressTarget;
    Vector2 lastPointer;
    readonly List<UiElement> layout = new();
    long layoutFrame = -1;

    internal UiSystem(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Window size in pixels; headless runs keep the reference size.</summary>
    public Vector2 ScreenSize { get; set; } = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale => MathF.Min(ScreenSize.X / Canvas.ReferenceWidth, ScreenSize.Y / Canvas.ReferenceHeight);

    public Vector2 CanvasSize => ScreenSize / Scale;

    public Button? Focused { get; private set; }
    /// <summary>Arrow keys and the pad move a focus between buttons; off while driving, where they steer.</summary>
    public bool KeyboardNavigation { get; set; } = true;
    public Button? Hovered { get; private set; }
    /// <summary>True while a control waits for a key of its own (a key being bound): the keys then move, press and back out nothing.</summary>
    public Func<bool>? KeysTaken { get; set; }
    public Component? Pressed => pressTarget;
    /// <summary>
    /// True while something covers the whole game (a full-screen ad): the UI still routes the pointer and the
    /// keys to what is on top, and the keys of that frame reach nothing else.
    /// </summary>
    public Func<bool>? CapturesKeys { get; set; }

    readonly List<Canvas> canvases = new();

    /// <summary>Every visible UI object, bottom first, laid out for this frame.</summary>
    public IReadOnlyList<UiElement> Layout()
    {
        if (layoutFrame == Timing.Time.FrameCount && layout.Count > 0) return layout;
        layout.Clear();
        layoutFrame = Timing.Time.FrameCount;
        // Looking the canvases up among all components cost more than laying them out.
        canvases.Clear();
        foreach (var c in Canvas.Live)
            if (c.GameObject.Runtime == runtime && c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) canvases.Add(c);
        canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Made.CompareTo(b.Made));
        var full = new Rect(0, 0, CanvasSize.X, CanvasSize.Y);
        foreach (var canvas in canvases)
        {
            var go = canvas.GameObject;
            var root = go.GetComponent<RectTransform>();
            if (root != null) Walk(go, root, full, 1, 0, 0, 1, null, true, true, isCanvas: true);
            else
            {
                var children = go.Children;
                for (int i = 0; i < children.Count; i++) WalkChild(children[i], full, 1, 0, 0, 1, null, true, true);
            }
        }
        return layout;
    }

    /// <summary>Forces a fresh layout (after code moved things within the frame).</summary>
    public void Invalidate() => layoutFrame = -1;

    void WalkChild(GameObject child, Rect parentLocal, float sx, float tx, float ty, float sy, Rect? clip, bool inter, bool blocks)
    {
        if (!child.ActiveSelf || child.IsDestroyed) return;
        var rt = child.GetComponent<RectTransform>();
        if (rt == null) return;
        Walk(child, rt, parentLocal, sx, tx, ty, sy, clip, inter, blocks, isCanvas: false);
    }

    // (sx, sy, tx, ty) maps a point of the parent's local layout space to canvas units: p * s + t.
    void Walk(GameObject go, RectTransform rt, Rect parentLocal, float sx, float tx, float ty, float sy, Rect? clip, bool inter, bool blocks, bool isCanvas)
    {
        if (rt.ScrolledBy is { Enabled: true } scroller && !isCanvas) scroller.Place(parentLocal);
        var local = isCanvas ? parentLocal : rt.Compute(parentLocal);
        var scale = go.Transform.LocalScale;
        var pivot = new Vector2(local.X + rt.Pivot.X * local.Width, local.Y + rt.Pivot.Y * local.Height);
        // This object's own scale about its pivot, composed under the parent's mapping.
        float csx = sx * scale.X, csy = sy * scale.Y;
        float ctx = tx + sx * (pivot.X - pivot.X * scale.X);
        float cty = ty + sy * (pivot.Y - pivot.Y * scale.Y);
        var bounds = new Rect(local.X * csx + ctx, local.Y * csy + cty, local.Width * csx, local.Height * csy);

        float alpha = ParentAlpha(go);
        var group = go.GetComponent<CanvasGroup>();
        if (group != null)
        {
            inter &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        layout.Add(new UiElement(go, rt, bounds, alpha, clip, inter, blocks));
        if (go.GetComponent<RectMask>() is { Enabled: true }) clip = clip is { } c ? Rect.Intersect(c, bounds) : bounds;
        // By index: a foreach over the read-only list would box an enumerator for every node, every frame.
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) WalkChild(children[i], local, csx, ctx, cty, csy, clip, inter, blocks);
    }

    static float ParentAlpha(GameObject go)
    {
        float a = 1;
        for (var g = go; g != null; g = g.Parent)
            if (g.GetComponent<CanvasGroup>() is { } cg) a *= cg.Alpha;
        return a;
    }

    /// <summary>Canvas-unit rectangle of an object this frame, or null when it is not laid out (hidden).</summary>
    public Rect? BoundsOf(GameObject go)
    {
        foreach (var e in Layout())
            if (e.Object == go) return e.Bounds;
        return null;
    }

    /// <summary>The topmost object under a canvas point that catches the pointer.</summary>
    public UiElement? HitTest(Vector2 p)
    {
        var list = Layout();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (!e.BlocksRaycasts || !e.Bounds.Contains(p)) continue;
            if (e.Clip is { } clip && !clip.Contains(p)) continue;
            var g = e.Object.GetComponent<Graphic>();
            if (g is { Enabled: true, RaycastTarget: true }) return e;
        }
        return null;
    }

    /// <summary>The nearest control at or above the hit object that takes the pointer.</summary>
    public Component? HandlerAt(Vector2 p)
    {
        if (HitTest(p) is not { } hit) return null;
        for (var g = hit.Object; g != null; g = g.Parent)
        {
            foreach (var c in g.Components)
            {
                if (!c.Enabled) continue;
                switch (c)
                {
                    case Button b: return b.Interactable && hit.Interactable ? b : null;
                    case PressButton pb: return pb.Interactable && hit.Interactable ? pb : null;
                    case Slider s: return s.Interactable && hit.Interactable ? s : null;
                    case ScrollRect sr: return sr;
                    case Scrollbar sb: return sb.Interactable && hit.Interactable ? sb : null;
                }
            }
        }
        return null;
    }

    internal void ProcessInput()
    {
        bool captured = CapturesKeys?.Invoke() == true;
        ProcessPointerAndKeys();
        // Checked before: the key that closed the cover is taken with it.
        if (captured) PlayerInput.TakeKeys();
    }

    void ProcessPointerAndKeys()
    {
        Invalidate();
        var p = PlayerInput.PointerPosition / Scale;
        bool moved = p != lastPointer;

        if (PlayerInput.PointerPresent && (moved || PlayerInput.PointerDown || PlayerInput.PointerHeld))
            Hovered = HandlerAt(p) as Button;
        else if (!PlayerInput.PointerPresent) Hovered = null;

        if (PlayerInput.PointerDown)
        {
            pressTarget = HandlerAt(p);
            switch (pressTarget)
            {
                case PressButton pb: pb.Press(); break;
                case Slider s when BoundsOf(s.GameObject) is { } r: s.DragTo(p, r); break;
                case Scrollbar sb when BoundsOf(sb.GameObject) is { } r: sb.DragTo(p, r); break;
                case Button b: Focused = null; _ = b; break;
            }
        }
        else if (PlayerInput.PointerHeld && pressTarget != null && moved)
        {
            switch (pressTarget)
            {
                case Slider s when BoundsOf(s.GameObject) is { } r: s.DragTo(p, r); break;
                case Scrollbar sb when BoundsOf(sb.GameObject) is { } r: sb.DragTo(p, r); break;
                case ScrollRect sr: Scroll(sr, p - lastPointer); break;
            }
        }
        if (PlayerInput.PointerUp && pressTarget != null)
        {
            var target = pressTarget;
            pressTarget = null;
            switch (target)
            {
                case PressButton pb: pb.Release(); break;
                case Button b when HandlerAt(p) == b && b.IsActiveAndEnabled: b.Click(); break;
            }
        }
        if (pressTarget is PressButton held && (held.IsDestroyed || !held.IsActiveAndEnabled)) pressTarget = null;

        if (PlayerInput.ScrollDelta != 0 && PlayerInput.PointerPresent)
        {
            for (var g = HitTest(p)?.Object; g != null; g = g.Parent)
                if (g.GetComponent<ScrollRect>() is { Enabled: true } sr)
                {
                    Scroll(sr, new Vector2(sr.Horizontal && !sr.Vertical ? PlayerInput.ScrollDelta * sr.WheelStep : 0,
                                           sr.Vertical ? PlayerInput.ScrollDelta * sr.WheelStep : 0));
                    break;
                }
        }
        lastPointer = p;

        // A panel that opened over the focused button (or hid it) takes the focus ring with it.
        if (Focused != null && !IsReachable(Focused)) Focused = null;
        Navigate();
    }

    bool IsReachable(Button b)
    {
        if (!b.Enabled || !b.Interactable || b.IsDestroyed) return false;
        foreach (var e in Layout())
            if (e.Object == b.GameObject) return e.Interactable && HandlerAt(e.Bounds.Center) == b;
        return false;
    }

    void Scroll(ScrollRect sr, Vector2 delta)
    {
        if (sr.Content?.GameObject.Parent is not { } viewport || BoundsOf(viewport) is not { } view
            || BoundsOf(sr.Content.GameObject) is not { } content) return;
        sr.ScrollBy(delta, new Vector2(view.Width, view.Height), new Vector2(content.Width, content.Height));
        Invalidate();
    }

    /// <summary>Buttons a player can reach with keys: shown, interactable and not covered at their centre.</summary>
    public List<(Button Button, Rect Bounds)> ReachableButtons()
    {
        var result = new List<(Button, Rect)>();
        foreach (var e in Layout())
        {
            if (e.Object.GetComponent<Button>() is not { Enabled: true, Interactable: true, Navigable: true } b || !e.Interactable) continue;
            if (e.Bounds.Width <= 1 || e.Bounds.Height <= 1) continue;
            if (HandlerAt(e.Bounds.Center) == b) result.Add((b, e.Bounds));
        }
        return result;
    }

    void Navigate()
    {
        if (!KeyboardNavigation)
        {
            Focused = null;
            return;
        }
        Vector2? dir = null;
        if (PlayerInput.WasPressed(InputAction.NavigateUp)) dir = new(0, -1);
        else if (PlayerInput.WasPressed(InputAction.NavigateDown)) dir = new(0, 1);
        else if (PlayerInput.WasPressed(InputAction.NavigateLeft)) dir = new(-1, 0);
        else if (PlayerInput.WasPressed(InputAction.NavigateRight)) dir = new(1, 0);
        int step = PlayerInput.WasPressed(InputAction.NavigateNext) ? 1 : PlayerInput.WasPressed(InputAction.NavigatePrevious) ? -1 : 0;
        bool submit = PlayerInput.WasPressed(InputAction.Submit);
        bool cancel = PlayerInput.WasPressed(InputAction.Back) || PlayerInput.WasPressed(InputAction.Pause);
        if (dir == null && step == 0 && !submit && !cancel) return;
        if (KeysTaken?.Invoke() == true) return;

        var reachable = ReachableButtons();
        if (Focused != null && !reachable.Exists(r => r.Button == Focused)) Focused = null;
        if (cancel)
        {
            // The frontmost way back: drawn last, so it belongs to the panel on top.
            Button? back = null;
            foreach (var (b, _) in reachable)
                if (b.IsCancel) back = b;
            if (back != null)
            {
                Focused = null;
                back.Click();
            }
            return;
        }
        if (dir == null && step == 0)
        {
            var target = Focused ?? reachable.FirstOrDefault(r => r.Button.IsDefault).Button;
            target?.Click();
            return;
        }
        if (Focused == null)
        {
            Focused = (reachable.FirstOrDefault(r => r.Button.IsDefault).Button) ?? reachable.FirstOrDefault().Button;
            KeepInView(Focused);
            return;
        }
        if (step != 0)
        {
            // Reading order: rows top to bottom (centres within half a button's height share a row), then left to right.
            var order = reachable.OrderBy(r => MathF.Round(r.Bounds.Center.Y / 24)).ThenBy(r => r.Bounds.Center.X).ToList();
            int at = order.FindIndex(r => r.Button == Focused);
            Focused = order[((at + step) % order.Count + order.Count) % order.Count].Button;
            KeepInView(Focused);
            return;
        }
        var d = dir!.Value;
        if (GridNavigation.Step(Focused, d) is { } inGrid)
        {
            Focused = inGrid;
            KeepInView(inGrid);
            return;
        }
        var from = reachable.First(r => r.Button == Focused).Bounds.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var (b, r) in reachable)
        {
            if (b == Focused) continue;
            var v = r.Center - from;
            float along = Vector2.Dot(v, d);
            if (along <= 1) continue;
            float across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null)
        {
            Focused = best;
            KeepInView(best);
        }
    }

    /// <summary>Scrolls the scroll view holding the button, if any, just far enough to show it whole.</summary>
    void KeepInView(Button? b)
    {
        if (b == null) return;
        for (var g = b.GameObject; g != null; g = g.Parent)
        {
            if (g.GetComponent<RectTransform>()?.ScrolledBy is not { Enabled: true } sr) continue;
            if (g.Parent is not { } viewport || BoundsOf(viewport) is not { } view || BoundsOf(g) is not { } content
                || BoundsOf(b.GameObject) is not { } item) return;
            const float margin = 16;
            var np = sr.NormalizedPosition;
            float rangeX = content.Width - view.Width, rangeY = content.Height - view.Height;
            if (sr.Vertical && rangeY > 0)
            {
                if (item.Y - margin < view.Y) np.Y -= (view.Y - item.Y + margin) / rangeY;
                else if (item.YMax + margin > view.YMax) np.Y += (item.YMax + margin - view.YMax) / rangeY;
            }
            if (sr.Horizontal && rangeX > 0)
            {
                if (item.X - margin < view.X) np.X -= (view.X - item.X + margin) / rangeX;
                else if (item.XMax + margin > view.XMax) np.X += (item.XMax + margin - view.XMax) / rangeX;
            }
            sr.NormalizedPosition = np;
            Invalidate();
            return;
        }
    }

    /// <summary>Drops the keyboard focus (a panel closed).</summary>
    public void ClearFocus() => Focused = null;

    /// <summary>Hands the keyboard focus from one button to another that takes its place (a rotating tile).</summary>
    public void PassFocus(Button from, Button to)
    {
        if (Focused == from) Focused = to;
    }
}
