/*
 * Pins the small text notation the music is written in: note names to MIDI numbers, melody strings
 * to timed notes, and chord names to voiced frequencies. Malformed text must raise a
 * FormatException that names the problem.
 */
using Skyway.Engine.Audio;

namespace Skyway.Engine.Tests.Audio;

public class ScoreTests
{
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("G#5", 80)]
    [InlineData("Bb3", 58)]
    [InlineData("B0", 23)]
    [InlineData("Cb4", 59)]
    public void Note_names_map_to_midi(string name, int midi)
    {
        Assert.Equal(midi, Score.NoteNumber(name));
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C?4")]
    [InlineData("4")]
    public void Bad_note_name_is_rejected(string name)
    {
        var ex = Assert.Throws<FormatException>(() => Score.NoteNumber(name));
        Assert.Contains(name, ex.Message);
    }

    [Fact]
    public void Melody_steps_are_in_sixteenths_and_rests_take_time()
    {
        // Text lengths are eighths but notes count sixteenths: C5:2 fills 0 to 4, the rest moves
        // on to 6, E5 fills 6 to 8 and G5 the remaining 8.
        var notes = Score.Melody("C5:2 -:1 E5:1 G5:4", 1);
        Assert.Equal([new Score.Note(0, 4, 72), new Score.Note(6, 2, 76), new Score.Note(8, 8, 79)], notes);
    }

    /// <summary>
    /// One bar holds 8 eighths, so 8 + 1 gives 1.125 bars. The zero-length case would fill its bar
    /// exactly, so it is refused for the zero itself.
    /// </summary>
    [Theory]
    [InlineData("C5:8 D5:1", "1.125 bars")]
    [InlineData("C5:4", "0.5 bars")]
    [InlineData("C5-4 D5:4", "Name:eighths")]
    [InlineData("C5:0 D5:8", "Name:eighths")]
    public void Melody_that_does_not_fill_its_bars_is_rejected(string text, string expected)
    {
        var ex = Assert.Throws<FormatException>(() => Score.Melody(text, 1));
        Assert.Contains(expected, ex.Message);
    }

    [Theory]
    [InlineData("C", 60, 64, 67)]
    [InlineData("Am", 60, 64, 69)]
    [InlineData("G", 62, 67, 71)]
    public void Chords_are_voiced_close_above_the_lowest_note(string chord, int a, int b, int c)
    {
        // Chord notes go to the lowest octave at or above 60, so Am comes out as C, E, A.
        float[] hz = Score.Voice(Score.Chord(chord), 60);
        Assert.Equal([a, b, c], hz.Select(f => (int)MathF.Round(69 + 12 * MathF.Log2(f / 440f))));
    }
}
