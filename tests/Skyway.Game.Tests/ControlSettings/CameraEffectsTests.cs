/*
 * Checks the camera effects by calling them directly with chosen speeds and time steps, so each
 * expected value can be worked out by hand. Build fills a Rig with a chase camera, a lens below it
 * that shakes, and the two objects whose flags the effects read. Apply is tested for the shake,
 * Ease for the field of view and height, and the last test drives CameraRotator with mouse input
 * through whole frames. The ramp flags in StuntState are static, so tests that raise them lower
 * them in a finally block.
 */
using System.Numerics;
using Skyway.Engine.Input;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Game.Driving;
using Skyway.Game.Level;
using Skyway.Game.Track;
using Skyway.Game.Track.Cameras;
using Skyway.Vehicle;

namespace Skyway.Game.Tests.ControlSettings;

/// <summary>The chase camera's additions: the shake threshold and the order of the field-of-view pulls.</summary>
[Collection("app")]
public sealed class CameraEffectsTests
{
    /// <summary>
    /// Build's scene callback fills these in, so they may be read only once the TestScene exists.
    /// </summary>
    sealed class Rig
    {
        public ChaseCamera Chase = null!;
        public camerashake Shake = null!;
        public CustomAdditionToControls Driving = null!;
        public LevelLoading Loading = null!;
    }

    /// <summary>
    /// The lens rests off the origin, so a shake that returned it to zero instead of its own
    /// resting place would be noticed.
    /// </summary>
    static readonly Vector3 Rest = new(0, 0, 0.25f);

    static TestScene Build(Rig rig) => new(() =>
    {
        var camera = new GameObject("CarCamera");
        camera.AddComponent<Camera>();
        rig.Chase = camera.AddComponent<ChaseCamera>();
        camera.AddComponent<ChaseCameraEffects>();
        // The lens is a child of the chase camera, so shaking its local position leaves the
        // camera's own position alone.
        var lens = new GameObject("Lens", camera);
        lens.Transform.LocalPosition = Rest;
        lens.AddComponent<Camera>();
        rig.Shake = lens.AddComponent<camerashake>();
        rig.Driving = new GameObject("Controls").AddComponent<CustomAdditionToControls>();
        rig.Loading = new GameObject("LevelLoading").AddComponent<LevelLoading>();
    });

    [Fact]
    public void The_camera_shakes_from_exactly_180_kmh_returns_to_rest_below_it_and_holds_still_while_paused()
    {
        var rig = new Rig();
        using var scene = Build(rig);
        var lens = rig.Shake.Transform;

        rig.Chase.smoothedSpeed = 180;
        ChaseCameraEffects.Apply(rig.Chase);
        Assert.Equal(Rest, rig.Shake.originalpos);
        Assert.NotEqual(Rest, lens.LocalPosition);
        // The offset on each axis is at most 0.02 * 0.4 = 0.008, with a hair added for rounding.
        // Depth must not move at all.
        Assert.InRange(MathF.Abs(lens.LocalPosition.X), 0, 0.02f * 0.4f + 1e-6f);
        Assert.InRange(MathF.Abs(lens.LocalPosition.Y), 0, 0.02f * 0.4f + 1e-6f);
        Assert.Equal(Rest.Z, lens.LocalPosition.Z);
        Assert.Equal(180, rig.Driving.playercarspeed);

        rig.Chase.smoothedSpeed = 179.99f;
        ChaseCameraEffects.Apply(rig.Chase);
        // Compared exactly: the lens is put back to its stored position in one call, not eased
        // towards it.
        Assert.Equal(Rest, lens.LocalPosition);
        Assert.Equal(179.99f, rig.Driving.playercarspeed);

        Time.TimeScale = 0;
        rig.Chase.smoothedSpeed = 250;
        ChaseCameraEffects.Apply(rig.Chase);
        Assert.Equal(Rest, lens.LocalPosition);
    }

    /// <summary>
    /// Linear blend without clamping; t is a rate times the frame time, such as 4/60 for nitro.
    /// </summary>
    static float L(float a, float b, float t) => a + (b - a) * t;

    const float Dt = 1 / 60f, StartFov = 60, StartHeight = 1.7f;

    // Expected field of view after one frame: each pull in order nitro, ramp, orbital loop.
    public static TheoryData<bool, bool, bool, float, float> Pulls()
    {
        // The order shows in the result: nitro takes 60 to 62.33, the ramp then gives 65.28 and
        // the loop 84.22. Applied in reverse, the same three pulls would end at 81.
        static float nitro(float f) => L(f, 95, 4 * Dt);
        static float ramp(float f) => L(f, 80, 10 * Dt);
        static float orbital(float f) => L(f, 160, 12 * Dt);
        float rampHeight = L(StartHeight, 3, 10 * Dt);
        // With no pull, the view eases to targetFov and the height to tempheight. A ramp and a
        // loop together give the ramp's pull alone, but with nitro as well the loop's pull is
        // added too. Only a ramp raises the height.
        return new()
        {
            { false, false, false, L(StartFov, 50, 5 * Dt), L(StartHeight, 1.2f, 10 * Dt) },
            { true, false, false, nitro(StartFov), StartHeight },
            { false, true, false, ramp(StartFov), rampHeight },
            { false, false, true, orbital(StartFov), StartHeight },
            { true, true, false, ramp(nitro(StartFov)), rampHeight },
            { true, false, true, orbital(nitro(StartFov)), StartHeight },
            { false, true, true, ramp(StartFov), rampHeight },
            { true, true, true, orbital(ramp(nitro(StartFov))), rampHeight },
        };
    }

