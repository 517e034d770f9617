/*
 * Creates the track overlays hidden and stores them in fields of CustomAdditionToControls and
 * DetectPositions, so that driving code can show them by reference. Build puts the badges, the
 * sign and the wreck pictures under one full-size node, in that order, so the wreck pictures end
 * up as the last children. The reset button goes beside that node, and only if the controls have
 * none yet. Build also connects the brake and the opponent grid to their listeners. The textures
 * are lazy: each is painted on first use and then shared by later builds.
 */
using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.UI;
using Skyway.Game.Content.Art;
using Skyway.Game.Driving;
using Skyway.Game.Level;
using Skyway.Game.Track;
using Skyway.Game.UI;

namespace Skyway.Game.Content.Scenes;

/// <summary>
/// The HUD pieces of the track: the wreck pictures of a hurdle crash, the wrong-way sign, the race-position
/// badges with the race position itself, and the reset button that the stuck-car zones make pulse.
/// </summary>
public static class TrackHud
{
    /// <summary>
    /// Indexed from zero, so place n is at n - 1; the order must match the colours and badges in
    /// BuildPositions.
    /// </summary>
    public static readonly string[] PlaceWords = ["1ST", "2ND", "3RD", "4TH"];

    public static void Build(GameObject canvas, CustomAdditionToControls controls, LevelLoading loading)
    {
        // Without a HUD child the pieces go straight onto the canvas.
        var hud = canvas.Find("HUD") ?? canvas;
        int level = PrefStore.GetInt("OpenedLevel");
        // Crash pictures and signs go over every other piece of the HUD, whoever adds those after this.
        var top = Ui.Fill(hud, "TrackHud");
        top.AddComponent<LastSibling>();

        BuildPositions(top, controls, loading, level);
        BuildWrongWay(top, controls);
        BuildWreck(top, controls);
        // An existing reset button is kept. The search includes inactive objects, so a GamePlay
        // that is still switched off is found too.
        if (controls.resetbutton == null) BuildResetButton(hud, controls, canvas.Runtime.FindObjectOfType<GamePlay>(includeInactive: true));

        // The brake also tells the car's wrong-way sensor, whichever button or key works it.
        if (controls.brakebutton?.GetComponent<PressButton>() is { } brake)
        {
            // The sensor is looked up at each press, not now, so it may appear after this HUD is
            // built; while there is none, the press does nothing here.
            brake.Pressed += () => wrongwaydetection.instance?.onbreakpress();
            brake.Released += () => wrongwaydetection.instance?.onbreakrelease();
        }

        if (canvas.Runtime.FindObjectOfType<OpponentGrid>(includeInactive: true) is { } grid)
            grid.GameObject.AddComponent<aicars>().opponentcars = grid.opponentcars;
    }

    // ------------------------------------------------------------------ wreck

    static void BuildWreck(GameObject hud, CustomAdditionToControls controls)
    {
        var flash = Ui.Fill(hud, "WreckImage");
        var red = flash.AddComponent<Image>();
        red.Sprite = WreckVignette.Value;
        red.RaycastTarget = false;
        var crash = Ui.Node(flash, "Crash", Ui.Center, new Vector2(0, -70), new Vector2(520, 150));
        var word = Ui.Caption(crash, "Word", "CRASH!", 110, Palette.TextLight);
        word.Outline = Palette.Danger;
        word.Shadow = new Color(0.3f, 0, 0, 0.7f);
        var pop = crash.AddComponent<Tween>();
        pop.From = new Vector3(1.6f);
        pop.To = Vector3.One;
        pop.Duration = 0.18f;
        // Hidden only after its children and tween are in place; controls keeps the reference
        // needed to show it.
        flash.SetActive(false);
        controls.wreckimage = flash;

        var cracks = Ui.Fill(hud, "WreckImage1");
        var glass = cracks.AddComponent<Image>();
        glass.Sprite = CrackedGlass.Value;
        glass.RaycastTarget = false;
        cracks.SetActive(false);
        controls.wreckimage1 = cracks;
    }

    // Red at the screen's edges, clear in the middle.
    static readonly Lazy<Texture2D> WreckVignette = new(() =>
    {
        var p = new Painter("wreck-vignette", 320, 180);
        var c = new Vector2(160, 90);
        // A constant distance of -1 counts every pixel as inside the shape, so the colour function
        // alone decides the picture.
        p.Shape(_ => -1, q =>
        {
            var d = (q - c) / new Vector2(160, 90);
            // Distance is scaled per axis, so the tint follows the screen's proportions. The
            // centre gives r = 0 and alpha 0.05; the middle of an edge gives 1 / 1.25 = 0.8 and
            // alpha about 0.34; a corner gives 1.13, capped at 1, and alpha 0.5.
            float r = MathF.Min(1, d.Length() / 1.25f);
            return new Color(0.9f, 0.05f, 0.05f, 0.05f + 0.45f * r * r);
        });
        return p.Finish();
    });

