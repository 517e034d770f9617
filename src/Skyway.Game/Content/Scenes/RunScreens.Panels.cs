/*
 * Builds the pause, continue, failure and win panels of a run as trees of UI nodes under a given
 * layer. Each build method lays out one card in fixed coordinates and binds its buttons by method
 * name, mainly to GamePlay. It then stores the labels, buttons and badges that change during play
 * in fields of GamePlay and, for some labels, LevelLoading. Those fields are the link to the
 * running game, since nothing is kept here between calls. The level number is read only while
 * building, so what it shows or hides belongs to the level the panel was built for.
 */
using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Content.Art;
using Skyway.Game.Content.Levels;
using Skyway.Game.Level;
using Skyway.Game.UI;

namespace Skyway.Game.Content.Scenes;

// The pause, continue, failure and win screens.
public static partial class RunScreens
{
    /// <summary>
    /// The card is 900 wide: the run's actions take x 50 to 450 and the skip box 490 to 850. The
    /// level decides only whether the skip box is shown; the two number labels are handed to
    /// loading without being filled in here.
    /// </summary>
    static void BuildPause(GameObject layer, GamePlay run, LevelLoading loading, int level)
    {
        var root = Screen(layer, "PausePanel", new Vector2(900, 480), out var card, PauseBlue);
        Ribbon(card, "PAUSED", PauseBlue, 460);
        loading.levelTxtpause = LevelLine(card, "Level", "LEVEL", 58, 54);
        loading.levelTxtpause2 = LevelLine(card, "NextLevel", "NEXT LEVEL", 124, 26);
        loading.levelTxtpause2.Color = Palette.TextLight;

        var resume = IconButton(card, "ResumeButton", "RESUME", run, nameof(GamePlay.resume), Ui.TopLeft, new Vector2(50, 180),
                                new Vector2(400, 88), Palette.Go, () => RewardArt.Play, fontSize: 40);
        resume.IsDefault = true;
        // With PlayOnEnable off, showing the panel is not enough to run this pop; it has to be
        // started on the button, which is reachable through pauseresumebtn. RESTART works the same
        // way through pauserestartbtn.
        Pop(resume.GameObject, 0.9f).PlayOnEnable = false;
        run.pauseresumebtn = resume.GameObject;
        var restart = IconButton(card, "RestartButton", "RESTART", run, nameof(GamePlay.restart), Ui.TopLeft, new Vector2(50, 284),
                                 new Vector2(400, 72), Palette.Accent, () => RewardArt.Restart, fontSize: 34);
        Pop(restart.GameObject, 0.9f, 0.05f).PlayOnEnable = false;
        run.pauserestartbtn = restart.GameObject;
        IconButton(card, "HomeButton", "HOME", run, nameof(GamePlay.main), Ui.TopLeft, new Vector2(50, 372), new Vector2(192, 64),
                   Palette.PanelLight, () => RewardArt.Home, fontSize: 26);
        // SETTINGS is bound to this link instead of to run, so the link needs its own reference to
        // the run before the button can be pressed.
        var link = card.AddComponent<SettingsLink>();
        link.run = run;
        IconButton(card, "SettingsButton", "SETTINGS", link, nameof(SettingsLink.Open), Ui.TopLeft, new Vector2(258, 372), new Vector2(192, 64),
                   Palette.PanelLight, () => SettingsArt.Gear, fontSize: 26);

        // The box ends level with the HOME row: 180 + 256 = 436, the same as 372 + 64. Its two
        // buttons end at 92 + 68 = 160 and 172 + 68 = 240, which leaves 16 below them.
        var skip = Inset(card, "SkipLevel", new Vector2(490, 180), new Vector2(360, 256));
        Title(skip, "Title", "SKIP THIS LEVEL", 28, new Vector2(0, 14), 320);
        Ui.Label(skip, "Text", "Go straight on to the next one", 19, Ui.Top, new Vector2(0, 52), new Vector2(330, 28), Palette.TextDim, pivot: Ui.Top);
        // The price in this caption is plain text, while the charge is up to GamePlay.skiplevel,
        // so the two have to be changed together.
        IconButton(skip, "SkipByCoins", "SKIP - 500", run, nameof(GamePlay.skiplevel), Ui.Top, new Vector2(0, 92), new Vector2(320, 68),
                   Palette.Accent, () => Icons.Coin, fontSize: 30, pivot: Ui.Top);
        IconButton(skip, "SkipByVideo", "SKIP - WATCH VIDEO", run, nameof(GamePlay.skiplevelwatchadbtnclick), Ui.Top, new Vector2(0, 172),
                   new Vector2(320, 68), VideoBlue, () => RewardArt.Video, fontSize: 24, pivot: Ui.Top);
        // Only numbered levels can be skipped.
        skip.SetActive(level < LevelNumbers.Bonus);
        run.skiplevelimage = skip;
        // Shares its centre with the skip box, so it can take the box's place: 510 + 160 = 670 and
        // 276 + 32 = 308, against 490 + 180 and 180 + 128. If the box moves, this has to move with
        // it.
        var skipped = Badge(card, "LevelSkipped", "LEVEL SKIPPED!", Palette.Go, Ui.TopLeft, new Vector2(510, 276), new Vector2(320, 64), () => SettingsArt.Check);
        Pop(skipped, 0.6f);
        skipped.SetActive(false);
        run.levelskippedimage = skipped;
        var broke = Badge(card, "NotEnoughCoins", "NOT ENOUGH COINS", Palette.Danger, Ui.TopLeft, new Vector2(500, 110), new Vector2(340, 58), () => Icons.Coin);
        Pop(broke, 0.6f);
        // The badge goes away by itself after two seconds, so the code that shows it only needs to
        // activate it.
        broke.AddComponent<HideAfter>().seconds = 2;
        broke.SetActive(false);
        run.notenoughCoinsImage = broke;

        run.pausePanel = root;
    }

