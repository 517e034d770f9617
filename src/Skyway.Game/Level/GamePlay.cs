using System.Collections;
using System.Globalization;
using Skyway.Engine.Audio;
using Skyway.Engine.Platform;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Ads;
using Skyway.Game.Analytics;
using Skyway.Game.Core;
using Skyway.Engine.Input;
using Skyway.Game.Driving;

namespace Skyway.Game.Level;

/// <summary>
/// The controller of one run of a level: intro, timer, HUD, pause, restart, next, skip and home, the failure
/// screen, the screens' small rewards, the milestone panels and the continue offer.
/// </summary>
[ExecutionOrder(-50)]
public sealed partial class GamePlay : Behaviour
{
    public static GamePlay? instance;
    public static int collectableValue, KeycollectableValue;
    /// <summary>A double-reward video was asked for on the win screen.</summary>
    public static bool chk;
    /// <summary>A continue by video was asked for.</summary>
    public static bool respawncheck;
    public static bool skiplevelcheck;
    public static bool bonusfailDoublerewardcheck;
    // Flags of the driving controls.
    public static bool Acc_control, brake_nos, Nos_comp, nosbool, cam1_b, cam2_b, cam3_b, cam4_b;
    /// <summary>Next after level 50 or 75 went back to the menu: the menu opens the mode panel once and clears this.</summary>
    public static bool modecheck;

    /// <summary>Seconds allowed per level, index = level number - 1.</summary>
    public float[] timerr = [];
    public float timeLeft;
    public int min, sec;
    public Coroutine? timerRoutine;
    public bool pausebool;
    public bool timesoundcheck;
    public bool checkkk;
    public bool timecheck;
    /// <summary>The run is under way.</summary>
    public bool gamestart;
    public bool keyvalueAdd;
    public int totalplaytime;
    public Coroutine? totalplaytimer;
    public Coroutine? skipanimationroutine;
    public GameObject? startingcarcube;
    public GameObject? completepointttt;
    public bool onetimeracebuttonclick;
    /// <summary>Falls in this run.</summary>
    public int failIndex;
    public bool checkof250coins, restartwatchad, isNosAd;
    /// <summary>A continue has been asked for, by coins or video.</summary>
    public bool checkl;
    public bool hurdlechk;
    /// <summary>A computer-driven car has finished.</summary>
    public bool pausebooll;

    // The HUD and the screens of the run.
    public GameObject? gamePlay, pausePanel, loadingPanel, dummyPanel, Busfullpage, skipanimbtn, fadeimage, timerimage;
    public Text? time_value, collectableTxt, hitsTxt;
    public GameObject? tutorialimage1, tutorialimage2, tutorialimage3, CAMERAhand, camerahandtxt;
    public GameObject? accel_btn, hand_accel;
    public GameObject[] gui_glow = [];
    public GameObject? pauserestartbtn, pauseresumebtn;
    /// <summary>The computer-driven cars of this level (up to four).</summary>
    public GameObject[] aicars = [];
    public GameObject? NosPanel;
    /// <summary>The nitro button (child 0 its ready look).</summary>
    public GameObject? Nos;
    public Image? Nos_Fill;
    public GameObject? skiplevelimage, levelskippedimage, notenoughCoinsImage, nextbtnComplete, HomebtnComplete;
    public GameObject? winSound, failSound, winPanel, failPanel;
    public AudioSource? guiSound, levelstartsound, timeLeftsound, completecoinssound, hitsoundeffect, rewardSound;
    public Text? nicejobdonetext, coinsTxt, failCoinsTxt, failpanellevelno, levelno, coinsorkeystext;
    public GameObject? doubleyourrewardCompleteBtn, coinsorkeys, redcolor, RIMSunlock, Decalsunlock, JEEPUnlock;
    public GameObject? restartbtn, restartwatchvideobtn;
    /// <summary>The double-reward button last pressed.</summary>
    public GameObject? doubleCoinBtn;
    /// <summary>The failure screen's 250-coin video offer: once paid, it cannot be pressed again in this run.</summary>
    public GameObject? coins250btn;
    /// <summary>The rate prompt (shown on the page after level 45).</summary>
    public GameObject? ratePanel;
    /// <summary>The win screen's stars, the run's time, the level's best time and the new-best mark.</summary>
    public Image[] winStars = [];
    public Text? runTimeTxt, bestTimeTxt;
    public GameObject? newBestMark;

