using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Skyway.Engine.Audio;
using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Vehicle;

/// <summary>
/// An arcade car on a physics body with four ray-cast <see cref="Wheel"/>s: spring and damper suspension,
/// engine force along the road, a top speed in km/h, steering that narrows with speed, brakes, a handbrake
/// that lets the rear slide, an automatic gearbox with reverse, nitro boost, anti-roll and downforce, a
/// light hand in the air so jumps fly straight and land upright, and walls that glance the car off and
/// slow it rather than rail it along at full speed. Inputs are plain floats written every
/// frame by <see cref="VehicleInputs"/> or by <see cref="CarAIControl"/>.
/// </summary>
public sealed class VehicleController : Behaviour
{
    const float KmhPerMs = 3.6f;
    const float Gravity = 9.81f;

    /// <summary>The player's controller: the last one marked <see cref="isPlayerCar"/> or made current.</summary>
    public static VehicleController? current;

    // ---------- inputs, written every frame ----------

    /// <summary>Accelerator, 0..1.</summary>
    public float throttleInput;
    /// <summary>Brake, 0..1; held at a standstill it engages reverse and then drives backwards.</summary>
    public float brakeInput;
    /// <summary>Steering, -1 (left) .. 1 (right).</summary>
    public float steerInput;
    /// <summary>Handbrake, 0..1: the rear wheels lock and lose grip.</summary>
    public float handbrakeInput;
    /// <summary>Nitro, 0..1: extra thrust and a higher top speed.</summary>
    public float boostInput;
    /// <summary>When false every input reads as released.</summary>
    public bool canControl = true;

    // ---------- values the game reads and writes ----------

    /// <summary>Speed of the body in km/h, updated every physics step.</summary>
    public float speed;
    /// <summary>Top speed in km/h under engine power; nitro adds <see cref="BoostTopSpeed"/>.</summary>
    public float topSpeed = 170;
    /// <summary>Steer angle (degrees) at low speed.</summary>
    public float steerAngle = 35;
    /// <summary>Steer angle (degrees) at high speed; the game's sensitivity slider writes it.</summary>
    public float highspeedsteerAngle = 3;
    /// <summary>Torque at the wheels in N·m, shared by the driven wheels.</summary>
    public float engineTorque = 7000;
    /// <summary>Brake torque in N·m, shared by all wheels.</summary>
    public float brakeTorque = 7600;
    public float minEnginePitch = 0.6f;
    public float maxEnginePitch = 1.7f;
    public float minEngineVolume = 0.35f;
    public float maxEngineVolume = 0.8f;
    public float idleEngineVolume = 0.25f;
    /// <summary>-1 reverse, 0 neutral, 1.. forward.</summary>
    public int gear;
    /// <summary>Object whose child 1 blinks in the respawn effect; this car when unset.</summary>
    public GameObject? blinkTarget;
    /// <summary>Hidden and shown with child 1 in the blink: a car whose child 1 holds only effects blinks its body here.</summary>
    public GameObject? blinkAlso;
    /// <summary>Counter of the respawn blink: tenths, one per blink.</summary>
    public float BlinkCounter;
    /// <summary>The running respawn blink routine.</summary>
    public Coroutine? RespawnEffect;

    // ---------- tuning ----------

