/*
 * Runs the menu's mode buttons, the locked-mode panels and the level panel. A mode button goes
 * through openGrid, which swaps the mode panel for the level panel and shows one grid; selectLevel
 * then saves the chosen level and opens the garage, where selectCar starts the scene load. A
 * locked mode opens by payment or by counted videos, and both ways end in the same unlockModes
 * method, whose saved flag restoreModeUnlocks reads back at menu start. Progress, balances and
 * unlocks live in PrefStore under string keys, so the key names must stay the same wherever they
 * are read. Level numbers start at 1 and mode arguments at 0.
 */
using System.Globalization;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Ads;
using Skyway.Game.Analytics;

namespace Skyway.Game.Garage;

// The four modes and the level panel.
public sealed partial class Main
{
    public Scrollbar? scrollbar;
    /// <summary>The four grids of level buttons, one per mode.</summary>
    public GameObject[] Modes_panel_OBJ = [];
    /// <summary>The unlock panels of modes 2, 3 and 4.</summary>
    public GameObject? MODE2LOCK, MODE3LOCK, MODE4LOCK;
    public GameObject? successfullycompletedmode;
    /// <summary>Request flag: a mode-unlock video.</summary>
    public bool modewatchvideocheck;
    /// <summary>
    /// Set by the first press on mode 2 or mode 3 once its last level (50 or 75) is won; the next
    /// press then opens the grid. Held in memory and not saved.
    /// </summary>
    public bool modescompletecheck1, modescompletecheck2;
    public int loadingTime;

    /// <summary>Price of opening a mode early: keys for modes 2 and 4, coins for mode 3.</summary>
    public const int Mode2Keys = 120, Mode3Coins = 8000, Mode4Keys = 30;

    // Per mode: the eight levels whose wins move the grid on, and where the scroll bar goes after k of them in a row.
    static readonly int[][] ScrollThresholds =
    [
        [3, 6, 9, 12, 15, 18, 21, 23],
        [23, 26, 29, 32, 35, 38, 41, 43],
        [53, 56, 59, 62, 65, 68, 71, 73],
        [78, 81, 84, 87, 90, 93, 96, 98],
    ];
    /// <summary>
    /// Both scroll tables are indexed by how many milestones are won in a row, 0 to 8, so they need
    /// one entry more than a row of ScrollThresholds.
    /// </summary>
    static readonly float[] FirstModeScroll = [0, 0.162f, 0.355f, 0.517f, 0.71f, 0.87f, 1, 0.93f, 1];
    static readonly float[] LaterModeScroll = [0, 0.125f, 0.273f, 0.395f, 0.542f, 0.663f, 0.809f, 0.93f, 1];

    // ------------------------------------------------------------------ mode buttons

    public void mode1_btn()
    {
        playGuiSound();
        analyticgeneral("mode1Click");
        analyticgeneral("levelPanelOpen");
        // Modes 1 and 2 share the level panel's own scroll view, so each puts its grid in as the
        // content first; the buttons of modes 3 and 4 leave that content alone.
        Guard.Run(() => levelScroll()!.Content = Modes_panel_OBJ[0].GetComponent<RectTransform>());
        openGrid(0);
    }

    public void mode2_btn()
    {
        analyticgeneral("mode2Click");
        // Once mode 2 is done, the first press of each visit only acknowledges it.
        if (PrefStore.GetInt("Level50") == 1 && !modescompletecheck1)
        {
            modescompletecheck1 = true;
            return;
        }
        playGuiSound();
        analyticgeneral("mode2btn");
        Guard.Run(() => levelScroll()!.Content = Modes_panel_OBJ[1].GetComponent<RectTransform>());
        openGrid(1);
    }

    /// <summary>
    /// Works like mode2_btn, with level 75 as the finished mark, but the acknowledging press
    /// reports no analytics.
    /// </summary>
    public void mode3_btn()
    {
        if (PrefStore.GetInt("Level75") == 1 && !modescompletecheck2)
        {
            modescompletecheck2 = true;
            return;
        }
        playGuiSound();
        analyticgeneral("mode3btn");
        openGrid(2);
    }

    public void mode4_btn()
    {
        playGuiSound();
        analyticgeneral("mode4btn");
        openGrid(3);
    }

