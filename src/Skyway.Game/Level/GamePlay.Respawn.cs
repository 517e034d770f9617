using System.Collections;
using Skyway.Engine.Platform;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Ads;
using Skyway.Engine.Input;

namespace Skyway.Game.Level;

// Putting the car back: at once and for free, or through the continue offer with its countdown.
public sealed partial class GamePlay
{
    public GameObject? respawnPanel, respawnpanelusingcoins, notenoughcashtext, watchvideorespawnbtn;
    /// <summary>The countdown's number on the continue offer.</summary>
    public Text? respawnCountTxt;
    /// <summary>
    /// Handle of the countdown step now waiting. Each step replaces it with the next, so stopping
    /// this one ends the countdown.
    /// </summary>
    public Coroutine? respawnRoutine;
    /// <summary>Countdown steps taken.</summary>
    public int timer;
    /// <summary>The countdown may go on.</summary>
    public bool isRounine;

    /// <summary>Puts the car back on the last checkpoint (or the start) at once, for free.</summary>
    public void respawnOnBtn()
    {
        // Before the run is set up (the level's first frame) there is no car to put back.
        if (LevelLoading.instance?.player == null || Controls == null) return;
        Guard.Run(() => LevelLoading.instance!.respawnPlayer());
        Guard.Run(() => Track.Collectable.instance?.falseaircontrols());
        Guard.Run(() =>
        {
            var controls = Controls!;
            var gas = controls.racebutton!.GetComponent<PressButton>()!;
            // A second respawn inside the hold keeps what the first one saw.
            if (!respawnHold) accelBeforeRespawn = gas.pressing;
            respawnHold = true;
            controls.handbreak!.GetComponent<PressButton>()!.Press();
            gas.Release();
        });
        Invoke(nameof(handbrakedeactivate), 0.5f);
        Invoke(nameof(restoreDriving), 0.5f);
        Guard.Run(() => Controls!.nospointeropen());
        Guard.Run(() => { if (PrefStore.GetInt("TutorialNo") == 7) Track.tutorialtag.collider = true; });
    }

    bool respawnHold, accelBeforeRespawn;

    /// <summary>
    /// The car is back under the player's control as it was before the fall: in the schemes that accelerate by
    /// themselves the accelerator is held again, unless the brake is; in the others only while its key still is.
    /// </summary>
    public void restoreDriving()
    {
        if (!respawnHold) return;
        respawnHold = false;
        if (!gamestart || pausebool) return;
        Guard.Run(() =>
        {
            var controls = Controls!;
            var gas = controls.racebutton!.GetComponent<PressButton>()!;
            if (!accelBeforeRespawn || gas.pressing || controls.brakebutton?.GetComponent<PressButton>()?.pressing == true) return;
            if (controls.manualcontrolcheck && !PlayerInput.IsHeld(InputAction.Accelerate)) return;
            gas.Press();
        });
    }

    public void showRespawnPanel()
    {
        Guard.Run(() => gamePlay!.SetActive(false));
        Guard.Run(() => LevelLoading.instance!.freezePlayer());
        isRounine = true;
        Guard.Run(() =>
        {
            if (PrefStore.GetInt("steering") == 1) Controls!.SteeringImage!.Enabled = false;
        });
        // Reset before the coroutine starts, or a second offer would go on from the count of the
        // previous one.
        timer = 0;
        Guard.Run(() => respawnPanel!.SetActive(true));
        Guard.Run(() => respawnCountTxt!.Value = "5");
        MenuKeys(true);
        // The first step waits 2 seconds and later ones 1, so the label shows 5 at the start, 4
        // after 2 seconds, and 0 after 6, when the run fails.
        respawnRoutine = StartCoroutine(respawnTimerRoutine(2));
    }

