using System.Numerics;
using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;

namespace Skyway.Vehicle.Tests;

[Collection("runtime")]
public sealed class ChaseCameraTests
{
    /// <summary>
    /// The caller owns the returned rig and has to dispose it. The optional action adds objects
    /// after the road and before the car.
    /// </summary>
    static (Rig, VehicleController, ChaseCamera) Follow(Action? track = null)
    {
        VehicleController car = null!;
        ChaseCamera chase = null!;
        var rig = new Rig(() =>
        {
            Rig.Road(new Vector3(0, 0, -50), 3000);
            track?.Invoke();
            car = Rig.Car(new Vector3(0, 0.02f, 0));
            var cam = new GameObject("camera");
            cam.AddComponent<Camera>();
            chase = cam.AddComponent<ChaseCamera>();
            chase.SetTarget(car.Transform);
        });
        return (rig, car, chase);
    }

    /// <summary>Where a world point falls in the camera's picture at 16:9: -1..1 across and up, and whether it is in front.</summary>
    static (float X, float Y, bool Front) OnScreen(ChaseCamera chase, Vector3 p)
    {
        var t = chase.Transform;
        var d = p - t.Position;
        float z = Vector3.Dot(d, t.Forward);
        float tan = MathF.Tan(chase.fov / 2 * MathUtil.Deg2Rad);
        return (Vector3.Dot(d, t.Right) / z / (tan * 16 / 9f), Vector3.Dot(d, t.Up) / z / tan, z > 0);
    }

    [Fact]
    public void AtSpeedTheCarIsSmallAndTheRoadFortyToSixtyMetresAheadShowsOverIt()
    {
        var (rig, car, chase) = Follow();
        using var _ = rig;
        rig.Run(12, () => car.Drive(throttle: 1));
        Assert.True(car.Kmh() > 130);
        var cam = chase.Transform.Position;
        var carPos = car.Pos();
        // Straight behind the car, above it, further back at speed.
        Assert.InRange(carPos.Z - cam.Z, chase.TailOffset + chase.distance, chase.TailOffset + chase.distance + chase.PullBackAtSpeed + 0.1f);
        Assert.InRange(cam.Y - carPos.Y, chase.BonnetHeight + chase.height, chase.BonnetHeight + chase.height + chase.RiseAtSpeed + 0.1f);
        Assert.InRange(cam.X - carPos.X, -0.1f, 0.1f);
        Assert.InRange(chase.smoothedSpeed, car.Kmh() - 3, car.Kmh() + 3);

        // The car's tail, 1.9 m wide, is no more than a fifth of the picture's width, in its lower half.
        var left = OnScreen(chase, carPos + new Vector3(-0.95f, 0.9f, -2.2f));
        var right = OnScreen(chase, carPos + new Vector3(0.95f, 0.9f, -2.2f));
        var roof = OnScreen(chase, carPos + new Vector3(0, 1.5f, -0.5f));
        Assert.InRange((right.X - left.X) / 2, 0.1f, 0.2f);
        Assert.InRange(roof.Y, -0.8f, 0f);
        // The road 40 and 60 m ahead, middle and both edges, is in the picture and above the car's roof.
        foreach (float ahead in new[] { 40f, 60f })
            foreach (float side in new[] { -6f, 0f, 6f })
            {
                var p = OnScreen(chase, carPos + new Vector3(side, 0, ahead));
                Assert.True(p.Front && MathF.Abs(p.X) < 1 && MathF.Abs(p.Y) < 1, $"{ahead} m ahead, {side} m aside: {p}");
                Assert.True(p.Y > roof.Y, $"{ahead} m ahead hidden by the car ({p.Y} under the roof at {roof.Y})");
            }
    }

    [Fact]
    public void OnABendItLooksIntoTheRoadAhead()
    {
        // A bend of 120 m radius, driven round at speed by the computer driver.
        var centre = new Vector3(0, 50, 0);
        VehicleController car = null!;
        ChaseCamera chase = null!;
        using var rig = new Rig(() =>
        {
            Rig.Ring(centre, 120);
            var path = Rig.Path(Rig.CirclePoints(centre, 120, 48), targetSpeed: 140);
            car = Rig.Car(centre + new Vector3(0, 0.02f, 120), yaw: 90);
            car.topSpeed = 150;
            var driver = car.AddComponent<CarAIControl>();
            driver.circuit = path;
            driver.UseNitro = false;
            driver.CornerAcceleration = 30;
            var cam = new GameObject("camera");
            cam.AddComponent<Camera>();
            chase = cam.AddComponent<ChaseCamera>();
            chase.SetTarget(car.Transform);
        });
        rig.Run(10);
        Assert.True(car.Kmh() > 120);
        // The road's middle 50 m on round the bend (clockwise seen from above, as the car goes).
        var p = car.Pos() - centre;
        float bearing = MathF.Atan2(p.X, p.Z) + 50f / 120;
        var ahead = centre + new Vector3(MathF.Sin(bearing), 0, MathF.Cos(bearing)) * 120;
        var seen = OnScreen(chase, ahead);
        Assert.True(seen.Front);
        // Near the middle of the picture (following the car's lagging heading it sits a quarter of the way out,
        // with the outer barrier filling the view).
        Assert.InRange(seen.X, -0.18f, 0.18f);
    }

