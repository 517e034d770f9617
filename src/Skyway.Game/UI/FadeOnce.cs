using Skyway.Engine.Scenes;
using Skyway.Engine.UI;

namespace Skyway.Game.UI;

/// <summary>
/// A hint card that stays a while, then fades out and goes for good: its fade starts the first time it is
/// shown, runs in game time (so it waits while the run is paused) and hides the card when done.
/// </summary>
public sealed class FadeOnce : Behaviour
{
    public Tween? fade;
    bool started;

    protected override void OnEnable()
    {
        if (started || fade == null) return;
        started = true;
        fade.Restart();
    }

    protected override void Update()
    {
        if (started && fade is { IsPlaying: false }) GameObject.SetActive(false);
    }
}
