/*
 * Synthesises each effect from scratch into a new sample array, by summing sines, band-limited
 * saws and filtered noise. One-shot sounds layer the Add helpers or their own sample loops onto a
 * zeroed buffer and end with Finish, which sets the peak and fades the edges. Looping sounds skip
 * Finish: engine, nitro and skid make their ends meet through Dsp.FoldLoop or whole cycles, while
 * the time warning is quiet at its seam. The helpers add into the buffer rather than overwrite it,
 * so layers can be stacked, and they clip their length to the buffer's end. Noise comes from
 * generators with fixed seeds, so adding, removing or reordering draws changes the values every
 * later draw in that sound receives.
 */
using Skyway.Engine.Audio;

namespace Skyway.Game.Content.Sounds;

/// <summary>Generators for every sound effect. Each returns mono samples at <see cref="Dsp.SampleRate"/>.</summary>
internal static class SoundEffects
{
    // Beeps keep to odd harmonics that fall fast: square-ish but not buzzy. Chimes add a little of every harmonic.
    static readonly float[] BeepHarmonics = [1f, 0f, 0.22f, 0f, 0.07f];
    /// <summary>
    /// Index h holds the amplitude of harmonic h + 1, so the first entry is the fundamental.
    /// </summary>
    static readonly float[] ChimeHarmonics = [1f, 0.3f, 0.12f, 0.05f];

