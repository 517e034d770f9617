using System.Numerics;
using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;

namespace Skyway.Vehicle.Tests;

[Collection("runtime")]
public sealed class ChaseCameraTests
{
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

    [Fact]
    public void SitsBehindAndAboveLookingAtTheCarAtSpeed()
    {
        var (rig, car, chase) = Follow();
        using var _ = rig;
        rig.Run(12, () => car.Drive(throttle: 1));
        var cam = chase.Transform.Position;
        var carPos = car.Pos();
        Assert.True(car.Kmh() > 130);
        Assert.InRange(carPos.Z - cam.Z, chase.distance - 0.1f, chase.distance + 0.1f);
        Assert.InRange(cam.Y - carPos.Y, chase.height - 0.1f, chase.height + 0.1f);
        Assert.InRange(cam.X - carPos.X, -0.1f, 0.1f);
        var look = Vector3.Normalize(carPos + Vector3.UnitY * chase.LookAtHeight - cam);
        Assert.True(Vector3.Dot(chase.Transform.Forward, look) > 0.999f);
        Assert.InRange(chase.smoothedSpeed, car.Kmh() - 3, car.Kmh() + 3);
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
        Assert.InRange(car.Pos().Z - chase.Transform.Position.Z, 7.9f, 8.1f);
        rig.Frames(9);
        Assert.Equal(10, calls);
    }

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
        foreach (var (along, hidden) in new[] { (-2.6f, true), (0f, true), (2.8f, false), (-3f, false) })
        {
            other.Transform.Position = cam - new Vector3(0, 0.7f, along);
            rig.Frame();
            Assert.Equal(hidden, !shell.Enabled);
            Assert.Equal(hidden, clearance.cleared);
            Assert.False(lamp.Enabled);
        }
    }
}