    /// <summary>
    /// Shared end of the four mode buttons; mode is the grid's index, 0 to 3. Every grid is set on
    /// or off, so whichever was open before is closed.
    /// </summary>
    void openGrid(int mode)
    {
        Guard.Run(() =>
        {
            mode_panel!.SetActive(false);
            levelPanel!.SetActive(true);
            for (int k = 0; k < Modes_panel_OBJ.Length; k++) Modes_panel_OBJ[k].SetActive(k == mode);
            scrollbar!.Value = scrollValue(mode);
        });
        // Run by name after a short delay; a renamed layout method is followed here through
        // nameof.
        Invoke(nameof(CallAd_showSmallBanner_HideLarge), 0.05f);
    }

    /// <summary>Where the level grid of a mode opens: further down the more of its milestone levels are won in a row.</summary>
    public static float scrollValue(int mode)
    {
        var t = ScrollThresholds[mode];
        // Counts milestones from the start and stops at the first one not won, so a later win
        // behind a gap adds nothing. In mode 0 with levels 3 and 6 won but not 9, k is 2 and the
        // result 0.355; with level 6 won but not 3, k is 0 and the result 0.
        int k = 0;
        while (k < t.Length && PrefStore.GetInt("Level" + t[k].ToString(CultureInfo.InvariantCulture)) == 1) k++;
        return (mode == 0 ? FirstModeScroll : LaterModeScroll)[k];
    }

    /// <summary>
    /// Null when there is no level panel or it has no ScrollRect. The callers assign through it
    /// with "!", so a null throws inside their Guard.Run, and openGrid stands outside that block.
    /// </summary>
    ScrollRect? levelScroll() => levelPanel?.GetComponent<ScrollRect>();

    // ------------------------------------------------------------------ locked modes

    public void mode2lockbtnclick() => openLockPanel("Mode2Lock", MODE2LOCK);

    public void mode3lockbtnclick() => openLockPanel("Mode3Lock", MODE3LOCK);

    public void mode4lockbtnclick() => openLockPanel("Mode4Lock", MODE4LOCK);

    void openLockPanel(string analytic, GameObject? panel)
    {
        analyticgeneral(analytic);
        Guard.Run(() => panel!.SetActive(true));
        playGuiSound();
    }

    public void backmode2lockbtnclick() => closeLockPanel(MODE2LOCK);

    public void backmode3lockbtnclick() => closeLockPanel(MODE3LOCK);

    public void backmode4lockbtnclick() => closeLockPanel(MODE4LOCK);

    void closeLockPanel(GameObject? panel)
    {
        Guard.Run(() => panel!.SetActive(false));
        playGuiSound();
    }

    /// <summary>
    /// The balance may equal the price: 120 keys are enough and leave 0, 150 leave 30. The unlock
    /// is made before the keys are taken, and the label is then refreshed from the saved balance.
    /// </summary>
    public void unlockmode2usingkeys()
    {
        playGuiSound();
        Guard.Run(() =>
        {
            if (PrefStore.GetInt("Key") >= Mode2Keys)
            {
                unlockModes1();
                PrefStore.SetInt("Key", PrefStore.GetInt("Key") - Mode2Keys);
                showBalance(keytext, "Key");
            }
            else notEnoughKeys();
        });
    }

    /// <summary>
    /// Same steps as the key unlocks, but too few coins open no_coinPanel and leave keys10check
    /// untouched.
    /// </summary>
    public void unlockmode3usingcoins()
    {
        playGuiSound();
        Guard.Run(() =>
        {
            if (PrefStore.GetInt("Coins") >= Mode3Coins)
            {
                unlockModes2();
                PrefStore.SetInt("Coins", PrefStore.GetInt("Coins") - Mode3Coins);
                showBalance(coinTxt, "Coins");
            }
            else no_coinPanel?.SetActive(true);
        });
    }

    public void unlockmode4usingkeys()
    {
        playGuiSound();
        Guard.Run(() =>
        {
            if (PrefStore.GetInt("Key") >= Mode4Keys)
            {
                unlockModes3();
                PrefStore.SetInt("Key", PrefStore.GetInt("Key") - Mode4Keys);
                showBalance(keytext, "Key");
            }
            else notEnoughKeys();
        });
    }

    /// <summary>
    /// Sets the same flag and panel as purchaseCar does when the keys for car 5 are short.
    /// </summary>
    void notEnoughKeys()
    {
        keys10check = true;
        no_KeyPanel10?.SetActive(true);
    }

    static void showBalance(Text? label, string key)
    {
        if (label != null) label.Value = PrefStore.GetInt(key).ToString(CultureInfo.InvariantCulture);
    }

