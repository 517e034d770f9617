using System.Numerics;
using System.Runtime.CompilerServices;
using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Vehicle;

/// <summary>
/// One ray-cast wheel on a wheel object of a car. The object's position when the car starts is the wheel
/// centre at half travel; from then on the wheel moves it up and down with the suspension and turns it
/// about its axle (and about its upright when it steers). The car's <see cref="VehicleController"/> runs
/// the suspension and tyre forces of all its wheels each physics step and leaves the contact here.
/// </summary>
public sealed class Wheel : Behaviour
{
    /// <summary>The wheel that registered last (the game lays its steering skid marks under it).</summary>
    public static Wheel? instance;

    static int nextSkidId;

    /// <summary>Tyre radius, metres.</summary>
    public float Radius = 0.36f;
    /// <summary>Suspension travel, metres: the wheel centre rides this far up and down from full droop.</summary>
    public float SuspensionDistance = 0.3f;
    /// <summary>Spring rate in N/m for a car of the controller's <see cref="VehicleController.SuspensionMass"/>.</summary>
    public float Spring = 40000f;
    /// <summary>Damping in N·s/m while the spring compresses (same mass basis as the spring).</summary>
    public float Damper = 4200f;
    /// <summary>Damping in N·s/m while it extends; stiffer, so a landing does not throw the car back up.</summary>
    public float ReboundDamper = 11000f;
    /// <summary>Tyre width for the skid marks, metres.</summary>
    public float Width = 0.26f;
    /// <summary>Multiplies the controller's front or rear grip for this tyre.</summary>
    public float Grip = 1f;
    /// <summary>Turns with the steering. When no wheel of a car steers, the front pair is made to.</summary>
    public bool Steer;
    /// <summary>Takes a share of the engine's force.</summary>
    public bool Drive = true;
    /// <summary>Locked and loses grip with the handbrake. When no wheel steers, the rear pair gets it.</summary>
    public bool Handbrake;
    /// <summary>Slip value of the ground under the wheel; the road carries no material, so it is a constant.</summary>
    public float GroundSlip;
    /// <summary>Combined slip above which the wheel lays skid marks.</summary>
    public float SkidThreshold = 0.3f;
    /// <summary>Sliding speed (m/s) that counts as a total slip of 1, a full black mark.</summary>
    public float FullSkidSpeed = 7f;

    // Contact of the last physics step.
    public bool IsGrounded { get; internal set; }
    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; } = Vector3.UnitY;
    public Collider? GroundCollider { get; internal set; }
    /// <summary>0 at full droop, 1 at full bump.</summary>
    public float Compression { get; internal set; }
    /// <summary>Suspension force pushing the car up at this wheel, newtons (the tyre's load).</summary>
    public float SuspensionForce { get; internal set; }
    /// <summary>Sliding speed along the tyre in m/s (wheel spin positive, locking negative); 0 while it grips.</summary>
    public float ForwardSlip { get; internal set; }
    /// <summary>Sideways sliding speed of the tyre over the road in m/s; 0 while it grips.</summary>
    public float SidewaysSlip { get; internal set; }
    /// <summary>Both slips together as a fraction of <see cref="FullSkidSpeed"/>.</summary>
    public float TotalSlip => MathF.Sqrt(ForwardSlip * ForwardSlip + SidewaysSlip * SidewaysSlip) / MathF.Max(FullSkidSpeed, 0.01f);
    /// <summary>Current steering angle of this wheel, degrees (positive turns right).</summary>
    public float SteerAngle { get; internal set; }
    /// <summary>Spin rate about the axle, rad/s.</summary>
    public float SpinSpeed { get; internal set; }
    public VehicleController? Controller { get; internal set; }
    public bool IsSkidding => skidding;

    // Set up once from the authored pose; in the car body's local space.
    internal bool Ready;
    internal Vector3 MountLocal;
    internal float PreviousCompression;
    internal bool HadContact;
    internal float SpringLength;

    Quaternion restLocalRotation;
    float spinAngle;
    bool skidding;
    readonly int skidId = ++nextSkidId;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Reads the authored wheel pose relative to the car body, once.</summary>
    internal void Setup(Transform car)
    {
        if (Ready) return;
        if (!(Radius > 0) || !float.IsFinite(Radius)) throw new InvalidOperationException($"wheel '{Name}': radius must be positive, got {Radius}");
        if (!(SuspensionDistance > 0) || !float.IsFinite(SuspensionDistance))
            throw new InvalidOperationException($"wheel '{Name}': suspension distance must be positive, got {SuspensionDistance}");
        MountLocal = car.InverseTransformPoint(Transform.Position) + Vector3.UnitY * (SuspensionDistance * 0.5f);
        restLocalRotation = Transform.LocalRotation;
        SpringLength = SuspensionDistance * 0.5f;
        Ready = true;
    }

    /// <summary>Forgets the contact history (after a teleport), so the damper sees no false jolt.</summary>
    internal void ResetContact()
    {
        HadContact = false;
        PreviousCompression = 0;
    }

    internal void ClearContact()
    {
        IsGrounded = false;
        GroundCollider = null;
        SuspensionForce = 0;
        ForwardSlip = SidewaysSlip = 0;
        Compression = 0;
        SpringLength = SuspensionDistance;
        HadContact = false;
    }

    // Runs from the first step of a race: optimised at once, not after tiering has caught up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        UpdateVisual(Time.DeltaTime);
        SkidStep();
    }

    /// <summary>Puts the wheel object where the suspension holds it and turns it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void UpdateVisual(float dt)
    {
        if (!Ready || Controller == null) return;
        var car = Controller.Transform;
        var centreInCar = MountLocal - Vector3.UnitY * SpringLength;
        var world = car.TransformPoint(centreInCar);
        var parent = GameObject.Parent;
        Transform.LocalPosition = parent == null ? world : parent.Transform.InverseTransformPoint(world);
        spinAngle = (spinAngle + SpinSpeed * dt) % (MathF.PI * 2);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathUtil.Deg2Rad);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
        // Spin about the wheel's own axle, then its authored pose, then steer about the car's upright.
        Transform.LocalRotation = steer * restLocalRotation * spin;
    }

    static SkidMarks? Marks
    {
        get
        {
            var all = SkidMarks.All;
            return all.Count > 0 ? all[0] : null;
        }
    }

    /// <summary>The per-frame skid-mark step: a point on this wheel's strip while it slides, a break when it grips.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SkidStep()
    {
        if (Marks is not { } marks) return;
        if (IsGrounded && TotalSlip > SkidThreshold)
        {
            marks.AddSkid(skidId, ContactPoint, ContactNormal, TotalSlip - GroundSlip, Width);
            skidding = true;
        }
        else if (skidding)
        {
            marks.EndSkid(skidId);
            skidding = false;
        }
    }

    /// <summary>
    /// Lays one skid segment at once, ahead of the contact point by twice the car's travel in a frame,
    /// continuing this wheel's strip (starting one at the contact point when none is running).
    /// </summary>
    public void addcustomskidmarks()
    {
        if (!IsGrounded || Marks is not { } marks || Controller?.Body is not { } body) return;
        var ahead = ContactPoint + 2f * body.Velocity * Time.DeltaTime;
        float intensity = TotalSlip - GroundSlip;
        if (!skidding) marks.AddSkid(skidId, ContactPoint, ContactNormal, intensity, Width);
        marks.AddSkid(skidId, ahead, ContactNormal, intensity, Width);
        skidding = true;
    }
}