    /// <summary>
    /// Takes a single step and starts the next as a new coroutine. The chain ends when timer
    /// reaches 5 or when isRounine has been lowered.
    /// </summary>
    public IEnumerator respawnTimerRoutine(float wait)
    {
        yield return new WaitForSeconds(wait);
        timer += 1;
        Guard.Run(() => respawnCountTxt!.Value = Math.Max(0, 5 - timer).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (timer > 4)
        {
            Guard.Run(() => respawnPanel!.SetActive(false));
            // With the pause menu open the offer just closes, and the failure screen is not raised
            // on top of it.
            if (!pausebool) levelFailed();
            yield break;
        }
        if (isRounine) respawnRoutine = StartCoroutine(respawnTimerRoutine(1));
    }

    public void respawnClicked()
    {
        // Lowered together with stopping the routine, so that a step which still gets to run does
        // not start another.
        isRounine = false;
        Guard.Run(() => StopCoroutine(respawnRoutine));
        checkl = true;
        if (Device.Network.Reachable)
        {
            // respawncheck up and chk down make NoVideoSource treat this as a failed continue and
            // not as a double reward.
            respawncheck = true;
            chk = false;
            RequestVideo();
            return;
        }
        // Without a network, coins are the only way on: 250 or more opens the coin offer, less
        // shows the no-ads notice.
        if (PrefStore.GetInt("Coins") >= 250) Guard.Run(() => respawnpanelusingcoins!.SetActive(true));
        else Guard.Run(() => LevelLoading.instance!.Adsnotavailable());
    }

    public void respawnusingcoins()
    {
        playGuiSound();
        if (PrefStore.GetInt("Coins") >= 250)
        {
            checkl = true;
            isRounine = false;
            timer = 0;
            Guard.Run(() => StopCoroutine(respawnRoutine));
            respawneeed();
            PrefStore.AddInt("Coins", -250);
            return;
        }
        Guard.Run(() => notenoughcashtext!.SetActive(true));
        Invoke(nameof(notenoughcashclose), 2);
        Guard.Run(() => watchvideorespawnbtn!.GetComponent<Tween>()!.Restart());
    }

    public void notenoughcashclose() => Guard.Run(() => notenoughcashtext!.SetActive(false));

    /// <summary>The continue itself: the car back on the track and the clock running again.</summary>
    public void respawneeed()
    {
        // The continue asked for is answered: a later notice closed in this run does not fail it.
        checkl = false;
        failanalytics("LevelRespawned");
        Guard.Run(() =>
        {
            if (PrefStore.GetInt("steering") == 1) Controls!.SteeringImage!.Enabled = true;
        });
        respawnOnBtn();
        Guard.Run(() => Controls!.wreckimage!.SetActive(false));
        Guard.Run(() => Controls!.wreckimage1!.SetActive(false));
        Guard.Run(() => LevelLoading.instance!.unfreezePlayer());
        Guard.Run(() => Controls!.autospeed());
        Guard.Run(() => timeLeftsound!.Stop());
        Guard.Run(() => timerimage!.GetComponent<Engine.Rendering.Animator>()!.Enabled = false);
        timesoundcheck = false;
        Guard.Run(() => gamePlay!.SetActive(true));
        Guard.Run(() => respawnPanel!.SetActive(false));
        Guard.Run(() => respawnpanelusingcoins!.SetActive(false));
        MenuKeys(false);
        if (timecheck)
        {
            timecheck = false;
            timeLeft = 30;
        }
        Guard.Run(() =>
        {
            StopCoroutine(timerRoutine);
            timerRoutine = StartCoroutine(Wait());
        });
    }

    /// <summary>
    /// Same ending as a countdown that runs out, used by NoVideoSource when the continue video
    /// cannot be shown.
    /// </summary>
    public void callfailonrespawn()
    {
        Guard.Run(() => respawnPanel!.SetActive(false));
        if (!pausebool) levelFailed();
    }

    /// <summary>Asks for a rewarded video after the caller raised its flag; the reward dispatch answers it.</summary>
    static void RequestVideo() => AdCalls.ShowRewardedVideo();
}
