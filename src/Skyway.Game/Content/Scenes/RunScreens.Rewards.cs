/*
 * Builds what a run shows when something is won: the level-up, reward and mode-complete panels,
 * the unlock notices and the page after level 45. Each builder adds its objects hidden under the
 * layer it is given and stores them in fields of the GamePlay, which is how the run reaches them
 * later to show them or fill in their text. Buttons call back by method name: those of the panels
 * call the GamePlay, while a notice's OK button calls a Dismiss placed on the notice itself. The
 * reward captions are worked out from the LevelUpRewards rows by MilestoneCaption, and Balanced
 * then breaks the long ones in two.
 */
using System.Globalization;
using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Content.Art;
using Skyway.Game.Level;
using Skyway.Game.Progression;
using Skyway.Game.UI;

namespace Skyway.Game.Content.Scenes;

// The milestone panels, the unlock notices and the page after level 45.
public static partial class RunScreens
{
    static void BuildMilestones(GameObject layer, GamePlay run)
    {
        // Level up: the level reached in a gold badge.
        var up = Screen(layer, "LevelUpPanel", new Vector2(620, 480), out var card, Palette.Gold);
        // The rays share the badge's centre: the badge starts at 108 and is 176 high, so its
        // middle is at 108 + 88 = 196. Move both together. They are added before the badge so that
        // they lie behind it.
        var rays = Ui.LazyPicture(card, "Rays", () => RewardArt.Rays, Ui.Top, new Vector2(0, 196), new Vector2(460, 460), Ui.Center);
        rays.Color = Palette.Gold.WithAlpha(0.4f);
        Breathe(rays.GameObject, 4);
        Ribbon(card, "LEVEL UP!", Palette.Accent, 440);
        var badge = Ui.Panel(card, "Badge", Ui.Top, new Vector2(0, 108), new Vector2(176, 176), Palette.Gold, 0, Ui.Top);
        badge.Shape = ImageShape.Circle;
        badge.GradientBottom = Color.Hex("#F2A20C");
        badge.Outline = Color.White;
        badge.OutlineWidth = 6;
        badge.RaycastTarget = false;
        Pop(badge.GameObject, 0.3f, 0.1f, 0.4f);
        var caption = Ui.Label(badge.GameObject, "Caption", "LEVEL", 24, Ui.Top, new Vector2(0, 30), new Vector2(150, 30), Palette.Navy, bold: true, pivot: Ui.Top);
        caption.Shadow = null;
        // Left empty here; the run writes the level number through this field before the panel
        // means anything to the player.
        run.leveluptext = Ui.Label(badge.GameObject, "Number", "", 70, Ui.Top, new Vector2(0, 58), new Vector2(160, 84), Palette.Navy, bold: true, pivot: Ui.Top);
        run.leveluptext.Shadow = null;
        Ui.Label(card, "Text", "A reward is waiting for you!", 26, Ui.Top, new Vector2(0, 306), new Vector2(540, 40), bold: true, pivot: Ui.Top);
        var claim = IconButton(card, "ClaimButton", "CLAIM", run, nameof(GamePlay.deactiveleveluppanel), Ui.Top, new Vector2(0, 370),
                               new Vector2(300, 80), Palette.Go, () => Icons.Star, fontSize: 38, pivot: Ui.Top);
        claim.IsDefault = true;
        run.PanellevelUp = up;

        // The reward itself: one picture per milestone, shown by the run.
        var rewards = Screen(layer, "RewardPanel", new Vector2(780, 580), out var rcard, Palette.Go);
        Ribbon(rcard, "REWARDS UNLOCKED", Palette.Go, 560);
        var content = Ui.Node(rcard, "Rewards", Ui.Top, new Vector2(0, 76), new Vector2(700, 370), Ui.Top);
        // One entry per row of LevelUpRewards.Rows, in the same order, so an index into the rows
        // is also the index of the picture to show.
        var pictures = new GameObject[LevelUpRewards.Rows.Length];
        for (int k = 0; k < pictures.Length; k++)
        {
            var row = LevelUpRewards.Rows[k];
            var item = Ui.Fill(content, "Reward" + row.Level.ToString(CultureInfo.InvariantCulture));
            // A for loop has one k shared by all its lambdas, and the picture is painted later,
            // when k already equals the row count. The copy gives each lambda its own row number.
            int index = k;
            var pic = Ui.LazyPicture(item, "Picture", () => RewardArt.Milestone(index), Ui.Top, Vector2.Zero, new Vector2(560, 240), Ui.Top);
            Pop(pic.GameObject, 0.7f, 0, 0.35f);
            // Balanced puts in at most one line break; Wrap and BestFit below take care of a
            // caption that is still too long for the 680 by 96 box.
            var text = Ui.Label(item, "Caption", Balanced(MilestoneCaption(row)), 28, Ui.Top, new Vector2(0, 256), new Vector2(680, 96), bold: true, pivot: Ui.Top);
            text.Wrap = true;
            text.BestFit = true;
            // All rewards lie on the same spot in the content box, so each starts hidden and the
            // run has to show just the one that was reached.
            item.SetActive(false);
            pictures[k] = item;
        }
        run.leveluprewards = pictures;
        var more = IconButton(rcard, "ContinueButton", "CONTINUE", run, nameof(GamePlay.deactivelevelrewardpanel), Ui.Top, new Vector2(0, 470),
                              new Vector2(300, 78), Palette.Accent, () => RewardArt.Next, fontSize: 34, pivot: Ui.Top);
        more.IsDefault = true;
        run.rewardpanel = rewards;

        // The end of a mode.
        var mode = Screen(layer, "ModeCompletePanel", new Vector2(640, 500), out var mcard, Palette.Gold);
        var mrays = Ui.LazyPicture(mcard, "Rays", () => RewardArt.Rays, Ui.Top, new Vector2(0, 176), new Vector2(440, 440), Ui.Center);
        mrays.Color = Palette.Gold.WithAlpha(0.4f);
        Breathe(mrays.GameObject, 4);
        Ribbon(mcard, "MODE COMPLETE!", Palette.Accent, 480);
        var trophy = Ui.LazyPicture(mcard, "Trophy", () => RewardArt.Trophy, Ui.Top, new Vector2(0, 84), new Vector2(190, 190), Ui.Top);
        Pop(trophy.GameObject, 0.3f, 0.1f, 0.4f);
        // Both amounts are fixed text, not read from what the claim pays, so a change to the
        // payout has to be repeated here. The coin row is 54 + 10 + 150 = 214 wide around -60 and
        // the key row 134 wide around 170, which leaves 56 between them.
        Amount(mcard, "Coins", () => Icons.Coin, "+5000", Ui.Top, new Vector2(-60, 296), 54, Palette.Gold, Ui.Top, width: 150);
        Amount(mcard, "Keys", () => Icons.Key, "+5", Ui.Top, new Vector2(170, 296), 54, Palette.Gold, Ui.Top, width: 70);
        var mclaim = IconButton(mcard, "ClaimButton", "CLAIM", run, nameof(GamePlay.deactivemodecompleterewardpanel), Ui.Top, new Vector2(0, 392),
                                new Vector2(300, 80), Palette.Go, () => Icons.Star, fontSize: 38, pivot: Ui.Top);
        mclaim.IsDefault = true;
        run.Modecompleterewardpanel = mode;
    }

