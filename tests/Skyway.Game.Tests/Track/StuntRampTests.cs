/*
 * Drives the player's car into tagged ramp triggers and checks the stunt state, physics values,
 * sounds and camera settings that follow. Each test builds a StuntRig scene whose ramp waits far
 * below the car, runs some frames, sets speed or view, and then calls Drive to move the ramp onto
 * the car. Frame counts afterwards pin down when a phase of the stunt starts and ends. Stunt flags
 * are also mirrored in the static StuntState, and the shared "app" collection keeps these tests
 * from running in parallel with others in it.
 */
using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Game.Track;

namespace Skyway.Game.Tests.Track;

/// <summary>The five stunt ramps: what each take-off starts, the speed thresholds, the hood view, and the flight itself.</summary>
[Collection("app")]
public sealed class StuntRampTests
{
    /// <summary>
    /// One take-off and what must hold just after it. Airborne stands for the flight physics, mass
    /// 10000 and angular drag 100, against 2350 and 0.1 on the road.
    /// </summary>
    public sealed record TakeOff(string Tag, float Kmh, bool Hood, string Sound, bool Spin, bool LeftRoll, bool RightRoll, bool Settle, bool Airborne);

    public static TheoryData<TakeOff> TakeOffs() =>
    [
        new("Jump", 130, false, "tripleroll", Spin: true, false, false, Settle: false, Airborne: true),
        new("JumpOne", 60, false, "oneroll", Spin: true, false, false, Settle: false, Airborne: true),
        new("SimpleJump", 60, false, "simplejump", false, false, false, Settle: true, Airborne: true),
        new("jumpZ", 60, false, "tripleroll", false, LeftRoll: true, false, Settle: false, Airborne: true),
        new("jumpZMinus", 81, false, "tripleroll", false, false, RightRoll: true, Settle: false, Airborne: true),
        // At exactly 80 km/h the right roll ramp does nothing at all.
        new("jumpZMinus", 80, false, "", false, false, false, Settle: false, Airborne: false),
        // In the hood view every ramp only settles, with its own sound.
        new("Jump", 130, true, "tripleroll", false, false, false, Settle: true, Airborne: true),
        new("jumpZ", 60, true, "tripleroll", false, false, false, Settle: true, Airborne: true),
    ];

    [Theory]
    [MemberData(nameof(TakeOffs))]
    public void A_ramp_sets_off_its_own_stunt(TakeOff t)
    {
        var rig = new StuntRig();
        GameObject ramp = null!;
        using var scene = StuntRig.Build(rig, more: () => ramp = StuntRig.Ramp(t.Tag, Quaternion.Identity));
        scene.Frames(2);
        // A camcount of -1 selects the hood view. View and speed must be in place before Drive,
        // because the outcome of entering the ramp depends on both.
        if (t.Hood) rig.Controls.camcount = -1;
        rig.Controls.playercarspeed = t.Kmh;

        rig.Drive(scene, ramp);

        var s = rig.Stunts;
        Assert.Equal(t.Spin, s.jumpcheck);
        // The static copy must agree with the component's own flag.
        Assert.Equal(t.Spin, StuntState.jumpcheck);
        Assert.Equal(t.LeftRoll, s.jumpcheckZ);
        Assert.Equal(t.RightRoll, s.jumpcheckZminus);
        Assert.Equal(t.Settle, s.simplejumpcheck);
        Assert.Equal(t.Airborne ? 10000 : 2350, rig.Body.Mass);
        Assert.Equal(t.Airborne ? 100 : 0.1f, rig.Body.AngularDrag);
        // Goes through all the rig's sources, so a wrong sound, an extra one or a repeat fails as
        // well as a missing one.
        foreach (var (name, source) in rig.Sounds)
            Assert.Equal(name == t.Sound ? 1 : 0, source.PlayCount);
        // Children 2 and 3 (the car's own smoke and dust) hide for the flight; the jump effect shows except on spin ramps.
        Assert.Equal(!t.Airborne, rig.Car.GetChild(2).ActiveSelf);
        // The tag decides this, not the spin itself: "Jump" in the hood view only settles, yet its
        // effect stays hidden too.
        bool effect = t.Airborne && t.Tag is not ("Jump" or "JumpOne");
        Assert.Equal(effect, rig.Car.GetChild(1).GetChild(2).ActiveSelf);
        // Only errors that name Collectable fail the test; errors from other components are let
        // through.
        Assert.DoesNotContain(scene.Runtime.Errors, e => e.Contains(nameof(Collectable)));
    }

