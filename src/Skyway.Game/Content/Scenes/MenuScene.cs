/*
 * Builds the menu scene in code and hands its parts to one Main component, whose fields are how
 * that component later reaches what it shows, hides or updates. Build makes Main and the ads
 * component first, then each canvas and its content; the guidance and the promoted tiles come last
 * because they look up objects made by earlier steps. Buttons are bound to Main by handler name,
 * so the builders hold no click logic. Panels made by Screen start hidden and wait to be
 * activated. On the Y axis offsets grow downwards: things hung from the top take positive values,
 * things hung from the bottom negative ones.
 */
using System.Numerics;
using Skyway.Engine.Audio;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Ads;
using Skyway.Game.Content.Art;
using Skyway.Game.Garage;

namespace Skyway.Game.Content.Scenes;

/// <summary>
/// The menu scene: the garage stage with the car in the middle, the top bar with the balances, the main
/// menu's two columns of buttons either side of the car, and the panels that open from it.
/// </summary>
public static partial class MenuScene
{
    // Canvases, bottom first: the menu, its panels, the settings, the notices, the loading screen.
    const int MenuLayer = 0, PanelsLayer = 3, SettingsLayer = 5, NoticesLayer = 8, LoadingLayer = 10;

    /// <summary>
    /// Shared by the two bonus level buttons; the video one darkens it so that the two can be told
    /// apart.
    /// </summary>
    static readonly Color Purple = Color.Hex("#8A4FE0");

    /// <summary>
    /// The order of the steps matters. The promo builders dereference main.adsScript, the guidance
    /// reads the mode panel, the levels and the select button, and the menu's tiles are skipped
    /// without an error if the main panel or the quit panel is not there yet.
    /// </summary>
    public static void Build()
    {
        // Comes first because the builders below take this component, either to store parts in it
        // or as the target of their buttons.
        var main = new GameObject("Main").AddComponent<Main>();
        main.adsScript = new GameObject("CustomAds").AddComponent<CustomAds>();
        var canvas = Ui.Canvas("MenuCanvas", MenuLayer);
        // Painted sky for a menu without the garage stage behind it (hidden once the stage's camera is there).
        var sky = Ui.Backdrop(canvas, "Sky", Palette.SkyTop);
        sky.GradientBottom = Palette.SkyBottom;
        // The sky covers the whole canvas, so it must not take pointer hits.
        sky.RaycastTarget = false;

        // The two sounds are kept in different forms: guiSound holds the object that carries the
        // source, rewardsound the source itself.
        main.guiSound = Sound(main.GameObject, "ClickSound", "click").GameObject;
        main.rewardsound = Sound(main.GameObject, "RewardSound", "reward");

        BuildMainPanel(main, canvas);
        BuildTopBar(main, canvas);

        var panels = Ui.Canvas("MenuPanels", PanelsLayer);
        BuildTimeReward(main, panels);
        BuildRateUs(main, panels);
        BuildGift(main, panels);
        BuildQuit(main, panels);

        // The settings panel is built by a shared builder that knows nothing of this menu's Main,
        // so its close button is bound here, and made the cancel button as well.
        var settings = SettingsPanel.Build(Ui.Canvas("SettingsCanvas", SettingsLayer), levelScene: false);
        settings.Close.Bind(main, nameof(Main.closeControl));
        settings.Close.IsCancel = true;
        main.controlPanel = settings.Panel;
        BuildSettingsPromo(main, settings.Panel);

        // This layer lies above the panels and the settings, so the notice can cover either; the
        // loading screen lies above the notice.
        main.AdsNotAvailable = BuildNotice(main, Ui.Canvas("MenuNotices", NoticesLayer));
        main.loadingPanel = LoadingPanel.Build(Ui.Canvas("LoadingCanvas", LoadingLayer), "LoadingPanel");
        // The garage after the modes: its not-enough panels open over a mode's unlock panel.
        BuildModes(main, canvas);
        BuildGarage(main, canvas);
        // Read after the garage step, so that a camera stored by then counts. With none, the
        // painted sky stays on as the background.
        sky.GameObject.SetActive(main.maincamera == null);
        // Has to follow the modes and the garage: a hand whose target is missing at this moment
        // goes to a hidden holder and will not be seen.
        BuildGuidance(main);
        BuildMenuPromo(main);
    }

