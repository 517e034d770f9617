/*
 * Launches the game on an in-memory save, opens the level scene and inspects the live objects
 * hanging off the GamePlay and LevelLoading singletons. Level does the launch and the load, Frames
 * steps the runtime by hand, and Field, Inside and Layer find a screen by its field name and place
 * it in the object tree. Game time moves only through Frames, so a test steps the runtime after a
 * change that needs a frame to take effect. The singletons and PrefStore are static, so an app is
 * disposed before the next one is launched. The milestone card tests need no app, as they work
 * from the reward rows directly.
 */
using System.Reflection;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.UI;
using Skyway.Game.Content.Art;
using Skyway.Game.Content.Scenes;
using Skyway.Game.Core;
using Skyway.Game.Driving;
using Skyway.Game.Level;
using Skyway.Game.Progression;
using Skyway.Game.UI;

namespace Skyway.Game.Tests;

/// <summary>
/// The run's screens as the level scene builds them: how each starts, their layering, what the keys reach on
/// each screen and what Enter presses there, the milestone cards, and the bonus level's payout buttons.
/// </summary>
[Collection("app")]
public sealed class RunScreensTests
{
    /// <summary>
    /// The scene learns which level to build from the OpenedLevel preference, so that is written
    /// before LoadScene. The three frames give the load and the new objects' start-up time to run
    /// before a test reads them. The caller owns the app and must dispose it.
    /// </summary>
    static GameApp Level(int level)
    {
        var prefs = new MemoryPrefBackend();
        prefs.SetInt("TutorialLevel", 1);
        var app = GameApp.Launch(prefs, null);
        prefs.SetInt("OpenedLevel", level);
        SceneManager.LoadScene("GamePlay");
        Frames(app, 3);
        return app;
    }

    /// <summary>
    /// Steps of a sixtieth of a second, so 30 frames stand for half a second.
    /// </summary>
    static void Frames(GameApp app, int n)
    {
        for (int i = 0; i < n; i++) app.Runtime.Frame(1 / 60f);
    }

