/*
 * Runs the ad manager in a small runtime, with a scripted ad simulation and a network whose
 * reachability the tests switch. The constructor builds the manager disabled; a test adjusts it if
 * needed, calls Start to enable it, and moves time on with Seconds. Results are read from the
 * manager's views and cards and from Recorder, which notes the reward callbacks as words.
 * Device.Network, AdSimulation, Time and AudioListener hold static state, so Dispose puts the
 * network and the simulation's player mode back, and the xUnit collection keeps "app" tests from
 * running in parallel.
 */
using Skyway.Engine.Audio;
using Skyway.Engine.Platform;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Game.Ads;

namespace Skyway.Game.Tests.Ads;

/// <summary>
/// The ad manager over the simulated networks, alone in a small world: the banner rules, the full-screen
/// cards' countdown, close and pay rule, one card at a time, and the simulated inventory's outcomes.
/// </summary>
[Collection("app")]
public sealed class AdsTests : IDisposable
{
    readonly ScriptedNetwork network = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this still catches the network that
    /// was in place before the test's own one replaces it.
    /// </summary>
    readonly INetwork realNetwork = Device.Network;
    readonly GameRuntime runtime;
    readonly Recorder recorder = new();
    Ads_Manager manager = null!;

    /// <summary>
    /// Script mode and the test network are set before the scene is built, so the manager meets
    /// both from the start. Loading begins at scene 1, not at the splash, because a banner's
    /// visibility when its load lands depends on the scene. The load runs BuildAds, so manager is
    /// set once the constructor returns.
    /// </summary>
    public AdsTests()
    {
        AdSimulation.StartScript();
        Device.Network = network;
        runtime = new GameRuntime(new SceneCatalog().Add(0, "splash", () => { }).Add(1, "Main", BuildAds));
        runtime.LoadFirstScene(1);
    }

    /// <summary>
    /// The runtime goes first, while the test network and the script are still in place, so its
    /// teardown does not run against the real network.
    /// </summary>
    public void Dispose()
    {
        runtime.Dispose();
        Device.Network = realNetwork;
        AdSimulation.StartPlayer();
    }

    /// <summary>
    /// The manager is left disabled so that a test can change its ids, its test mode or the network
    /// before Start. The recorder and the manager point at each other: the manager reports to the
    /// recorder, and Route calls back into the manager.
    /// </summary>
    void BuildAds()
    {
        var go = new GameObject("Ads");
        manager = go.AddComponent<Ads_Manager>();
        manager.Enabled = false;
        manager.appID = "app";
        manager.bannerID = "banner";
        manager.videoNetworkGameId = "game";
        manager.dispatch = recorder;
        recorder.Manager = manager;
    }

    void Start() => Seconds(0.05f, enable: true);

    /// <summary>
    /// Turns seconds into frames of 1/60 s, rounded, with at least one: 0.05 s gives 3 frames.
    /// Tests add 0.1 s, or 6 frames, to a load time so that the load has surely landed before they
    /// check it.
    /// </summary>
    void Seconds(float s, bool enable = false)
    {
        if (enable) manager.Enabled = true;
        for (int i = 0; i < Math.Max(1, (int)MathF.Round(s * 60)); i++) runtime.Frame(1 / 60f);
    }

    /// <summary>
    /// Stands in for the game's reward handling. Each callback adds one word to Calls, so a test
    /// can compare both which callbacks came and in what order.
    /// </summary>
    sealed class Recorder : IRewardDispatch
    {
        public readonly List<string> Calls = new();
        public Ads_Manager? Manager;
        public void RewardedAdEarned() => Calls.Add("earned");
        public void RewardedAdClosed() => Calls.Add("closed");
        public void RewardedAdFailedToShow() => Calls.Add("failed");
        public void RewardedInterstitialEarned() => Calls.Add("ri-earned");
        public void RewardedInterstitialFailed() => Calls.Add("ri-failed");
        public void VideoResult(ShowResult result) => Calls.Add("video-" + result);
        public void InterstitialClosed() => Calls.Add("interstitial-closed");
        /// <summary>
        /// The manager calls this when a rewarded video is asked for, and it asks the manager in
        /// turn to play a source. A false answer means that no source could play, noted as
        /// "nothing".
        /// </summary>
        public void Route()
        {
            if (!Manager!.ServeRewardedSource()) Calls.Add("nothing");
        }
    }

    // ---------- banners ----------

