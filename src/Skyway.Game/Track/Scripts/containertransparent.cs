using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Track.Scripts;

/// <summary>Turns three containers see-through when the player's car drives in, so they do not hide the car.</summary>
public sealed class containertransparent : Behaviour
{
    public Material? transparentmaterial;
    public GameObject?[] containers = new GameObject?[3];

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTrigger.IsPlayer(other)) return;
        Guard.Run(() =>
        {
            for (int k = 0; k < 3; k++)
            {
                var r = containers[k]!.GetComponent<MeshRenderer>()!;
                for (int m = 0; m < r.Materials.Count; m++) r.Materials[m] = transparentmaterial!;
                if (r.Materials.Count == 0) r.Material = transparentmaterial;
            }
        });
    }
}
