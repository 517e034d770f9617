using System.Numerics;
using Skyway.Engine.Audio;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Content.Art;
using Skyway.Game.Driving;
using Skyway.Game.UI;

namespace Skyway.Game.Content.Scenes;

/// <summary>
/// The settings panel of the menu and of the level's pause menu: the five control schemes, the sound,
/// music and fade switches, the desktop's keys and window, and in a level the steering sensitivity.
/// </summary>
public static class SettingsPanel
{
    /// <summary>What a scene wires up after building the panel.</summary>
    public sealed record Parts(Controls Controls, DesktopSettings Desktop, GameObject Panel, Button Close, Slider? Sensitivity)
    {
        /// <summary>Shows or hides the panel.</summary>
        public void SetActive(bool shown) => Panel.SetActive(shown);
    }

    /// <summary>Steer angle at high speed the slider offers, in degrees; a level starts it at the player's car's own value.</summary>
    public const float SensitivityMin = 2, SensitivityMax = 12, SensitivityDefault = 3;

    const float CardW = 1200, CardH = 680;
    // The left column's rows, and the line of small print under both columns.
    const float RowStep = 46, RowH = 42, FootY = 642;

    static readonly (string Name, string Hint, string Handler)[] Schemes =
    [
        // What the keys do in each; the keys are the player's own ("{Left}" becomes the key bound to steer left).
        ("ARROWS", "{Left} / {Right} steer, gas is automatic", nameof(Controls.selectBtns)),
        ("TILT", "{Left} / {Right} tilt, hold {Accelerate} for gas", nameof(Controls.selectTilt)),
        ("WHEEL", "{Left} / {Right} turn the wheel, auto gas", nameof(Controls.selectSteering)),
        ("TAP TO STEER", "Tap a side or {Left} / {Right}, auto gas", nameof(Controls.taptosteer)),
        ("TILT TO STEER", "{Left} / {Right} tilt, gas is automatic", nameof(Controls.TilttoSteer)),
    ];

    /// <summary>
    /// Captions for DesktopSettings.Actions, matched by index. There must be at least as many as
    /// there are actions, in the same order, or KeyRows labels the wrong row or runs past the end.
    /// </summary>
    static readonly string[] ActionNames = ["ACCELERATE", "BRAKE / REVERSE", "STEER LEFT", "STEER RIGHT", "NITRO", "HANDBRAKE", "CAMERA VIEW"];

    /// <summary>
    /// Builds the panel (hidden) under a canvas with <see cref="Controls"/> of its own. In a level they sit on an
    /// object that stays shown, so the saved scheme and sound state are applied when the level starts, and the
    /// panel has the sensitivity slider (given to the level's driving controls when they are already built).
    /// In the menu they start when the panel first opens, after the menu has set the run's sound state.
    /// </summary>
    public static Parts Build(GameObject canvas, bool levelScene)
    {
        var holder = Ui.Fill(canvas, "Settings");
        var panel = Ui.Fill(holder, "SettingsPanel");
        var controls = (levelScene ? holder : panel).AddComponent<Controls>();
        return Build(holder, panel, controls, levelScene);
    }

    /// <summary>Builds the panel (hidden) for settings that live on a scene object of the caller's; in a level that object must stay shown.</summary>
    public static Parts Build(GameObject canvas, Controls controls, bool inLevel)
    {
        // The same holder and panel as above, but no Controls is made: the caller's component is
        // wired to the new panel.
        var holder = Ui.Fill(canvas, "Settings");
        var panel = Ui.Fill(holder, "SettingsPanel");
        return Build(holder, panel, controls, inLevel);
    }

