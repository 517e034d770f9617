using System.Globalization;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;

namespace Skyway.Game.Level;

// Milestone rewards between the finish and the win screen, and the win screen's summary of the run.
public sealed partial class GamePlay
{
    public GameObject? PanellevelUp, rewardpanel, Modecompleterewardpanel;
    public Text? leveluptext;
    /// <summary>One picture per milestone, in the order of the milestone table.</summary>
    public GameObject[] leveluprewards = [];
    public bool onetime1, onetime2, onetime3;

    static readonly int[] MilestoneLevels = [1, 2, 3, 4, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100];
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
        int cs = (int)MathF.Round(seconds * 100);
        return $"{cs / 6000}:{cs / 100 % 60:00}.{cs % 100:00}";
    }

    /// <summary>Stars, the run's time and the level's best; a faster run becomes the new best.</summary>
    public void ShowWinSummary()
    {
        int stars = 3 - failIndex;
        for (int k = 0; k < winStars.Length; k++)
        {
            int star = k;
            Guard.Run(() => winStars[star].Color = star < stars ? Content.Palette.Gold : new Engine.Rendering.Color(1, 1, 1, 0.18f));
        }
        int ms = (int)MathF.Round(runTime * 1000);
        string key = BestTimeKey(Level);
        int best = PrefStore.GetInt(key);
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

/// <summary>The milestone table: what the first win of each milestone level gives.</summary>
public static class LevelUpRewards
{
    public sealed record Row(int Level, int Coins, int Keys, string[] Items, int UpgradesTo, (string Key, Dictionary<int, int> Cars)[] Selections);

    static Dictionary<int, int> All(int value) => Enumerable.Range(0, 5).ToDictionary(c => c, _ => value);

    static Dictionary<int, int> Except(int value, params int[] cars) =>
        Enumerable.Range(0, 5).Where(c => Array.IndexOf(cars, c) < 0).ToDictionary(c => c, _ => value);

    static Dictionary<int, int> Per(params (int Car, int Value)[] cars) => cars.ToDictionary(p => p.Car, p => p.Value);

    static string[] Each(string item, int number) => Enumerable.Range(0, 5).Select(c => $"Car{c}{item}{number}").ToArray();

    static readonly (string, Dictionary<int, int>) ColourOff = ("CurrentColor", All(0));

    public static readonly Row[] Rows =
    [
        new(1, 0, 0, ["Car0Decal5", "Car1Decal6", "Car2Decal2", "Car3Decal7", "Car4Decal0"], 0,
            [("CurrentDecal", Per((0, 6), (1, 3), (2, 1), (4, 3))), ColourOff]),
        new(2, 0, 0, ["Car0Rim3", "Car1Rim1", "Car2Rim2", "Car3Rim3", "Car4Rim3"], 0,
            [("CurrentRim", All(4))]),
        new(3, 0, 0, ["Car0Color3", "Car1Color3", "Car2Color3", "Car4Color3"], 0,
            [("CurrentColor", All(4)), ("CurrentDecal", All(0))]),
        new(4, 0, 0, [], 2, []),
        new(10, 1000, 5, ["Car0Color1", "Car1Color1", "Car2Color1", "Car4Color1", "Car0Rim2", "Car1Rim0", "Car2Rim1", "Car3Rim2", "Car4Rim2"], 0,
            [("CurrentColor", All(2)), ("CurrentDecal", All(0)), ("CurrentRim", Except(3, 2))]),
        new(20, 1000, 5, ["Car1Decal0", "Car2Decal6", "Car4Decal1"], 0,
            [("CurrentRim", Per((1, 2), (2, 4), (3, 8), (4, 5))), ("CurrentDecal", Per((1, 1), (2, 7), (4, 2))), ColourOff]),
        new(30, 1000, 5, ["Car0Decal6", "Car1Decal6", "Car4Decal6"], 3,
            [("CurrentDecal", Except(7, 2, 3)), ColourOff]),
        new(40, 1000, 5, ["Car0Color2", "Car1Color2", "Car2Color2", "Car4Color2", "Car0Decal3", "Car1Decal5", "Car2Decal1", "Car4Decal4"], 0,
            [ColourOff, ("CurrentDecal", Per((0, 4), (1, 6), (2, 2), (4, 5)))]),
        new(50, 1200, 0, ["Car0Rim1", "Car2Rim1", "Car3Rim1", "Car4Rim1", "Car0Color6", "Car1Color6", "Car2Color6", "Car4Color6",
                          "Car0Decal4", "Car1Decal4", "Car2Decal3", "Car4Decal3"], 0,
            [("CurrentRim", Except(2, 1)), ColourOff, ("CurrentDecal", Per((0, 5), (1, 5), (2, 4), (4, 4)))]),
        new(60, 1200, 0, [.. Each("Rim", 3), "Car0Decal2", "Car1Decal3", "Car2Decal2", "Car4Decal8"], 4,
            [("CurrentRim", All(4)), ("CurrentDecal", Per((0, 3), (1, 4), (2, 3), (4, 9))), ColourOff]),
        new(70, 1200, 5, ["Car0Rim4", "Car1Rim4", "Car2Rim4", "Car3Rim4", "Car0Decal7", "Car1Decal8", "Car2Decal8", "Car4Decal5"], 0,
            [("CurrentRim", Except(4, 4)), ("CurrentDecal", Per((0, 8), (1, 9), (2, 9), (4, 6))), ColourOff]),
        new(80, 1200, 0, [.. Each("Rim", 0), "Car0Decal0", "Car2Decal5", "Car4Decal7"], 5,
            [("CurrentRim", All(1)), ("CurrentDecal", Per((0, 1), (2, 6), (4, 8))), ColourOff]),
        new(90, 1200, 5, [.. Each("Rim", 8), "Car0Decal8", "Car1Decal7", "Car2Decal7"], 0,
            [("CurrentRim", All(9)), ("CurrentDecal", Per((0, 9), (1, 8), (2, 8))), ColourOff]),
        new(100, 1200, 5, [.. Each("Rim", 6), "Car0Decal1", "Car1Decal1", "Car2Decal4", "Car4Decal0"], 0,
            [("CurrentRim", All(7)), ("CurrentDecal", Per((0, 2), (1, 2), (2, 5), (4, 1))), ColourOff]),
    ];

    static readonly string[] UpgradeKeys = ["Speed", "Handle", "Engine", "Brakes"];

    /// <summary>Coins and keys, then the items and upgrade floors, then the driven car's selections in row order.</summary>
    public static void Apply(Row row, int car)
    {
        if (row.Coins != 0) PrefStore.AddInt("Coins", row.Coins);
        if (row.Keys != 0) PrefStore.AddInt("Key", row.Keys);
        foreach (var item in row.Items) PrefStore.SetInt(item, 1);
        if (row.UpgradesTo > 0)
            for (int c = 0; c < 5; c++)
                foreach (var u in UpgradeKeys)
                {
                    string key = u + c.ToString(CultureInfo.InvariantCulture);
                    if (PrefStore.GetInt(key) < row.UpgradesTo) PrefStore.SetInt(key, row.UpgradesTo);
                }
        foreach (var (key, cars) in row.Selections)
            if (cars.TryGetValue(car, out int value)) PrefStore.SetInt(key + car.ToString(CultureInfo.InvariantCulture), value);
    }
}

/// <summary>The prize of a daily mission's win: an item the first time round, coins or keys after.</summary>
public static class DailyMissionPrize
{
    public static void Give(int mission, GamePlay run)
    {
        bool second = PrefStore.GetInt("SecondTimeDailyMission") == 1;
        switch (mission)
        {
            case 1: Coins(run, 500, "YOU HAVE BEEN AWARDED 1000 COINS"); break;
            case 2 when !second:
                foreach (var c in new[] { 0, 1, 2, 4 }) PrefStore.SetInt($"Car{c}Color1", 1);
                Guard.Run(() => run.redcolor!.SetActive(true));
                break;
            case 2: Coins(run, 1500, "YOU HAVE BEEN AWARDED 2000 COINS"); break;
            case 3: Keys(run, 10, "YOU HAVE BEEN AWARDED 10 KEYS"); break;
            case 4 when !second:
                for (int c = 0; c < 5; c++) PrefStore.SetInt($"Car{c}Rim3", 1);
                Guard.Run(() => run.RIMSunlock!.SetActive(true));
                break;
            case 4: Keys(run, 20, "YOU HAVE BEEN AWARDED 20 KEYS"); break;
            case 5: Coins(run, 2500, "YOU HAVE BEEN AWARDED 3000 COINS"); break;
            case 6 when !second:
                foreach (var c in new[] { 0, 1, 4 }) PrefStore.SetInt($"Car{c}Decal6", 1);
                Guard.Run(() => run.Decalsunlock!.SetActive(true));
                break;
            case 6: Coins(run, 4500, "YOU HAVE BEEN AWARDED 5000 COINS"); break;
            case 7 when !second:
                PrefStore.SetInt("Player4", 1);
                PrefStore.SetInt("SecondTimeDailyMission", 1);
                Guard.Run(() => run.JEEPUnlock!.SetActive(true));
                break;
            case 7: Keys(run, 30, "YOU HAVE BEEN AWARDED 30 KEYS"); break;
        }
    }

    static void Coins(GamePlay run, int amount, string notice)
    {
        PrefStore.AddInt("Coins", amount);
        Notice(run, notice);
    }

    static void Keys(GamePlay run, int amount, string notice)
    {
        PrefStore.AddInt("Key", amount);
        Notice(run, notice);
    }

    static void Notice(GamePlay run, string text)
    {
        Guard.Run(() => run.coinsorkeystext!.Value = text);
        Guard.Run(() => run.coinsorkeys!.SetActive(true));
    }
}
