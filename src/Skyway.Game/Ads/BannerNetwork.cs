namespace Skyway.Game.Ads;

/// <summary>The banner network's two banner sizes, in its own units (a canvas unit each on screen).</summary>
public enum AdSize
{
    /// <summary>The standard strip, 320 x 50.</summary>
    Banner,
    /// <summary>The medium rectangle, 300 x 250.</summary>
    MediumRectangle,
}

/// <summary>
/// The simulated banner-and-rewarded ad network: started with an application id, it makes banner views,
/// interstitials, rewarded ads and rewarded interstitials. Loads take a moment; every callback is delivered
/// later through <see cref="AdNetworks"/>, on the main thread, one at a time.
/// </summary>
public sealed class BannerNetwork
{
    /// <summary>The network's published test ids, one per format.</summary>
    public const string TestBannerId = "sim-test/banner", TestInterstitialId = "sim-test/interstitial",
                        TestRewardedId = "sim-test/rewarded", TestRewardedInterstitialId = "sim-test/rewarded-interstitial";

    readonly AdNetworks host;

    internal BannerNetwork(AdNetworks host) => this.host = host;

    public bool Started { get; private set; }
    public string AppId { get; private set; } = "";

    public void Initialize(string appId)
    {
        AppId = appId;
        Started = true;
    }

    internal AdNetworks Host => host;
}

/// <summary>One banner placement's view: loads once per request, drawn at its position while shown and loaded.</summary>
public sealed class BannerView
{
    readonly AdNetworks host;
    int loadedDrop = -1;
    bool loading;

    public event Action? OnAdLoaded;
    public event Action? OnAdLeavingApplication;

    public string UnitId { get; }
    public AdSize Size { get; }
    /// <summary>The network's position code: 0 top centre, 1 bottom centre, 2 top-left, 3 top-right, 4 bottom-left, 5 bottom-right, 6 centre.</summary>
    public int Position { get; }
    public bool Shown { get; private set; } = true;
    public bool Destroyed { get; private set; }
    /// <summary>Which of the house ads it carries.</summary>
    public int HouseAd { get; }

    internal BannerView(AdNetworks host, string unitId, AdSize size, int position, int houseAd)
    {
        this.host = host;
        UnitId = unitId;
        Size = size;
        Position = position;
        HouseAd = houseAd;
    }

    public bool IsLoaded => loadedDrop >= 0 && loadedDrop == AdSimulation.Drops(AdSource.Banner);

    /// <summary>The last show failed (the source was set to fail): nothing is drawn until a show that works.</summary>
    public bool ShowFailed { get; private set; }

    /// <summary>Drawn: shown, holding an ad, and its last show not failed.</summary>
    public bool Visible => Shown && !Destroyed && IsLoaded && !ShowFailed;

    public void LoadAd()
    {
        if (Destroyed || loading) return;
        loading = true;
        host.Post(() =>
        {
            loading = false;
            if (Destroyed || AdSimulation.Supply(AdSource.Banner) == AdSupply.Empty) return;
            loadedDrop = AdSimulation.Drops(AdSource.Banner);
            OnAdLoaded?.Invoke();
        }, AdSimulation.LoadSeconds);
    }

    public void Show()
    {
        Shown = true;
        ShowFailed = AdSimulation.Supply(AdSource.Banner) == AdSupply.Fail;
        // Its ad was dropped (the source emptied): the view fetches a fresh one, as a banner refreshes.
        if (!IsLoaded && loadedDrop >= 0) LoadAd();
    }

    public void Hide() => Shown = false;

    public void Destroy()
    {
        Destroyed = true;
        Shown = false;
    }

    /// <summary>The player clicked the banner: the network reports that the player left the app through it.</summary>
    public void Click()
    {
        if (Visible) host.Post(() => OnAdLeavingApplication?.Invoke());
    }
}

/// <summary>A full-screen interstitial: loaded once, shown once as a house-ad card.</summary>
public sealed class InterstitialAd
{
    readonly AdNetworks host;
    int loadedDrop = -1;
    bool used;

    public event Action? OnAdLoaded;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public string UnitId { get; }

    internal InterstitialAd(AdNetworks host, string unitId)
    {
        this.host = host;
        UnitId = unitId;
    }

    public bool IsLoaded() => !used && loadedDrop >= 0 && loadedDrop == AdSimulation.Drops(AdSource.Interstitial);

    public void LoadAd()
    {
        host.Post(() =>
        {
            if (used || AdSimulation.Supply(AdSource.Interstitial) == AdSupply.Empty) return;
            loadedDrop = AdSimulation.Drops(AdSource.Interstitial);
            OnAdLoaded?.Invoke();
        }, AdSimulation.LoadSeconds);
    }

