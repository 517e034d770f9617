/*
 * Runs a computer-driven car in a simulated world and checks its lap time, its slowing for a zone,
 * driving by on-screen buttons, a path too short to follow, and finding its place after being
 * moved. The loop tests start from Stadium, which builds the road and a matching path inside the
 * Rig's setup callback and hands back a car with no driver. Those tests add CarAIControl
 * themselves, step the simulation, and gather readings in a per-step callback that are asserted
 * once the run ends. The last two tests build their own roads and paths.
 */
using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;

namespace Skyway.Vehicle.Tests;

/// <summary>The computer driver on an elevated stadium loop of boxes: two 300 m straights, two 50 m bends.</summary>
[Collection("runtime")]
public sealed class ComputerDriverTests
{
    const float Radius = 50, StraightLength = 300;
    static readonly Vector3 Centre = new(0, 80, 0);

    /// <summary>
    /// Points run up the +X straight, round, down the -X straight and round again, so both bends
    /// turn left. The order matters: it sets the driving direction and where progress 0 lies.
    /// </summary>
    static List<Vector3> Centreline(float spacing = 10)
    {
        var pts = new List<Vector3>();
        for (float z = -StraightLength / 2; z < StraightLength / 2; z += spacing) pts.Add(Centre + new Vector3(Radius, 0, z));
        // A half circle of 50 m radius is 157 m long; 157 / 10 = 15.7 is cut to 15, which keeps
        // bend points about as close as those on the straights.
        int n = (int)(MathF.PI * Radius / spacing);
        pts.AddRange(Rig.CirclePoints(Centre + new Vector3(0, 0, StraightLength / 2), Radius, n, 90, -180));
        for (float z = StraightLength / 2; z > -StraightLength / 2; z -= spacing) pts.Add(Centre + new Vector3(-Radius, 0, z));
        pts.AddRange(Rig.CirclePoints(Centre + new Vector3(0, 0, -StraightLength / 2), Radius, n, -90, -180));
        return pts;
    }

    /// <summary>The loop, its path and a car at the start of the first straight; the driver is added by the caller.</summary>
    static (Rig, VehicleController, WaypointCircuit) Stadium(Action<WaypointCircuit>? dress = null)
    {
        // Filled in by the setup callback, which has to run within the Rig constructor because
        // both are returned right after it.
        VehicleController car = null!;
        WaypointCircuit path = null!;
        var rig = new Rig(() =>
        {
            Rig.Road(Centre + new Vector3(Radius, 0, -StraightLength / 2), StraightLength);
            Rig.Road(Centre + new Vector3(-Radius, 0, StraightLength / 2), StraightLength, yaw: 180);
            Rig.Arc(Centre + new Vector3(0, 0, StraightLength / 2), Radius, 90, -180);
            Rig.Arc(Centre + new Vector3(0, 0, -StraightLength / 2), Radius, -90, -180);
            path = Rig.Path(Centreline());
            // Runs while the scene is still being built, after the path exists and before the car
            // does, so extras can be parented to the path.
            dress?.Invoke(path);
            // The first straight starts at z = -150, so the car stands at z = -145, about 5 m
            // along the path.
            car = Rig.Car(Centre + new Vector3(Radius, 0.02f, -StraightLength / 2 + 5));
        });
        return (rig, car, path);
    }

    [Fact]
    public void DrivesALapFastWithoutLeavingTheRoad()
    {
        var (rig, car, path) = Stadium();
        using var _ = rig;
        var driver = car.AddComponent<CarAIControl>();
        float lowest = 0, fastest = 0;
        // The car starts at progress 5, so one lap plus progress above 5 times a whole circuit
        // from a standing start. The result is null if 60 s pass first.
        var lap = rig.RunUntil(() => driver.Laps >= 1 && driver.Progress > 5, 60, () =>
        {
            // Starting from 0, this records only dips below road level; a car that left the raised
            // road would show a large negative value.
            lowest = MathF.Min(lowest, car.Pos().Y - Centre.Y);
            fastest = MathF.Max(fastest, car.Kmh());
        });
        Assert.NotNull(lap);
        // Two 300 m straights and a full circle of 2 x pi x 50 = 314 m give about 914 m.
        Assert.InRange(path.Length, 900, 930);
        // ~110 km/h on average: flat out on the straights, quick through the bends.
        Assert.True(lap < 34, $"lap {lap:0.0} s");
        Assert.True(lowest > -0.2f, $"dropped {lowest} m");
        Assert.InRange(fastest, 135, 175);
        // No circuit was assigned, so the driver has to find the path by itself.
        Assert.Same(path, driver.circuit);
        Assert.Same(path.GameObject.GetChild(0).GetComponent<Waypoint>(), Waypoint.instance);
    }

    [Fact]
    public void SlowsToTheBrakeZoneSpeedBeforeItAndHoldsItThrough()
    {
        var (rig, car, path) = Stadium(p =>
        {
            // Half-way down the first straight: 30 m at 50 km/h.
            var zone = new GameObject("brake zone", p.GameObject);
            // The zone begins here and covers z = 40 to 70. Its speed is left at the default,
            // which the 50 km/h expected below relies on.
            zone.Transform.Position = Centre + new Vector3(Radius, 0, 40);
            var z = zone.AddComponent<BrakeZone>();
            z.Length = 30;
        });
        using var _ = rig;
        var driver = car.AddComponent<CarAIControl>();
        float inZone = 0, before = 0;
        rig.RunUntil(() => car.Pos().Z > 80, 30, () =>
        {
            float z = car.Pos().Z;
            if (z > 41 && z < 69) inZone = MathF.Max(inZone, car.Kmh());
            // Peak speed well ahead of the zone; without it, a car that was slow all along would
            // pass.
            if (z > -40 && z < 0) before = MathF.Max(before, car.Kmh());
        });
        Assert.Equal(50f, path.TargetSpeedAt(path.Project(Centre + new Vector3(Radius, 0, 55))), 1);
        Assert.True(before > 90, $"before the zone only {before} km/h");
        // The lower bound also catches a run with no samples inside the zone, which would leave
        // inZone at 0.
        Assert.InRange(inZone, 40, 58);
    }