    /// <summary>
    /// The panel holds two layers: the video offer with its countdown, and above it a sheet that
    /// sells the continue for coins. The sheet is a child of the same root, so hiding the root
    /// hides both, but the sheet keeps its own active state and has to be switched on and off
    /// separately.
    /// </summary>
    static void BuildContinue(GameObject layer, GamePlay run)
    {
        // Same 640 by 500 as the coin card built further down. If only one of them changes size,
        // the coin card no longer covers this one exactly.
        var root = Screen(layer, "RespawnPanel", new Vector2(640, 500), out var card, Palette.Accent);
        Ribbon(card, "CONTINUE?", Palette.Accent, 440);
        var back = Ui.Panel(card, "Countdown", Ui.Top, new Vector2(0, 64), new Vector2(160, 160), Palette.PanelLight, 0, Ui.Top);
        back.Shape = ImageShape.Circle;
        back.RaycastTarget = false;
        // The ring is a full gold disc with a smaller navy disc on top. The backing is 160 wide
        // and the hole 126, so the visible band is (160 - 126) / 2 = 17 wide. The hole has to be
        // added after the gold disc, or the gold would cover the number.
        var fillGo = Ui.Fill(back.GameObject, "Ring");
        var ring = fillGo.AddComponent<Image>();
        ring.Shape = ImageShape.Circle;
        ring.Color = Palette.Gold;
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        var hole = Ui.Panel(back.GameObject, "Hole", Ui.Center, Vector2.Zero, new Vector2(126, 126), Palette.Navy, 0);
        hole.Shape = ImageShape.Circle;
        hole.RaycastTarget = false;
        run.respawnCountTxt = Ui.Caption(hole.GameObject, "Count", "5", 76);
        var countdown = card.AddComponent<CountdownRing>();
        // The component gets the very label that run holds in respawnCountTxt, so the number and
        // the ring belong to one countdown and there is no second text to keep in step.
        countdown.count = run.respawnCountTxt;
        countdown.ring = ring;
        var text = Ui.Label(card, "Text", "Watch a short video and carry on from your last checkpoint.", 22, Ui.Top, new Vector2(0, 238),
                            new Vector2(500, 60), Palette.TextDim, pivot: Ui.Top);
        text.Wrap = true;
        var watch = IconButton(card, "WatchButton", "CONTINUE - WATCH VIDEO", run, nameof(GamePlay.respawnClicked), Ui.Top, new Vector2(0, 308),
                               new Vector2(480, 82), Palette.Go, () => RewardArt.Video, fontSize: 30, pivot: Ui.Top);
        watch.IsDefault = true;
        Pop(watch.GameObject, 0.85f, 0.1f);
        run.watchvideorespawnbtn = watch.GameObject;
        IconButton(card, "NoThanks", "NO THANKS", run, nameof(GamePlay.callfailonrespawn), Ui.Top, new Vector2(0, 410), new Vector2(240, 56),
                   Palette.PanelLight, null, fontSize: 24, pivot: Ui.Top);

        // Without a video, a continue can be bought.
        var coins = Ui.Fill(root, "ByCoins");
        Ui.Decorate(coins, new Color(0.02f, 0.04f, 0.1f, 0.5f), 0);
        // It covers the offer's card whole, so only its own choices show.
        var sub = Card(coins, "Card", Ui.Center, Vector2.Zero, new Vector2(640, 500), Palette.Gold);
        Pop(sub, 0.95f);
        Ribbon(sub, "CONTINUE?", Palette.Accent, 440);
        Title(sub, "Title", "NO VIDEO RIGHT NOW", 34, new Vector2(0, 62), 560);
        Ui.LazyPicture(sub, "Coin", () => Icons.Coin, Ui.Top, new Vector2(0, 116), new Vector2(76, 76), Ui.Top);
        Ui.Label(sub, "Text", "CONTINUE FOR 250 COINS", 28, Ui.Top, new Vector2(0, 196), new Vector2(560, 40), bold: true, pivot: Ui.Top);
        var cash = Badge(sub, "NotEnoughCoins", "NOT ENOUGH COINS", Palette.Danger, Ui.Top, new Vector2(0, 242), new Vector2(320, 40), pivot: Ui.Top);
        Pop(cash, 0.6f);
        // Unlike the badge on the pause card, this one gets no HideAfter, so once shown it stays
        // until code hides it through notenoughcashtext.
        cash.SetActive(false);
        run.notenoughcashtext = cash;
        // PAY 250 and the line above it repeat the price as plain text; the coins are taken by
        // GamePlay.respawnusingcoins, so a new price has to be changed in all three.
        var pay = IconButton(sub, "PayButton", "PAY 250", run, nameof(GamePlay.respawnusingcoins), Ui.Top, new Vector2(0, 294), new Vector2(300, 78),
                             Palette.Accent, () => Icons.Coin, fontSize: 34, pivot: Ui.Top);
        pay.IsDefault = true;
        var no = IconButton(sub, "NoThanks", "NO THANKS", run, nameof(GamePlay.callfailonrespawn), Ui.Top, new Vector2(0, 398), new Vector2(240, 56),
                            Palette.PanelLight, null, fontSize: 24, pivot: Ui.Top);
        var dismiss = coins.AddComponent<Dismiss>();
        dismiss.targets = [coins];
        // IconButton has already bound callfailonrespawn. That binding is dropped so the sheet's
        // Hide can be put ahead of it; without the clearing, the failure call would be bound
        // twice.
        no.ClearBindings();
        no.Bind(dismiss, nameof(Dismiss.Hide));
        no.Bind(run, nameof(GamePlay.callfailonrespawn));
        coins.SetActive(false);
        run.respawnpanelusingcoins = coins;
        run.respawnPanel = root;
    }

