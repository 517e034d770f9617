using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Track;

/// <summary>Turns the pickups' visible parts slowly, all from one place.</summary>
public sealed class PickupSpinner : Behaviour
{
    public List<Transform> Targets { get; } = new();
    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 120;

    protected override void Update()
    {
        float step = Speed * Time.DeltaTime;
        if (step == 0) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * MathUtil.Deg2Rad);
        foreach (var t in Targets)
            if (!t.GameObject.IsDestroyed) t.LocalRotation = t.LocalRotation * q;
    }
}