    /// <summary>
    /// Looked up by the integer value of RewardArt.Prize, so the order must follow that enum. The
    /// blank entries hold the places of prizes that MilestoneCaption filters out before the lookup.
    /// </summary>
    static readonly string[] PrizeWords = ["", "", "PAINT", "RIMS", "DECALS", ""];

    /// <summary>One line saying what a milestone gives: its coins and keys, its new items and its upgrade floor.</summary>
    public static string MilestoneCaption(LevelUpRewards.Row row)
    {
        var prizes = RewardArt.PrizesOf(row);
        // Keeps the item prizes and drops the others, since coins, keys and upgrades are worded
        // from the row's own numbers below. The words stay in the order PrizesOf returns them.
        var items = prizes.Where(p => p is RewardArt.Prize.Paint or RewardArt.Prize.Rims or RewardArt.Prize.Decals)
                          .Select(p => PrizeWords[(int)p]).ToList();
        string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
        string upgrade = "UPGRADES TO LEVEL " + Number(row.UpgradesTo);
        bool money = row.Coins > 0 || row.Keys > 0;
        // With one kind of item and nothing else to tell, there is room to say who gets it. Any
        // coins, keys or upgrade floor sends the row to the general wording further down.
        if (!money && row.UpgradesTo == 0 && items.Count == 1)
        {
            // One kind of item alone: say whose cars get it.
            string kind = items[0] switch { "PAINT" => "Color", "RIMS" => "Rim", _ => "Decal" };
            // True when each of the cars 0 to 4 has at least one item id with its prefix. For rims
            // that means ids starting with Car0Rim, Car1Rim and so on up to Car4Rim; if one car is
            // missing, the caption says YOUR CARS instead.
            bool everyCar = Enumerable.Range(0, 5).All(c => row.Items.Any(i => i.StartsWith("Car" + Number(c) + kind, StringComparison.Ordinal)));
            return $"NEW {items[0]} FOR {(everyCar ? "EVERY CAR" : "YOUR CARS")}";
        }
        // Collects the pieces and joins them with commas. 500 coins, 2 keys, paint and rims, and
        // an upgrade floor of 3 give "+500 COINS +2 KEYS, NEW PAINT AND RIMS, UPGRADES TO LEVEL
        // 3". Balanced relies on the comma and space between the pieces.
        var parts = new List<string>();
        var cash = new List<string>();
        if (row.Coins > 0) cash.Add($"+{Number(row.Coins)} COINS");
        if (row.Keys > 0) cash.Add($"+{Number(row.Keys)} KEYS");
        if (cash.Count > 0) parts.Add(string.Join(" ", cash));
        // The last item is joined with AND and the earlier ones with commas, so three kinds read
        // "NEW PAINT, RIMS AND DECALS".
        if (items.Count > 0)
            parts.Add("NEW " + (items.Count == 1 ? items[0] : string.Join(", ", items.Take(items.Count - 1)) + " AND " + items[^1]));
        if (row.UpgradesTo > 0) parts.Add(upgrade);
        // A row that gives nothing leaves the list empty, and the caption is then an empty string.
        return string.Join(", ", parts);
    }

