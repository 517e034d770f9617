using System.Numerics;
using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;
using Skyway.Vehicle;

namespace Skyway.Game.Level;

/// <summary>Keeps the car's soft shadow on the ground under it, fading as the car flies higher.</summary>
public sealed class CarShadow : Behaviour
{
    Engine.Rendering.BlobShadow? shadow;
    VehicleController? car;

    protected override void Start()
    {
        shadow = GetComponent<Engine.Rendering.BlobShadow>();
        car = GetComponent<VehicleController>();
    }

    // The wheels already found the ground; in the air the shadow looks straight down now and then.
    protected override void LateUpdate()
    {
        if (shadow == null || car == null) return;
        var sum = Vector3.Zero;
        var normal = Vector3.Zero;
        int n = 0;
        foreach (var w in car.Wheels)
        {
            if (!w.IsGrounded) continue;
            sum += w.ContactPoint;
            normal += w.ContactNormal;
            n++;
        }
        if (n > 0)
        {
            shadow.GroundPoint = sum / n;
            shadow.GroundNormal = Vector3.Normalize(normal);
            return;
        }
        if (++airFrames % 4 != 0) return;
        if (PhysicsQuery.Raycast(Transform.Position + Vector3.UnitY * 0.5f, -Vector3.UnitY, 40, out var hit, ignore: car.Body))
        {
            shadow.GroundPoint = hit.Point;
            shadow.GroundNormal = hit.Normal;
        }
        else shadow.GroundPoint = null;
    }

    int airFrames;
}