    [Fact]
    public void ACarPutSomewhereElseIsPickedUpFromBehindIt()
    {
        var (rig, car, chase) = Follow(() => Rig.Road(new Vector3(300, 0, 0), 400, yaw: 90));
        using var _ = rig;
        rig.Run(3, () => car.Drive(throttle: 1));
        // Put back at a checkpoint on another road, facing another way, at rest.
        car.Body!.Position = new Vector3(300, 0.02f, 200);
        car.Body.Rotation = MathUtil.FromEuler(0, 90, 0);
        car.Body.Velocity = Vector3.Zero;
        car.Transform.Position = car.Body.Position;
        car.Transform.Rotation = car.Body.Rotation;
        rig.Frame();
        var cam = chase.Transform.Position;
        var carPos = car.Pos();
        Assert.InRange(carPos.X - cam.X, chase.TailOffset + chase.distance - 0.5f, chase.TailOffset + chase.distance + 1.5f);
        Assert.InRange(cam.Z - carPos.Z, -0.5f, 0.5f);
        Assert.True(Vector3.Dot(chase.Transform.Forward, Vector3.UnitX) > 0.9f);
    }

    [Fact]
    public void FollowingIsRaisedAfterTheSpeedIsSmoothedAndBeforeTheCameraIsPlaced()
    {
        var (rig, car, chase) = Follow();
        using var _ = rig;
        rig.Run(3, () => car.Drive(throttle: 1));
        int calls = 0;
        float speedSeen = 0;
        Vector3 posSeen = default;
        chase.Following += c =>
        {
            calls++;
            speedSeen = c.smoothedSpeed;
            posSeen = c.Transform.Position;
            // The game's per-frame additions: a wider view and a farther camera, at once.
            c.fov = 80;
            c.distance = 8;
        };
        rig.Frame();
        Assert.Equal(1, calls);
        Assert.Equal(chase.smoothedSpeed, speedSeen);
        Assert.NotEqual(posSeen, chase.Transform.Position);
        Assert.Equal(80f, chase.GetComponent<Camera>()!.FieldOfView);
        float back = chase.TailOffset + 8 + chase.PullBackAtSpeed * Math.Clamp(chase.smoothedSpeed / chase.FullSpeed, 0, 1);
        Assert.InRange(car.Pos().Z - chase.Transform.Position.Z, back - 0.1f, back + 0.1f);
        rig.Frames(9);
        Assert.Equal(10, calls);
    }

    /// <summary>
    /// tempheight copies height each frame unless tempheightSaved is set.
    /// </summary>
    [Fact]
    public void HeightSetFromOutsideBecomesTheHeightToComeBackTo()
    {
        var (rig, _, chase) = Follow();
        using var __ = rig;
        rig.Frame();
        Assert.Equal(chase.height, chase.tempheight);
        // A camera view change between frames.
        chase.height = 2;
        rig.Frame();
        Assert.Equal(2f, chase.tempheight);
        // While a stunt keeps it aside it is left alone.
        chase.tempheightSaved = true;
        chase.height = 3;
        rig.Frame();
        Assert.Equal(2f, chase.tempheight);
    }

    [Fact]
    public void NeverSinksIntoARisingRoadBehindTheCar()
    {
        // A 35° bank rising behind the car, steep enough that the usual spot would be inside it.
        var (rig, car, chase) = Follow(() => Rig.Road(new Vector3(0, 0, -2.5f), 20, pitch: 35, yaw: 180));
        using var _ = rig;
        rig.Frames(3);
        var cam = chase.Transform.Position;
        var pivot = car.Pos() + Vector3.UnitY * chase.LookAtHeight;
        Assert.False(PhysicsQuery.Raycast(pivot, cam - pivot, Vector3.Distance(cam, pivot), ignore: car.Body));
        Assert.True(PhysicsQuery.Raycast(new Vector3(cam.X, 30, cam.Z), -Vector3.UnitY, 50, out var below));
        Assert.True(cam.Y > below.Point.Y + 0.1f, $"camera at {cam.Y}, surface at {below.Point.Y}");
        Assert.True(car.Pos().Z - cam.Z > 1, "still behind the car");
    }

    [Fact]
    public void ACarTheCameraIsInIsHiddenUntilItHasPassed()
    {
        GameObject other = null!;
        MeshRenderer shell = null!, lamp = null!;
        CameraClearance clearance = null!;
        var (rig, _, chase) = Follow(() =>
        {
            other = new GameObject("other");
            shell = new GameObject("shell", other).AddComponent<MeshRenderer>();
            shell.Mesh = MeshBuilder.Box(Vector3.One);
            lamp = new GameObject("lamp", other).AddComponent<MeshRenderer>();
            lamp.Mesh = shell.Mesh;
            clearance = other.AddComponent<CameraClearance>();
            clearance.Center = new Vector3(0, 0.7f, 0);
            clearance.Size = new Vector3(1.9f, 1.4f, 4.4f);
            other.Transform.Position = new Vector3(20, 0, 0);
        });
        using var _ = rig;
        // Something else has put the lamp out; that is not ours to undo.
        lamp.Enabled = false;
        rig.Frames(3);
        Assert.True(shell.Enabled);

        // Passing through the camera: its front bumper, then its middle, then clear of it behind.
        var cam = chase.Transform.Position;
        // The box is 4.4 m long, 2.2 m each way from its centre. At 2.6 m the camera is 0.4 m
        // outside it and the car is still hidden; at 2.8 m the gap is 0.6 m and it shows.
        foreach (var (along, hidden) in new[] { (-2.6f, true), (0f, true), (2.8f, false), (-3f, false) })
        {
            // Lowering the car by 0.7 m cancels the height of the box centre, so the box passes
            // level with the camera.
            other.Transform.Position = cam - new Vector3(0, 0.7f, along);
            rig.Frame();
            Assert.Equal(hidden, !shell.Enabled);
            Assert.Equal(hidden, clearance.cleared);
            Assert.False(lamp.Enabled);
        }
    }
}