    /// <summary>A long caption broken at the comma nearest its middle, so no word is left alone on a line.</summary>
    static string Balanced(string line)
    {
        // Up to 40 characters stay on one line.
        if (line.Length <= 40) return line;
        int best = -1;
        // Visits each comma that is followed by a space and keeps the one nearest half the length;
        // on a tie the earlier one stays. In a line of 59 characters with commas at 18 and 38 the
        // middle is 29, so 38 wins with a distance of 9 against 11.
        for (int i = line.IndexOf(", ", StringComparison.Ordinal); i >= 0; i = line.IndexOf(", ", i + 1, StringComparison.Ordinal))
            if (best < 0 || Math.Abs(i - line.Length / 2) < Math.Abs(best - line.Length / 2)) best = i;
        // The comma stays at the end of the first line, and the space after it is replaced by the
        // line break. A line without a comma comes back whole.
        return best < 0 ? line : line[..(best + 1)] + "\n" + line[(best + 2)..];
    }

    // ------------------------------------------------------------------ notices

    static void BuildNotices(GameObject layer, GamePlay run)
    {
        // The text is built empty and its label is kept in coinsorkeystext, because what was won
        // is known to the run and not at build time. The other notices have fixed texts and
        // discard the label.
        run.coinsorkeys = Notice(layer, "CoinsOrKeys", "REWARD!", "", () => RewardArt.Unlock(RewardArt.Prize.Coins), out var said);
        run.coinsorkeystext = said;
        run.redcolor = Notice(layer, "PaintUnlocked", "NEW PAINT UNLOCKED", "Fresh paint is waiting in the garage.",
                              () => RewardArt.Unlock(RewardArt.Prize.Paint), out _);
        run.RIMSunlock = Notice(layer, "RimsUnlocked", "NEW RIMS UNLOCKED", "Fit them to your car in the garage.",
                                () => RewardArt.Unlock(RewardArt.Prize.Rims), out _);
        run.Decalsunlock = Notice(layer, "DecalsUnlocked", "NEW DECALS UNLOCKED", "Try them on in the garage.",
                                  () => RewardArt.Unlock(RewardArt.Prize.Decals), out _);
        run.JEEPUnlock = Notice(layer, "JeepUnlocked", "THE JEEP IS YOURS!", "It is parked in your garage.", () => RewardArt.JeepPicture, out _);
    }