    [Fact]
    public void DrivesThroughTheOnScreenButtonsWhenAskedAndLetsGoWhenDisabled()
    {
        var (rig, car, path) = Stadium();
        using var _ = rig;
        MobileControlSettings.inputMode = MobileControlSettings.TouchButtons;
        var ui = new GameObject("controls");
        PressButton Button(string name) => new GameObject(name, ui).AddComponent<PressButton>();
        var inputs = ui.AddComponent<VehicleInputs>();
        inputs.controller = car;
        inputs.gasButton = Button("gas");
        inputs.brakeButton = Button("brake");
        inputs.leftButton = Button("left");
        inputs.rightButton = Button("right");
        inputs.nitroButton = Button("nitro");
        var driver = car.AddComponent<CarAIControl>();
        driver.DriveThroughButtons = true;
        driver.inputs = inputs;
        int leftHeld = 0, gasHeld = 0;
        var lap = rig.RunUntil(() => driver.Laps >= 1 && driver.Progress > 5, 80, () =>
        {
            if (inputs.leftButton.pressing) leftHeld++;
            if (inputs.gasButton.pressing) gasHeld++;
        });
        Assert.NotNull(lap);
        Assert.True(lap < 45, $"lap {lap:0.0} s");
        Assert.True(car.Pos().Y > Centre.Y - 0.2f, $"fell: {car.Pos()} after {lap} s");
        Assert.True(leftHeld > 0 && gasHeld > 0, "the bends turn left");

        // Pressed here so that the gas is certainly down when the driver is disabled, whatever the
        // driver did on its last step.
        inputs.gasButton.Press();
        driver.Enabled = false;
        rig.Frames(2);
        Assert.False(inputs.gasButton.pressing, "the driver held the gas, so it lets go");
        Assert.Equal(0f, car.throttleInput);
    }

    [Fact]
    public void APathOfOneWaypointIsReportedOnceAndTheDriverStandsDown()
    {
        VehicleController car = null!;
        CarAIControl driver = null!;
        using var rig = new Rig(() =>
        {
            Rig.Road(new Vector3(0, 0, -50), 200);
            var path = Rig.Path([new Vector3(0, 0, 50)]);
            path.GameObject.Name = "short path";
            car = Rig.Car(Vector3.Zero);
            driver = car.AddComponent<CarAIControl>();
        });
        // A whole second covers many frames, so finding a single error shows that the report is
        // not repeated every frame.
        rig.Run(1);
        var error = Assert.Single(rig.Runtime.Errors);
        Assert.Contains("'short path' needs at least two waypoints, has 1", error);
        Assert.False(driver.Enabled);
        Assert.Equal(0f, car.throttleInput);
    }

    /// <summary>
    /// With the legs only 12 m apart, nearness alone could put the car on the wrong one. Untold,
    /// the driver keeps to the stretch it was following; Relocated makes it look for its place
    /// afresh.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACarPutBesideTheStretchItLeftFindsItselfOnlyWhenToldItWasMoved(bool told)
    {
        // A hairpin: up one side, round, and back down the other 12 m away, as a loop's exit lies beside its entry.
        const float Half = 150, Aside = 6;
        VehicleController car = null!;
        var rig = new Rig(() =>
        {
            Rig.Road(new Vector3(Aside, 0, -Half), 2 * Half, width: 10);
            Rig.Road(new Vector3(-Aside, 0, Half), 2 * Half, width: 10, yaw: 180);
            var pts = new List<Vector3>();
            for (float z = -Half; z < Half; z += 10) pts.Add(new Vector3(Aside, 0, z));
            pts.AddRange(Rig.CirclePoints(new Vector3(0, 0, Half), Aside, 6, 90, -180));
            // Includes the end point, unlike the loop above, because this open path has no further
            // bend to supply it.
            for (float z = Half; z >= -Half; z -= 10) pts.Add(new Vector3(-Aside, 0, z));
            Rig.Path(pts, loop: false);
            car = Rig.Car(new Vector3(Aside, 0.02f, -100));
        });
        using var _ = rig;
        var driver = car.AddComponent<CarAIControl>();
        rig.Run(2);
        float z0 = car.Pos().Z;
        // The outward leg starts at z = -150, so progress on it is z + 150.
        Assert.InRange(driver.Progress, z0 + Half - 3, z0 + Half + 3);

        // Set down on the way back, level with where it was.
        var body = car.Body!;
        // The body is moved, turned and given a velocity directly, so the car is already
        // travelling the right way down the return leg and only the driver's idea of its progress
        // is out of date.
        body.Position = new Vector3(-Aside, 0.02f, z0);
        body.Rotation = MathUtil.FromEuler(0, 180, 0);
        body.Velocity = new Vector3(0, 0, -20);
        if (told) driver.Relocated();
        rig.Frames(2);
        // Outward leg, half circle, then the distance back from the far end. For z0 = -90 that is
        // 300 + 18.8 + 240 = 558.8, against 60 on the outward leg.
        float back = 2 * Half + MathF.PI * Aside + (Half - z0);
        if (told) Assert.InRange(driver.Progress, back - 3, back + 3);
        else Assert.InRange(driver.Progress, z0 + Half - 5, z0 + Half + 5);
    }
}
