/*
 * Pins the order in which reward flags are looked at, because only the first raised flag of an
 * owner is acted on and a reordered table would change which reward is paid or dropped. The first
 * tests compare the static tables of RewardDispatch with literal lists. The later ones build a
 * small runtime holding a sleeping GamePlay, raise several flags by hand, run Walk or Route, and
 * read which flags are still up. Several flags and GamePlay.instance are static, so Dispose clears
 * them after each test and the "app" collection keeps these tests from running in parallel.
 */
using Skyway.Engine.Scenes;
using Skyway.Game.Ads;
using Skyway.Game.Level;

namespace Skyway.Game.Tests.Ads;

/// <summary>
/// The reward dispatch's tables, and its walk over them: which flags each source and handler looks at, in
/// which order, and that a handler acts on one flag per owner.
/// </summary>
[Collection("app")]
public sealed class RewardDispatchTests : IDisposable
{
    /// <summary>
    /// The flags each handler must look at on the menu. They are compared after sorting, so the
    /// order here carries no meaning.
    /// </summary>
    static readonly string[] MenuFlags =
    [
        "carwatchvideo", "modewatchvideocheck", "bonuslevelwatchvideobool", "check1", "check2", "check3", "key20check",
        "key30check", "key40check", "checkDailyMission", "customizeEnginecarAd", "customizeBrakescarAd",
        "customizeHandlecarAd", "customizeSpeedcarAd", "Colorwatchadcheck", "Mirrorwatchadcheck", "Flagswatchadcheck",
        "Decalwatchadcheck", "Rimwatchadcheck", "double_coin", "watch_video_bool", "NEC1000coins", "NEC500coins", "NEC5keys",
    ];

    public void Dispose()
    {
        // These flags are static and would stay raised into the next test; checkof250coins belongs
        // to the GamePlay instance and goes with it.
        GamePlay.chk = GamePlay.respawncheck = GamePlay.skiplevelcheck = GamePlay.bonusfailDoublerewardcheck = false;
        GamePlay.instance = null;
    }

    [Fact]
    public void Every_flag_has_one_row_and_the_routing_order_names_each_requested_flag_once()
    {
        Assert.Equal(RewardDispatch.Flags.Length, RewardDispatch.Flags.Select(r => r.Flag).Distinct().Count());
        // The daily reward has its own step, and the nitro refill comes through an interstitial, not a request.
        var routed = RewardDispatch.Flags.Select(r => r.Flag).Except(["adcheck", "giftadcheck", "isNosAd"]);
        // Both sides are sorted, so this compares membership only: a flag missing from the routing
        // order, or one in it without a row, fails here. The next asserts pin the order at both
        // ends of the list.
        Assert.Equal(routed.Order(), RewardDispatch.Routing.Order());
        Assert.Equal(RewardDispatch.Routing.Length, RewardDispatch.Routing.Distinct().Count());
        Assert.Equal(["NEC5keys", "NEC1000coins", "NEC500coins", "carwatchvideo"], RewardDispatch.Routing[..4]);
        Assert.Equal(["chk", "skiplevelcheck", "restartwatchad"], RewardDispatch.Routing[^3..]);
    }

    // The rows the game answers today: a renamed flag or reward would silently stop paying.
    [Theory]
    [InlineData("restartwatchad")]
    [InlineData("respawncheck")]
    [InlineData("chk")]
    [InlineData("skiplevelcheck")]
    [InlineData("checkof250coins")]
    [InlineData("bonusfailDoublerewardcheck")]
    [InlineData("isNosAd")]
    [InlineData("carwatchvideo")]
    [InlineData("modewatchvideocheck")]
    public void The_rows_of_the_landed_screens_reach_their_flag_and_reward(string flag) =>
        Assert.True(RewardDispatch.Answerable(RewardDispatch.Row(flag)), flag);

    [Fact]
    public void The_rows_of_requesters_not_built_yet_count_as_clear()
    {
        // Each name has a row in the table, yet the row cannot be answered, so the walk has to
        // treat its flag as not raised.
        Assert.False(RewardDispatch.Answerable(RewardDispatch.Row("adcheck")));
        Assert.False(RewardDispatch.Answerable(RewardDispatch.Row("tripleyourCoin")));
        // The flag exists on the menu, its reward panel does not yet.
        Assert.False(RewardDispatch.Answerable(RewardDispatch.Row("watch_video_bool")));
        Assert.False(RewardDispatch.IsSet(RewardDispatch.Menu, "watch_video_bool"));
    }