    /// <summary>
    /// Lays out one hidden notice and returns its root, with the text label handed out for callers
    /// that fill it later. Its shade is lighter than that of the other screens, 0.55 against the
    /// default 0.62.
    /// </summary>
    static GameObject Notice(GameObject layer, string name, string title, string text, Func<Texture2D> picture, out Text body)
    {
        var root = Screen(layer, name, new Vector2(580, 440), out var card, Palette.Gold, 0.55f);
        // Centred on the picture below: that one starts at 20 and is 200 high, so its middle is at
        // 120.
        var glow = Ui.LazyPicture(card, "Rays", () => RewardArt.Rays, Ui.Top, new Vector2(0, 120), new Vector2(360, 360), Ui.Center);
        glow.Color = Palette.Gold.WithAlpha(0.3f);
        Breathe(glow.GameObject, 4);
        Ui.LazyPicture(card, "Picture", picture, Ui.Top, new Vector2(0, 20), new Vector2(300, 200), Ui.Top);
        Title(card, "Title", title, 36, new Vector2(0, 224), 520);
        body = Ui.Label(card, "Text", text, 24, Ui.Top, new Vector2(0, 280), new Vector2(520, 60), Palette.TextLight, pivot: Ui.Top);
        body.Wrap = true;
        body.BestFit = true;
        // The Dismiss sits on the root and has the root as its target, so OK hides the shade and
        // the card together. It must exist before the button, which is bound to it.
        var dismiss = root.AddComponent<Dismiss>();
        dismiss.targets = [root];
        var ok = IconButton(card, "OkButton", "OK", dismiss, nameof(Dismiss.Hide), Ui.Top, new Vector2(0, 350), new Vector2(220, 66), Palette.Accent, null,
                            fontSize: 34, pivot: Ui.Top);
        ok.IsDefault = true;
        return root;
    }

    // ------------------------------------------------------------------ after level 45

    static void BuildLastPage(GameObject layer, GamePlay run)
    {
        // Made with Fill and not with Screen, as it covers the level with a sky gradient instead
        // of a dimmed shade and a card. It therefore has to hide itself at the end.
        var page = Ui.Fill(layer, "SkyBridgesDone");
        var bg = Ui.Decorate(page, Palette.SkyTop, 0);
        bg.GradientBottom = Palette.SkyBottom;
        var rays = Ui.LazyPicture(page, "Rays", () => RewardArt.Rays, Ui.Top, new Vector2(0, 140), new Vector2(640, 640), Ui.Center);
        rays.Color = Color.White.WithAlpha(0.45f);
        Breathe(rays.GameObject, 5);
        var trophy = Ui.LazyPicture(page, "Trophy", () => RewardArt.Trophy, Ui.Top, new Vector2(0, 34), new Vector2(190, 190), Ui.Top);
        Pop(trophy.GameObject, 0.3f, 0.1f, 0.45f);
        var title = Ui.Label(page, "Title", "YOU CONQUERED THE SKY BRIDGES!", 52, Ui.Top, new Vector2(0, 228), new Vector2(1160, 70), Palette.Gold,
                             bold: true, pivot: Ui.Top);
        title.Outline = Palette.Navy;
        title.BestFit = true;
        Ui.Label(page, "Text", "All 45 sky bridges are behind you. Thanks for racing!", 28, Ui.Top, new Vector2(0, 298), new Vector2(1100, 40),
                 bold: true, pivot: Ui.Top).Shadow = new Color(0.05f, 0.1f, 0.3f, 0.6f);

        var rate = Card(page, "RateCard", Ui.Top, new Vector2(0, 356), new Vector2(760, 150), Palette.Gold, Ui.Top);
        Ui.Label(rate, "Question", "ENJOYING SKYWAY STUNTS?", 28, Ui.TopLeft, new Vector2(30, 20), new Vector2(360, 40), Palette.Gold,
                 TextAnchor.MiddleLeft, bold: true);
        for (int k = 0; k < 5; k++)
        {
            // Stars are 44 wide and start every 50, at 30, 80, 130, 180 and 230. Their pops are
            // delayed by 0.2 to 0.6 seconds, so they appear one after another from the left.
            var star = Ui.LazyPicture(rate, $"Star{k + 1}", () => Icons.Star, Ui.TopLeft, new Vector2(30 + k * 50, 74), new Vector2(44, 44), Ui.TopLeft);
            Pop(star.GameObject, 0.2f, 0.2f + 0.1f * k, 0.3f);
        }
        IconButton(rate, "RateButton", "RATE SKYWAY STUNTS", run, nameof(GamePlay.rateGame), Ui.Right, new Vector2(-26, 0), new Vector2(360, 76),
                   Palette.Go, () => Icons.Star, fontSize: 28, pivot: Ui.Right);
        // Kept apart from the page itself, so the run can address the rating card without touching
        // the rest.
        run.ratePanel = rate;

        PromoRow(page, run, Ui.BottomLeft, new Vector2(40, -24), new Vector2(176, 110), Palette.Navy, Ui.BottomLeft);
        var back = IconButton(page, "NoThanks", "NO THANKS", run, nameof(GamePlay.busfullpageback), Ui.BottomRight, new Vector2(-40, -40),
                              new Vector2(280, 72), Palette.PanelLight, () => RewardArt.Home, fontSize: 30, pivot: Ui.BottomRight);
        back.IsDefault = true;
        page.SetActive(false);
        run.Busfullpage = page;
    }
}
