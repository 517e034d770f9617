using Skyway.Engine.Platform;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Ads;

/// <summary>
/// The one object that talks to the two ad networks, from the splash to the end of the app run: it starts
/// them, loads every ad object, shows and hides the six banners and shows the interstitial, the rewarded ad
/// and the rewarded interstitial. Reached through <see cref="Instance"/> (and by the screens through
/// <see cref="AdCalls.Manager"/>).
/// </summary>
public sealed partial class Ads_Manager : Behaviour, IAdPlacements
{
    public static Ads_Manager? Instance;

    // ---------- release settings (set by the splash scene) ----------

    public string appID = "";
    public string bannerID = "";
    public string interstitialID = "";
    public string rewardedID = "";
    public string rewardedInterstitialId = "";
    public string videoNetworkGameId = "";
    public bool enableTestMode;

    // ---------- state ----------

    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;
    public RewardedInterstitialAd? rewardedInterstitialAd;
    public bool isInternet;
    public bool isAdInitialized;
    public bool reqRewardedAdVideo = true;

    /// <summary>The networks this manager talks to.</summary>
    public AdNetworks? networks;

    /// <summary>The manager's debug lines (network events it was told of), newest last; not the fault log.</summary>
    public readonly List<string> debugLines = new();

    public string lastDebugLine => debugLines.Count > 0 ? debugLines[^1] : "";

    /// <summary>The reward step a rewarded ad's earned or closed callback, or a closed interstitial, hands on to.</summary>
    public IRewardDispatch? dispatch;

    protected override void Awake()
    {
        SoleInstance.Claim(ref Instance, this);
        if (Instance != this) return;
        networks = GetComponent<AdNetworks>() ?? AddComponent<AdNetworks>();
        dispatch ??= new RewardDispatch(this);
        AdCalls.Manager = this;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        if (AdCalls.Manager == this) AdCalls.Manager = null;
    }

    protected override void Start()
    {
        if (enableTestMode)
        {
            bannerID = BannerNetwork.TestBannerId;
            interstitialID = BannerNetwork.TestInterstitialId;
            rewardedID = BannerNetwork.TestRewardedId;
            rewardedInterstitialId = BannerNetwork.TestRewardedInterstitialId;
        }
        SmallBannerOnceLoaded = SmallBannerOnceLoadedLevels = SmallBannerOnceLoadedBottomLeft = false;
        LargeBannerOnceLoaded = LargeBannerOnceLoadedTopright = LargeBottomBannerOnceLoaded = false;
        if (IsInternetConnection()) InitializeAds();
        else isAdInitialized = false;
    }

    /// <summary>Adds a debug line of the manager.</summary>
    public void Note(string line) => Debug(line);

    void Debug(string line)
    {
        if (debugLines.Count >= 200) debugLines.RemoveAt(0);
        debugLines.Add(line);
    }

    // ---------- start-up ----------

    /// <summary>A network check: the answer is kept in <see cref="isInternet"/>.</summary>
    public bool IsInternetConnection() => isInternet = Device.Network.Reachable;

    public void InitializeAds()
    {
        Guard.Run(() =>
        {
            isAdInitialized = true;
            networks!.Banners.Initialize(appID);
        });
        Guard.Run(InitVideoNetwork);
        Guard.Run(() =>
        {
            RequestBanner();
            RequestBannerLevels();
            RequestLargeBanner();
            RequestBottomLargeBanner();
            RequestBannerBottomLeft();
            RequestLargeBannerTopRight();
        });
        Guard.Run(RequestInterstitial);
        Guard.Run(() =>
        {
            reqRewardedAdVideo = true;
            RequestReward();
        });
        Guard.Run(RequestRewardedInterstitial);
    }

    public void InitVideoNetwork()
    {
        if (string.IsNullOrEmpty(videoNetworkGameId))
        {
            Debug("The video network's game id is missing; video ads stay off.");
            return;
        }
        if (!VideoNetwork.IsSupported) return;
        if (networks!.Video.IsInitialized)
        {
            Debug("The video network is already started.");
            return;
        }
        networks.Video.Initialize(videoNetworkGameId, enableTestMode);
    }