    // A windscreen cracked from one point: long rays and broken rings.
    static readonly Lazy<Texture2D> CrackedGlass = new(() =>
    {
        var p = new Painter("cracked-glass", 640, 360);
        var hit = new Vector2(430, 150);
        var line = new Color(1, 1, 1, 0.75f);
        var faint = new Color(0.85f, 0.95f, 1, 0.45f);
        float[] rays = [0.2f, 0.9f, 1.5f, 2.3f, 2.9f, 3.6f, 4.2f, 4.9f, 5.6f];
        foreach (float a in rays)
        {
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            var from = hit;
            for (int k = 1; k <= 5; k++)
            {
                // Each ray is five joined segments reaching 310 pixels from the hit point. The
                // sine shifts each joint up to 12 pixels sideways, the same way on every run,
                // while the width falls from 2.8 to 1.2.
                var to = hit + dir * (k * 62) + side * (MathF.Sin(a * 7 + k * 2.1f) * 12);
                p.Line(from, to, 3.2f - k * 0.4f, line);
                from = to;
            }
        }
        foreach (float r in new[] { 38f, 92f, 150f })
            for (int k = 0; k < rays.Length; k++)
            {
                // The last ray pairs with the first, one full turn on: 5.6 runs to 0.2 + 6.28 =
                // 6.48, which closes the circle.
                float a0 = rays[k], a1 = rays[(k + 1) % rays.Length] + (k + 1 == rays.Length ? MathF.Tau : 0);
                // Leaves gaps so the rings look broken. Radii 38 and 92 both leave remainder 2, so
                // they skip k = 1, 4 and 7; radius 150 skips 0, 3 and 6.
                if ((k + (int)r) % 3 == 0) continue;
                var s = hit + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
                // The end lies 8% further out than the start, so neighbouring pieces do not meet:
                // at radius 150 a piece ends at 162.
                var e = hit + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * (r * 1.08f);
                p.Line(s, e, 2, faint);
            }
        p.Circle(hit, 9, new Color(1, 1, 1, 0.6f));
        return p.Finish();
    });

    // ------------------------------------------------------------------ wrong way

    static void BuildWrongWay(GameObject hud, CustomAdditionToControls controls)
    {
        var sign = Ui.Panel(hud, "WrongWay", Ui.Top, new Vector2(0, 150), new Vector2(560, 150), Palette.Danger, 28, Ui.Top);
        sign.GradientBottom = Palette.Darken(Palette.Danger, 0.72f);
        sign.Outline = Color.White;
        sign.OutlineWidth = 5;
        sign.RaycastTarget = false;
        var go = sign.GameObject;
        Ui.Picture(go, "Icon", TurnBack.Value, Ui.Left, new Vector2(24, 0), new Vector2(110, 110), Ui.Left);
        Ui.Label(go, "Title", "WRONG WAY", 62, Ui.Left, new Vector2(150, -18), new Vector2(390, 80), Color.White, TextAnchor.MiddleLeft, bold: true, pivot: Ui.Left);
        Ui.Label(go, "Hint", "TURN AROUND", 28, Ui.Left, new Vector2(154, 40), new Vector2(380, 40), Color.Hex("#FFE1DC"), TextAnchor.MiddleLeft, bold: true, pivot: Ui.Left);
        Ui.PingPong(go, TweenKind.Scale, new Vector3(0.94f), new Vector3(1.04f), 0.4f);
        go.SetActive(false);
        controls.wrongway = go;
    }

    // A U-turn arrow on a white disc.
    static readonly Lazy<Texture2D> TurnBack = new(() =>
    {
        var p = new Painter("turn-back", 128, 128);
        var red = Color.Hex("#D71E28");
        p.Circle(new Vector2(64, 64), 60, Color.White);
        p.Line(new Vector2(86, 100), new Vector2(86, 56), 14, red);
        p.Shape(q =>
        {
            var d = q - new Vector2(64, 56);
            float ring = MathF.Abs(d.Length() - 22) - 7;
            // Y grows downwards, so the distance of 999 cuts away the lower half of the ring. The
            // arch left spans radii 15 to 29 and ends at x = 42 and x = 86, where the two straight
            // strokes meet it.
            return d.Y > 0 ? MathF.Max(ring, 999) : ring;
        }, red);
        p.Line(new Vector2(42, 56), new Vector2(42, 70), 14, red);
        p.Polygon([new(24, 68), new(60, 68), new(42, 94)], red);
        return p.Finish();
    });

    // ------------------------------------------------------------------ race position

