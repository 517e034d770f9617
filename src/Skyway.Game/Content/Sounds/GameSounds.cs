using Skyway.Engine.Audio;

namespace Skyway.Game.Content.Sounds;

/// <summary>The game's clip table: every sound and music track by the name scenes ask the clip library for.</summary>
public static class GameSounds
{
    static readonly (string Name, bool Loops, Func<float[]> Make)[] Table =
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

    // The library outlives app runs in one process, so the table goes in once.
    static readonly Lazy<bool> Registered = new(() =>
    {
        foreach (var (name, loops, make) in Table)
            ClipLibrary.Register(name, loops, make);
        return true;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Puts the table into the clip library; later calls do nothing.</summary>
    public static void Register() => _ = Registered.Value;
}
