/*
 * Tests that instruments and echo treat their buffer as a ring. Each voice is played once into a
 * long buffer from the start and once across the end of a short one; folding the first result by
 * hand must reproduce the second. The echo test does the same with a single impulse whose repeats
 * can be worked out.
 */
using Skyway.Engine.Audio;

namespace Skyway.Engine.Tests.Audio;

/// <summary>The music loops only if notes and echoes that run past the end of the track land back at its start.</summary>
public class MusicVoiceTests
{
    /// <summary>
    /// Each call creates its own Noise with the same seed, so both plays of a noisy voice draw
    /// identical values and can be compared.
    /// </summary>
    public static TheoryData<string, Action<float[], int>> Voices => new()
    {
        { "kick", (bus, at) => Instruments.Kick(bus, at, 1f, new Noise(7)) },
        { "snare", (bus, at) => Instruments.Snare(bus, at, 1f, new Noise(7)) },
        { "open hat", (bus, at) => Instruments.Hat(bus, at, 1f, true, new Noise(7)) },
        { "bass", (bus, at) => Instruments.Bass(bus, at, 3000, 110f, 1f) },
        { "pad", (bus, at) => Instruments.Pad(bus, at, 5000, [220f, 277f, 330f], 1f, 1400f) },
        { "lead", (bus, at) => Instruments.Lead(bus, at, 6000, 660f, 1f, [1f, 0.3f, 0.2f]) },
        { "pluck", (bus, at) => Instruments.Pluck(bus, at, 440f, 1f, 0.09f, 3000f) },
    };

    [Theory]
    [MemberData(nameof(Voices))]
    public void Voice_crossing_the_loop_end_carries_on_at_the_start(string name, Action<float[], int> play)
    {
        var straight = new float[20000];
        play(straight, 0);

        // The voice starts 700 samples before the end, so looped[100] holds its sample 800; the
        // last assertion thus proves that sound really crossed the seam.
        const int loop = 16000, start = loop - 700;
        var looped = new float[loop];
        play(looped, start);

        var expected = new float[loop];
        for (int i = 0; i < straight.Length; i++)
            expected[(start + i) % loop] += straight[i];
        Assert.True(straight.AsSpan(loop).IndexOfAnyExcept(0f) < 0, $"{name} outlasts the test loop");
        for (int i = 0; i < loop; i++)
            Assert.True(MathF.Abs(expected[i] - looped[i]) < 1e-5f, $"{name}: sample {i} is {looped[i]}, expected {expected[i]}");
        Assert.NotEqual(0f, looped[100]);
    }

    [Fact]
    public void Echo_repeats_wrap_around_the_loop()
    {
        // The impulse at 95 repeats at 115 and 135, which wrap to 15 and 35 with gains 0.5 and
        // 0.25; 1 + 0.5 + 0.25 = 1.75 shows nothing else was added.
        var dry = new float[100];
        dry[95] = 1f;
        float[] wet = Instruments.Echo(dry, 20, 0.5f, 2);

        Assert.Equal(1f, wet[95]);
        Assert.Equal(0.5f, wet[15]);
        Assert.Equal(0.25f, wet[35]);
        Assert.Equal(1.75f, wet.Sum(), 5);
    }
}