    /// <summary>Up to this speed (km/h) the full <see cref="steerAngle"/> applies.</summary>
    public float SteerFadeSpeed = 35;
    /// <summary>How fast the wheels turn toward the steer input, input units per second.</summary>
    public float SteerSpeed = 3.5f;
    /// <summary>How fast they come back toward centre (or swing across it).</summary>
    public float SteerReturnSpeed = 6f;
    /// <summary>Friction coefficients of the front and rear tyres (arcade: well above real rubber).</summary>
    public float FrontGrip = 2.0f, RearGrip = 2.15f;
    /// <summary>Fraction of rear grip left with the handbrake on.</summary>
    public float HandbrakeGrip = 0.35f;
    /// <summary>Share of a tyre's sideways sliding removed in one step while it grips.</summary>
    public float LateralStiffness = 0.85f;
    /// <summary>Tyre load used for grip is capped at this many times the wheel's share of the weight.</summary>
    public float LoadCap = 2.5f;
    /// <summary>Tyre forces act this far from the road up toward the centre of mass (0 road, 1 centre of mass), which keeps body roll small.</summary>
    public float TyreForceHeight = 0.8f;
    /// <summary>Rolling resistance as a share of each tyre's load.</summary>
    public float RollingResistance = 0.015f;
    /// <summary>Engine braking with the accelerator released, newtons.</summary>
    public float EngineBraking = 900;
    /// <summary>Extra thrust while boosting, newtons.</summary>
    public float BoostForce = 12000;
    /// <summary>Top speed added while boosting, km/h.</summary>
    public float BoostTopSpeed = 80;
    /// <summary>Clear it (an empty nitro bar) to ignore the boost input.</summary>
    public bool BoostAllowed = true;
    /// <summary>Top speed in reverse, km/h, and the share of engine torque used there.</summary>
    public float ReverseTopSpeed = 40, ReverseTorque = 0.6f;
    /// <summary>Below this forward speed (km/h) a held brake engages reverse.</summary>
    public float ReverseEngageSpeed = 4;
    /// <summary>Downforce in newtons per (m/s)² of forward speed, on the ground only.</summary>
    public float Downforce = 1.6f;
    /// <summary>Anti-roll bar: newtons per unit of compression difference across an axle (at the suspension mass).</summary>
    public float AntiRoll = 14000;
    /// <summary>The body mass the wheels' springs and dampers are rated for; they scale with the real mass,
    /// so the game's mass changes (start push, brake release) do not pump the car up and down.</summary>
    public float SuspensionMass = 2350;
    /// <summary>Hub extension speed (m/s) above which the springs lift no more than the car's weight.</summary>
    public float MaxExtensionSpeed = 1.0f;
    /// <summary>Yaw from the steer input in the air, rad/s².</summary>
    public float AirSteer = 1.5f;
    /// <summary>In the air the car is eased level in roll and toward its flight path in pitch: stiffness (1/s²) and damping (1/s).</summary>
    public float AirLevelling = 4f, AirLevellingDamping = 2.5f;
    /// <summary>Share of the flight path's pitch the car follows in the air, and its limit in degrees.</summary>
    public float AirPitchFollow = 0.35f, AirPitchLimit = 30f;
    /// <summary>Share of the speed into a wall (or any fixed side face) given back as a push away from it.</summary>
    public float WallBounce = 0.3f;
    /// <summary>Speed lost along a wall, m/s, for each m/s the car struck it with.</summary>
    public float WallHitCost = 0.75f;
    /// <summary>A car glancing off a wall is turned to head away from it by this share of the angle it struck at.</summary>
    public float WallDeflect = 0.25f;
    /// <summary>How long that turn takes, seconds (the tyres take over from there).</summary>
    public float WallTurnTime = 0.15f;
    /// <summary>Slowing while the car scrapes along a wall, m/s² (on top of the contact's own friction).</summary>
    public float WallScrape = 9f;
    /// <summary>Forward gears of the automatic gearbox, spread evenly up to top speed.</summary>
    public int Gears = 5;
    /// <summary>Centre of mass in the car's local space; unset, it sits between the wheels just above the axles.</summary>
    public Vector3? CenterOfMass;
    /// <summary>Height of the default centre of mass above the wheel centres, metres.</summary>
    public float CenterOfMassHeight = 0.05f;
    /// <summary>The looping engine sound; made on this object with the "engine" clip when unset.</summary>
    public AudioSource? EngineSound;

    // ---------- state ----------

    bool playerCar;
    Rigidbody? body;
    readonly List<Wheel> wheels = new();
    readonly List<(Wheel Left, Wheel Right)> axles = new();
    bool wheelsReady;
    float averageRadius = 0.36f;
    bool hasLastPose;
    Vector3 lastPosition, lastVelocity;
    float rpm;
    bool onWall;
    Vector3 wallHeading;
    float wallTurnLeft;
    bool wallTurning;

