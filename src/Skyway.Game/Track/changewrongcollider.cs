using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Track;

/// <summary>
/// Where the track doubles back on itself: each pass swaps which of two sets of wrong-way volumes is live,
/// so the volumes always face the way the car should not be going.
/// </summary>
public sealed class changewrongcollider : Behaviour
{
    public GameObject? newcollider, oldcollider;
    /// <summary>1 while the new set is the live one.</summary>
    public int i;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTrigger.IsPlayer(other)) return;
        Guard.Run(() =>
        {
            int old = i;
            i = i == 0 ? 1 : 0;
            newcollider!.SetActive(i == 1);
            oldcollider!.SetActive(old != 0);
        });
    }
}
