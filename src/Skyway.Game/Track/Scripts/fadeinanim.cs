using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Game.Level;

namespace Skyway.Game.Track.Scripts;

/// <summary>Starts the level camera's fade animation when the player's car drives in.</summary>
public sealed class fadeinanim : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTrigger.IsPlayer(other)) return;
        Guard.Run(() => LevelLoading.instance!.mainCam!.GetComponent<Animator>()!.Enabled = true);
    }
}