    /// <summary>Game seconds from the start of the run to the finish.</summary>
    public float runTime;
    bool runClockOn;

    static int Level => PrefStore.GetInt("OpenedLevel");
    static string LevelText => Level.ToString(CultureInfo.InvariantCulture);
    static CustomAdditionToControls? Controls => CustomAdditionToControls.Instance;

    protected override void Awake() => instance = this;

    // A video callback that comes after this level has gone finds no request of it to pay.
    protected override void OnDestroy()
    {
        chk = respawncheck = skiplevelcheck = bonusfailDoublerewardcheck = false;
    }

    protected override void Start()
    {
        Guard.Run(() =>
        {
            AdCalls.Banners(a =>
            {
                a.HideLargeAdmobBanner();
                a.HideSmallAdmobBanner();
                a.HideLargeAdmobBannerTopRight();
                a.HideSmallAdmobBannerBottomLeft();
                a.ShowSmallAdmobBannerLevels();
            });
        });
        Guard.Run(() =>
        {
            AudioListener.Pause = false;
            PrefStore.SetInt("TempS", 500);
        });
        Guard.Run(() =>
        {
            totalplaytime = PrefStore.GetInt("PlayTime");
            if (totalplaytime < 1800) totalplaytimer = StartCoroutine(calculateTotalPlaytime());
        });
        checkof250coins = false;
        respawncheck = false;
        checkl = false;
        Guard.Run(() =>
        {
            if (PrefStore.GetInt("TutorialLevel") != 0) LevelLoading.instance!.mainCam!.SetActive(false);
            else skipanimbtn!.SetActive(false);
        });
        Guard.Run(() =>
        {
            pausebool = false;
            KeycollectableValue = 0;
            timeLeft = Level >= 1 && Level <= timerr.Length ? timerr[Level - 1] : 0;
            gamePlay!.SetActive(false);
            collectableValue = 0;
            chk = false;
            Acc_control = brake_nos = Nos_comp = false;
            cam1_b = cam2_b = cam3_b = cam4_b = false;
            collectableTxt!.Value = "0";
        });
        Guard.Run(() =>
        {
            if (PrefStore.GetInt("Sound") == 1 && PrefStore.GetInt("TutorialLevel") != 0 && SoundManager.instance?.BgMusic is { } music)
            {
                music.Volume = 0.4f;
                music.Play();
            }
        });
        // The car waits on its start until the run begins.
        Guard.Run(() => LevelLoading.instance!.player!.GetComponent<Vehicle.VehicleController>()!.canControl = false);
        // A level that could not be built offers only the way home.
        if (LevelLoading.instance?.track == null) return;
        // The quick start's fade begins on the level's first picture, so no bright frame comes before it,
        // and its skip button, which it hides, is not shown for that one frame.
        if (!FullIntro)
        {
            Guard.Run(() => skipanimbtn!.SetActive(false));
            Guard.Run(() => fadeimage!.SetActive(true));
            PlayFade("FADEout");
        }
        StartCoroutine(NextFrame(startSubMethod));
    }

    static IEnumerator NextFrame(Action then)
    {
        yield return null;
        then();
    }

    public void startSubMethod()
    {
        Guard.Run(() => completepointttt = GameObject.FindWithTag("completepoint"));
        Guard.Run(() =>
        {
            if (Level != 1) return;
            PrefStore.SetInt("GameFlow", 1);
            CAMERAhand!.SetActive(true);
            camerahandtxt!.SetActive(true);
            Invoke(nameof(deactivecamerahands), 6);
        });
        Guard.Run(() =>
        {
            if (Level > 2) return;
            accel_btn!.GetComponent<Tween>()!.Restart();
            hand_accel!.SetActive(true);
            hand_accel.GetComponent<Animator>()?.Play("HandAnim");
        });
        Guard.Run(() => skipanimationroutine = StartCoroutine(startingpointAnimation()));
        if (introSkipAsked) SkipIntro();
        Guard.Run(() =>
        {
            if (PrefStore.GetInt("levelopenanalytic") != 1) return;
            PrefStore.SetInt("levelopenanalytic", 0);
            analyticgeneral("LevelOpen");
        });
        Guard.Run(() =>
        {
            if (Level > 5) return;
            tutorialimage1!.SetActive(true);
            tutorialimage2!.SetActive(true);
            tutorialimage3!.SetActive(true);
        });
    }

