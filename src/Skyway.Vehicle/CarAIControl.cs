using System.Numerics;
using System.Runtime.CompilerServices;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;

namespace Skyway.Vehicle;

/// <summary>
/// The computer driver. It follows a <see cref="WaypointCircuit"/>: steers for a point ahead on the path
/// (further ahead the faster it goes), and holds the speed the path allows, braking early enough for slower
/// stretches, brake zones and sharp bends; nitro on long fast straights. It drives the car's controller
/// inputs, or, with <see cref="DriveThroughButtons"/>, presses the same on-screen buttons the player uses.
/// Runs before the controller in each physics step.
/// </summary>
[ExecutionOrder(-50)]
public sealed class CarAIControl : Behaviour
{
    const float KmhPerMs = 3.6f;

    /// <summary>The path; unset, the first one in the scene.</summary>
    public WaypointCircuit? circuit;
    /// <summary>The car; unset, the controller on this object.</summary>
    public VehicleController? controller;
    /// <summary>Drive through <see cref="inputs"/>' press buttons (and its steer override) instead of the controller's inputs.</summary>
    public bool DriveThroughButtons;
    public VehicleInputs? inputs;

    /// <summary>Look-ahead for steering: metres, plus seconds of travel.</summary>
    public float LookAheadDistance = 6f, LookAheadTime = 0.3f;
    /// <summary>Sideways acceleration the driver allows itself in bends, m/s².</summary>
    public float CornerAcceleration = 13f;
    /// <summary>Deceleration the driver plans its braking with, m/s².</summary>
    public float BrakeDeceleration = 6f;
    /// <summary>Multiplies every target speed (a slower or faster rival).</summary>
    public float SpeedScale = 1f;
    public bool UseNitro = true;
    /// <summary>Nitro only when the path allows this much more speed for this many metres ahead.</summary>
    public float NitroStraight = 150f, NitroMargin = 30f;
    /// <summary>Steering through buttons: beyond this input a steer button is held.</summary>
    public float ButtonSteerThreshold = 0.15f;

    /// <summary>Distance along the path this lap, metres.</summary>
    public float Progress { get; private set; }
    public int Laps { get; private set; }
    /// <summary>Distance covered along the path over all laps, metres.</summary>
    public float TotalDistance => Laps * (Path?.Length ?? 0) + Progress;
    /// <summary>The speed the driver aims at now, km/h.</summary>
    public float DesiredSpeed { get; private set; }
    public float Throttle { get; private set; }
    public float Brake { get; private set; }
    public float SteerCommand { get; private set; }
    public bool Boost { get; private set; }

    bool tracking, relocated;
    float stuckTime, reverseTime;
    // A list, not a hash set: releasing them all goes in press order in every process.
    readonly List<PressButton> held = new();

    WaypointCircuit? Path => circuit ??= GameObject.Runtime.FindObjectOfType<WaypointCircuit>();
    VehicleController? Car => controller ??= GetComponent<VehicleController>();

    protected override void OnEnable() => tracking = false;

    /// <summary>
    /// The car was put somewhere else by the track (carried out of a loop, set back): find it on the whole path
    /// again. Looking near the last place only would hold on to the stretch it left when that lies close by.
    /// </summary>
    public void Relocated() => relocated = true;

