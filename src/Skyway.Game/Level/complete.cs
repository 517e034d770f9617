/*
 * Ends a run at the finish line and pays for a win. Start collects the panels and labels from
 * GamePlay and LevelLoading, then OnTriggerEnter sorts the crossing cars. The player's car leads
 * through StopTheRun to either FAILROUTINE or winRoutine. winRoutine shows the win screen itself,
 * or stops when a level-up or mode panel takes over; showCompleteAfterPanel is the path for
 * finishing after such a panel. Both win paths save and pay through setWinPrefs.
 */
using System.Collections;
using System.Globalization;
using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Ads;
using Skyway.Game.Driving;
using Skyway.Game.Progression;
using Skyway.Game.Track;
using Skyway.Vehicle;

namespace Skyway.Game.Level;

/// <summary>
/// The finish line: the player's car crossing it wins the run (or, on a losing finish, fails it); a
/// computer car crossing it just coasts out. Also the win screen with its coin count-up and saved writes.
/// </summary>
public sealed class complete : Behaviour
{
    public static complete? instance;

    /// <summary>A losing finish: reaching it fails the level.</summary>
    public bool failcheck;
    /// <summary>
    /// Progress of the coin count-up. It is not reset here, so a second count-up goes on from where
    /// the first one got to.
    /// </summary>
    public int val;
    public GameObject? complete_panel, lvlNumberWin, coinTxtWin, AllButton_GUI, fadeeffect, car_camera;
    public Text? cointext, dmct;

    /// <summary>
    /// Holds the rigidbody, or the collider when there is none, and is never emptied, so each body
    /// counts once for the life of this finish line.
    /// </summary>
    readonly HashSet<object> entered = new();

    /// <summary>The run already ended here; a second crossing changes nothing.</summary>
    bool finished;

    static int Level => PrefStore.GetInt("OpenedLevel");
    static GamePlay? Run => GamePlay.instance;

    protected override void Awake() => instance = this;

    /// <summary>
    /// TrackParts adds this component during LevelLoading.Start, so LevelLoading.instance is
    /// already set when these references are copied.
    /// </summary>
    protected override void Start()
    {
        Guard.Run(() =>
        {
            var run = GamePlay.instance!;
            complete_panel = run.winPanel;
            lvlNumberWin = run.nicejobdonetext!.GameObject;
            coinTxtWin = run.nicejobdonetext.GameObject;
            AllButton_GUI = run.gamePlay;
            fadeeffect = run.fadeimage;
        });
        Guard.Run(() =>
        {
            var loading = LevelLoading.instance!;
            car_camera = loading.mainCam;
            cointext = loading.coinstext;
            dmct = loading.dailymissioncointext;
        });
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        // A body with several colliders enters once.
        if (!entered.Add((object?)body ?? other)) return;
        string tag = body?.Tag ?? other.Tag;
        // Cars cross the line; the game's own sensors and loose pieces do not count.
        if (tag is not ("Player" or "OP")) return;
        Guard.Run(() => LevelLoading.instance!.levelProgressionAnalytics(2));
        if (tag == "Player")
        {
            // The set above stops the same body from counting again; this stops a second body that
            // also carries the player tag.
            if (finished) return;
            finished = true;
            if (failcheck)
            {
                StopTheRun();
                StartCoroutine(FAILROUTINE());
            }
            else Win();
        }
        else if (tag == "OP" && body != null)
        {
            // The flag here is pausebooll, separate from the pausebool that StopTheRun sets for
            // the player's own finish.
            Guard.Run(() => Run!.pausebooll = true);
            Guard.Run(() => body.GetComponent<CarAIControl>()!.Enabled = false);
            // With its driver switched off, the car rolls on and this drag slows it down.
            Guard.Run(() => body.Drag = 0.9f);
        }
    }

    /// <summary>
    /// Shared by the winning and the losing finish: it stops the run and its time sound, hides the
    /// steering image and lets go of the race button, so a press still held does not carry on.
    /// </summary>
    void StopTheRun()
    {
        Guard.Run(() => Run!.pausebool = true);
        Guard.Run(() => Run!.timeLeftsound!.Stop());
        // Stays set only briefly: both end routines clear it after their first wait of 0.01
        // seconds.
        StuntState.jumpcheck = true;
        Guard.Run(() => CustomAdditionToControls.Instance!.SteeringImage!.Enabled = false);
        Guard.Run(() => LevelLoading.instance!.player!.GetChild(4).SetActive(true));
        Guard.Run(() => CustomAdditionToControls.Instance!.racebutton!.GetComponent<PressButton>()!.Release());
        Guard.Run(() => LevelLoading.instance!.mainCamSub!.GetComponent<Animator>()!.Enabled = true);
    }

