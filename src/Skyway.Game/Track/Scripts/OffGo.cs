using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Track.Scripts;

/// <summary>The object vanishes when the player's car drives into it.</summary>
public sealed class OffGo : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTrigger.IsPlayer(other)) return;
        Guard.Run(() => GetComponent<MeshRenderer>()!.Enabled = false);
    }
}