    /// <summary>The intro with its shots and fades: after the tutorial, on level 1 and above level 5.</summary>
    static bool FullIntro => PrefStore.GetInt("TutorialLevel") != 0 && (Level == 1 || Level > 5);

    void PlayFade(string state) => Guard.Run(() => fadeimage!.GetComponent<Animator>()!.Play(state));

    public IEnumerator startingpointAnimation()
    {
        if (FullIntro)
        {
            Guard.Run(() => levelstartsound!.Play());
            Guard.Run(FindStartingCar);
            yield return new WaitForSeconds(1);
            Guard.Run(() => fadeimage!.SetActive(true));
            PlayFade("FadeInOutAnimation");
            yield return new WaitForSeconds(1.5f);
            PlayFade("FadeInOutAnimation");
            yield return new WaitForSeconds(1.9f);
            PlayFade("FadeInOutAnimation");
            Guard.Run(() => enableComputerDrivers(skipsTutorialTrack: true));
            yield return new WaitForSeconds(0.4f);
            PlayFade("FadeInOutAnimation");
            Guard.Run(() => skipanimbtn!.SetActive(false));
            startTheRun();
            yield return new WaitForSeconds(0.5f);
            Guard.Run(() => fadeimage!.SetActive(false));
            Guard.Run(() =>
            {
                if (Level == 1) Controls!.nosarrowspointer1!.SetActive(true);
            });
        }
        else
        {
            Guard.Run(() => skipanimbtn!.SetActive(false));
            Guard.Run(() => fadeimage!.SetActive(true));
            PlayFade("FADEout");
            yield return new WaitForSeconds(0.5f);
            Guard.Run(() =>
            {
                AudioListener.Pause = false;
                FindStartingCar();
            });
            Guard.Run(() => enableComputerDrivers(skipsTutorialTrack: true));
            startTheRun();
            Guard.Run(() => fadeimage!.SetActive(false));
        }
    }

    void FindStartingCar() => startingcarcube = GameObject.FindWithTag("startanim")?.GetChild(3);

    /// <summary>The car is pushed off the start, the camera follows it and the clock runs.</summary>
    void startTheRun()
    {
        Guard.Run(() => LevelLoading.instance!.player!.GetComponent<Vehicle.VehicleController>()!.canControl = true);
        Guard.Run(() => Controls!.autospeed());
        gamestart = true;
        Guard.Run(() => LevelLoading.instance!.mainCam!.SetActive(true));
        Guard.Run(() => startingcarcube?.SetActive(false));
        Guard.Run(() => gamePlay!.SetActive(true));
        Guard.Run(() => Controls!.alloff());
        Guard.Run(() => timerRoutine = StartCoroutine(Wait()));
        runTime = 0;
        runClockOn = true;
    }

    // The skip was pressed before the intro began (the level's first frame): the intro is skipped when it would begin.
    bool introSkipAsked;

    public void skipstartanimation()
    {
        analyticgeneral("gameSkipAnim");
        Guard.Run(() => skipanimbtn!.SetActive(false));
        if (skipanimationroutine == null && !gamestart)
        {
            introSkipAsked = true;
            return;
        }
        SkipIntro();
    }

    void SkipIntro()
    {
        Guard.Run(() => StopCoroutine(skipanimationroutine));
        Guard.Run(() => levelstartsound!.Stop());
        // Once the intro has started the run, only its fade is left to end.
        if (!gamestart)
        {
            if (startingcarcube == null) Guard.Run(FindStartingCar);
            startTheRun();
            Guard.Run(() => enableComputerDrivers(skipsTutorialTrack: false));
        }
        Guard.Run(() => fadeimage!.SetActive(false));
        Guard.Run(() =>
        {
            if (Level == 1) Controls!.nosarrowspointer1!.SetActive(true);
        });
    }

