using System.Numerics;
using System.Runtime.CompilerServices;
using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Vehicle;

/// <summary>
/// Follows a car from behind and above: the camera swings round after the car's heading (rotation damping)
/// and rises and falls after it (height damping), looking past the car at the road ahead, further ahead and
/// from further back the faster the car goes. Distance counts from the car's tail and height from its
/// bonnet line, so every view, whatever numbers it is given, sees over the car. It never sits inside the
/// road or a wall between it and the car, and a car put somewhere else (a respawn) is picked up from right
/// behind it. Each frame it smooths the car's speed, raises <see cref="Following"/> (the game eases the
/// field of view and height there), then places itself and applies <see cref="fov"/> to the camera on its object.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? target;
    /// <summary>Distance behind the car's tail, metres.</summary>
    public float distance = 5.5f;
    /// <summary>Height above the car's bonnet line, metres.</summary>
    public float height = 1.7f;
    /// <summary>Where the car's tail and bonnet line are, metres behind and above its origin.</summary>
    public float TailOffset = 2.2f, BonnetHeight = 0.9f;
    /// <summary>How far ahead of the car the camera looks, metres: at rest, and at <see cref="FullSpeed"/>.</summary>
    public float LookAhead = 4f, LookAheadAtSpeed = 14f;
    /// <summary>Round a bend it looks further into it, by the car's turning rate times this many seconds.</summary>
    public float TurnLead = 0.4f;
    /// <summary>The furthest the look turns aside from the camera's own heading, degrees.</summary>
    public float MaxLookAside = 20;
    /// <summary>How much further back and higher the camera sits at <see cref="FullSpeed"/>, metres.</summary>
    public float PullBackAtSpeed = 1.2f, RiseAtSpeed = 0.3f;
    /// <summary>The speed, km/h, at which the look-ahead and pull-back are full (they grow evenly up to it).</summary>
    public float FullSpeed = 150;
    /// <summary>A car that moves further than this in one frame was put there: the camera starts again behind it, metres.</summary>
    public float JumpDistance = 12;
    /// <summary>How quickly the camera swings round after the car (0: it keeps its heading).</summary>
    public float RotationDamping = 3f;
    /// <summary>How quickly it follows the car's height.</summary>
    public float HeightDamping = 2.5f;
    /// <summary>The camera looks at a point this high above the road ahead of the car, metres.</summary>
    public float LookAtHeight = 1.0f;
    /// <summary>Field of view now (degrees), applied to the camera every frame.</summary>
    public float fov = 60;
    /// <summary>The field of view the game eases back to.</summary>
    public float targetFov = 60;
    /// <summary>The followed car's speed, km/h, smoothed.</summary>
    public float smoothedSpeed;
    /// <summary>How quickly <see cref="smoothedSpeed"/> follows the car, per second.</summary>
    public float SpeedSmoothing = 6f;
    /// <summary>The height kept aside while a stunt raises the camera, and whether it is kept.</summary>
    public float tempheight;
    public bool tempheightSaved;
    /// <summary>Room kept between the camera and a surface it would otherwise sit in, metres.</summary>
    public float ClipMargin = 0.3f;

    /// <summary>How far the camera sat from the followed car's origin when it last placed itself, metres.</summary>
    public float Gap { get; private set; }

    /// <summary>Raised every frame after the speed is smoothed and before the camera is placed.</summary>
    public event Action<ChaseCamera>? Following;

    Camera? cam;
    float yaw, followHeight;
    bool placed;
    Vector3 lastCarPos;
    float heightAfterLastFrame = float.NaN;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        tempheight = height;
    }

    /// <summary>Follows this car from now on, starting right behind it.</summary>
    public void SetTarget(Transform? car)
    {
        target = car;
        placed = false;
    }

    // Runs from the first step of a race: optimised at once, not after tiering has caught up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        var car = target;
        if (car == null || car.GameObject.IsDestroyed || !car.GameObject.ActiveInHierarchy)
        {
            ApplyFov();
            return;
        }

        var body = car.GameObject.GetComponent<Rigidbody>();
        float kmh = body != null ? body.Velocity.Length() * 3.6f : 0;
        smoothedSpeed = MathUtil.Lerp(smoothedSpeed, kmh, SpeedSmoothing * dt);

        // A height set from outside (a camera view change) becomes the one to come back to.
        if (!tempheightSaved && !float.IsNaN(heightAfterLastFrame) && height != heightAfterLastFrame) tempheight = height;

        Following?.Invoke(this);
        heightAfterLastFrame = height;

        Place(car, body, dt);
        ApplyFov();
    }

    void ApplyFov()
    {
        cam ??= GetComponent<Camera>();
        if (cam != null) cam.FieldOfView = fov;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Place(Transform car, Rigidbody? body, float dt)
    {
        var carPos = car.Position;
        var fwd = car.Forward;
        bool flat = new Vector2(fwd.X, fwd.Z).LengthSquared() > 1e-4f;
        float wantYaw = flat ? MathF.Atan2(fwd.X, fwd.Z) * MathUtil.Rad2Deg : yaw;
        float pace = Math.Clamp(smoothedSpeed / MathF.Max(FullSpeed, 1), 0, 1);
        float wantHeight = carPos.Y + BonnetHeight + height + RiseAtSpeed * pace;
        // Put back after a fall, or moved by the game: pick it up from behind, not from where it was.
        if (placed && Vector3.DistanceSquared(carPos, lastCarPos) > JumpDistance * JumpDistance) placed = false;
        lastCarPos = carPos;
        if (!placed)
        {
            yaw = wantYaw;
            followHeight = wantHeight;
            placed = true;
        }
        else
        {
            yaw = MathUtil.LerpAngle(yaw, wantYaw, RotationDamping * dt);
            followHeight = MathUtil.Lerp(followHeight, wantHeight, HeightDamping * dt);
        }

        var behind = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad));
        var pivot = carPos + Vector3.UnitY * LookAtHeight;
        var want = carPos + behind * (TailOffset + distance + PullBackAtSpeed * pace);
        want.Y = MathF.Max(followHeight, pivot.Y - 2);

        // Keep out of the road and walls between the car and the camera.
        var toCam = want - pivot;
        float len = toCam.Length();
        if (len > 1e-3f && PhysicsQuery.Raycast(pivot, toCam / len, len + ClipMargin, out var hit, hitTriggers: false, ignore: body)
            && hit.Rigidbody is not { IsKinematic: false })
        {
            want = pivot + toCam / len * MathF.Max(0.2f, hit.Distance - ClipMargin);
        }
        // And never just over a surface below it.
        if (PhysicsQuery.Raycast(want + Vector3.UnitY * 0.8f, -Vector3.UnitY, 0.8f + ClipMargin, out var below, hitTriggers: false, ignore: body)
            && below.Rigidbody is not { IsKinematic: false } && below.Point.Y + ClipMargin > want.Y)
        {
            want.Y = below.Point.Y + ClipMargin;
        }

        // Look along the car's own heading, not the camera's lagging one, and on into the bend it is turning.
        var ahead = flat ? Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z)) : -behind;
        float lead = body != null ? body.AngularVelocity.Y * TurnLead : 0;
        // A car spun across the road is kept in the picture: the look turns at most this far from the camera's own heading.
        float off = MathUtil.Wrap180((MathF.Atan2(ahead.X, ahead.Z) + lead) * MathUtil.Rad2Deg - yaw);
        off = Math.Clamp(off, -MaxLookAside, MaxLookAside);
        ahead = Vector3.Transform(-behind, Quaternion.CreateFromAxisAngle(Vector3.UnitY, off * MathUtil.Deg2Rad));
        Transform.Position = want;
        Gap = Vector3.Distance(want, carPos);
        Transform.LookAt(pivot + ahead * MathUtil.Lerp(LookAhead, LookAheadAtSpeed, pace));
    }
}
