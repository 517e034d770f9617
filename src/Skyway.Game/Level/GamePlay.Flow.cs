/*
 * Moves the player between the running level, the pause menu, the next level and the main menu.
 * Levels replay in the same scene: nextLevel stores the new number under OpenedLevel and the
 * active scene is loaded again, while restart reloads it with the number unchanged. Pausing slows
 * Time.TimeScale almost to nothing, and resume, restart, main and a successful skip set it back to
 * 1. Delayed steps are started with Invoke by method name, so renaming a method must keep its
 * nameof uses in step. Both kinds of skip record the level as played before nextLevel takes over.
 */
using System.Collections;
using Skyway.Engine.Audio;
using Skyway.Engine.Platform;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Ads;
using Skyway.Game.Content.Levels;
using Skyway.Game.Core;
using Skyway.Game.Garage;

namespace Skyway.Game.Level;

// Pause, restart, next level, skip, home and the rate prompt. Scene changes come last in their block, so
// the blocker and loading panels are up before a load starts.
public sealed partial class GamePlay
{
    public void pause()
    {
        analyticgeneral("levelPause");
        playGuiSound();
        AudioListener.Pause = true;
        // Lets restart or main bank the bonus level's keys when the player leaves from the pause
        // menu; resume lowers it again.
        keyvalueAdd = true;
        // AcceleratorHints ignores the pedal and the gas key while this is set.
        pausebool = true;
        Guard.Run(() => gamePlay!.SetActive(false));
        Guard.Run(() => pausePanel!.SetActive(true));
        Guard.Run(() => SoundManager.instance!.BgMusic!.Stop());
        Guard.Run(() =>
        {
            pauserestartbtn!.GetComponent<Tween>()!.Restart();
            pauseresumebtn!.GetComponent<Tween>()!.Restart();
        });
        offTimeSound();
        Guard.Run(() => PromoTiles.Show("pauseAds"));
        Invoke(nameof(CallAd_showLargeBanner_HideSmall), 0.1f);
        // Due 0.1 s after the banner call above, so the banners are asked for before the game
        // slows.
        Invoke(nameof(pauseTime), 0.2f);
        SavePlayTime();
        MenuKeys(true);
    }

    /// <summary>
    /// A thousandth of normal speed, not a full stop: ten real seconds move the game on by 0.01 s.
    /// </summary>
    public void pauseTime() => Time.TimeScale = 0.001f;

    public void resume()
    {
        analyticgeneral("levelResume");
        // A resume before the slow-down landed must not have it land afterwards.
        CancelInvoke(nameof(pauseTime));
        // Likewise for the pause banners: a quick resume would otherwise see them appear over the
        // running game.
        CancelInvoke(nameof(CallAd_showLargeBanner_HideSmall));
        AdCalls.Banners(a =>
        {
            a.HideLargeAdmobBanner();
            a.HideSmallAdmobBannerBottomLeft();
            a.ShowSmallAdmobBannerLevels();
        });
        Guard.Run(() => PromoTiles.Stop());
        Guard.Run(() => Controls!.racebutton!.GetComponent<PressButton>()!.Press());
        Time.TimeScale = 1;
        playGuiSound();
        Guard.Run(() => gamePlay!.SetActive(true));
        keyvalueAdd = false;
        pausebool = false;
        Guard.Run(() => pausePanel!.SetActive(false));
        AudioListener.Pause = false;
        timesoundcheck = false;
        Guard.Run(() =>
        {
            if (PrefStore.GetInt("Sound") == 1) SoundManager.instance!.BgMusic!.Play();
        });
        // Counterpart of the SavePlayTime call in pause.
        RestartPlayTime();
        MenuKeys(false);
    }

    /// <summary>
    /// The pattern also covers a missing winSound, so callers need not know whether the win screen
    /// was ever shown.
    /// </summary>
    void HideWinSound() => Guard.Run(() =>
    {
        if (winSound is { ActiveSelf: true }) winSound.SetActive(false);
    });

    /// <summary>
    /// Adds the picked keys to the stored total once. With 3 picked and 4 stored the total becomes
    /// 7, and a second call adds nothing because the flag is down. On other levels only the flag is
    /// cleared.
    /// </summary>
    void BankBonusKeys()
    {
        if (!keyvalueAdd) return;
        if (Level == LevelNumbers.Bonus) PrefStore.AddInt("Key", KeycollectableValue);
        keyvalueAdd = false;
    }