    /// <summary>
    /// Each row gives a handler's name, its action, the order of its owners, the order of its level
    /// flags, its first menu flag and the order of its four upgrade flags. Lists are split on
    /// single spaces, so a doubled space would add an empty name and fail. The orders differ
    /// between handlers on purpose of the check: sorting or sharing them would break these rows.
    /// </summary>
    [Theory]
    [InlineData("HandleUserEarnedReward", "Pay", "DailyReward Achievements Main GamePlay", "restartwatchad respawncheck chk skiplevelcheck checkof250coins bonusfailDoublerewardcheck isNosAd", "carwatchvideo", "customizeEnginecarAd customizeBrakescarAd customizeHandlecarAd customizeSpeedcarAd")]
    [InlineData("HandleInterstitialClosed", "Pay", "GamePlay DailyReward Main Achievements", "restartwatchad isNosAd respawncheck chk skiplevelcheck checkof250coins bonusfailDoublerewardcheck", "double_coin", "customizeEnginecarAd customizeHandlecarAd customizeSpeedcarAd customizeBrakescarAd")]
    [InlineData("rewardUser", "Pay", "GamePlay DailyReward Main Achievements", "restartwatchad isNosAd respawncheck chk skiplevelcheck checkof250coins bonusfailDoublerewardcheck", "double_coin", "customizeEnginecarAd customizeHandlecarAd customizeSpeedcarAd customizeBrakescarAd")]
    [InlineData("HandleShowResult finished", "Pay", "DailyReward Main Achievements GamePlay", "respawncheck chk skiplevelcheck restartwatchad checkof250coins bonusfailDoublerewardcheck", "carwatchvideo", "customizeEnginecarAd customizeSpeedcarAd customizeHandlecarAd customizeBrakescarAd")]
    [InlineData("HandleRewardedAdClosed", "Clear", "GamePlay DailyReward Main Achievements", "restartwatchad chk skiplevelcheck respawncheck checkof250coins bonusfailDoublerewardcheck", "carwatchvideo", "customizeEnginecarAd customizeSpeedcarAd customizeHandlecarAd customizeBrakescarAd")]
    [InlineData("HandleShowResult skipped", "Clear", "GamePlay Achievements DailyReward Main", "chk skiplevelcheck respawncheck restartwatchad checkof250coins bonusfailDoublerewardcheck", "carwatchvideo", "customizeEnginecarAd customizeBrakescarAd customizeHandlecarAd customizeSpeedcarAd")]
    [InlineData("HandleRewardedAdFailedToShow", "Refuse", "DailyReward Main Achievements GamePlay", "restartwatchad chk skiplevelcheck isNosAd checkof250coins respawncheck bonusfailDoublerewardcheck", "carwatchvideo", "customizeEnginecarAd customizeBrakescarAd customizeHandlecarAd customizeSpeedcarAd")]
    [InlineData("HandleAdFailedToPresent", "Refuse", "GamePlay DailyReward Main Achievements", "chk skiplevelcheck respawncheck restartwatchad checkof250coins bonusfailDoublerewardcheck", "carwatchvideo", "customizeEnginecarAd customizeSpeedcarAd customizeBrakescarAd customizeHandlecarAd")]
    [InlineData("HandleShowResult failed", "Refuse", "GamePlay DailyReward Main Achievements", "chk skiplevelcheck respawncheck restartwatchad checkof250coins bonusfailDoublerewardcheck", "carwatchvideo", "customizeEnginecarAd customizeSpeedcarAd customizeBrakescarAd customizeHandlecarAd")]
    public void Each_handler_has_its_owners_flags_and_action(string name, string action, string owners, string level, string firstMenu, string upgrades)
    {
        // Single throws when the name is missing or appears twice, so each row also proves that
        // its handler's name is unique.
        var h = RewardDispatch.Handlers.Single(x => x.Name == name);
        Assert.Equal(Enum.Parse<RewardAction>(action), h.Action);
        Assert.Equal(owners.Split(' '), h.Owners);
        Assert.Equal(level.Split(' '), h.Level);
        Assert.Equal(firstMenu, h.Menu[0]);
        // The menu list is pinned in three parts: its first flag, its members regardless of order,
        // and the relative order of the "customize" flags. The order of the remaining menu flags
        // is left free.
        Assert.Equal(MenuFlags.Order(), h.Menu.Order());
        Assert.Equal(upgrades.Split(' '), h.Menu.Where(f => f.StartsWith("customize", StringComparison.Ordinal)));
        Assert.Equal(["adcheck", "giftadcheck"], h.OrderOf(RewardDispatch.Daily));
    }