    /// <summary>
    /// Puts the source on a child object of its own, so that each sound can be handed over or
    /// switched as a separate object. The clip is looked up by its library name.
    /// </summary>
    static AudioSource Sound(GameObject parent, string name, string clip)
    {
        var go = new GameObject(name, parent);
        var s = go.AddComponent<AudioSource>();
        s.Clip = ClipLibrary.Get(clip);
        return s;
    }

    // ------------------------------------------------------------------ top bar

    static void BuildTopBar(Main main, GameObject canvas)
    {
        var bar = Ui.Panel(canvas, "TopBar", Ui.Top, Vector2.Zero, new Vector2(1280, 86), Palette.PanelDark, 0);
        bar.GradientBottom = Palette.Darken(Palette.Navy, 0.8f).WithAlpha(0.85f);
        var top = bar.GameObject;
        // Replaces the fixed 1280 width given above: the anchors run from 0 to 1 across the canvas
        // with no extra width, so the bar follows the canvas's width and keeps its height of 86.
        top.GetComponent<RectTransform>()!.Set(new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 86), new Vector2(0.5f, 0));
        var name = Ui.Label(top, "GameName", "SKYWAY STUNTS", 42, Ui.Left, new Vector2(32, 0), new Vector2(460, 60), Palette.Gold,
                            TextAnchor.MiddleLeft, bold: true);
        name.Outline = Palette.Navy;
        // Offsets count from the bar's right edge to each box's right edge. Keys take 60 to 270,
        // coins 300 to 510 and the settings button 530 to 730, so widening one means moving those
        // to its left.
        main.coinTxt = Counter(top, "Coins", Icons.Coin, new Vector2(-300, 0));
        main.keytext = Counter(top, "Keys", Icons.Key, new Vector2(-60, 0));
        // The button's own caption is empty because the gear and the label are added as separate
        // children beside each other.
        var settings = Ui.Button(top, "SettingsButton", "", main, nameof(Main.controls), Ui.Right, new Vector2(-530, 0), new Vector2(200, 56),
                                 Palette.PanelLight, pivot: Ui.Right);
        settings.GetComponent<Image>()!.Outline = Palette.Cyan;
        Ui.Picture(settings.GameObject, "Gear", SettingsArt.Gear, Ui.Left, new Vector2(10, 0), new Vector2(40, 40));
        Ui.Label(settings.GameObject, "Label", "SETTINGS", 26, Ui.Left, new Vector2(58, 0), new Vector2(134, 50), align: TextAnchor.MiddleLeft, bold: true);
        main.topbar = top;
    }

    /// <summary>
    /// Makes a rounded box with an icon and a number, and returns just the number's text, which the
    /// caller stores for the balance to be written into. It reads "0" until then.
    /// </summary>
    static Text Counter(GameObject top, string name, Texture2D icon, Vector2 pos)
    {
        var box = Ui.Panel(top, name, Ui.Right, pos, new Vector2(210, 56), Palette.PanelLight, 28, pivot: Ui.Right).GameObject;
        box.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Picture(box, "Icon", icon, Ui.Left, new Vector2(6, 0), new Vector2(48, 48));
        return Ui.Label(box, "Value", "0", 32, Ui.Right, new Vector2(-20, 0), new Vector2(140, 50), align: TextAnchor.MiddleRight, bold: true);
    }

    // ------------------------------------------------------------------ main panel

    static void BuildMainPanel(Main main, GameObject canvas)
    {
        // Both columns, the key strip and the welcome line hang under this one object, so
        // switching it off hides them together.
        var panel = Ui.Fill(canvas, "MainPanel");
        main.mainPanel = panel;

        // Left: what the player came for.
        var left = Ui.Node(panel, "PlayColumn", Ui.Left, new Vector2(40, 30), new Vector2(330, 420));
        // The names "PlayColumn" and "PlayButton" are looked up again by the guidance and the
        // promo builder. Renaming either compiles, but the hand or the tiles then go missing
        // without an error.
        var play = MenuButton(left, "PlayButton", "PLAY", main, nameof(Main.playMode), Ui.Top, new Vector2(0, 0), new Vector2(330, 120), Palette.Go,
                              () => RewardArt.Play, 54);
        play.IsDefault = true;
        Ui.PingPong(play.GameObject, TweenKind.Scale, Vector3.One, new Vector3(1.04f), 0.8f);
        MenuButton(left, "GarageButton", "GARAGE", main, nameof(Main.play), Ui.Top, new Vector2(0, 140), new Vector2(330, 84), Palette.Accent,
                   () => MenuArt.Spanner, 38);
        // The column stacks with gaps of 20: Play ends at 120, Garage runs from 140 to 224, this
        // button from 244 to 316, and the promoted tiles begin at 336.
        main.bonuslevelbutton = MenuButton(left, "BonusLevelButton", "BONUS LEVEL", main, nameof(Main.bonuslevelclick), Ui.Top, new Vector2(0, 244),
                                           new Vector2(330, 72), Purple, () => Icons.Star, 32).GameObject;
        // Shares the place, size and handler of the button above, so one of the two should be
        // visible at a time. The handler gets no argument telling which was pressed.
        var video = MenuButton(left, "BonusLevelVideoButton", "BONUS LEVEL", main, nameof(Main.bonuslevelclick), Ui.Top, new Vector2(0, 244),
                               new Vector2(330, 72), Palette.Darken(Purple, 0.8f), () => RewardArt.Video, 32);
        Ui.Label(video.GameObject, "Hint", "WATCH A VIDEO", 16, Ui.Bottom, new Vector2(30, -4), new Vector2(200, 20), Palette.TextDim, bold: true, pivot: Ui.Bottom);
        video.GameObject.SetActive(false);
        main.bonuslevelwatchvideobtn = video.GameObject;

        // Right: the rest of the menu, a column of smaller buttons.
        var right = Ui.Node(panel, "MoreColumn", Ui.Right, new Vector2(-40, 30), new Vector2(270, 440));
        // One row per button, from top to bottom. The icons are functions, so filling the table
        // draws no texture; MenuButton passes them on to a lazy picture.
        var rows = new (string Name, string Label, string Handler, Func<Texture2D> Icon, Color Color)[]
        {
            ("TimeRewardButton", "PLAY-TIME REWARD", nameof(Main.timerrewardbtnclick), () => RewardArt.Clock, Palette.Cyan),
            ("GiftButton", "DAILY GIFT", nameof(Main.opengiftpanel), () => MenuArt.Gift, Palette.Danger),
            ("RateUsButton", "RATE US", nameof(Main.rateusbtnclick), () => Icons.Star, Palette.Gold),
            ("MoreGamesButton", "MORE GAMES", nameof(Main.moreGames), () => MenuArt.Tiles, Palette.PanelLight),
            ("PrivacyButton", "PRIVACY", nameof(Main.privacyPolicy), () => MenuArt.Shield, Palette.PanelLight),
            ("QuitButton", "QUIT", nameof(Main.quitGame), () => MenuArt.Power, Palette.PanelLight),
        };
        for (int k = 0; k < rows.Length; k++)
        {
            var (name, label, handler, icon, color) = rows[k];
            // Rows are 62 high at steps of 74, which leaves gaps of 12. The sixth ends at 5 * 74 +
            // 62 = 432, inside the column's 440, so a seventh needs a taller column or a smaller
            // step.
            var b = MenuButton(right, name, label, main, handler, Ui.Top, new Vector2(0, k * 74), new Vector2(270, 62), color, icon, 24);
            // Chosen by colour, not by name: a row given the gold fill gets a dark label, since
            // light text would be hard to read on it.
            if (color == Palette.Gold) b.GameObject.GetComponentInChildren<Text>()!.Color = Palette.Navy;
            // Esc on the main menu asks whether to leave, as the quit button does.
            if (handler == nameof(Main.quitGame)) b.IsCancel = true;
            if (handler == nameof(Main.timerrewardbtnclick))
            {
                // Centred near the button's top-right corner, with a radius of half its size. It
                // starts hidden and is stored in Main, to be shown when there is something to
                // point out.
                var badge = Ui.Panel(b.GameObject, "Badge", Ui.TopRight, new Vector2(-4, 4), new Vector2(26, 26), Palette.Danger, 13, Ui.Center);
                badge.Shape = ImageShape.Circle;
                badge.Outline = Palette.TextLight;
                badge.RaycastTarget = false;
                Ui.Caption(badge.GameObject, "Mark", "!", 18);
                Ui.PingPong(badge.GameObject, TweenKind.Scale, Vector3.One, new Vector3(1.2f), 0.5f);
                badge.GameObject.SetActive(false);
                main.timerrewardbadge = badge.GameObject;
            }
        }

        var strip = Ui.Panel(panel, "KeyHints", Ui.Bottom, new Vector2(0, -14), new Vector2(620, 38), Palette.PanelDark.WithAlpha(0.6f), 19, Ui.Bottom);
        strip.RaycastTarget = false;
        Ui.Caption(strip.GameObject, "Text", "ARROWS / TAB  move     ENTER  press     ESC  back", 19, Palette.TextLight);
    }

    /// <summary>A menu button: an icon at its left, its label beside it.</summary>
    static Button MenuButton(GameObject parent, string name, string label, Component target, string method, Vector2 anchor, Vector2 pos,
                             Vector2 size, Color color, Func<Texture2D> icon, float fontSize, object? argument = null)
    {
        // The anchor is passed as the pivot too, so pos is measured between matching points of the
        // button and its parent. The caption is left empty because the label below has to make
        // room for the icon.
        var b = Ui.Button(parent, name, "", target, method, anchor, pos, size, color, argument, fontSize, anchor);
        // The icon is 56% of the height, capped at 64. For Play, 330 by 120, 67.2 becomes 64: the
        // inset is 36, the label's offset 36 + 64 + 14 = 114 and its width 330 - 36 - 64 - 24 =
        // 206, which leaves 10 at the right.
        float s = MathF.Min(size.Y * 0.56f, 64);
        Ui.LazyPicture(b.GameObject, "Icon", icon, Ui.Left, new Vector2(size.Y * 0.3f, 0), new Vector2(s, s));
        var t = Ui.Label(b.GameObject, "Label", label, fontSize, Ui.Left, new Vector2(size.Y * 0.3f + s + 14, 0),
                         new Vector2(size.X - size.Y * 0.3f - s - 24, size.Y * 0.8f), align: TextAnchor.MiddleLeft, bold: true);
        // Long captions share a fixed width, about 193 in the right-hand column, so the text size
        // is allowed to adapt.
        t.BestFit = true;
        return b;
    }

    // ------------------------------------------------------------------ panels

    /// <summary>A hidden full-screen shade that holds off what lies under it, with a card in the middle that pops in.</summary>
    static GameObject Screen(GameObject canvas, string name, Vector2 size, Color edge, out GameObject card, float dim = 0.6f)
    {
        // Callers get two objects: the returned root, which is what gets shown and hidden, and the
        // card, which they fill. The value dim is the opacity of the shade.
        var root = Ui.Fill(canvas, name);
        // This also gives the root its Image, which BuildQuit fetches and recolours.
        Ui.Decorate(root, new Color(0.02f, 0.04f, 0.1f, dim), 0);
        var img = Ui.Panel(root, "Card", Ui.Center, Vector2.Zero, size, Palette.Navy, 30);
        img.GradientBottom = Palette.Darken(Palette.Navy, 0.72f);
        img.Outline = edge;
        img.OutlineWidth = 3;
        card = img.GameObject;
        // The card alone is scaled, from 0.86 to full size in a quarter of a second; the shade
        // behind it stays still.
        var pop = card.AddComponent<Tween>();
        pop.From = new Vector3(0.86f);
        pop.To = Vector3.One;
        pop.Duration = 0.25f;
        // Left inactive so that nothing shows while the scene is built. The callers go on adding
        // to the card after this.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The width comes from the card's own size less 170, that is 85 on each side. The close mark
    /// takes 72 from the right edge (18 + 54), so a centred title clears it by 13. On the 1040 card
    /// the title gets 870.
    /// </summary>
    static Text Title(GameObject card, string text, float y, float size = 44, Color? color = null)
    {
        var t = Ui.Label(card, "Title", text, size, Ui.Top, new Vector2(0, y), new Vector2(card.GetComponent<RectTransform>()!.SizeDelta.X - 170, size * 1.4f),
                         color ?? Palette.Gold, bold: true, pivot: Ui.Top);
        t.BestFit = true;
        t.Outline = Palette.Darken(Palette.Navy, 0.5f);
        return t;
    }

    /// <summary>
    /// Keeps 50 free on each side of the card and wraps what is wider. The text is returned so that
    /// a caller can restyle it, as BuildNotice does with the colour.
    /// </summary>
    static Text Body(GameObject card, string name, string text, float y, float size = 24, Color? color = null)
    {
        var t = Ui.Label(card, name, text, size, Ui.Top, new Vector2(0, y), new Vector2(card.GetComponent<RectTransform>()!.SizeDelta.X - 100, size * 1.5f),
                         color ?? Palette.TextDim, pivot: Ui.Top);
        t.Wrap = true;
        return t;
    }

    /// <summary>The round close mark in a card's top-right corner: the panel's way back.</summary>
    static Button CloseMark(GameObject card, Main main, string handler)
    {
        var b = Ui.Button(card, "CloseButton", "X", main, handler, Ui.TopRight, new Vector2(-18, 18), new Vector2(54, 54), Palette.Danger, fontSize: 28,
                          pivot: Ui.TopRight);
        b.GetComponent<Image>()!.Shape = ImageShape.Circle;
        // Esc goes to this button, so a card with a close mark should not name a second cancel
        // button. The quit panel and the notice have no mark and set the flag on one of their own
        // buttons.
        b.IsCancel = true;
        return b;
    }

    /// <summary>
    /// Captions alone: nothing here grants the prizes. The position is the stage's index, and
    /// BuildTimeReward reads six entries, so a shorter list would throw there.
    /// </summary>
    static readonly string[] StagePrizes = ["5000 COINS", "NEW RIMS", "NEW DECALS", "20 KEYS", "NEW PAINT", "CAR 5 + 5 KEYS"];

    /// <summary>
    /// Lays out a progress bar with six stages on it. For stage k, counted from 0, the icon and the
    /// flare sit at the same index in Main's two arrays and stand for (k + 1) * 5 minutes of play.
    /// </summary>
    static void BuildTimeReward(Main main, GameObject canvas)
    {
        var root = Screen(canvas, "TimerRewardPanel", new Vector2(1040, 470), Palette.Cyan, out var card);
        main.TimerRewardPanel = root;
        Title(card, "PLAY-TIME REWARDS", 30);
        Body(card, "Text", "Every five minutes you drive earns a prize, up to half an hour.", 100);
        main.playtimeTxt = Ui.Label(card, "PlayTime", "", 26, Ui.Top, new Vector2(0, 140), new Vector2(600, 36), Palette.TextLight, bold: true, pivot: Ui.Top);

        const float barX = 100, barW = 840, barY = 236;
        // Runs from 100 to 940 on a card 1040 wide, so both margins are 100. The stages below are
        // placed from the same constants and move along with it.
        main.upbartimer = Ui.FillBar(card, "Bar", Ui.TopLeft, new Vector2(barX, barY), new Vector2(barW, 26), Palette.Gold, Color.Hex("#0C1833"));
        main.upbartimer.FillAmount = 0;
        // One grey badge serves the six icons at the start; the lit one is kept in Main, ready to
        // replace it stage by stage.
        var grey = MenuArt.StageBadge(false);
        main.yellowtimeimage = MenuArt.StageBadge(true);
        main.timericons = new Image[6];
        main.timerimageflares = new GameObject[6];
        for (int k = 0; k < 6; k++)
        {
            // Stages mark the end of each sixth of the bar: the first is at 100 + 840 / 6 = 240
            // and the last at 940, the bar's very end. A full bar therefore reaches the sixth
            // stage.
            float x = barX + barW * (k + 1) / 6f;
            // The position is the middle of the bar's height, 236 + 13 = 249. With 27% of the 190
            // above that point the stage starts near 198, so its 70-high icon covers the bar and
            // the captions fall below it.
            var stage = Ui.Node(card, $"Stage{k + 1}", Ui.TopLeft, new Vector2(x, barY + 13), new Vector2(150, 190), new Vector2(0.5f, 0.27f));
            // Added before the icon so that it lies behind it. The offset lines up their centres:
            // -40 + 75 = 35, half of the icon's 70.
            var flare = Ui.LazyPicture(stage, "Flare", () => RewardArt.Glow, Ui.Top, new Vector2(0, -40), new Vector2(150, 150), Ui.Top);
            flare.Color = Palette.Gold.WithAlpha(0.85f);
            Ui.PingPong(flare.GameObject, TweenKind.Scale, new Vector3(0.85f), new Vector3(1.1f), 0.6f);
            flare.GameObject.SetActive(false);
            main.timerimageflares[k] = flare.GameObject;
            var icon = Ui.Picture(stage, "Icon", grey, Ui.Top, new Vector2(0, 0), new Vector2(70, 70), Ui.Top);
            main.timericons[k] = icon;
            // Gives 5 MIN for the first stage and 30 MIN for the sixth.
            Ui.Label(stage, "Minutes", $"{(k + 1) * 5} MIN", 22, Ui.Top, new Vector2(0, 76), new Vector2(150, 28), Palette.TextLight, bold: true, pivot: Ui.Top);
            Ui.Label(stage, "Prize", StagePrizes[k], 18, Ui.Top, new Vector2(0, 104), new Vector2(150, 26), Palette.Gold, bold: true, pivot: Ui.Top)
                .BestFit = true;
        }
        var claim = Ui.Button(card, "ClaimButton", "CLAIM", main, nameof(Main.claimTimerewardbtnclick), Ui.Bottom, new Vector2(0, -30),
                              new Vector2(280, 72), Palette.Go, fontSize: 36, pivot: Ui.Bottom);
        claim.IsDefault = true;
        Ui.PingPong(claim.GameObject, TweenKind.Scale, Vector3.One, new Vector3(1.06f), 0.5f);
        // Hidden until Main shows it, so an open panel with nothing to claim offers just the close
        // mark.
        claim.GameObject.SetActive(false);
        main.claimbtnTimer = claim.GameObject;
        CloseMark(card, main, nameof(Main.deactivetimerrewardpanel));
    }

    /// <summary>
    /// The panel has two phases. At first the shimmer invites a tap and neither bottom button is
    /// visible; the stars' handler gets the number picked, and Main holds the parts needed to fill
    /// the stars and show a button.
    /// </summary>
    static void BuildRateUs(Main main, GameObject canvas)
    {
        var root = Screen(canvas, "RateUsPanel", new Vector2(660, 420), Palette.Gold, out var card);
        main.rateuspanel = root;
        Title(card, "ENJOYING SKYWAY STUNTS?", 34, 40);
        Body(card, "Text", "How many stars would you give it?", 104);
        var row = Ui.Node(card, "Stars", Ui.Top, new Vector2(0, 160), new Vector2(520, 100), Ui.Top);
        main.stars = new GameObject[5];
        for (int k = 0; k < 5; k++)
        {
            // The argument counts from 1 to 5 while main.stars is indexed from 0 to 4. Centres are
            // 106 apart, starting at 50, so stars of 92 leave gaps of 14 and the last ends at 474
            // + 46 = 520, the row's width.
            var b = Ui.Button(row, $"Star{k + 1}", "", main, nameof(Main.starbtnclick), Ui.Left, new Vector2(k * 106 + 50, 0), new Vector2(92, 92),
                              Palette.PanelLight, argument: k + 1, pivot: Ui.Center);
            b.GetComponent<Image>()!.Shape = ImageShape.Circle;
            var empty = Ui.LazyPicture(b.GameObject, "Empty", () => Icons.Star, Ui.Center, Vector2.Zero, new Vector2(62, 62));
            empty.Color = new Color(0.05f, 0.08f, 0.2f, 0.55f);
            // Lies over the faint star and is larger, 70 against 62, so showing it covers the
            // empty one, which never has to be hidden.
            var full = Ui.LazyPicture(b.GameObject, "Full", () => Icons.Star, Ui.Center, Vector2.Zero, new Vector2(70, 70));
            full.GameObject.SetActive(false);
            main.stars[k] = full.GameObject;
        }
        // Until a star is picked, a shimmer runs along the row to invite a tap.
        var invite = Ui.Fill(row, "Invite");
        for (int k = 0; k < 5; k++)
        {
            // Uses the same centres as the star buttons; change the spacing in both loops
            // together.
            var glow = Ui.LazyPicture(invite, $"Glow{k + 1}", () => Icons.Star, Ui.Left, new Vector2(k * 106 + 50, 0), new Vector2(60, 60), Ui.Center);
            glow.Color = Palette.Gold.WithAlpha(0.55f);
            var t = Ui.PingPong(glow.GameObject, TweenKind.Scale, new Vector3(0.7f), new Vector3(1.05f), 0.45f);
            // Each glow starts 0.12 seconds after the one before, up to 0.48 for the fifth, which
            // makes the pulse travel along the row.
            t.Delay = k * 0.12f;
        }
        Ui.Label(invite, "Hint", "TAP A STAR", 24, Ui.Bottom, new Vector2(0, 64), new Vector2(400, 40), Palette.TextDim, bold: true, pivot: Ui.Top);
        // The holder is what Main gets, so the five glows and the hint go away together.
        main.staranimation = invite;
        var rate = Ui.Button(card, "RateButton", "RATE IN THE STORE", main, nameof(Main.showRatePanel), Ui.Bottom, new Vector2(0, -36),
                             new Vector2(360, 76), Palette.Go, fontSize: 30, pivot: Ui.Bottom);
        rate.IsDefault = true;
        rate.GameObject.SetActive(false);
        main.rateusbtn = rate.GameObject;
        // Takes the same place as the rate button, and both are marked as default, so show one at
        // a time. This one shares its handler with the close mark.
        var thanks = Ui.Button(card, "ThankYouButton", "THANK YOU!", main, nameof(Main.backbtnrateuspanel), Ui.Bottom, new Vector2(0, -36),
                               new Vector2(360, 76), Palette.Accent, fontSize: 30, pivot: Ui.Bottom);
        thanks.IsDefault = true;
        thanks.GameObject.SetActive(false);
        main.thankyoubtn = thanks.GameObject;
        CloseMark(card, main, nameof(Main.backbtnrateuspanel));
    }

    /// <summary>
    /// Purely a message with two ways out: OK and the close mark call the same handler.
    /// </summary>
    static void BuildGift(Main main, GameObject canvas)
    {
        var root = Screen(canvas, "GiftPanel", new Vector2(620, 420), Palette.Danger, out var card);
        main.giftpanel = root;
        Title(card, "DAILY GIFT", 30);
        var gift = Ui.LazyPicture(card, "Gift", () => MenuArt.Gift, Ui.Top, new Vector2(0, 100), new Vector2(150, 150), Ui.Top);
        Ui.PingPong(gift.GameObject, TweenKind.Scale, Vector3.One, new Vector3(1.06f), 0.7f);
        Body(card, "Text", "Come back every day: a new gift waits for you here.", 262);
        var ok = Ui.Button(card, "OkButton", "OK", main, nameof(Main.closegiftpanel), Ui.Bottom, new Vector2(0, -30), new Vector2(220, 68),
                           Palette.Accent, fontSize: 32, pivot: Ui.Bottom);
        ok.IsDefault = true;
        CloseMark(card, main, nameof(Main.closegiftpanel));
    }

    static void BuildQuit(Main main, GameObject canvas)
    {
        // The garage is not drawn behind this panel, so it brings its own sky.
        var root = Screen(canvas, "QuitPanel", new Vector2(640, 340), Palette.Cyan, out var card, dim: 1);
        // The Image was put there by Screen. Setting its colour replaces the shade, so how opaque
        // the panel is now rests on the sky colours.
        var bg = root.GetComponent<Image>()!;
        bg.Color = Palette.SkyTop;
        bg.GradientBottom = Palette.Navy;
        main.quitPanel = root;
        Ui.LazyPicture(card, "Power", () => MenuArt.Power, Ui.Top, new Vector2(0, 26), new Vector2(64, 64), Ui.Top).Color = Palette.Cyan;
        Title(card, "LEAVING ALREADY?", 100);
        Body(card, "Text", "Your cars will be waiting in the garage.", 166);
        Ui.Button(card, "QuitYes", "QUIT", main, nameof(Main.quit), Ui.Bottom, new Vector2(-150, -36), new Vector2(250, 76), Palette.Danger,
                  fontSize: 32, pivot: Ui.Bottom);
        var stay = Ui.Button(card, "QuitNo", "KEEP PLAYING", main, nameof(Main.quitNo), Ui.Bottom, new Vector2(150, -36), new Vector2(250, 76),
                             Palette.Go, fontSize: 30, pivot: Ui.Bottom);
        // Staying is both the default and the cancel choice, so leaving takes a deliberate move to
        // QUIT. Esc on the main menu opens this panel, and a second Esc closes it again.
        stay.IsDefault = true;
        stay.IsCancel = true;
    }

    /// <summary>
    /// Unlike the panels above, it does not store its root itself but returns it for Build to
    /// assign. It has no close mark, so OK is also the cancel button.
    /// </summary>
    static GameObject BuildNotice(Main main, GameObject canvas)
    {
        var root = Screen(canvas, "AdsNotAvailable", new Vector2(600, 300), Palette.Cyan, out var card, dim: 0.55f);
        Title(card, "NOT AVAILABLE RIGHT NOW", 30, 36);
        Body(card, "Text", "There is nothing to show at the moment. Check your connection and try again.", 100).Color = Palette.TextLight;
        var ok = Ui.Button(card, "Close", "OK", main, nameof(Main.deactiveadsnotavailable), Ui.Bottom, new Vector2(0, -30), new Vector2(220, 68),
                           Palette.Accent, fontSize: 32, pivot: Ui.Bottom);
        ok.IsDefault = true;
        ok.IsCancel = true;
        return root;
    }

    // ------------------------------------------------------------------ first-run guidance

    /// <summary>
    /// The hands of a first run, each on the button to press next: Play, mode 1, level 1 and the garage's
    /// select; and a welcome line where the top bar would be. Hidden until the menu finds "GameFlow" 0.
    /// </summary>
    static void BuildGuidance(Main main)
    {
        // A missing step in this chain gives null, which Hand accepts, so the Main field is filled
        // either way.
        main.tutorialimage1 = Hand(main.mainPanel?.Find("PlayColumn")?.Find("PlayButton"), "PlayHint");
        // The button is found by the handler it calls, not by its object name. The handler is a
        // plain string here, so renaming the method gives no compile error and the hint just stops
        // appearing.
        main.tutorialimage2 = Hand(FindBound(main.mode_panel, "mode1_btn"), "ModeHint");
        // An empty level list is handled, but the array itself must have been assigned by now.
        main.tutorialimage3 = Hand(main.levels.Length > 0 ? main.levels[0] : null, "LevelHint");
        main.tutorialimage4 = Hand(main.selectBtn, "SelectHint");

        // Here the main panel must exist, while the lookup for the first hand tolerates its
        // absence.
        var welcome = Ui.Panel(main.mainPanel!, "WelcomeHint", Ui.Top, new Vector2(0, 20), new Vector2(860, 70), Palette.PanelDark, 35, Ui.Top);
        welcome.Outline = Palette.Gold;
        welcome.OutlineWidth = 3;
        welcome.RaycastTarget = false;
        var text = Ui.Caption(welcome.GameObject, "Text", "WELCOME TO SKYWAY STUNTS!  PRESS PLAY TO PICK YOUR FIRST LEVEL", 26, Palette.Gold);
        text.Outline = Palette.Navy;
        welcome.GameObject.SetActive(false);
        main.tutorialimage6 = welcome.GameObject;
    }

    /// <summary>A hand beside the target pointing at it, nudging towards it; with no target it waits on a hidden holder.</summary>
    static GameObject Hand(GameObject? target, string name)
    {
        var holder = target ?? Holder();
        // Anchored to the target's right edge by its own left edge, so it stands outside the
        // button, 6 away. Being a child of the target, it is hidden whenever the target is.
        var hand = Ui.LazyPicture(holder, name, () => RewardArt.Hand(270), Ui.Right, new Vector2(6, 0), new Vector2(84, 84), Ui.Left);
        // Starts from the 6 used for placing and swings out to 22; change both together or the
        // hand jumps when the tween begins.
        Ui.PingPong(hand.GameObject, TweenKind.Position, new Vector3(6, 0, 0), new Vector3(22, 0, 0), 0.45f);
        hand.GameObject.SetActive(false);
        return hand.GameObject;
    }

    /// <summary>
    /// Shared by the hands without a target. Being static, it outlives a scene, which is why Holder
    /// checks whether the object has been destroyed before reusing it.
    /// </summary>
    static GameObject? holder;

    static GameObject Holder()
    {
        if (holder is { IsDestroyed: false }) return holder;
        holder = new GameObject("GuidanceHolder");
        holder.AddComponent<RectTransform>();
        // Inactive for good, so a hand that is switched on here still does not show.
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Searches depth first: the object itself, then its children in order, and returns the first
    /// button with a click handler of that name. The handler's target is not compared. A null root
    /// gives null, so callers need not check first.
    /// </summary>
    static GameObject? FindBound(GameObject? root, string handler)
    {
        if (root == null) return null;
        if (root.GetComponent<Button>() is { } b && b.OnClick.Any(h => h.Method == handler)) return root;
        for (int k = 0; k < root.ChildCount; k++)
            if (FindBound(root.GetChild(k), handler) is { } found) return found;
        // Nothing in this branch matched; the caller one level up moves on to the next child.
        return null;
    }
}