    [Theory]
    [InlineData("Jump", 7.85f, 60)]
    [InlineData("JumpOne", 4.5f, 60)]
    // Amounts are per frame at 60 frames a second: a slower display turns the car just as far.
    [InlineData("Jump", 7.85f, 30)]
    public void Above_120_kmh_a_spin_ramp_turns_the_car_for_13_seconds_tenths(string tag, float perFrame, float fps)
    {
        var rig = new StuntRig();
        GameObject ramp = null!;
        using var scene = StuntRig.Build(rig, more: () => ramp = StuntRig.Ramp(tag, Quaternion.Identity));
        scene.Frames(2);
        rig.Controls.playercarspeed = 121;
        rig.Drive(scene, ramp);
        // Set to a non-zero value after take-off, so the zero checked below must have been written
        // during the stunt.
        rig.Chase.RotationDamping = 3;

        // The 2.4 seconds also cover the wait before the spin; only frames that end with
        // rotate360check set are added up.
        float spun = rig.Turned(scene, 2.4f, Vector3.UnitY, fps, onlyWhile: () => rig.Stunts.rotate360check);

        // For "Jump" this is 7.85 * 60 * 1.3, about 612 degrees, and for "JumpOne" 351, each
        // within 5 percent. At 30 frames a second a frame has to turn the car twice as far to
        // reach the same total.
        Assert.InRange(spun, perFrame * 60 * 1.3f * 0.95f, perFrame * 60 * 1.3f * 1.05f);
        Assert.True(rig.Stunts.onetime);
        Assert.False(rig.Stunts.rotate360check);
        Assert.Equal(0, rig.Chase.RotationDamping);
        // Hidden at take-off on spin ramps, the jump effect has to be showing once the spin is
        // over.
        Assert.True(rig.Car.GetChild(1).GetChild(2).ActiveSelf);
    }

    [Fact]
    public void At_120_kmh_a_spin_ramp_only_settles_until_the_car_speeds_past_it()
    {
        var rig = new StuntRig();
        GameObject ramp = null!;
        using var scene = StuntRig.Build(rig, more: () => ramp = StuntRig.Ramp("Jump", Quaternion.Identity));
        scene.Frames(2);
        rig.Controls.playercarspeed = 120;
        rig.Drive(scene, ramp);

        // Exactly zero, since no frame in these 0.8 seconds may end with the spin flag set.
        Assert.Equal(0, rig.Turned(scene, 0.8f, Vector3.UnitY, onlyWhile: () => rig.Stunts.rotate360check));
        Assert.True(rig.Stunts.stablecarcheck);

        // Passing 120 does not start the spin at once: the flag is still off after 18 frames and
        // on by the 20th, a delay of about 0.3 seconds at 60 frames a second.
        rig.Controls.playercarspeed = 120.5f;
        scene.Frames(1);
        Assert.False(rig.Stunts.rotate360check);
        scene.Frames(17);
        Assert.False(rig.Stunts.rotate360check);
        scene.Frames(2);
        Assert.True(rig.Stunts.rotate360check);
    }

    [Theory]
    [InlineData("jumpZ", -1)]
    [InlineData("jumpZMinus", 1)]
    public void A_roll_ramp_rolls_the_car_for_18_tenths_of_a_second_then_settles(string tag, int direction)
    {
        var rig = new StuntRig();
        GameObject ramp = null!;
        using var scene = StuntRig.Build(rig, more: () => ramp = StuntRig.Ramp(tag, Quaternion.Identity));
        scene.Frames(2);
        rig.Controls.playercarspeed = 100;
        rig.Drive(scene, ramp);

        // Stops at 105 frames, just short of the roll's 1.8 seconds. The expected total is 5.8 *
        // 105 = 609 degrees, and multiplying by direction makes it positive for both ramps.
        float rolled = rig.Turned(scene, 1.75f, Vector3.UnitZ);
        Assert.InRange(rolled * direction, 5.8f * 60 * 1.75f * 0.95f, 5.8f * 60 * 1.75f * 1.05f);
        Assert.False(rig.Stunts.stablecarcheck);
        // Six more frames bring the time to 1.85 seconds, past the end of the roll.
        scene.Frames(6);
        Assert.True(rig.Stunts.stablecarcheck);
        scene.Frames(240);
        // A dot product of 0.999 is about 2.6 degrees from upright. The roll ends well away from a
        // whole number of turns, so the settling step has to do the levelling.
        Assert.True(Vector3.Dot(rig.Car.Transform.Up, Vector3.UnitY) > 0.999f, $"the car's up is {rig.Car.Transform.Up}");
    }

