using System.Collections;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Game.Content;

namespace Skyway.Game.Ads;

/// <summary>
/// The two simulated ad networks of one app run, living on the ad manager's object: they deliver every
/// callback later, through the engine's scheduler, one at a time on the main thread; draw the banner views
/// on a top canvas; and put the full-screen cards over everything.
/// </summary>
public sealed class AdNetworks : Behaviour
{
    public const int BannerLayer = 900, CardLayer = 1000;

    readonly List<(BannerView View, GameObject Drawn)> banners = new();
    GameObject? bannerCanvas, cardCanvas;
    HouseAds.CardParts? shownCard;
    int houseAd;

    public BannerNetwork Banners { get; private set; } = null!;
    public VideoNetwork Video { get; private set; } = null!;
    public AdCards Cards { get; } = new();

    protected override void Awake()
    {
        Banners = new BannerNetwork(this);
        Video = new VideoNetwork(this);
        bannerCanvas = Ui.Canvas("AdBanners", BannerLayer);
        bannerCanvas.SetParent(GameObject, worldPositionStays: false);
        cardCanvas = Ui.Canvas("AdCards", CardLayer);
        cardCanvas.SetParent(GameObject, worldPositionStays: false);
        Cards.Changed += DrawCard;
        if (GameRuntime.Current is { } rt) rt.Ui.CapturesKeys = () => Cards.Current != null;
    }

    protected override void OnDestroy()
    {
        Cards.Drop();
        if (GameRuntime.Current is { } rt) rt.Ui.CapturesKeys = null;
    }

    /// <summary>Delivers a callback on a later frame (after a real-time delay), on its own: never inside another.</summary>
    public void Post(Action callback, float delay = 0) => StartCoroutine(Deliver(callback, delay));

    /// <summary>Delivers two callbacks in the order the simulation's earned/closed setting gives, one after the other.</summary>
    public void PostInOrder(Action earned, Action closed)
    {
        if (AdSimulation.EarnedFirst) StartCoroutine(DeliverBoth(earned, closed));
        else StartCoroutine(DeliverBoth(closed, earned));
    }

    IEnumerator Deliver(Action callback, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        Guard.Run(callback);
    }

    IEnumerator DeliverBoth(Action first, Action second)
    {
        yield return new WaitForSecondsRealtime(0);
        Guard.Run(first);
        yield return new WaitForSecondsRealtime(0);
        Guard.Run(second);
    }

    /// <summary>The house ad of the next ad shown; they take turns.</summary>
    public int NextHouseAd() => houseAd++ % HouseAds.All.Count;

    /// <summary>A new banner view of the banner network, drawn at its position while shown and loaded.</summary>
    public BannerView CreateBanner(string unitId, AdSize size, int position)
    {
        var view = new BannerView(this, unitId, size, position, NextHouseAd());
        banners.Add((view, HouseAds.Banner(bannerCanvas!, this, view, banners.Count)));
        return view;
    }

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);

    public RewardedAd CreateRewarded(string unitId) => new(this, unitId);

    /// <summary>The banner views made so far, destroyed ones included.</summary>
    public IEnumerable<BannerView> Views => banners.Select(b => b.View);

    protected override void Update()
    {
        foreach (var (view, drawn) in banners)
            if (drawn.ActiveSelf != view.Visible) drawn.SetActive(view.Visible);
        Cards.Update(Time.UnscaledDeltaTime);
        if (Cards.Current is { } card && shownCard != null)
        {
            var (countdown, close) = HouseAds.Words(card);
            shownCard.Countdown.Value = countdown;
            shownCard.CloseLabel.Value = close;
            shownCard.Bar.FillAmount = card.Length <= 0 ? 1 : 1 - card.Remaining / card.Length;
        }
    }

    void DrawCard(AdCard? card)
    {
        if (shownCard != null) GameObject.Destroy(shownCard.Root);
        shownCard = null;
        if (card == null) return;
        shownCard = HouseAds.Card(cardCanvas!, this, card);
        var (countdown, close) = HouseAds.Words(card);
        shownCard.Countdown.Value = countdown;
        shownCard.CloseLabel.Value = close;
        shownCard.Bar.FillAmount = 0;
    }

    // ---------- the ads' own buttons ----------

    public void closeAdCard() => Cards.CloseCurrent();

    public void cardClicked() => Cards.Current?.ClickThrough();

    public void bannerClicked(int index)
    {
        if (index >= 0 && index < banners.Count) banners[index].View.Click();
    }
}
