/*
 * Pays a daily mission's prize into the preference store and then switches on the matching panel
 * of the run. The prize follows from the mission number and one stored flag: missions 2, 4, 6 and
 * 7 grant items until the flag is 1 and currency afterwards, while 1, 3 and 5 pay currency either
 * way. Mission 7 sets the flag itself, so the item prizes last until it has first been paid.
 */
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Game.Level;

namespace Skyway.Game.Progression;

/// <summary>The prize of a daily mission's win: an item the first time round, coins or keys after.</summary>
public static class DailyMissionPrize
{
    public static void Give(int mission, GamePlay run)
    {
        bool second = PrefStore.GetInt("SecondTimeDailyMission") == 1;
        // A guarded case must stand above the plain case of its number, which takes over once the
        // flag is set. A number outside 1 to 7 gives nothing.
        switch (mission)
        {
            case 1: Coins(run, 500, "YOU HAVE BEEN AWARDED 1000 COINS"); break;
            case 2 when !second:
                // Winning mission 2 again before mission 7 comes back here and rewrites the same
                // 1s, which adds nothing.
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
