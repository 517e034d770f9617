using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Game.Driving;

namespace Skyway.Game.Level;

/// <summary>
/// A fall zone under or beside the track. The first four falls of a run put the car back at once; the
/// fifth offers a continue; after that, on a numbered level, the next fall ends the run.
/// </summary>
public sealed class failed : Behaviour
{
    /// <summary>Set at the fifth fall: the next fall fails the level.</summary>
    public bool check;

    static int Level => PrefStore.GetInt("OpenedLevel");

    // A track has several fall zones (one under each gap, one under everything); the fifth-fall rule is the
    // run's, so the next fall into any of them ends it.
    static readonly List<failed> zones = new();

    protected override void OnEnable() => zones.Add(this);

    protected override void OnDisable() => zones.Remove(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if ((other.AttachedRigidbody?.Tag ?? other.Tag) != "Player") return;
        if (GamePlay.instance is not { } run) return;
        if (check)
        {
            run.stopingtime();
            if (!run.pausebool) Guard.Run(run.levelFailed);
            return;
        }
        run.failIndex += 1;
        if (Level <= 5) Invoke(nameof(openarrowsonnos), 0.5f);
        Guard.Run(() => run.hitsTxt!.Value = run.failIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (run.failIndex != 5)
        {
            run.respawnOnBtn();
            return;
        }
        if (run.pausebool) return;
        Guard.Run(run.showRespawnPanel);
        run.stopingtime();
        if (Level <= 100)
            foreach (var zone in zones) zone.check = true;
    }

    public void openarrowsonnos() => Guard.Run(() => CustomAdditionToControls.Instance!.nospointeropen());
}