    static Parts Build(GameObject holder, GameObject panel, Controls controls, bool levelScene)
    {
        Ui.Decorate(panel, new Color(0.02f, 0.05f, 0.12f, 0.62f), 0);
        var desktop = controls.GameObject.AddComponent<DesktopSettings>();
        desktop.controls = controls;
        var click = holder.AddComponent<AudioSource>();
        click.Clip = ClipLibrary.Get("click");
        controls.guiSound = click;
        controls.settingpanel = panel;

        var card = Ui.Panel(panel, "Card", Ui.Center, Vector2.Zero, new Vector2(CardW, CardH), Palette.PanelDark, 30).GameObject;
        var cardImg = card.GetComponent<Image>()!;
        cardImg.Color = Palette.Navy;
        cardImg.GradientBottom = Palette.Darken(Palette.Navy, 0.7f);
        cardImg.Outline = Palette.Cyan;
        cardImg.OutlineWidth = 3;

        Title(card, out var close, controls);
        desktop.closeButton = close;
        SchemeCards(card, controls);

        SectionLabel(card, "SOUND & DISPLAY", new Vector2(40, 284));
        SectionLabel(card, "KEYBOARD", new Vector2(620, 284));
        var divider = Ui.Panel(card, "ColumnDivider", Ui.TopLeft, new Vector2(599, 290), new Vector2(2, 360), Palette.Cyan.WithAlpha(0.25f), 0);
        divider.RaycastTarget = false;

        float y = 322;
        (controls.soundOn, controls.soundOff) = SwitchRow(card, "Effects", "SOUND EFFECTS", y, controls, nameof(Controls.soundOnBtn), controls, nameof(Controls.soundOffBtn));
        (controls.musicOn, controls.musicOff) = SwitchRow(card, "Music", "MUSIC", y += RowStep, controls, nameof(Controls.musicOnBtn), controls, nameof(Controls.musicOffBtn));
        // The fade marks are the same two faces: the "on" mark is the lit switch, whose click turns fading off.
        (controls.visibilityoff, controls.visibilityon) = SwitchRow(card, "FadeButtons", "FADE IDLE BUTTONS", y += RowStep,
            controls, nameof(Controls.onscreenbtnclckON), controls, nameof(Controls.onscreenbtnclckOff));
        desktop.fadeOnMark = controls.visibilityon;
        desktop.fadeOffMark = controls.visibilityoff;
        TouchButtonsRow(card, y += RowStep, controls);
        (desktop.fullscreenOnFace, desktop.fullscreenOffFace) = SwitchRow(card, "Fullscreen", "FULL SCREEN", y += RowStep,
            desktop, nameof(DesktopSettings.ToggleFullscreen), desktop, nameof(DesktopSettings.ToggleFullscreen));
        (desktop.vsyncOnFace, desktop.vsyncOffFace) = SwitchRow(card, "VSync", "VSYNC", y += RowStep,
            desktop, nameof(DesktopSettings.ToggleVSync), desktop, nameof(DesktopSettings.ToggleVSync));
        Slider? sensitivity = levelScene ? SensitivityRow(card, y + RowStep, controls, desktop) : null;
        if (sensitivity != null && GameRuntime.Current?.FindObjectOfType<CustomAdditionToControls>(includeInactive: true) is { steeringsensitivity: null } driving)
            driving.steeringsensitivity = sensitivity;
        Ui.Label(card, "PadHint", "Pad: stick steers, RT gas, LT brake, RB nitro, X handbrake, Y camera", 16, Ui.TopLeft,
                 new Vector2(40, FootY), new Vector2(540, 30), Palette.TextDim, TextAnchor.MiddleLeft, pivot: Ui.TopLeft);

        KeyRows(card, desktop);

        foreach (var face in new[] { controls.soundOn, controls.musicOn, controls.visibilityoff, desktop.fullscreenOffFace, desktop.vsyncOnFace })
            face!.SetActive(false);
        panel.SetActive(false);
        return new Parts(controls, desktop, panel, close, sensitivity);
    }

