/*
 * Builds the screens of a run in code and hands them to the objects that drive them. Build is the
 * entry point: it finds or makes three layers on the canvas, calls one builder per group of
 * screens and stores the results in fields of the GamePlay and CustomAdditionToControls it is
 * given. Most of the screens start hidden, and buttons are bound to their handlers by method name.
 * The order of the calls matters, because the HUD must exist beforehand and the promo tiles are
 * added to panels that the builders have just stored. The small factories, such as Screen, Card,
 * Pop and IconButton, give the screens a common look.
 */
using System.Numerics;
using Skyway.Engine.Audio;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.UI;
using Skyway.Game.Ads;
using Skyway.Game.Content.Art;
using Skyway.Game.Content.Levels;
using Skyway.Game.Driving;
using Skyway.Game.Level;
using Skyway.Game.UI;

namespace Skyway.Game.Content.Scenes;

/// <summary>
/// The screens of a run in the level scene: the HUD's timer, falls, pause and hints, the intro's fade and
/// skip, the pause, continue, failure and win screens, the milestone panels, the notices and the page after
/// level 45. Everything is built hidden unless the run shows it from the start.
/// </summary>
public static partial class RunScreens
{
    /// <summary>Layers of the level canvas, bottom first: the HUD lies under the screens, the notices over them.</summary>
    public const string ScreensLayer = "Screens", NoticesLayer = "Notices", CoverLayer = "Cover";

    /// <summary>
    /// Needs a GamePlay whose HUD is already built, and controls that already hold the accelerator
    /// and the nitro bar, since BuildHints and BuildNitroRefill attach to those without a null
    /// check.
    /// </summary>
    public static void Build(GameObject canvas, GamePlay run, LevelLoading loading, CustomAdditionToControls controls)
    {
        // Read once and passed down, so all the builders work from the same level number.
        int level = PrefStore.GetInt("OpenedLevel");
        var hud = run.gamePlay ?? throw new InvalidOperationException("the level HUD must be built before the run's screens");
        // Layers made here are added bottom first, so this order decides what covers what: the
        // notices over the screens, and the cover over both.
        var screens = Layer(canvas, ScreensLayer);
        var notices = Layer(canvas, NoticesLayer);
        var cover = Layer(canvas, CoverLayer);

        // Made before the screens because the tiles of the pause, win and failure screens are all
        // tied to this one component.
        var ads = new GameObject("CustomAds").AddComponent<CustomAds>();
        BuildHud(hud, run, controls, level);
        BuildIntro(screens, run);
        BuildContinue(screens, run);
        BuildFailure(screens, run, loading, level);
        BuildWin(screens, run, loading, level);
        BuildPause(screens, run, loading, level);
        // These three lines have to follow BuildFailure, BuildWin and BuildPause: the panels are
        // read back from the run's fields, and a field that is still null would break the tile
        // builder.
        ads.pauseAds = SideTiles(run.pausePanel!, ads);
        ads.winAds = SideTiles(run.winPanel!, ads);
        ads.failAds = SideTiles(run.failPanel!, ads);
        BuildMilestones(screens, run);
        BuildLastPage(screens, run);
        BuildNotices(notices, run);

        run.NosPanel = NitroLoading(notices);
        run.loadingPanel = LoadingPanel.Build(cover, "LoadingPanel");
        // A see-through sheet over the whole canvas in the topmost layer. While the run has it
        // switched on, it catches the presses meant for the screens beneath, and nothing changes
        // to the eye.
        var blocker = Ui.Fill(cover, "Blocker");
        Ui.Decorate(blocker, Color.Clear, 0);
        blocker.SetActive(false);
        run.dummyPanel = blocker;

        run.winSound = SoundObject(run, "WinSound", "win");
        run.failSound = SoundObject(run, "FailSound", "fail");
    }

    /// <summary>The promoted games' tiles of a screen, in the free strip right of its card (the banners keep to the left).</summary>
    static GameObject[] SideTiles(GameObject screen, CustomAds ads) =>
        PromoTileSpot.Build(screen, "PromoTiles", ads, Ui.Right, new Vector2(-16, 70), new Vector2(160, 214), Ui.Right);

    /// <summary>
    /// Takes a layer that is already on the canvas under this name, in the place it has there, and
    /// adds a new one if there is none. Another builder may therefore create the layer first.
    /// </summary>
    static GameObject Layer(GameObject canvas, string name) => canvas.Find(name) ?? Ui.Fill(canvas, name);