    public void watchvideomodesunlock()
    {
        playGuiSound();
        // The request does not say which mode it is for; modewatchvideoreward takes that from the
        // unlock panel open when the reward arrives.
        modewatchvideocheck = true;
        AdCalls.ShowRewardedVideo();
    }

    /// <summary>A mode-unlock video was watched: one fewer to go on the unlock panel that is open.</summary>
    public void modewatchvideoreward()
    {
        Guard.Run(() =>
        {
            // The panels are tested in the order 2, 3, 4 and the first open one gets the video.
            // With none open, nothing is counted.
            if (MODE2LOCK is { ActiveSelf: true })
            {
                e = countVideo("modee", modevideotxt1);
                if (e == 0)
                {
                    rewardsoundplay();
                    MODE2LOCK.SetActive(false);
                    unlockModes1();
                }
            }
            else if (MODE3LOCK is { ActiveSelf: true })
            {
                f = countVideo("modef", modevideotxt2);
                if (f == 0)
                {
                    Invoke(nameof(rewardsoundplay), 0.1f);
                    MODE3LOCK.SetActive(false);
                    unlockModes2();
                }
            }
            else if (MODE4LOCK is { ActiveSelf: true })
            {
                n = countVideo("modeg", modevideotxt3);
                if (n == 0)
                {
                    Invoke(nameof(rewardsoundplay), 0.1f);
                    MODE4LOCK.SetActive(false);
                    unlockModes3();
                }
            }
        });
    }

    /// <summary>
    /// Takes one off the saved counter, shows the result and returns it; the caller unlocks when it
    /// is exactly 0. A saved 3 becomes 2 and the mode stays locked, a saved 1 becomes 0 and opens
    /// it.
    /// </summary>
    int countVideo(string key, Text? label)
    {
        PrefStore.SetInt(key, PrefStore.GetInt(key) - 1);
        int left = PrefStore.GetInt(key);
        if (label != null) label.Value = left.ToString(CultureInfo.InvariantCulture);
        Invoke(nameof(rewardsoundplay), 0.1f);
        return left;
    }

    /// <summary>
    /// The numbering is one behind the modes: unlockModes1 and Mode1LockBtn belong to mode 2, whose
    /// first level is 21. The flag is saved first, for restoreModeUnlocks to find at the next menu
    /// start.
    /// </summary>
    public void unlockModes1() => Guard.Run(() =>
    {
        PrefStore.SetInt("modes_unlock", 1);
        Mode1LockBtn!.SetActive(false);
        MODE2LOCK!.SetActive(false);
        openLevelButton(21);
    });

    /// <summary>
    /// Opens mode 3, starting at level 51.
    /// </summary>
    public void unlockModes2() => Guard.Run(() =>
    {
        PrefStore.SetInt("modes_unlock2", 1);
        Mode2LockBtn!.SetActive(false);
        MODE3LOCK!.SetActive(false);
        openLevelButton(51);
    });

    /// <summary>
    /// Opens mode 4, starting at level 76. Unlike the other two it plays the click sound itself and
    /// records an achievement.
    /// </summary>
    public void unlockModes3()
    {
        playGuiSound();
        Guard.Run(() =>
        {
            PrefStore.SetInt("modes_unlock3", 1);
            PrefStore.SetInt("Achievement5", 1);
            Mode3LockBtn!.SetActive(false);
            MODE4LOCK!.SetActive(false);
            openLevelButton(76);
        });
    }

    /// <summary>Modes opened early stay open: their covers go and their first level opens, at every menu start.</summary>
    public void restoreModeUnlocks()
    {
        // Repeats just the visible part of each unlock. Calling the unlockModes methods here would
        // also play a sound and write the saved values again.
        Guard.Run(() => { if (PrefStore.GetInt("modes_unlock") == 1) { Mode1LockBtn!.SetActive(false); openLevelButton(21); } });
        Guard.Run(() => { if (PrefStore.GetInt("modes_unlock2") == 1) { Mode2LockBtn!.SetActive(false); openLevelButton(51); } });
        Guard.Run(() => { if (PrefStore.GetInt("modes_unlock3") == 1) { Mode3LockBtn!.SetActive(false); openLevelButton(76); } });
    }

    /// <summary>
    /// Swaps the lock for the playable button. Both arrays start at 0, so level 21 is index 20.
    /// </summary>
    void openLevelButton(int level)
    {
        locks[level - 1].SetActive(false);
        levels[level - 1].SetActive(true);
    }

    // ------------------------------------------------------------------ level panel

