using System.Numerics;

namespace Skyway.Vehicle.Tests;

/// <summary>
/// Looking up where a position is along the whole path: the answer must be the nearest point of the path, the
/// first one along it when two are as near, however far the position is from the path (a car off the track).
/// </summary>
[Collection("runtime")]
public sealed class PathProjectionTests
{
    /// <summary>A 1 km loop that climbs a hill, with its waypoints 20 m apart.</summary>
    static List<Vector3> Loop()
    {
        var pts = new List<Vector3>();
        foreach (var p in Rig.CirclePoints(Vector3.Zero, 160, 50))
            pts.Add(p + Vector3.UnitY * (30 * MathF.Max(0, p.X) / 160));
        return pts;
    }

    /// <summary>Nearest distance from the position to the path, by walking it in 5 cm steps.</summary>
    static float Nearest(WaypointCircuit path, Vector3 position)
    {
        float best = float.MaxValue;
        for (float d = 0; d <= path.Length; d += 0.05f) best = MathF.Min(best, Vector3.Distance(path.PositionAt(d), position));
        return best;
    }

    public static TheoryData<Vector3> Positions => new()
    {
        new Vector3(160, 30, 0),      // on a waypoint
        new Vector3(0, 0, -150),      // just inside the loop
        new Vector3(40, -60, 155),    // fallen far below the track
        new Vector3(0, 0, 0),         // the centre, about as far from every part
        new Vector3(3000, 500, -2000), // far out
        new Vector3(-163.5f, 2, 11),  // beside the track
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void FindsTheNearestPointOfTheWholePath(Vector3 position)
    {
        WaypointCircuit path = null!;
        using var rig = new Rig(() => path = Rig.Path(Loop()));
        float d = path.Project(position);
        Assert.InRange(d, 0, path.Length);
        Assert.Equal(Nearest(path, position), Vector3.Distance(path.PositionAt(d), position), 0.02f);
    }

    [Fact]
    public void TakesTheFirstOfTwoEquallyNearStretches()
    {
        // Out along x and back 10 m to the side: a point on the middle line is as near to both legs.
        var pts = new List<Vector3>();
        for (int x = 0; x <= 300; x += 20) pts.Add(new Vector3(x, 0, 0));
        for (int x = 300; x >= 0; x -= 20) pts.Add(new Vector3(x, 0, 10));
        WaypointCircuit path = null!;
        using var rig = new Rig(() => path = Rig.Path(pts, loop: false));
        float d = path.Project(new Vector3(150, 0, 5));
        Assert.Equal(150, d, 0.5f);
    }
}