    /// <summary>True when the networks are started; else starts them and says not yet.</summary>
    public bool CheckInitialization()
    {
        if (isAdInitialized) return true;
        InitializeAds();
        return false;
    }

    // ---------- the interstitial ----------

    public void RequestInterstitial()
    {
        if (interstitial != null)
        {
            interstitial.OnAdLoaded -= HandleOnAdLoaded;
            interstitial.OnAdClosed -= HandleInterstitialClosed;
            interstitial.OnAdLeavingApplication -= HandleInterstitialLeftApplication;
            interstitial.Destroy();
        }
        interstitial = networks!.CreateInterstitial(interstitialID);
        interstitial.OnAdLoaded += HandleOnAdLoaded;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        interstitial.LoadAd();
    }

    public void HandleOnAdLoaded() { }

    public void HandleInterstitialClosed()
    {
        RequestInterstitial();
        dispatch?.InterstitialClosed();
    }

    public void HandleInterstitialLeftApplication()
    {
        if (interstitial != null)
        {
            interstitial.OnAdLoaded -= HandleOnAdLoaded;
            interstitial.OnAdClosed -= HandleInterstitialClosed;
            interstitial.OnAdLeavingApplication -= HandleInterstitialLeftApplication;
        }
        RequestInterstitial();
    }

    public void ShowInterstitial()
    {
        if (!IsInternetConnection()) return;
        if (!isAdInitialized)
        {
            InitializeAds();
            return;
        }
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
    }

    public void Show_VideoNetwork_Admob() => ShowInterstitial();

    /// <summary>The interstitial, or else a rewarded ad when none has loaded.</summary>
    public void Show_Admob_interstitial()
    {
        if (!IsInternetConnection()) return;
        if (!isAdInitialized)
        {
            InitializeAds();
            return;
        }
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
        else UserChoseToWatchAd();
    }

    public bool TryShowAdmobInterstitial()
    {
        if (!IsInternetConnection() || !isAdInitialized) return false;
        if (interstitial == null || !interstitial.IsLoaded())
        {
            if (rewardedAd == null || !rewardedAd.IsLoaded()) return false;
        }
        Show_Admob_interstitial();
        return true;
    }