    /// <summary>
    /// Controls is needed for the close button, which calls its Back method. The cross is a picture
    /// on a button without a label.
    /// </summary>
    static void Title(GameObject card, out Button close, Controls controls)
    {
        Ui.Picture(card, "Gear", SettingsArt.Gear, Ui.TopLeft, new Vector2(34, 16), new Vector2(52, 52));
        var title = Ui.Label(card, "Title", "SETTINGS", 44, Ui.TopLeft, new Vector2(98, 14), new Vector2(500, 56), Palette.Gold,
                             TextAnchor.MiddleLeft, bold: true, pivot: Ui.TopLeft);
        title.Outline = Palette.Darken(Palette.Navy, 0.5f);
        close = Ui.Button(card, "CloseButton", "", controls, nameof(Controls.Back), Ui.TopRight, new Vector2(-22, 16),
                          new Vector2(56, 56), Palette.Danger, pivot: Ui.TopRight);
        Ui.Picture(close.GameObject, "Cross", SettingsArt.Cross, Ui.Center, Vector2.Zero, new Vector2(30, 30));
        // The line starts 30 from the left and is 60 shorter than the card, which leaves the same
        // margin on the right.
        var rule = Ui.Panel(card, "TitleRule", Ui.TopLeft, new Vector2(30, 82), new Vector2(CardW - 60, 2), Palette.Cyan.WithAlpha(0.35f), 0);
        rule.RaycastTarget = false;
    }

    /// <summary>
    /// The object's name is the text without spaces plus "Heading", so "CONTROL SCHEME" becomes
    /// "CONTROLSCHEMEHeading". Changing a heading's text therefore renames its object as well.
    /// </summary>
    static void SectionLabel(GameObject card, string text, Vector2 pos) =>
        Ui.Label(card, text.Replace(" ", "", StringComparison.Ordinal) + "Heading", text, 22, Ui.TopLeft, pos, new Vector2(400, 30),
                 Palette.TextDim, TextAnchor.MiddleLeft, bold: true, pivot: Ui.TopLeft);

    static void SchemeCards(GameObject card, Controls controls)
    {
        SectionLabel(card, "CONTROL SCHEME", new Vector2(40, 92));
        const float w = 212, h = 148, gap = 16;
        float x0 = (CardW - (5 * w + 4 * gap)) / 2;
        var marks = new GameObject[Schemes.Length];
        for (int k = 0; k < Schemes.Length; k++)
        {
            var (name, hint, handler) = Schemes[k];
            var b = Ui.Button(card, "Scheme" + k, "", controls, handler, Ui.TopLeft, new Vector2(x0 + k * (w + gap), 124), new Vector2(w, h),
                              Palette.PanelLight, pivot: Ui.TopLeft);
            var img = b.GetComponent<Image>()!;
            img.Color = Color.Hex("#2A4C8E");
            img.GradientBottom = Color.Hex("#1B3366");
            img.Outline = Color.Hex("#3D64B0");
            img.CornerRadius = 18;
            var go = b.GameObject;
            Ui.Picture(go, "Icon", SettingsArt.Scheme(k), Ui.Top, new Vector2(0, 10), new Vector2(78, 78), Ui.Top);
            Ui.Label(go, "Name", name, 22, Ui.Top, new Vector2(0, 90), new Vector2(w - 16, 28), bold: true, pivot: Ui.Top);
            var sub = Ui.Label(go, "Hint", "", 15, Ui.Top, new Vector2(0, 118), new Vector2(w - 16, 22), Palette.TextDim, pivot: Ui.Top);
            sub.BestFit = true;
            // Rebinding happens with the panel open, so the words follow the keys as they change.
            var words = go.AddComponent<KeyWords>();
            words.live = true;
            words.Set(sub, hint);

            var mark = Ui.Ring(go, "Selected", 18, 4).GameObject;
            Ui.Picture(mark, "Check", SettingsArt.Check, Ui.TopRight, new Vector2(-8, 8), new Vector2(36, 36), Ui.TopRight);
            // Until a scheme is chosen the level drives with the arrows, so that is the one marked.
            mark.SetActive(k == 0);
            marks[k] = mark;
        }
        (controls.btn, controls.tilt, controls.steering, controls.taptosteerr, controls.tilttosteerr) = (marks[0], marks[1], marks[2], marks[3], marks[4]);
    }