    /// <summary>Marks the player's car; setting it makes this the <see cref="current"/> controller.</summary>
    public bool isPlayerCar
    {
        get => playerCar;
        set
        {
            playerCar = value;
            if (value) current = this;
        }
    }

    public Rigidbody? Body => body is { IsDestroyed: false } ? body : body = GetComponent<Rigidbody>();
    public IReadOnlyList<Wheel> Wheels
    {
        get
        {
            EnsureWheels();
            return wheels;
        }
    }

    /// <summary>Smoothed steering, -1..1, as the wheels follow the input.</summary>
    public float Steer { get; private set; }
    /// <summary>Steering angle of the front wheels now, degrees.</summary>
    public float CurrentSteerAngle { get; private set; }
    /// <summary>Speed along the car's nose, km/h (negative when rolling backwards).</summary>
    public float ForwardSpeed { get; private set; }
    public int GroundedWheels { get; private set; }
    /// <summary>The body touches a wall (a fixed face standing beside it, such as a barrier) in this step.</summary>
    public bool IsOnWall => onWall;
    public bool IsGrounded => GroundedWheels > 0;
    public bool IsBoosting { get; private set; }
    /// <summary>Distance between the front and rear axles, metres.</summary>
    public float Wheelbase { get; private set; } = 2.7f;
    /// <summary>Engine speed 0..1 within the current gear, what the engine sound follows.</summary>
    public float EngineRpm => rpm;

