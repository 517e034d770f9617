using System.Globalization;
using Skyway.Engine.Audio;
using Skyway.Engine.Platform;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Ads;
using Skyway.Game.Analytics;
using Skyway.Game.Core;
using Skyway.Game.Level;

namespace Skyway.Game.Garage;

/// <summary>
/// The menu scene's controller: it rebuilds the menu from the saved state at every start (balances, the
/// car on the stand, stars, level and mode locks, the video counters, the play-time reward) and runs the
/// main menu's own panels: settings, gift, rate-us, quit, more games, privacy and the no-video notice.
/// The garage (Main.Cars) and the mode and level panels (Main.Modes) are its other partial files.
/// </summary>
public sealed partial class Main : Behaviour
{
    public static Main? instance;
    /// <summary>Numbered levels; set at every menu start.</summary>
    public static int totalLevels;
    /// <summary>Set by the first menu start of the app run.</summary>
    public static bool isMainOnce;
    /// <summary>Request flags of the free-coins and double-your-coins videos; cleared at every menu start.</summary>
    public static bool watch_video_bool, double_coin;

    // Panels and bars.
    public GameObject? mainPanel, giftpanel, quitPanel, rateuspanel, mode_panel, AdsNotAvailable, topbar;
    /// <summary>The level panel: a scroll view holding the four grids.</summary>
    public GameObject? levelPanel;
    /// <summary>The garage camera's object.</summary>
    public GameObject? maincamera;
    public Text? coinTxt;
    public Text? keytext;
    /// <summary>The five turntable car models, car index 0..4.</summary>
    public GameObject[] cars = [];
    /// <summary>Element k belongs to level k+1: its lock cover, its playable button and its star group.</summary>
    public GameObject[] locks = [], levels = [], starsParent = [];
    public GameObject? Mode1LockBtn, Mode2LockBtn, Mode3LockBtn;
    public GameObject? Mode_effectimg1, Mode_effectimg2, Mode_effectimg3, Mode_effectimg4;
    public GameObject? Mode_effectimg1a, Mode_effectimg2a, Mode_effectimg3a, Mode_effectimg4a;
    public GameObject? bonuslevelbutton, bonuslevelwatchvideobtn;
    // Play-time reward.
    public Image? upbartimer;
    public Image[] timericons = [];
    public GameObject[] timerimageflares = [];
    public Engine.Rendering.Texture2D? yellowtimeimage;
    public GameObject? claimbtnTimer;
    /// <summary>The panel that holds the play-time reward.</summary>
    public GameObject? TimerRewardPanel;
    /// <summary>Minutes driven out of thirty, on the play-time panel.</summary>
    public Text? playtimeTxt;
    /// <summary>The dot on the main menu's play-time entry: a reached stage waits to be claimed.</summary>
    public GameObject? timerrewardbadge;
    // Rate-us.
    public GameObject[] stars = [];
    public GameObject? staranimation, thankyoubtn, rateusbtn;
    // First-run guidance.
    public GameObject? tutorialimage1, tutorialimage2, tutorialimage3, tutorialimage4, tutorialimage5, tutorialimage6, dragcambtn;
    /// <summary>Holds the click sound's source.</summary>
    public GameObject? guiSound;
    /// <summary>The reward chime.</summary>
    public AudioSource? rewardsound;
    // Remaining videos of the offers.
    public Text? videotxt1000, videotxt5000, videotxt20000, keytext20, keytext30, keytext40, videotxtDailyMission;
    public Text? modevideotxt1, modevideotxt2, modevideotxt3;
    public int currentColorIndex;
    public GameObject? loadingPanel;
    /// <summary>The settings panel.</summary>
    public GameObject? controlPanel;
    /// <summary>The cross-promotion tiles of the menu's screens.</summary>
    public CustomAds? adsScript;

    // Video counters loaded at start (remaining videos of each offer).
    public int b, c, d, e, f, n, g, h, i, o, p, q, m;

    /// <summary>The play-time reward: a stage every five minutes driven, up to thirty.</summary>
    public const int StageSeconds = 300, PlayTimeCap = 1800, TimeStages = 6;

