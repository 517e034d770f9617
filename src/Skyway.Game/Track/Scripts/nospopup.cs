using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Game.Level;

namespace Skyway.Game.Track.Scripts;

/// <summary>Where nitro is worth using: the nitro button starts its attention animation as the car drives in.</summary>
public sealed class nospopup : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTrigger.IsPlayer(other)) return;
        Guard.Run(() => GamePlay.instance!.Nos!.GetComponent<Animator>()!.Enabled = true);
    }
}
