/*
 * Drives a simulated car over box-built tracks and checks speed, grip, steering, jumps and wall
 * contact against numeric bands. The tests build their scene in a callback given to a Rig, bring
 * the car to a starting state, then step time with Run or RunUntil while a per-frame callback
 * feeds the controls and records extremes. RunUntil gives the time at which its condition came
 * true, and a null result fails the tests that check it. Helpers that return a Rig hand over its
 * ownership, so the caller disposes it. Speeds are in km/h, while body velocities are in metres
 * per second.
 */
using System.Numerics;
using Skyway.Engine.Input;
using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;

namespace Skyway.Vehicle.Tests;

/// <summary>The car's feel, pinned in numbers on test tracks of boxes.</summary>
[Collection("runtime")]
public sealed class DrivingTests
{
    /// <summary>A long flat road with a car at rest on it, facing +Z.</summary>
    static (Rig Rig, VehicleController Car) Straight(float mass = 2350, float topSpeed = 140, float width = 14)
    {
        // Assigned inside the scene callback, because the car can only be made while the rig
        // builds its scene. The null! holds only as long as that callback has run before the tuple
        // is returned.
        VehicleController car = null!;
        var rig = new Rig(() =>
        {
            Rig.Road(new Vector3(0, 0, -50), 12000, width);
            car = Rig.Car(new Vector3(0, 0.02f, 0), mass: mass);
            car.topSpeed = topSpeed;
        });
        // The car is placed 2 cm above the road. Half a second lets it drop and settle, so timed
        // runs start from rest on the wheels.
        rig.Run(0.5);
        return (rig, car);
    }

    /// <summary>
    /// Each mass has its own window: the car 300 kg heavier may take up to 5.5 s, so a change to
    /// engine force has to satisfy both rows.
    /// </summary>
    [Theory]
    [InlineData(2350f, 3.0, 5.0)]
    [InlineData(2650f, 3.3, 5.5)]
    public void FullThrottleReaches100InThreeToFiveSeconds(float mass, double min, double max)
    {
        var (rig, car) = Straight(mass);
        using var _ = rig;
        var t = rig.RunUntil(() => car.Kmh() >= 100, 10, () => car.Drive(throttle: 1));
        Assert.NotNull(t);
        Assert.InRange(t!.Value, min, max);
        // With no steering given, any sideways drift would come from uneven drive or grip, so the
        // car must stay within 20 cm of its line.
        Assert.InRange(car.Pos().X, -0.2f, 0.2f);
    }

    /// <summary>
    /// The bands follow topSpeed: without nitro from 6 below to 1 above it, with nitro from 60 to
    /// 81 above it. For 140 that is 134 to 141 and 200 to 221.
    /// </summary>
    [Theory]
    [InlineData(140f, false, 134f, 141f)]
    [InlineData(140f, true, 200f, 221f)]
    [InlineData(170f, false, 164f, 171f)]
    [InlineData(170f, true, 230f, 251f)]
    public void TopSpeedHoldsWithNitroAddingAboutEightyKmh(float topSpeed, bool boost, float min, float max)
    {
        var (rig, car) = Straight(topSpeed: topSpeed);
        using var _ = rig;
        float fastest = 0;
        rig.Run(30, () =>
        {
            car.Drive(throttle: 1, boost: boost ? 1 : 0);
            fastest = MathF.Max(fastest, car.Kmh());
        });
        // The peak catches an overshoot part way through the run, and the final speed catches a
        // car that touches the band and then fades. Both must lie in the same band.
        Assert.InRange(fastest, min, max);
        Assert.InRange(car.Kmh(), min, max);
    }

    [Fact]
    public void NitroFromCruiseIsFeltAtOnce()
    {
        var (rig, car) = Straight();
        using var _ = rig;
        rig.Run(20, () => car.Drive(throttle: 1));
        // Less than the game's 5.3 s of a full bar takes it well past 180.
        var t = rig.RunUntil(() => car.Kmh() > 185, 5.3, () => car.Drive(throttle: 1, boost: 1));
        Assert.NotNull(t);
        Assert.True(car.IsBoosting);
        // The nitro input stays at 1 here, so this shows that BoostAllowed overrides the input and
        // ends a boost already under way within 0.1 s.
        car.BoostAllowed = false;
        rig.Run(0.1, () => car.Drive(throttle: 1, boost: 1));
        Assert.False(car.IsBoosting);
    }