    public void restart()
    {
        failanalytics("LevelRestart");
        Time.TimeScale = 1;
        HideWinSound();
        playGuiSound();
        pausebool = false;
        failIndex = 0;
        Guard.Run(BankBonusKeys);
        Guard.Run(() =>
        {
            dummyPanel!.SetActive(true);
            loadingPanel!.SetActive(true);
        });
        // The load waits a second behind the panels, while the banner change below is due almost
        // at once.
        Invoke(nameof(loadagainrestart), 1);
        Guard.Run(() => PromoTiles.Stop());
        Invoke(nameof(hidesmalladmobbannershowinterstitial), 0.01f);
    }

    /// <summary>
    /// OpenedLevel is left alone, so the same level comes back.
    /// </summary>
    public void loadagainrestart() => Guard.Run(() => SceneManager.LoadSceneAsync(SceneManager.ActiveScene!.Name));

    /// <summary>
    /// The tests run in order and the first match returns: level 45 shows a page, 50 and 75 load
    /// scene 1, and the last level goes to the menu. Any other level stores its successor and
    /// reloads the scene.
    /// </summary>
    public void nextLevel()
    {
        int level = Level;
        failanalytics("NextButtonLevel");
        AdCalls.Banners(a => a.HideSmallAdmobBannerBottomLeft());
        if (level == 45)
        {
            AdCalls.Banners(a =>
            {
                a.HideLargeAdmobBanner();
                a.HideSmallAdmobBannerBottomLeft();
            });
            // Nothing is loaded or stored here; the player leaves this page through
            // busfullpageback, which calls main.
            Guard.Run(() => Busfullpage!.SetActive(true));
            MenuKeys(true);
            return;
        }
        if (level is 50 or 75)
        {
            Time.TimeScale = 1;
            // Set before the load, which is the immediate LoadScene and not the delayed reload
            // used for ordinary levels.
            modecheck = true;
            Guard.Run(() => SceneManager.LoadScene(1));
            return;
        }
        playGuiSound();
        Guard.Run(() =>
        {
            if (PrefStore.GetInt("Sound") == 1) SoundManager.instance!.BgMusic!.Play();
        });
        HideWinSound();
        pausebool = false;
        failIndex = 0;
        if (level == Main.totalLevels)
        {
            // There is no following level, so lock2 is written and main takes over; OpenedLevel
            // keeps its value.
            PrefStore.SetInt("lock2", 1);
            main();
            return;
        }
        Guard.Run(() => dummyPanel!.SetActive(true));
        // Must be stored before restart_next reloads the scene 1.5 s later: level 12 writes 13,
        // and the reload then opens 13.
        PrefStore.SetInt("OpenedLevel", level + 1);
        Guard.Run(() => loadingPanel!.SetActive(true));
        Invoke(nameof(restart_next), 1.5f);
        Invoke(nameof(hidesmalladmobbannershowinterstitial), 0.01f);
        Guard.Run(() => PromoTiles.Stop());
    }

    /// <summary>
    /// Second half of nextLevel. It raises the blocker and restores the time scale itself, so it
    /// does not rely on its caller having done so.
    /// </summary>
    public void restart_next()
    {
        HideWinSound();
        playGuiSound();
        Guard.Run(() => dummyPanel!.SetActive(true));
        Guard.Run(() => PromoTiles.Stop());
        Time.TimeScale = 1;
        Guard.Run(() => SceneManager.LoadSceneAsync(SceneManager.ActiveScene!.Name));
    }

    /// <summary>Shows the win screen's Next and Home buttons.</summary>
    public void nextandhomebtn()
    {
        Guard.Run(() => nextbtnComplete!.SetActive(true));
        Guard.Run(() => HomebtnComplete!.SetActive(true));
    }