    static GameObject Row(GameObject card, string name, float y, float x = 40)
    {
        var row = Ui.Panel(card, name + "Row", Ui.TopLeft, new Vector2(x, y), new Vector2(540, RowH), Color.Hex("#1F3A70B0"), 14, Ui.TopLeft);
        row.RaycastTarget = false;
        return row.GameObject;
    }

    /// <summary>A row with a two-faced switch: the lit face (shown while on) turns the thing off, the dark face turns it on.</summary>
    static (GameObject Dark, GameObject Lit) SwitchRow(GameObject card, string name, string label, float y,
        Component onTarget, string onHandler, Component offTarget, string offHandler)
    {
        var row = Row(card, name, y);
        Ui.Label(row, "Label", label, 23, Ui.Left, new Vector2(20, 0), new Vector2(360, 44), align: TextAnchor.MiddleLeft, bold: true);
        // Each face does the opposite of what it shows: the dark one reads OFF and gets the
        // handler that turns the thing on. Both are active when returned, so the caller has to
        // hide one.
        var dark = Face(row, name + "OffFace", false, onTarget, onHandler);
        var lit = Face(row, name + "OnFace", true, offTarget, offHandler);
        return (dark, lit);
    }

    /// <summary>
    /// When the on-screen driving buttons are drawn in full: a face that names the choice in force, and a
    /// click on it picks the other one.
    /// </summary>
    static void TouchButtonsRow(GameObject card, float y, Controls controls)
    {
        var row = Row(card, "TouchButtons", y);
        Ui.Label(row, "Label", "TOUCH BUTTONS", 23, Ui.Left, new Vector2(20, 0), new Vector2(250, 44), align: TextAnchor.MiddleLeft, bold: true);
        var setting = controls.GameObject.AddComponent<TouchButtonsSetting>();
        setting.controls = controls;
        setting.withMouseFace = Choice(row, "TouchButtonsMouseFace", "WHEN I USE THE MOUSE", Palette.Cyan, setting, nameof(TouchButtonsSetting.ShowAlways));
        setting.alwaysFace = Choice(row, "TouchButtonsAlwaysFace", "ALWAYS", Palette.Go, setting, nameof(TouchButtonsSetting.ShowWithMouse));
        setting.Refresh();
    }

    static GameObject Choice(GameObject row, string name, string text, Color color, Component target, string handler)
    {
        var b = Ui.Button(row, name, "", target, handler, Ui.Right, new Vector2(-8, 0), new Vector2(262, 34), Palette.Darken(color, 0.55f), pivot: Ui.Right);
        var img = b.GetComponent<Image>()!;
        img.CornerRadius = 17;
        img.Outline = color;
        img.OutlineWidth = 2;
        Ui.Caption(b.GameObject, "State", text, 18, Palette.TextLight);
        return b.GameObject;
    }

    static GameObject Face(GameObject row, string name, bool lit, Component target, string handler)
    {
        var color = lit ? Palette.Go : Color.Hex("#53607A");
        var b = Ui.Button(row, name, "", target, handler, Ui.Right, new Vector2(-8, 0), new Vector2(112, 38), color, pivot: Ui.Right);
        // Half of the button's height of 38, which rounds the switch into a pill.
        b.GetComponent<Image>()!.CornerRadius = 19;
        var go = b.GameObject;
        // The knob sits 5 in from the right end when lit and from the left when dark, and the word
        // goes to the opposite end so that the two do not overlap.
        var knob = Ui.Panel(go, "Knob", lit ? Ui.Right : Ui.Left, new Vector2(lit ? -5 : 5, 0), new Vector2(30, 30), Color.White, 15);
        knob.Shape = ImageShape.Circle;
        knob.RaycastTarget = false;
        knob.GradientBottom = Color.Hex("#D8E2F2");
        Ui.Label(go, "State", lit ? "ON" : "OFF", 20, lit ? Ui.Left : Ui.Right, new Vector2(lit ? 14 : -14, 0), new Vector2(60, 34),
                 align: lit ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight, bold: true);
        return go;
    }

