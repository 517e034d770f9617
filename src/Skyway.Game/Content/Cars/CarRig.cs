using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Content.Cars;

/// <summary>
/// Sits on the root of a built car model and remembers the parts that belong to this one car: its own paint
/// and mirror materials (tinted in place by the look rules), its body renderer, wheels and nitro glow.
/// </summary>
public sealed class CarRig : Component
{
    public int CarIndex { get; internal set; }
    /// <summary>This car's own paint: the body-slot material when a colour is worn.</summary>
    public Material Paint { get; internal set; } = null!;
    /// <summary>This car's own mirror material, tinted by the mirror colour.</summary>
    public Material Mirror { get; internal set; } = null!;
    /// <summary>The additive material of the nitro flame; its tint can be swapped for a boost colour.</summary>
    public Material NitroFlame { get; internal set; } = null!;
    public MeshRenderer Body { get; internal set; } = null!;
    /// <summary>Front-left, front-right, rear-left, rear-right.</summary>
    public GameObject[] Wheels { get; internal set; } = [];
    public CarLayout Layout { get; internal set; } = null!;
}

/// <summary>Plays every particle system under its object each time the object is shown (the start and finish burst).</summary>
public sealed class PlayOnShow : Component
{
    protected override void OnEnable()
    {
        foreach (var ps in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: false))
        {
            ps.Stop(clear: true);
            ps.Play();
        }
    }
}

/// <summary>Makes the nitro cones flicker in length, like a flame, without touching the game's random numbers.</summary>
public sealed class FlameFlicker : Component
{
    public float Amount { get; set; } = 0.22f;
    public float Rate { get; set; } = 31;
    float phase;

    protected override void OnEnable() => phase = Transform.LocalPosition.X * 13;

    protected override void Update()
    {
        float t = (float)Time.Elapsed * Rate + phase;
        float wobble = MathF.Sin(t) * 0.55f + MathF.Sin(t * 2.7f + 1.3f) * 0.3f + MathF.Sin(t * 5.3f + 0.4f) * 0.15f;
        var s = Transform.LocalScale;
        Transform.LocalScale = s with { Z = 1 + wobble * Amount };
    }
}