    public sealed record Placement(string Name, Func<Ads_Manager, BannerView?> View, Func<Ads_Manager, bool> OnceLoaded,
                                   Action<Ads_Manager> Show, Action<Ads_Manager> Hide, bool ReRequests, AdSize Size)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list every delegate, so that a theory
        /// case goes by its short name.
        /// </summary>
        public override string ToString() => Name;
    }

    static readonly Placement[] Placements =
    [
        new("small", m => m.smallbannerView, m => m.SmallBannerOnceLoaded, m => m.ShowSmallAdmobBanner(), m => m.HideSmallAdmobBanner(), false, AdSize.Banner),
        new("level-screen small", m => m.smallbannerViewLevels, m => m.SmallBannerOnceLoadedLevels, m => m.ShowSmallAdmobBannerLevels(),
            m => m.HideSmallAdmobBannerLevels(), true, AdSize.Banner),
        new("small bottom-left", m => m.smallbannerViewBottomLeft, m => m.SmallBannerOnceLoadedBottomLeft, m => m.ShowSmallAdmobBannerBottomLeft(),
            m => m.HideSmallAdmobBannerBottomLeft(), true, AdSize.Banner),
        new("large", m => m.largebannerView, m => m.LargeBannerOnceLoaded, m => m.ShowLargeAdmobBanner(), m => m.HideLargeAdmobBanner(), false, AdSize.MediumRectangle),
        new("large top-right", m => m.largebannerviewtopright, m => m.LargeBannerOnceLoadedTopright, m => m.ShowLargeAdmobBannerTopRight(),
            m => m.HideLargeAdmobBannerTopRight(), false, AdSize.MediumRectangle),
        new("large bottom", m => m.largebottombannerview, m => m.LargeBottomBannerOnceLoaded, m => m.ShowLargeBottomAdmobBanner(),
            m => m.HideLargeBottomAdmobBanner(), false, AdSize.MediumRectangle),
    ];

    public static TheoryData<Placement> AllPlacements()
    {
        var data = new TheoryData<Placement>();
        foreach (var p in Placements) data.Add(p);
        return data;
    }

    /// <summary>
    /// Runs the same steps for each placement. Show before the load has no lasting effect: the load
    /// lands and the banner stays hidden until Show is called again. Offline, Hide still works but
    /// Show does nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllPlacements))]
    public void A_banner_shows_only_once_loaded_and_stays_hidden_when_hidden_before_its_load(Placement p)
    {
        Start();
        var first = p.View(manager)!;
        Assert.Equal(p.Size, first.Size);
        Assert.False(first.Visible);
        p.Show(manager);
        // Before the first load: nothing shows; two placements drop their view and ask again.
        var second = p.View(manager)!;
        Assert.Equal(p.ReRequests, !ReferenceEquals(first, second));
        Assert.False(second.Visible);
        Seconds(AdSimulation.LoadSeconds + 0.1f);
        Assert.True(p.OnceLoaded(manager));
        // Made hidden in a scene other than the splash, it stays so when its load lands.
        Assert.False(second.Visible);
        p.Show(manager);
        Assert.True(second.Visible);
        p.Hide(manager);
        Assert.False(second.Visible);
        p.Show(manager);
        network.Reachable = false;
        p.Hide(manager);
        Assert.False(second.Visible);
        p.Show(manager);
        Assert.False(second.Visible);
    }

    /// <summary>
    /// Enabling the manager offline creates nothing, and neither does a Show offline. The first
    /// Show online is spent on starting the networks, which makes all six banner views, so that
    /// banner appears only on a later Show, after its load.
    /// </summary>
    [Fact]
    public void Started_offline_nothing_exists_and_the_first_show_online_starts_the_networks_and_shows_nothing()
    {
        network.Reachable = false;
        Start();
        Assert.False(manager.isAdInitialized);
        Assert.Null(manager.largebannerView);
        manager.ShowLargeAdmobBanner();
        Assert.False(manager.isAdInitialized);

        network.Reachable = true;
        manager.ShowLargeAdmobBanner();
        Assert.True(manager.isAdInitialized);
        Assert.Equal(6, manager.networks!.Views.Count());
        Seconds(AdSimulation.LoadSeconds + 0.1f);
        Assert.False(manager.largebannerView!.Visible);
        manager.ShowLargeAdmobBanner();
        Assert.True(manager.largebannerView.Visible);
    }

    [Fact]
    public void A_destroyed_banner_is_never_made_again_an_emptied_source_draws_none_and_a_failing_one_fails_the_next_show()
    {
        Start();
        Seconds(AdSimulation.LoadSeconds + 0.1f);
        manager.ShowSmallAdmobBanner();
        Assert.True(manager.smallbannerView!.Visible);
        // Emptying the source takes the visible banner down at once, with no frame run. The
        // once-loaded flag stays true, as it records that a load has happened and not that an ad
        // is there now.
        AdSimulation.SetSupply(AdSource.Banner, AdSupply.Empty);
        Assert.False(manager.smallbannerView.Visible);
        Assert.True(manager.SmallBannerOnceLoaded);
        AdSimulation.SetSupply(AdSource.Banner, AdSupply.Ready);
        // Shown again, a view whose ad was dropped fetches a fresh one.
        manager.ShowSmallAdmobBannerLevels();
        Assert.False(manager.smallbannerViewLevels!.Visible);
        // This time the banner appears by itself when the load lands, without another Show, unlike
        // on the first load.
        Seconds(AdSimulation.LoadSeconds + 0.1f);
        Assert.True(manager.smallbannerViewLevels.Visible);
        // A failing source: the banner that is up stays until the next show, which fails.
        AdSimulation.SetSupply(AdSource.Banner, AdSupply.Fail);
        Assert.True(manager.smallbannerViewLevels.Visible);
        manager.ShowSmallAdmobBannerLevels();
        Assert.False(manager.smallbannerViewLevels.Visible);
        AdSimulation.SetSupply(AdSource.Banner, AdSupply.Ready);
        // Visible at once, with no wait for a load: the failed show did not cost the view its ad.
        manager.ShowSmallAdmobBannerLevels();
        Assert.True(manager.smallbannerViewLevels.Visible);
        var view = manager.smallbannerView;
        // Destroying leaves the old view in the field. RequestBanner does not replace it, and Show
        // cannot bring it back.
        manager.DestroySmallBanner();
        manager.RequestBanner();
        Assert.Same(view, manager.smallbannerView);
        manager.ShowSmallAdmobBanner();
        Assert.False(view.Visible);
    }

    /// <summary>
    /// The mode and the id are set before Start, since the swap happens when the manager starts up.
    /// Both the preset "banner" and "ours" must give way to the test ids, and the view must have
    /// been requested with the new one.
    /// </summary>
    [Fact]
    public void Test_mode_swaps_in_the_networks_test_ids_and_starts_the_video_network_in_test_mode()
    {
        manager.enableTestMode = true;
        manager.rewardedID = "ours";
        Start();
        Assert.Equal(BannerNetwork.TestBannerId, manager.bannerID);
        Assert.Equal(BannerNetwork.TestRewardedId, manager.rewardedID);
        Assert.Equal(BannerNetwork.TestBannerId, manager.smallbannerView!.UnitId);
        Assert.True(manager.networks!.Video.TestMode);
        Assert.True(manager.CheckInitialization());
    }

    // ---------- the cards ----------

    // A card of 1 s: (kind, scripted outcome or null for a player, seconds run, closed by hand at the end, closed?, earned?)
    [Theory]
    [InlineData(AdCardKind.Rewarded, AdOutcome.Finish, 0.5f, false, false, false)]
    [InlineData(AdCardKind.Rewarded, AdOutcome.Finish, 1.1f, false, true, true)]
    [InlineData(AdCardKind.Rewarded, AdOutcome.Close, 0.02f, false, true, false)]
    [InlineData(AdCardKind.Video, AdOutcome.Skip, 0.02f, false, true, false)]
    [InlineData(AdCardKind.Interstitial, AdOutcome.Finish, 1.1f, false, true, false)]
    [InlineData(AdCardKind.Rewarded, null, 5f, false, false, false)]
    [InlineData(AdCardKind.Rewarded, null, 0.5f, true, true, false)]
    [InlineData(AdCardKind.RewardedInterstitial, null, 1.1f, true, true, true)]
    public void A_card_counts_down_and_pays_only_when_its_countdown_ran_out(AdCardKind kind, AdOutcome? outcome, float seconds,
                                                                        bool closeByHand, bool closed, bool earned)
    {
        AdSimulation.CardSeconds = 1;
        bool? reported = null;
        int reports = 0;
        var card = new AdCard(kind, 0, e => { reported = e; reports++; });
        // The flag tells the card whether a script is in charge. For a player's card it is false,
        // and Finish is just a filler for the missing outcome. A run of 0.02 s makes two ticks, at
        // 0 and at 1/60.
        for (float t = 0; t < seconds; t += 1 / 60f) card.Tick(1 / 60f, outcome != null, outcome ?? AdOutcome.Finish);
        if (closeByHand) card.Close();
        Assert.Equal(closed, card.Closed);
        // A card still open has reported nothing, so null is expected there and not false.
        Assert.Equal(closed ? earned : null, reported);
        Assert.Equal(closed, card.Closed && card.Earned == earned);
        // A card ends once.
        card.Close();
        card.Close();
        Assert.Equal(1, reports);
    }

    /// <summary>
    /// Uses AdCards directly, without the manager. A small time scale stands for the game's own
    /// pause, so the test can tell restoring the former value from merely setting 1.
    /// </summary>
    [Fact]
    public void One_card_at_a_time_a_rewarded_one_waits_an_interstitial_is_refused_and_the_game_gets_its_pause_and_sound_back()
    {
        var cards = new AdCards();
        Time.TimeScale = 0.001f;
        AudioListener.Pause = false;
        var ended = new List<string>();
        Assert.True(cards.Show(new AdCard(AdCardKind.Interstitial, 0, _ => ended.Add("first"))));
        Assert.Equal(0, Time.TimeScale);
        Assert.True(AudioListener.Pause);
        // A refused card returns false and its callback is not run, which is why "refused" is
        // missing from the list checked below.
        Assert.False(cards.Show(new AdCard(AdCardKind.Interstitial, 1, _ => ended.Add("refused"))));
        Assert.True(cards.Show(new AdCard(AdCardKind.Rewarded, 2, _ => ended.Add("second"))));
        Assert.Equal(1, cards.Waiting);
        // The waiting card comes up within this same call, and the time scale stays 0 between the
        // two cards; the game gets its own value back after the last one.
        cards.CloseCurrent();
        Assert.Equal(AdCardKind.Rewarded, cards.Current!.Kind);
        Assert.Equal(0, Time.TimeScale);
        cards.CloseCurrent();
        Assert.Null(cards.Current);
        Assert.Equal(["first", "second"], ended);
        Assert.Equal(0.001f, Time.TimeScale);
        Assert.False(AudioListener.Pause);

        // The game resumed itself while a card was up: that stays.
        cards.Show(new AdCard(AdCardKind.Interstitial, 0, _ => { }));
        Time.TimeScale = 1;
        cards.CloseCurrent();
        Assert.Equal(1, Time.TimeScale);
    }

    // ---------- the simulated sources ----------

    [Theory]
    [InlineData(true, AdOutcome.Finish, new[] { "earned", "closed" })]
    [InlineData(false, AdOutcome.Finish, new[] { "closed", "earned" })]
    [InlineData(true, AdOutcome.Close, new[] { "closed" })]
    public void A_rewarded_ad_reports_earned_and_closed_in_the_order_set(bool earnedFirst, AdOutcome outcome, string[] calls)
    {
        AdSimulation.EarnedFirst = earnedFirst;
        AdSimulation.Outcome = outcome;
        Start();
        Seconds(AdSimulation.LoadSeconds + 0.1f);
        manager.ShowRewardedVideo();
        Assert.Equal(AdCardKind.Rewarded, manager.networks!.Cards.Current!.Kind);
        // Covers the card's countdown, with 0.3 s more for the reports that follow it.
        Seconds(AdSimulation.CardSeconds + 0.3f);
        Assert.Null(manager.networks.Cards.Current);
        Assert.Equal(calls, recorder.Calls);
        Assert.Contains("HandleRewardedAdClosed event received", manager.debugLines);
    }

    [Theory]
    [InlineData(new string[0], "earned")]
    [InlineData(new[] { "rewarded:Empty" }, "ri-earned")]
    [InlineData(new[] { "rewarded:Empty", "rewardedinterstitial:Empty" }, "video-Finished")]
    [InlineData(new[] { "rewarded:Empty", "rewardedinterstitial:Empty", "video:Empty" }, "interstitial-closed")]
    [InlineData(new[] { "rewarded:Empty", "rewardedinterstitial:Empty", "video:Empty", "interstitial:Empty" }, "nothing")]
    [InlineData(new[] { "rewarded:Fail" }, "failed")]
    [InlineData(new[] { "rewarded:Empty", "rewardedinterstitial:Fail" }, "ri-failed")]
    [InlineData(new[] { "rewarded:Empty", "rewardedinterstitial:Empty", "video:Fail" }, "video-Failed")]
    public void A_rewarded_video_comes_from_the_first_source_that_can_play(string[] supplies, string first)
    {
        Start();
        Seconds(AdSimulation.LoadSeconds + 0.1f);
        // Done after the loads have landed, so an Empty also drops an ad that was ready to show.
        // Each entry reads source:supply.
        foreach (var s in supplies)
        {
            var (source, supply) = (s.Split(':')[0], Enum.Parse<AdSupply>(s.Split(':')[1]));
            AdSimulation.SetSupply(AdSimulation.ParseSource(source)!.Value, supply);
        }
        manager.ShowRewardedVideo();
        Seconds(AdSimulation.CardSeconds + 0.3f);
        // Only the first report tells which source played; a rewarded ad that pays adds "closed"
        // after "earned".
        Assert.Equal(first, recorder.Calls.FirstOrDefault());
    }

    /// <summary>
    /// Ads are loaded before the network goes, so it is the missing connection that stops them.
    /// Calls lacks even "nothing", so the request ends before any source is tried.
    /// </summary>
    [Fact]
    public void Offline_a_rewarded_video_request_does_nothing_and_an_interstitial_is_not_shown()
    {
        Start();
        Seconds(AdSimulation.LoadSeconds + 0.1f);
        network.Reachable = false;
        manager.ShowRewardedVideo();
        manager.ShowInterstitial();
        Seconds(0.2f);
        Assert.Null(manager.networks!.Cards.Current);
        Assert.Empty(recorder.Calls);
    }

    /// <summary>
    /// Closing the shown interstitial makes the manager request a new object, which is not the one
    /// held before and needs its own load time. After the source was emptied, setting it back to
    /// Ready does not reload anything; that takes a RequestInterstitial.
    /// </summary>
    [Fact]
    public void An_interstitial_closes_into_a_fresh_one_and_an_emptied_source_drops_what_was_loaded()
    {
        Start();
        Seconds(AdSimulation.LoadSeconds + 0.1f);
        var first = manager.interstitial!;
        Assert.True(first.IsLoaded());
        manager.ShowInterstitial();
        Assert.Equal(AdCardKind.Interstitial, manager.networks!.Cards.Current!.Kind);
        Seconds(AdSimulation.CardSeconds + 0.1f);
        Assert.Equal(["interstitial-closed"], recorder.Calls);
        Assert.NotSame(first, manager.interstitial);
        Seconds(AdSimulation.LoadSeconds + 0.1f);
        Assert.True(manager.interstitial!.IsLoaded());
        AdSimulation.SetSupply(AdSource.Interstitial, AdSupply.Empty);
        Assert.False(manager.interstitial.IsLoaded());
        AdSimulation.SetSupply(AdSource.Interstitial, AdSupply.Ready);
        Assert.False(manager.interstitial.IsLoaded());
        manager.RequestInterstitial();
        Seconds(AdSimulation.LoadSeconds + 0.1f);
        Assert.True(manager.interstitial.IsLoaded());
    }

    /// <summary>
    /// Start comes first so that the original manager has claimed Instance before the second one
    /// exists. The frames after Build give the second time to wake and remove its whole object from
    /// the roots.
    /// </summary>
    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_stays_the_instance()
    {
        Start();
        var first = Ads_Manager.Instance;
        Assert.Same(manager, first);
        Assert.Same(manager, AdCalls.Manager);
        runtime.Build(() => new GameObject("Ads2").AddComponent<Ads_Manager>());
        Seconds(0.05f);
        Assert.Same(first, Ads_Manager.Instance);
        Assert.DoesNotContain(runtime.Roots, r => r.Name == "Ads2");
    }

    /// <summary>
    /// Calls the splash's two steps by hand, in their order: enable_add switches the manager on,
    /// and show_add then starts the ads without a frame in between. The splash component is
    /// disabled so that it does not run these steps on its own.
    /// </summary>
    [Fact]
    public void The_splash_enables_the_manager_and_asks_for_the_small_banner_and_with_none_stays_silent()
    {
        Core.splash s = null!;
        runtime.Build(() =>
        {
            s = new GameObject("Splash").AddComponent<Core.splash>();
            s.Enabled = false;
            s.ads = manager.GameObject;
        });
        s.enable_add();
        Assert.True(manager.Enabled);
        s.show_add();
        Assert.True(manager.isAdInitialized);

        // Frames must pass before Instance and AdCalls.Manager are checked for null. The two steps
        // are then tried on an object without a manager, and enable_add also with no object: a
        // throw would fail the test directly, and Errors must be empty after the last frames.
        GameObject.Destroy(manager.GameObject);
        Seconds(0.05f);
        Assert.Null(Ads_Manager.Instance);
        Assert.Null(AdCalls.Manager);
        s.ads = new GameObject("EmptyAds");
        s.enable_add();
        s.show_add();
        s.ads = null;
        s.enable_add();
        Seconds(0.05f);
        Assert.Empty(runtime.Errors);
    }
}
