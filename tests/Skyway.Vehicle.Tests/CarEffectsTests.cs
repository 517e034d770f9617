/*
 * Runs cars on a test road to check the respawn blink, the extra skid mark and the wheels'
 * suspension and spin. Each test builds its scene in the Rig callback, then steps it by frames or
 * seconds while giving drive input, and reads the state of the car or wheel. The skid test depends
 * on the order in which the cars are made, because the static Wheel.instance points to the wheel
 * registered last.
 */
using System.Numerics;
using Skyway.Engine.Scenes;

namespace Skyway.Vehicle.Tests;

/// <summary>What the game adds to the controller and the wheel: the respawn blink and the steering skid mark.</summary>
[Collection("runtime")]
public sealed class CarEffectsTests
{
    /// <summary>
    /// Counts changes from shown to hidden, frame by frame, and notes when the child last came
    /// back. The loop runs on after the blink has ended, so a twelfth hide would be counted too.
    /// </summary>
    [Fact]
    public void RespawnBlinkFlickersChildOneAndTheBodyElevenTimesInAboutASecond()
    {
        VehicleController car = null!;
        GameObject target = null!;
        using var rig = new Rig(() =>
        {
            Rig.Road(new Vector3(0, 0, -50), 200);
            car = Rig.Car(Vector3.Zero);
            target = new GameObject("shown car");
            new GameObject("child 0", target);
            new GameObject("child 1", target);
            car.blinkTarget = target;
            // The body becomes child 2 of the target, so it is a separate object that has to
            // follow child 1 in step.
            car.blinkAlso = new GameObject("body", target);
        });
        var blinking = target.GetChild(1);
        var body = car.blinkAlso!;
        int hides = 0;
        bool wasShown = true;
        double lastShow = 0, t = 0;
        car.respawneffectfororbital();
        for (int i = 0; i < 120; i++)
        {
            rig.Frame();
            t += Rig.Dt;
            // Comparing with the previous frame counts a hide once, however many frames it lasts.
            if (wasShown && !blinking.ActiveSelf) hides++;
            if (!wasShown && blinking.ActiveSelf) lastShow = t;
            wasShown = blinking.ActiveSelf;
            Assert.Equal(blinking.ActiveSelf, body.ActiveSelf);
        }
        Assert.Equal(11, hides);
        Assert.InRange(lastShow, 0.95, 1.25);
        Assert.True(blinking.ActiveSelf);
        Assert.Equal(0f, car.BlinkCounter);
        // The car's own child 1 was never touched: the blink went to the assigned target.
        Assert.True(car.GameObject.GetChild(1).ActiveSelf);

        // Stopped half-way, it leaves the child shown and blinks no more.
        car.respawneffectfororbital();
        // Four frames in, the blink is in a hidden phase, so stopping it has to show both objects
        // again.
        rig.Frames(4);
        Assert.False(blinking.ActiveSelf);
        Assert.False(body.ActiveSelf);
        car.stoprespawneffect();
        Assert.True(blinking.ActiveSelf);
        Assert.True(body.ActiveSelf);
        // 1.2 s is about as long as a full blink, time enough for one that was still running to
        // hide the child again.
        rig.Run(1.2, () => Assert.True(blinking.ActiveSelf));
    }

    /// <summary>
    /// With no blinkTarget set, the blink falls back to child 1 of the car's own object, and it is
    /// shown again once the blink is over.
    /// </summary>
    [Fact]
    public void RespawnBlinkDefaultsToTheCarItself()
    {
        VehicleController car = null!;
        using var rig = new Rig(() => car = Rig.Car(Vector3.Zero));
        car.respawneffectfororbital();
        rig.Frames(4);
        Assert.False(car.GameObject.GetChild(1).ActiveSelf);
        rig.Run(1.5);
        Assert.True(car.GameObject.GetChild(1).ActiveSelf);
    }