    /// <summary>
    /// Handles three cases: a numbered level shows the next level's number, the bonus level shows
    /// the payout row, and a level above the bonus shows neither. All parts are built each time and
    /// the unused ones are switched off, so the fields of run and loading are filled in every case.
    /// </summary>
    static void BuildFailure(GameObject layer, GamePlay run, LevelLoading loading, int level)
    {
        // The bonus level has no next level to name but pays out what was picked up, in its own row.
        bool bonus = level == LevelNumbers.Bonus, numbered = level < LevelNumbers.Bonus;
        // The next level's line takes y 124 to 160, so the rows below start at 172 when it is
        // shown and move up by 44 when it is not.
        float top = numbered ? 172 : 128;
        // HOME goes below the last visible row. The payout ends at top + 280 + 108 = top + 388,
        // the video buttons at top + 264. That gives 172 + 290 = 462 for a numbered level, 128 +
        // 402 = 530 for the bonus and 418 otherwise. The card adds 92: 62 for the button and 30 of
        // margin.
        float homeY = top + (bonus ? 402 : 290);
        var root = Screen(layer, "FailPanel", new Vector2(860, homeY + 92), out var card, Palette.Danger);
        Ribbon(card, "LEVEL FAILED", Palette.Danger, 520);
        var number = LevelLine(card, "Level", "LEVEL", 58, 54);
        // Both loading and run hold this same label, so the last one to write to it decides what
        // is shown. The next level's label below is shared in the same way.
        loading.levelTxtfail = number;
        run.failpanellevelno = number;

        // The next level's number with its caption inside, so both go when there is no next level.
        var next = Ui.Label(card, "NextLevel", "", 26, Ui.Top, new Vector2(84, 124), new Vector2(90, 36), Palette.TextLight, TextAnchor.MiddleLeft,
                            bold: true, pivot: Ui.TopLeft);
        // The caption hangs off the number's left edge: its right side is pinned there with a gap
        // of 8. It therefore moves with the number, and clearing the number's text alone would
        // leave the caption standing.
        Ui.Label(next.GameObject, "Caption", "NEXT UP: LEVEL", 22, Ui.Left, new Vector2(-8, 0), new Vector2(260, 36), Palette.TextDim,
                 TextAnchor.MiddleRight, bold: true, pivot: Ui.Right);
        next.GameObject.SetActive(numbered);
        loading.levelTxtfail2 = next;
        run.levelno = next;

        // Placed from the left, so it is centred by hand: 290 + 280 / 2 = 430, half of the card's
        // 860. A new card width needs a new x here and for the paired buttons below.
        var balance = Inset(card, "Coins", new Vector2(290, top), new Vector2(280, 66));
        run.failCoinsTxt = Amount(balance, "Balance", () => Icons.Coin, "0", Ui.Left, new Vector2(58, 0), 46, Palette.Gold, Ui.Left, width: 130);

        var restart = IconButton(card, "RestartButton", "RESTART", run, nameof(GamePlay.restart), Ui.Top, new Vector2(0, top + 88), new Vector2(420, 84),
                                 Palette.Accent, () => RewardArt.Restart, fontSize: 38, pivot: Ui.Top);
        restart.IsDefault = true;
        run.restartbtn = restart.GameObject;
        var retry = IconButton(card, "RestartByVideo", "RETRY BY VIDEO", run, nameof(GamePlay.restartwatchvideobtnclick), Ui.TopLeft,
                               new Vector2(60, top + 194), new Vector2(360, 70), VideoBlue, () => RewardArt.Video, fontSize: 28);
        run.restartwatchvideobtn = retry.GameObject;
        run.coins250btn = IconButton(card, "CoinsByVideo", "+250 COINS", run, nameof(GamePlay.Watchad250Coins), Ui.TopLeft,
                                     new Vector2(440, top + 194), new Vector2(360, 70), VideoBlue, () => RewardArt.Video, fontSize: 28).GameObject;

        // The bonus level pays out what was picked up: as it is, or twice over for a video.
        var payout = Ui.Node(card, "BonusPayout", Ui.TopLeft, new Vector2(60, top + 280), new Vector2(740, 108), Ui.TopLeft);
        var tally = Ui.Label(payout, "Tally", "", 22, Ui.Top, Vector2.Zero, new Vector2(740, 30), Palette.Gold, bold: true, pivot: Ui.Top);
        var collect = IconButton(payout, "Collect", "COLLECT", run, nameof(GamePlay.rewardCoins), Ui.TopLeft, new Vector2(0, 38), new Vector2(360, 70),
                                 Palette.Go, () => Icons.Coin, fontSize: 28);
        var twice = SelfButton(payout, "Double", "DOUBLE", run, nameof(GamePlay.doubleRewardbonusfail), Ui.TopLeft, new Vector2(380, 38),
                               new Vector2(360, 70), VideoBlue, () => RewardArt.Video, fontSize: 28);
        // Pressing COLLECT hides both buttons, so the payout cannot be pressed for again or
        // doubled afterwards. Hide is bound in addition to rewardCoins, which IconButton bound
        // first.
        var taken = collect.GameObject.AddComponent<Dismiss>();
        taken.targets = [collect.GameObject, twice.GameObject];
        collect.Bind(taken, nameof(Dismiss.Hide));
        var pay = collect.GameObject.AddComponent<BonusPayout>();
        pay.collectLabel = LabelOf(collect);
        pay.doubleLabel = LabelOf(twice);
        pay.tally = tally;
        pay.doubleButton = twice.GameObject;
        // Switched off as a whole outside the bonus level, which takes the BonusPayout component
        // on COLLECT out of play along with the buttons.
        payout.SetActive(bonus);

        IconButton(card, "HomeButton", "HOME", run, nameof(GamePlay.main), Ui.Top, new Vector2(0, homeY), new Vector2(220, 62), Palette.PanelLight,
                   () => RewardArt.Home, fontSize: 28, pivot: Ui.Top);
        run.failPanel = root;
    }

