/*
 * Synthesises drum and pitched notes sample by sample and adds them to a buffer the caller owns,
 * so voices called in turn on one bus mix together. A voice turns its start into an index with
 * Wrap, keeps its phase, envelopes and filters in locals and scales the result by gain; the class
 * itself holds no state between calls. All voices but Pad take their fades from Edge. Echo belongs
 * after the voices, since it reads a filled buffer and returns a new one.
 */
namespace Skyway.Engine.Audio;

/// <summary>
/// Voices for the music. Each writes into a loop-length bus and wraps past its end, so a note or tail that
/// crosses the loop point carries on at the start and the track loops without a seam.
/// </summary>
public static class Instruments
{
    public static void Kick(float[] bus, int start, float gain, Noise rng)
    {
        int n = Dsp.Samples(0.3f);
        int j = Wrap(bus, start);
        float phase = 0f, env = 1f, k = Dsp.DecayFactor(0.12f), pitch = 1f, pk = Dsp.DecayFactor(0.03f);
        float click = 0.25f, ck = Dsp.DecayFactor(0.004f);
        var lp = new OnePole(2500f);
        for (int i = 0; i < n; i++, env *= k, pitch *= pk, click *= ck)
        {
            // The frequency slides from 158 Hz (48 + 110) towards 48 Hz as pitch decays. Adding
            // each step to a running phase keeps the sine continuous while the frequency moves.
            phase += (48f + 110f * pitch) * Dsp.Dt;
            if (phase >= 1f) phase -= 1f;
            // The click is added after Tanh, so the saturation that flattens the loud body does
            // not act on it.
            float v = MathF.Tanh(1.5f * env * Dsp.Sin01(phase)) + click * lp.Low(rng.Next());
            bus[j] += gain * Edge(i, n, 22, 600) * v;
            if (++j == bus.Length) j = 0;
        }
    }

    public static void Snare(float[] bus, int start, float gain, Noise rng)
    {
        int n = Dsp.Samples(0.22f);
        int j = Wrap(bus, start);
        float body = 1f, bk = Dsp.DecayFactor(0.045f), snap = 1f, sk = Dsp.DecayFactor(0.06f);
        var hp = new OnePole(1100f);
        var top = new OnePole(7000f);
        for (int i = 0; i < n; i++, body *= bk, snap *= sk)
        {
            float t = i * Dsp.Dt;
            // Both pitches are fixed, so the phase comes straight from time without wrapping. The
            // 330 Hz part reaches about 72 cycles, so Sin01 must accept arguments far above 1.
            float tone = 0.5f * Dsp.Sin01(185f * t) + 0.25f * Dsp.Sin01(330f * t);
            float v = body * tone + 0.8f * snap * top.Low(hp.High(rng.Next()));
            bus[j] += gain * Edge(i, n, 22, 400) * v;
            if (++j == bus.Length) j = 0;
        }
    }

    public static void Hat(float[] bus, int start, float gain, bool open, Noise rng)
    {
        float tau = open ? 0.07f : 0.016f;
        // The length follows the decay: 0.35 s open, 0.08 s closed.
        int n = Dsp.Samples(tau * 5f);
        int j = Wrap(bus, start);
        float env = 1f, k = Dsp.DecayFactor(tau);
        var hp = new Svf(7000f, 0.7f);
        for (int i = 0; i < n; i++, env *= k)
        {
            bus[j] += gain * env * Edge(i, n, 11, 100) * hp.High(rng.Next());
            if (++j == bus.Length) j = 0;
        }
    }

    /// <summary>Sine bass with a little 2nd and 3rd harmonic so it still reads on small speakers.</summary>
    public static void Bass(float[] bus, int start, int hold, float hz, float gain)
    {
        // The release comes on top of hold: Edge starts its fade exactly at i = hold, so the note
        // sounds 30 ms longer than hold.
        int rel = Dsp.Samples(0.03f), n = hold + rel;
        int j = Wrap(bus, start);
        float phase = 0f, decay = 1f, k = Dsp.DecayFactor(0.12f);
        for (int i = 0; i < n; i++, decay *= k)
        {
            phase += hz * Dsp.Dt;
            if (phase >= 1f) phase -= 1f;
            // Wrapping phase by 1 moves these harmonics by 2 and 3 full cycles, so they do not
            // jump. That works only for whole-number multiples.
            float v = Dsp.Sin01(phase) + 0.3f * Dsp.Sin01(2f * phase) + 0.1f * Dsp.Sin01(3f * phase);
            float env = (0.65f + 0.35f * decay) * Edge(i, n, Dsp.Samples(0.004f), rel);
            bus[j] += gain * env * v;
            if (++j == bus.Length) j = 0;
        }
    }