    /// <summary>
    /// Engine hum at its base pitch. The cycle is a whole number of samples and the loop a whole number of
    /// cycles, so the tonal part repeats exactly; only the hiss needs a crossfade.
    /// </summary>
    public static float[] Engine()
    {
        // The loop is 350 * 62 = 21700 samples. Keep it an exact product, or the last cycle would
        // be cut short and the tone would jump at the seam.
        const int period = 350; // 63 Hz
        const int cycles = 62;
        const int n = period * cycles;
        var rng = new Noise(0xE6E1);

        // Two slightly different cycle shapes; blending between them cycle by cycle gives the uneven, rough
        // feel of real combustion instead of a steady organ tone.
        float[] amps = [1f, 0.8f, 0.5f, 0.34f, 0.24f, 0.15f, 0.1f, 0.07f, 0.05f, 0.035f];
        var shapeA = new float[period];
        var shapeB = new float[period];
        // Harmonic k + 1 makes k + 1 whole turns in one period, so both shapes join up with
        // themselves whatever random phases pa and pb they start from.
        for (int k = 0; k < amps.Length; k++)
        {
            float pa = rng.Unit(), pb = rng.Unit();
            // Shape B weakens the odd harmonics (even k) and strengthens the even ones, so
            // blending changes the timbre as well as the waveform.
            float tiltB = k % 2 == 0 ? 0.8f : 1.25f;
            for (int i = 0; i < period; i++)
            {
                float turns = (float)(k + 1) * i / period;
                shapeA[i] += amps[k] * Dsp.Sin01(turns + pa);
                shapeB[i] += amps[k] * tiltB * Dsp.Sin01(turns + pb);
            }
        }

        // One loudness and one A/B mix per cycle; the loop below glides between neighbouring
        // entries.
        var gain = new float[cycles];
        var blend = new float[cycles];
        for (int c = 0; c < cycles; c++)
        {
            gain[c] = 1f + 0.12f * rng.Next();
            blend[c] = rng.Unit();
        }

        int fade = Dsp.Samples(0.12f);
        // The extra 0.12 s is what FoldLoop blends into the loop's other end to reach length n.
        var hiss = new float[n + fade];
        var lp1 = new OnePole(700f);
        var lp2 = new OnePole(1100f);
        for (int i = 0; i < hiss.Length; i++)
            hiss[i] = lp2.Low(lp1.Low(rng.Next()));
        hiss = Dsp.FoldLoop(hiss, n);
        // Levelling the filtered hiss first makes the 0.35 in the final mix a share of a known
        // peak.
        Dsp.Normalize(hiss, 1f);

        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Splits the sample index into cycle and offset: i = 750 gives c = 2, j = 50. After
            // the last cycle next wraps to 0, so gain and blend glide back to their opening values
            // and the seam stays smooth.
            int c = i / period, j = i - c * period, next = (c + 1) % cycles;
            float t = Dsp.Smoothstep((float)j / period);
            // At j = 0 the values are exactly this cycle's, and by its end they have almost
            // reached the next one's, so there is no step at cycle boundaries.
            float g = gain[c] + (gain[next] - gain[c]) * t;
            float b = blend[c] + (blend[next] - blend[c]) * t;
            // Hiss swells with each firing stroke.
            float pulse = 0.55f + 0.45f * MathF.Cos(Dsp.TwoPi * j / period);
            // The pulse is 1 at the start of a cycle and 0.1 half way through, so the hiss never
            // quite vanishes.
            x[i] = g * (shapeA[j] + (shapeB[j] - shapeA[j]) * b) + 0.35f * pulse * hiss[i];
        }
        // Normalize alone, since the edge fades in Finish would dip the sound on every repeat.
        Dsp.Normalize(x, 0.7f);
        return x;
    }

    public static float[] Click()
    {
        // The 950 Hz partial would run past 40 ms, so AddPartial cuts it at the buffer's end and
        // Finish smooths the cut.
        var x = new float[Dsp.Samples(0.04f)];
        AddPartial(x, 0f, 1900f, 0.7f, 0.004f, 0.0005f);
        AddPartial(x, 0f, 950f, 0.4f, 0.008f, 0.0005f);
        var rng = new Noise(0xC11C);
        var hp = new OnePole(3000f);
        float env = 1f, k = Dsp.DecayFactor(0.0025f);
        for (int i = 0; i < x.Length; i++, env *= k)
            x[i] += 0.35f * env * hp.High(rng.Next());
        Finish(x, 0.6f);
        return x;
    }

    public static float[] Coin()
    {
        var x = new float[Dsp.Samples(0.35f)];
        // The first note is held until 75 ms, and its 6 ms release overlaps the attack of the
        // second.
        AddTone(x, 0f, 0.075f, Dsp.MidiToHz(83), 0.8f, ChimeHarmonics, 0.002f, 0.006f); // B5
        AddChime(x, 0.075f, Dsp.MidiToHz(88), 1f, 0.11f, ChimeHarmonics);                 // E6
        Finish(x, 0.6f);
        return x;
    }

    /// <summary>Softer, bell-like rising triad, so a key never sounds like a coin.</summary>
    public static float[] Key()
    {
        var x = new float[Dsp.Samples(0.45f)];
        float[] notes = [81, 88, 93]; // A5 E6 A6
        for (int i = 0; i < notes.Length; i++)
        {
            // Each note starts 60 ms after the previous one while that one still rings, so the
            // three pile up into a chord.
            float f = Dsp.MidiToHz(notes[i]);
            float at = i * 0.06f;
            AddPartial(x, at, f, 0.8f, 0.16f);
            AddPartial(x, at, f * 2f, 0.25f, 0.05f);
            AddPartial(x, at, f * 3.01f, 0.12f, 0.025f);
            // For A5 at 880 Hz the detuned copy is 884.4 Hz, which beats about 4.4 times a second.
            AddPartial(x, at, f * 1.005f, 0.3f, 0.2f); // slow beat for a little shimmer
        }
        Finish(x, 0.6f);
        return x;
    }

    public static float[] Nitro()
    {
        int n = Dsp.SampleRate;
        // One second of loop plus 0.15 s of spare tail for FoldLoop.
        var x = new float[n + Dsp.Samples(0.15f)];
        var rng = new Noise(0x417B0);
        var flutter = new ValueNoise(rng, 14f);
        var sweep = new ValueNoise(rng, 3f);
        var roar = new Svf(170f, 0.8f);
        var body = new Svf(700f, 0.7f);
        var air = new OnePole(3200f);
        for (int i = 0; i < x.Length; i++)
        {
            // Retuning the filter every 32 samples saves work. The else branch still steps the
            // sweep, because its noise must advance once per sample to move at its intended rate.
            if ((i & 31) == 0)
                body.Set(700f + 250f * sweep.Next(), 0.7f);
            else
                sweep.Next();
            float w = rng.Next();
            // One noise value feeds all three filters, so low roar, mid body and top air are bands
            // of the same source.
            float v = 1.6f * roar.Low(w) + body.Band(w) + 0.12f * air.High(w);
            x[i] = v * (0.85f + 0.15f * flutter.Next());
        }
        x = Dsp.FoldLoop(x, n);
        Dsp.Normalize(x, 0.7f);
        return x;
    }

    /// <summary>Tyre squeal: a wobbling tone over rubbery band noise, rolled off at the top to keep it bearable.</summary>
    public static float[] Skid()
    {
        int n = Dsp.SampleRate;
        var x = new float[n + Dsp.Samples(0.15f)];
        var rng = new Noise(0x5C1D);
        var slow = new ValueNoise(rng, 5f);
        var fast = new ValueNoise(rng, 23f);
        var level = new ValueNoise(rng, 9f);
        var hiss = new Svf(2300f, 1.6f);
        var rub = new Svf(650f, 0.7f);
        var top = new OnePole(4200f);
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            // Slow and fast wander shift the pitch around 1150 Hz, by different depths and at
            // different speeds.
            float f = 1150f + 90f * slow.Next() + 25f * fast.Next();
            // Phase counts turns and is accumulated, so a changing pitch bends the wave without
            // breaking it. Taking off one whole turn is inaudible, also for the harmonics, which
            // use whole multiples of the phase.
            phase += f * Dsp.Dt;
            if (phase >= 1f) phase -= 1f;
            float tone = Dsp.Sin01(phase) + 0.3f * Dsp.Sin01(2f * phase) + 0.1f * Dsp.Sin01(3f * phase);
            float w = rng.Next();
            float v = tone * (0.75f + 0.25f * level.Next()) + 0.9f * hiss.Band(w) + 0.4f * rub.Band(w);
            x[i] = top.Low(v);
        }
        x = Dsp.FoldLoop(x, n);
        Dsp.Normalize(x, 0.55f);
        return x;
    }

    public static float[] Crash()
    {
        var x = new float[Dsp.Samples(0.7f)];
        var rng = new Noise(0xC4A5);
        // The thud starts at 45 + 75 = 120 Hz and sinks towards 45 Hz.
        AddThud(x, 0f, 45f, 75f, 1f, 0.12f);
        AddThud(x, 0.11f, 60f, 50f, 0.35f, 0.06f); // debris settling

        var body = new Svf(1200f, 0.7f);
        float env = 1f, k = Dsp.DecayFactor(0.08f);
        for (int i = 0; i < x.Length; i++, env *= k)
            x[i] += 0.8f * env * body.Low(rng.Next());

        // Bent panels ring at unrelated frequencies.
        float[] metal = [523f, 1187f, 1731f, 2450f, 3320f, 4170f];
        // Each partial is shifted by up to 3% and gets its own random level and decay. The three
        // draws happen in argument order.
        foreach (float f in metal)
            AddPartial(x, 0.004f, f * rng.Range(0.97f, 1.03f), rng.Range(0.1f, 0.25f), rng.Range(0.05f, 0.16f));

        // Crunch: band noise chopped into many small grains, thickest right after the hit.
        var grains = new float[x.Length];
        // Builds an envelope only; noise is multiplied in afterwards. Squaring u crowds grains
        // towards the start: u = 0.5 begins at 0.095 s rather than 0.19 s. Later grains are also
        // weaker, down to 0.3 of their drawn level.
        for (int g = 0; g < 45; g++)
        {
            float u = rng.Unit();
            int start = Dsp.Samples(0.38f * u * u);
            float tau = rng.Range(0.004f, 0.02f), amp = rng.Range(0.4f, 1f) * (1f - u * 0.7f);
            float e = amp, gk = Dsp.DecayFactor(tau);
            // Grains may overlap, in which case they add up. Each stops at 0.002 or at the end of
            // the buffer.
            for (int i = start; i < grains.Length && e > 0.002f; i++, e *= gk)
                grains[i] += e;
        }
        var crunch = new Svf(2600f, 0.8f);
        for (int i = 0; i < x.Length; i++)
            x[i] += 0.6f * grains[i] * crunch.Band(rng.Next());

        // Clip for punch, then take the fizz off the top that clipping and the crunch leave behind.
        Dsp.SoftClip(x, 1.3f);
        // Two filters in series cut the top more steeply than one. Nothing levels the sum before
        // the clip, so raising any layer above also distorts the whole more.
        var top1 = new OnePole(5500f);
        var top2 = new OnePole(7000f);
        for (int i = 0; i < x.Length; i++)
            x[i] = top2.Low(top1.Low(x[i]));
        Finish(x, 0.9f);
        return x;
    }

    public static float[] Glass()
    {
        var x = new float[Dsp.Samples(0.8f)];
        var rng = new Noise(0x61A55);

        var crack = new Svf(2500f, 0.7f);
        var shimmer = new Svf(5200f, 1.2f);
        // The crack dies with a 30 ms time constant, the shimmer with 220 ms, so the shimmer
        // outlasts it.
        float e1 = 1f, k1 = Dsp.DecayFactor(0.03f), e2 = 1f, k2 = Dsp.DecayFactor(0.22f);
        for (int i = 0; i < x.Length; i++, e1 *= k1, e2 *= k2)
        {
            float w = rng.Next();
            x[i] += 0.7f * e1 * crack.High(w) + 0.12f * e2 * shimmer.Band(w);
        }

        // Shards: short inharmonic pings, most of them early, tapering off as pieces settle.
        for (int s = 0; s < 70; s++)
        {
            // Squaring favours early pings: u = 0.5 gives 0.155 s and a level factor of about
            // 0.81, while the latest, at 0.62 s, keeps about 0.23.
            float u = rng.Unit();
            float at = 0.62f * u * u;
            float f = rng.Range(2200f, 6000f);
            float amp = rng.Range(0.15f, 0.5f) * (1f - at / 0.8f);
            float tau = rng.Range(0.01f, 0.06f);
            AddPartial(x, at, f, amp, tau, 0.0005f);
            // The second partial sits at a non-integer ratio, which keeps the ping from sounding
            // like a pitched note. AddPartial drops it if it lies too high.
            AddPartial(x, at, f * 1.58f, amp * 0.5f, tau * 0.7f, 0.0005f);
        }
        Finish(x, 0.8f);
        return x;
    }

    public static float[] Jump()
    {
        float len = 0.5f;
        var x = new float[Dsp.Samples(len)];
        var rng = new Noise(0x1A3F);
        var band = new Svf(300f, 1.2f);
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            // Progress through the sound from 0 to 1, not seconds.
            float t = i * Dsp.Dt / len;
            // The band sweeps up three octaves, from 300 to 2400 Hz, passing about 849 Hz half
            // way. It is retuned every 16 samples to save work.
            if ((i & 15) == 0)
                band.Set(300f * MathF.Pow(8f, t), 1.2f);
            // Rises over the first 40% and falls over the remaining 60%; both halves equal 1 where
            // they meet.
            float env = t < 0.4f ? Dsp.Smoothstep(t / 0.4f) : 1f - Dsp.Smoothstep((t - 0.4f) / 0.6f);
            // The quiet tone climbs from 200 to 700 Hz, slowly at first: 325 Hz at the midpoint.
            phase += (200f + 500f * t * t) * Dsp.Dt;
            if (phase >= 1f) phase -= 1f;
            x[i] = env * (band.Band(rng.Next()) + 0.12f * Dsp.Sin01(phase));
        }
        Finish(x, 0.6f);
        return x;
    }

    public static float[] Land()
    {
        var x = new float[Dsp.Samples(0.3f)];
        var rng = new Noise(0x1A4D);
        // A low impact that falls from 100 Hz towards 40 Hz.
        AddThud(x, 0f, 40f, 60f, 1f, 0.07f);
        var low = new Svf(300f, 0.7f);
        var rattle = new Svf(1200f, 1.5f);
        float e1 = 1f, k1 = Dsp.DecayFactor(0.03f), e2 = 1f, k2 = Dsp.DecayFactor(0.02f);
        for (int i = 0; i < x.Length; i++, e1 *= k1, e2 *= k2)
        {
            float w = rng.Next();
            x[i] += 0.7f * e1 * low.Low(w) + 0.15f * e2 * rattle.Band(w);
        }
        Finish(x, 0.85f);
        return x;
    }

    public static float[] Countdown()
    {
        var x = new float[Dsp.Samples(0.15f)];
        // Hold plus release is 0.145 s, which just fits the 0.15 s buffer. A longer note would be
        // cut off and need the buffer extended.
        AddTone(x, 0f, 0.12f, Dsp.MidiToHz(81), 1f, BeepHarmonics, 0.003f, 0.025f); // A5
        Finish(x, 0.6f);
        return x;
    }

    public static float[] Go()
    {
        var x = new float[Dsp.Samples(0.4f)];
        // An octave above the countdown beep, with a longer hold and release that end at 0.39 s of
        // the 0.4 s buffer.
        AddTone(x, 0f, 0.25f, Dsp.MidiToHz(93), 1f, BeepHarmonics, 0.003f, 0.14f); // A6
        Finish(x, 0.6f);
        return x;
    }

    /// <summary>Tick-tock alarm, two beeps a second; both beeps sit inside the loop so the seam falls in silence.</summary>
    public static float[] TimeWarning()
    {
        var x = new float[Dsp.SampleRate];
        var rng = new Noise(0x71C7);
        float[] beeps = [0.02f, 0.52f];
        float[] notes = [84, 79]; // C6, G5
        for (int b = 0; b < beeps.Length; b++)
        {
            AddTone(x, beeps[b], 0.07f, Dsp.MidiToHz(notes[b]), 0.8f, BeepHarmonics, 0.002f, 0.02f);
            int s0 = Dsp.Samples(beeps[b]);
            float e = 0.5f, k = Dsp.DecayFactor(0.002f);
            // A new filter for each beep, so the second tick doesn't inherit state from the first.
            var hp = new OnePole(2500f);
            // A 15 ms noise tick on top of each beep, ramped in over 8 samples. This loop has no
            // check against the buffer's end, so a beep must start at least 15 ms before it.
            for (int i = 0; i < Dsp.Samples(0.015f); i++, e *= k)
                x[s0 + i] += e * hp.High(rng.Next()) * MathF.Min(1f, i / 8f);
        }
        Dsp.Normalize(x, 0.6f);
        return x;
    }

    public static float[] Checkpoint()
    {
        var x = new float[Dsp.Samples(0.4f)];
        float f = Dsp.MidiToHz(88); // E6
        // The higher the partial, the shorter its decay, so the strike is bright and the ring is
        // nearly pure. The 4.2 multiple is off the harmonic series and gives a brief metallic
        // edge.
        AddPartial(x, 0f, f, 1f, 0.15f);
        AddPartial(x, 0f, f * 2f, 0.3f, 0.08f);
        AddPartial(x, 0f, f * 3f, 0.1f, 0.04f);
        AddPartial(x, 0f, f * 4.2f, 0.06f, 0.015f);
        AddPartial(x, 0.01f, f * 1.5f, 0.25f, 0.12f); // a fifth above rounds it into a ding
        Finish(x, 0.7f);
        return x;
    }

    public static float[] Win()
    {
        // The last lead note sets the length: it starts at 0.84 s, is held for 0.63 s and released
        // over 0.5 s, ending at 1.97 s.
        var x = new float[Dsp.Samples(2f)];
        const float e = 0.12f; // one eighth note
        float[] lead = [72, 76, 79, 84, 81, 83, 84];
        // Parallel to lead and len. There is no entry at 4 * e because the fourth note lasts two
        // eighths.
        float[] at = [0, e, 2 * e, 3 * e, 5 * e, 6 * e, 7 * e];
        float[] len = [e, e, e, 2 * e, e, e, 0.7f];
        // Notes are held for 90% of their length, and the final one gets a long release.
        for (int i = 0; i < lead.Length; i++)
            AddTone(x, at[i], len[i] * 0.9f, Dsp.MidiToHz(lead[i]), 0.5f, ChimeHarmonics, 0.004f, i == lead.Length - 1 ? 0.5f : 0.04f, 0.005f);

        // Bass walks up to the tonic, then a warm C major chord carries the final note.
        AddTone(x, 0f, 3 * e, Dsp.MidiToHz(43), 0.45f, [1f, 0.3f, 0.1f], 0.005f, 0.05f);
        // The bass goes G2, F2, C2, with the C arriving on the seventh eighth together with the
        // last lead note.
        AddTone(x, 3 * e, 4 * e, Dsp.MidiToHz(41), 0.45f, [1f, 0.3f, 0.1f], 0.005f, 0.05f);
        AddTone(x, 7 * e, 0.7f, Dsp.MidiToHz(36), 0.5f, [1f, 0.3f, 0.1f], 0.005f, 0.4f);
        foreach (float m in new float[] { 60, 64, 67 })
            AddTone(x, 7 * e, 0.65f, Dsp.MidiToHz(m), 0.18f, [1f, 0.4f, 0.2f, 0.1f], 0.02f, 0.45f);

        var rng = new Noise(0x3171);
        // Eight quiet sparkles, 70 ms apart, on random notes a whole tone apart from C7 upwards,
        // laid over the final chord.
        for (int s = 0; s < 8; s++)
            AddPartial(x, 7 * e + 0.05f + s * 0.07f, Dsp.MidiToHz(96 + 2 * rng.Index(6)), 0.12f, 0.06f);
        Finish(x, 0.8f);
        return x;
    }

    /// <summary>Muted-brass "wah" steps down a semitone at a time, the last one drooping with vibrato.</summary>
    public static float[] Fail()
    {
        var x = new float[Dsp.Samples(1.5f)];
        float[] notes = [67, 66, 65, 64];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            // A 0.27 s hold plus 0.03 s release fills the 0.3 s spacing exactly, so the steps
            // touch without overlapping. The last note runs from 0.9 to 1.47 s, inside the 1.5 s
            // buffer.
            AddBrass(x, i * 0.3f, last ? 0.33f : 0.27f, Dsp.MidiToHz(notes[i]), 1f, 400f, 1500f, last ? 0.012f : 0f, last ? 0.24f : 0.03f);
        }
        Finish(x, 0.75f);
        return x;
    }

    public static float[] Reward()
    {
        var x = new float[Dsp.Samples(1.2f)];
        var rng = new Noise(0x5EA1);
        int[] scale = [84, 86, 88, 91, 93, 96]; // C major pentatonic, C6..C7
        for (int p = 0; p < 34; p++)
        {
            float u = p / 34f;
            // The exponent packs the pings closer together at the start: the middle one falls near
            // 0.34 s instead of 0.45 s. A jitter of up to 30 ms keeps the rhythm from sounding
            // mechanical.
            float at = 0.9f * MathF.Pow(u, 1.4f) + rng.Range(0f, 0.03f);
            float f = Dsp.MidiToHz(scale[rng.Index(scale.Length)]);
            // The level falls with u, to about 0.42 of its drawn value by the last ping.
            float amp = rng.Range(0.3f, 0.7f) * (1f - 0.6f * u);
            float tau = rng.Range(0.06f, 0.14f);
            AddPartial(x, at, f, amp, tau);
            AddPartial(x, at, f * 2f, amp * 0.3f, tau * 0.5f);
        }
        var air = new Svf(6000f, 0.8f);
        for (int i = 0; i < x.Length; i++)
        {
            // Airy noise fading in a straight line to zero over the 1.2 s buffer; the divisor must
            // match the buffer's length.
            float t = i * Dsp.Dt / 1.2f;
            x[i] += 0.06f * (1f - t) * air.High(rng.Next());
        }
        Finish(x, 0.7f);
        return x;
    }

    public static float[] Unlock()
    {
        var x = new float[Dsp.Samples(0.8f)];
        float[] pickup = [67, 72, 76]; // G4 C5 E5
        // Each pickup note lasts 0.1 s with its release but they start 0.08 s apart, so neighbours
        // overlap by 20 ms. The chord follows on the same spacing, at 0.24 s.
        for (int i = 0; i < pickup.Length; i++)
            AddBrass(x, i * 0.08f, 0.07f, Dsp.MidiToHz(pickup[i]), 0.7f, 700f, 3000f, 0f, 0.03f);
        // The top note is louder than the other two so that it stands out as the melody. The chord
        // ends at 0.78 s, within the buffer.
        foreach (float m in new float[] { 79, 76, 72 }) // G5 over an E5/C5 chord
            AddBrass(x, 0.24f, 0.36f, Dsp.MidiToHz(m), m == 79 ? 0.8f : 0.45f, 700f, 3200f, 0.004f, 0.18f);
        Finish(x, 0.75f);
        return x;
    }

    public static float[] Boost()
    {
        float len = 0.4f;
        var x = new float[Dsp.Samples(len)];
        var rng = new Noise(0xB005);
        var tone = new OnePole(800f);
        var tone2 = new OnePole(800f);
        var whoosh = new Svf(1500f, 1f);
        float phase = 0f, sub = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i * Dsp.Dt / len;
            // An exponential glide from 180 to 1400 Hz, even in musical pitch. The factor 1.4
            // finishes it at t = 0.71, and Min holds the top pitch from there.
            float f = 180f * MathF.Pow(1400f / 180f, MathF.Min(1f, t * 1.4f));
            if ((i & 15) == 0)
            {
                // The cutoff follows the pitch at 2.5 times its frequency, so the saw keeps a
                // similar tone colour while it rises.
                tone.SetCutoff(f * 2.5f);
                tone2.SetCutoff(f * 2.5f);
                whoosh.Set(1500f + 2500f * t, 1f);
            }
            float dt = f * Dsp.Dt;
            phase += dt;
            if (phase >= 1f) phase -= 1f;
            // The octave-below sine keeps its own phase. Halving the saw's phase would make it
            // jump half a turn at each wrap.
            sub += 0.5f * dt;
            if (sub >= 1f) sub -= 1f;
            // PolyBlep rounds off the saw's jump, whose width depends on the phase step dt; this
            // reduces aliasing.
            float saw = 2f * phase - 1f - Dsp.PolyBlep(phase, dt);
            // t is a fraction of 0.4 s, so the attack takes 8 ms. The fall reaches zero at the end
            // of the buffer.
            float env = MathF.Min(1f, t / 0.02f) * (1f - Dsp.Smoothstep(t));
            x[i] = env * (0.6f * tone2.Low(tone.Low(saw)) + 0.4f * Dsp.Sin01(sub) + 0.35f * whoosh.Band(rng.Next()));
        }
        Finish(x, 0.7f);
        return x;
    }

    public static float[] Hurdle()
    {
        var x = new float[Dsp.Samples(0.3f)];
        AddKnock(x, 0f, 1f);
        // A weaker second knock 75 ms later, like the hurdle rattling after the hit.
        AddKnock(x, 0.075f, 0.3f);
        Finish(x, 0.8f);
        return x;
    }

    public static float[] WrongWay()
    {
        var x = new float[Dsp.Samples(0.6f)];
        // Odd harmonics at roughly 1/n, the series of a square wave, make this harsher than the
        // other beeps.
        float[] square = [1f, 0f, 0.33f, 0f, 0.2f, 0f, 0.14f];
        AddTone(x, 0f, 0.27f, Dsp.MidiToHz(83), 0.8f, square, 0.005f, 0.02f); // B5
        // The lower second note starts 10 ms after the first has finished releasing, and ends at
        // 0.59 s of 0.6 s.
        AddTone(x, 0.3f, 0.27f, Dsp.MidiToHz(78), 0.8f, square, 0.005f, 0.02f); // F#5
        Finish(x, 0.6f);
        return x;
    }

    // ---- helpers ----

    static void Finish(float[] x, float peak)
    {
        // Ending for one-shots only: scale to the peak, then fade the edges so that a layer cut
        // off by the buffer's end doesn't click. Loops must not pass through here, as the fades
        // would be heard at each repeat.
        Dsp.Normalize(x, peak);
        Dsp.FadeEdges(x, 0.0005f, 0.005f);
    }

    /// <summary>Sine that starts with a short ramp and dies away exponentially.</summary>
    static void AddPartial(float[] x, float startSec, float hz, float amp, float tau, float attack = 0.002f)
    {
        // Partials at or above the limit add nothing, so callers can multiply frequencies freely
        // without checking.
        if (hz >= Dsp.MaxPartialHz)
            return;
        int s0 = Dsp.Samples(startSec);
        // After eight time constants the level is about 0.0003 of the start, so the rest is
        // skipped. If the start lies beyond the buffer, n is zero or negative and nothing is
        // written. startSec must not be negative.
        int n = Math.Min(x.Length - s0, Dsp.Samples(attack + tau * 8f));
        // At least one sample, since the ramp divides by it.
        int na = Math.Max(1, Dsp.Samples(attack));
        // The decay runs from the first sample, also during the attack ramp, so the peak stays
        // slightly below amp.
        float w = Dsp.TwoPi * hz * Dsp.Dt, env = amp, k = Dsp.DecayFactor(tau);
        for (int i = 0; i < n; i++, env *= k)
            x[s0 + i] += env * MathF.Min(1f, (float)i / na) * MathF.Sin(w * i);
    }

    /// <summary>Held note with flat sustain; vibrato depth is a fraction of the pitch.</summary>
    static void AddTone(float[] x, float startSec, float holdSec, float hz, float amp, float[] harmonics,
        float attack, float release, float vibrato = 0f)
    {
        int s0 = Dsp.Samples(startSec);
        int hold = Dsp.Samples(holdSec), rel = Math.Max(1, Dsp.Samples(release)), na = Math.Max(1, Dsp.Samples(attack));
        // The release comes after the hold, so a note needs holdSec + release of room; what
        // doesn't fit is cut off.
        int n = Math.Min(x.Length - s0, hold + rel);
        // Counted at the highest pitch the vibrato reaches, so no harmonic crosses the limit at
        // the top of its swing.
        int partials = PartialCount(harmonics.Length, hz * (1f + vibrato));
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.Dt;
            // A 5.5 Hz wobble whose depth grows over the first 0.3 s, so notes begin on pitch.
            float vib = vibrato > 0f ? 1f + vibrato * MathF.Min(1f, t / 0.3f) * Dsp.Sin01(5.5f * t) : 1f;
            phase += hz * vib * Dsp.Dt;
            if (phase >= 1f) phase -= 1f;
            // The attack ramp times a straight release: with hold = 100 and rel = 20, sample 110
            // is at half level.
            float env = MathF.Min(1f, (float)i / na) * (i < hold ? 1f : 1f - (float)(i - hold) / rel);
            float v = 0f;
            // Every harmonic is derived from the one phase, so they stay locked together under
            // vibrato.
            for (int h = 0; h < partials; h++)
                if (harmonics[h] != 0f)
                    v += harmonics[h] * Dsp.Sin01((h + 1) * phase);
            x[s0 + i] += amp * env * v;
        }
    }

    /// <summary>Struck chime: bright at the hit, with upper partials dying faster than the fundamental.</summary>
    static void AddChime(float[] x, float startSec, float hz, float amp, float tau, float[] harmonics)
    {
        // With tau = 0.11 s and four harmonics the decays are about 0.11, 0.069, 0.05 and 0.039 s.
        for (int h = 0; h < harmonics.Length; h++)
            AddPartial(x, startSec, hz * (h + 1), amp * harmonics[h], tau / (1f + 0.6f * h));
    }

    /// <summary>Pitch-dropping sine for impacts.</summary>
    static void AddThud(float[] x, float startSec, float baseHz, float dropHz, float amp, float tau)
    {
        int s0 = Dsp.Samples(startSec);
        int n = Math.Min(x.Length - s0, Dsp.Samples(tau * 8f));
        // The pitch drop has its own fixed 30 ms decay, independent of tau. With a base of 45 Hz
        // and a drop of 75 Hz, the tone is near 73 Hz after 30 ms.
        float phase = 0f, env = amp, k = Dsp.DecayFactor(tau), pitch = 1f, pk = Dsp.DecayFactor(0.03f);
        for (int i = 0; i < n; i++, env *= k, pitch *= pk)
        {
            phase += (baseHz + dropHz * pitch) * Dsp.Dt;
            if (phase >= 1f) phase -= 1f;
            // A 20-sample ramp softens the onset.
            x[s0 + i] += env * MathF.Min(1f, i / 20f) * Dsp.Sin01(phase);
        }
    }

    /// <summary>Wood block: a few short, inharmonic body modes plus the tap of the strike.</summary>
    static void AddKnock(float[] x, float startSec, float amp)
    {
        // Higher modes are quieter and die sooner, which leaves a dull, woody tail.
        AddPartial(x, startSec, 190f, amp, 0.05f, 0.0005f);
        AddPartial(x, startSec, 470f, amp * 0.7f, 0.03f, 0.0005f);
        AddPartial(x, startSec, 1030f, amp * 0.45f, 0.015f, 0.0005f);
        AddPartial(x, startSec, 2100f, amp * 0.25f, 0.007f, 0.0005f);
        // Seeded on each call, so every knock has the same tap noise, scaled by amp.
        var rng = new Noise(0x4B0C);
        var band = new Svf(1800f, 1f);
        int s0 = Dsp.Samples(startSec);
        float e = amp * 0.5f, k = Dsp.DecayFactor(0.002f);
        for (int i = 0; i < Dsp.Samples(0.012f) && s0 + i < x.Length; i++, e *= k)
            x[s0 + i] += e * band.Band(rng.Next());
    }

    /// <summary>Two detuned saws through a filter that opens on the attack, like a muted horn.</summary>
    static void AddBrass(float[] x, float startSec, float holdSec, float hz, float amp, float closedHz, float openHz,
        float vibrato, float release)
    {
        int s0 = Dsp.Samples(startSec);
        int hold = Dsp.Samples(holdSec), rel = Math.Max(1, Dsp.Samples(release)), na = Dsp.Samples(0.012f);
        int n = Math.Min(x.Length - s0, hold + rel);
        var f1 = new OnePole(closedHz);
        var f2 = new OnePole(closedHz);
        // The second saw starts at a different phase, so the two don't jump together at the onset.
        float p1 = 0f, p2 = 0.37f;
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.Dt;
            if ((i & 15) == 0)
            {
                // Opens fast, then settles half way: the "wah".
                float open = MathF.Min(1f, t / 0.04f) * (0.5f + 0.5f * MathF.Exp(-t / 0.12f));
                // With 400 and 1500 Hz the cutoff peaks near 1340 Hz after 40 ms, then sinks
                // towards 950 Hz.
                float c = closedHz + (openHz - closedHz) * open;
                f1.SetCutoff(c);
                f2.SetCutoff(c);
            }
            float vib = 1f + vibrato * MathF.Min(1f, t / 0.2f) * Dsp.Sin01(5f * t);
            // The saws sit 0.3% above and below the note. At 392 Hz they are about 2.4 Hz apart
            // and beat slowly, which thickens the sound.
            float d1 = hz * vib * 1.003f * Dsp.Dt, d2 = hz * vib * 0.997f * Dsp.Dt;
            p1 += d1;
            if (p1 >= 1f) p1 -= 1f;
            p2 += d2;
            if (p2 >= 1f) p2 -= 1f;
            float saw = (2f * p1 - 1f - Dsp.PolyBlep(p1, d1)) + (2f * p2 - 1f - Dsp.PolyBlep(p2, d2));
            // Applied after the filters, so the note reaches silence at the end of its release
            // even if they still hold energy.
            float env = MathF.Min(1f, (float)i / na) * (i < hold ? 1f : 1f - (float)(i - hold) / rel);
            x[s0 + i] += amp * 0.5f * env * f2.Low(f1.Low(saw));
        }
    }

    /// <summary>
    /// Counts how many harmonics, from the fundamental up, stay below the limit. It returns 0 if
    /// the fundamental is already too high, and never more than available, so the result is a valid
    /// loop bound for the harmonics array.
    /// </summary>
    static int PartialCount(int available, float hz)
    {
        int n = 0;
        while (n < available && (n + 1) * hz < Dsp.MaxPartialHz)
            n++;
        return n;
    }
}
