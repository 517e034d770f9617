using System.Numerics;
using System.Runtime.CompilerServices;
using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Vehicle;

/// <summary>
/// Follows a car from behind and above: the camera swings round after the car's heading (rotation damping)
/// and rises and falls after it (height damping), looking at a point a little above the car. It never
/// sits inside the road or a wall between it and the car. Each frame it smooths the car's speed, raises
/// <see cref="Following"/> (the game eases the field of view and height there), then places itself and
/// applies <see cref="fov"/> to the camera on its object.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? target;
    /// <summary>Distance behind the car, metres.</summary>
    public float distance = 5.5f;
    /// <summary>Height above the car, metres.</summary>
    public float height = 1.7f;
    /// <summary>How quickly the camera swings round after the car (0: it keeps its heading).</summary>
    public float RotationDamping = 3f;
    /// <summary>How quickly it follows the car's height.</summary>
    public float HeightDamping = 2.5f;
    /// <summary>The camera looks at this point above the car's origin, metres.</summary>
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

    /// <summary>Raised every frame after the speed is smoothed and before the camera is placed.</summary>
    public event Action<ChaseCamera>? Following;

    Camera? cam;
    float yaw, followHeight;
    bool placed;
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
        float wantYaw = new Vector2(fwd.X, fwd.Z).LengthSquared() > 1e-4f ? MathF.Atan2(fwd.X, fwd.Z) * MathUtil.Rad2Deg : yaw;
        float wantHeight = carPos.Y + height;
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
        var want = carPos + behind * distance;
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

        Transform.Position = want;
        Transform.LookAt(pivot);
    }
}