    void Win()
    {
        Guard.Run(() =>
        {
            // The win sound plays only when the saved "Sound" setting is 1.
            if (PrefStore.GetInt("Sound") == 1) Run!.winSound!.SetActive(true);
        });
        StopTheRun();
        Guard.Run(() => Run!.offTimeSound());
        Guard.Run(() => CustomAdditionToControls.Instance!.NosSound!.Stop());
        Guard.Run(() =>
        {
            GamePlay.SilenceEngine(LevelLoading.instance!.player!.GetComponent<VehicleController>()!);
            foreach (var car in RacingCars()) GamePlay.SilenceEngine(car.GetComponent<VehicleController>()!);
            GamePlay.SilenceEngine(VehicleController.current!);
        });
        Guard.Run(() => LevelLoading.instance!.levelWin());
        Guard.Run(() => Run!.FinishRunClock());
        StartCoroutine(winRoutine());
        Guard.Run(() => AllButton_GUI!.SetActive(false));
        Guard.Run(() =>
        {
            if (!Controls.steeringbool) return;
            LevelLoading.instance!.steeringWheel!.SetActive(false);
            LevelLoading.instance.steeringWheel.GetComponent<Image>()!.Enabled = false;
        });
    }

    static IEnumerable<GameObject> RacingCars()
    {
        var cars = Run?.aicars ?? [];
        // Counts the tutorial track's car as well, which RacingCount leaves out: level 46 gives 1
        // here. Take accepts a shorter list, and a missing run gives none.
        return cars.Take(OpponentGrid.CountFor(exceptTutorial: false));
    }

    /// <summary>
    /// The waits add up to 1.71 seconds between the crossing and the win screen.
    /// </summary>
    public IEnumerator winRoutine()
    {
        yield return new WaitForSeconds(0.01f);
        StuntState.jumpcheck = false;
        yield return new WaitForSeconds(0.4f);
        yield return new WaitForSeconds(0.7f);
        yield return new WaitForSeconds(0.6f);
        Guard.Run(() => car_camera!.SetActive(false));
        Guard.Run(() => fadeeffect!.SetActive(false));
        Guard.Run(() => AllButton_GUI!.SetActive(false));
        Guard.Run(() => lvlNumberWin!.GetComponent<Text>()!.Value = Level.ToString(CultureInfo.InvariantCulture));
        // When either panel opens, the routine ends before anything is paid or saved;
        // showCompleteAfterPanel does that part instead.
        if (Guard.Run(() => Run!.showleveluppanel(), false)) yield break;
        if (Guard.Run(() => Run!.modeuppanel(), false)) yield break;

        Invoke(nameof(CallAd_showLargeBanner_HideSmall), 0.1f);
        Guard.Run(() => complete_panel!.SetActive(true));
        GamePlay.MenuKeys(true);
        // Comes before setWinPrefs, because the balance it shows already adds the 500 coins that
        // are paid there.
        if (Content.Levels.LevelNumbers.IsDailyMission(Level)) Guard.Run(dailymissionReward);
        Guard.Run(() => Run!.analyticgeneral("levelComplete"));
        stopaicars();
        Guard.Run(() => Run!.timeLeftsound!.Stop());
        // Three less the fail index: no fails saves 3, two fails save 1. The latest win replaces
        // the earlier value, even a higher one.
        Guard.Run(() => PrefStore.SetInt("StarLevel" + Level, 3 - Run!.failIndex));
        Guard.Run(() => LevelLoading.instance!.player!.SetActive(false));
        Guard.Run(() => StartCoroutine(valueto500()));
        Guard.Run(() => Run!.completecoinssound!.Play());
        Guard.Run(() => Run!.missioncompleted());
        Guard.Run(ShowWinHud);
        Guard.Run(() => PromoTiles.Show("winAds"));
        setWinPrefs();
    }