    /// <summary>Shows the card. A failing source shows nothing; a card already up refuses it and it stays loaded.</summary>
    public void Show()
    {
        if (!IsLoaded() || AdSimulation.Supply(AdSource.Interstitial) == AdSupply.Fail) return;
        var card = new AdCard(AdCardKind.Interstitial, host.NextHouseAd(), _ => host.Post(() => OnAdClosed?.Invoke()),
                              onClickThrough: () => host.Post(() => OnAdLeavingApplication?.Invoke()));
        if (host.Cards.Show(card)) used = true;
    }

    public void Destroy() => used = true;
}

/// <summary>A rewarded ad: pays its reward only when watched to the end.</summary>
public sealed class RewardedAd
{
    readonly AdNetworks host;
    int loadedDrop = -1;
    bool used;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToShow;
    public event Action? OnUserEarnedReward;
    public event Action? OnAdClosed;

    public string UnitId { get; }

    internal RewardedAd(AdNetworks host, string unitId)
    {
        this.host = host;
        UnitId = unitId;
    }

    public bool IsLoaded() => !used && loadedDrop >= 0 && loadedDrop == AdSimulation.Drops(AdSource.Rewarded);

    public void LoadAd()
    {
        host.Post(() =>
        {
            if (used) return;
            if (AdSimulation.Supply(AdSource.Rewarded) == AdSupply.Empty)
            {
                OnAdFailedToLoad?.Invoke("No fill.");
                return;
            }
            loadedDrop = AdSimulation.Drops(AdSource.Rewarded);
            OnAdLoaded?.Invoke();
        }, AdSimulation.LoadSeconds);
    }

    /// <summary>Shows the card, or waits for the card that is up to close first.</summary>
    public void Show()
    {
        if (!IsLoaded()) return;
        used = true;
        if (AdSimulation.Supply(AdSource.Rewarded) == AdSupply.Fail)
        {
            host.Post(() => OnAdFailedToShow?.Invoke("The ad failed to show."));
            return;
        }
        host.Cards.Show(new AdCard(AdCardKind.Rewarded, host.NextHouseAd(), earned =>
        {
            if (!earned) host.Post(() => OnAdClosed?.Invoke());
            else host.PostInOrder(() => OnUserEarnedReward?.Invoke(), () => OnAdClosed?.Invoke());
        }, onShown: () => host.Post(() => OnAdOpening?.Invoke())));
    }

    public void Destroy() => used = true;
}

/// <summary>A rewarded interstitial: loaded through <see cref="Load"/>, its reward reported to the callback given at show.</summary>
public sealed class RewardedInterstitialAd
{
    readonly AdNetworks host;
    readonly int loadedDrop;
    bool used;

    public event Action<string>? OnAdFailedToPresentFullScreenContent;
    public event Action? OnAdDidPresentFullScreenContent;
    public event Action? OnAdDidDismissFullScreenContent;
    public event Action? OnPaidEvent;

    public string UnitId { get; }

    RewardedInterstitialAd(AdNetworks host, string unitId)
    {
        this.host = host;
        UnitId = unitId;
        loadedDrop = AdSimulation.Drops(AdSource.RewardedInterstitial);
    }

    /// <summary>Loads one; the callback gets the ad, or null and the network's error.</summary>
    public static void Load(AdNetworks host, string unitId, Action<RewardedInterstitialAd?, string?> callback) =>
        host.Post(() =>
        {
            if (AdSimulation.Supply(AdSource.RewardedInterstitial) == AdSupply.Empty) callback(null, "No fill.");
            else callback(new RewardedInterstitialAd(host, unitId), null);
        }, AdSimulation.LoadSeconds);

    public bool CanShow => !used && loadedDrop == AdSimulation.Drops(AdSource.RewardedInterstitial);

    public void Show(Action userEarnedRewardCallback)
    {
        if (!CanShow) return;
        used = true;
        if (AdSimulation.Supply(AdSource.RewardedInterstitial) == AdSupply.Fail)
        {
            host.Post(() => OnAdFailedToPresentFullScreenContent?.Invoke("The ad failed to present."));
            return;
        }
        host.Cards.Show(new AdCard(AdCardKind.RewardedInterstitial, host.NextHouseAd(), earned =>
        {
            if (!earned) host.Post(() => OnAdDidDismissFullScreenContent?.Invoke());
            else host.PostInOrder(userEarnedRewardCallback, () => OnAdDidDismissFullScreenContent?.Invoke());
        }, onShown: () => host.PostInOrder(() => OnAdDidPresentFullScreenContent?.Invoke(), () => OnPaidEvent?.Invoke())));
    }

    public void Destroy() => used = true;
}
