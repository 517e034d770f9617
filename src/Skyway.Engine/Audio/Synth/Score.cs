namespace Skyway.Engine.Audio;

/// <summary>Reads the compact note and chord names the tracks are written in.</summary>
public static class Score
{
    public readonly record struct ChordShape(int Root, int[] Intervals);

    public readonly record struct Note(int Step, int Length, int Midi);

    /// <summary>"C", "F#", "Am", "Bbm": major or minor triad.</summary>
    public static ChordShape Chord(string name)
    {
        bool minor = name.EndsWith('m');
        int root = (PitchClass(minor ? name[..^1] : name, name) + 12) % 12;
        return new ChordShape(root, minor ? [0, 3, 7] : [0, 4, 7]);
    }

    /// <summary>Bass register E2..D#3: low enough to be felt, high enough for small speakers.</summary>
    public static int BassRoot(int pitchClass) => 40 + ((pitchClass - 4 + 12) % 12);

    /// <summary>Close voicing: every chord tone placed in the octave starting at <paramref name="lowest"/>.</summary>
    public static float[] Voice(ChordShape chord, int lowest)
    {
        var midi = new int[chord.Intervals.Length];
        for (int i = 0; i < midi.Length; i++)
        {
            int pc = (chord.Root + chord.Intervals[i]) % 12;
            midi[i] = lowest + ((pc - lowest % 12 + 12) % 12);
        }
        Array.Sort(midi);
        return Array.ConvertAll(midi, m => Dsp.MidiToHz(m));
    }

    /// <summary>
    /// Space-separated "Name:eighths" tokens ("G#5:2"; "-" rests). Returns notes in sixteenth steps and checks the
    /// line fills exactly <paramref name="bars"/> bars, which catches a mistyped length before it shifts the tune.
    /// </summary>
    public static List<Note> Melody(string text, int bars)
    {
        var notes = new List<Note>();
        int step = 0;
        foreach (string token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            if (colon <= 0 || !int.TryParse(token.AsSpan(colon + 1), out int eighths) || eighths <= 0)
                throw new FormatException($"Melody token '{token}' is not Name:eighths.");
            string name = token[..colon];
            if (name != "-")
                notes.Add(new Note(step, eighths * 2, NoteNumber(name)));
            step += eighths * 2;
        }
        if (step != bars * 16)
            throw new FormatException($"Melody covers {step / 16.0} bars, expected {bars}.");
        return notes;
    }

    /// <summary>MIDI number of "C4"-style names (C4 = 60).</summary>
    public static int NoteNumber(string name)
    {
        int octaveAt = name.Length - 1;
        if (octaveAt < 1 || !char.IsAsciiDigit(name[octaveAt]))
            throw new FormatException($"Note '{name}' has no octave digit.");
        return 12 * (name[octaveAt] - '0' + 1) + PitchClass(name[..octaveAt], name);
    }

    /// <summary>Semitones above C; a flat on C gives -1 so "Cb4" lands in the octave below.</summary>
    static int PitchClass(string letter, string whole)
    {
        int pc = letter.Length == 0 ? -1 : letter[0] switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (pc < 0 || letter.Length > 2)
            throw new FormatException($"'{whole}' does not start with a note letter A-G.");
        if (letter.Length == 2)
            pc += letter[1] switch
            {
                '#' => 1,
                'b' => -1,
                _ => throw new FormatException($"'{whole}' has an unknown accidental '{letter[1]}'."),
            };
        return pc;
    }
}