    /// <summary>Soft chord pad: detuned saw pairs through a gentle two-pole low-pass.</summary>
    public static void Pad(float[] bus, int start, int hold, float[] hz, float gain, float cutoffHz)
    {
        int attack = Dsp.Samples(0.12f), rel = Dsp.Samples(0.35f), n = hold + rel;
        foreach (float f in hz)
        {
            int j = Wrap(bus, start);
            var lp1 = new OnePole(cutoffHz);
            var lp2 = new OnePole(cutoffHz);
            // Each saw is 0.4% off pitch: 440 Hz becomes 441.76 and 438.24 Hz, which beat about
            // 3.5 times a second. The 0.37 offset keeps the pair from starting in step.
            float p1 = 0f, p2 = 0.37f, d1 = f * 1.004f * Dsp.Dt, d2 = f * 0.996f * Dsp.Dt;
            for (int i = 0; i < n; i++)
            {
                p1 += d1;
                if (p1 >= 1f) p1 -= 1f;
                p2 += d2;
                if (p2 >= 1f) p2 -= 1f;
                float saw = (2f * p1 - 1f - Dsp.PolyBlep(p1, d1)) + (2f * p2 - 1f - Dsp.PolyBlep(p2, d2));
                float env = i < attack ? Dsp.Smoothstep((float)i / attack) : i < hold ? 1f : 1f - (float)(i - hold) / rel;
                // Gain applies to each chord tone, so a chord with more notes is louder.
                bus[j] += gain * env * lp2.Low(lp1.Low(saw));
                if (++j == bus.Length) j = 0;
            }
        }
    }

    /// <summary>
    /// Additive lead: band-limited by construction (partials stop below Nyquist), with a delayed vibrato on
    /// longer notes.
    /// </summary>
    public static void Lead(float[] bus, int start, int hold, float hz, float gain, float[] harmonics)
    {
        int rel = Dsp.Samples(0.06f), n = hold + rel;
        int partials = 0;
        // The 1% margin covers the vibrato, which raises the pitch by at most 0.5%. At 1000 Hz the
        // sixth partial is tested as 6060 Hz. If even the fundamental fails, the note is silent.
        while (partials < harmonics.Length && (partials + 1) * hz * 1.01f < Dsp.MaxPartialHz)
            partials++;
        int j = Wrap(bus, start);
        float phase = 0f, decay = 1f, k = Dsp.DecayFactor(0.25f);
        for (int i = 0; i < n; i++, decay *= k)
        {
            float t = i * Dsp.Dt;
            // No vibrato until 0.15 s, then the depth grows to its full 0.5% at 0.35 s; at 0.25 s
            // it is 0.25%.
            float vibDepth = t < 0.15f ? 0f : 0.005f * MathF.Min(1f, (t - 0.15f) / 0.2f);
            phase += hz * (1f + vibDepth * Dsp.Sin01(5.5f * t)) * Dsp.Dt;
            if (phase >= 1f) phase -= 1f;
            float v = 0f;
            for (int h = 0; h < partials; h++)
                v += harmonics[h] * Dsp.Sin01((h + 1) * phase);
            float env = (0.75f + 0.25f * decay) * Edge(i, n, Dsp.Samples(0.008f), rel);
            bus[j] += gain * env * v;
            if (++j == bus.Length) j = 0;
        }
    }

    /// <summary>Plucked saw whose filter closes quickly; used for arpeggios and off-beat chord stabs.</summary>
    public static void Pluck(float[] bus, int start, float hz, float gain, float tau, float brightHz)
    {
        int n = Dsp.Samples(tau * 6f);
        int j = Wrap(bus, start);
        var lp1 = new OnePole(brightHz);
        var lp2 = new OnePole(brightHz);
        float phase = 0f, d = hz * Dsp.Dt, env = 1f, k = Dsp.DecayFactor(tau);
        for (int i = 0; i < n; i++, env *= k)
        {
            // The cutoff is recomputed on every eighth sample to save Exp calls. The update at i =
            // 0 replaces the constructor's cutoff before any sound passes: with brightHz 2000 it
            // starts at 2350 Hz and nears 1086 Hz after 0.07 s.
            if ((i & 7) == 0)
            {
                float c = 350f + brightHz * MathF.Exp(-i * Dsp.Dt / 0.07f);
                lp1.SetCutoff(c);
                lp2.SetCutoff(c);
            }
            phase += d;
            if (phase >= 1f) phase -= 1f;
            float saw = 2f * phase - 1f - Dsp.PolyBlep(phase, d);
            bus[j] += gain * env * Edge(i, n, 22, 200) * lp2.Low(lp1.Low(saw));
            if (++j == bus.Length) j = 0;
        }
    }

    /// <summary>Echo taps read around the loop, so the repeats of the last bar land on the first.</summary>
    public static float[] Echo(float[] x, int delay, float feedback, int taps)
    {
        // Taps read the dry x and add to this copy, so an echo is not echoed again and x stays
        // unchanged.
        var y = (float[])x.Clone();
        float g = 1f;
        for (int t = 1; t <= taps; t++)
        {
            g *= feedback;
            // The long product cannot overflow, and the remainder keeps one correction of src
            // sufficient. With length 100, delay 30 and t = 4 the offset is 20, so i = 5 reads
            // index 85.
            int offset = (int)((long)delay * t % x.Length);
            for (int i = 0; i < x.Length; i++)
            {
                int src = i - offset;
                if (src < 0) src += x.Length;
                y[i] += g * x[src];
            }
        }
        return y;
    }

    /// <summary>
    /// The remainder keeps the sign of start, hence the second step: -3 in a bus of 10 gives 7. An
    /// empty bus throws DivideByZeroException.
    /// </summary>
    static int Wrap(float[] bus, int start) => ((start % bus.Length) + bus.Length) % bus.Length;

    /// <summary>Linear fade-in over <paramref name="attack"/> samples and fade-out over the last <paramref name="release"/>.</summary>
    static float Edge(int i, int n, int attack, int release)
    {
        float a = i < attack ? (float)i / attack : 1f;
        int left = n - 1 - i;
        // Overlapping ramps multiply, so a short note still starts and ends at 0. A zero attack or
        // release skips its division.
        return left < release ? a * left / release : a;
    }
}
