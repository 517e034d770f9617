/*
 * Renders the game's two background loops as finished mono sample arrays. Each track method walks
 * its bars in turn, turning step patterns and a chord name per bar into drum, bass, pad and pluck
 * events, then adds a melody parsed from a text score. Events are placed on the buses of an
 * Arrangement, which converts sixteenth-note steps to sample positions and finally blends the
 * buses into one buffer. Mix has to come last, since it reads whatever the buses hold at that
 * moment. Fixed noise seeds go to the drum calls along with the bus and position.
 */
using Skyway.Engine.Audio;

namespace Skyway.Game.Content.Sounds;

/// <summary>The two looping music tracks, written as short scores and rendered with <see cref="Instruments"/>.</summary>
internal static class MusicTracks
{
    // Soft square-ish voice for the menu; a brighter saw-like one for racing.
    static readonly float[] MenuLeadHarmonics = [1f, 0.2f, 0.3f, 0.08f, 0.12f, 0.04f, 0.06f];
    static readonly float[] LevelLeadHarmonics = [1f, 0.44f, 0.27f, 0.19f, 0.14f, 0.11f, 0.09f, 0.08f];

    /// <summary>Bouncy C major, 120 BPM, 8 bars (16 s).</summary>
    public static float[] Menu()
    {
        // At 120 BPM a step lasts 60 / 120 / 4 = 0.125 s, so 8 bars of 16 steps give 16 s. The
        // chords array needs an entry for each bar, because the loop indexes it by bar number.
        var song = new Arrangement(120f, 8);
        var rng = new Noise(0x3E2F);
        string[] chords = ["C", "G", "Am", "F", "C", "G", "F", "G"];
        // 3-3-2 bass: (sixteenth, length, interval above the root)
        (int Step, int Len, int Interval)[] bassHits = [(0, 3, 0), (3, 3, 0), (6, 2, 12), (8, 3, 0), (11, 3, 7), (14, 2, 12)];

        for (int bar = 0; bar < song.Bars; bar++)
        {
            // Absolute step of the bar's first sixteenth; patterns below are offsets from it, so
            // bar 2 starts at step 32.
            int b0 = bar * 16;
            var chord = Score.Chord(chords[bar]);

            foreach (int s in new[] { 0, 6, 8 })
                Instruments.Kick(song.Drums, song.At(b0 + s), 0.9f, rng);
            Instruments.Snare(song.Drums, song.At(b0 + 4), 0.55f, rng);
            Instruments.Snare(song.Drums, song.At(b0 + 12), 0.55f, rng);
            for (int s = 0; s < 16; s += 2)
            {
                // The hat opens only on step 14 of every second bar. Closed hats are louder off
                // the beat (0.2) than on it (0.12).
                bool open = s == 14 && bar % 2 == 1;
                Instruments.Hat(song.Drums, song.At(b0 + s), open ? 0.16f : s % 4 == 2 ? 0.2f : 0.12f, open, rng);
            }
            // The final bar adds a snare pickup on steps 13, 14 and 15 at 0.2, 0.3 and 0.4,
            // leading back into the loop's start.
            if (bar == song.Bars - 1)
                for (int s = 13; s < 16; s++)
                    Instruments.Snare(song.Drums, song.At(b0 + s), 0.2f + 0.1f * (s - 13), rng);

            // The root is a MIDI number, so intervals are added in semitones before converting to
            // Hz: 12 is an octave, 7 a fifth. Holding 80% of each length leaves a gap between
            // notes.
            float root = Score.BassRoot(chord.Root);
            foreach (var (step, len, interval) in bassHits)
                Instruments.Bass(song.Bass, song.At(b0 + step), song.Span(len * 0.8), Dsp.MidiToHz(root + interval), 0.5f);

            Instruments.Pad(song.Pad, song.At(b0), song.Span(16) - Dsp.Samples(0.05f), Score.Voice(chord, 55), 0.08f, 1400f);
            float[] stab = Score.Voice(chord, 60);
            foreach (int s in new[] { 2, 6, 10, 14 })
                foreach (float hz in stab)
                    Instruments.Pluck(song.Other, song.At(b0 + s), hz, 0.06f, 0.08f, 2500f);
        }

        // Each row is one bar and its lengths add up to 8, so a length counts eighth notes. Keep
        // that sum when editing, or later notes slide against the chords.
        const string melody =
            "G5:1 E5:1 G5:2 A5:1 G5:1 E5:2 " +
            "D5:1 D5:1 G5:2 B5:2 A5:1 G5:1 " +
            "E5:1 A5:1 C6:2 B5:1 A5:1 E5:2 " +
            "F5:2 A5:2 G5:2 F5:1 E5:1 " +
            "G5:1 E5:1 G5:2 A5:1 G5:1 C6:2 " +
            "B5:2 D6:2 B5:1 A5:1 G5:2 " +
            "A5:1 C6:1 A5:2 G5:1 F5:1 A5:2 " +
            "G5:3 F5:1 E5:2 D5:2";
        foreach (var note in Score.Melody(melody, song.Bars))
            Instruments.Lead(song.Lead, song.At(note.Step), song.Span(note.Length * 0.9), Dsp.MidiToHz(note.Midi), 0.3f, MenuLeadHarmonics);

        return song.Mix(drums: 1f, bass: 0.9f, pad: 1f, lead: 1f, other: 1f, echoSteps: 3, echo: 0.28f);
    }