    // Runs from the first step of a race: optimised at once, not after tiering has caught up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void FixedUpdate()
    {
        var car = Car;
        var path = Path;
        if (car?.Body is not { } body || path == null || !PathUsable(path)) return;
        float dt = Time.FixedDeltaTime;
        var pos = body.Position;

        if (!tracking)
        {
            Progress = path.Project(pos);
            tracking = true;
        }
        else
        {
            float next = relocated ? path.Project(pos) : path.Project(pos, Progress);
            // Put back somewhere else (a respawn): look over the whole path.
            if (!relocated && Vector3.DistanceSquared(path.PositionAt(next), pos) > 30 * 30) next = path.Project(pos);
            relocated = false;
            float half = path.Length / 2;
            if (path.Loop && next < Progress - half) Laps++;
            else if (path.Loop && next > Progress + half) Laps--;
            Progress = next;
        }

        float v = MathF.Max(0, car.ForwardSpeed / KmhPerMs);

        // Pure pursuit toward a point ahead on the path.
        var target = path.PositionAt(Progress + LookAheadDistance + v * LookAheadTime);
        var local = car.Transform.InverseTransformDirection(target - pos);
        float alpha = MathF.Atan2(local.X, local.Z);
        float reach = MathF.Max(1, MathF.Sqrt(local.X * local.X + local.Z * local.Z));
        float wheelAngle = MathF.Atan(2 * car.Wheelbase * MathF.Sin(alpha) / reach) * MathUtil.Rad2Deg;
        float steer = Math.Clamp(wheelAngle / MathF.Max(car.SteerAngleAt(car.ForwardSpeed), 0.5f), -1, 1);

        float desired = PlanSpeed(path, v * v / (2 * BrakeDeceleration) + 15);
        DesiredSpeed = desired * KmhPerMs;
        float error = desired - v;
        float throttle, brake = 0;
        if (error > 1) throttle = 1;
        else if (error > -1) throttle = Math.Clamp(0.5f + error * 0.5f, 0, 1);
        else
        {
            throttle = 0;
            // Never brake at a crawl: a held brake there means reverse.
            if (v > 3) brake = Math.Clamp(-error / 2.5f, 0.2f, 1);
        }

        bool boost = UseNitro && car.IsGrounded && MathF.Abs(steer) < 0.25f && v * KmhPerMs > 60
                     && PlanSpeed(path, NitroStraight) * KmhPerMs >= v * KmhPerMs + NitroMargin;

        // Stuck against something: back off for a moment with the wheels turned the other way.
        if (reverseTime > 0)
        {
            reverseTime -= dt;
            throttle = 0;
            brake = 1;
            steer = -steer;
            boost = false;
        }
        else if (throttle > 0.5f && v < 0.5f)
        {
            stuckTime += dt;
            if (stuckTime > 2)
            {
                stuckTime = 0;
                reverseTime = 1.5f;
            }
        }
        else stuckTime = 0;

        Throttle = throttle;
        Brake = brake;
        SteerCommand = steer;
        Boost = boost;
        Apply(car);
    }

    /// <summary>A path that cannot be built is reported once and the driver stands down.</summary>
    bool PathUsable(WaypointCircuit path)
    {
        try
        {
            return path.SampleCount >= 2;
        }
        catch (InvalidOperationException e)
        {
            GameObject.Runtime.ReportError(e, $"{nameof(CarAIControl)} on '{Name}'");
            Enabled = false;
            return false;
        }
    }

    /// <summary>
    /// The fastest speed now (m/s) from which the driver can still slow to every target over the next
    /// <paramref name="horizon"/> metres.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float PlanSpeed(WaypointCircuit path, float horizon)
    {
        float best = float.MaxValue;
        for (float s = 0; s <= horizon; s += 4)
        {
            float d = Progress + s;
            path.SpeedAndBendAt(d, out float target, out float k);
            float vt = target / KmhPerMs * SpeedScale;
            if (k > 1e-4f) vt = MathF.Min(vt, MathF.Sqrt(CornerAcceleration / k));
            best = MathF.Min(best, MathF.Sqrt(vt * vt + 2 * BrakeDeceleration * s));
        }
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Apply(VehicleController car)
    {
        if (!DriveThroughButtons || inputs == null)
        {
            car.throttleInput = Throttle;
            car.brakeInput = Brake;
            car.steerInput = SteerCommand;
            car.handbrakeInput = 0;
            car.boostInput = Boost ? 1 : 0;
            return;
        }
        Hold(inputs.gasButton, Throttle > 0.5f);
        Hold(inputs.brakeButton, Brake > 0.3f);
        Hold(MobileControlSettings.inputMode == MobileControlSettings.SteeringWheel ? inputs.nitroButtonSteering ?? inputs.nitroButton : inputs.nitroButton, Boost);
        if (MobileControlSettings.inputMode == MobileControlSettings.TouchButtons)
        {
            inputs.SteerOverride = null;
            Hold(inputs.rightButton, SteerCommand > ButtonSteerThreshold);
            Hold(inputs.leftButton, SteerCommand < -ButtonSteerThreshold);
        }
        else
        {
            Hold(inputs.rightButton, false);
            Hold(inputs.leftButton, false);
            inputs.SteerOverride = SteerCommand;
        }
    }

    void Hold(PressButton? button, bool on)
    {
        if (button == null) return;
        if (on && !button.pressing)
        {
            button.Press();
            if (!held.Contains(button)) held.Add(button);
        }
        else if (!on && held.Remove(button) && button.pressing) button.Release();
    }

    protected override void OnDisable()
    {
        if (DriveThroughButtons && inputs != null)
        {
            foreach (var b in held.ToArray()) Hold(b, false);
            inputs.SteerOverride = null;
        }
        else if (Car is { } car)
        {
            car.throttleInput = car.brakeInput = car.steerInput = car.boostInput = 0;
        }
        held.Clear();
    }
}