    /// <summary>
    /// Waits as long as the winning finish does, then hands over to levelFailed without paying or
    /// saving anything here.
    /// </summary>
    public IEnumerator FAILROUTINE()
    {
        yield return new WaitForSeconds(0.01f);
        StuntState.jumpcheck = false;
        yield return new WaitForSeconds(0.4f);
        yield return new WaitForSeconds(0.7f);
        yield return new WaitForSeconds(0.6f);
        Guard.Run(() => car_camera!.SetActive(false));
        Guard.Run(() => fadeeffect!.SetActive(false));
        Guard.Run(() => Run!.levelFailed());
    }

    // The win screen sits over the HUD layer, so the HUD comes back under it (the wheel scheme's wheel too).
    void ShowWinHud()
    {
        AllButton_GUI!.SetActive(true);
        if (!Controls.steeringbool) return;
        LevelLoading.instance!.steeringWheel!.SetActive(true);
        LevelLoading.instance.steeringWheel.GetComponent<Image>()!.Enabled = true;
    }

    /// <summary>The win screen after a level-up or mode panel closes: no count-up, no "levelComplete" event.</summary>
    public void showCompleteAfterPanel()
    {
        if (Level != 100) Invoke(nameof(CallAd_showLargeBanner_HideSmall), 0.1f);
        Guard.Run(() => complete_panel!.SetActive(true));
        GamePlay.MenuKeys(true);
        Guard.Run(() => LevelLoading.instance!.player!.SetActive(false));
        Guard.Run(() => PrefStore.SetInt("StarLevel" + Level, 3 - Run!.failIndex));
        Guard.Run(() => Run!.completecoinssound!.Play());
        Guard.Run(() => Run!.missioncompleted());
        Guard.Run(ShowWinHud);
        Guard.Run(() => PromoTiles.Show("winAds"));
        setWinPrefs();
        stopaicars();
        // The count-up is skipped on this path; the label shows what was paid.
        Guard.Run(() => cointext!.Value = "500");
    }

    public void CallAd_showLargeBanner_HideSmall() => Guard.Run(() => Run!.CallAd_showLargeBanner_HideSmall());

    /// <summary>
    /// Each call pays 500 coins and 10 keys, so a win must reach it only once. Winning a level
    /// again pays again, but "PlayedLevel" only ever rises.
    /// </summary>
    public void setWinPrefs()
    {
        int n = Level;
        if (PrefStore.GetInt("PlayedLevel") < n) PrefStore.SetInt("PlayedLevel", n);
        PrefStore.SetInt("Level" + n, 1);
        PrefStore.AddInt("Coins", 500);
        PrefStore.AddInt("Key", 10);
        Guard.Run(() => Run!.coinsTxt!.Value = "500");
        Guard.Run(() => Run!.ShowWinSummary());
    }

    public void stopaicars() => Guard.Run(() =>
    {
        // As many as race on this level: none to four.
        foreach (var car in Run!.aicars) car.GetComponent<Rigidbody>()!.IsKinematic = true;
    });

    /// <summary>
    /// Counts 0, 15, 30 and so on to 495, then writes the exact 500, which steps of 15 would miss.
    /// The waits use real time, so a slowed game clock does not hold the count back.
    /// </summary>
    public IEnumerator valueto500()
    {
        while (val <= 500)
        {
            Guard.Run(() => cointext!.Value = val.ToString(CultureInfo.InvariantCulture));
            val += 15;
            yield return new WaitForSecondsRealtime(0.006f);
        }
        Guard.Run(() => cointext!.Value = "500");
    }

    public void valueto500gameplaycall()
    {
        StartCoroutine(valueto500());
        Guard.Run(() => lvlNumberWin!.GetComponent<Text>()!.Value = "100");
    }

    /// <summary>Slows the game to a crawl (a scene control).</summary>
    public void wait() => Time.TimeScale = 0.001f;

    /// <summary>
    /// Swaps the ordinary coin label for the mission one. The count-up still runs afterwards, but
    /// writes to the disabled label.
    /// </summary>
    public void dailymissionReward()
    {
        var run = Run!;
        Guard.Run(() => run.doubleyourrewardCompleteBtn!.SetActive(false));
        Guard.Run(() => DailyMissionPrize.Give(PrefStore.GetInt("dailylevelnum"), run));
        Guard.Run(() => cointext!.Enabled = false);
        Guard.Run(() =>
        {
            dmct!.Enabled = true;
            // Adds in long and caps the result, so a balance near the int limit shows 2147483647
            // instead of wrapping to a negative number.
            dmct.Value = Math.Min((long)PrefStore.GetInt("Coins") + 500, int.MaxValue).ToString(CultureInfo.InvariantCulture);
        });
    }
}
