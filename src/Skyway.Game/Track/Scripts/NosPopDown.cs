using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Game.Level;

namespace Skyway.Game.Track.Scripts;

/// <summary>The end of a nitro stretch: the nitro button's attention animation stops.</summary>
public sealed class NosPopDown : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTrigger.IsPlayer(other)) return;
        Guard.Run(() => GamePlay.instance!.Nos!.GetComponent<Animator>()!.Enabled = false);
    }
}