    [Fact]
    public void BrakesFrom140ToRestInThreeToFourSecondsStraight()
    {
        var (rig, car) = Straight();
        using var _ = rig;
        rig.Run(25, () => car.Drive(throttle: 1));
        // The braking window means something only from full speed. 140 km/h is 38.9 m/s, so
        // stopping in 3 to 4 s is a mean deceleration of about 13 to 9.7 m/s².
        Assert.True(car.Kmh() > 135);
        // Stops below 1 km/h because a brake held on at a standstill puts the car into reverse,
        // which would disturb the position and tilt checks.
        var t = rig.RunUntil(() => car.Kmh() < 1, 10, () => car.Drive(brake: 1));
        Assert.NotNull(t);
        Assert.InRange(t!.Value, 3.0, 4.0);
        Assert.InRange(car.Pos().X, -0.3f, 0.3f);
        Assert.True(car.Tilt() < 3, $"tilt {car.Tilt()}");
    }

    [Fact]
    public void BrakeHeldAtAStandstillReversesWithTheReverseBodyValues()
    {
        var (rig, car) = Straight();
        using var _ = rig;
        rig.Run(3, () => car.Drive(throttle: 1));
        // The game's brake values: drag 2 while held, mass 1350 after a release.
        car.Body!.Drag = 2;
        car.Body.Mass = 1350;
        rig.RunUntil(() => car.gear == -1, 10, () => car.Drive(brake: 1));
        Assert.Equal(-1, car.gear);
        // One more frame passes after the gear turns to -1 before the body values are read. Mass
        // must then be back at the 2350 that Straight gave the car, and drag at 0.01.
        rig.Frame();
        Assert.Equal(2350f, car.Body.Mass);
        Assert.Equal(0.01f, car.Body.Drag);

        // Whoever sets other values, the gear step puts them back while in reverse.
        car.Body.Drag = 2;
        rig.Run(4, () => car.Drive(brake: 1));
        Assert.Equal(0.01f, car.Body.Drag);
        // ForwardSpeed is signed, so reversing reads negative. The car must reach at least 80% of
        // ReverseTopSpeed and exceed it by no more than 1 km/h.
        Assert.InRange(car.ForwardSpeed, -car.ReverseTopSpeed - 1, -car.ReverseTopSpeed * 0.8f);

        // The accelerator brakes the backward roll, then drives forward again.
        var t = rig.RunUntil(() => car.gear > 0 && car.ForwardSpeed > 5, 10, () => car.Drive(throttle: 1));
        Assert.NotNull(t);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(6f)]
    public void ReleasedCarComesToRestWithoutSlidingSideways(float sideSlope)
    {
        // No controls are applied in this test. The car starts with 1.5 m/s sideways and 3 m/s
        // forward, and on the 6 degree slope about a tenth of gravity keeps pulling it sideways,
        // so the tyres must hold it still.
        VehicleController car = null!;
        using var rig = new Rig(() =>
        {
            var road = Rig.Road(new Vector3(0, 0, -50), 400);
            road.Transform.Rotation = MathUtil.FromEuler(0, 0, sideSlope);
            car = Rig.Car(new Vector3(0, 0.4f, 0));
            car.Transform.Rotation = MathUtil.FromEuler(0, 0, sideSlope);
            car.Body!.Velocity = new Vector3(1.5f, 0, 3);
        });
        rig.Run(8);
        var settled = car.Pos();
        Assert.True(car.Kmh() < 0.2f, $"still moving at {car.Kmh()} km/h");
        rig.Run(5);
        Assert.True(Vector3.Distance(settled, car.Pos()) < 0.01f, $"crept from {settled} to {car.Pos()}");
        // Measured along the car's own right axis, since the car leans with the slope and world X
        // would not be its sideways direction.
        Assert.True(MathF.Abs(Vector3.Dot(car.Body!.Velocity, car.Transform.Right)) < 0.01f);
    }

