/*
 * Ends a failed run and pays the extra coins offered on the win and failure screens. levelFailed
 * quiets the car, stops the run clock and swaps the playing panel for the failure panel. A reward
 * offered for a video comes in two halves: a click handler raises a flag and calls RequestVideo,
 * and a separate public method pays out. The halves share fields such as doubleCoinBtn, and
 * balances live in PrefStore, from which the labels are read again after each payment.
 */
using System.Globalization;
using Skyway.Engine.Platform;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Ads;
using Skyway.Game.Garage;
using Skyway.Vehicle;

namespace Skyway.Game.Level;

// The failure screen and the small rewards of the win and failure screens.
public sealed partial class GamePlay
{
    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void levelFailed()
    {
        analyticgeneral("levelfail");
        Invoke(nameof(CallAd_showLargeBanner_HideSmall), 0.1f);
        Guard.Run(() => LevelLoading.instance!.levelProgressionAnalytics(3));
        Guard.Run(() => PromoTiles.Show("failAds"));

        Guard.Run(() => StopCoroutine(respawnRoutine));
        offTimeSound();
        Guard.Run(() => Controls!.NosSound!.Stop());
        Guard.Run(() => SilenceEngine(VehicleController.current!));
        // Play time is saved while runClockOn is still true; missioncompleted keeps the same
        // order.
        SavePlayTime();
        runClockOn = false;

        Guard.Run(() =>
        {
            if (PrefStore.GetInt("Sound") == 1) failSound!.SetActive(true);
        });
        Guard.Run(() => LevelLoading.instance!.startPanel!.SetActive(false));
        failIndex = 0;
        Guard.Run(() => failPanel!.SetActive(true));
        Guard.Run(() => gamePlay!.SetActive(false));
        Guard.Run(() => Controls!.wrongway!.SetActive(false));
        // Turned on with the failure panel, as in pause; resume is where it is turned off again.
        MenuKeys(true);

        Guard.Run(() =>
        {
            int a = PrefStore.GetInt("Achievement1");
            // Counts failed runs and stops at 5: a stored 4 becomes 5, and later failures leave it
            // there.
            if (a != 5) PrefStore.SetInt("Achievement1", a + 1);
        });

        Guard.Run(() => failpanellevelno!.Value = LevelText);
        Guard.Run(() => timeLeftsound!.Stop());
        hurdlechk = false;
        Guard.Run(() => failCoinsTxt!.Value = Number(PrefStore.GetInt("Coins")));
        Guard.Run(() =>
        {
            if (Level == Main.totalLevels) levelno!.GameObject.SetActive(false);
        });
    }

    /// <summary>
    /// Zeroes both ends of the pitch and volume ranges as well as the idle volume, so a value
    /// picked between the limits is zero too. The old settings are not kept, so a caller that wants
    /// the sound back must set them itself.
    /// </summary>
    public static void SilenceEngine(VehicleController car)
    {
        car.minEnginePitch = car.maxEnginePitch = 0;
        car.minEngineVolume = car.maxEngineVolume = car.idleEngineVolume = 0;
    }

    public void missioncompleted()
    {
        playGuiSound();
        SavePlayTime();
        runClockOn = false;
    }

    // ---------- win screen rewards ----------

    public void doubleReward(GameObject button)
    {
        playGuiSound();
        chk = true;
        respawncheck = false;
        // Remembered because doublecoinsrewarded takes no argument and must disable the button
        // that was pressed. The bonus level's pair uses the same field.
        doubleCoinBtn = button;
        analyticgeneral("DoubleYourRewardLEVELComplete");
        if (!Device.Network.Reachable)
        {
            Guard.Run(() => LevelLoading.instance!.Adsnotavailable2());
            return;
        }
        RequestVideo();
    }

    public void doublecoinsrewarded()
    {
        // The same 500 goes to TempS and Coins, but the label shows TempS: with TempS at 500 and
        // Coins at 2300, it reads 1000 while the balance becomes 2800.
        PrefStore.AddInt("TempS", 500);
        PrefStore.AddInt("Coins", 500);
        Guard.Run(() => coinsTxt!.Value = Number(PrefStore.GetInt("TempS")));
        Guard.Run(() => doubleCoinBtn!.GetComponent<Button>()!.Interactable = false);
        RaiseAchievement7();
    }

    /// <summary>
    /// Shared by both double payouts; adds one for each and stops at 10.
    /// </summary>
    static void RaiseAchievement7()
    {
        int a = PrefStore.GetInt("Achievement7");
        if (a != 10) PrefStore.SetInt("Achievement7", a + 1);
    }

    // ---------- bonus level failure screen ----------

    public void doubleRewardbonusfail(GameObject button)
    {
        bonusfailDoublerewardcheck = true;
        respawncheck = false;
        doubleCoinBtn = button;
        analyticgeneral("DoubleYourRewardOnBonusLevelFail");
        if (!Device.Network.Reachable)
        {
            Guard.Run(() => LevelLoading.instance!.Adsnotavailable());
            return;
        }
        RequestVideo();
    }

    /// <summary>What the bonus level's coins pay when collected: ten a coin, twice that when the reward is doubled.</summary>
    public static int BonusCoins(int picked, bool doubled) => picked * (doubled ? 20 : 10);

    /// <summary>
    /// Pays twenty for each coin picked up, so 7 coins add 140, where rewardCoins would add 70. The
    /// total is stored before both labels read it.
    /// </summary>
    public void doublerewardbonusfail()
    {
        PrefStore.AddInt("Coins", BonusCoins(collectableValue, doubled: true));
        Guard.Run(() => coinsTxt!.Value = Number(PrefStore.GetInt("Coins")));
        Guard.Run(() => failCoinsTxt!.Value = Number(PrefStore.GetInt("Coins")));
        // BonusPayout hides its own object once its double button is inactive, which ends
        // collecting as well.
        Guard.Run(() => doubleCoinBtn!.SetActive(false));
        RaiseAchievement7();
    }

    public void rewardCoins()
    {
        PrefStore.AddInt("Coins", BonusCoins(collectableValue, doubled: false));
        Guard.Run(() => coinsTxt!.Value = Number(PrefStore.GetInt("Coins")));
        Guard.Run(() => failCoinsTxt!.Value = Number(PrefStore.GetInt("Coins")));
        Guard.Run(() => doubleCoinBtn!.SetActive(false));
    }

    // ---------- failure screen rewards ----------

    public void Watchad250Coins()
    {
        playGuiSound();
        // Raised before the request, so it is already set whenever the video finishes.
        checkof250coins = true;
        RequestVideo();
    }

    public void reward250coins()
    {
        PrefStore.AddInt("Coins", 250);
        Guard.Run(() => failCoinsTxt!.Value = Number(PrefStore.GetInt("Coins")));
    }

    public void restartwatchvideobtnclick()
    {
        playGuiSound();
        restartwatchad = true;
        RequestVideo();
    }

    /// <summary>
    /// Puts the plain restart button back in place of the video one, then hands over to restart,
    /// which schedules the scene load. The loading panel is therefore up before that delay begins.
    /// </summary>
    public void rewardrestart()
    {
        Guard.Run(() => loadingPanel!.SetActive(true));
        Guard.Run(() => restartbtn!.SetActive(true));
        Guard.Run(() => restartwatchvideobtn!.SetActive(false));
        restart();
    }
}
