/*
 * Checks the in-memory clip type and the WAV encoder that consumes it. The clip tests build
 * AudioClip objects directly, to pin how length follows from rate and channels and which
 * constructor arguments are refused. The WAV tests pass a small clip to ClipLibrary.WriteWav, then
 * read the bytes back at fixed offsets with little-endian readers, so the header layout is
 * verified without a decoder.
 */
using System.Buffers.Binary;
using System.Text;
using Skyway.Engine.Audio;

namespace Skyway.Engine.Tests.Audio;

public class AudioFormatTests
{
    /// <summary>
    /// The sample count covers all channels together: 44100 samples in stereo are 22050 frames, and
    /// 22050 / 44100 gives 0.5 s. An empty array is a valid clip of length 0.
    /// </summary>
    [Theory]
    [InlineData(22050, 1, 22050, 1f)]
    [InlineData(44100, 2, 44100, 0.5f)]
    [InlineData(22050, 1, 0, 0f)]
    public void Length_is_frames_over_rate(int rate, int channels, int samples, float seconds)
    {
        var clip = new AudioClip("t", rate, channels, new float[samples]);
        Assert.Equal(seconds, clip.Length, 5);
    }

    /// <summary>
    /// Each case breaks one argument and keeps the others valid. Three samples in stereo fail
    /// because the last frame would lack its right channel.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>> BadClips => new()
    {
        { "empty name", () => new AudioClip(" ", 22050, 1, new float[4]) },
        { "zero rate", () => new AudioClip("t", 0, 1, new float[4]) },
        { "no channels", () => new AudioClip("t", 22050, 0, new float[4]) },
        { "no samples", () => new AudioClip("t", 22050, 1, null!) },
        { "ragged stereo", () => new AudioClip("t", 22050, 2, new float[3]) },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void Invalid_clip_is_rejected(string why, Func<AudioClip> make)
    {
        // ThrowsAny also accepts subclasses, so ArgumentNullException for the null array passes.
        Assert.True(Assert.ThrowsAny<ArgumentException>(make) is not null, why);
    }

    [Fact]
    public void Wav_has_a_16_bit_pcm_header_and_clamped_samples()
    {
        var clip = new AudioClip("t", 22050, 1, [0f, 0.5f, -0.5f, 1f, -1f, 3f, -2f, float.NaN]);
        var ms = new MemoryStream();
        ClipLibrary.WriteWav(clip, ms);
        byte[] b = ms.ToArray();

        Assert.Equal(44 + 16, b.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));     // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));     // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28))); // bytes per second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));

        // Full scale is 32767 in both directions: 0.5 × 32767 = 16383.5 rounds to 16384, 3 and -2
        // clamp to ±32767, and NaN becomes 0.
        short[] pcm = new short[8];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i));
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32767, 0 }, pcm);
    }

    [Fact]
    public void Wav_refuses_bad_arguments_without_writing()
    {
        var clip = new AudioClip("t", 22050, 1, new float[4]);
        Assert.Throws<ArgumentNullException>(() => ClipLibrary.WriteWav(null!, new MemoryStream()));
        Assert.Throws<ArgumentNullException>(() => ClipLibrary.WriteWav(clip, null!));
        // The 64 bytes would hold the 52-byte result (44 + 4 × 2), so only the missing write
        // access can cause the refusal.
        var readOnly = new MemoryStream(new byte[64], writable: false);
        Assert.Throws<ArgumentException>(() => ClipLibrary.WriteWav(clip, readOnly));
        Assert.Equal(0, readOnly.Position);
    }
}
