/*
 * Gives each of six banner placements its own view, position code and loaded flag, all working on
 * the ad manager's shared networks and isAdInitialized. A request creates the view, attaches its
 * handlers and starts the load; the load callback raises the flag; after that, show and hide only
 * switch the existing view. A show call passes three gates in order: connection, initialization,
 * loaded flag. A call stopped at a gate is not remembered, so the caller has to ask again later.
 * The flags and fields are separate per placement, so loading or destroying one leaves the other
 * five as they were.
 */
using Skyway.Engine.Scenes;

namespace Skyway.Game.Ads;

// The six banner placements: each loads once from bannerID at its size and position, and shows only after it
// has loaded once. Two of them (the level screen's small banner and the small bottom-left one) ask for a
// fresh view instead when shown before their first load.
public sealed partial class Ads_Manager
{
    // ---------- small banner ----------

    public BannerView? smallbannerView;
    /// <summary>
    /// Position code handed to CreateBanner, so a new value must be set before the request; an
    /// existing view is not moved by it. In AdRelease, code 4 is bottom-left and 5 bottom-right.
    /// </summary>
    public int bannerSmallPosition = 0;
    /// <summary>
    /// Raised by the load callback and tested by both show and hide, so until then neither touches
    /// the view.
    /// </summary>
    public bool SmallBannerOnceLoaded;

    public void RequestBanner()
    {
        // One view per placement: a second request would make another view and another drawn
        // object in the networks' list.
        if (smallbannerView != null) return;
        // networks must be set by now; the ! only quiets the compiler, and a null would throw
        // here.
        var v = smallbannerView = networks!.CreateBanner(bannerID, AdSize.Banner, bannerSmallPosition);
        // Handlers go on before LoadAd so that the load cannot complete unheard.
        v.OnAdLoaded += HandleAdLoaded;
        v.OnAdLeavingApplication += HandleAdLeftApplication;
        v.LoadAd();
        // In the scene with build index 0 the view is left unhidden, so it needs no show call
        // there. With no active scene the comparison is null != 0, which is true, and the view is
        // hidden.
        if (SceneManager.ActiveScene?.BuildIndex != 0) v.Hide();
    }

    public void HandleAdLoaded() => SmallBannerOnceLoaded = true;

    /// <summary>
    /// Detaches both handlers from the current view. The loaded flag keeps its value, so show and
    /// hide go on working for a view that had loaded.
    /// </summary>
    public void HandleAdLeftApplication()
    {
        if (smallbannerView is not { } v) return;
        v.OnAdLoaded -= HandleAdLoaded;
        v.OnAdLeavingApplication -= HandleAdLeftApplication;
    }

    public void ShowSmallAdmobBanner()
    {
        // Tested first, so a call made offline does not start initialization either.
        if (!IsInternetConnection()) return;
        if (!isAdInitialized)
        {
            // This call is spent on starting initialization and returns without reaching Show,
            // even if a view is already loaded.
            InitializeAds();
            return;
        }
        if (SmallBannerOnceLoaded) smallbannerView?.Show();
    }

    public void HideSmallAdmobBanner()
    {
        // Returning here first means that hiding a banner that never loaded does not start
        // initialization. There is no connection test, so a loaded banner can be taken down
        // offline.
        if (!SmallBannerOnceLoaded) return;
        if (!isAdInitialized) InitializeAds();
        else smallbannerView?.Hide();
    }

    /// <summary>
    /// Does nothing before the first request. The field keeps its reference, so RequestBanner still
    /// returns at its null test afterwards.
    /// </summary>
    public void DestroySmallBanner() => smallbannerView?.Destroy();

    // ---------- small banner of the level screen ----------

    public BannerView? smallbannerViewLevels;
    public int bannerSmallPositionLevels = 2;
    public bool SmallBannerOnceLoadedLevels;

    public void RequestBannerLevels()
    {
        if (smallbannerViewLevels != null) return;
        var v = smallbannerViewLevels = networks!.CreateBanner(bannerID, AdSize.Banner, bannerSmallPositionLevels);
        v.OnAdLoaded += HandleAdLoadedLevels;
        v.OnAdLeavingApplication += HandleAdLeftApplicationLevels;
        v.LoadAd();
        // Hidden whatever the scene, so a finished load only raises the flag and the banner waits
        // for a show call.
        v.Hide();
    }

