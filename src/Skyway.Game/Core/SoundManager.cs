using Skyway.Engine.Audio;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;

namespace Skyway.Game.Core;

/// <summary>Holds the background music for the whole app run. Its own audio source is the music switch.</summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? instance;

    public static SoundManager? Instance => instance;

    public AudioSource? BgMusic;

    protected override void Awake() => SoleInstance.Claim(ref instance, this);

    protected override void Start()
    {
        if (PrefStore.GetInt("TutorialLevel") == 0) PrefStore.SetInt("Sound", 1);
        var own = GetComponent<AudioSource>();
        if (own != null) own.Enabled = PrefStore.GetInt("Sound") == 1;
    }
}
