using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Track.Scripts;

/// <summary>Plays the object's animation the first time the player's car enters its volume, and never again.</summary>
public sealed class PlayAnimation : Behaviour
{
    /// <summary>The animation has been played.</summary>
    public bool onetime;

    protected override void OnTriggerEnter(Collider other)
    {
        if (onetime || !PlayerTrigger.IsPlayer(other)) return;
        onetime = true;
        Guard.Run(() =>
        {
            var anim = GetComponent<Animator>()!;
            anim.Enabled = true;
            anim.Play(anim.DefaultState ?? anim.StateNames.First());
        });
    }
}
