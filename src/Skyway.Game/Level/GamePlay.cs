using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Input;

namespace Skyway.Game.Level;

/// <summary>
/// The controller of one run of a level: it starts the run once the level is loaded and puts a stuck car
/// back. The intro, timer, pause and the end of the run grow on it.
/// </summary>
public sealed class GamePlay : Behaviour
{
    public static GamePlay? instance;
    /// <summary>A double-reward video was asked for on the win screen.</summary>
    public static bool chk;

    /// <summary>The run is under way.</summary>
    public bool gamestart;
    /// <summary>A continue has been asked for, by coins or video.</summary>
    public bool checkl;
    public GameObject? gamePlay;
    /// <summary>The computer-driven cars of this level (up to four).</summary>
    public GameObject[] aicars = [];
    /// <summary>The nitro button (its animator draws the eye to it).</summary>
    public GameObject? Nos;
    public Engine.Audio.AudioSource? hitsoundeffect, completecoinssound, timeLeftsound, rewardSound, levelstartsound;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        Guard.Run(() => gamePlay!.SetActive(true));
        Invoke(nameof(startRun), 0.5f);
    }

    /// <summary>The car is pushed off the start and the run is under way.</summary>
    public void startRun()
    {
        gamestart = true;
        Guard.Run(() => CustomAdditionToControls.Instance!.autospeed());
        Guard.Run(enableComputerDrivers);
    }

    /// <summary>All three computer cars on a three-car level, otherwise the first above level 20 (not the tutorial).</summary>
    public void enableComputerDrivers()
    {
        int count = OpponentGrid.RacingCount;
        for (int k = 0; k < count && k < aicars.Length; k++)
            aicars[k].GetComponent<Vehicle.CarAIControl>()!.Enabled = true;
    }

    /// <summary>Back to the menu.</summary>
    public void main() => Guard.Run(() => SceneManager.LoadSceneAsync("Main"));

    /// <summary>Puts the car back on the last checkpoint (or the start) at once, for free.</summary>
    public void respawnOnBtn()
    {
        Guard.Run(() => LevelLoading.instance!.respawnPlayer());
        Guard.Run(() =>
        {
            var controls = CustomAdditionToControls.Instance!;
            controls.handbreak!.GetComponent<PressButton>()!.Press();
            controls.racebutton!.GetComponent<PressButton>()!.Release();
            Invoke(nameof(handbrakedeactivate), 0.5f);
        });
        Guard.Run(() => CustomAdditionToControls.Instance!.nospointeropen());
    }

    public void handbrakedeactivate() =>
        Guard.Run(() => CustomAdditionToControls.Instance!.handbreak!.GetComponent<PressButton>()!.Release());
}
