using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Engine.Rendering;

public enum SimulationSpace { World, Local }

/// <summary>How one particle is drawn: a soft round blob, a flat square (glass, confetti) or a streak along its motion (sparks).</summary>
public enum ParticleLook { Soft, Square, Streak }

/// <summary>One live particle; positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float Spin;
    /// <summary>0..1: how far the particle is through its life.</summary>
    public readonly float Life => Lifetime <= 0 ? 1 : Math.Clamp(Age / Lifetime, 0, 1);
}

/// <summary>
/// Particles simulated by the engine in game time with the game's seeded random numbers, so a headless run
/// behaves exactly like a windowed one. The host draws them as camera-facing quads: additive for glows
/// (nitro, fire, sparkles), alpha-blended for smoke and glass.
/// Particles leave from a sphere of <see cref="ShapeRadius"/> around the object, along <see cref="Direction"/>
/// (in the object's space) spread over a cone of <see cref="SpreadAngle"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    static readonly LiveSet<ParticleSystem> live = new();

    /// <summary>Every enabled particle system on a shown object.</summary>
    public static IReadOnlyList<ParticleSystem> All => live.Items;

    Particle[] particles = [];
    int count;
    bool playing, paused, burstPending, playedOnce;
    float time, emitCarry;

    // ---------- settings ----------
    /// <summary>Plays whenever the system is woken or shown again.</summary>
    public bool PlayOnAwake { get; set; } = true;
    public bool Looping { get; set; } = true;
    /// <summary>Seconds one cycle emits for; a system that does not loop stops emitting after it.</summary>
    public float Duration { get; set; } = 5;
    public int MaxParticles { get; set; } = 200;
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10;
    /// <summary>Particles emitted at once when the system starts playing.</summary>
    public int BurstCount { get; set; }
    public float LifetimeMin { get; set; } = 1;
    public float LifetimeMax { get; set; } = 1;
    public float SpeedMin { get; set; } = 3;
    public float SpeedMax { get; set; } = 3;
    /// <summary>Emission direction in the object's space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>Half-angle of the emission cone, degrees: 0 straight, 180 every way.</summary>
    public float SpreadAngle { get; set; } = 25;
    public float ShapeRadius { get; set; }
    /// <summary>Acceleration in world space, m/s² (gravity is (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Velocity lost per second, as a fraction.</summary>
    public float Drag { get; set; }
    public float StartSize { get; set; } = 0.5f;
    public float EndSize { get; set; } = 0.5f;
    /// <summary>Each particle's size is scaled by a random factor in [1 - this, 1].</summary>
    public float SizeRandomness { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>Random spin, degrees per second, either way.</summary>
    public float SpinMax { get; set; }
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;
    public bool Additive { get; set; }
    public ParticleLook Look { get; set; } = ParticleLook.Soft;
    /// <summary>Optional: its Color x Tint colours every particle (a nitro colour picked in the shop) and its texture replaces the round blob.</summary>
    public Material? Material { get; set; }
    /// <summary>Streaks are this many seconds of motion long.</summary>
    public float StreakLength { get; set; } = 0.05f;
    /// <summary>Runs in real time (menu effects while the game is held still).</summary>
    public bool UnscaledTime { get; set; }
    /// <summary>Destroys the object once a non-looping system has finished and its last particle died.</summary>
    public bool DestroyWhenDone { get; set; }

    // ---------- state ----------
    public bool IsPlaying => playing && !paused;
    public bool IsPaused => paused;
    /// <summary>Playing, or still showing particles.</summary>
    public bool IsAlive => playing || count > 0;
    public int ParticleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Play()
    {
        if (paused && playing) { paused = false; return; }
        playing = true;
        paused = false;
        playedOnce = true;
        time = 0;
        emitCarry = 0;
        // The burst waits for the next update, so settings made right after Play still apply to it.
        burstPending = true;
    }

    /// <summary>Stops emitting; particles already out live on unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        paused = false;
        burstPending = false;
        if (clear) count = 0;
    }

    public void Pause() { if (playing) paused = true; }

    public void Clear() => count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0 || MaxParticles <= 0) return;
        if (particles.Length < MaxParticles) Array.Resize(ref particles, MaxParticles);
        var toWorld = Transform.LocalToWorld;
        var rot = Transform.Rotation;
        var baseDir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        for (int i = 0; i < n && count < Math.Min(MaxParticles, particles.Length); i++)
        {
            var dir = RandomInCone(baseDir, SpreadAngle);
            var offset = ShapeRadius > 0 ? RandomInSphere() * ShapeRadius : Vector3.Zero;
            float speed = Rand.Range(SpeedMin, SpeedMax);
            ref var p = ref particles[count++];
            if (SimulationSpace == SimulationSpace.World)
            {
                p.Position = Vector3.Transform(offset, toWorld);
                p.Velocity = Vector3.Transform(dir, rot) * speed;
            }
            else
            {
                p.Position = offset;
                p.Velocity = dir * speed;
            }
            p.Age = 0;
            p.Lifetime = MathF.Max(0.01f, Rand.Range(LifetimeMin, MathF.Max(LifetimeMin, LifetimeMax)));
            p.Size = 1 - Math.Clamp(SizeRandomness, 0, 1) * Rand.Value;
            p.Rotation = SpinMax > 0 || Look == ParticleLook.Square ? Rand.Range(0f, 360f) : 0;
            p.Spin = SpinMax > 0 ? Rand.Range(-SpinMax, SpinMax) : 0;
        }
    }

    /// <summary>Size of a particle now, metres.</summary>
    public float SizeOf(in Particle p) => MathUtil.Lerp(StartSize, EndSize, p.Life) * p.Size;

    /// <summary>Colour of a particle now, including the material's colour when there is one.</summary>
    public Color ColorOf(in Particle p)
    {
        var c = Color.Lerp(StartColor, EndColor, p.Life);
        return Material is { } m ? c * m.BaseColor : c;
    }

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p, in Matrix4x4 localToWorld) =>
        SimulationSpace == SimulationSpace.World ? p.Position : Vector3.Transform(p.Position, localToWorld);

    /// <summary>Showing the object (or enabling the system) starts it afresh when it plays on awake, so an effect can be fired by showing it.</summary>
    protected internal override void OnEnable()
    {
        live.Add(this);
        if (PlayOnAwake) Play();
    }

    /// <summary>Hiding the object stops the system and clears its particles.</summary>
    protected internal override void OnDisable()
    {
        live.Remove(this);
        Stop(clear: true);
    }
    protected internal override void OnDestroy() => live.Remove(this);

    protected internal override void Update()
    {
        if (paused) return;
        float dt = UnscaledTime ? Timing.Time.UnscaledDeltaTime : Timing.Time.FrameDelta;
        Simulate(dt);
    }

    /// <summary>Advances the system by dt seconds (the frame update does this).</summary>
    public void Simulate(float dt)
    {
        if (dt < 0) dt = 0;
        if (burstPending)
        {
            burstPending = false;
            Emit(BurstCount);
        }
        Age(dt);
        if (playing && dt > 0)
        {
            float emitTime = dt;
            if (!Looping && time + dt > Duration) emitTime = MathF.Max(0, Duration - time);
            emitCarry += EmissionRate * emitTime;
            int n = (int)emitCarry;
            if (n > 0)
            {
                emitCarry -= n;
                Emit(n);
            }
            time += dt;
            if (time >= Duration)
            {
                if (Looping) time = Duration > 0 ? time % Duration : 0;
                else playing = false;
            }
        }
        if (DestroyWhenDone && !playing && count == 0 && playedOnce && !Looping) GameObject.Destroy(GameObject);
    }

    void Age(float dt)
    {
        if (dt <= 0) return;
        var gravity = Gravity;
        if (SimulationSpace == SimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        float keep = MathF.Max(0, 1 - Drag * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    static Vector3 RandomInSphere()
    {
        // Rejection sampling: a handful of draws at most on average.
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f), Rand.Range(-1f, 1f));
            if (v.LengthSquared() <= 1) return v;
        }
        return Vector3.Zero;
    }

    static Vector3 RandomInCone(Vector3 axis, float halfAngleDeg)
    {
        float half = Math.Clamp(halfAngleDeg, 0, 180) * MathUtil.Deg2Rad;
        if (half <= 1e-5f) return axis;
        // Uniform over the spherical cap around the axis.
        float cosMax = MathF.Cos(half);
        float z = 1 - Rand.Value * (1 - cosMax);
        float phi = Rand.Value * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        var t1 = Vector3.Normalize(Vector3.Cross(MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY, axis));
        var t2 = Vector3.Cross(axis, t1);
        return Vector3.Normalize(axis * z + t1 * (r * MathF.Cos(phi)) + t2 * (r * MathF.Sin(phi)));
    }
}