    // A sound that plays each time its object is shown.
    static GameObject SoundObject(GamePlay run, string name, string clip)
    {
        // Hangs under the run's own object and not on the canvas, so hiding a screen does not cut
        // the sound off. To hear it again, the object has to be switched off and on.
        var go = new GameObject(name, run.GameObject);
        var s = go.AddComponent<AudioSource>();
        s.Clip = ClipLibrary.Get(clip);
        s.PlayOnAwake = true;
        go.SetActive(false);
        return go;
    }

    // ------------------------------------------------------------------ shared pieces

    static readonly Color VideoBlue = Color.Hex("#1E8BE0");
    static readonly Color PauseBlue = Color.Hex("#1E6FD9");

    /// <summary>A hidden full-screen shade that blocks what lies under it, with a card in the middle that pops in.</summary>
    static GameObject Screen(GameObject layer, string name, Vector2 size, out GameObject card, Color? edge = null, float dim = 0.62f)
    {
        var root = Ui.Fill(layer, name);
        Ui.Decorate(root, new Color(0.02f, 0.04f, 0.1f, dim), 0);
        // Without an edge colour the card is outlined in cyan.
        card = Card(root, "Card", Ui.Center, Vector2.Zero, size, edge ?? Palette.Cyan);
        // The tween sits on the card and not on the root, so the shade covers the full screen at
        // once while the card grows from 0.86 to full size.
        Pop(card, 0.86f);
        // Hidden before the caller adds the contents, so whatever is put on the card afterwards
        // stays out of sight until the run shows the root.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The common look of a card: a navy panel that darkens towards the bottom, with a coloured
    /// outline. Returns the object, so callers can hang their contents on it.
    /// </summary>
    static GameObject Card(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color edge, Vector2? pivot = null)
    {
        var img = Ui.Panel(parent, name, anchor, pos, size, Palette.Navy, 30, pivot);
        img.GradientBottom = Palette.Darken(Palette.Navy, 0.72f);
        img.Outline = edge;
        img.OutlineWidth = 3;
        return img.GameObject;
    }

    /// <summary>A darker box inside a card.</summary>
    static GameObject Inset(GameObject parent, string name, Vector2 pos, Vector2 size)
    {
        // Placed from the top left corner of its parent. It is not a raycast target, so a press on
        // it goes through to what lies behind.
        var img = Ui.Panel(parent, name, Ui.TopLeft, pos, size, Color.Hex("#0C1833C0"), 18, Ui.TopLeft);
        img.Outline = Palette.Cyan.WithAlpha(0.25f);
        img.RaycastTarget = false;
        return img.GameObject;
    }

    /// <summary>
    /// Grows an object evenly from the given scale to full size, after an optional delay. What is
    /// animated and when it starts are left to Tween's own defaults, so a change to those reaches
    /// every pop. The tween is returned for callers that want to adjust it.
    /// </summary>
    static Tween Pop(GameObject go, float from = 0.8f, float delay = 0, float duration = 0.28f)
    {
        var t = go.AddComponent<Tween>();
        t.From = new Vector3(from);
        t.To = Vector3.One;
        t.Duration = duration;
        t.Delay = delay;
        return t;
    }

    /// <summary>
    /// Swings the scale between 1 and the given size. With playOnEnable off the tween waits to be
    /// started from code, as the accelerator's does.
    /// </summary>
    static Tween Pulse(GameObject go, float to = 1.08f, float duration = 0.5f, bool playOnEnable = true) =>
        Ui.PingPong(go, TweenKind.Scale, Vector3.One, new Vector3(to), duration, playOnEnable);

    /// <summary>Rays behind a prize breathe slowly (pictures are not turned on screen: their edges would show).</summary>
    static void Breathe(GameObject go, float seconds) => Pulse(go, 1.12f, seconds / 2);

    /// <summary>The title ribbon across the top edge of a card.</summary>
    static Text Ribbon(GameObject card, string text, Color tint, float width = 540)
    {
        // Keeps the proportions of a 512 by 120 picture at any width: 440 wide gives 103.125 high.
        // The ribbon is then raised by 0.42 of its height, about 43 here, so that part of it
        // stands above the card. The label's offset and height are fractions of the same 120,
        // which keeps the text on the band when the width changes.
        float h = width * 120 / 512;
        var r = Ui.LazyPicture(card, "Ribbon", () => RewardArt.Ribbon, Ui.Top, new Vector2(0, -h * 0.42f), new Vector2(width, h), Ui.Top);
        r.Color = tint;
        var label = Ui.Label(r.GameObject, "Title", text, 42, Ui.Top, new Vector2(0, h * 20 / 120), new Vector2(width * 0.74f, h * 72 / 120),
                             bold: true, pivot: Ui.Top);
        label.BestFit = true;
        label.Outline = Palette.Darken(tint, 0.45f);
        return label;
    }

    /// <summary>
    /// The box is 1.4 times the font size high, and BestFit shrinks a title that is too long for
    /// the width.
    /// </summary>
    static Text Title(GameObject parent, string name, string text, float size, Vector2 pos, float width, Color? color = null)
    {
        var t = Ui.Label(parent, name, text, size, Ui.Top, pos, new Vector2(width, size * 1.4f), color ?? Palette.Gold, bold: true, pivot: Ui.Top);
        t.BestFit = true;
        return t;
    }

    /// <summary>"LEVEL" and a number side by side, centred on a point of the card; the number is the returned label.</summary>
    static Text LevelLine(GameObject card, string name, string caption, float y, float size, Text? number = null)
    {
        var row = Ui.Node(card, name, Ui.Top, new Vector2(0, y), new Vector2(500, size * 1.3f), Ui.Top);
        // The caption ends 6 left of the centre and the number starts 6 right of it, a gap of 12
        // whatever their lengths. The caption is set at 0.6 of the size and slightly lower: for
        // size 50 that is 30, lowered by 4.
        Ui.Label(row, "Caption", caption, size * 0.6f, Ui.Center, new Vector2(-6, size * 0.08f), new Vector2(240, size * 1.2f), Palette.TextDim,
                 TextAnchor.MiddleRight, bold: true, pivot: Ui.Right);
        // A label passed in by the caller is returned as it is, without being moved into this row;
        // a new one is made when none was given.
        number ??= Ui.Label(row, "Number", "", size, Ui.Center, new Vector2(6, 0), new Vector2(240, size * 1.3f), Palette.Gold,
                            TextAnchor.MiddleLeft, bold: true, pivot: Ui.Left);
        return number;
    }

    /// <summary>A rounded button with an optional icon before its label, the two centred as one.</summary>
    static Button IconButton(GameObject parent, string name, string label, Component target, string method, Vector2 anchor, Vector2 pos,
                             Vector2 size, Color color, Func<Texture2D>? icon, object? argument = null, float fontSize = 30, Vector2? pivot = null)
    {
        // The button is made without a text of its own; the label is added below, where its place
        // depends on the icon.
        var b = Ui.Button(parent, name, "", target, method, anchor, pos, size, color, argument, fontSize, pivot);
        var go = b.GameObject;
        // 0.58 of the height, but at most 46: a button 66 high gets about 38, one 80 high gets 46.
        float iconSize = MathF.Min(size.Y * 0.58f, 46);
        if (icon == null)
        {
            Ui.Caption(go, "Label", label, fontSize);
            return b;
        }
        // A button with an icon alone has no child named Label, so LabelOf cannot be used on it.
        if (label.Length == 0)
        {
            Ui.LazyPicture(go, "Icon", icon, Ui.Center, Vector2.Zero, new Vector2(iconSize, iconSize));
            return b;
        }
        // The width is estimated from the number of characters, not measured, and capped so that
        // at least 14 stays free on both sides. CLAIM at size 38 on a 300 by 80 button gives 5 *
        // 38 * 0.6 = 114. With the icon and the gap that is 46 + 12 + 114 = 172, so the icon
        // starts at 64 and the text at 122.
        float textW = MathF.Min(KeyHint.WidthOf(label, fontSize), size.X - iconSize - 40);
        float x0 = (size.X - (iconSize + 12 + textW)) / 2;
        Ui.LazyPicture(go, "Icon", icon, Ui.Left, new Vector2(x0, 0), new Vector2(iconSize, iconSize), Ui.Left);
        var t = Ui.Label(go, "Label", label, fontSize, Ui.Left, new Vector2(x0 + iconSize + 12, 0), new Vector2(textW, size.Y - 10),
                         align: TextAnchor.MiddleLeft, bold: true, pivot: Ui.Left);
        t.BestFit = true;
        return b;
    }

    /// <summary>
    /// A button whose handler is passed the button's own object. It is made with its parent as a stand-in
    /// argument (the handler takes an object), then bound to itself.
    /// </summary>
    static Button SelfButton(GameObject parent, string name, string label, Component target, string method, Vector2 anchor, Vector2 pos,
                             Vector2 size, Color color, Func<Texture2D>? icon, float fontSize = 30, Vector2? pivot = null)
    {
        var b = IconButton(parent, name, label, target, method, anchor, pos, size, color, icon, parent, fontSize, pivot);
        // The binding made with the parent must go first, or a click would call the handler for
        // the parent as well as for the button.
        b.ClearBindings();
        b.Bind(target, method, b.GameObject);
        return b;
    }

    /// <summary>
    /// Relies on the child name that IconButton gives its label. It fails with a null reference on
    /// a button that has an icon but no text.
    /// </summary>
    static Text LabelOf(Button b) => b.GameObject.Find("Label")!.GetComponent<Text>()!;

    /// <summary>A coin (or other) icon with a number beside it; the number is returned.</summary>
    static Text Amount(GameObject parent, string name, Func<Texture2D> icon, string value, Vector2 anchor, Vector2 pos, float size, Color? color = null,
                       Vector2? pivot = null, float width = 200)
    {
        // The width argument is the room for the number alone; the icon and a gap of 10 come on
        // top. Size 54 and width 150 make a row of 214 by 54.
        var row = Ui.Node(parent, name, anchor, pos, new Vector2(size + 10 + width, size), pivot);
        Ui.LazyPicture(row, "Icon", icon, Ui.Left, Vector2.Zero, new Vector2(size, size), Ui.Left);
        var t = Ui.Label(row, "Value", value, size * 0.8f, Ui.Left, new Vector2(size + 10, 0), new Vector2(width, size), color ?? Palette.TextLight,
                         TextAnchor.MiddleLeft, bold: true, pivot: Ui.Left);
        return t;
    }

    static GameObject Badge(GameObject parent, string name, string text, Color color, Vector2 anchor, Vector2 pos, Vector2 size, Func<Texture2D>? icon = null,
                            Vector2? pivot = null)
    {
        // A corner radius of half the height rounds both ends into a pill.
        var img = Ui.Panel(parent, name, anchor, pos, size, color, size.Y / 2, pivot);
        img.GradientBottom = Palette.Darken(color, 0.8f);
        img.Outline = Palette.Darken(color, 0.55f);
        img.OutlineWidth = 3;
        var go = img.GameObject;
        if (icon != null)
        {
            // The icon ends at height - 2 and the text starts at height + 4, a gap of 6; the text
            // box stops 12 short of the right end.
            Ui.LazyPicture(go, "Icon", icon, Ui.Left, new Vector2(12, 0), new Vector2(size.Y - 14, size.Y - 14), Ui.Left);
            var t = Ui.Label(go, "Text", text, size.Y * 0.46f, Ui.Left, new Vector2(size.Y + 4, 0), new Vector2(size.X - size.Y - 16, size.Y - 6),
                             bold: true, pivot: Ui.Left);
            t.BestFit = true;
        }
        else Ui.Caption(go, "Text", text, size.Y * 0.46f);
        return go;
    }

    /// <summary>The three promoted games' tiles in a row under a caption.</summary>
    static void PromoRow(GameObject parent, GamePlay run, Vector2 anchor, Vector2 pos, Vector2 tile, Color? caption = null, Vector2? pivot = null)
    {
        const float gap = 16;
        // Three tiles and two gaps wide, with 34 on top for the caption: tiles of 176 by 110 give
        // a row of 560 by 144.
        var row = Ui.Node(parent, "MoreGames", anchor, pos, new Vector2(3 * tile.X + 2 * gap, tile.Y + 34), pivot);
        Ui.Label(row, "Caption", "MORE GAMES", 20, Ui.TopLeft, Vector2.Zero, new Vector2(300, 28), caption ?? Palette.TextDim, TextAnchor.MiddleLeft,
                 bold: true);
        for (int k = 0; k < 3; k++)
        {
            // Each button passes its own number, 0 to 2, to the handler. The argument takes the
            // value of k at this moment, while the lambda for the picture needs the copy made
            // below.
            var b = Ui.Button(row, $"Game{k + 1}", "", run, nameof(GamePlay.openPromotedGame), Ui.TopLeft, new Vector2(k * (tile.X + gap), 34), tile,
                              Palette.PanelLight, argument: k);
            var face = b.GetComponent<Image>()!;
            face.CornerRadius = 16;
            face.OutlineWidth = 0;
            int index = k;
            // Leaves a rim of 3 around the picture, and lets it stretch to fill the tile whatever
            // its own proportions.
            Ui.LazyPicture(b.GameObject, "Picture", () => RewardArt.PromoTile(index), Ui.Center, Vector2.Zero, tile - new Vector2(6, 6)).PreserveAspect = false;
            var play = Ui.Panel(b.GameObject, "Play", Ui.BottomRight, new Vector2(-8, -8), new Vector2(34, 34), Palette.Go, 17, Ui.BottomRight);
            // Lies over the button, so it must let presses through to it.
            play.RaycastTarget = false;
            Ui.LazyPicture(play.GameObject, "Icon", () => RewardArt.Play, Ui.Center, new Vector2(2, 0), new Vector2(20, 20));
        }
    }

    // ------------------------------------------------------------------ HUD

    static void BuildHud(GameObject hud, GamePlay run, CustomAdditionToControls controls, int level)
    {
        // Timer, left of the position panel; its clock pulses red in the last ten seconds.
        var time = Ui.Panel(hud, "TimePanel", Ui.Top, new Vector2(-250, 20), new Vector2(200, 64), Palette.PanelDark, 20, Ui.Top).GameObject;
        // Its pivot is its centre, so the pulse swells it evenly in place.
        var clock = Ui.LazyPicture(time, "Clock", () => RewardArt.Clock, Ui.Left, new Vector2(38, -1), new Vector2(50, 50), Ui.Center);
        var timeTxt = Ui.Label(time, "Value", "00:00", 40, Ui.Right, new Vector2(-16, 0), new Vector2(124, 56), align: TextAnchor.MiddleRight,
                               bold: true, pivot: Ui.Right);
        var hurry = clock.GameObject.AddComponent<Animator>();
        hurry.AddState("Hurry", t =>
        {
            // Runs smoothly from 0 up to 1 and back within 0.8 seconds: 0 at the start, 1 at 0.4,
            // 0 again at 0.8. The loop therefore has no jump, and the clock is 1.28 times its size
            // at the peak.
            float k = 0.5f - 0.5f * MathF.Cos(t / 0.8f * 2 * MathF.PI);
            clock.Transform.LocalScale = new Vector3(1 + 0.28f * k);
            clock.Color = Color.Lerp(Color.White, Palette.Danger, k);
            timeTxt.Color = Color.Lerp(Color.White, Color.Hex("#FF7A70"), k);
        }, 0.8f, loop: true);
        hurry.DefaultState = "Hurry";
        // Starts switched off. The run is given the clock's object below, and the animator can be
        // reached and enabled through it.
        hurry.Enabled = false;
        // The animator may be stopped at any point of the pulse, which would leave the clock
        // swollen and red. RestPose notices the change from enabled to disabled and puts the size
        // and both colours back.
        var rest = clock.GameObject.AddComponent<RestPose>();
        rest.running = () => hurry.Enabled;
        rest.rest = () =>
        {
            clock.Transform.LocalScale = Vector3.One;
            clock.Color = Color.White;
            timeTxt.Color = Color.White;
        };
        controls.timepanel = time;
        run.time_value = timeTxt;
        run.timerimage = clock.GameObject;

        // Falls of this run, right of the position panel.
        var hits = Ui.Panel(hud, "HitsPanel", Ui.Top, new Vector2(230, 20), new Vector2(150, 64), Palette.PanelDark, 20, Ui.Top).GameObject;
        Ui.LazyPicture(hits, "Icon", () => RewardArt.Crash, Ui.Left, new Vector2(10, 0), new Vector2(52, 52), Ui.Left);
        run.hitsTxt = Ui.Label(hits, "Value", "0", 40, Ui.Right, new Vector2(-20, 0), new Vector2(70, 56), align: TextAnchor.MiddleRight, bold: true,
                               pivot: Ui.Right);
        controls.hitspanel = hits;

        // Coins picked up, under the falls: a bonus-level count only.
        var coins = Ui.Panel(hud, "CoinPanel", Ui.Top, new Vector2(230, 92), new Vector2(150, 52), Palette.PanelDark, 20, Ui.Top).GameObject;
        run.collectableTxt = Amount(coins, "Coins", () => Icons.Coin, "0", Ui.Left, new Vector2(12, 0), 40, Palette.Gold, Ui.Left, width: 80);
        // The panel and its label are made on every level, so the run's field is filled even where
        // the count is not shown.
        coins.SetActive(level == LevelNumbers.Bonus);

        var pause = IconButton(hud, "PauseButton", "", run, nameof(GamePlay.pause), Ui.TopRight, new Vector2(-24, 108), new Vector2(76, 76),
                               Palette.PanelLight, () => Icons.PauseIcon, pivot: Ui.TopRight);
        controls.pausebtn = pause.GameObject;

        BuildHints(hud, run, controls);
        BuildNitroRefill(run, controls);
    }

    static void BuildHints(GameObject hud, GamePlay run, CustomAdditionToControls controls)
    {
        // HintColumn moves the column sideways and leaves its height on screen alone, so the 168
        // here stays in force. Three cards of 60 with gaps of 12 take 204 of the 230.
        var column = Ui.Node(hud, "HintCards", Ui.TopLeft, new Vector2(24, 168), new Vector2(400, 230), Ui.TopLeft);
        column.AddComponent<HintColumn>();
        run.tutorialimage1 = HintCard(column, "SteerHint", 0, [new("Left", "/"), new("Right", "STEER")]);
        run.tutorialimage2 = HintCard(column, "PedalHint", 1, [new("Accelerate", "GAS", ManualOnly: true), new("Brake", "BRAKE")]);
        run.tutorialimage3 = HintCard(column, "NitroHint", 2, [new("Nitro", "NITRO")]);

        // Level 1: a hand at the camera button.
        var hand = Ui.LazyPicture(hud, "CameraHand", () => RewardArt.Hand(44), Ui.TopRight, new Vector2(-140, 130), new Vector2(72, 72), Ui.Center);
        // The tween sets absolute positions, so its first point repeats where the hand was placed;
        // moving the hand means changing both ends here too.
        Ui.PingPong(hand.GameObject, TweenKind.Position, new Vector3(-140, 130, 0), new Vector3(-131, 121, 0), 0.45f);
        hand.GameObject.SetActive(false);
        run.CAMERAhand = hand.GameObject;
        var tip = Badge(hud, "CameraHint", $"CHANGE VIEW ({KeyHint.KeyName("Camera")})", Palette.Accent, Ui.TopRight, new Vector2(-184, 110),
                        new Vector2(230, 46), pivot: Ui.TopRight);
        tip.GetComponent<Image>()!.RaycastTarget = false;
        tip.SetActive(false);
        run.camerahandtxt = tip;

        // Levels 1 and 2: the accelerator pulses, glows and has a hand over it, while its pedal is on screen.
        var gas = controls.racebutton!;
        // The glow and the hand hang on the first child, so this object has to have one. They grow
        // with the pulse too, because that scales the whole pedal.
        var face = gas.GetChild(0);
        var glowGo = new GameObject("Glow", face);
        // The negative margin lets the ring reach 16 beyond the face.
        glowGo.AddComponent<RectTransform>().Stretch(-16);
        var glow = glowGo.AddComponent<Image>();
        glow.Sprite = RewardArt.GlowRing;
        glow.PreserveAspect = true;
        glow.Color = Color.Hex("#7DFF9A");
        glow.RaycastTarget = false;
        Ui.PingPong(glowGo, TweenKind.Alpha, new Vector3(0.35f), Vector3.One, 0.7f);
        run.gui_glow = [glowGo];

        // Waits to be started from code, and follows game time so that it stands still while the
        // run is paused.
        var pulse = Pulse(gas, 1.07f, 0.5f, playOnEnable: false);
        pulse.IgnoreTimeScale = false;
        // The pulse can be stopped halfway through a swell; this brings the pedal back to its own
        // size when that happens.
        var still = gas.AddComponent<RestPose>();
        still.running = () => pulse.IsPlaying;
        still.rest = () => gas.Transform.LocalScale = Vector3.One;
        run.accel_btn = gas;

        var handAccel = Ui.LazyPicture(face, "Hand", () => RewardArt.Hand(180), Ui.Top, new Vector2(0, -6), new Vector2(80, 80), Ui.Bottom);
        var handRect = handAccel.GetComponent<RectTransform>()!;
        var anim = handAccel.GameObject.AddComponent<Animator>();
        // One hop every 0.7 seconds: the offset goes from -6 to -20 at 0.35 and back. Taking the
        // absolute value of the sine makes it bounce instead of sinking below its starting point.
        anim.AddState("HandAnim", t => handRect.AnchoredPosition = new Vector2(0, -6 - 14 * MathF.Abs(MathF.Sin(t / 0.7f * MathF.PI))), 0.7f, loop: true);
        handAccel.GameObject.SetActive(false);
        run.hand_accel = handAccel.GameObject;

        // Sits on the pedal itself. Without a PressButton there, pedal stays null and
        // AcceleratorHints does nothing.
        var hints = gas.AddComponent<AcceleratorHints>();
        hints.pedal = gas.GetComponent<PressButton>();
        hints.run = run;
    }

    /// <summary>A hint card in the column (row 0..2): key caps and words, fading out a while after it is first shown.</summary>
    static GameObject HintCard(GameObject column, string name, int row, KeyHint.Segment[] segments)
    {
        const float h = 60;
        // Rows start every 72, at 0, 72 and 144. The width of 300 is provisional: KeyHint sets the
        // real one from its contents each time it refreshes.
        var img = Ui.Panel(column, name, Ui.TopLeft, new Vector2(0, row * (h + 12)), new Vector2(300, h), Palette.PanelDark, 18, Ui.TopLeft);
        img.Outline = Palette.Gold;
        img.OutlineWidth = 3;
        img.RaycastTarget = false;
        var go = img.GameObject;
        var hint = go.AddComponent<KeyHint>();
        hint.segments = segments;
        hint.height = h;
        var parts = new (Image?, Text?, Text)[segments.Length];
        for (int k = 0; k < segments.Length; k++)
        {
            Image? cap = null;
            Text? capText = null;
            // A segment without an action is plain words and keeps a null cap, which KeyHint
            // checks for. Caps and words are made at position zero, because Refresh lays them out
            // from left to right.
            if (segments[k].Action != null)
            {
                cap = Ui.Panel(go, "Key" + k, Ui.Left, Vector2.Zero, new Vector2(46, h - 16), Color.Hex("#F2F7FF"), 10, Ui.Left);
                cap.GradientBottom = Color.Hex("#C9D3E6");
                cap.Outline = Color.Hex("#8A99B8");
                cap.RaycastTarget = false;
                capText = Ui.Caption(cap.GameObject, "Text", "", hint.fontSize * 0.85f, Palette.Navy);
                capText.Shadow = null;
            }
            var words = Ui.Label(go, "Words" + k, segments[k].Words, hint.fontSize, Ui.Left, Vector2.Zero, new Vector2(100, h - 8), Palette.TextLight,
                                 TextAnchor.MiddleLeft, bold: true, pivot: Ui.Left);
            parts[k] = (cap, capText, words);
        }
        // Must match segments index by index. Refresh stops at the shorter of the two arrays, so
        // one that runs before this line lays out nothing.
        hint.parts = parts;
        // The fade is not tied to the card being enabled, because FadeOnce starts it on the first
        // showing. While its fade is still null, FadeOnce does not count an enable as that first
        // showing, so building the card does not use it up.
        var fade = Ui.FadeAway(go, 8, 1.2f, playOnEnable: false);
        go.AddComponent<FadeOnce>().fade = fade;
        go.SetActive(false);
        return go;
    }

    /// <summary>The nitro refill button beside the nitro bar: a video fills the bar.</summary>
    static void BuildNitroRefill(GamePlay run, CustomAdditionToControls controls)
    {
        var bar = controls.nosbarpanel!;
        var b = Ui.Button(bar, "NitroRefill", "", run, nameof(GamePlay.activeNosPanel), Ui.Left, new Vector2(312, 0), new Vector2(138, 44),
                          VideoBlue, pivot: Ui.Left);
        var go = b.GameObject;
        // Child 0 is the ready look the run shows when the refill is there to take.
        var ring = Ui.Ring(go, "Ready", 24, 3, margin: -5);
        // Added after the ring, since anything placed before it would take over the place of child
        // 0.
        Ui.LazyPicture(go, "Icon", () => RewardArt.Video, Ui.Left, new Vector2(10, 0), new Vector2(30, 30), Ui.Left);
        Ui.Label(go, "Label", "+NITRO", 22, Ui.Left, new Vector2(44, 0), new Vector2(88, 40), bold: true, align: TextAnchor.MiddleLeft, pivot: Ui.Left);
        var attention = go.AddComponent<Animator>();
        attention.AddState("Attention", t =>
        {
            // The same smooth rise and fall as the timer's clock, here over 0.6 seconds: at 0.3
            // the button is 1.12 times its size and the ring is white.
            float k = 0.5f - 0.5f * MathF.Cos(t / 0.6f * 2 * MathF.PI);
            go.Transform.LocalScale = new Vector3(1 + 0.12f * k);
            ring.Outline = Color.Lerp(Palette.Gold, Color.White, k);
        }, 0.6f, loop: true);
        attention.DefaultState = "Attention";
        attention.Enabled = false;
        // Restores the size and the gold ring when the animator is switched off in the middle of a
        // cycle.
        var rest = go.AddComponent<RestPose>();
        rest.running = () => attention.Enabled;
        rest.rest = () =>
        {
            go.Transform.LocalScale = Vector3.One;
            ring.Outline = Palette.Gold;
        };
        run.Nos = go;
        // Points at the fill of the existing nitro bar, not at a copy, so the run and the controls
        // work on the same image.
        run.Nos_Fill = controls.Nosbar;
    }

    /// <summary>
    /// A card without a shade behind it, so it does not dim the level. It lies in the notices layer
    /// and therefore above the other screens.
    /// </summary>
    static GameObject NitroLoading(GameObject layer)
    {
        var card = Card(layer, "NitroLoading", Ui.Center, new Vector2(0, -40), new Vector2(460, 100), Palette.Cyan);
        var spinner = Ui.LazyPicture(card, "Spinner", () => Icons.Nitro, Ui.Left, new Vector2(58, 0), new Vector2(66, 66), Ui.Center);
        Pulse(spinner.GameObject, 1.15f, 0.4f);
        Ui.Label(card, "Text", "LOADING NITRO...", 32, Ui.Left, new Vector2(104, 0), new Vector2(330, 60), Palette.TextLight, TextAnchor.MiddleLeft,
                 bold: true, pivot: Ui.Left);
        Pop(card);
        card.SetActive(false);
        return card;
    }

    // ------------------------------------------------------------------ intro

    static void BuildIntro(GameObject layer, GamePlay run)
    {
        var fade = Ui.Fill(layer, "Fade");
        var black = Ui.Decorate(fade, new Color(0, 0, 0, 0), 0);
        // The sheet covers the screen even when it is fully clear, so it must not take presses
        // from what lies under it.
        black.RaycastTarget = false;
        var anim = fade.AddComponent<Animator>();
        // Darkens and clears again: the alpha is 0 at the start, 0.85 at 0.7 seconds and 0 at 1.4.
        // The second state begins at 0.55 and reaches 0 after half a second. Both end fully clear.
        anim.AddState("FadeInOutAnimation", t => black.Color = new Color(0, 0, 0, 0.85f * (1 - MathF.Abs(t - 0.7f) / 0.7f)), 1.4f);
        // From a dimmed picture, never from black: the first frame of a run shows the car.
        anim.AddState("FADEout", t => black.Color = new Color(0, 0, 0, 0.55f * (1 - t / 0.5f)), 0.5f);
        fade.SetActive(false);
        run.fadeimage = fade;

        // Shown while the intro runs; the run hides it when there is none.
        run.skipanimbtn = IconButton(layer, "SkipIntro", "SKIP INTRO", run, nameof(GamePlay.skipstartanimation), Ui.BottomRight,
                                     new Vector2(-32, -32), new Vector2(260, 72), Palette.PanelLight, () => RewardArt.Skip, pivot: Ui.BottomRight).GameObject;
        run.skipanimbtn.GetComponent<Image>()!.Outline = Palette.Cyan;
    }
}