    [Fact]
    public void HoldsASixtyMetreCurveAt120()
    {
        var centre = new Vector3(0, 50, 0);
        VehicleController car = null!;
        using var rig = new Rig(() =>
        {
            Rig.Ring(centre, 60);
            var path = Rig.Path(Rig.CirclePoints(centre, 60, 24), targetSpeed: 120);
            // Starts on the circle at +Z from the centre. A yaw of 90 faces +X, which is the
            // tangent there, so the driver begins along the path.
            car = Rig.Car(centre + new Vector3(0, 0.02f, 60), yaw: 90);
            car.topSpeed = 130;
            var driver = car.AddComponent<CarAIControl>();
            driver.circuit = path;
            driver.UseNitro = false;
            // Holding 120 km/h, or 33.3 m/s, on a 60 m radius takes 33.3² / 60 = 18.5 m/s²
            // sideways, well under this 30.
            driver.CornerAcceleration = 30; // let the path's target speed, not the driver's caution, set the pace
        });
        rig.Run(8);
        // The extremes are gathered only after 8 s of getting up to speed, or the standing start
        // would spoil the slowest value. At 33.3 m/s the 377 m circle takes 11.3 s, so 14 s covers
        // it about 1.2 times.
        float inner = float.MaxValue, outer = 0, slowest = float.MaxValue, tilt = 0;
        // A full circle and more at speed.
        rig.Run(14, () =>
        {
            var p = car.Pos() - centre;
            float r = new Vector2(p.X, p.Z).Length();
            inner = MathF.Min(inner, r);
            outer = MathF.Max(outer, r);
            slowest = MathF.Min(slowest, car.Kmh());
            tilt = MathF.Max(tilt, car.Tilt());
        });
        Assert.True(slowest > 114, $"slowest {slowest} km/h");
        Assert.InRange(inner, 57f, 63f);
        Assert.InRange(outer, 57f, 63f);
        Assert.True(tilt < 4, $"rolled {tilt}°");
        Assert.Equal(4, car.GroundedWheels);
    }

    [Theory]
    [InlineData(150f, 20f)]
    [InlineData(90f, 15f)]
    public void RampJumpLandsUprightOnceAndDrivesOn(float kmh, float rampDeg)
    {
        VehicleController car = null!;
        using var rig = new Rig(() =>
        {
            Rig.Road(new Vector3(0, 0, -300), 900);
            Rig.Road(new Vector3(0, 0, 100), 10, pitch: -rampDeg, thickness: 0.3f);
            car = Rig.Car(new Vector3(0, 0.02f, -250));
            car.topSpeed = kmh;
        });
        // Arrive at speed.
        rig.RunUntil(() => car.Pos().Z > 60, 60, () =>
        {
            car.Drive(throttle: 1);
            // Below kmh - 5 the whole velocity is replaced by the target speed along the car's
            // nose, converted to m/s. The jump therefore starts at a known speed without waiting
            // for the engine.
            if (car.Kmh() < kmh - 5) car.Body!.Velocity = car.Transform.Forward * (kmh / 3.6f);
        });
        bool flown = false;
        int touchdowns = 0, airborneAgain = 0;
        bool wasGrounded = true;
        float tiltAfter = 0, topY = 0;
        double landedFor = 0;
        // Landings and bounces are counted on changes of IsGrounded between frames, so wasGrounded
        // must be updated last. Ground, air, ground gives one touchdown; a further air, ground
        // would add one to airborneAgain and a second touchdown. Tilt is recorded only from the
        // first touchdown on, so leaning in flight is allowed.
        rig.Run(8, () =>
        {
            car.Drive(throttle: 1);
            topY = MathF.Max(topY, car.Pos().Y);
            if (!car.IsGrounded) flown = true;
            if (flown && car.IsGrounded && !wasGrounded) touchdowns++;
            if (touchdowns > 0 && !car.IsGrounded && wasGrounded) airborneAgain++;
            if (touchdowns > 0)
            {
                landedFor += Rig.Dt;
                tiltAfter = MathF.Max(tiltAfter, car.Tilt());
            }
            wasGrounded = car.IsGrounded;
        });
        Assert.True(flown && topY > 3, $"no jump (top {topY} m)");
        Assert.Equal(1, touchdowns);
        Assert.Equal(0, airborneAgain);
        Assert.True(tiltAfter < 12, $"landed leaning {tiltAfter}°");
        // Guards the checks around it: a car that landed in the last moments would pass the bounce
        // and tilt limits without having been watched for long.
        Assert.True(landedFor > 2);
        Assert.InRange(car.Pos().X, -1f, 1f);
        Assert.True(car.Kmh() > kmh - 15, $"lost speed: {car.Kmh()} km/h");
        Assert.Equal(4, car.GroundedWheels);
    }

