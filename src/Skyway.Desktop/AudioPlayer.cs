/*
 * Once per frame Update walks the runtime's components and matches each playing or paused
 * AudioSource with one Voice, which is made on demand and freed when the source stops or
 * disappears. Clips are encoded to WAV once and cached in native memory. Streams play from private
 * copies of those bytes, while other voices and one-shots are aliases sharing the samples of one
 * base sound per clip. Dispose therefore releases the users of data before the data itself.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyway.Engine.Audio;
using Skyway.Engine.Scenes;

namespace Skyway.Desktop;

/// <summary>
/// Turns the game's audio sources into voices. Looping clips stream (so their loop has no seam), others are
/// sounds. With no audio device it does nothing at all.
/// </summary>
public sealed unsafe class AudioPlayer : IDisposable
{
    sealed class Voice
    {
        public Music Stream;
        public Sound Sound;
        public bool IsStream;
        /// <summary>
        /// The source's PlayCount this voice last started for. A new voice holds -1, which differs
        /// from any count of zero or more, so its first Update starts it.
        /// </summary>
        public int PlayCount = -1;
        /// <summary>
        /// Native WAV copy owned by a streaming voice; Free releases it. Sound voices leave it
        /// zero.
        /// </summary>
        public nint Data;
        public bool Paused;
    }

    readonly bool ready;
    readonly Dictionary<AudioSource, Voice> voices = new();
    readonly Dictionary<AudioClip, Sound> baseSounds = new();
    readonly Dictionary<AudioClip, (nint Data, int Size)> wavData = new();
    /// <summary>
    /// Aliases of one-shots started earlier. They belong to no Voice, so PlayOneShot and Dispose
    /// unload them.
    /// </summary>
    readonly List<Sound> oneShotAliases = new();
    readonly HashSet<AudioSource> seen = new();

    public AudioPlayer()
    {
        // Returning here leaves ready false, which turns Update and Dispose into no-ops.
        if (!DeviceLikely()) return;
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
    }

    /// <summary>
    /// On Linux the sound library prints a screen of errors when there is nothing to play to; look first
    /// (a sound card, or a sound server's socket) and stay silent without one.
    /// </summary>
    static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        // Any non-empty value silences the game, even "0".
        if (Environment.GetEnvironmentVariable("SKYWAY_NO_AUDIO") is { Length: > 0 }) return false;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        // File.Exists also answers true for a socket.
        if (runtimeDir != null && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        try
        {
            if (!File.Exists("/proc/asound/cards")) return false;
            var cards = File.ReadAllText("/proc/asound/cards");
            return cards.Trim().Length > 0 && !cards.Contains("no soundcards", StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
    }

    public bool Ready => ready;

    (nint Data, int Size) Wav(AudioClip clip)
    {
        // The bytes live in native memory because raylib gets a raw pointer, which the garbage
        // collector must not move. The cache owns the block until Dispose, so callers must not
        // free it.
        if (wavData.TryGetValue(clip, out var w)) return w;
        using var ms = new MemoryStream();
        ClipLibrary.WriteWav(clip, ms);
        var bytes = ms.ToArray();
        var p = (nint)NativeMemory.Alloc((nuint)bytes.Length);
        Marshal.Copy(bytes, 0, p, bytes.Length);
        wavData[clip] = w = (p, bytes.Length);
        return w;
    }

    Sound BaseSound(AudioClip clip)
    {
        if (baseSounds.TryGetValue(clip, out var s)) return s;
        var (data, size) = Wav(clip);
        sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var wave = Raylib.LoadWaveFromMemory(ext, (byte*)data, size);
        s = Raylib.LoadSoundFromWave(wave);
        // The sound has its own converted samples by now, so the decoded wave can go.
        Raylib.UnloadWave(wave);
        baseSounds[clip] = s;
        return s;
    }

    Voice NewVoice(AudioClip clip)
    {
        var v = new Voice();
        if (ClipLibrary.IsLoop(clip.Name))
        {
            // Each stream decodes from its own copy, which must outlive it.
            var (data, size) = Wav(clip);
            var copy = (nint)NativeMemory.Alloc((nuint)size);
            Buffer.MemoryCopy((void*)data, (void*)copy, size, size);
            sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            v.Stream = Raylib.LoadMusicStreamFromMemory(ext, (byte*)copy, size);
            v.Stream.Looping = true;
            v.IsStream = true;
            v.Data = copy;
        }
        else v.Sound = Raylib.LoadSoundAlias(BaseSound(clip));
        return v;
    }

    /// <summary>
    /// A stream reads from v.Data while it exists, so it is unloaded before that memory is freed.
    /// Unloading an alias leaves the base sound's samples alone for other voices.
    /// </summary>
    void Free(Voice v)
    {
        if (v.IsStream)
        {
            Raylib.StopMusicStream(v.Stream);
            Raylib.UnloadMusicStream(v.Stream);
            NativeMemory.Free((void*)v.Data);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Update(GameRuntime rt)
    {
        if (!ready) return;
        seen.Clear();
        bool listenerPaused = AudioListener.Pause;
        foreach (var c in rt.AllComponents)
        {
            if (c is not AudioSource src) continue;
            seen.Add(src);
            // One-shots come before the Clip check, so a source with no clip of its own still
            // plays them.
            foreach (var (clip, vol) in src.TakeOneShots()) PlayOneShot(clip, vol * AudioListener.Volume);
            if (src.Clip == null) continue;
            voices.TryGetValue(src, out var v);
            // A paused source keeps its voice, and with it the position to resume from. A stopped
            // or disabled one loses it and starts from the beginning next time.
            bool wants = src.IsActiveAndEnabled && (src.IsPlaying || src.IsPaused);
            if (!wants)
            {
                if (v != null) { Free(v); voices.Remove(src); }
                continue;
            }
            if (v == null) voices[src] = v = NewVoice(src.Clip);
            // The product is held to 0..1: a volume of 0.8 under a listener volume of 1.5 gives
            // 1.2 and plays at 1.
            float volume = src.Mute ? 0 : Math.Clamp(src.Volume * AudioListener.Volume, 0, 1);
            float pitch = Math.Clamp(src.Pitch, 0.05f, 4f);
            bool paused = listenerPaused || src.IsPaused;
            if (v.IsStream)
            {
                // A changed count means the source was played again, so playback starts and Paused
                // is reset. If the listener is paused at that moment, the next check sees the
                // difference and pauses the stream in the same Update.
                if (v.PlayCount != src.PlayCount) { Raylib.PlayMusicStream(v.Stream); v.PlayCount = src.PlayCount; v.Paused = false; }
                if (paused != v.Paused)
                {
                    if (paused) Raylib.PauseMusicStream(v.Stream); else Raylib.ResumeMusicStream(v.Stream);
                    v.Paused = paused;
                }
                Raylib.SetMusicVolume(v.Stream, volume);
                Raylib.SetMusicPitch(v.Stream, pitch);
                // raylib refills a stream's buffers only in this call, so it must run every frame
                // or the music breaks up.
                Raylib.UpdateMusicStream(v.Stream);
            }
            else
            {
                if (v.PlayCount != src.PlayCount) { Raylib.PlaySound(v.Sound); v.PlayCount = src.PlayCount; v.Paused = false; }
                if (paused != v.Paused)
                {
                    if (paused) Raylib.PauseSound(v.Sound); else Raylib.ResumeSound(v.Sound);
                    v.Paused = paused;
                }
                Raylib.SetSoundVolume(v.Sound, volume);
                Raylib.SetSoundPitch(v.Sound, pitch);
            }
        }
        // Sources no longer among the components were not seen in the loop above. ToList completes
        // the search before entries are removed.
        foreach (var gone in voices.Keys.Where(s => !seen.Contains(s)).ToList())
        {
            Free(voices[gone]);
            voices.Remove(gone);
        }
    }

    void PlayOneShot(AudioClip clip, float volume)
    {
        // Each one-shot gets its own alias, so the same clip can overlap itself.
        var alias = Raylib.LoadSoundAlias(BaseSound(clip));
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0, 1));
        Raylib.PlaySound(alias);
        oneShotAliases.Add(alias);
        // Finished one-shots are let go as new ones start.
        for (int i = oneShotAliases.Count - 1; i >= 0; i--)
            if (!Raylib.IsSoundPlaying(oneShotAliases[i]))
            {
                // Walking backwards, RemoveAt shifts only entries that were already checked.
                Raylib.UnloadSoundAlias(oneShotAliases[i]);
                oneShotAliases.RemoveAt(i);
            }
    }

    /// <summary>
    /// Aliases go before the base sounds whose samples they share, and the device closes last
    /// because the unload calls still need it.
    /// </summary>
    public void Dispose()
    {
        if (!ready) return;
        foreach (var v in voices.Values) Free(v);
        voices.Clear();
        foreach (var a in oneShotAliases) Raylib.UnloadSoundAlias(a);
        foreach (var s in baseSounds.Values) Raylib.UnloadSound(s);
        foreach (var (data, _) in wavData.Values) NativeMemory.Free((void*)data);
        Raylib.CloseAudioDevice();
    }
}
