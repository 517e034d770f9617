using System.Globalization;
using System.Numerics;
using Skyway.Engine.Input;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Content.Art;
using Skyway.Game.Driving;
using Skyway.Game.UI;

namespace Skyway.Game.Content.Scenes;

/// <summary>
/// The tutorial run's pieces of the level HUD: one dialogue per step, the glows and arrows at the control
/// each step shows, the hint buttons over the steer buttons, the brake hint, the brake burst and the last
/// dialogue with the way home. Everything starts hidden; the steps show it. The desktop keys answer the
/// hints as the on-screen buttons do, and the dialogues name the key the player has bound.
/// </summary>
public static class TutorialHud
{
    /// <summary>Steps with a dialogue that teach a control (the last dialogue only says goodbye).</summary>
    public const int Lessons = 5;

    // The driving buttons' places (arrows scheme), in canvas units from the top left: centre and size.
    static readonly Vector2 LeftCentre = new(122, 603), RightCentre = new(295, 603), BrakeCentre = new(985, 604), NitroCentre = new(1167, 439);
    static readonly Vector2 SteerSize = new(174, 152), BrakeSize = new(174, 152);

    public static void Build(GameObject canvas, CustomAdditionToControls controls)
    {
        var hud = canvas.Find("HUD") ?? canvas;
        var root = Ui.Fill(hud, "Tutorial");
        var c = controls;

        // Glows and arrows at the controls, under the hint buttons so they never catch a click.
        c.rightglow = Glow(root, "RightGlow", RightCentre);
        c.leftglow = Glow(root, "LeftGlow", LeftCentre);
        c.brakeglow = Glow(root, "BrakeGlow", BrakeCentre);
        c.nosglow = Glow(root, "NitroGlow", NitroCentre);
        // The steer arrows also show on their own on levels 2 to 4, so they carry the key themselves.
        c.rightarrows = Arrows(root, "RightArrows", RightCentre + new Vector2(0, -150), ArrowWay.Down, "Right");
        c.leftarrows = Arrows(root, "LeftArrows", LeftCentre + new Vector2(0, -150), ArrowWay.Down, "Left");
        c.brakearrows = Arrows(root, "BrakeArrows", BrakeCentre + new Vector2(-160, 0), ArrowWay.Right, "Brake");
        c.nosarrowspointer = Arrows(root, "NitroArrows", NitroCentre + new Vector2(0, -150), ArrowWay.Down, null);

        c.righttutorialbutton = HintButton(root, "RightHintButton", RightCentre, c, nameof(CustomAdditionToControls.tutorialrightbtnclick),
                                           InputAction.Right);
        c.lefttutorialbutton = HintButton(root, "LeftHintButton", LeftCentre, c, nameof(CustomAdditionToControls.tutorialleftbtnclick),
                                          InputAction.Left);
        c.handbraketutorial = BrakeHint(root, c);
        c.nosbtnfortutorial = NitroKeyCap(c);
        c.blades = Blades(root);

        c.autoacceleratedailoguebox = Dialogue(root, "AutoAccelerateDialogue", 1, Icons.GasPedal, Palette.Go,
            "YOUR CAR DRIVES ITSELF", "No pedal to hold: the car speeds up on its own. You steer, brake and boost.", countdown: true);
        c.nosdailoguebox = Dialogue(root, "NitroDialogue", 2, Icons.Nitro, Palette.Cyan,
            "NITRO BOOST", "Press {Nitro} or tap NITRO for a burst of speed. The bar at the top left shows what is left.");
        c.rightdailoguebox = Dialogue(root, "RightDialogue", 3, Icons.ArrowRight, Palette.Accent,
            "STEER RIGHT", "A bend to the right is coming. Press {Right} or tap RIGHT to take it.");
        c.leftdailoguebox = Dialogue(root, "LeftDialogue", 4, Icons.ArrowLeft, Palette.Accent,
            "STEER LEFT", "Now the other way. Press {Left} or tap LEFT to turn left.");
        c.brakedailoguebox = Dialogue(root, "BrakeDialogue", 5, Icons.BrakePedal, Palette.Danger,
            "BRAKE", "Press {Brake} or tap BRAKE to slow down. Let go and the car drives on.");
        c.homedailoguebox = HomeDialogue(canvas.Find(RunScreens.NoticesLayer) ?? canvas, c);

        BindPresses(c);
    }