    static void BuildPositions(GameObject hud, CustomAdditionToControls controls, LevelLoading loading, int level)
    {
        // Lives on the controls' object, not on the HUD node. A missing position image or child
        // leaves the text fields null, and the rest is still built.
        var positions = controls.GameObject.AddComponent<DetectPositions>();
        positions.Racing_position = loading.positionImage?.Find("Racing_position")?.GetComponent<Text>();
        positions.Racing_Total = loading.positionImage?.Find("Racing_Total")?.GetComponent<Text>();
        // The total is written as a bare number: the "of" stroke between the two is a label of its own.
        if (positions.Racing_Total is { } total && total.GetComponent<RectTransform>() is { } at)
        {
            // Takes the total's position before the shift below; in the other order the stroke
            // would land on the number. A text of "/4" becomes "/" followed by "4", moved 14 units
            // right.
            Ui.Label(loading.positionImage!, "Of", "/", total.FontSize, Ui.Left, at.AnchoredPosition, new Vector2(16, at.SizeDelta.Y),
                                 total.Color, TextAnchor.MiddleLeft, bold: true, pivot: Ui.Left);
            at.AnchoredPosition += new Vector2(14, 0);
            total.Value = total.Value.TrimStart('/');
        }
        Color[] colours = [Palette.Gold, Color.Hex("#C9D3E6"), Color.Hex("#E09A5A"), Color.Hex("#8A96B0")];
        var badges = new GameObject[4];
        // One k picks the colour, the word and the array slot, so crossAIposition[0] is the badge
        // for first place.
        for (int k = 0; k < 4; k++)
        {
            var badge = Ui.Panel(hud, "Position" + (k + 1), Ui.Top, new Vector2(0, 100), new Vector2(250, 118), Palette.PanelDark, 26, Ui.Top);
            badge.Outline = colours[k];
            badge.OutlineWidth = 4;
            badge.RaycastTarget = false;
            var go = badge.GameObject;
            var word = Ui.Label(go, "Place", PlaceWords[k], 70, Ui.Center, new Vector2(0, -12), new Vector2(230, 80), colours[k], bold: true);
            word.Outline = Palette.Navy;
            Ui.Label(go, "Caption", k == 0 ? "YOU LEAD!" : "PLACE", 22, Ui.Bottom, new Vector2(0, -10), new Vector2(230, 30), Palette.TextLight, bold: true,
                     pivot: Ui.Bottom);
            var pop = go.AddComponent<Tween>();
            pop.From = new Vector3(0.5f);
            pop.To = Vector3.One;
            pop.Duration = 0.22f;
            go.SetActive(false);
            badges[k] = go;
        }
        positions.crossAIposition = badges;
        // Only races show the race position.
        positions.Enabled = level > 20;
    }

    // ------------------------------------------------------------------ reset

    /// <summary>A button that puts the car back on the track; it pulses when the car is stuck in a reset zone.</summary>
    static void BuildResetButton(GameObject hud, CustomAdditionToControls controls, GamePlay? run)
    {
        var holder = Ui.Node(hud, "RespawnButton", Ui.TopRight, new Vector2(-24, 196), new Vector2(76, 76), Ui.TopRight);
        // Set before the early return, so the holder exists even without a GamePlay; in that case
        // it stays empty and resetbutton stays null.
        controls.respawnbtn = holder;
        if (run == null) return;
        var button = Ui.Button(holder, "ResetButton", "", run, nameof(GamePlay.respawnOnBtn), Ui.Center, Vector2.Zero, new Vector2(76, 76), Palette.PanelLight);
        Ui.Picture(button.GameObject, "Icon", ResetIcon.Value, Ui.Center, Vector2.Zero, new Vector2(50, 50));
        var go = button.GameObject;
        var image = go.GetComponent<Image>()!;
        // Read before any pulse changes the colour, because both the animation and the rest action
        // return to it.
        var calm = image.Color;
        var pulse = go.AddComponent<Animator>();
        pulse.AddState("Pulse", t =>
        {
            // A cosine swing from 0 to 1 and back: k is 0 at t = 0, 1 at 0.35 s and 0 again at 0.7
            // s, so the loop repeats without a jump. Scale peaks at 1.22 with the full accent
            // colour.
            float k = 0.5f - 0.5f * MathF.Cos(t / 0.7f * MathF.Tau);
            go.Transform.LocalScale = new Vector3(1 + 0.22f * k);
            image.Color = Color.Lerp(calm, Palette.Accent, k);
        }, 0.7f, loop: true);
        pulse.DefaultState = "Pulse";
        // Built switched off; the button stays calm until something enables this animator.
        pulse.Enabled = false;
        // A pulse can stop at any point of its swing, which would leave the button enlarged and
        // tinted; this action restores the resting look.
        go.AddComponent<PulseRest>().rest = () =>
        {
            go.Transform.LocalScale = Vector3.One;
            image.Color = calm;
        };
        controls.resetbutton = go;
    }

    // A circular arrow.
    static readonly Lazy<Texture2D> ResetIcon = new(() =>
    {
        var p = new Painter("reset", 128, 128);
        var c = new Vector2(64, 66);
        p.Shape(q =>
        {
            var d = q - c;
            float a = MathF.Atan2(d.Y, d.X);
            float ring = MathF.Abs(d.Length() - 38) - 8;
            // Cuts an opening in the ring between about -109 and -52 degrees, which is at the top
            // because Y grows downwards. The arrowhead below is drawn at that opening.
            return a > -1.9f && a < -0.9f ? MathF.Max(ring, 999) : ring;
        }, Color.White);
        p.Polygon([new(70, 6), new(104, 30), new(66, 46)], Color.White);
        return p.Finish();
    });
}