    /// <summary>
    /// The stars, times, reward and buttons go to run, while the two coin labels go to loading. The
    /// texts set here, such as 0 and --, are only what shows until those owners write their own.
    /// </summary>
    static void BuildWin(GameObject layer, GamePlay run, LevelLoading loading, int level)
    {
        var root = Screen(layer, "WinPanel", new Vector2(900, 594), out var card, Palette.Gold);
        // Built before the ribbon and the stars so that it lies behind them. It is pinned by its
        // centre at y 168, close to the stars' centres, so the rays spread out from them.
        var rays = Ui.LazyPicture(card, "Rays", () => RewardArt.Rays, Ui.Top, new Vector2(0, 168), new Vector2(480, 480), Ui.Center);
        rays.Color = Palette.Gold.WithAlpha(0.32f);
        Breathe(rays.GameObject, 4);
        Ribbon(card, "LEVEL COMPLETE", Palette.Accent, 560);
        run.nicejobdonetext = LevelLine(card, "Level", "LEVEL", 58, 46);
        // The pause and failure screens leave their level number to loading; this one is written
        // straight away from the level passed in.
        run.nicejobdonetext.Value = level.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var stars = new Image[3];
        for (int k = 0; k < 3; k++)
        {
            // The middle star is larger and sits 16 higher. For k = 0, 1, 2 the centres are at x
            // -132, 0, 132 and y 182, 166, 182, with sizes 96, 124, 96.
            float size = k == 1 ? 124 : 96;
            var s = Ui.LazyPicture(card, $"Star{k + 1}", () => RewardArt.StarShape, Ui.Top, new Vector2((k - 1) * 132, k == 1 ? 166 : 182), new Vector2(size, size),
                               Ui.Center);
            s.Color = new Color(1, 1, 1, 0.18f);
            // The third value grows with k, giving 0.15, 0.33 and 0.51, so the stars pop in from
            // left to right and not all at once.
            Pop(s.GameObject, 0.2f, 0.15f + 0.18f * k, 0.35f);
            stars[k] = s;
        }
        run.winStars = stars;

        var coins = Inset(card, "Coins", new Vector2(60, 244), new Vector2(380, 104));
        Ui.Label(coins, "Caption", "COINS", 20, Ui.TopLeft, new Vector2(20, 8), new Vector2(200, 26), Palette.TextDim, TextAnchor.MiddleLeft, bold: true);
        Ui.LazyPicture(coins, "Icon", () => Icons.Coin, Ui.Left, new Vector2(20, 12), new Vector2(54, 54), Ui.Left);
        loading.coinstext = Ui.Label(coins, "CountUp", "0", 54, Ui.Left, new Vector2(86, 12), new Vector2(270, 64), Palette.Gold, TextAnchor.MiddleLeft,
                                     bold: true, pivot: Ui.Left);
        var daily = Ui.Label(coins, "DailyCoins", "", 54, Ui.Left, new Vector2(86, 12), new Vector2(270, 64), Palette.Gold, TextAnchor.MiddleLeft,
                             bold: true, pivot: Ui.Left);
        // This label has the same place and size as the count-up label, so only one of them may be
        // enabled at a time or the two numbers overlap. Only the label is disabled; its object
        // stays active.
        daily.Enabled = false;
        loading.dailymissioncointext = daily;

        var times = Inset(card, "Times", new Vector2(460, 244), new Vector2(380, 104));
        Ui.Label(times, "TimeCaption", "TIME", 22, Ui.TopLeft, new Vector2(22, 12), new Vector2(120, 40), Palette.TextDim, TextAnchor.MiddleLeft, bold: true);
        run.runTimeTxt = Ui.Label(times, "Time", "--", 36, Ui.TopRight, new Vector2(-22, 10), new Vector2(220, 44), align: TextAnchor.MiddleRight,
                                  bold: true, pivot: Ui.TopRight);
        Ui.Label(times, "BestCaption", "BEST", 22, Ui.TopLeft, new Vector2(22, 58), new Vector2(120, 36), Palette.TextDim, TextAnchor.MiddleLeft, bold: true);
        run.bestTimeTxt = Ui.Label(times, "Best", "--", 28, Ui.TopRight, new Vector2(-22, 56), new Vector2(220, 40), Palette.Gold, TextAnchor.MiddleRight,
                                   bold: true, pivot: Ui.TopRight);
        // Hangs over the box's top right corner: 14 past the right edge and 30 above the top, so
        // only 6 of its 36 height lie inside.
        var best = Badge(times, "NewBest", "NEW BEST!", Palette.Danger, Ui.TopRight, new Vector2(14, -30), new Vector2(150, 36), pivot: Ui.TopRight);
        Pulse(best, 1.1f, 0.45f);
        best.SetActive(false);
        run.newBestMark = best;

        var reward = Inset(card, "Reward", new Vector2(60, 364), new Vector2(780, 78));
        Ui.Label(reward, "Caption", "REWARD", 22, Ui.Left, new Vector2(22, 0), new Vector2(110, 40), Palette.TextDim, TextAnchor.MiddleLeft, bold: true,
                 pivot: Ui.Left);
        run.coinsTxt = Amount(reward, "RewardCoins", () => Icons.Coin, "500", Ui.Left, new Vector2(138, 0), 46, Palette.Gold, Ui.Left, width: 110);
        // No field keeps this amount, unlike the coins beside it, so +10 is fixed text and has to
        // be edited here if the number of keys changes.
        Amount(reward, "RewardKeys", () => Icons.Key, "+10", Ui.Left, new Vector2(312, 0), 46, Palette.Gold, Ui.Left, width: 90);
        var twice = SelfButton(reward, "DoubleReward", "DOUBLE IT", run, nameof(GamePlay.doubleReward), Ui.Right, new Vector2(-10, 0),
                               new Vector2(290, 60), VideoBlue, () => RewardArt.Video, fontSize: 28, pivot: Ui.Right);
        Pulse(twice.GameObject, 1.05f, 0.6f);
        run.doubleyourrewardCompleteBtn = twice.GameObject;

        // The bottom row fills the card between margins of 60: HOME takes 60 to 240, RESTART 256
        // to 476 and NEXT 492 to 840, with gaps of 16. Widening one button means shifting the ones
        // to its right.
        var home = IconButton(card, "HomeButton", "HOME", run, nameof(GamePlay.main), Ui.TopLeft, new Vector2(60, 474), new Vector2(180, 80),
                              Palette.PanelLight, () => RewardArt.Home, fontSize: 28);
        run.HomebtnComplete = home.GameObject;
        IconButton(card, "RestartButton", "RESTART", run, nameof(GamePlay.restart), Ui.TopLeft, new Vector2(256, 474), new Vector2(220, 80),
                   Palette.Accent, () => RewardArt.Restart, fontSize: 30);
        var next = IconButton(card, "NextButton", "NEXT", run, nameof(GamePlay.nextLevel), Ui.TopLeft, new Vector2(492, 474), new Vector2(348, 80),
                              Palette.Go, () => RewardArt.Next, fontSize: 40);
        next.IsDefault = true;
        run.nextbtnComplete = next.GameObject;
        run.winPanel = root;
    }
}
