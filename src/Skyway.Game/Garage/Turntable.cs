using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Garage;

/// <summary>Turns the garage's stand, and the cars on it, slowly about its upright axis.</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Degrees a second; positive turns clockwise seen from above.</summary>
    public float Speed { get; set; } = 14;

    protected override void Update()
    {
        float step = Speed * Time.FrameDelta * Engine.Scenes.MathUtil.Deg2Rad;
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, step));
    }
}