    /// <summary>Driving A minor, 140 BPM, 12 bars (~20.6 s): arpeggio hook first, lead from bar 5.</summary>
    public static float[] Level()
    {
        var song = new Arrangement(140f, 12);
        var rng = new Noise(0x1E7E);
        string[] chords = ["Am", "F", "C", "G", "Am", "F", "C", "G", "F", "G", "Em", "E"];
        // Indexes into arpNotes. With eight entries the figure plays twice in each 16-step bar.
        int[] arp = [0, 1, 2, 3, 2, 1, 2, 3];

        for (int bar = 0; bar < song.Bars; bar++)
        {
            int b0 = bar * 16;
            var chord = Score.Chord(chords[bar]);
            bool lastBar = bar == song.Bars - 1;

            for (int s = 0; s < 16; s += 4)
                Instruments.Kick(song.Drums, song.At(b0 + s), 0.9f, rng);
            Instruments.Snare(song.Drums, song.At(b0 + 4), 0.5f, rng);
            Instruments.Snare(song.Drums, song.At(b0 + 12), 0.5f, rng);
            for (int s = 0; s < 16; s++)
            {
                bool open = s % 4 == 2;
                Instruments.Hat(song.Drums, song.At(b0 + s), open ? 0.11f : s % 2 == 0 ? 0.07f : 0.045f, open, rng);
            }
            // The last bar gets a snare roll over its second half, rising from 0.15 to 0.5. It is
            // tested first because bar index 11 also satisfies bar % 4 == 3; only indexes 3 and 7
            // reach the shorter two-hit fill.
            if (lastBar)
                for (int s = 8; s < 16; s++)
                    Instruments.Snare(song.Drums, song.At(b0 + s), 0.15f + 0.05f * (s - 8), rng);
            else if (bar % 4 == 3)
                for (int s = 14; s < 16; s++)
                    Instruments.Snare(song.Drums, song.At(b0 + s), 0.3f + 0.1f * (s - 14), rng);

            float root = Score.BassRoot(chord.Root);
            for (int e = 0; e < 8; e++)
                Instruments.Bass(song.Bass, song.At(b0 + 2 * e), song.Span(1.5), Dsp.MidiToHz(root + (e % 2 == 0 ? 0 : 12)), 0.5f);

            Instruments.Pad(song.Pad, song.At(b0), song.Span(16) - Dsp.Samples(0.05f), Score.Voice(chord, 55), 0.06f, 1200f);

            float[] tones = Score.Voice(chord, 64);
            // The fourth note doubles the frequency of the first, putting it an octave higher.
            float[] arpNotes = [tones[0], tones[1], tones[2], tones[0] * 2f];
            // The arpeggio drops back from bar index 4, where the melody's four bars of rests end
            // and the lead enters.
            float arpGain = bar < 4 ? 0.08f : 0.055f;
            for (int s = 0; s < 16; s++)
                Instruments.Pluck(song.Other, song.At(b0 + s), arpNotes[arp[s % arp.Length]], arpGain, 0.09f, 3000f);
        }

        const string melody =
            "-:8 -:8 -:8 -:8 " +
            "A5:1 -:1 A5:1 C6:1 E6:2 D6:1 C6:1 " +
            "C6:2 A5:2 F5:1 A5:1 C6:2 " +
            "G5:1 -:1 G5:1 C6:1 E6:2 D6:1 C6:1 " +
            "D6:3 B5:1 G5:2 B5:2 " +
            "A5:1 C6:1 F6:2 E6:1 C6:1 A5:2 " +
            "B5:1 D6:1 G6:2 F6:1 D6:1 B5:2 " +
            "E6:2 D6:1 B5:1 G5:2 B5:2 " +
            "G#5:2 B5:2 E6:2 D6:1 B5:1";
        // The score is written an octave above what sounds: subtracting 12 turns a written A5 (81)
        // into A4 (69).
        foreach (var note in Score.Melody(melody, song.Bars))
            Instruments.Lead(song.Lead, song.At(note.Step), song.Span(note.Length * 0.85), Dsp.MidiToHz(note.Midi - 12), 0.3f, LevelLeadHarmonics);

        return song.Mix(drums: 1f, bass: 0.9f, pad: 1f, lead: 0.9f, other: 1f, echoSteps: 3, echo: 0.25f);
    }