    [Fact]
    public void CustomSkidMarkLaysOneSegmentAheadUnderTheLastRegisteredWheel()
    {
        VehicleController first = null!, second = null!;
        Skyway.Engine.Rendering.SkidMarks marks = null!;
        using var rig = new Rig(() =>
        {
            // The road is wide and long enough for both cars to drive side by side, 12 m apart,
            // for the whole test.
            Rig.Road(new Vector3(0, 0, -50), 2000, width: 40);
            first = Rig.Car(new Vector3(-6, 0.02f, 0), name: "first");
            second = Rig.Car(new Vector3(6, 0.02f, 0), name: "second");
            marks = Rig.Marks();
        });
        // The second car is made last, so the shared reference points to its last wheel. Swapping
        // the two cars would break the next assertion.
        var last = Wheel.instance!;
        Assert.Same(second.Wheels[^1], last);
        rig.Run(4, () =>
        {
            first.Drive(throttle: 1);
            second.Drive(throttle: 1);
        });
        // Gripping straight ahead: the per-frame step lays nothing.
        Assert.Equal(0, marks.Count);
        Assert.True(last.IsGrounded);

        var velocity = second.Body!.Velocity;
        // The mark lies two frames of travel ahead of the contact point, raised along the surface
        // normal. At 30 m/s, for example, that is 2 * 30 / 60 = 1 m ahead.
        var expected = last.ContactPoint + 2 * velocity * (1 / 60f) + last.ContactNormal * marks.GroundOffset;
        last.addcustomskidmarks();
        Assert.Equal(1, marks.Count);
        var seg = marks.Segments[0];
        Assert.True(Vector3.Distance((seg.Left + seg.Right) / 2, expected) < 1e-3f);
        // The intensity is the slip above the wheel's own threshold. It is not clamped here, so a
        // gripping wheel can give a value below zero.
        Assert.Equal(last.TotalSlip - last.GroundSlip, seg.Intensity, 4);
        Assert.True(Vector3.Distance(seg.Left, seg.Right) > last.Width * 0.99f);

        // Sliding, the wheel's own strip is running: the extra segment carries it on.
        rig.Run(1.5, () => second.Drive(throttle: 0.3f, steer: 0.6f, handbrake: 1));
        Assert.True(last.IsSkidding);
        // A copy taken before the call, so the added segment cannot be matched against itself.
        var strip = marks.Segments.ToArray();
        last.addcustomskidmarks();
        Assert.Equal(strip.Length + 1, marks.Count);
        var added = marks.Segments[marks.Count - 1];
        // The new segment's starting edge is the end edge of an existing one, which joins it to
        // the running strip without a gap.
        Assert.Contains(strip, s => s.Left == added.PrevLeft && s.Right == added.PrevRight);
    }

    /// <summary>
    /// Follows one wheel through three states: resting on its spring, rolling under throttle and
    /// hanging in the air.
    /// </summary>
    [Fact]
    public void WheelsRideTheSuspensionAndSpinWithTheRoad()
    {
        VehicleController car = null!;
        using var rig = new Rig(() =>
        {
            Rig.Road(new Vector3(0, 0, -50), 2000);
            car = Rig.Car(new Vector3(0, 0.5f, 0));
        });
        rig.Run(1);
        var wheel = car.Wheels[0];
        // At rest on its springs the car sits near its authored pose: half travel, wheel on the road.
        Assert.InRange(wheel.Compression, 0.4f, 0.6f);
        Assert.InRange(car.Pos().Y, -0.05f, 0.05f);
        Assert.InRange(wheel.Transform.Position.Y, wheel.Radius - 0.02f, wheel.Radius + 0.02f);
        // At rest each wheel carries about a quarter of the weight: 2350 * 9.81 / 4 is about 5763
        // N, accepted from roughly 4611 to 6916.
        Assert.InRange(wheel.SuspensionForce, 2350 * 9.81f / 4 * 0.8f, 2350 * 9.81f / 4 * 1.2f);

        var rest = wheel.Transform.LocalRotation;
        rig.Run(2, () => car.Drive(throttle: 1));
        Assert.True(wheel.SpinSpeed > 0);
        // A wheel rolling without slip turns at road speed divided by radius; 3 % is left for slip
        // under throttle.
        Assert.InRange(wheel.SpinSpeed, car.Body!.Velocity.Z / wheel.Radius * 0.97f, car.Body.Velocity.Z / wheel.Radius * 1.03f);
        Assert.NotEqual(rest, wheel.Transform.LocalRotation);

        // Lifted off the road the wheels drop to full droop.
        car.Body.Position = car.Pos() + Vector3.UnitY * 5;
        rig.Frames(2);
        Assert.False(wheel.IsGrounded);
        // Measured in the car's own space. The authored spot is the middle of the travel, so full
        // droop is half the suspension distance below it.
        Assert.InRange(car.Transform.InverseTransformPoint(wheel.Transform.Position).Y,
            Rig.WheelSpots[0].Y - wheel.SuspensionDistance / 2 - 0.01f, Rig.WheelSpots[0].Y - wheel.SuspensionDistance / 2 + 0.01f);
    }
}
