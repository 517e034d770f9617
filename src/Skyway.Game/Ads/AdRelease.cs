namespace Skyway.Game.Ads;

/// <summary>
/// The ad settings of this release: the banner network's application and ad unit ids, the video network's
/// game id and the test switch. The simulated networks take any id; test mode swaps in their own test ids.
/// </summary>
public static class AdRelease
{
    public const string AppId = "skyway-stunts-desktop";
    public const string BannerId = "skyway/banner";
    public const string InterstitialId = "skyway/interstitial";
    public const string RewardedId = "skyway/rewarded";
    public const string RewardedInterstitialId = "skyway/rewarded-interstitial";
    public const string VideoNetworkGameId = "skyway-video-1";
    public const bool TestMode = false;

    /// <summary>
    /// Where the level screen's small banner sits: bottom-left (code 4), under the steering buttons, so the
    /// level, timer and coin boxes along the top and the pause button stay clear.
    /// </summary>
    public const int LevelsSmallBannerPosition = 4;

    /// <summary>Where the small banner of the splash and the menu sits: bottom-right (code 5), clear of the menu's header and buttons.</summary>
    public const int SmallBannerPosition = 5;
}