    // The nitro and brake steps are answered by the real controls: every nitro and brake button tells the tutorial.
    static void BindPresses(CustomAdditionToControls c)
    {
        foreach (var go in new[] { c.nosarrows, c.nostilt1, c.nostilt2, c.nosbtnsteering })
            if (go?.GetComponent<PressButton>() is { } pb) pb.Pressed += c.nostutorialpress;
        foreach (var go in new[] { c.brakebutton, c.break1 })
            if (go?.GetComponent<PressButton>() is { } pb) pb.Pressed += c.braketutorialpress;
    }

    // ---------- pieces at the controls ----------

    static GameObject Glow(GameObject root, string name, Vector2 centre)
    {
        var img = Ui.Picture(root, name, Sprites.GlowRing, Ui.TopLeft, centre, new Vector2(230, 230), Ui.Center);
        img.Color = Palette.Gold;
        Ui.PingPong(img.GameObject, TweenKind.Scale, new Vector3(0.9f), new Vector3(1.08f), 0.55f);
        img.GameObject.SetActive(false);
        return img.GameObject;
    }

    enum ArrowWay { Down, Right }

    static GameObject Arrows(GameObject root, string name, Vector2 centre, ArrowWay way, string? keyAction)
    {
        bool down = way == ArrowWay.Down;
        var node = Ui.Node(root, name, Ui.TopLeft, centre, down ? new Vector2(96, 120) : new Vector2(120, 96), Ui.Center);
        if (keyAction != null) KeyCap(node, "KeyCap", keyAction, new Vector2(0, down ? -4 : -16), Ui.Top, above: true);
        var img = Ui.Picture(node, "Chevrons", down ? Sprites.ChevronsDown : Sprites.ChevronsRight, Ui.Center, Vector2.Zero,
                             down ? new Vector2(96, 120) : new Vector2(120, 96), Ui.Center);
        img.Color = Palette.Gold;
        Ui.PingPong(img.GameObject, TweenKind.Position, down ? new Vector3(0, -14, 0) : new Vector3(-14, 0, 0),
                    down ? new Vector3(0, 10, 0) : new Vector3(10, 0, 0), 0.45f);
        node.SetActive(false);
        return node;
    }