    /// <summary>Marks the next level to play in each block of 25: the first not yet won, or the block's last.</summary>
    public void setLevelAnim()
    {
        Guard.Run(() =>
        {
            for (int first = 1; first <= 100; first += 25)
            {
                // The blocks are 1-25, 26-50, 51-75 and 76-100. The last level is the fallback and
                // is not tested itself: with 26 and 27 won but not 28, 28 is marked; with 26 to 49
                // won, 50 is marked whether or not it is won.
                int last = first + 24, marked = last;
                for (int lv = first; lv < last; lv++)
                    if (PrefStore.GetInt("Level" + lv.ToString(CultureInfo.InvariantCulture)) != 1) { marked = lv; break; }
                // Clears the whole block before marking, so that a marker from an earlier call
                // does not remain beside the new one.
                for (int lv = first; lv <= last; lv++) showMarker(lv, false);
                showMarker(marked, true);
            }
        });
    }

    /// <summary>
    /// Child 0 has a second use: LevelPanelView makes the button whose child 0 is active the
    /// default for Enter. Changing the order of the children breaks that.
    /// </summary>
    void showMarker(int level, bool on)
    {
        var button = levels[level - 1];
        button.GetChild(0).SetActive(on);
        button.GetChild(1).SetActive(on);
    }

    public void selectLevel(int level)
    {
        Guard.Run(() =>
        {
            ANALYTICS.instance!.generalanalytics("levelButtonClick");
            ANALYTICS.instance.generalanalytics("garage2Open");
            ANALYTICS.instance.Levelbtnclick(level);
            Invoke(nameof(hidesmalladmobbannershowinterstitial), 0.2f);
            // The loading screen raised below covers the garage until this call takes it down 3.5
            // s later.
            Invoke(nameof(levelselectfunc), 3.5f);
        });
        Guard.Run(() =>
        {
            maincamera?.SetActive(true);
            playGuiSound();
            PrefStore.SetInt("OpenedLevel", level);
            loadingPanel!.SetActive(true);
            levelPanel!.SetActive(false);
            // With check set, selectCar loads the level scene instead of opening the mode panel,
            // and backCarPanel returns to the level panel.
            check = true;
            play();
        });
    }

    /// <summary>Banners for the loading screen, and a full-screen ad behind it.</summary>
    public void hidesmalladmobbannershowinterstitial() => AdCalls.Banners(m =>
    {
        m.ShowLargeAdmobBannerTopRight();
        m.ShowLargeAdmobBanner();
        m.HideSmallAdmobBanner();
        m.Show_VideoNetwork_Admob();
    });

    /// <summary>The loading screen after choosing a level ends; the garage is underneath.</summary>
    public void levelselectfunc()
    {
        Guard.Run(() => loadingPanel!.SetActive(false));
        AdCalls.Banners(m =>
        {
            m.HideLargeAdmobBanner();
            m.HideLargeAdmobBannerTopRight();
            m.ShowSmallAdmobBanner();
        });
    }

    /// <summary>Lets the held-back level load go through after the 3 s loading screen.</summary>
    public void callLoading()
    {
        loadingTime = 0;
        // Starts no load of its own: loading() waits, then lets through whatever load selectCar
        // has left in async, or does nothing to the scene if that is null.
        Guard.Run(() => StartCoroutine(loading()));
    }

    // ------------------------------------------------------------------ back

    public void backLevelPanel()
    {
        Guard.Run(() =>
        {
            playGuiSound();
            levelPanel!.SetActive(false);
            mode_panel!.SetActive(true);
            modeeffectfunction();
        });
        Guard.Run(() =>
        {
            ANALYTICS.instance!.generalanalytics("levelPanelClose");
            Invoke(nameof(CallAd_showSmallBanner_HideLarge), 0.05f);
        });
    }

    public void backMode()
    {
        Guard.Run(() =>
        {
            playGuiSound();
            mainPanel!.SetActive(true);
            mode_panel!.SetActive(false);
            // Returns to the saved car, which is car 0 when the saved value names none that is
            // owned.
            showCar(SavedCar(), true);
        });
        analyticgeneral("modePanelBack");
        Invoke(nameof(CallAd_showSmallBanner_HideLarge), 0.05f);
        Guard.Run(() => PromoTiles.Show("mainAds"));
    }

    public void backsuccessfullycompleted()
    {
        Guard.Run(() => successfullycompletedmode!.SetActive(false));
        playGuiSound();
    }
}