    /// <summary>
    /// All three computer cars on a three-car level, otherwise the first above level 20. The intro leaves
    /// the tutorial track without one; the skip button does not ask.
    /// </summary>
    public void enableComputerDrivers(bool skipsTutorialTrack = true)
    {
        int count = OpponentGrid.CountFor(exceptTutorial: skipsTutorialTrack);
        for (int k = 0; k < count && k < aicars.Length; k++)
        {
            int car = k;
            Guard.Run(() => aicars[car].GetComponent<Vehicle.CarAIControl>()!.Enabled = true);
        }
    }

    protected override void Update()
    {
        if (runClockOn && gamestart && !pausebool) runTime += Time.DeltaTime;
        Guard.Run(DesktopKeys);
    }

    // Esc pauses and resumes; Enter presses a screen's default button (the UI does that itself).
    void DesktopKeys()
    {
        if (!PlayerInput.WasPressed(InputAction.Pause)) return;
        if (Driving.Controls.instance is { IsDestroyed: false, settingpanel.ActiveInHierarchy: true } settings)
        {
            settings.Back();
            return;
        }
        // A notice in front closes first.
        foreach (var notice in new[] { coinsorkeys, redcolor, RIMSunlock, Decalsunlock, JEEPUnlock, notenoughCoinsImage })
            if (notice is { ActiveInHierarchy: true })
            {
                notice.SetActive(false);
                return;
            }
        if (pausePanel is { ActiveSelf: true }) resume();
        // Only where the pause button is: not on the tutorial's bare screen, nor while one of its steps holds the game.
        else if (gamestart && !pausebool && Controls?.pausebtn is { ActiveInHierarchy: true } && !Track.tutorialtag.appfocuscheck) pause();
    }

    // ---------- level timer ----------

    public IEnumerator Wait()
    {
        if (!pausebool) timeLeft -= 1;
        UpdateTimer();
        yield return new WaitForSeconds(1);
        if (timeLeft < 11 && !timesoundcheck)
        {
            timesoundcheck = true;
            Guard.Run(() => timeLeftsound!.Play());
            Guard.Run(() => timerimage!.GetComponent<Animator>()!.Enabled = true);
        }
        if (timeLeft > 0) timerRoutine = StartCoroutine(Wait());
    }

    public void UpdateTimer()
    {
        if (timeLeft > 0)
        {
            min = (int)MathF.Floor(timeLeft / 60);
            sec = (int)MathF.Floor(timeLeft % 60);
            Guard.Run(() => time_value!.Value = min.ToString("00", CultureInfo.InvariantCulture) + ":" + sec.ToString("00", CultureInfo.InvariantCulture));
            Guard.Run(() =>
            {
                var c = Controls!;
                if (c.Nosbar!.FillAmount == 1) return;
                c.Nosbar.FillAmount += 0.01f;
                foreach (var img in new[] { c.NosImage1, c.NosImage2, c.NosImage3, c.NosImage4 })
                    if (img != null) img.FillAmount += 0.01f;
            });
            return;
        }
        if (!checkkk)
        {
            Guard.Run(showRespawnPanel);
            checkkk = true;
            timecheck = true;
            stopingtime();
        }
        else
        {
            Guard.Run(levelFailed);
            stopingtime();
        }
    }

    public void stopingtime() => Guard.Run(() => StopCoroutine(timerRoutine));

    public void stopTime() => Time.TimeScale = 0.001f;

    public void offTimeSound() => Guard.Run(() =>
    {
        if (!timeLeftsound!.IsPlaying) return;
        timeLeftsound.Pause();
        timeLeftsound.Volume = 0;
    });

    // ---------- play time ----------

    public IEnumerator calculateTotalPlaytime()
    {
        while (totalplaytime < 1800)
        {
            yield return new WaitForSeconds(1);
            totalplaytime++;
        }
    }

    void SavePlayTime()
    {
        Guard.Run(() => PrefStore.SetInt("PlayTime", totalplaytime));
        Guard.Run(() => StopCoroutine(totalplaytimer));
    }

    void RestartPlayTime() => Guard.Run(() =>
    {
        StopCoroutine(totalplaytimer);
        if (totalplaytime < 1800) totalplaytimer = StartCoroutine(calculateTotalPlaytime());
    });