    /// <summary>A loop of whole 4/4 bars, counted in sixteenth-note steps, with one bus per part.</summary>
    sealed class Arrangement
    {
        readonly double samplesPerStep;

        public Arrangement(float bpm, int bars)
        {
            Bars = bars;
            // Kept as a double because a step need not be a whole number of samples. Rounding
            // happens per event in At, from the absolute step, so errors don't build up over the
            // bars.
            samplesPerStep = Dsp.SampleRate * 60.0 / bpm / 4.0;
            // All buses share the loop's exact length, which lets Mix add them index by index.
            int n = At(bars * 16);
            Drums = new float[n];
            Bass = new float[n];
            Pad = new float[n];
            Lead = new float[n];
            Other = new float[n];
        }

        public int Bars { get; }
        public float[] Drums { get; }
        public float[] Bass { get; }
        public float[] Pad { get; }
        public float[] Lead { get; }
        public float[] Other { get; }

        public int At(double step) => (int)Math.Round(step * samplesPerStep);

        /// <summary>
        /// A length is converted like a position, so start plus span can land a sample away from At
        /// of the summed steps.
        /// </summary>
        public int Span(double steps) => At(steps);

        public float[] Mix(float drums, float bass, float pad, float lead, float other, int echoSteps, float echo)
        {
            // Only the lead is echoed. Three steps make a dotted eighth, 0.375 s at 120 BPM, so
            // repeats fall between the beats.
            float[] wetLead = Instruments.Echo(Lead, Span(echoSteps), echo, 2);
            var mix = new float[Drums.Length];
            for (int i = 0; i < mix.Length; i++)
                mix[i] = drums * Drums[i] + bass * Bass[i] + pad * Pad[i] + lead * wetLead[i] + other * Other[i];
            // Tame the drum peaks so the rest of the band can sit louder, then leave a little headroom.
            Dsp.Normalize(mix, 1f);
            // The preceding Normalize gives the clipper a known input peak, so the 1.4 drive acts
            // alike on both tracks whatever their bus levels.
            Dsp.SoftClip(mix, 1.4f);
            Dsp.Normalize(mix, 0.8f);
            return mix;
        }
    }
}