    [Fact]
    public void The_earned_finished_and_failed_handlers_guard_each_owner_apart_and_only_the_interstitial_reward_waits()
    {
        // The names must come out in the order of the Handlers table, so moving a handler there
        // breaks this list even if its guard setting stays the same.
        Assert.Equal(["HandleUserEarnedReward", "HandleShowResult finished", "HandleRewardedAdFailedToShow", "HandleAdFailedToPresent", "HandleShowResult failed"],
                     RewardDispatch.Handlers.Where(h => h.OwnersGuardedApart).Select(h => h.Name));
        // A single expected value means exactly one handler has a delay above zero, and that it is
        // 0.2.
        Assert.Equal([0.2f], RewardDispatch.Handlers.Where(h => h.Delay > 0).Select(h => h.Delay));
    }

    // A level scene holding only its controller, asleep, so its flags can be raised by hand.
    static GameRuntime LevelController()
    {
        var runtime = new GameRuntime(new SceneCatalog().Add(0, "splash", () => { }).Add(1, "GamePlay", () =>
        {
            var go = new GameObject("run");
            // Deactivated before the component is added, so GamePlay does not start up; that is
            // why the instance is assigned by hand in the next statement.
            go.SetActive(false);
            GamePlay.instance = go.AddComponent<GamePlay>();
        }));
        // Loading scene 1 runs the builder above, so GamePlay.instance is set by the time this
        // returns. The caller owns the runtime and disposes it.
        runtime.LoadFirstScene(1);
        return runtime;
    }

    // Walks the clearing and refusing handlers over a level controller with several flags raised: only the
    // first of the handler's order is dropped.
    [Theory]
    [InlineData("HandleRewardedAdClosed", "chk")]
    [InlineData("HandleShowResult skipped", "chk")]
    [InlineData("HandleRewardedAdFailedToShow", "chk")]
    [InlineData("HandleAdFailedToPresent", "chk")]
    public void A_handler_acts_on_the_first_raised_flag_of_an_owner_only(string name, string dropped)
    {
        using var runtime = LevelController();
        var run = GamePlay.instance!;
        // All the handlers listed above have chk ahead of skiplevelcheck and checkof250coins.
        // Where restartwatchad stands before chk it is not raised, so the walk passes over it and
        // chk is still the one to go.
        GamePlay.chk = GamePlay.skiplevelcheck = true;
        run.checkof250coins = true;
        new RewardDispatch(null).Walk(RewardDispatch.Handlers.Single(h => h.Name == name));
        var raised = new Dictionary<string, bool>
        {
            ["chk"] = GamePlay.chk, ["skiplevelcheck"] = GamePlay.skiplevelcheck, ["checkof250coins"] = run.checkof250coins,
        };
        // All three flags were up before the walk, so a false value means dropped. Expecting a
        // list of one also proves that the other two were left alone.
        Assert.Equal([dropped], raised.Where(kv => !kv.Value).Select(kv => kv.Key));
    }

    [Fact]
    public void A_request_with_no_source_drops_the_first_flag_in_the_routing_order()
    {
        using var runtime = LevelController();
        var run = GamePlay.instance!;
        GamePlay.chk = true;
        run.checkof250coins = true;
        // Routing keeps chk among its last three entries, so checkof250coins comes first here. The
        // handlers' level lists have the two the other way round, which is why a request and a
        // callback can pick different flags from the same state.
        new RewardDispatch(null).Route();
        Assert.False(run.checkof250coins);
        Assert.True(GamePlay.chk);
    }

    [Fact]
    public void A_callback_after_the_level_has_gone_pays_nothing_and_is_no_fault()
    {
        using var runtime = LevelController();
        var run = GamePlay.instance!;
        // The flag is static, so it stays raised after its owner is destroyed and the walk still
        // has something it could try to pay.
        GamePlay.skiplevelcheck = true;
        GameObject.Destroy(run.GameObject);
        // One frame lets the destruction take effect before the handlers are walked.
        runtime.Frame(1 / 60f);
        var faults = new List<Exception>();
        var before = Engine.Timing.Guard.Dropped;
        // Exceptions handed to Guard.Dropped would otherwise go unseen by the test, so they are
        // collected here. The hook is static and is put back in the finally block even when a walk
        // throws.
        Engine.Timing.Guard.Dropped = faults.Add;
        try
        {
            foreach (var h in RewardDispatch.Handlers) new RewardDispatch(null).Walk(h);
        }
        finally
        {
            Engine.Timing.Guard.Dropped = before;
        }
        Assert.Empty(faults);
        Assert.Null(RewardDispatch.Owner(RewardDispatch.Level));
    }
}