    /// <summary>
    /// Looks up a public instance field by name, so that screens can be listed as strings. A
    /// misspelt name, a null field and a value of another type all end in the same exception, so a
    /// renamed field fails the test instead of being passed over.
    /// </summary>
    static T Field<T>(object owner, string name) where T : class =>
        owner.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance)?.GetValue(owner) as T
        ?? throw new InvalidOperationException($"{owner.GetType().Name}.{name} is not set");

    /// <summary>
    /// Climbs from go through its parents. An object counts as inside itself, and a null go gives
    /// false.
    /// </summary>
    static bool Inside(GameObject go, GameObject root)
    {
        for (var g = go; g != null; g = g.Parent)
            if (g == root) return true;
        return false;
    }

    // The position under the canvas of the layer an object is drawn in.
    static int Layer(GameObject go)
    {
        // Climbs until the parent carries the Canvas, then takes the position among the canvas's
        // children, so a button deep in a panel gives that panel's index. With no canvas above it
        // the climb ends at the root, whose null Parent throws.
        var g = go;
        while (g.Parent is { } p && p.GetComponent<Canvas>() == null) g = p;
        return g.Parent!.Children.ToList().IndexOf(g);
    }

    [Fact]
    public void Screens_start_hidden_the_HUD_pieces_shown_and_the_level_labels_sit_in_their_screens()
    {
        using var app = Level(10);
        var run = GamePlay.instance!;
        var loading = LevelLoading.instance!;
        string[] hidden =
        [
            "pausePanel", "winPanel", "failPanel", "respawnPanel", "respawnpanelusingcoins", "notenoughcashtext", "PanellevelUp", "rewardpanel",
            "Modecompleterewardpanel", "coinsorkeys", "redcolor", "RIMSunlock", "Decalsunlock", "JEEPUnlock", "Busfullpage", "loadingPanel",
            "dummyPanel", "fadeimage", "NosPanel", "levelskippedimage", "notenoughCoinsImage", "newBestMark", "winSound", "failSound",
            "CAMERAhand", "camerahandtxt", "hand_accel", "tutorialimage1", "tutorialimage2", "tutorialimage3",
        ];
        string[] shown =
        [
            "skiplevelimage", "nextbtnComplete", "HomebtnComplete", "doubleyourrewardCompleteBtn", "restartbtn", "restartwatchvideobtn",
            "Nos", "accel_btn", "timerimage", "skipanimbtn", "ratePanel", "watchvideorespawnbtn", "pauseresumebtn", "pauserestartbtn",
        ];
        // ActiveSelf is the object's own switch, whatever its parents are set to, so a piece in
        // the shown list passes even while the screen around it is hidden.
        foreach (var name in hidden) Assert.False(Field<GameObject>(run, name).ActiveSelf, name + " should start hidden");
        foreach (var name in shown) Assert.True(Field<GameObject>(run, name).ActiveSelf, name + " should start shown");
        Assert.All(run.leveluprewards, p => Assert.False(p.ActiveSelf));
        Assert.Equal(LevelUpRewards.Rows.Length, run.leveluprewards.Length);
        Assert.Equal(3, run.winStars.Length);
        Assert.Single(run.gui_glow);
        Assert.Same(CustomAdditionToControls.Instance!.Nosbar, run.Nos_Fill);

        // The labels the loader and the run write are the ones on the screens that show them.
        Assert.True(Inside(loading.levelTxtpause!.GameObject, run.pausePanel!));
        Assert.True(Inside(loading.levelTxtpause2!.GameObject, run.pausePanel!));
        Assert.True(Inside(loading.levelTxtfail!.GameObject, run.failPanel!));
        Assert.Same(loading.levelTxtfail, run.failpanellevelno);
        Assert.Same(loading.levelTxtfail2, run.levelno);
        Assert.True(Inside(loading.coinstext!.GameObject, run.winPanel!));
        Assert.False(loading.dailymissioncointext!.Enabled);
        // With level 10 open, one pause label carries the level itself and the other the number
        // after it.
        Assert.Equal("10", loading.levelTxtpause.Value);
        Assert.Equal("11", loading.levelTxtpause2.Value);

        // HUD under the screens, the prize notices over them, the no-video notice over those, then the
        // loading cover, and the settings panel on top of all.
        var settings = app.Runtime.FindObjectOfType<Controls>(includeInactive: true)!.settingpanel!;
        int[] order = [Layer(run.gamePlay!), Layer(run.winPanel!), Layer(run.coinsorkeys!), Layer(loading.AdsNotAvailable2!), Layer(run.loadingPanel!), Layer(settings)];
        // Sorting the layers must change nothing, but that alone would accept two pieces in the
        // same layer, as 3, 5, 5 is already sorted. The distinct count rules that out.
        Assert.Equal(order.Order().ToArray(), order);
        Assert.Equal(order.Length, order.Distinct().Count());
    }

    /// <summary>Screens to show (the last one is judged), and the handler its default button runs.</summary>
    public static TheoryData<int, string, string> Screens() => new()
    {
        { 5, "pausePanel", nameof(GamePlay.resume) },
        { 5, "respawnPanel", nameof(GamePlay.respawnClicked) },
        { 5, "respawnPanel respawnpanelusingcoins", nameof(GamePlay.respawnusingcoins) },
        { 5, "failPanel", nameof(GamePlay.restart) },
        { 101, "failPanel", nameof(GamePlay.restart) },
        { 5, "winPanel", nameof(GamePlay.nextLevel) },
        { 5, "PanellevelUp", nameof(GamePlay.deactiveleveluppanel) },
        { 5, "rewardpanel", nameof(GamePlay.deactivelevelrewardpanel) },
        { 5, "Modecompleterewardpanel", nameof(GamePlay.deactivemodecompleterewardpanel) },
        { 5, "JEEPUnlock", nameof(Dismiss.Hide) },
        { 5, "Busfullpage", nameof(GamePlay.busfullpageback) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_keys_reach_every_button_of_a_screen_and_Enter_presses_its_default(int level, string screens, string defaultHandler)
    {
        using var app = Level(level);
        var run = GamePlay.instance!;
        GameObject screen = null!;
        // Names parted by a space are switched on in turn, so a row can stack one screen over
        // another. The variable keeps the last one, and its buttons are the ones that must be
        // reachable.
        foreach (var name in screens.Split(' '))
        {
            screen = Field<GameObject>(run, name);
            screen.SetActive(true);
        }
        // Past the pop-in, so every button stands where it ends up.
        Frames(app, 30);
        var ui = app.Runtime.Ui;
        // The panels were switched on by hand, so the UI is invalidated before it is asked what
        // can be reached on the screen as it now stands.
        ui.Invalidate();
        var reachable = ui.ReachableButtons().Select(r => r.Button).ToList();
        var buttons = screen.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled && b.Interactable).ToList();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons) Assert.True(reachable.Contains(b), $"{b.Name} on {screen.Name} is covered or off screen");
        // Defaults are sought among all reachable buttons, not just this screen's, so a second
        // default left uncovered beneath it would make Single fail.
        var defaults = reachable.Where(b => b.IsDefault).ToList();
        var only = Assert.Single(defaults);
        Assert.Equal(defaultHandler, only.OnClick[0].Method);
    }

    /// <summary>
    /// The row is an index into LevelUpRewards.Rows, not a level: index 4 is level 10 and index 9
    /// is level 60. Inserting a milestone shifts these numbers.
    /// </summary>
    [Theory]
    [InlineData(0, "NEW DECALS FOR EVERY CAR")]
    [InlineData(1, "NEW RIMS FOR EVERY CAR")]
    [InlineData(2, "NEW PAINT FOR YOUR CARS")]
    [InlineData(3, "UPGRADES TO LEVEL 2")]
    [InlineData(4, "+1000 COINS +5 KEYS, NEW PAINT AND RIMS")]
    [InlineData(6, "+1000 COINS +5 KEYS, NEW DECALS, UPGRADES TO LEVEL 3")]
    [InlineData(8, "+1200 COINS, NEW PAINT, RIMS AND DECALS")]
    [InlineData(9, "+1200 COINS, NEW RIMS AND DECALS, UPGRADES TO LEVEL 4")]
    public void A_milestone_card_says_what_its_row_gives(int row, string caption) =>
        Assert.Equal(caption, RunScreens.MilestoneCaption(LevelUpRewards.Rows[row]));

    [Fact]
    public void Every_milestone_row_has_a_picture_with_something_on_it()
    {
        for (int k = 0; k < LevelUpRewards.Rows.Length; k++)
        {
            var pic = RewardArt.Milestone(k);
            int opaque = 0;
            // Each pixel takes four bytes with alpha last, so the count starts at 3 and steps by
            // 4. Only full alpha counts, and a 10 by 10 picture needs at least 51 such pixels.
            for (int i = 3; i < pic.Pixels.Length; i += 4)
                if (pic.Pixels[i] == 255) opaque++;
            Assert.True(opaque > pic.Width * pic.Height / 2, $"milestone {k} is mostly empty");
            Assert.NotEmpty(RewardArt.PrizesOf(LevelUpRewards.Rows[k]));
        }
    }

    /// <summary>The bonus level ends with 12 coins collected and 100 in the bank.</summary>
    static (GamePlay Run, Button Collect, Button Twice) FailedWithTwelveCollected(GameApp app)
    {
        // The coins and the bank are set before levelFailed, so the payout is worked out from
        // them, and one frame runs before the buttons are looked up.
        var run = GamePlay.instance!;
        GamePlay.collectableValue = 12;
        PrefStore.SetInt("Coins", 100);
        run.levelFailed();
        Frames(app, 1);
        var (collect, twice) = BonusButtons(run);
        return (run, collect, twice);
    }

    static (Button Collect, Button Twice) BonusButtons(GamePlay run)
    {
        // Buttons are told apart by the handler they run, so renaming an object does no harm.
        // Inactive ones are included because the payout group is switched off outside the bonus
        // level, and Single throws if a handler is missing or wired to two buttons.
        var all = run.failPanel!.GetComponentsInChildren<Button>(includeInactive: true);
        return (all.Single(b => b.OnClick.Any(h => h.Method == nameof(GamePlay.rewardCoins))),
                all.Single(b => b.OnClick.Any(h => h.Method == nameof(GamePlay.doubleRewardbonusfail))));
    }

    [Fact]
    public void The_bonus_payout_is_taken_once_either_way()
    {
        // Each collected coin pays ten: 12 coins give 120, and the bank goes from 100 to 220. Both
        // buttons must then be hidden, or the payout could be taken again.
        using (var app = Level(101))
        {
            var (run, collect, twice) = FailedWithTwelveCollected(app);
            Assert.True(collect.IsActiveAndEnabled && twice.IsActiveAndEnabled);
            Assert.Equal("COLLECT 120", collect.GameObject.Find("Label")!.GetComponent<Text>()!.Value);
            Assert.Equal("DOUBLE 240", twice.GameObject.Find("Label")!.GetComponent<Text>()!.Value);
            collect.Click();
            Assert.Equal(220, PrefStore.GetInt("Coins"));
            Assert.False(collect.GameObject.ActiveSelf);
            Assert.False(twice.GameObject.ActiveSelf);
        }
        // A fresh app is needed because the first one's payout is already spent.
        using (var app = Level(101))
        {
            var (run, collect, twice) = FailedWithTwelveCollected(app);
            // The double reward paid: its button goes, and collecting with it.
            run.doubleCoinBtn = twice.GameObject;
            // The paying method is called directly instead of clicking the button, whose handler,
            // doubleRewardbonusfail, differs from it only in the case of one letter. Twice 120
            // takes the bank from 100 to 340.
            run.doublerewardbonusfail();
            Frames(app, 1);
            Assert.Equal(340, PrefStore.GetInt("Coins"));
            Assert.False(collect.GameObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(101, true)]
    public void Only_the_bonus_level_counts_coins_and_pays_them_out_and_it_cannot_be_skipped(int level, bool bonus)
    {
        using var app = Level(level);
        var run = GamePlay.instance!;
        // The counter is judged by the group two parents up and the payout by its buttons' parent,
        // since those groups are what is switched on or off. The skip button and the level number
        // must be in the opposite state.
        Assert.Equal(bonus, run.collectableTxt!.GameObject.Parent!.Parent!.ActiveSelf);
        Assert.Equal(bonus, BonusButtons(run).Collect.GameObject.Parent!.ActiveSelf);
        Assert.Equal(!bonus, run.skiplevelimage!.ActiveSelf);
        Assert.Equal(!bonus, run.levelno!.GameObject.ActiveSelf);
    }
}