    // ---------- focus ----------

    protected override void OnApplicationFocus(bool focus)
    {
        if (focus)
        {
            // A tutorial step holds the run until it is answered, but the first one stops no time and closes
            // by itself after a wait in game time: it must get its clock back, or it never closes.
            bool held = Track.tutorialtag.appfocuscheck && PrefStore.GetInt("TutorialNo") != 1;
            if (!(pausePanel is { ActiveSelf: true }) && !held) Time.TimeScale = 1;
            if (!held) AudioListener.Volume = 1;
            return;
        }
        if (PlayerInput.WasPressed(InputAction.Back)) Guard.Run(() => failanalytics("LevelQuit"));
        Time.TimeScale = 0;
        AudioListener.Volume = 0;
    }

    // ---------- HUD effects ----------

    public void false_hand()
    {
        Guard.Run(() =>
        {
            if (Level > 2) return;
            accel_btn!.GetComponent<Tween>()!.Stop();
            hand_accel!.GetComponent<Animator>()?.Stop();
            hand_accel.SetActive(false);
        });
        Guard.Run(() => gui_glow[0].Transform.LocalScale = new System.Numerics.Vector3(0.93f));
    }

    public void hand_up() => Guard.Run(() => gui_glow[0].Transform.LocalScale = System.Numerics.Vector3.One);

    public void onracebtnclick()
    {
        if (onetimeracebuttonclick) return;
        onetimeracebuttonclick = true;
        Guard.Run(() => LevelLoading.instance!.player!.GetChild(4).SetActive(true));
        Invoke(nameof(deactiveracebuttoneffect), 2.5f);
    }

    public void deactiveracebuttoneffect() => Guard.Run(() => LevelLoading.instance!.player!.GetChild(4).SetActive(false));

    public void deactivecamerahands()
    {
        Guard.Run(() => CAMERAhand!.SetActive(false));
        Guard.Run(() => camerahandtxt!.SetActive(false));
    }

    public void handbrakedeactivate() =>
        Guard.Run(() => Controls!.handbreak!.GetComponent<PressButton>()!.Release());

    // ---------- nitro refill by ad ----------

    public void activeNosPanel()
    {
        if (!Device.Network.Reachable) return;
        Guard.Run(() => NosPanel!.SetActive(true));
        Invoke(nameof(adfornos), 0.7f);
    }

    public void adfornos()
    {
        Time.TimeScale = 0.001f;
        isNosAd = true;
        analyticgeneral("NosAdPlay");
        // With no ad that can be shown the refill is given at once: nothing else would ever call it back.
        bool shown = false;
        AdCalls.Banners(a => shown = a.TryShowAdmobInterstitial());
        if (!shown)
        {
            isNosAd = false;
            getNosCoins();
        }
    }

    public void getNosCoins()
    {
        Time.TimeScale = 1;
        Guard.Run(() => NosPanel!.SetActive(false));
        Guard.Run(() => Nos!.GetChild(0).SetActive(true));
        Guard.Run(() => Nos!.GetComponent<Button>()!.Interactable = true);
        Guard.Run(() => Nos_Fill!.FillAmount = 1);
    }

    // ---------- small helpers ----------

    /// <summary>The arrow keys move the focus between a screen's buttons, or (while driving) steer.</summary>
    public static void MenuKeys(bool on) => Guard.Run(() => GameRuntime.Current!.Ui.KeyboardNavigation = on);

    public void playGuiSound() => Guard.Run(() =>
    {
        if (PrefStore.GetInt("FX") == 1) guiSound!.Play();
    });

    public void analyticgeneral(string name) => Guard.Run(() => ANALYTICS.instance!.generalanalytics(name));

    public void failanalytics(string name) => Guard.Run(() => ANALYTICS.instance!.generalanalytics(name + LevelText));

    /// <summary>The promoted games' store pages (0, 1, 2), only when online.</summary>
    public void openPromotedGame(int which)
    {
        playGuiSound();
        Guard.Run(() =>
        {
            if (Device.Network.Reachable) Device.Links.Open(StoreLinks.PromotedGames[which]);
        });
    }
}