    [Fact]
    public void The_settle_step_brings_the_car_round_to_the_ramps_attitude_and_holds_it()
    {
        var rig = new StuntRig();
        GameObject ramp = null!;
        var attitude = MathUtil.FromEuler(0, 40, 0);
        using var scene = StuntRig.Build(rig, more: () => ramp = StuntRig.Ramp("SimpleJump", attitude));
        scene.Frames(2);
        rig.Car.Transform.Rotation = MathUtil.FromEuler(35, 0, 20);
        scene.Frames(1);
        rig.Drive(scene, ramp);

        // Angle in degrees between the car and the ramp's attitude. Abs is needed because a
        // quaternion and its negative are the same rotation, and Clamp keeps rounding above 1 from
        // making Acos return NaN. A dot of 0.5 gives 120 degrees.
        float Off() => 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(rig.Car.Transform.Rotation, attitude)), 0, 1)) * 180 / MathF.PI;
        float start = Off();
        scene.Frames(60);
        float oneSecond = Off();
        scene.Frames(160);
        // Bounds the pace from one side only: at least a tenth of the error must be gone after 60
        // frames.
        Assert.True(oneSecond < start * 0.9f, $"{start:0.#} degrees off at take-off, {oneSecond:0.#} a second later");
        Assert.InRange(Off(), 0, 0.5f);
    }

    [Fact]
    public void Landing_within_the_first_second_restores_normal_physics_only_after_that_second()
    {
        var rig = new StuntRig();
        GameObject ramp = null!;
        using var scene = StuntRig.Build(rig, floor: true, more: () => ramp = StuntRig.Ramp("SimpleJump", Quaternion.Identity));
        scene.Frames(30);
        // The wheel already touches the floor, so only the one-second wait can hold back the
        // landing.
        Assert.True(rig.Car.GetComponentInChildren<Vehicle.Wheel>()!.IsGrounded);
        rig.Drive(scene, ramp);
        Assert.Equal(10000, rig.Body.Mass);
        StuntRig.Clear(scene, ramp);

        // Drive and Clear have used four frames, so this ends at frame 56, inside the first
        // second; the next ten reach frame 66, beyond it.
        scene.Frames(52);
        Assert.Equal(10000, rig.Body.Mass);
        Assert.True(rig.Stunts.simplejumpcheck);
        scene.Frames(10);
        Assert.Equal(2350, rig.Body.Mass);
        Assert.Equal(0.08f, rig.Body.Drag);
        Assert.Equal(0.1f, rig.Body.AngularDrag);
        Assert.False(rig.Stunts.simplejumpcheck);
        Assert.False(rig.Stunts.tempcheck);
        Assert.True(rig.Car.GetChild(2).ActiveSelf);
        Assert.True(rig.Car.GetChild(3).ActiveSelf);
        Assert.False(rig.Car.GetChild(1).GetChild(2).ActiveSelf);
        Assert.Equal(3, rig.Chase.RotationDamping);
    }

    [Fact]
    public void Being_put_back_ends_a_stunt_in_the_air_at_once()
    {
        var rig = new StuntRig();
        GameObject ramp = null!;
        using var scene = StuntRig.Build(rig, more: () => ramp = StuntRig.Ramp("jumpZ", Quaternion.Identity));
        scene.Frames(2);
        rig.Drive(scene, ramp);
        Assert.True(StuntState.jumpcheckZ);

        // No frame runs between this call and the checks, so the reset must happen within the
        // call.
        rig.Stunts.falseaircontrols();

        Assert.False(StuntState.jumpcheckZ);
        Assert.Equal(2350, rig.Body.Mass);
        // Only the car's own levelling in the air turns it now, far slower than the roll did.
        Assert.InRange(rig.Turned(scene, 0.5f, Vector3.UnitZ), -20, 20);
    }
}