    [Fact]
    public void StaysFlatAndSteerableAt300()
    {
        // At 300 km/h the car covers about 333 m in the 4 s turn, so the road has to be very wide.
        // The torque is raised below so that it can get near the 310 limit.
        var (rig, car) = Straight(topSpeed: 310, width: 4000);
        using var _ = rig;
        car.engineTorque = 20000;
        rig.RunUntil(() => car.Kmh() > 295, 60, () => car.Drive(throttle: 1));
        Assert.True(car.Kmh() > 295);
        float tilt = 0;
        rig.Run(4, () =>
        {
            car.Drive(throttle: 1, steer: 1);
            tilt = MathF.Max(tilt, car.Tilt());
        });
        Assert.True(tilt < 3, $"rolled {tilt}°");
        Assert.Equal(4, car.GroundedWheels);
        // The lower bound shows that the car still answers the steering, the upper one that it
        // turns without spinning. Steering right gives a positive yaw rate.
        Assert.InRange(car.Body!.AngularVelocity.Y, 0.1f, 1.5f);
        // Let go: it straightens up and runs on.
        rig.Run(3, () => car.Drive(throttle: 1));
        Assert.True(MathF.Abs(car.Body.AngularVelocity.Y) < 0.05f);
        Assert.True(car.Kmh() > 250);
    }

    [Fact]
    public void HandbrakeSwingsTheTailAndLaysSkidMarks()
    {
        var (rig, car) = Straight(width: 400);
        using var _ = rig;
        var marks = Rig.Marks();
        rig.RunUntil(() => car.Kmh() > 90, 20, () => car.Drive(throttle: 1));
        rig.Run(1, () => car.Drive(throttle: 1, steer: 0.6f));
        // Ordinary cornering at the same steer value must leave no marks, so those counted later
        // come from the handbrake phase.
        Assert.Equal(0, marks.Count);
        float yaw = 0, rearSlip = 0;
        rig.Run(1, () =>
        {
            car.Drive(throttle: 0.3f, steer: 0.6f, handbrake: 1);
            yaw = MathF.Max(yaw, car.Body!.AngularVelocity.Y);
            rearSlip = MathF.Max(rearSlip, car.Wheels.Where(w => w.Handbrake).Max(w => w.TotalSlip));
        });
        Assert.True(yaw > 1, $"yaw rate {yaw}");
        Assert.True(rearSlip > 1, $"rear slip {rearSlip}");
        Assert.True(marks.Count > 20, $"{marks.Count} skid segments");
        Assert.True(car.Tilt() < 5);
    }

    /// <summary>
    /// Above 35 km/h the expected values fit high + (35 - high) × (35 / speed)³. At 70 with 3 that
    /// is 3 + 32 / 8 = 7, and at 140 with 9 it is 9 + 26 / 64 = 9.40625. Reverse speed counts by
    /// its size, and a high-speed angle of 60, above steerAngle, still gives 35.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 35f)]
    [InlineData(35f, 3f, 35f)]
    [InlineData(70f, 3f, 7f)]
    [InlineData(140f, 3f, 3.5f)]
    [InlineData(-140f, 3f, 3.5f)]
    [InlineData(140f, 9f, 9.40625f)]
    [InlineData(1000f, 9f, 9.001f)]
    [InlineData(140f, 60f, 35f)]
    public void SteerAngleNarrowsWithSpeedDownToTheHighSpeedAngle(float kmh, float highSpeedAngle, float expected)
    {
        using var rig = new Rig();
        var car = Rig.Car(Vector3.Zero);
        car.steerAngle = 35;
        car.highspeedsteerAngle = highSpeedAngle;
        Assert.Equal(expected, car.SteerAngleAt(kmh), 3);
    }

    [Fact]
    public void FrontWheelsTurnAndTheSliderAngleSteersAtSpeed()
    {
        var (rig, car) = Straight(topSpeed: 100, width: 400);
        using var _ = rig;
        rig.Run(15, () => car.Drive(throttle: 1));
        car.highspeedsteerAngle = 0.5f;
        rig.Run(1.5, () => car.Drive(throttle: 1, steer: 1));
        float angle = car.SteerAngleAt(car.ForwardSpeed);
        // With a steerAngle of 35 the curve at 100 km/h gives 0.5 + 34.5 × 0.35³, about 2 degrees.
        // Raising the slider to 3 gives about 4.4, which is why the yaw rate below must grow by
        // more than half.
        Assert.InRange(angle, 1.5f, 2.5f);
        Assert.Equal(angle, car.CurrentSteerAngle, 1);
        Assert.All(car.Wheels, w => Assert.Equal(w.Steer ? angle : 0f, w.SteerAngle, 1));
        Assert.Equal(2, car.Wheels.Count(w => w.Steer));
        Assert.All(car.Wheels, w => Assert.Equal(w.Steer, w.Transform.LocalPosition.Z > 0));
        float yawNarrow = car.Body!.AngularVelocity.Y;
        car.highspeedsteerAngle = 3;
        rig.Run(1.5, () => car.Drive(throttle: 1, steer: 1));
        Assert.True(car.Body.AngularVelocity.Y > yawNarrow * 1.5f, $"{car.Body.AngularVelocity.Y} vs {yawNarrow}");
    }

