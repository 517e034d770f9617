/*
 * Shows the reward panels for a first win on certain levels, then fills in the win screen's stars
 * and times. Each opening method returns true when its panel is up, and a timed chain of Invoke
 * calls then closes it and ends in showCompleteAfterPanel. The level chain has two closing steps
 * and the mode chain one. Both openers need the level's "Level" + n entry to be other than 1
 * still, so that entry must not be set before they are called.
 */
using System.Globalization;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Progression;

namespace Skyway.Game.Level;

// Milestone rewards between the finish and the win screen, and the win screen's summary of the run.
public sealed partial class GamePlay
{
    public GameObject? PanellevelUp, rewardpanel, Modecompleterewardpanel;
    public Text? leveluptext;
    /// <summary>One picture per milestone, in the order of the milestone table.</summary>
    public GameObject[] leveluprewards = [];
    public bool onetime1, onetime2, onetime3;

    /// <summary>
    /// The position found here also indexes leveluprewards and LevelUpRewards.Rows, so all three
    /// must keep the same order: level 10 is index 4 in each.
    /// </summary>
    static readonly int[] MilestoneLevels = [1, 2, 3, 4, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100];
    /// <summary>
    /// Levels 20, 50 and 100 are milestones too and qualify for both panels; 75 qualifies for this
    /// one only.
    /// </summary>
    static readonly int[] ModeEndLevels = [20, 50, 75, 100];

    static bool WonBefore(int n) => PrefStore.GetInt("Level" + n) == 1;

    public bool showleveluppanel()
    {
        int n = Level;
        Guard.Run(() => leveluptext!.Value = Number(n));
        if (Array.IndexOf(MilestoneLevels, n) < 0 || WonBefore(n)) return false;
        Guard.Run(() => PanellevelUp!.SetActive(true));
        MenuKeys(true);
        Invoke(nameof(deactiveleveluppanel), 2.5f);
        return true;
    }

    public bool modeuppanel()
    {
        playGuiSound();
        int n = Level;
        Guard.Run(() => leveluptext!.Value = Number(n));
        if (Array.IndexOf(ModeEndLevels, n) < 0 || WonBefore(n)) return false;
        Guard.Run(() => Modecompleterewardpanel!.SetActive(true));
        MenuKeys(true);
        Invoke(nameof(deactivemodecompleterewardpanel), 2.5f);
        return true;
    }

    public void deactiveleveluppanel()
    {
        playGuiSound();
        // A repeated call still clicks but grants nothing and schedules no second close.
        if (onetime1) return;
        Guard.Run(() => PanellevelUp!.SetActive(false));
        Guard.Run(() => rewardpanel!.SetActive(true));
        Guard.Run(Giveleveluprewards);
        Invoke(nameof(deactivelevelrewardpanel), 7);
        onetime1 = true;
    }

    public void deactivelevelrewardpanel()
    {
        playGuiSound();
        if (onetime2) return;
        Guard.Run(() => rewardpanel!.SetActive(false));
        Guard.Run(() => complete.instance!.showCompleteAfterPanel());
        onetime2 = true;
    }

    public void deactivemodecompleterewardpanel()
    {
        playGuiSound();
        if (onetime3) return;
        PrefStore.AddInt("Coins", 5000);
        PrefStore.AddInt("Key", 5);
        Guard.Run(() => Modecompleterewardpanel!.SetActive(false));
        Guard.Run(() => complete.instance!.showCompleteAfterPanel());
        onetime3 = true;
    }

    public void Giveleveluprewards()
    {
        int n = Level;
        int row = Array.IndexOf(MilestoneLevels, n);
        if (row < 0) return;
        // The picture comes first: without it the grants do not happen.
        leveluprewards[row].SetActive(true);
        LevelUpRewards.Apply(LevelUpRewards.Rows[row], LevelLoading.instance!.playerCar);
    }

    // ---------- the run's time ----------

    public void FinishRunClock() => runClockOn = false;

    public static string BestTimeKey(int level) => "BestTime" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>m:ss.cc</summary>
    public static string FormatRunTime(float seconds)
    {
        // Rounding to whole hundredths before splitting lets the carry reach the minutes: 59.996 s
        // becomes 6000 and prints 1:00.00, not 0:60.00.
        int cs = (int)MathF.Round(seconds * 100);
        return $"{cs / 6000}:{cs / 100 % 60:00}.{cs % 100:00}";
    }

    /// <summary>Stars, the run's time and the level's best; a faster run becomes the new best.</summary>
    public void ShowWinSummary()
    {
        // Each fall costs a star; from three falls on the result is zero or less and no star turns
        // gold.
        int stars = 3 - failIndex;
        for (int k = 0; k < winStars.Length; k++)
        {
            int star = k;
            Guard.Run(() => winStars[star].Color = star < stars ? Content.Palette.Gold : new Engine.Rendering.Color(1, 1, 1, 0.18f));
        }
        int ms = (int)MathF.Round(runTime * 1000);
        string key = BestTimeKey(Level);
        int best = PrefStore.GetInt(key);
        // Times are compared in whole milliseconds. A stored value of 0 or less counts as no best
        // yet, an equal time is not a new best, and a run time of 0 is never saved.
        bool newBest = runTime > 0 && (best <= 0 || ms < best);
        if (newBest)
        {
            PrefStore.SetInt(key, ms);
            best = ms;
        }
        Guard.Run(() => runTimeTxt!.Value = runTime > 0 ? FormatRunTime(runTime) : "--");
        Guard.Run(() => bestTimeTxt!.Value = best > 0 ? FormatRunTime(best / 1000f) : "--");
        Guard.Run(() => newBestMark!.SetActive(newBest));
    }
}