    /// <summary>
    /// Order matters: settingallcounters copies the values by position into b, c, d and so on to m,
    /// so a new or moved entry needs the same change there.
    /// </summary>
    static readonly (string Key, int Default)[] VideoCounters =
    [
        ("cara", 3), ("carb", 4), ("carc", 5), ("modee", 4), ("modef", 4), ("modeg", 5),
        ("video1000", 2), ("video5000", 4), ("video20000", 6), ("key20", 2), ("key30", 3), ("key40", 4), ("dayMisWV", 2),
    ];

    protected override void Awake()
    {
        instance = this;
        if (AdsNotAvailable != null) NoticeBoard.Register(AdsNotAvailable);
    }

    protected override void Start()
    {
        Guard.Run(() =>
        {
            PromoTiles.Show("mainAds");
            AdCalls.Banners(a =>
            {
                a.HideSmallAdmobBannerLevels();
                a.HideLargeAdmobBanner();
                a.HideLargeAdmobBannerTopRight();
            });
        });
        Guard.Run(() =>
        {
            Time.TimeScale = 1;
            AudioListener.Pause = false;
            GameObject.Runtime.Ui.KeyboardNavigation = true;
            if (SoundManager.Instance?.BgMusic is { } music)
            {
                music.Play();
                music.Volume = 0.7f;
            }
            bool bonusCooling = PrefStore.GetInt("BonusLevel") != 0;
            bonuslevelbutton?.SetActive(!bonusCooling);
            bonuslevelwatchvideobtn?.SetActive(bonusCooling);
            PrefStore.SetInt("Level101", bonusCooling ? 0 : 1);
            watch_video_bool = false;
            double_coin = false;
            totalLevels = 100;
            showCounters();
            showStartCar();
            if (!isMainOnce)
            {
                isMainOnce = true;
                PrefStore.SetInt("FX", 1);
                PrefStore.SetInt("Player0", 1);
            }
            if (PrefStore.GetInt("GameFlow") == 0) firstRunGuidance();
            activeLevelStars();
            checkplaytime();
            Invoke(nameof(startSubMethod), 0.1f);
            Invoke(nameof(CallAd_showSmallBanner_HideLarge), 0.1f);
            // Next after level 50 or 75 comes back here to pick the next mode.
            if (GamePlay.modecheck)
            {
                playMode();
                GamePlay.modecheck = false;
            }
        });
    }

    public void startSubMethod() => Guard.Run(() =>
    {
        if (!splash.gameopenfirsttime)
        {
            analyticgeneral("mainMenuOpen");
            splash.gameopenfirsttime = true;
        }
        settingallcounters();
        deactivate_ModeLock();
        unlockLevels();
        restoreModeUnlocks();
        lastselectedcolorsDecalsRims1();
        lastselectedcolorsDecalsRims2();
        lastselectedcolorsDecalsRims3();
        lastselectedcolorsDecalsRims4();
        lastselectedcolorsDecalsRims5();
        modeeffectfunction();
    });

    protected override void OnApplicationFocus(bool hasFocus)
    {
        Time.TimeScale = hasFocus ? 1 : 0;
        AudioListener.Volume = hasFocus ? 1 : 0;
    }

    // ------------------------------------------------------------------ start-up displays

    void showStartCar()
    {
        if (PrefStore.HasKey("Player"))
        {
            showCar(0, false);
            showCar(SavedCar(), true);
        }
        else
        {
            PrefStore.SetInt("Player", 0);
            showCar(0, true);
        }
    }

    void showCar(int car, bool shown)
    {
        if (car < cars.Length) cars[car]?.SetActive(shown);
    }

    /// <summary>Until the first level is started the menu points the way and keeps the level panel still.</summary>
    void firstRunGuidance()
    {
        foreach (var hint in new[] { tutorialimage1, tutorialimage2, tutorialimage3, tutorialimage4, tutorialimage6 }) hint?.SetActive(true);
        topbar?.SetActive(false);
        dragcambtn?.SetActive(false);
        if (levelPanel?.GetComponent<ScrollRect>() is { } scroll) scroll.Enabled = false;
    }

