using Skyway.Game.Ads;

namespace Skyway.Game.Garage;

// The menu's banner layouts, run by name when a panel opens or closes. Without an ad manager they do nothing.
public sealed partial class Main
{
    /// <summary>The menu's own layout: the small banner, no large ones.</summary>
    public void CallAd_showSmallBanner_HideLarge() => AdCalls.Banners(a =>
    {
        a.HideLargeAdmobBanner();
        a.HideSmallAdmobBannerLevels();
        a.ShowSmallAdmobBanner();
    });

    /// <summary>Back from the settings panel's layout to the menu's.</summary>
    public void HideSettings_AD() => AdCalls.Banners(a =>
    {
        a.ShowSmallAdmobBanner();
        a.HideLargeAdmobBanner();
        a.HideSmallAdmobBannerLevels();
        a.HideSmallAdmobBannerBottomLeft();
    });

    /// <summary>The quit panel's layout: the large banner instead of the small one.</summary>
    public void CallAd_showLargeBanner_HideSmall() => AdCalls.Banners(a =>
    {
        a.ShowLargeAdmobBanner();
        a.HideSmallAdmobBanner();
        a.HideSmallAdmobBannerLevels();
    });

    /// <summary>The settings panel's layout: a full-screen ad first, then the large banner and a small one bottom left.</summary>
    public void callSettings_Ad() => AdCalls.Banners(a =>
    {
        a.Show_VideoNetwork_Admob();
        a.ShowLargeAdmobBanner();
        a.ShowSmallAdmobBannerBottomLeft();
        a.HideSmallAdmobBanner();
        a.HideSmallAdmobBannerLevels();
    });

    public void CallAd_showSmallBannerLevel_HideLarge() => AdCalls.Banners(a =>
    {
        a.ShowSmallAdmobBannerLevels();
        a.HideLargeAdmobBanner();
        a.HideSmallAdmobBanner();
    });
}
