/*
 * Checks the generated sounds against one hand-kept table, Expected, which gives a name, a length
 * range and a loop flag per clip. AllClips and Clips turn its rows into theory cases, so a new row
 * is tested without a new method. The tests read samples through ClipLibrary.Get, and looped clips
 * and one-shots are then held to different rules at their ends. The constructor must register the
 * sounds before a test body asks for one.
 */
using Skyway.Engine.Audio;
using Skyway.Game.Content.Sounds;

namespace Skyway.Game.Tests.Sounds;

/// <summary>The game's clip table as the clip library hands it out.</summary>
public class ClipTableTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so Register runs many times in one process
    /// and has to tolerate that.
    /// </summary>
    public ClipTableTests() => GameSounds.Register();

    // name, shortest and longest acceptable length in seconds, made to loop
    static readonly (string Name, float Min, float Max, bool Loops)[] Expected =
    [
        ("engine", 0.9f, 1.1f, true),
        ("click", 0.03f, 0.06f, false),
        ("coin", 0.3f, 0.45f, false),
        ("key", 0.3f, 0.6f, false),
        ("nitro", 0.9f, 1.1f, true),
        ("skid", 0.9f, 1.1f, true),
        ("crash", 0.6f, 0.8f, false),
        ("glass", 0.7f, 0.9f, false),
        ("jump", 0.4f, 0.6f, false),
        ("land", 0.25f, 0.35f, false),
        ("countdown", 0.12f, 0.2f, false),
        ("go", 0.3f, 0.5f, false),
        ("timewarning", 0.9f, 1.1f, true),
        ("checkpoint", 0.3f, 0.5f, false),
        ("win", 1.8f, 2.2f, false),
        ("fail", 1.3f, 1.7f, false),
        ("reward", 1f, 1.4f, false),
        ("unlock", 0.7f, 0.9f, false),
        ("boost", 0.3f, 0.5f, false),
        ("hurdle", 0.25f, 0.35f, false),
        ("wrongway", 0.5f, 0.7f, false),
        ("menumusic", 15.5f, 24.5f, true),
        ("levelmusic", 15.5f, 24.5f, true),
    ];

    public static TheoryData<string, float, float, bool> AllClips()
    {
        var data = new TheoryData<string, float, float, bool>();
        foreach (var e in Expected)
            data.Add(e.Name, e.Min, e.Max, e.Loops);
        return data;
    }

    /// <summary>
    /// Splits the table by its own loop flag, not by ClipLibrary.IsLoop, so a clip flagged wrongly
    /// in the library still gets the end test that its row calls for.
    /// </summary>
    public static TheoryData<string> Clips(bool loops)
    {
        var data = new TheoryData<string>();
        foreach (var e in Expected.Where(e => e.Loops == loops))
            data.Add(e.Name);
        return data;
    }

    [Fact]
    public void Names_lists_every_clip_once()
    {
        // Sequence equality also compares order, so a clip added to the library needs its row at
        // the same position in Expected.
        Assert.Equal(Expected.Select(e => e.Name), ClipLibrary.Names);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clip_has_the_expected_format_length_and_a_sensible_level(string name, float min, float max, bool loops)
    {
        var clip = ClipLibrary.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, min, max);
        Assert.Equal(loops, ClipLibrary.IsLoop(name));

        float peak = 0f;
        double energy = 0;
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            float v = clip.Samples[i];
            // Checked sample by sample so a failure names the index, and before the sums, which a
            // single NaN would spoil.
            Assert.True(float.IsFinite(v) && v >= -1f && v <= 1f, $"{name}[{i}] = {v}");
            peak = MathF.Max(peak, MathF.Abs(v));
            energy += v * v;
        }
        // Root mean square over the whole clip. A steady sine peaking at 0.4 gives about 0.28, so
        // the 0.05 floor catches a clip that reaches its peak briefly and is nearly silent
        // otherwise.
        double rms = Math.Sqrt(energy / clip.Samples.Length);
        // Audible next to the others, with headroom so mixing several sounds does not clip at once.
        Assert.InRange(peak, 0.4f, 0.95f);
        Assert.True(rms > 0.05, $"{name} RMS {rms:0.000} is too quiet");
    }

    [Theory]
    [MemberData(nameof(Clips), true)]
    public void Loop_seam_is_no_rougher_than_the_sound_around_it(string name)
    {
        float[] s = ClipLibrary.Get(name).Samples;
        // The step a listener hears when playback wraps from the last sample to the first.
        float seam = MathF.Abs(s[0] - s[^1]);

        // Compares 63 steps at each end, about 3 ms at 22050 Hz. The clip needs at least 64
        // samples, or the indexing throws.
        const int window = 64;
        float neighbourhood = 0f;
        for (int i = 1; i < window; i++)
        {
            neighbourhood = MathF.Max(neighbourhood, MathF.Abs(s[i] - s[i - 1]));
            neighbourhood = MathF.Max(neighbourhood, MathF.Abs(s[^i] - s[^(i + 1)]));
        }
        // The average over the whole clip is a second limit, so one large step near an end cannot
        // excuse an equally large seam.
        double meanStep = 0;
        for (int i = 1; i < s.Length; i++)
            meanStep += MathF.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;

        Assert.True(seam <= neighbourhood, $"{name}: seam step {seam:0.0000} > largest nearby step {neighbourhood:0.0000}");
        Assert.True(seam <= 3 * meanStep, $"{name}: seam step {seam:0.0000} vs mean step {meanStep:0.0000}");
    }

    [Theory]
    [MemberData(nameof(Clips), false)]
    public void One_shot_starts_and_ends_in_silence(string name)
    {
        float[] s = ClipLibrary.Get(name).Samples;
        Assert.True(MathF.Abs(s[0]) < 0.01f, $"{name} starts at {s[0]}");
        Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{name} ends at {s[^1]}");
    }

    [Fact]
    public void Generation_is_deterministic()
    {
        foreach (string name in ClipLibrary.Names)
        {
            var fresh = ClipLibrary.Generate(name);
            var cached = ClipLibrary.Get(name);
            // Generate must build a new object; if it returned the cached clip, the comparison
            // below would compare the samples with themselves.
            Assert.NotSame(cached, fresh);
            Assert.True(fresh.Samples.AsSpan().SequenceEqual(cached.Samples), $"{name} differs between runs");
        }
    }

    [Fact]
    public void Music_tracks_are_different_tunes()
    {
        var menu = ClipLibrary.Get("menumusic").Samples;
        var level = ClipLibrary.Get("levelmusic").Samples;
        Assert.NotEqual(menu.Length, level.Length);
        // Different lengths alone could be one tune cut short, so the first second, 22050 mono
        // samples, must differ too.
        Assert.False(menu.AsSpan(0, 22050).SequenceEqual(level.AsSpan(0, 22050)));
    }

    [Fact]
    public void Concurrent_first_requests_share_one_instance()
    {
        var clips = new AudioClip[16];
        Parallel.For(0, clips.Length, i => clips[i] = ClipLibrary.Get(i % 2 == 0 ? "glass" : "reward"));
        // Slots 0 and 1 hold the reference instances of "glass" and "reward"; later even and odd
        // slots must match them.
        for (int i = 2; i < clips.Length; i++)
            Assert.Same(clips[i % 2], clips[i]);
    }
}
