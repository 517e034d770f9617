using System.Buffers.Binary;
using System.Collections.ObjectModel;

namespace Skyway.Engine.Audio;

/// <summary>
/// Every sound in the game, synthesised on first use and kept for the life of the process. Nothing is loaded
/// from disk, so a fresh install can never be missing a file.
/// </summary>
public static class ClipLibrary
{
    public const int SampleRate = Dsp.SampleRate;

    static readonly (string Name, bool Loops, Func<float[]> Make)[] Entries =
    [
        ("engine", true, SoundEffects.Engine),
        ("click", false, SoundEffects.Click),
        ("coin", false, SoundEffects.Coin),
        ("key", false, SoundEffects.Key),
        ("nitro", true, SoundEffects.Nitro),
        ("skid", true, SoundEffects.Skid),
        ("crash", false, SoundEffects.Crash),
        ("glass", false, SoundEffects.Glass),
        ("jump", false, SoundEffects.Jump),
        ("land", false, SoundEffects.Land),
        ("countdown", false, SoundEffects.Countdown),
        ("go", false, SoundEffects.Go),
        ("timewarning", true, SoundEffects.TimeWarning),
        ("checkpoint", false, SoundEffects.Checkpoint),
        ("win", false, SoundEffects.Win),
        ("fail", false, SoundEffects.Fail),
        ("reward", false, SoundEffects.Reward),
        ("unlock", false, SoundEffects.Unlock),
        ("boost", false, SoundEffects.Boost),
        ("hurdle", false, SoundEffects.Hurdle),
        ("wrongway", false, SoundEffects.WrongWay),
        ("menumusic", true, MusicTracks.Menu),
        ("levelmusic", true, MusicTracks.Level),
    ];

    static readonly Dictionary<string, int> IndexByName = BuildIndex();

    static readonly Lazy<AudioClip>[] Cache = Array.ConvertAll(Entries,
        e => new Lazy<AudioClip>(() => Generate(e.Name), LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>All clip names, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } =
        new ReadOnlyCollection<string>(Array.ConvertAll(Entries, e => e.Name));

    /// <summary>
    /// The clip called <paramref name="name"/>, generated on first request; later calls (from any thread) return
    /// the same instance.
    /// </summary>
    public static AudioClip Get(string name) => Cache[IndexOf(name)].Value;

    /// <summary>Whether the clip is made to be played on repeat (engine, nitro, skid, time warning, music).</summary>
    public static bool IsLoop(string name) => Entries[IndexOf(name)].Loops;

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
    internal static AudioClip Generate(string name)
    {
        var entry = Entries[IndexOf(name)];
        return new AudioClip(entry.Name, SampleRate, 1, entry.Make());
    }

    static int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (IndexByName.TryGetValue(name, out int i))
            return i;
        throw new ArgumentException($"Unknown audio clip '{name}'. Known clips: {string.Join(", ", Entries.Select(e => e.Name))}.", nameof(name));
    }

    static Dictionary<string, int> BuildIndex()
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < Entries.Length; i++)
            index.Add(Entries[i].Name, i);
        return index;
    }
}
