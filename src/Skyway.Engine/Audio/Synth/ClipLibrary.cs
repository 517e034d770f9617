using System.Buffers.Binary;

namespace Skyway.Engine.Audio;

/// <summary>
/// The game's sounds by name, each synthesised on first use and kept for the life of the process. The game
/// registers its clip table at start; nothing is loaded from disk, so a fresh install can never be missing a file.
/// </summary>
public static class ClipLibrary
{
    public const int SampleRate = Dsp.SampleRate;

    sealed record Entry(string Name, bool Loops, Func<float[]> Make, Lazy<AudioClip> Clip);

    static readonly Lock Gate = new();
    static readonly Dictionary<string, Entry> ByName = new(StringComparer.Ordinal);
    static readonly List<string> Registered = [];

    /// <summary>All registered clip names, in the order they were registered.</summary>
    public static IReadOnlyList<string> Names
    {
        get { lock (Gate) return Registered.ToArray(); }
    }

    /// <summary>
    /// Adds a clip that <paramref name="make"/> synthesises (mono samples at <see cref="SampleRate"/>) on first request.
    /// A name can be registered once.
    /// </summary>
    public static void Register(string name, bool loops, Func<float[]> make)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(make);
        lock (Gate)
        {
            if (ByName.ContainsKey(name))
                throw new ArgumentException($"Audio clip '{name}' is already registered.", nameof(name));
            ByName.Add(name, new Entry(name, loops, make,
                new Lazy<AudioClip>(() => new AudioClip(name, SampleRate, 1, make()), LazyThreadSafetyMode.ExecutionAndPublication)));
            Registered.Add(name);
        }
    }

    /// <summary>
    /// The clip called <paramref name="name"/>, generated on first request; later calls (from any thread) return
    /// the same instance.
    /// </summary>
    public static AudioClip Get(string name) => Find(name).Clip.Value;

    /// <summary>Whether the clip is made to be played on repeat (engine, nitro, skid, time warning, music).</summary>
    public static bool IsLoop(string name) => Find(name).Loops;

    /// <summary>Writes the clip as a 16-bit PCM WAV file, so a sound can be checked in any audio tool.</summary>
    public static void WriteWav(AudioClip clip, Stream s)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(s);
        if (!s.CanWrite)
            throw new ArgumentException("The stream is not writable.", nameof(s));

        int dataBytes = checked(clip.Samples.Length * 2);
        var buffer = new byte[44 + dataBytes];
        var span = buffer.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            float v = float.IsFinite(clip.Samples[i]) ? Math.Clamp(clip.Samples[i], -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], (short)MathF.Round(v * 32767f));
        }
        s.Write(buffer);
    }

    /// <summary>Builds a fresh, uncached copy of the clip.</summary>
    public static AudioClip Generate(string name)
    {
        var entry = Find(name);
        return new AudioClip(entry.Name, SampleRate, 1, entry.Make());
    }

    static Entry Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var entry))
                return entry;
            throw new ArgumentException($"Unknown audio clip '{name}'. Known clips: {string.Join(", ", Registered)}.", nameof(name));
        }
    }
}