    /// <summary>Shows the rewarded ad if one has loaded.</summary>
    public void UserChoseToWatchAd()
    {
        if (!IsInternetConnection()) return;
        if (!isAdInitialized)
        {
            InitializeAds();
            return;
        }
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return;
        }
        if (Level.GamePlay.instance is not { IsDestroyed: false }) return;
        if (Level.GamePlay.chk || Level.GamePlay.skiplevelcheck) RewardDispatch.Tell(RewardNotice.Level2);
        else if (Level.GamePlay.respawncheck) RewardDispatch.Tell(RewardNotice.Level);
    }

    /// <summary>The continue's offer is gone: the level is failed.</summary>
    public void showRespawnWarning()
    {
        if (Level.GamePlay.instance is not { IsDestroyed: false } run) return;
        Guard.Run(() => run.respawnPanel!.SetActive(false));
        run.levelFailed();
    }

    public void ShowVideoAd() { }

    public void Show_VideoNetwork() { }

    // ---------- the rewarded ad ----------

    public void RequestReward()
    {
        if (!reqRewardedAdVideo) return;
        // The ad that was dropped keeps its handlers: a callback it still owes (an earned reward reported
        // after its close) reaches the manager.
        rewardedAd?.Destroy();
        rewardedAd = networks!.CreateRewarded(rewardedID);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd();
        reqRewardedAdVideo = false;
    }

    public void HandleRewardedAdLoaded() => Debug("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(string message) => Debug("HandleRewardedAdFailedToLoad event received with message: " + message);

    public void HandleRewardedAdOpening() => Debug("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(string message)
    {
        reqRewardedAdVideo = true;
        dispatch?.RewardedAdFailedToShow();
        Debug("HandleRewardedAdFailedToShow event received with message: " + message);
    }

    public void HandleUserEarnedReward() => dispatch?.RewardedAdEarned();

    public void HandleRewardedAdClosed()
    {
        Debug("HandleRewardedAdClosed event received");
        dispatch?.RewardedAdClosed();
        reqRewardedAdVideo = true;
        RequestReward();
    }

    // ---------- the rewarded interstitial ----------

    public void RequestRewardedInterstitial() =>
        RewardedInterstitialAd.Load(networks!, rewardedInterstitialId, adLoadCallback);

    public void adLoadCallback(RewardedInterstitialAd? ad, string? error)
    {
        if (error != null || ad == null) return;
        rewardedInterstitialAd = ad;
        ad.OnAdFailedToPresentFullScreenContent += HandleAdFailedToPresent;
        ad.OnAdDidPresentFullScreenContent += HandleAdDidPresent;
        ad.OnAdDidDismissFullScreenContent += HandleAdDidDismiss;
        ad.OnPaidEvent += HandlePaidEvent;
    }

    public void HandleAdFailedToPresent(string message)
    {
        Debug("HandleAdFailedToPresent event received with message: " + message);
        dispatch?.RewardedInterstitialFailed();
    }

    public void HandleAdDidPresent() { }

    public void HandleAdDidDismiss() => RequestRewardedInterstitial();

    public void HandlePaidEvent() { }

    /// <summary>The rewarded interstitial's reward callback.</summary>
    public void userEarnedRewardCallback() => dispatch?.RewardedInterstitialEarned();

    public void ShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd is not { } ad) return;
        ad.Show(userEarnedRewardCallback);
        RequestRewardedInterstitial();
    }

    // ---------- rewarded videos ----------

    /// <summary>
    /// Routes a rewarded-video request, the requester having raised its flag: the dispatch serves the raised
    /// flags from the sources in order. Offline, nothing happens and the flag stays raised.
    /// </summary>
    public void ShowRewardedVideo() => Guard.Run(() =>
    {
        if (!IsInternetConnection()) return;
        if (!isAdInitialized) InitializeAds();
        (dispatch ?? new RewardDispatch(this)).Route();
    });

    /// <summary>
    /// Plays the first source that can: the rewarded ad, the held rewarded interstitial, the video network's
    /// "rewardedVideo", the interstitial (whose close pays). False when none can.
    /// </summary>
    public bool ServeRewardedSource()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return true;
        }
        if (rewardedInterstitialAd is { CanShow: true })
        {
            ShowRewardedInterstitialAd();
            return true;
        }
        if (networks!.Video.IsReady(VideoNetwork.RewardedPlacement))
        {
            networks.Video.Show(VideoNetwork.RewardedPlacement, HandleShowResult);
            return true;
        }
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            return true;
        }
        return false;
    }

    /// <summary>The video network's result.</summary>
    public void HandleShowResult(ShowResult result)
    {
        dispatch?.VideoResult(result);
        if (result == ShowResult.Failed) Debug("Video failed to show.");
    }

    /// <summary>Whether the video network has its rewarded placement ready; offline false, not started: starts them, false.</summary>
    public bool isRewardedReady()
    {
        if (!IsInternetConnection()) return false;
        if (!isAdInitialized)
        {
            InitializeAds();
            return false;
        }
        return Guard.Run(() => networks!.Video.IsReady(VideoNetwork.RewardedPlacement), false);
    }
}

/// <summary>
/// Where the ad manager hands the outcome of a rewarded ad: the reward dispatch looks through the
/// requesters' flags and pays, clears or refuses. Each call comes from a network callback on the main thread.
/// </summary>
public interface IRewardDispatch
{
    void RewardedAdEarned();
    void RewardedAdClosed();
    void RewardedAdFailedToShow();
    void RewardedInterstitialEarned();
    void RewardedInterstitialFailed();
    void VideoResult(ShowResult result);
    /// <summary>Any interstitial closed: a flag still raised may be paid.</summary>
    void InterstitialClosed();
    /// <summary>Serves the raised request flags from the manager's sources.</summary>
    void Route();
}
