using System.Collections;
using Skyway.Engine.Audio;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Analytics;
using Skyway.Game.Core;

namespace Skyway.Game.Garage;

/// <summary>
/// The menu scene's controller. For now it shows the balances and offers a plain choice of level and car;
/// the garage and the mode and level panels grow on it.
/// </summary>
public sealed partial class Main : Behaviour
{
    public static Main? instance;
    public static int totalLevels;
    public static bool isMainOnce;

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
    // Rate-us.
    public GameObject[] stars = [];
    public GameObject? staranimation, thankyoubtn, rateusbtn;
    // First-run guidance.
    public GameObject? tutorialimage1, tutorialimage2, tutorialimage3, tutorialimage4, tutorialimage5, tutorialimage6, dragcambtn;
    /// <summary>Holds the click sound's source.</summary>
    public GameObject? guiSound;
    // Remaining videos of the offers.
    public Text? videotxt1000, videotxt5000, videotxt20000, keytext20, keytext30, keytext40, videotxtDailyMission;
    public Text? modevideotxt1, modevideotxt2, modevideotxt3;
    public int currentColorIndex;
    public Text? chosenLevelTxt;
    public Text? chosenCarTxt;
    public GameObject? loadingPanel;
    /// <summary>The settings panel.</summary>
    public GameObject? controlPanel;

    // Video counters loaded at start (remaining videos of each offer).
    public int b, c, d, e, f, n, g, h, i, o, p, q, m;

    public int chosenLevel = 1;

    static readonly (string Key, int Default)[] VideoCounters =
    [
        ("cara", 3), ("carb", 4), ("carc", 5), ("modee", 4), ("modef", 4), ("modeg", 5),
        ("video1000", 2), ("video5000", 4), ("video20000", 6), ("key20", 2), ("key30", 3), ("key40", 4), ("dayMisWV", 2),
    ];

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        Guard.Run(() =>
        {
            Time.TimeScale = 1;
            AudioListener.Pause = false;
            GameObject.Runtime.Ui.KeyboardNavigation = true;
            var music = SoundManager.Instance!.BgMusic!;
            music.Play();
            music.Volume = 0.7f;
        });
        Guard.Run(() =>
        {
            PrefStore.SetInt("Level101", PrefStore.GetInt("BonusLevel") != 0 ? 0 : 1);
            totalLevels = 100;
            PrefStore.SetInt("levelopenanalytic", 0);
            showCounters();
            if (!PrefStore.HasKey("Player")) PrefStore.SetInt("Player", 0);
            if (!isMainOnce)
            {
                isMainOnce = true;
                PrefStore.SetInt("FX", 1);
                PrefStore.SetInt("Player0", 1);
            }
            carIndex = Math.Clamp(PrefStore.GetInt("Player"), 0, 4);
            chosenLevel = Math.Clamp(PrefStore.GetInt("PlayedLevel") + 1, 1, totalLevels);
            showChoice();
            Invoke(nameof(startSubMethod), 0.1f);
        });
    }

    public void startSubMethod()
    {
        Guard.Run(() =>
        {
            if (!splash.gameopenfirsttime)
            {
                ANALYTICS.instance!.generalanalytics("mainMenuOpen");
                splash.gameopenfirsttime = true;
            }
            settingallcounters();
        });
    }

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
    }

    public void showCounters()
    {
        if (coinTxt != null) coinTxt.Value = PrefStore.GetInt("Coins").ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (keytext != null) keytext.Value = PrefStore.GetInt("Key").ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void controls()
    {
        Guard.Run(() => ANALYTICS.instance!.generalanalytics("settingButton"));
        Guard.Run(() => controlPanel!.SetActive(true));
    }

    public void closeControl()
    {
        Guard.Run(() => ANALYTICS.instance!.generalanalytics("settingClose"));
        Guard.Run(() => controlPanel!.SetActive(false));
    }

    public void analyticgeneral(string name) => Guard.Run(() => ANALYTICS.instance!.generalanalytics(name));

    public void levelDown() => chooseLevel(chosenLevel - 1);

    public void levelUp() => chooseLevel(chosenLevel + 1);

    public void carDown() => chooseCar(carIndex - 1);

    public void carUp() => chooseCar(carIndex + 1);

    void chooseLevel(int level)
    {
        chosenLevel = ((level - 1 + totalLevels) % Math.Max(1, totalLevels)) + 1;
        showChoice();
    }

    void chooseCar(int car)
    {
        carIndex = (car + 5) % 5;
        showChoice();
    }

    void showChoice()
    {
        if (chosenLevelTxt != null) chosenLevelTxt.Value = $"LEVEL {chosenLevel}";
        if (chosenCarTxt != null) chosenCarTxt.Value = $"CAR {carIndex + 1}";
    }

    /// <summary>Starts the chosen level with the chosen car behind the loading panel.</summary>
    public void playChosen()
    {
        Guard.Run(() =>
        {
            PrefStore.SetInt("OpenedLevel", chosenLevel);
            PrefStore.SetInt("Player", carIndex);
            PrefStore.SetInt("levelopenanalytic", 1);
        });
        Guard.Run(() => loadingPanel!.SetActive(true));
        Guard.Run(() => StartCoroutine(loadLevel()));
    }

    IEnumerator loadLevel()
    {
        var op = SceneManager.LoadSceneAsync("GamePlay");
        op.AllowSceneActivation = false;
        yield return new WaitForSeconds(3);
        op.AllowSceneActivation = true;
    }

    // Filled in by the menu-controller work; called from the garage and the mode panel.
    public void playGuiSound() { }

    public void rewardsoundplay() { }

    public void Adsnotavailable() { }

    public void deactiveadsnotavailable() { }

    public void modeeffectfunction() { }
}