    public void HandleAdLoadedLevels() => SmallBannerOnceLoadedLevels = true;

    public void HandleAdLeftApplicationLevels()
    {
        if (smallbannerViewLevels is not { } v) return;
        v.OnAdLoaded -= HandleAdLoadedLevels;
        v.OnAdLeavingApplication -= HandleAdLeftApplicationLevels;
    }

    public void ShowSmallAdmobBannerLevels()
    {
        if (!IsInternetConnection()) return;
        if (!isAdInitialized)
        {
            InitializeAds();
            return;
        }
        // Example: the first call finds the flag false, replaces the view and shows nothing; once
        // the new load raises the flag, the next call shows that view. Calling again before then
        // replaces the view once more.
        if (SmallBannerOnceLoadedLevels) smallbannerViewLevels?.Show();
        else
        {
            smallbannerViewLevels?.Destroy();
            // Must be cleared before the request, which returns at once while the field holds a
            // view.
            smallbannerViewLevels = null;
            RequestBannerLevels();
        }
    }

    public void HideSmallAdmobBannerLevels()
    {
        if (!SmallBannerOnceLoadedLevels) return;
        if (!isAdInitialized) InitializeAds();
        else smallbannerViewLevels?.Hide();
    }

    public void DestroySmallBannerLevels() => smallbannerViewLevels?.Destroy();

    // ---------- small bottom-left banner ----------

    public BannerView? smallbannerViewBottomLeft;
    /// <summary>
    /// Code 4 is the bottom-left corner, the same code AdRelease gives for the level screen's small
    /// banner.
    /// </summary>
    public int bannerSmallPositionBottomLeft = 4;
    public bool SmallBannerOnceLoadedBottomLeft;

    public void RequestBannerBottomLeft()
    {
        if (smallbannerViewBottomLeft != null) return;
        var v = smallbannerViewBottomLeft = networks!.CreateBanner(bannerID, AdSize.Banner, bannerSmallPositionBottomLeft);
        v.OnAdLoaded += HandleAdLoadedBottomLeft;
        v.OnAdLeavingApplication += HandleAdLeftApplicationBottomLeft;
        v.LoadAd();
        v.Hide();
    }

    public void HandleAdLoadedBottomLeft() => SmallBannerOnceLoadedBottomLeft = true;

    public void HandleAdLeftApplicationBottomLeft()
    {
        if (smallbannerViewBottomLeft is not { } v) return;
        v.OnAdLoaded -= HandleAdLoadedBottomLeft;
        v.OnAdLeavingApplication -= HandleAdLeftApplicationBottomLeft;
    }

    public void ShowSmallAdmobBannerBottomLeft()
    {
        if (!IsInternetConnection()) return;
        if (!isAdInitialized)
        {
            InitializeAds();
            return;
        }
        // The flag belongs to the placement and not to one view, so after the first load this
        // always takes the show branch and no longer replaces the view.
        if (SmallBannerOnceLoadedBottomLeft) smallbannerViewBottomLeft?.Show();
        else
        {
            smallbannerViewBottomLeft?.Destroy();
            smallbannerViewBottomLeft = null;
            RequestBannerBottomLeft();
        }
    }

    public void HideSmallAdmobBannerBottomLeft()
    {
        if (!SmallBannerOnceLoadedBottomLeft) return;
        if (!isAdInitialized) InitializeAds();
        else smallbannerViewBottomLeft?.Hide();
    }

    public void DestroySmallBannerBottomLeft() => smallbannerViewBottomLeft?.Destroy();

    // ---------- large banner ----------

    public BannerView? largebannerView;
    public int bannerLargePosition = 2;
    public bool LargeBannerOnceLoaded;

    public void RequestLargeBanner()
    {
        if (largebannerView != null) return;
        // Uses the same bannerID as the small banners; only the size and position passed here make
        // it a large one.
        var v = largebannerView = networks!.CreateBanner(bannerID, AdSize.MediumRectangle, bannerLargePosition);
        v.OnAdLoaded += HandleLargeBannerAdLoaded;
        v.OnAdLeavingApplication += HandleLargeBannerAdLeftApplication;
        v.LoadAd();
        v.Hide();
    }

    public void HandleLargeBannerAdLoaded() => LargeBannerOnceLoaded = true;

    public void HandleLargeBannerAdLeftApplication()
    {
        if (largebannerView is not { } v) return;
        v.OnAdLoaded -= HandleLargeBannerAdLoaded;
        v.OnAdLeavingApplication -= HandleLargeBannerAdLeftApplication;
    }

