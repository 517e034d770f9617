using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Game.Driving;
using Skyway.Game.Level;
using Skyway.Vehicle;

namespace Skyway.Game.Track.Cameras;

/// <summary>
/// What the game adds to the chase camera every frame: the high-speed shake, the speed report the driving
/// controls live on, and the field-of-view pulls of nitro, stunt ramps and orbital loops.
/// It sits on the chase camera's object; the shaken camera is a child of it, at its origin, so the shake
/// nudges the picture without fighting the chase camera's own placing.
/// </summary>
public sealed class ChaseCameraEffects : Behaviour
{
    public const float ShakeSpeed = 180, ShakeMagnitude = 0.4f;
    public const float NitroFov = 95, RampFov = 80, OrbitalFov = 160, RampHeight = 3;
    public const float NitroRate = 4, RampRate = 10, OrbitalRate = 12, RestFovRate = 5, RestHeightRate = 10;

    ChaseCamera? chase;

    protected override void OnEnable()
    {
        chase = GetComponent<ChaseCamera>();
        if (chase != null) chase.Following += OnFollowing;
    }

    protected override void OnDisable()
    {
        if (chase != null) chase.Following -= OnFollowing;
    }

    void OnFollowing(ChaseCamera cam) => Apply(cam);

    /// <summary>This frame's additions, after the chase camera has smoothed the car's speed.</summary>
    public static void Apply(ChaseCamera cam)
    {
        Guard.Run(() =>
        {
            if (cam.smoothedSpeed >= ShakeSpeed) camerashake.instance!.shakefunction(ShakeMagnitude);
            else camerashake.instance!.originalpositioncam();
        });
        Guard.Run(() => CustomAdditionToControls.Instance!.playercarspeed = cam.smoothedSpeed);
        Guard.Run(() => Ease(cam, Time.DeltaTime));
        Guard.Run(() => ShareFov(cam));
    }

    /// <summary>One frame of the field-of-view and height easing, in the order nitro, ramp, orbital loop.</summary>
    public static void Ease(ChaseCamera cam, float dt)
    {
        bool nitro = CustomAdditionToControls.Instance is { IsDestroyed: false, noscameraeffect: true };
        bool ramp = StuntState.RampInProgress;
        bool orbital = LevelLoading.instance is { IsDestroyed: false, orbitalrespawncheck: true };

        if (nitro)
        {
            cam.fov = MathUtil.Lerp(cam.fov, NitroFov, NitroRate * dt);
            if (ramp) RampPull(cam, dt);
            if (orbital) cam.fov = MathUtil.Lerp(cam.fov, OrbitalFov, OrbitalRate * dt);
        }
        else if (ramp) RampPull(cam, dt);
        else if (orbital) cam.fov = MathUtil.Lerp(cam.fov, OrbitalFov, OrbitalRate * dt);
        else
        {
            cam.fov = MathUtil.Lerp(cam.fov, cam.targetFov, RestFovRate * dt);
            cam.height = MathUtil.Lerp(cam.height, cam.tempheight, RestHeightRate * dt);
            cam.tempheightSaved = false;
        }
    }

    // The height before the first ramp frame is kept, to come back to once every pull has ended.
    static void RampPull(ChaseCamera cam, float dt)
    {
        cam.fov = MathUtil.Lerp(cam.fov, RampFov, RampRate * dt);
        if (!cam.tempheightSaved)
        {
            cam.tempheight = cam.height;
            cam.tempheightSaved = true;
        }
        cam.height = MathUtil.Lerp(cam.height, RampHeight, RampRate * dt);
    }

    // The chase camera widens the camera on its own object; the shaken child camera must see the same.
    static void ShareFov(ChaseCamera cam)
    {
        if (camerashake.instance is { IsDestroyed: false } shake && shake.GameObject != cam.GameObject
            && shake.GetComponent<Camera>() is { } child)
            child.FieldOfView = cam.fov;
    }
}
