using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Track;

/// <summary>A moving piece of track that starts its animation when the player's car arrives, not before.</summary>
public sealed class TracksAnimCollider : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTrigger.IsPlayer(other)) return;
        Guard.Run(() => GetComponent<Animator>()!.Enabled = true);
    }
}