    /// <summary>
    /// From left to right the row has minus at 172 to 216, the track at 230 to 404 and plus at 418
    /// to 462, with gaps of 14, and the number at the right end.
    /// </summary>
    static Slider SensitivityRow(GameObject card, float y, Controls controls, DesktopSettings desktop)
    {
        var row = Row(card, "Sensitivity", y);
        Ui.Label(row, "Label", "STEERING", 23, Ui.Left, new Vector2(20, 0), new Vector2(150, 44), align: TextAnchor.MiddleLeft, bold: true);
        // Both buttons share one handler and differ in the argument, -1 here and 1 below.
        Ui.Button(row, "Less", "-", desktop, nameof(DesktopSettings.NudgeSensitivity), Ui.Left, new Vector2(172, 0), new Vector2(44, 38),
                  Palette.Cyan, argument: -1, fontSize: 30);
        Ui.Button(row, "More", "+", desktop, nameof(DesktopSettings.NudgeSensitivity), Ui.Left, new Vector2(418, 0), new Vector2(44, 38),
                  Palette.Cyan, argument: 1, fontSize: 30);

        // The track carries the Slider and is the part that takes the pointer. Fill and handle are
        // its children with their raycast off, so a press on the handle is not caught by the
        // handle.
        var track = Ui.Panel(row, "SensitivitySlider", Ui.Left, new Vector2(230, 0), new Vector2(174, 14), Color.Hex("#0B1630"), 7);
        track.Outline = Color.Hex("#3D64B0");
        var fillGo = Ui.Fill(track.GameObject, "Fill");
        var fill = Ui.Decorate(fillGo, Palette.Accent, 7);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var handle = Ui.Panel(track.GameObject, "Handle", Ui.Left, Vector2.Zero, new Vector2(28, 28), Color.White, 14);
        handle.Shape = ImageShape.Circle;
        handle.Outline = Palette.Accent;
        handle.OutlineWidth = 3;
        handle.RaycastTarget = false;

        var slider = track.GameObject.AddComponent<Slider>();
        // The limits are set before the value, so the start value is judged against the range from
        // 2 to 12 and not the slider's former one.
        slider.MinValue = SensitivityMin;
        slider.MaxValue = SensitivityMax;
        slider.WholeNumbers = true;
        // Set silently and before the bindings, so building the panel does not report a steering
        // value the player has not chosen. The default 3 lies (3 - 2) / (12 - 2), a tenth of the
        // way along the track.
        slider.SetWithoutNotify(SensitivityDefault);
        slider.Fill = fill;
        slider.Handle = handle.GameObject.GetComponent<RectTransform>();
        // A change goes to two places: Controls applies the steering value and DesktopSettings
        // shows it. Whoever sets the value silently has to refresh the number as well.
        slider.Bind(controls, nameof(Controls.steeringsens));
        slider.Bind(desktop, nameof(DesktopSettings.ShowSensitivity));
        desktop.sensitivity = slider;
        // Starts empty; the number is written through DesktopSettings.
        desktop.sensitivityValue = Ui.Label(row, "Value", "", 23, Ui.Right, new Vector2(-10, 0), new Vector2(62, 44),
                                            Palette.Gold, TextAnchor.MiddleRight, bold: true);
        return slider;
    }

