using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Track.Scripts;

/// <summary>Starts the object's own animator a set time after the scene starts.</summary>
public sealed class startAnimation : Behaviour
{
    /// <summary>Seconds of game time before the animator starts.</summary>
    public float time;

    protected override void Start() => Invoke(nameof(playanimation), time);

    public void playanimation() => Guard.Run(() => GetComponent<Animator>()!.Enabled = true);
}
