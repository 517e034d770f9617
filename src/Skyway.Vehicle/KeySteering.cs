using System.Runtime.CompilerServices;
using Skyway.Engine.Scenes;

namespace Skyway.Vehicle;

/// <summary>
/// Steering from inputs that are only ever off or full on (keys, d-pad, the steer buttons): the steer
/// builds up while one is held and dies away when it is let go, slower the faster the car goes, and
/// answers softly at first (it grows with the square of the time held), so a short tap at speed moves the
/// car over a little and only a held key turns it hard. A stick or a wheel, already smooth, goes round it.
/// </summary>
public sealed class KeySteering
{
    /// <summary>How fast the hold builds toward full, per second, at or below <see cref="SlowSpeed"/> and at or above <see cref="FastSpeed"/>.</summary>
    public float RiseSlow = 6f, RiseFast = 1.7f;
    /// <summary>How fast it dies away when let go (or swings through centre), per second.</summary>
    public float Fall = 6f;
    /// <summary>The speeds, km/h, between which the build-up slows from <see cref="RiseSlow"/> to <see cref="RiseFast"/>.</summary>
    public float SlowSpeed = 40, FastSpeed = 140;

    float hold;

    /// <summary>The steer now, -1..1.</summary>
    public float Value => hold * MathF.Abs(hold);

    /// <summary>One frame: <paramref name="target"/> is -1, 0 or 1 (or in between, two held at once), the car's speed in km/h.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Step(float target, float kmh, float dt)
    {
        target = Math.Clamp(target, -1, 1);
        bool rising = target != 0 && target * hold >= 0 && MathF.Abs(target) > MathF.Abs(hold);
        float t = Math.Clamp((MathF.Abs(kmh) - SlowSpeed) / MathF.Max(FastSpeed - SlowSpeed, 1), 0, 1);
        float rate = rising ? MathUtil.Lerp(RiseSlow, RiseFast, t) : Fall;
        // Swinging across: die away to centre first, then build the other way.
        float goal = target * hold < 0 ? 0 : target;
        hold = MathUtil.MoveTowards(hold, goal, rate * dt);
        return Value;
    }

    /// <summary>Takes over a steer set another way (a stick), so a key pressed next starts from it.</summary>
    public void Follow(float steer)
    {
        steer = Math.Clamp(steer, -1, 1);
        hold = MathF.Sign(steer) * MathF.Sqrt(MathF.Abs(steer));
    }

    public void Reset() => hold = 0;
}