    static void KeyRows(GameObject card, DesktopSettings desktop)
    {
        var reset = Ui.Button(card, "ResetKeys", "RESET KEYS", desktop, nameof(DesktopSettings.ResetKeys), Ui.TopLeft,
                              new Vector2(CardW - 40 - 176, 280), new Vector2(176, 38), Palette.Accent, fontSize: 20, pivot: Ui.TopLeft);
        reset.GetComponent<Image>()!.CornerRadius = 19;
        var actions = DesktopSettings.Actions;
        for (int k = 0; k < actions.Length; k++)
        {
            float y = 322 + k * 44;
            var b = Ui.Button(card, "Key" + actions[k], "", desktop, nameof(DesktopSettings.Rebind), Ui.TopLeft, new Vector2(620, y),
                              new Vector2(540, 40), Color.Hex("#1F3A70"), argument: actions[k], pivot: Ui.TopLeft);
            var img = b.GetComponent<Image>()!;
            img.CornerRadius = 12;
            img.Outline = Color.Hex("#2D5296");
            img.OutlineWidth = 2;
            var go = b.GameObject;
            Ui.Label(go, "Action", ActionNames[k], 21, Ui.Left, new Vector2(18, 0), new Vector2(280, 36), align: TextAnchor.MiddleLeft, bold: true);
            var badge = Ui.Panel(go, "Badge", Ui.Right, new Vector2(-5, 0), new Vector2(230, 30), Color.Hex("#0B1630"), 10);
            badge.Outline = Color.Hex("#4A74C4");
            badge.OutlineWidth = 2;
            badge.RaycastTarget = false;
            var keyText = Ui.Caption(badge.GameObject, "Key", "", 19, Palette.Cyan);
            desktop.keyLabels[k] = keyText;

            var mark = Ui.Ring(go, "Listening", 12, 3).GameObject;
            var waiting = Ui.Panel(mark, "Waiting", Ui.Right, new Vector2(-5, 0), new Vector2(230, 30), Palette.Gold, 10);
            waiting.GradientBottom = Color.Hex("#FFA928");
            waiting.RaycastTarget = false;
            Ui.Caption(waiting.GameObject, "Prompt", "PRESS A KEY", 19, Palette.Navy);
            mark.SetActive(false);
            desktop.listeningMarks[k] = mark;
        }
        desktop.hint = Ui.Label(card, "KeyHint", DesktopSettings.IdleHint, 18, Ui.TopLeft, new Vector2(620, FootY), new Vector2(540, 30),
                                Palette.TextDim, TextAnchor.MiddleLeft, pivot: Ui.TopLeft);
    }
}

/// <summary>The panel's pictures: the five scheme icons, the selection check, the gear and the close cross.</summary>
internal static class SettingsArt
{
    /// <summary>
    /// Static, so the textures outlive a single panel, and a panel built again gets the same
    /// objects. A change to one texture would be seen wherever it is used.
    /// </summary>
    static readonly Dictionary<string, Texture2D> Cache = new();

