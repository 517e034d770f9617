using System.Collections;
using System.Globalization;
using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Driving;
using Skyway.Game.Level;
using Skyway.Vehicle;

namespace Skyway.Game.Track;

/// <summary>
/// A solid hurdle across part of the road. A crash into it counts against the run's crash limit: the car is
/// put back at the last checkpoint, the fifth counted crash opens the continue offer once, after that the
/// level fails. Each hurdle counts at most one crash a second.
/// </summary>
public sealed class Hithurdle : Behaviour
{
    public const int CrashLimit = 5;

    /// <summary>The crash cool-down of this hurdle is running.</summary>
    public bool ck;
    /// <summary>Where the run's crash count is shown; the run's crash counter unless the scene gives another.</summary>
    public Text? crashcounter;

    static CustomAdditionToControls Controls => CustomAdditionToControls.Instance ?? throw new InvalidOperationException("no driving controls in the scene");

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!PlayerTrigger.IsPlayer(collision.Collider)) return;
        Guard.Run(Crash);
    }

    void Crash()
    {
        Controls.wreckimage!.SetActive(true);
        Controls.wrecksound?.Play();
        if (ck) return;
        ck = true;
        StartCoroutine(enableck());

        var run = GamePlay.instance ?? throw new InvalidOperationException("no run in the scene");
        run.failIndex += 1;
        ShowCount(run.failIndex);
        if (run.failIndex == CrashLimit)
        {
            if (run.hurdlechk)
            {
                run.levelFailed();
                run.stopingtime();
                return;
            }
            run.showRespawnPanel();
            run.stopingtime();
            run.failIndex = 0;
            ShowCount(0);
            run.hurdlechk = true;
        }
        else if (run.failIndex < CrashLimit)
        {
            Invoke(nameof(respawnfunc), 0.85f);
            Invoke(nameof(wreckimage2true), 0.1f);
            if (PrefStore.GetInt("OpenedLevel") <= 5) Invoke(nameof(openarrowsonnos), 0.5f);
        }
        else
        {
            // A fall can leave the count at the limit; the next crash past it ends the run, and its clock.
            run.levelFailed();
            run.stopingtime();
        }
    }

    void ShowCount(int count) => (crashcounter ?? GamePlay.instance!.hitsTxt!).Value = count.ToString(CultureInfo.InvariantCulture);

    public IEnumerator enableck()
    {
        yield return new WaitForSeconds(1);
        ck = false;
    }

    public void respawnfunc() => Guard.Run(() =>
    {
        GamePlay.instance!.respawnOnBtn();
        LevelLoading.instance!.player!.GetComponent<VehicleController>()!.respawneffectfororbital();
        Invoke(nameof(wreckimagefalse), 0.1f);
    });

    public void wreckimage2true() => Guard.Run(() => Controls.wreckimage1!.SetActive(true));

    public void wreckimagefalse() => Guard.Run(() =>
    {
        Controls.wreckimage!.SetActive(false);
        Controls.wreckimage1!.SetActive(false);
    });

    public void openarrowsonnos() => Guard.Run(() =>
    {
        Controls.nospointeropen();
        Invoke(nameof(closearrows), 2);
    });

    public void closearrows() => Guard.Run(() => Controls.nospointerclose());
}