    public void skiplevel()
    {
        playGuiSound();
        failanalytics("LevelSkipped");
        int n = Level;
        // Tested before anything is stored, so a refusal changes no progress. A balance of exactly
        // 500 is enough and leaves 0.
        if (PrefStore.GetInt("Coins") < 500)
        {
            // Refused, the pause menu stays paused.
            Guard.Run(() => notenoughCoinsImage!.SetActive(true));
            return;
        }
        Time.TimeScale = 1;
        PrefStore.SetInt("Level" + n, 1);
        PrefStore.AddInt("Coins", -500);
        // PlayedLevel only rises: skipping level 3 when it holds 9 leaves 9.
        if (PrefStore.GetInt("PlayedLevel") < n) PrefStore.SetInt("PlayedLevel", n);
        Guard.Run(() => skiplevelimage!.SetActive(false));
        Guard.Run(() => levelskippedimage!.SetActive(true));
        // The last level has no successor to move on to, so its skip ends on the win screen, where
        // the player chooses Next or Home.
        if (n == Main.totalLevels)
        {
            Guard.Run(() => pausePanel!.SetActive(false));
            // Its Next and Home come a second after the panel.
            Guard.Run(() => nextbtnComplete!.SetActive(false));
            Guard.Run(() => HomebtnComplete!.SetActive(false));
            Guard.Run(() => winPanel!.SetActive(true));
            MenuKeys(true);
            Guard.Run(() => complete.instance!.valueto500gameplaycall());
            Guard.Run(() => completecoinssound!.Play());
            // Brings back the two buttons hidden above.
            Invoke(nameof(nextandhomebtn), 1);
        }
        else Invoke(nameof(nextLevel), 1);
    }

    public void skiplevelwatchadbtnclick()
    {
        if (!Device.Network.Reachable)
        {
            Guard.Run(() => LevelLoading.instance!.Adsnotavailable2());
            return;
        }
        // Raised only after the network test, so a press without a connection leaves it down.
        skiplevelcheck = true;
        RequestVideo();
    }

    /// <summary>
    /// The skip earned by a video: it records the same progress as skiplevel but takes no coins,
    /// and it calls nextLevel at once instead of after a second.
    /// </summary>
    public void skiplevelrewarded()
    {
        Invoke(nameof(hidesmalladmobbannerloadlarge), 0.01f);
        Time.TimeScale = 1;
        Guard.Run(() => loadingPanel!.SetActive(true));
        int n = Level;
        PrefStore.SetInt("Level" + n, 1);
        if (PrefStore.GetInt("PlayedLevel") < n) PrefStore.SetInt("PlayedLevel", n);
        nextLevel();
    }

    /// <summary>Back to the menu.</summary>
    public void main()
    {
        HideWinSound();
        // Has to come before the load; if restart already banked the keys, this adds nothing.
        Guard.Run(BankBonusKeys);
        pausebool = false;
        failIndex = 0;
        playGuiSound();
        Time.TimeScale = 1;
        Guard.Run(() => loadingPanel!.SetActive(true));
        Guard.Run(() => SceneManager.LoadSceneAsync("Main"));
        Invoke(nameof(hidesmalladmobbannershowinterstitial), 0.01f);
    }

    public void busfullpageback() => main();

    public void rateGame()
    {
        playGuiSound();
        // With a connection the store page opens and the menu follows after 0.2 s; without one
        // only the wait of 1 s remains.
        if (Device.Network.Reachable)
        {
            Guard.Run(() => Device.Links.Open(StoreLinks.GamePage));
            StartCoroutine(internetWarning(0.2f));
        }
        else StartCoroutine(internetWarning(1));
    }

    /// <summary>
    /// Waits in real time, so a slowed time scale cannot stretch it: at 0.001, one scaled second
    /// would last about 1000 real ones.
    /// </summary>
    public IEnumerator internetWarning(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        main();
    }

    public void thankuClicked()
    {
        playGuiSound();
        main();
    }

    // ---------- banner sets ----------

    public void CallAd_showLargeBanner_HideSmall() => AdCalls.Banners(a =>
    {
        // Used by both pause and levelFailed; resume hides the large banner and the bottom-left
        // one again.
        a.ShowLargeAdmobBanner();
        a.ShowSmallAdmobBannerBottomLeft();
        a.HideSmallAdmobBanner();
        a.HideSmallAdmobBannerLevels();
        a.Show_VideoNetwork_Admob();
    });

    /// <summary>
    /// Despite the name, only banners change here: the large one moves to the top right and two
    /// small ones are hidden.
    /// </summary>
    public void hidesmalladmobbannershowinterstitial() => AdCalls.Banners(a =>
    {
        a.ShowLargeAdmobBannerTopRight();
        a.HideSmallAdmobBannerBottomLeft();
        a.HideSmallAdmobBanner();
    });

    /// <summary>
    /// The same banner set under a second name, which skiplevelrewarded schedules.
    /// </summary>
    public void hidesmalladmobbannerloadlarge() => hidesmalladmobbannershowinterstitial();
}
