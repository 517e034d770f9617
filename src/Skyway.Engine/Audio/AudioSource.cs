using Skyway.Engine.Scenes;

namespace Skyway.Engine.Audio;

/// <summary>
/// A sound player on an object. A disabled source is silent and cannot be started; the host turns what
/// sources are doing into real voices, and plays nothing when the machine has no audio device.
/// </summary>
public sealed class AudioSource : Component
{
    readonly List<(AudioClip Clip, float Volume)> oneShots = new();
    bool playing, paused;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1;
    public float Pitch { get; set; } = 1;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }
    /// <summary>Bumped at every start from the top, so the host restarts its voice.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => playing && !paused;
    public bool IsPaused => playing && paused;

    public void Play()
    {
        if (!IsActiveAndEnabled || Clip == null) return;
        playing = true;
        paused = false;
        Time = 0;
        PlayCount++;
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause() => paused = false;

    public void Stop()
    {
        playing = false;
        paused = false;
        Time = 0;
    }

    /// <summary>Fire and forget: the clip plays over whatever this source is doing.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1)
    {
        if (IsActiveAndEnabled) oneShots.Add((clip, volume));
    }

    /// <summary>One-shots started since the host last looked.</summary>
    public List<(AudioClip Clip, float Volume)> TakeOneShots()
    {
        var list = new List<(AudioClip, float)>(oneShots);
        oneShots.Clear();
        return list;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && !playing) Play();
    }

    protected internal override void OnDisable()
    {
        playing = false;
        paused = false;
        oneShots.Clear();
    }

    protected internal override void Update()
    {
        if (!playing || paused || AudioListener.Pause || Clip == null) return;
        Time += Timing.Time.UnscaledDeltaTime * MathF.Max(0.01f, Pitch);
        if (Time < Clip.Length) return;
        if (Loop) Time %= MathF.Max(Clip.Length, 1e-3f);
        else Stop();
    }
}

/// <summary>What the player hears overall: a master volume and a pause.</summary>
public static class AudioListener
{
    public static float Volume { get; set; } = 1;
    public static bool Pause { get; set; }

    public static void Reset()
    {
        Volume = 1;
        Pause = false;
    }
}
