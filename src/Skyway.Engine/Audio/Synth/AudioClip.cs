namespace Skyway.Engine.Audio;

/// <summary>
/// A block of PCM audio held in memory. Clips handed out by <see cref="ClipLibrary"/> are shared, so treat
/// <see cref="Samples"/> as read-only.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}': sample rate must be positive.");
        if (channels <= 0)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}': channel count must be positive.");
        if (samples.Length % channels != 0)
            throw new ArgumentException(
                $"Clip '{name}': {samples.Length} samples do not split evenly into {channels} channels.", nameof(samples));

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Interleaved samples in -1..1.</summary>
    public float[] Samples { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