    /// <summary>The car at 140 km/h down the middle of a wide road, driven by the desktop keys through the inputs.</summary>
    static (Rig Rig, VehicleController Car) AtSpeedOnKeys()
    {
        // The controls reach the car through VehicleInputs, which feeds the current player car, so
        // isPlayerCar must be set. The accelerator key is still held on return, and callers go on
        // at full throttle without calling Drive.
        VehicleController car = null!;
        var rig = new Rig(() =>
        {
            Rig.Road(new Vector3(0, 0, -50), 12000, 400);
            car = Rig.Car(new Vector3(0, 0.02f, 0));
            car.topSpeed = 140;
            car.isPlayerCar = true;
            new GameObject("inputs").AddComponent<VehicleInputs>();
        });
        rig.Input.Held.Add(InputAction.Accelerate);
        rig.RunUntil(() => car.Kmh() > 138, 40);
        return (rig, car);
    }

    /// <summary>
    /// Zero along +Z and positive toward +X, the car's right: a forward of (1, 0, 1) gives 45
    /// degrees.
    /// </summary>
    static float Heading(VehicleController car) => MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * MathUtil.Rad2Deg;

    [Theory]
    // Seconds the right key is down; then, one second after it is let go: sideways metres and heading in degrees.
    // A road is 13 m wide: a nudge is under a metre, and 0.4 s leaves the car well inside its half.
    [InlineData(0.2, 0.2f, 1.0f, 0.2f, 1.5f)]
    [InlineData(0.4, 1.5f, 4.0f, 2f, 6f)]
    [InlineData(1.0, 12f, 30f, 15f, 35f)]
    public void ASteerKeyTapAt140NudgesTheCarAndAHoldTurnsIt(double tap, float minSide, float maxSide, float minHeading, float maxHeading)
    {
        var (rig, car) = AtSpeedOnKeys();
        using var _ = rig;
        float x0 = car.Pos().X, fastestSpin = 0;
        rig.Input.Held.Add(InputAction.Right);
        // The key's steer grows with the square of the time held, reaching about 0.12 after 0.2 s
        // at this speed, 0.46 after 0.4 s and 1 by 0.6 s. That is why the side bands widen so
        // steeply from row to row.
        rig.Run(tap, () => fastestSpin = MathF.Max(fastestSpin, MathF.Abs(car.Body!.AngularVelocity.Y)));
        rig.Input.Held.Remove(InputAction.Right);
        rig.Run(1.0, () => fastestSpin = MathF.Max(fastestSpin, MathF.Abs(car.Body!.AngularVelocity.Y)));
        Assert.InRange(car.Pos().X - x0, minSide, maxSide);
        Assert.InRange(Heading(car), minHeading, maxHeading);
        // Never a spin: no wheel lets go, no burst of yaw, and the speed is kept.
        Assert.True(fastestSpin < 0.6f, $"yaw rate {fastestSpin} rad/s");
        Assert.Equal(4, car.GroundedWheels);
        Assert.True(car.Kmh() > 130, $"{car.Kmh()} km/h");
    }