    /// <summary>The balances as saved, also when a bad save left one below zero.</summary>
    public void showCounters()
    {
        if (coinTxt != null) coinTxt.Value = Number(PrefStore.GetInt("Coins"));
        if (keytext != null) keytext.Value = Number(PrefStore.GetInt("Key"));
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>An offer whose videos are used up (or never started) starts again from its default.</summary>
    public void settingallcounters()
    {
        var values = new int[VideoCounters.Length];
        for (int k = 0; k < VideoCounters.Length; k++)
        {
            var (key, def) = VideoCounters[k];
            if (PrefStore.GetInt(key) == 0) PrefStore.SetInt(key, def);
            values[k] = PrefStore.GetInt(key);
        }
        (b, c, d, e, f, n, g, h, i, o, p, q, m) =
            (values[0], values[1], values[2], values[3], values[4], values[5], values[6], values[7], values[8], values[9], values[10], values[11], values[12]);
        Show(modevideotxt1, e);
        Show(modevideotxt2, f);
        Show(modevideotxt3, n);
        Show(videotxt1000, g);
        Show(videotxt5000, h);
        Show(videotxt20000, i);
        Show(keytext20, o);
        Show(keytext30, p);
        Show(keytext40, q);
        Show(videotxtDailyMission, m);
        currentColorIndex = PrefStore.GetInt("CurrentColor" + carIndex);
        PrefStore.SetInt("levelopenanalytic", 0);

        static void Show(Text? label, int value)
        {
            if (label != null) label.Value = Number(value);
        }
    }

    /// <summary>
    /// The stars of every level won: at most three (a bad save above that shows three); 0 or less shows none.
    /// Each three-star level counts once more toward "Achievement12" at every menu start, up to 25.
    /// </summary>
    public void activeLevelStars() => Guard.Run(() =>
    {
        for (int level = 1; level <= 100; level++)
        {
            string key = "StarLevel" + level;
            if (!PrefStore.HasKey(key)) continue;
            int s = Math.Min(PrefStore.GetInt(key), 3);
            if (level - 1 < starsParent.Length && starsParent[level - 1] is { } group)
                for (int k = 0; k < s; k++) group.GetChild(3 + k).SetActive(true);
            if (s == 3 && PrefStore.GetInt("Achievement12") != 25)
                PrefStore.SetInt("Achievement12", PrefStore.GetInt("Achievement12") + 1);
        }
    });

    /// <summary>Winning level n opens the button of level n+1 (element n); level 1's is always open.</summary>
    public void unlockLevels()
    {
        Guard.Run(setLevelAnim);
        Guard.Run(() =>
        {
            for (int level = 1; level <= totalLevels; level++)
            {
                if (PrefStore.GetInt("Level" + level) != 1) continue;
                // Past the last button there is nothing to open.
                if (level >= locks.Length || level >= levels.Length) break;
                locks[level].SetActive(false);
                levels[level].SetActive(true);
            }
        });
    }

    /// <summary>Mode covers come off by progress; none is put back here.</summary>
    public void deactivate_ModeLock() => Guard.Run(() =>
    {
        playGuiSound();
        if (PrefStore.GetInt("Level20") == 1) Mode1LockBtn?.SetActive(false);
        if (PrefStore.GetInt("Level50") == 1) Mode2LockBtn?.SetActive(false);
        if (PrefStore.GetInt("Level75") == 1) Mode3LockBtn?.SetActive(false);
        if (PrefStore.GetInt("lock2") == 1)
        {
            Mode2LockBtn?.SetActive(false);
            Mode1LockBtn?.SetActive(false);
        }
    });

    /// <summary>The mode to play next glows: the first mode whose last level is not yet won.</summary>
    public void modeeffectfunction() => Guard.Run(() =>
    {
        int glow = PrefStore.GetInt("Level20") != 1 ? 0
            : PrefStore.GetInt("Level45") != 1 ? 1
            : PrefStore.GetInt("Level75") != 1 ? 2
            : 3;
        var pairs = new[]
        {
            (Mode_effectimg1, Mode_effectimg1a), (Mode_effectimg2, Mode_effectimg2a),
            (Mode_effectimg3, Mode_effectimg3a), (Mode_effectimg4, Mode_effectimg4a),
        };
        for (int k = 0; k < pairs.Length; k++)
        {
            pairs[k].Item1?.SetActive(k == glow);
            pairs[k].Item2?.SetActive(k == glow);
        }
    });

    // ------------------------------------------------------------------ play

    public void playMode()
    {
        Guard.Run(() => mode_panel!.SetActive(true));
        analyticgeneral("modePanelOpen");
        Guard.Run(() => mainPanel!.SetActive(false));
        modeeffectfunction();
        analyticgeneral("playButton");
        Guard.Run(() => Invoke(nameof(CallAd_showSmallBanner_HideLarge), 0.01f));
        playGuiSound();
    }

    // ------------------------------------------------------------------ play-time reward

    /// <summary>Seconds driven as the reward counts them (a bad save outside 0..1800 counts as the nearest end).</summary>
    static int PlayTime => Math.Clamp(PrefStore.GetInt("PlayTime"), 0, PlayTimeCap);

    /// <summary>Stages claimed, 0..6 (a bad save outside that counts as the nearest end).</summary>
    static int TimeReward => Math.Clamp(PrefStore.GetInt("TimeReward"), 0, TimeStages);

    /// <summary>Fills the bar and lights every reached stage; a reached, unclaimed stage offers its claim.</summary>
    public void checkplaytime() => Guard.Run(() =>
    {
        int played = PlayTime, reached = played / StageSeconds, claimed = TimeReward;
        if (upbartimer != null) upbartimer.FillAmount = played / (float)PlayTimeCap;
        if (playtimeTxt != null) playtimeTxt.Value = $"{played / 60} / {PlayTimeCap / 60} MIN DRIVEN";
        timerrewardbadge?.SetActive(claimed < reached);
        for (int k = 0; k < reached && k < timericons.Length; k++) timericons[k].Sprite = yellowtimeimage;
        if (claimed >= reached) return;
        claimbtnTimer?.SetActive(true);
        for (int k = claimed; k < reached && k < timerimageflares.Length; k++) timerimageflares[k].SetActive(true);
    });

    /// <summary>Grants the next unclaimed stage; the claim button is only shown while one is reached.</summary>
    public void claimTimerewardbtnclick()
    {
        playGuiSound();
        int stage = TimeReward;
        if (stage >= TimeStages) return;
        Guard.Run(() =>
        {
            switch (stage)
            {
                case 0:
                    Add("Coins", 5000);
                    break;
                case 1:
                    Own("Car0Rim3", "Car1Rim1", "Car2Rim2", "Car3Rim3", "Car4Rim3");
                    break;
                case 2:
                    Own("Car0Decal6", "Car1Decal8", "Car2Decal1", "Car3Decal9", "Car4Decal1");
                    break;
                case 3:
                    Add("Key", 20);
                    break;
                case 4:
                    Own("Car0Color2", "Car1Color2", "Car2Color2", "Car4Color2");
                    break;
                case 5:
                    Own("Car0Color6", "Car1Color6", "Car2Color6", "Car4Color6");
                    Add("Key", 5);
                    Own("Player4");
                    break;
            }
            showCounters();
        });
        Guard.Run(() =>
        {
            if (stage < timerimageflares.Length) timerimageflares[stage].SetActive(false);
            claimbtnTimer?.SetActive(false);
        });
        PrefStore.SetInt("TimeReward", stage + 1);
        checkplaytime();

        static void Add(string key, int amount) => PrefStore.SetInt(key, PrefStore.GetInt(key) + amount);

        static void Own(params string[] keys)
        {
            foreach (var key in keys) PrefStore.SetInt(key, 1);
        }
    }

    public void timerrewardbtnclick()
    {
        playGuiSound();
        Guard.Run(() =>
        {
            mainPanel?.SetActive(false);
            TimerRewardPanel!.SetActive(true);
        });
    }

    public void deactivetimerrewardpanel()
    {
        playGuiSound();
        Guard.Run(() =>
        {
            mainPanel?.SetActive(true);
            TimerRewardPanel!.SetActive(false);
        });
    }

    // ------------------------------------------------------------------ rate-us

    public void rateusbtnclick() => Guard.Run(() =>
    {
        foreach (var star in stars) star.SetActive(false);
        staranimation?.SetActive(true);
        rateuspanel!.SetActive(true);
        thankyoubtn?.SetActive(false);
        rateusbtn?.SetActive(false);
        mainPanel?.SetActive(false);
        playGuiSound();
    });

    /// <summary>Four or five stars ask for a rating in the store; three or fewer get a thank-you.</summary>
    public void starbtnclick(int starsval) => Guard.Run(() =>
    {
        playGuiSound();
        staranimation?.SetActive(false);
        for (int k = 0; k < stars.Length; k++) stars[k].SetActive(k < starsval);
        bool rate = starsval >= 4;
        rateusbtn?.SetActive(rate);
        thankyoubtn?.SetActive(!rate);
    });

    public void showRatePanel()
    {
        playGuiSound();
        analyticgeneral("rateUsRate");
        Guard.Run(() =>
        {
            if (Device.Network.Reachable) Device.Links.Open(StoreLinks.GamePage);
        });
    }

    public void backbtnrateuspanel() => Guard.Run(() =>
    {
        rateuspanel!.SetActive(false);
        mainPanel?.SetActive(true);
        playGuiSound();
    });

    // ------------------------------------------------------------------ main-menu panels

    public void controls()
    {
        Guard.Run(() =>
        {
            analyticgeneral("settingButton");
            Invoke(nameof(callSettings_Ad), 0.01f);
        });
        Guard.Run(() =>
        {
            playGuiSound();
            controlPanel!.SetActive(true);
            maincamera?.SetActive(false);
            mainPanel?.SetActive(false);
        });
    }

    public void closeControl()
    {
        Guard.Run(() =>
        {
            analyticgeneral("settingClose");
            Invoke(nameof(HideSettings_AD), 0.1f);
        });
        Guard.Run(() =>
        {
            playGuiSound();
            controlPanel!.SetActive(false);
            mainPanel?.SetActive(true);
        });
    }

    public void opengiftpanel() => Guard.Run(() =>
    {
        analyticgeneral("giftPanelOpen");
        giftpanel!.SetActive(true);
        mainPanel?.SetActive(false);
        playGuiSound();
    });

    public void closegiftpanel() => Guard.Run(() =>
    {
        giftpanel!.SetActive(false);
        mainPanel?.SetActive(true);
        playGuiSound();
    });

    public void quitGame()
    {
        Guard.Run(() =>
        {
            analyticgeneral("quitOpen");
            AdCalls.Banners(a => a.ShowInterstitial());
            Invoke(nameof(CallAd_showLargeBanner_HideSmall), 0.01f);
            PromoTiles.Show("quitAds");
        });
        Guard.Run(() =>
        {
            playGuiSound();
            SoundManager.Instance?.BgMusic?.Stop();
            quitPanel!.SetActive(true);
            mainPanel?.SetActive(false);
            maincamera?.SetActive(false);
        });
    }

    public void quitNo()
    {
        Guard.Run(() =>
        {
            analyticgeneral("quitClose");
            Invoke(nameof(CallAd_showSmallBanner_HideLarge), 0.01f);
            PromoTiles.Show("mainAds");
        });
        Guard.Run(() =>
        {
            playGuiSound();
            SoundManager.Instance?.BgMusic?.Play();
            quitPanel!.SetActive(false);
            mainPanel?.SetActive(true);
        });
    }

    public void quit()
    {
        analyticgeneral("quit");
        Guard.Run(() =>
        {
            playGuiSound();
            Device.Quit.Quit();
        });
    }

    /// <summary>The publisher's page, or the no-video notice when offline.</summary>
    public void moreGames()
    {
        analyticgeneral("more");
        Guard.Run(() =>
        {
            playGuiSound();
            OpenOrSayOffline(StoreLinks.PublisherPage);
        });
    }

    public void privacyPolicy() => Guard.Run(() =>
    {
        playGuiSound();
        OpenOrSayOffline(StoreLinks.PrivacyPolicy);
    });

    void OpenOrSayOffline(string page)
    {
        if (Device.Network.Reachable) Device.Links.Open(page);
        else Adsnotavailable();
    }

    // ------------------------------------------------------------------ small services

    public void analyticgeneral(string name) => Guard.Run(() => ANALYTICS.instance!.generalanalytics(name));

    /// <summary>The click of every menu button, while sound effects are on.</summary>
    public void playGuiSound() => Guard.Run(() =>
    {
        if (PrefStore.GetInt("FX") == 1) guiSound?.GetComponent<AudioSource>()?.Play();
    });

    /// <summary>The chime after a reward (run by name a moment after it is paid).</summary>
    public void rewardsoundplay() => Guard.Run(() =>
    {
        if (PrefStore.GetInt("FX") == 1) rewardsound?.Play();
    });

    public void Adsnotavailable() => Guard.Run(() => AdsNotAvailable!.SetActive(true));

    public void deactiveadsnotavailable() => Guard.Run(() =>
    {
        AdsNotAvailable!.SetActive(false);
        playGuiSound();
    });

    /// <summary>The bonus level's two entry buttons; the bonus level's own panel is not part of this menu, so a click only clicks.</summary>
    public void bonuslevelclick() => playGuiSound();
}
