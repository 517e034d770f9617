namespace Skyway.Engine.Audio;

/// <summary>Shared building blocks for the effect and music generators.</summary>
public static class Dsp
{
    public const int SampleRate = 22050;
    public const float Dt = 1f / SampleRate;
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>Highest partial we let an additive voice produce; above this it would fold back as noise.</summary>
    public const float MaxPartialHz = SampleRate * 0.45f;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Sine of a phase measured in turns.</summary>
    public static float Sin01(float turns) => MathF.Sin(TwoPi * turns);

    /// <summary>Per-sample multiplier for an exponential decay with time constant <paramref name="tau"/> seconds.</summary>
    public static float DecayFactor(float tau) => MathF.Exp(-Dt / tau);

    public static float Smoothstep(float t) => t * t * (3f - 2f * t);

    /// <summary>Correction that takes the alias-heavy corner off a naive saw at its wrap.</summary>
    public static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    public static float Peak(float[] x)
    {
        float max = 0f;
        foreach (float v in x)
            max = MathF.Max(max, MathF.Abs(v));
        return max;
    }

    public static void Scale(float[] x, float gain)
    {
        for (int i = 0; i < x.Length; i++)
            x[i] *= gain;
    }

    public static void Normalize(float[] x, float peak)
    {
        float max = Peak(x);
        if (max > 0f)
            Scale(x, peak / max);
    }

    public static void SoftClip(float[] x, float drive)
    {
        for (int i = 0; i < x.Length; i++)
            x[i] = MathF.Tanh(x[i] * drive);
    }

    /// <summary>Linear ramps at both ends so a one-shot starts and stops without a click.</summary>
    public static void FadeEdges(float[] x, float fadeIn, float fadeOut)
    {
        int nIn = Math.Min(x.Length, Math.Max(1, Samples(fadeIn)));
        int nOut = Math.Min(x.Length, Math.Max(1, Samples(fadeOut)));
        for (int i = 0; i < nIn; i++)
            x[i] *= (float)i / nIn;
        for (int i = 0; i < nOut; i++)
            x[x.Length - 1 - i] *= (float)i / nOut;
    }

    /// <summary>
    /// Turns a run of continuous sound longer than <paramref name="length"/> into a seamless loop: the overhang is
    /// crossfaded into the head, so the last sample flows straight into what used to follow it. The fade is
    /// equal-power because the material is noise-like and uncorrelated across the seam.
    /// </summary>
    public static float[] FoldLoop(float[] extended, int length)
    {
        int fade = extended.Length - length;
        if (fade <= 0 || fade > length)
            throw new ArgumentException($"Loop overhang must be within 1..{length} samples, got {fade}.", nameof(extended));
        var loop = new float[length];
        Array.Copy(extended, loop, length);
        for (int i = 0; i < fade; i++)
        {
            float t = (i + 0.5f) / fade * (MathF.PI * 0.5f);
            loop[i] = extended[i] * MathF.Sin(t) + extended[length + i] * MathF.Cos(t);
        }
        return loop;
    }
}

/// <summary>Fixed-seed xorshift noise, so every machine makes the same samples.</summary>
public sealed class Noise(uint seed)
{
    uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (Next() + 1f) * 0.5f;

    public float Range(float min, float max) => min + (max - min) * Unit();

    public int Index(int count) => Math.Min(count - 1, (int)(Unit() * count));
}

/// <summary>Slowly wandering random value in [-1, 1], for wobble and flutter.</summary>
public sealed class ValueNoise(Noise rng, float rateHz)
{
    readonly float step = rateHz * Dsp.Dt;
    float from = rng.Next(), to = rng.Next(), pos;

    public float Next()
    {
        pos += step;
        if (pos >= 1f)
        {
            pos -= 1f;
            from = to;
            to = rng.Next();
        }
        return from + (to - from) * Dsp.Smoothstep(pos);
    }
}

/// <summary>6 dB/octave filter; cheap enough to run per voice.</summary>
public struct OnePole
{
    float a, z;

    public OnePole(float cutoffHz) => SetCutoff(cutoffHz);

    public void SetCutoff(float cutoffHz) => a = 1f - MathF.Exp(-Dsp.TwoPi * MathF.Min(cutoffHz, Dsp.SampleRate * 0.49f) * Dsp.Dt);

    public float Low(float x)
    {
        z += a * (x - z);
        return z;
    }

    public float High(float x) => x - Low(x);
}

/// <summary>Trapezoidal state-variable filter: stays well behaved while its cutoff is swept.</summary>
public struct Svf
{
    float ic1, ic2, k, a1, a2, a3;

    public Svf(float cutoffHz, float q) => Set(cutoffHz, q);

    public void Set(float cutoffHz, float q)
    {
        float g = MathF.Tan(MathF.PI * MathF.Min(cutoffHz, Dsp.SampleRate * 0.45f) * Dsp.Dt);
        k = 1f / q;
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public void Process(float x, out float low, out float band, out float high)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        low = v2;
        band = v1;
        high = x - k * v1 - v2;
    }

    public float Low(float x)
    {
        Process(x, out float l, out _, out _);
        return l;
    }

    public float Band(float x)
    {
        Process(x, out _, out float b, out _);
        return b;
    }

    public float High(float x)
    {
        Process(x, out _, out _, out float h);
        return h;
    }
}