    public void ShowLargeAdmobBanner()
    {
        if (!IsInternetConnection()) return;
        if (!isAdInitialized)
        {
            InitializeAds();
            return;
        }
        // Before the first load this does nothing: the pending view is kept, not replaced, and the
        // caller must ask again.
        if (LargeBannerOnceLoaded) largebannerView?.Show();
    }

    public void HideLargeAdmobBanner()
    {
        if (!LargeBannerOnceLoaded) return;
        if (!isAdInitialized) InitializeAds();
        else largebannerView?.Hide();
    }

    public void DestroyLargeBanner() => largebannerView?.Destroy();

    // ---------- large top-right banner ----------

    public BannerView? largebannerviewtopright;
    public int bannerLargePositionTopRight = 3;
    public bool LargeBannerOnceLoadedTopright;

    public void RequestLargeBannerTopRight()
    {
        if (largebannerviewtopright != null) return;
        var v = largebannerviewtopright = networks!.CreateBanner(bannerID, AdSize.MediumRectangle, bannerLargePositionTopRight);
        v.OnAdLoaded += HandleLargeBannerAdTopRightLoaded;
        v.OnAdLeavingApplication += HandleLargeBannerAdTopRightLeftApplication;
        v.LoadAd();
        v.Hide();
    }

    public void HandleLargeBannerAdTopRightLoaded() => LargeBannerOnceLoadedTopright = true;

    public void HandleLargeBannerAdTopRightLeftApplication()
    {
        if (largebannerviewtopright is not { } v) return;
        v.OnAdLoaded -= HandleLargeBannerAdTopRightLoaded;
        v.OnAdLeavingApplication -= HandleLargeBannerAdTopRightLeftApplication;
    }

    public void ShowLargeAdmobBannerTopRight()
    {
        if (!IsInternetConnection()) return;
        if (!isAdInitialized)
        {
            InitializeAds();
            return;
        }
        if (LargeBannerOnceLoadedTopright) largebannerviewtopright?.Show();
    }

    public void HideLargeAdmobBannerTopRight()
    {
        if (!LargeBannerOnceLoadedTopright) return;
        if (!isAdInitialized) InitializeAds();
        else largebannerviewtopright?.Hide();
    }

    public void DestroyLargeBannerTopRight() => largebannerviewtopright?.Destroy();

    // ---------- large bottom banner ----------

    public BannerView? largebottombannerview;
    /// <summary>
    /// The same default code as the small bottom-left banner, so with both up they would share that
    /// corner.
    /// </summary>
    public int bannerBottomLargePosition = 4;
    public bool LargeBottomBannerOnceLoaded;

    public void RequestBottomLargeBanner()
    {
        if (largebottombannerview != null) return;
        var v = largebottombannerview = networks!.CreateBanner(bannerID, AdSize.MediumRectangle, bannerBottomLargePosition);
        v.OnAdLoaded += HandleLargeBottomBannerAdLoaded;
        v.OnAdLeavingApplication += HandleLargeBottomBannerAdLeftApplication;
        v.LoadAd();
        v.Hide();
    }

    public void HandleLargeBottomBannerAdLoaded() => LargeBottomBannerOnceLoaded = true;

    public void HandleLargeBottomBannerAdLeftApplication()
    {
        if (largebottombannerview is not { } v) return;
        v.OnAdLoaded -= HandleLargeBottomBannerAdLoaded;
        v.OnAdLeavingApplication -= HandleLargeBottomBannerAdLeftApplication;
    }

    /// <summary>
    /// IAdPlacements has no member for this placement, so code that goes through AdCalls.Banners
    /// cannot reach it; it takes a reference to the Ads_Manager itself.
    /// </summary>
    public void ShowLargeBottomAdmobBanner()
    {
        if (!IsInternetConnection()) return;
        if (!isAdInitialized)
        {
            InitializeAds();
            return;
        }
        if (LargeBottomBannerOnceLoaded) largebottombannerview?.Show();
    }

    public void HideLargeBottomAdmobBanner()
    {
        if (!LargeBottomBannerOnceLoaded) return;
        if (!isAdInitialized) InitializeAds();
        else largebottombannerview?.Hide();
    }

    public void DestroyBottomLargeBanner() => largebottombannerview?.Destroy();
}
