/*
 * Assembles the first screen in code, with no scene data behind it. Build first creates three
 * objects outside the canvas (ads, analytics and sound), then the canvas with its artwork and
 * loading bar. The splash controller comes last because it is handed two earlier results, the ads
 * object and the bar. Nothing is returned: what Build makes is reached afterwards through those
 * references or by looking up the objects.
 */
using System.Numerics;
using Skyway.Engine.Audio;
using Skyway.Engine.Scenes;
using Skyway.Game.Ads;
using Skyway.Game.Analytics;
using Skyway.Game.Content.Art;
using Skyway.Game.Core;

namespace Skyway.Game.Content.Scenes;

/// <summary>The splash: title art and a loading bar, plus the objects that live for the whole app run.</summary>
public static class SplashScene
{
    public static void Build()
    {
        // The ad manager's object; its component joins it disabled and splash enables it.
        var ads = new GameObject("Ads");
        var manager = ads.AddComponent<Ads_Manager>();
        // Switched off before the ids are copied in, so the manager is not yet enabled while its
        // settings are incomplete.
        manager.Enabled = false;
        manager.appID = AdRelease.AppId;
        manager.bannerID = AdRelease.BannerId;
        manager.interstitialID = AdRelease.InterstitialId;
        manager.rewardedID = AdRelease.RewardedId;
        manager.rewardedInterstitialId = AdRelease.RewardedInterstitialId;
        manager.videoNetworkGameId = AdRelease.VideoNetworkGameId;
        manager.enableTestMode = AdRelease.TestMode;
        manager.bannerSmallPosition = AdRelease.SmallBannerPosition;
        manager.bannerSmallPositionLevels = AdRelease.LevelsSmallBannerPosition;
        new GameObject("ANALYTICS").AddComponent<ANALYTICS>();
        BuildSoundHolder();

        var canvas = Ui.Canvas("SplashCanvas");
        var bg = Ui.Backdrop(canvas, "Background", Palette.SkyTop);
        bg.GradientBottom = Palette.SkyBottom;
        Ui.Picture(canvas, "TitleArt", Icons.TitleArt, Ui.Center, new Vector2(0, -40), new Vector2(760, 380));
        var title = Ui.Label(canvas, "Title", "SKYWAY STUNTS", 96, Ui.Top, new Vector2(0, 70), new Vector2(1100, 120), bold: true);
        title.Outline = Palette.Navy;
        Ui.Label(canvas, "Subtitle", "Ramps. Loops. Nerve.", 32, Ui.Top, new Vector2(0, 178), new Vector2(800, 50), Palette.Navy, bold: true);

        var bar = Ui.FillBar(canvas, "LoadingBar", Ui.Bottom, new Vector2(0, -90), new Vector2(620, 34), Palette.Accent, Palette.PanelDark);
        // Starts empty; the controller receives this same bar below, so progress has one owner.
        bar.FillAmount = 0;
        Ui.Label(canvas, "LoadingText", "Loading...", 26, Ui.Bottom, new Vector2(0, -40), new Vector2(400, 40), Palette.Navy, bold: true);

        var controller = new GameObject("Splash").AddComponent<splash>();
        controller.ads = ads;
        controller.loadingbar = bar;
    }

    static void BuildSoundHolder()
    {
        var holder = new GameObject("SoundManager");
        var music = holder.AddComponent<AudioSource>();
        music.Clip = ClipLibrary.Get("menumusic");
        music.Loop = true;
        music.Volume = 0.7f;
        music.PlayOnAwake = true;
        // The source is fully configured before SoundManager gets it as BgMusic, so both share one
        // looping track at volume 0.7.
        holder.AddComponent<SoundManager>().BgMusic = music;
    }
}