    /// <summary>A see-through button over a steer button; the steer key presses it too.</summary>
    static GameObject HintButton(GameObject root, string name, Vector2 centre, CustomAdditionToControls c, string handler, InputAction key)
    {
        var go = Ui.Node(root, name, Ui.TopLeft, centre, SteerSize, Ui.Center);
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = go.AddComponent<Button>();
        button.Bind(c, handler);
        go.AddComponent<HintKey>().Set(key, button);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The brake hint over the brake button: its picture (child 0) is a ring that also takes a click, braking
    /// without holding the brake. It shows from the brake step until the car leaves the braking stretch.
    /// </summary>
    static GameObject BrakeHint(GameObject root, CustomAdditionToControls c)
    {
        var holder = Ui.Node(root, "BrakeHint", Ui.TopLeft, BrakeCentre, BrakeSize, Ui.Center);
        var ring = Ui.Picture(holder, "Ring", Sprites.PressRing, Ui.Center, Vector2.Zero, new Vector2(168, 168), Ui.Center);
        ring.Color = Color.Hex("#FFFFFFD0");
        ring.RaycastTarget = true;
        ring.Enabled = false;
        var press = ring.GameObject.AddComponent<PressButton>();
        press.Pressed += c.tutorialbreak;
        press.Released += c.onbrakeBtnNotClick;
        return holder;
    }

    /// <summary>The nitro key on a cap at the nitro button's corner; it goes with the button.</summary>
    static GameObject? NitroKeyCap(CustomAdditionToControls c)
    {
        if (c.nosarrows == null) return null;
        var cap = KeyCap(c.nosarrows, "TutorialKeyCap", "Nitro", new Vector2(10, 10), Ui.TopLeft);
        cap.SetActive(false);
        return cap;
    }

    internal static GameObject KeyCap(GameObject parent, string name, string action, Vector2 position, Vector2 anchor, bool above = false)
    {
        // Above: the cap sits on top of the anchor point rather than hanging from it. Long key names get a wider cap.
        var pivot = above ? new Vector2(anchor.X, 1) : anchor;
        float width = MathF.Max(58, 26 + 14 * KeyWords.KeyWord(action).Length);
        var cap = Ui.Panel(parent, name, anchor, position, new Vector2(width, 38), Color.Hex("#F2F7FF"), 9, pivot);
        cap.GradientBottom = Color.Hex("#C9D3E6");
        cap.Outline = Color.Hex("#5B6C90");
        cap.OutlineWidth = 2;
        cap.RaycastTarget = false;
        var label = Ui.Caption(cap.GameObject, "Key", "", 22, Palette.Navy);
        label.Shadow = null;
        cap.GameObject.AddComponent<KeyWords>().Set(label, "{" + action + "}", upper: true);
        return cap.GameObject;
    }

    /// <summary>A burst of blades out of the brake button when the player brakes for the first time.</summary>
    static GameObject Blades(GameObject root)
    {
        var node = Ui.Node(root, "Blades", Ui.TopLeft, BrakeCentre, new Vector2(10, 10), Ui.Center);
        var group = node.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        const int count = 10;
        var blades = new (RectTransform Rect, float Angle)[count];
        for (int k = 0; k < count; k++)
        {
            var blade = Ui.Panel(node, "Blade" + k.ToString(CultureInfo.InvariantCulture), Ui.Center, Vector2.Zero, new Vector2(12, 54),
                                 k % 2 == 0 ? Palette.Gold : Color.White, 6, Ui.Center);
            blade.RaycastTarget = false;
            blades[k] = (blade.GetComponent<RectTransform>()!, k * 360f / count);
        }
        const float length = 0.9f;
        var anim = node.AddComponent<Animator>();
        anim.AddState("BladesAnim", t =>
        {
            float k = Math.Clamp(t / length, 0, 1);
            float ease = 1 - (1 - k) * (1 - k);
            group.Alpha = k < 0.25f ? 1 : 1 - (k - 0.25f) / 0.75f;
            foreach (var (rect, angle) in blades)
            {
                // Out along its own direction, turning as it goes.
                float a = (angle + 40 * ease) * MathF.PI / 180;
                float r = 60 + 130 * ease;
                rect.AnchoredPosition = new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
                rect.Transform.LocalEulerAngles = new Vector3(0, 0, -(angle + 40 * ease));
                rect.Transform.LocalScale = new Vector3(1, 1.3f - 0.6f * ease, 1);
            }
        }, length);
        return node;
    }

    // ---------- dialogues ----------

    /// <summary>A step's dialogue card at the top of the screen, over the sky, where it hides none of the road.</summary>
    static GameObject Dialogue(GameObject root, string name, int lesson, Texture2D icon, Color accent, string title, string body,
                               bool countdown = false)
    {
        var card = Ui.Panel(root, name, Ui.Top, new Vector2(0, 150), new Vector2(720, 176), Palette.PanelDark, 26, Ui.Top);
        card.Outline = accent;
        card.OutlineWidth = 4;
        card.RaycastTarget = false;
        var go = card.GameObject;

        var badge = Ui.Panel(go, "Badge", Ui.Left, new Vector2(26, 0), new Vector2(124, 124), Palette.Darken(accent, 0.45f), 62, Ui.Left);
        badge.Shape = ImageShape.Circle;
        badge.Outline = accent;
        badge.OutlineWidth = 4;
        badge.RaycastTarget = false;
        Ui.Picture(badge.GameObject, "Icon", icon, Ui.Center, Vector2.Zero, new Vector2(112, 112), Ui.Center);

        Ui.Label(go, "Lesson", $"LESSON {lesson} OF {Lessons}", 18, Ui.BottomRight, new Vector2(-26, -12), new Vector2(200, 26), Palette.TextDim,
                 TextAnchor.MiddleRight, bold: true, pivot: Ui.BottomRight);
        Ui.Label(go, "Title", title, 36, Ui.TopLeft, new Vector2(172, 18), new Vector2(500, 46), accent == Palette.Danger ? Color.Hex("#FF7A70") : accent,
                 TextAnchor.MiddleLeft, bold: true, pivot: Ui.TopLeft);
        var text = Ui.Label(go, "Text", "", 26, Ui.TopLeft, new Vector2(172, 68), new Vector2(520, 76), Palette.TextLight, TextAnchor.UpperLeft,
                            pivot: Ui.TopLeft);
        text.Wrap = true;
        go.AddComponent<KeyWords>().Set(text, body);

        if (countdown)
        {
            var bar = Ui.FillBar(go, "Countdown", Ui.BottomLeft, new Vector2(172, -19), new Vector2(320, 12), accent, Palette.Navy);
            bar.GameObject.AddComponent<HintCountdown>().Set(bar, CustomAdditionToControls.AutoAccelerateHintSeconds);
        }
        else
        {
            Ui.Label(go, "Waits", "The game waits for you.", 18, Ui.BottomLeft, new Vector2(172, -12), new Vector2(400, 26), Palette.TextDim,
                     TextAnchor.MiddleLeft, pivot: Ui.BottomLeft);
        }

        var pop = go.AddComponent<Tween>();
        pop.From = new Vector3(0.86f);
        pop.To = Vector3.One;
        pop.Duration = 0.28f;
        go.SetActive(false);
        return go;
    }

    /// <summary>The end of the tutorial: what the player learnt, and the way to the garage.</summary>
    static GameObject HomeDialogue(GameObject layer, CustomAdditionToControls c)
    {
        var shade = Ui.Fill(layer, "HomeDialogue");
        Ui.Decorate(shade, new Color(0.02f, 0.05f, 0.12f, 0.6f), 0);
        var card = Ui.Panel(shade, "Card", Ui.Center, Vector2.Zero, new Vector2(760, 470), Palette.PanelDark, 30);
        card.Outline = Palette.Gold;
        card.OutlineWidth = 4;
        var go = card.GameObject;

        var star = Ui.Picture(go, "Star", Icons.Star, Ui.Top, new Vector2(0, -58), new Vector2(116, 116), Ui.Top);
        Ui.PingPong(star.GameObject, TweenKind.Scale, new Vector3(0.9f), new Vector3(1.06f), 0.7f);

        Ui.Label(go, "Title", "TRAINING COMPLETE!", 46, Ui.Top, new Vector2(0, 66), new Vector2(700, 60), Palette.Gold, bold: true, pivot: Ui.Top);
        var text = Ui.Label(go, "Text", "You know the controls. Win levels for coins and keys, then upgrade and paint your cars in the garage.",
                            26, Ui.Top, new Vector2(0, 134), new Vector2(640, 74), Palette.TextLight, pivot: Ui.Top);
        text.Wrap = true;

        // The controls once more, as keys.
        var keys = Ui.Node(go, "Keys", Ui.Top, new Vector2(12, 226), new Vector2(708, 96), Ui.Top);
        (string Action, string Words)[] rows = [("Left", "steer left"), ("Right", "steer right"), ("Brake", "brake"), ("Nitro", "nitro"),
                                                ("Handbrake", "handbrake"), ("Camera", "camera")];
        for (int k = 0; k < rows.Length; k++)
        {
            int col = k % 3, row = k / 3;
            var cell = Ui.Node(keys, "Key" + k.ToString(CultureInfo.InvariantCulture), Ui.TopLeft, new Vector2(col * 236, row * 50),
                               new Vector2(232, 42), Ui.TopLeft);
            float capWidth = KeyCap(cell, "Cap", rows[k].Action, Vector2.Zero, Ui.Left).GetComponent<RectTransform>()!.SizeDelta.X;
            Ui.Label(cell, "Words", rows[k].Words, 22, Ui.Left, new Vector2(capWidth + 10, 0), new Vector2(222 - capWidth, 40), Palette.TextDim,
                     TextAnchor.MiddleLeft, pivot: Ui.Left);
        }

        var home = Ui.Button(go, "HomeButton", "", c, nameof(CustomAdditionToControls.homebtnclick), Ui.Bottom, new Vector2(0, -30),
                             new Vector2(300, 76), Palette.Go, pivot: Ui.Bottom);
        home.IsDefault = true;
        Ui.Label(home.GameObject, "Label", "HOME", 34, Ui.Left, new Vector2(28, 0), new Vector2(180, 60), align: TextAnchor.MiddleLeft,
                 bold: true, pivot: Ui.Left);
        var enter = Ui.Panel(home.GameObject, "EnterCap", Ui.Right, new Vector2(-16, 0), new Vector2(70, 38), Color.Hex("#F2F7FF"), 9, Ui.Right);
        enter.GradientBottom = Color.Hex("#C9D3E6");
        enter.RaycastTarget = false;
        Ui.Caption(enter.GameObject, "Key", "ENTER", 18, Palette.Navy).Shadow = null;
        home.GameObject.AddComponent<HintKey>().Set(InputAction.Submit, home);

        var pop = go.AddComponent<Tween>();
        pop.From = new Vector3(0.8f);
        pop.To = Vector3.One;
        pop.Duration = 0.35f;
        shade.SetActive(false);
        return shade;
    }

    // ---------- the painted shapes ----------

    internal static class Sprites
    {
        static readonly Dictionary<string, Texture2D> Cache = new();

        static Texture2D Get(string name, Func<Texture2D> make)
        {
            lock (Cache)
            {
                if (!Cache.TryGetValue(name, out var t)) Cache[name] = t = make();
                return t;
            }
        }

        /// <summary>A soft ring, brightest on its middle line, fading in and out.</summary>
        public static Texture2D GlowRing => Get("tutorial-glow", () =>
        {
            var p = new Painter("tutorial-glow", 256, 256);
            var c = new Vector2(128, 128);
            p.Shape(q => Sdf.Circle(q, c, 124), q =>
            {
                float d = MathF.Abs(Vector2.Distance(q, c) - 96);
                float a = MathF.Max(0, 1 - d / 28);
                return new Color(1, 1, 1, a * a);
            });
            p.Ring(c, 96, 6, new Color(1, 1, 1, 0.95f));
            return p.Finish();
        });

        /// <summary>A ring to press on, with a faint fill so it reads as a button.</summary>
        public static Texture2D PressRing => Get("tutorial-press-ring", () =>
        {
            var p = new Painter("tutorial-press-ring", 192, 192);
            var c = new Vector2(96, 96);
            p.Circle(c, 84, new Color(1, 1, 1, 0.12f));
            p.Ring(c, 84, 8, Color.White);
            p.Ring(c, 70, 3, new Color(1, 1, 1, 0.6f));
            return p.Finish();
        });

        static Vector2[] Chevron(float cx, float top, float halfWidth, float depth, float thickness) =>
        [
            new(cx - halfWidth, top), new(cx, top + depth), new(cx + halfWidth, top),
            new(cx + halfWidth, top + thickness), new(cx, top + depth + thickness), new(cx - halfWidth, top + thickness),
        ];

        // Drawn pointing down; turn swaps the axes for chevrons pointing right. The shadow falls below either way.
        static Texture2D Chevrons(string name, bool turn)
        {
            var p = turn ? new Painter(name, 120, 96) : new Painter(name, 96, 120);
            Vector2[] Place(Vector2[] pts, float drop) => pts.Select(q => (turn ? new Vector2(q.Y, q.X) : q) + new Vector2(0, drop)).ToArray();
            for (int k = 0; k < 2; k++)
            {
                var chevron = Chevron(48, 14 + k * 46, 40, 30, 22);
                p.Polygon(Place(chevron, 4), Color.Hex("#00000066"));
                p.Polygon(Place(chevron, 0), k == 0 ? new Color(1, 1, 1, 0.75f) : Color.White);
            }
            return p.Finish();
        }

        /// <summary>Two chevrons pointing down.</summary>
        public static Texture2D ChevronsDown => Get("tutorial-chevrons-down", () => Chevrons("tutorial-chevrons-down", turn: false));

        /// <summary>The same, pointing right.</summary>
        public static Texture2D ChevronsRight => Get("tutorial-chevrons-right", () => Chevrons("tutorial-chevrons-right", turn: true));
    }
}