    /// <summary>Makes this the player's controller.</summary>
    public void MakeCurrent() => current = this;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        if (EngineSound == null)
        {
            EngineSound = AddComponent<AudioSource>();
            EngineSound.Clip = ClipLibrary.Get("engine");
            EngineSound.Loop = true;
            EngineSound.Volume = 0;
        }
    }

    protected override void OnEnable()
    {
        if (playerCar) current = this;
        hasLastPose = false;
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>
    /// Steer angle limit (degrees) at a speed in km/h: <see cref="steerAngle"/> up to <see cref="SteerFadeSpeed"/>,
    /// then closing in on <see cref="highspeedsteerAngle"/> with the cube of the speed ratio.
    /// </summary>
    public float SteerAngleAt(float kmh)
    {
        float low = steerAngle;
        float high = MathF.Min(highspeedsteerAngle, low);
        kmh = MathF.Abs(kmh);
        if (kmh <= SteerFadeSpeed || SteerFadeSpeed <= 0) return low;
        float r = SteerFadeSpeed / kmh;
        return high + (low - high) * r * r * r;
    }

    /// <summary>Finds the wheels among the children and reads their mounts (again after wheels were added).</summary>
    public void RefreshWheels()
    {
        wheelsReady = false;
        EnsureWheels();
    }

    void EnsureWheels()
    {
        if (wheelsReady) return;
        wheels.Clear();
        axles.Clear();
        foreach (var w in GameObject.GetComponentsInChildren<Wheel>(includeInactive: true))
        {
            w.Setup(Transform);
            w.Controller = this;
            wheels.Add(w);
        }
        // No wheels yet (still being put together): look again next time.
        if (wheels.Count == 0) return;
        wheelsReady = true;

        float midZ = wheels.Average(w => w.MountLocal.Z);
        if (!wheels.Any(w => w.Steer))
            foreach (var w in wheels)
            {
                bool front = w.MountLocal.Z > midZ;
                w.Steer = front;
                w.Handbrake = !front;
            }

        foreach (var group in new[] { wheels.Where(w => w.MountLocal.Z > midZ).ToList(), wheels.Where(w => w.MountLocal.Z <= midZ).ToList() })
            if (group.Count == 2)
            {
                var pair = group.OrderBy(w => w.MountLocal.X).ToList();
                axles.Add((pair[0], pair[1]));
            }
        var frontWheels = wheels.Where(w => w.MountLocal.Z > midZ).ToList();
        var rearWheels = wheels.Where(w => w.MountLocal.Z <= midZ).ToList();
        if (frontWheels.Count > 0 && rearWheels.Count > 0)
            Wheelbase = frontWheels.Average(w => w.MountLocal.Z) - rearWheels.Average(w => w.MountLocal.Z);
        averageRadius = wheels.Average(w => w.Radius);
    }

    Vector3 DefaultCenterOfMass()
    {
        var centre = Vector3.Zero;
        foreach (var w in wheels) centre += w.MountLocal - Vector3.UnitY * (w.SuspensionDistance * 0.5f);
        centre /= wheels.Count;
        return centre + Vector3.UnitY * CenterOfMassHeight;
    }

    /// <summary>Forgets the suspension's history; call after moving the car by hand (done by itself on a jump in position).</summary>
    public void ResetState()
    {
        foreach (var w in wheels) w.ResetContact();
        hasLastPose = false;
        onWall = false;
        wallTurning = false;
        Steer = 0;
    }

    // ---------- the physics step ----------

    // Runs from the first step of a race: optimised at once, not after tiering has caught up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void FixedUpdate()
    {
        var rb = Body;
        if (rb == null || !rb.IsInWorld) return;
        EnsureWheels();
        if (wheels.Count == 0) return;
        float dt = Time.FixedDeltaTime;

        rb.CenterOfMass = CenterOfMass ?? DefaultCenterOfMass();
        var position = rb.Position;
        var velocity = rb.Velocity;
        if (hasLastPose && Vector3.DistanceSquared(position, lastPosition + lastVelocity * dt) > 1.5f * 1.5f) ResetState();
        var before = hasLastPose ? lastVelocity : velocity;
        hasLastPose = true;
        lastPosition = position;
        lastVelocity = velocity;

        var rotation = rb.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float forwardMs = Vector3.Dot(velocity, forward);
        ForwardSpeed = forwardMs * KmhPerMs;
        speed = velocity.Length() * KmhPerMs;

        if (!rb.IsKinematic) WallStep(rb, up, velocity, before, dt);

        if (rb.IsKinematic)
        {
            // Held in place (the finish stop): the wheels keep their pose and stop turning.
            foreach (var w in wheels)
            {
                w.SpinSpeed = 0;
                w.ForwardSlip = w.SidewaysSlip = 0;
                w.ResetContact();
            }
            IsBoosting = false;
            return;
        }

        float throttle = canControl ? Math.Clamp(throttleInput, 0, 1) : 0;
        float brake = canControl ? Math.Clamp(brakeInput, 0, 1) : 0;
        float steerIn = canControl ? Math.Clamp(steerInput, -1, 1) : 0;
        bool handbrake = canControl && handbrakeInput > 0.5f;
        IsBoosting = canControl && BoostAllowed && boostInput > 0.5f;

        var (drive, brakeCmd) = GearStep(rb, throttle, brake);
        if (gear < 0) IsBoosting = false;
        SteerStep(steerIn, dt);

        float mass = rb.Mass;
        int count = wheels.Count;
        float cornerMass = mass / count;
        float weightShare = cornerMass * Gravity;
        float massScale = mass / MathF.Max(SuspensionMass, 1);

        GroundedWheels = 0;
        foreach (var w in wheels)
        {
            SuspensionStep(rb, w, up, dt, cornerMass, weightShare, massScale);
            if (w.IsGrounded) GroundedWheels++;
        }
        AntiRollStep(massScale);
        foreach (var w in wheels)
            if (w.IsGrounded && w.SuspensionForce > 0)
                rb.AddForceAtPosition(up * w.SuspensionForce, w.ContactPoint);

        float topNow = topSpeed + (IsBoosting ? BoostTopSpeed : 0);
        float engineForce = EngineForce(drive, ForwardSpeed, topNow);
        int driven = 0;
        foreach (var w in wheels)
            if (w.Drive) driven++;
        var com = rb.WorldCenterOfMass;
        foreach (var w in wheels)
        {
            if (w.IsGrounded) TyreStep(rb, w, up, forward, com, dt, cornerMass, weightShare, driven > 0 && w.Drive ? engineForce / driven : 0,
                brakeCmd, throttle, handbrake);
            else
            {
                w.SpinSpeed *= MathF.Max(0, 1 - 0.5f * dt);
                w.SteerAngle = w.Steer ? CurrentSteerAngle : 0;
            }
        }

        if (GroundedWheels > 0)
        {
            if (Downforce > 0) rb.AddForce(-up * (Downforce * forwardMs * forwardMs));
            if (IsBoosting && BoostForce > 0)
            {
                float taper = Taper(ForwardSpeed / MathF.Max(topNow, 1));
                rb.AddForce(forward * (BoostForce * taper));
            }
        }
        else AirStep(rb, up, forward, velocity);
    }

    /// <summary>The automatic gearbox. Returns the drive command (-1..1, negative in reverse) and the brake command.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    (float Drive, float Brake) GearStep(Rigidbody rb, float throttle, float brake)
    {
        float fwd = ForwardSpeed;
        if (gear < 0)
        {
            if (throttle > 0.05f && fwd > -ReverseEngageSpeed) gear = 1;
        }
        else if (brake > 0.05f && throttle <= 0.05f && fwd < ReverseEngageSpeed) gear = -1;

        if (gear < 0)
        {
            // The game counts on these body values whenever the car reverses.
            if (rb.Mass != 2350f) rb.Mass = 2350f;
            if (rb.Drag != 0.01f) rb.Drag = 0.01f;
            rpm = Math.Clamp(-fwd / MathF.Max(ReverseTopSpeed, 1), 0, 1);
            return (-brake, throttle);
        }

        if (fwd < 1 && throttle <= 0.05f) gear = 0;
        else
        {
            int gears = Math.Max(1, Gears);
            float x = Math.Clamp(fwd / MathF.Max(topSpeed, 1), 0, 0.9999f) * gears;
            gear = 1 + Math.Min(gears - 1, (int)x);
            float within = gear == gears ? Math.Clamp(x - (gears - 1), 0, 1) : x - (gear - 1);
            rpm = 0.2f + 0.8f * within;
        }
        if (gear == 0) rpm = 0;
        return (throttle, brake);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SteerStep(float steerIn, float dt)
    {
        bool returning = MathF.Abs(steerIn) < MathF.Abs(Steer) || steerIn * Steer < 0;
        Steer = MathUtil.MoveTowards(Steer, steerIn, (returning ? SteerReturnSpeed : SteerSpeed) * dt);
        CurrentSteerAngle = Steer * SteerAngleAt(ForwardSpeed);
    }

    /// <summary>Engine force falls to nothing over the last 3% before the top speed.</summary>
    static float Taper(float fraction) => fraction <= 0.97f ? 1 : Math.Clamp((1 - fraction) / 0.03f, 0, 1);

    float EngineForce(float drive, float forwardKmh, float topNow)
    {
        float full = engineTorque / MathF.Max(averageRadius, 0.05f);
        if (drive > 0) return full * drive * Taper(forwardKmh / MathF.Max(topNow, 1));
        if (drive < 0) return full * ReverseTorque * drive * Taper(-forwardKmh / MathF.Max(ReverseTopSpeed, 1));
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SuspensionStep(Rigidbody rb, Wheel w, Vector3 up, float dt, float cornerMass, float weightShare, float massScale)
    {
        var origin = Transform.TransformPoint(w.MountLocal);
        float travel = w.SuspensionDistance;
        if (!PhysicsQuery.Raycast(origin, -up, travel + w.Radius, out var hit, hitTriggers: false, ignore: rb))
        {
            w.ClearContact();
            return;
        }
        var normal = hit.Normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.Normal) : up;
        if (Vector3.Dot(normal, up) < 0.3f)
        {
            // A wall or the underside of something: no footing.
            w.ClearContact();
            return;
        }
        float springLength = hit.Distance - w.Radius;
        float compression = travel - springLength;
        float compressionSpeed = w.HadContact
            ? (compression - w.PreviousCompression) / dt
            : -Vector3.Dot(rb.GetPointVelocity(origin), up);
        float held = Math.Clamp(compression, 0, travel);
        float force = w.Spring * massScale * held
                      + (compressionSpeed > 0 ? w.Damper : w.ReboundDamper) * massScale * compressionSpeed;
        if (compression > travel)
        {
            // Bump stop: the corner stops closing and is eased back out, so the body never lands on its floor.
            force += cornerMass * (MathF.Max(0, compressionSpeed) + (compression - travel) * 5f) / dt;
        }
        if (-compressionSpeed > MaxExtensionSpeed) force = MathF.Min(force, weightShare);
        w.SuspensionForce = MathF.Max(0, force);
        w.IsGrounded = true;
        w.ContactPoint = hit.Point;
        w.ContactNormal = normal;
        w.GroundCollider = hit.Collider;
        w.Compression = held / travel;
        w.SpringLength = Math.Clamp(springLength, 0, travel);
        w.PreviousCompression = compression;
        w.HadContact = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void AntiRollStep(float massScale)
    {
        foreach (var (left, right) in axles)
        {
            float diff = (left.IsGrounded ? left.Compression : 0) - (right.IsGrounded ? right.Compression : 0);
            float f = AntiRoll * massScale * diff;
            if (left.IsGrounded) left.SuspensionForce = MathF.Max(0, left.SuspensionForce + f);
            if (right.IsGrounded) right.SuspensionForce = MathF.Max(0, right.SuspensionForce - f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void TyreStep(Rigidbody rb, Wheel w, Vector3 up, Vector3 forward, Vector3 com, float dt, float cornerMass, float weightShare,
        float driveForce, float brakeCmd, float throttle, bool handbrake)
    {
        var n = w.ContactNormal;
        w.SteerAngle = w.Steer ? CurrentSteerAngle : 0;
        var heading = w.Steer && CurrentSteerAngle != 0
            ? Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, CurrentSteerAngle * MathUtil.Deg2Rad))
            : forward;
        var along = heading - n * Vector3.Dot(heading, n);
        if (along.LengthSquared() < 1e-8f) return;
        along = Vector3.Normalize(along);
        var side = Vector3.Cross(n, along);

        var pointVelocity = rb.GetPointVelocity(w.ContactPoint);
        float vAlong = Vector3.Dot(pointVelocity, along);
        float vSide = Vector3.Dot(pointVelocity, side);

        float load = MathF.Min(w.SuspensionForce, LoadCap * weightShare);
        bool locked = handbrake && w.Handbrake;
        float mu = (w.Steer ? FrontGrip : RearGrip) * w.Grip * (locked ? HandbrakeGrip : 1);
        float available = MathF.Max(0, mu * load);

        // Kill the sideways slide, and hold against the pull of gravity across a slope so a parked car stays put.
        float lateral = -vSide * cornerMass / dt * LateralStiffness - Vector3.Dot(PhysicsQuery.Gravity, side) * cornerMass;
        float stopToRest = MathF.Abs(vAlong) * cornerMass / dt;
        float resist = brakeCmd * brakeTorque / w.Radius / wheels.Count + load * RollingResistance;
        if (throttle <= 0.05f && driveForce == 0) resist += EngineBraking / wheels.Count;
        float stopping = locked ? stopToRest : MathF.Min(resist, stopToRest);
        float longitudinal = driveForce - MathF.Sign(vAlong) * stopping;

        float demand = MathF.Sqrt(lateral * lateral + longitudinal * longitudinal);
        float share = demand > available && demand > 0 ? available / demand : 1;
        if (share < 1)
        {
            w.SidewaysSlip = vSide * LateralStiffness * (1 - share);
            w.ForwardSlip = longitudinal * (1 - share) * dt / cornerMass;
        }
        else w.SidewaysSlip = w.ForwardSlip = 0;
        lateral *= share;
        longitudinal *= share;

        var at = w.ContactPoint + up * (Vector3.Dot(com - w.ContactPoint, up) * TyreForceHeight);
        rb.AddForceAtPosition(side * lateral + along * longitudinal, at);
        w.SpinSpeed = locked ? 0 : (vAlong + w.ForwardSlip) / w.Radius;
    }

    /// <summary>
    /// Walls: the contact solver stops the car going into a wall and its tyres then line it up with the wall,
    /// which would rail it along at full speed. So on striking one the car is pushed off again by a share of
    /// the speed it struck with and loses speed along it; while it scrapes on, it keeps slowing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void WallStep(Rigidbody rb, Vector3 up, Vector3 velocity, Vector3 before, float dt)
    {
        bool wasOnWall = onWall;
        onWall = false;
        if (wallTurning) WallTurn(rb, up, dt);
        // Other cars push back for themselves: only what does not move by itself can be a wall.
        // Room for every contact with the road's triangles as well as the walls'.
        Span<Vector3> normals = stackalloc Vector3[256];
        int count = rb.StaticContactNormals(normals);
        var sum = Vector3.Zero;
        foreach (var n in normals[..count])
        {
            // The road and a ceiling are not walls.
            if (MathF.Abs(Vector3.Dot(n, up)) <= 0.5f) sum += n;
        }
        if (sum.LengthSquared() < 1e-6f) return;
        onWall = true;
        var normal = Vector3.Normalize(sum - up * Vector3.Dot(sum, up));
        var along = velocity - normal * Vector3.Dot(velocity, normal);
        along -= up * Vector3.Dot(along, up);
        float alongSpeed = along.Length();
        if (alongSpeed < 0.5f) return;
        var alongDir = along / alongSpeed;
        if (!wasOnWall)
        {
            float into = MathF.Max(0, -Vector3.Dot(before, normal));
            float push = WallBounce * into - MathF.Min(0, Vector3.Dot(velocity, normal));
            float cost = MathF.Min(WallHitCost * into, alongSpeed * 0.5f);
            rb.AddForce(normal * MathF.Max(0, push) - alongDir * cost, ForceMode.VelocityChange);
            alongSpeed -= cost;
            // The blow on a corner would spin the car by chance (past the wall's line, or not at all) and the
            // tyres would then line it up with the wall: turn it instead, over a moment, to head off the wall
            // by a share of the angle it came in at.
            var fwd = Flat(Vector3.Transform(Vector3.UnitZ, rb.Rotation), up);
            if (into > 0 && Vector3.Dot(fwd, alongDir) > 0.5f)
            {
                float off = WallDeflect * MathF.Atan2(into, MathF.Max(alongSpeed + cost, 0.1f));
                wallHeading = alongDir * MathF.Cos(off) + normal * MathF.Sin(off);
                wallTurnLeft = WallTurnTime;
                wallTurning = true;
            }
        }
        alongSpeed = MathF.Max(0, alongSpeed);
        float scrape = MathF.Min(WallScrape, alongSpeed / dt);
        rb.AddForce(-alongDir * scrape, ForceMode.Acceleration);
    }

    /// <summary>Turns the car toward the heading a wall sent it off on, closing the gap over the time left.</summary>
    void WallTurn(Rigidbody rb, Vector3 up, float dt)
    {
        var spin = rb.AngularVelocity;
        spin -= up * Vector3.Dot(spin, up);
        if (wallTurnLeft <= 0)
        {
            // Turned: it goes on straight, not on spinning at the turn's rate.
            rb.AngularVelocity = spin;
            wallTurning = false;
            return;
        }
        var fwd = Flat(Vector3.Transform(Vector3.UnitZ, rb.Rotation), up);
        float error = MathF.Atan2(Vector3.Dot(Vector3.Cross(fwd, wallHeading), up), Vector3.Dot(fwd, wallHeading));
        rb.AngularVelocity = spin + up * (error / MathF.Max(wallTurnLeft, dt));
        wallTurnLeft -= dt;
    }

    static Vector3 Flat(Vector3 v, Vector3 up)
    {
        v -= up * Vector3.Dot(v, up);
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    /// <summary>In the air: a little yaw from the steering, roll eased level and pitch toward the flight path.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void AirStep(Rigidbody rb, Vector3 up, Vector3 forward, Vector3 velocity)
    {
        var accel = up * (Steer * AirSteer);
        var heading = new Vector3(forward.X, 0, forward.Z);
        var flat = new Vector2(velocity.X, velocity.Z).Length();
        if (heading.LengthSquared() > 1e-4f && AirLevelling > 0)
        {
            heading = Vector3.Normalize(heading);
            float pitch = flat > 3 ? MathF.Atan2(velocity.Y, flat) * AirPitchFollow : 0;
            float limit = AirPitchLimit * MathUtil.Deg2Rad;
            pitch = Math.Clamp(pitch, -limit, limit);
            var wantForward = heading * MathF.Cos(pitch) + Vector3.UnitY * MathF.Sin(pitch);
            var want = MathUtil.LookRotation(wantForward, Vector3.UnitY);
            var delta = want * Quaternion.Inverse(rb.Rotation);
            if (delta.W < 0) delta = -delta;
            var error = 2 * new Vector3(delta.X, delta.Y, delta.Z);
            var spin = rb.AngularVelocity;
            spin -= Vector3.UnitY * spin.Y;
            accel += error * AirLevelling - spin * AirLevellingDamping;
        }
        rb.AddTorque(accel, ForceMode.Acceleration);
    }

    // ---------- sound ----------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        if (EngineSound is not { } src) return;
        bool idle = gear == 0 && speed < 2;
        float throttle = canControl ? Math.Max(throttleInput, gear < 0 ? brakeInput : 0) : 0;
        float pitch = minEnginePitch + (maxEnginePitch - minEnginePitch) * rpm;
        float volume = idle ? idleEngineVolume : MathUtil.Lerp(minEngineVolume, maxEngineVolume, MathF.Max(throttle, rpm * 0.5f));
        src.Volume = MathF.Max(0, volume);
        src.Pitch = MathF.Max(0.05f, pitch);
        // Silenced (the game zeroes all five values at the finish): hold the voice rather than play it at nothing.
        if (volume <= 0 || pitch <= 0)
        {
            if (src.IsPlaying) src.Pause();
        }
        else if (src.IsPaused) src.UnPause();
        else if (!src.IsPlaying && src.IsActiveAndEnabled) src.Play();
    }

    // ---------- respawn blink ----------

    /// <summary>Starts the respawn blink: child 1 of <see cref="blinkTarget"/> flickers eleven times, about a second.</summary>
    public void respawneffectfororbital() => RespawnEffect = StartCoroutine(respawneffectroutine());

    /// <summary>Stops the respawn blink and leaves the blinking child shown.</summary>
    public void stoprespawneffect()
    {
        StopCoroutine(RespawnEffect);
        Guard.Run(() => BlinkChild().SetActive(true));
        blinkAlso?.SetActive(true);
    }

    GameObject BlinkChild() => (blinkTarget ?? GameObject).GetChild(1);

    public IEnumerator respawneffectroutine()
    {
        // Tenths added as floats drift; compare the rounded count.
        if (MathF.Round(BlinkCounter * 10) > 10)
        {
            StopCoroutine(RespawnEffect);
            BlinkCounter = 0;
            yield break;
        }
        yield return new WaitForSeconds(0.045f);
        Guard.Run(() => BlinkChild().SetActive(false));
        blinkAlso?.SetActive(false);
        yield return new WaitForSeconds(0.045f);
        Guard.Run(() => BlinkChild().SetActive(true));
        blinkAlso?.SetActive(true);
        BlinkCounter += 0.1f;
        RespawnEffect = StartCoroutine(respawneffectroutine());
    }
}
