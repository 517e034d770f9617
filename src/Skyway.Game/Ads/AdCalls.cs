using Skyway.Engine.Timing;

namespace Skyway.Game.Ads;

/// <summary>The banner and video operations the game's screens call on the ad manager.</summary>
public interface IAdPlacements
{
    void ShowSmallAdmobBanner();
    void HideSmallAdmobBanner();
    void ShowSmallAdmobBannerLevels();
    void HideSmallAdmobBannerLevels();
    void ShowSmallAdmobBannerBottomLeft();
    void HideSmallAdmobBannerBottomLeft();
    void ShowLargeAdmobBanner();
    void HideLargeAdmobBanner();
    void ShowLargeAdmobBannerTopRight();
    void HideLargeAdmobBannerTopRight();
    /// <summary>A video-network ad, or else the interstitial.</summary>
    void Show_VideoNetwork_Admob();
    void ShowInterstitial();
    /// <summary>Routes a rewarded-video request; the requester has raised its flag first.</summary>
    void ShowRewardedVideo();
    /// <summary>The interstitial, or else a rewarded ad; false when neither can be shown.</summary>
    bool TryShowAdmobInterstitial();
}

/// <summary>
/// Guarded calls into the ad manager. Screens work whether or not one is running: a banner call without
/// one does nothing, a video request without one tells the caller so it can say no video is available.
/// </summary>
public static class AdCalls
{
    /// <summary>The running ad manager; set by it when it wakes.</summary>
    public static IAdPlacements? Manager { get; set; }

    /// <summary>Runs the calls on the ad manager; false when there is none. A failing call is dropped.</summary>
    public static bool Banners(Action<IAdPlacements> calls)
    {
        if (Manager is not { } m) return false;
        Guard.Run(() => calls(m));
        return true;
    }

    /// <summary>
    /// Asks for a rewarded video after the caller raised its flag. Without an ad manager no source can play:
    /// the raised flags are refused at once, as the reward dispatch does with no source.
    /// </summary>
    public static void ShowRewardedVideo()
    {
        if (Manager is { } m) Guard.Run(m.ShowRewardedVideo);
        else Guard.Run(new RewardDispatch(null).Route);
    }
}

/// <summary>The cross-promotion tiles shown on the pause, win and failure screens.</summary>
public interface IPromoTiles
{
    void Show(string list);
    void Stop();
}

/// <summary>Guarded calls into the cross-promotion tiles; nothing happens while none are set up.</summary>
public static class PromoTiles
{
    public static IPromoTiles? Current { get; set; }

    public static void Show(string list) => Current?.Show(list);

    public static void Stop() => Current?.Stop();
}

/// <summary>
/// Pages the game links to, fixed for a release: its own store page (the rate prompts), the publisher's page
/// (more games), the privacy policy and the three promoted games. Never taken from the saved state.
/// </summary>
[Core.KeepAcrossRuns]
public static class StoreLinks
{
    public static string GamePage { get; set; } = "https://skyway-stunts.example/store";
    public static string PublisherPage { get; set; } = "https://skyway-stunts.example/games";
    public static string PrivacyPolicy { get; set; } = "https://skyway-stunts.example/privacy";
    public static string[] PromotedGames { get; set; } =
        ["https://skyway-stunts.example/more/1", "https://skyway-stunts.example/more/2", "https://skyway-stunts.example/more/3"];
}