    [Theory]
    [MemberData(nameof(Pulls))]
    public void The_pulls_apply_in_the_order_nitro_ramp_orbital(bool nitro, bool ramp, bool orbital, float fov, float height)
    {
        var rig = new Rig();
        using var scene = Build(rig);
        try
        {
            var cam = rig.Chase;
            (cam.fov, cam.targetFov, cam.height, cam.tempheight) = (StartFov, 50, StartHeight, 1.2f);
            rig.Driving.noscameraeffect = nitro;
            StuntState.jumpcheckZ = ramp;
            rig.Loading.orbitalrespawncheck = orbital;
            ChaseCameraEffects.Ease(cam, Dt);
            Assert.Equal(fov, cam.fov, 4);
            Assert.Equal(height, cam.height, 4);
            // The ramp stores the height from before its pull: tempheight goes from 1.2 to 1.7,
            // the starting height, and the saved mark is set.
            Assert.Equal(ramp, cam.tempheightSaved);
            if (ramp) Assert.Equal(StartHeight, cam.tempheight, 4);
        }
        finally { StuntState.jumpcheckZ = false; }
    }

    [Fact]
    public void The_height_before_a_ramp_comes_back_only_once_no_ramp_loop_or_nitro_is_pulling()
    {
        var rig = new Rig();
        using var scene = Build(rig);
        var cam = rig.Chase;
        cam.height = cam.tempheight = StartHeight;
        try
        {
            StuntState.jumpcheck = true;
            // Each frame closes a sixth of the gap to 3, so after 30 frames about 0.005 of the 1.3
            // is left. tempheight must still be 1.7, which proves that the height is saved once
            // and not again on every frame of the ramp.
            for (int i = 0; i < 30; i++) ChaseCameraEffects.Ease(cam, Dt);
            Assert.Equal(StartHeight, cam.tempheight);
            Assert.True(cam.height > 2.9f, $"height {cam.height}");
            StuntState.jumpcheck = false;

            rig.Driving.noscameraeffect = true;
            for (int i = 0; i < 30; i++) ChaseCameraEffects.Ease(cam, Dt);
            Assert.True(cam.height > 2.9f, "nitro alone leaves the raised height");
            Assert.True(cam.tempheightSaved);
            rig.Driving.noscameraeffect = false;

            rig.Loading.orbitalrespawncheck = true;
            ChaseCameraEffects.Ease(cam, Dt);
            Assert.True(cam.height > 2.9f, "an orbital loop leaves the raised height");
            rig.Loading.orbitalrespawncheck = false;

            // The height closes a sixth of its gap per frame and the view a twelfth. After 120
            // frames the view keeps about 0.00003 of its gap, hence two decimals there.
            for (int i = 0; i < 120; i++) ChaseCameraEffects.Ease(cam, Dt);
            Assert.Equal(StartHeight, cam.height, 3);
            Assert.False(cam.tempheightSaved);
            Assert.Equal(cam.targetFov, cam.fov, 2);
        }
        finally { StuntState.jumpcheck = false; }
    }

    [Fact]
    public void The_orbit_camera_follows_a_mouse_drag_keeps_its_distance_and_clamps_the_tilt()
    {
        CameraRotator? orbit = null;
        Camera? camera = null;
        using var scene = new TestScene(() =>
        {
            var target = new GameObject("Car");
            target.Transform.Position = new Vector3(0, 1, 0);
            var cam = new GameObject("GarageCamera");
            cam.Transform.Position = new Vector3(0, 3, -8);
            camera = cam.AddComponent<Camera>();
            orbit = cam.AddComponent<CameraRotator>();
            orbit.target = target.Transform;
        });
        // The first frame lets the orbit measure its distance and find its camera. The offset from
        // the target is (0, 2, -8), so the distance is the root of 4 + 64, about 8.25.
        scene.Frames(1);
        float distance = orbit!.distanceBetweenCameraAndTarget;
        Assert.Equal(MathF.Sqrt(4 + 64), distance, 3);
        Assert.Same(camera, orbit.mainCamera);

        // Drag right and far down with the button held: the view swings round and tilts no further than 30 degrees.
        var frame = new InputFrame { PointerPosition = new Vector2(400, 100), PointerPresent = true };
        PlayerInput.Apply(frame);
        // One frame with the button up sets the starting pointer position, so pressing it does not
        // count as a jump.
        scene.Runtime.Frame(1 / 60f);
        frame.PointerHeld = true;
        for (int i = 0; i < 40; i++)
        {
            frame.PointerPosition = new Vector2(400 + i * 10, 100 + i * 20);
            PlayerInput.Apply(frame);
            scene.Runtime.Frame(1 / 60f);
        }
        // The first pass leaves the pointer where it was, so 40 passes make 39 moves: 390 across,
        // which turn the view in full, and 780 along the other axis, which the clamp stops at
        // exactly 30.
        Assert.Equal(30, orbit.rotX);
        Assert.Equal(39 * 10 * CameraRotator.MouseAxisScale * orbit.mouseRotateSpeed, orbit.rotY, 3);
        var cam = camera!.Transform;
        Assert.Equal(distance, Vector3.Distance(cam.Position, new Vector3(0, 1, 0)), 3);
        // A dot product above 0.999 means the camera looks within about 2.6 degrees of the target.
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(new Vector3(0, 1, 0) - cam.Position)) > 0.999f);
    }
}
