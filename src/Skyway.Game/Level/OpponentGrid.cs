using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Game.Content.Levels;
using Skyway.Vehicle;

namespace Skyway.Game.Level;

/// <summary>
/// Lines the level's computer-driven cars up on the grid once the track exists, and gives them the
/// track's racing line. Their drivers wait for the run to start.
/// </summary>
[ExecutionOrder(-900)]
public sealed class OpponentGrid : Behaviour
{
    public GameObject[] opponentcars = [];

    protected override void Start()
    {
        var loading = LevelLoading.instance;
        var info = loading?.track?.GetComponent<TrackInfo>();
        int count = RacingCount;
        if (info == null || count == 0 || info.Path.Count < 2) return;
        var circuit = Guard.Run(() => RacingLine(info), null);
        if (circuit == null) return;
        for (int k = 0; k < count && k < opponentcars.Length && k < info.OpponentStarts.Count; k++)
        {
            var car = opponentcars[k];
            var start = info.OpponentStarts[k].Transform;
            car.Transform.Position = start.Position;
            car.Transform.Rotation = start.Rotation;
            car.SetActive(true);
            var driver = car.GetComponent<CarAIControl>()!;
            driver.circuit = circuit;
            driver.controller = car.GetComponent<VehicleController>();
            driver.Enabled = false;
        }
        Guard.Run(() => GamePlay.instance!.aicars = opponentcars.Take(count).ToArray());
    }

    /// <summary>Three computer cars on a three-car level, otherwise one above level 20 (not the tutorial), else none.</summary>
    public static int RacingCount => CountFor(exceptTutorial: true);

    /// <summary>Three on a three-car level, otherwise one above level 20; some steps leave the tutorial track out.</summary>
    public static int CountFor(bool exceptTutorial)
    {
        int level = PrefStore.GetInt("OpenedLevel");
        return LevelLoading.instance is { aicarcheck: true } ? 3 : level > 20 && (!exceptTutorial || level != 46) ? 1 : 0;
    }

    static WaypointCircuit RacingLine(TrackInfo info)
    {
        var path = info.Path[0].GameObject.Parent!;
        var circuit = path.AddComponent<WaypointCircuit>();
        circuit.Loop = info.Closed;
        foreach (var point in info.Path)
        {
            if (point.brakeZone)
            {
                var zone = point.GameObject.AddComponent<BrakeZone>();
                zone.targetSpeed = point.targetSpeed;
                zone.Length = point.length;
                circuit.BrakeZones.Add(zone);
            }
            else
            {
                var waypoint = point.GameObject.AddComponent<Waypoint>();
                waypoint.targetSpeed = point.targetSpeed;
                circuit.Waypoints.Add(waypoint);
            }
        }
        circuit.Rebuild();
        return circuit;
    }
}