    /// <summary>A 14 m road with a barrier along its right edge, as the track builder makes it, and the car at 140 down the middle.</summary>
    static (Rig Rig, VehicleController Car) BesideAWall()
    {
        VehicleController car = null!;
        var rig = new Rig(() =>
        {
            Rig.Road(new Vector3(0, 0, -50), 12000, 14);
            var rail = new GameObject("rail");
            // The box is 0.5 m wide about X 6.75, so its inner face stands at 6.5, half a metre
            // inside the road's edge. It runs from Z -50 to 6050.
            rail.Transform.Position = new Vector3(6.75f, 0.7f, 3000);
            var box = rail.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f, 1.4f, 6100);
            box.Friction = 0.2f;
            car = Rig.Car(new Vector3(0, 0.02f, 0));
            car.GameObject.GetComponentsInChildren<BoxCollider>(includeInactive: true)[0].Friction = 0.3f;
            car.topSpeed = 140;
        });
        rig.Run(0.5);
        rig.RunUntil(() => car.Kmh() > 138, 40, () => car.Drive(throttle: 1));
        return (rig, car);
    }

    /// <summary>Points the car (and its motion) the given degrees toward the wall.</summary>
    static void AimAtTheWall(VehicleController car, float degrees)
    {
        var body = car.Body!;
        // The speed is read before the velocity is overwritten, so only its direction changes. The
        // heading is set outright, not added, and the spin is cleared so that later yaw comes from
        // the wall. At 140 km/h and 20 degrees, about 13.3 of the 38.9 m/s points at the wall.
        float v = body.Velocity.Length();
        var rot = MathUtil.FromEuler(0, degrees, 0);
        body.Rotation = rot;
        body.Velocity = Vector3.Transform(Vector3.UnitZ, rot) * v;
        body.AngularVelocity = Vector3.Zero;
    }

    [Theory]
    // Degrees into the wall at 140 km/h; then the speed lost at the blow and the heading one second later.
    [InlineData(5f, 5f, 16f, -1.5f, 0f)]
    [InlineData(10f, 12f, 30f, -3f, -0.5f)]
    [InlineData(20f, 30f, 55f, -7f, -2f)]
    [InlineData(35f, 60f, 110f, -13f, -6f)]
    public void AGlancingBlowOnAWallCostsSpeedAndTurnsTheCarOffItGradually(float degrees, float minLost, float maxLost, float minHeading, float maxHeading)
    {
        var (rig, car) = BesideAWall();
        using var _ = rig;
        AimAtTheWall(car, degrees);
        float before = car.Kmh();
        Assert.NotNull(rig.RunUntil(() => car.IsOnWall, 5, () => car.Drive(throttle: 1)));
        // Sampling starts at the frame of first contact. The loss is taken to the slowest moment,
        // because the open throttle wins speed back within the second. The turn limit scales with
        // the angle: under 1.7 degrees a frame for 5, under 11.7 for 35.
        float slowest = car.Kmh(), heading = Heading(car), fastestTurn = 0;
        rig.Run(1, () =>
        {
            car.Drive(throttle: 1);
            slowest = MathF.Min(slowest, car.Kmh());
            float now = Heading(car);
            fastestTurn = MathF.Max(fastestTurn, MathF.Abs(now - heading));
            heading = now;
        });
        Assert.InRange(before - slowest, minLost, maxLost);
        // Off the wall by a share of the angle it came in at: not along it, not bounced back across the road,
        // and no spin left over from the turn.
        Assert.InRange(heading, minHeading, maxHeading);
        // Turned over a few frames, never in one.
        Assert.True(fastestTurn < degrees / 3, $"turned {fastestTurn}° in a frame");
        Assert.True(MathF.Abs(car.Body!.AngularVelocity.Y) < 0.1f, $"yaw rate {car.Body.AngularVelocity.Y}");
        rig.Run(1, () => car.Drive(throttle: 1));
        Assert.False(car.IsOnWall);
        Assert.True(car.Pos().X < 5.3f, $"still at the wall, x {car.Pos().X}");
    }

    [Fact]
    public void ScrapingAlongAWallCostsSpeedEverySecond()
    {
        var (rig, car) = BesideAWall();
        using var _ = rig;
        AimAtTheWall(car, 5);
        Assert.NotNull(rig.RunUntil(() => car.IsOnWall, 5, () => car.Drive(throttle: 1)));
        // Held against it with the steering, under full throttle.
        rig.Run(0.5, () => car.Drive(throttle: 1, steer: 1));
        float start = car.Kmh();
        int touching = 0;
        rig.Run(1, () =>
        {
            car.Drive(throttle: 1, steer: 1);
            if (car.IsOnWall) touching++;
        });
        Assert.True(touching > 50, $"on the wall {touching} of 60 frames");
        Assert.InRange(start - car.Kmh(), 15f, 40f);
        // Let go of the steering and the wall: the engine brings the speed back.
        rig.Run(0.3, () => car.Drive(throttle: 1, steer: -0.3f));
        float off = car.Kmh();
        rig.Run(2, () => car.Drive(throttle: 1));
        Assert.True(car.Kmh() > off + 10, $"{off} -> {car.Kmh()} km/h");
    }
}