    /// <summary>
    /// Returns the stored picture, or paints and stores it on the first request. Painting happens
    /// inside the lock, so two threads cannot paint the same name twice. If make throws, nothing is
    /// stored and the next call tries again. Names must differ between pictures, or the second
    /// would get the first one's texture.
    /// </summary>
    static Texture2D Get(string name, Func<Texture2D> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var t)) Cache[name] = t = make();
            return t;
        }
    }

    static readonly Color Light = Color.Hex("#F2F7FF"), Shade = Color.Hex("#B9C8E8"), Ink = Color.Hex("#1B2A4A");
    static readonly Color Orange = Color.Hex("#FF8A1F"), Cyan = Color.Hex("#2EC5FF");

    /// <summary>
    /// Cached under its own name for each index. Index 4 and any other outside 0 to 3 give the tilt
    /// picture with arrows. Schemes 1 and 4 share the tilted device, and the pedal in 1 tells them
    /// apart as the one with manual gas.
    /// </summary>
    public static Texture2D Scheme(int k) => Get("scheme-" + k, () =>
    {
        var p = new Painter("scheme-" + k, 128, 128);
        switch (k)
        {
            case 0: Arrows(p); break;
            case 1: Device(p, -16); Pedal(p, new Vector2(100, 92)); break;
            case 2: SteeringWheel(p); break;
            case 3: TapHalves(p); break;
            default: Device(p, -16); TiltArrows(p); break;
        }
        return p.Finish();
    });

    /// <summary>
    /// Two key caps mirrored about the middle of the 128 wide picture, from 8 to 60 and from 68 to
    /// 120, each with a triangle pointing outwards.
    /// </summary>
    static void Arrows(Painter p)
    {
        p.RoundRect(8, 36, 52, 56, 14, Light, Shade);
        p.Polygon([new(44, 48), new(44, 80), new(20, 64)], Ink);
        p.RoundRect(68, 36, 52, 56, 14, Light, Shade);
        p.Polygon([new(84, 48), new(84, 80), new(108, 64)], Ink);
    }

    /// <summary>
    /// Turns the four corner offsets about the centre c and then adds it. The corners go round in
    /// order, which keeps the polygon from crossing itself. As y grows downwards, a positive angle
    /// turns clockwise on screen, so the -16 used for the device raises its right side. The half
    /// argument is half of the width and height.
    /// </summary>
    static Vector2[] RotatedRect(Vector2 c, Vector2 half, float deg)
    {
        float a = deg * MathF.PI / 180, cs = MathF.Cos(a), sn = MathF.Sin(a);
        Vector2 R(float x, float y) => c + new Vector2(x * cs - y * sn, x * sn + y * cs);
        return [R(-half.X, -half.Y), R(half.X, -half.Y), R(half.X, half.Y), R(-half.X, half.Y)];
    }

    /// <summary>
    /// The screen has the same centre and angle as the body but is smaller by 8 at the ends and 7
    /// at the long sides, and that difference is the frame. It must be painted second.
    /// </summary>
    static void Device(Painter p, float deg)
    {
        var c = new Vector2(60, 66);
        p.Polygon(RotatedRect(c, new Vector2(48, 28), deg), Light, Shade);
        p.Polygon(RotatedRect(c, new Vector2(40, 21), deg), Cyan, Color.Hex("#1E6FD9"));
    }

    /// <summary>
    /// The position is the pedal's centre. For (100, 92) the plate covers x 85 to 115 and y 68 to
    /// 116, with three grooves at y 80, 92 and 104.
    /// </summary>
    static void Pedal(Painter p, Vector2 c)
    {
        p.RoundRect(c.X - 15, c.Y - 24, 30, 48, 8, Orange, Color.Hex("#C95E00"));
        for (int i = 0; i < 3; i++) p.Line(new Vector2(c.X - 8, c.Y - 12 + i * 12), new Vector2(c.X + 8, c.Y - 12 + i * 12), 3, Ink);
    }

    static void TiltArrows(Painter p)
    {
        // Two short arcs over the device, one each way.
        for (int side = -1; side <= 1; side += 2)
        {
            // Holds the arc's last point. The empty start value is not drawn from, because the
            // first pass has no line.
            Vector2 prev = default;
            for (int i = 0; i <= 8; i++)
            {
                // Nine points, 5 degrees apart, on a circle of radius 62. With -90 pointing
                // straight up, the right arc runs from -70 to -30 and the left one from -110 to
                // -150, which leaves 40 degrees free at the top.
                float a = (-90 + side * (20 + i * 5)) * MathF.PI / 180;
                var q = new Vector2(64, 74) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 62;
                if (i > 0) p.Line(prev, q, 6, Orange);
                prev = q;
            }
            var tip = prev;
            // The arrowhead is built from the arc's end: dir points out from the circle's centre,
            // and along is that turned a quarter, in the direction of travel thanks to side. The
            // tip lies 10 ahead, and the base, 18 wide, starts 2 back to cover the line's end.
            var dir = Vector2.Normalize(tip - new Vector2(64, 74));
            var along = new Vector2(-dir.Y, dir.X) * side;
            p.Polygon([tip + along * 10, tip + dir * 9 - along * 2, tip - dir * 9 - along * 2], Orange);
        }
    }

    /// <summary>
    /// Painted from back to front: the rim, a thin darker line on the same radius, three spokes,
    /// and the hub last so that it hides where the spokes meet. The side spokes drop by 4 towards
    /// their ends.
    /// </summary>
    static void SteeringWheel(Painter p)
    {
        var c = new Vector2(64, 64);
        p.Ring(c, 46, 14, Light);
        p.Ring(c, 46, 4, Shade);
        p.Line(c, c + new Vector2(-44, 4), 12, Light);
        p.Line(c, c + new Vector2(44, 4), 12, Light);
        p.Line(c, c + new Vector2(0, 44), 12, Light);
        p.Circle(c, 15, Orange);
        p.Circle(c, 6, Color.Hex("#FFD54A"));
    }

    /// <summary>
    /// A screen with a frame of 7, split at x 64. The touch marks are 26 to either side of the
    /// split, at 38 and 90, so the halves mirror each other.
    /// </summary>
    static void TapHalves(Painter p)
    {
        p.RoundRect(6, 26, 116, 76, 14, Light, Shade);
        p.RoundRect(13, 33, 102, 62, 9, Cyan, Color.Hex("#1E6FD9"));
        p.Line(new Vector2(64, 36), new Vector2(64, 92), 3, Light);
        p.Ring(new Vector2(38, 64), 13, 5, Light);
        p.Circle(new Vector2(38, 64), 5, Light);
        p.Ring(new Vector2(90, 64), 13, 5, Light);
        p.Circle(new Vector2(90, 64), 5, Light);
    }

    /// <summary>
    /// The darker disc is painted first and lies 2 lower, so it shows as a rim under the gold one.
    /// The two strokes share the point (28, 43), which closes the corner of the tick.
    /// </summary>
    public static Texture2D Check => Get("check", () =>
    {
        var p = new Painter("check", 64, 64);
        p.Circle(new Vector2(32, 34), 28, Color.Hex("#B8740A"));
        p.Circle(new Vector2(32, 32), 28, Color.Hex("#FFC928"));
        p.Line(new Vector2(18, 33), new Vector2(28, 43), 7, Ink);
        p.Line(new Vector2(28, 43), new Vector2(46, 22), 7, Ink);
        return p.Finish();
    });

    /// <summary>
    /// Eight teeth, 45 degrees apart, run from 26 to 40 out of the centre. The body has a radius of
    /// 31 and is painted after them, which hides their inner ends. The middle is a dark disc and
    /// not a hole, so it keeps its colour on any background.
    /// </summary>
    public static Texture2D Gear => Get("gear", () =>
    {
        var p = new Painter("gear", 96, 96);
        var c = new Vector2(48, 48);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Line(c + d * 26, c + d * 40, 15, Color.Hex("#FFC928"));
        }
        p.Circle(c, 31, Color.Hex("#FFC928"));
        p.Circle(c, 13, Color.Hex("#13244A"));
        return p.Finish();
    });

    /// <summary>
    /// Two white diagonals with a margin of 14 on a clear ground, so the button beneath gives the
    /// colour around them.
    /// </summary>
    public static Texture2D Cross => Get("cross", () =>
    {
        var p = new Painter("cross", 64, 64);
        p.Line(new Vector2(14, 14), new Vector2(50, 50), 10, Color.White);
        p.Line(new Vector2(50, 14), new Vector2(14, 50), 10, Color.White);
        return p.Finish();
    });
}
