using System.Collections;
using System.Numerics;
using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Game.Driving;
using Skyway.Game.Level;
using Skyway.Vehicle;

namespace Skyway.Game.Track;

/// <summary>
/// The entry of an orbital loop. A car that drives in is carried, a moment later, to the loop's exit and
/// sent on along it at the speed it came with; for the player's car the camera widens while it happens.
/// Computer-driven cars are carried the same way (without the sound and the camera), so they finish the race.
/// </summary>
public sealed class orbitralloopEnter : Behaviour
{
    public const string OpponentTag = "OP";

    /// <summary>The loop's exit: where the car comes out, facing on along the track.</summary>
    public GameObject? respawnPoint;

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerTrigger.IsPlayer(other))
        {
            Guard.Run(() => CustomAdditionToControls.Instance!.orbitralloopsound!.Play());
            StartCoroutine(orbitallooprespawn());
        }
        else if (other.AttachedRigidbody is { Tag: OpponentTag } opponent) StartCoroutine(Carry(opponent, player: false));
    }

    public IEnumerator orbitallooprespawn() => Carry(LevelLoading.instance!.player!.GetComponent<Rigidbody>()!, player: true);

    IEnumerator Carry(Rigidbody body, bool player)
    {
        yield return new WaitForSeconds(0.2f);
        if (player) LevelLoading.instance!.orbitalrespawncheck = true;
        yield return new WaitForSeconds(0.9f);
        var exit = respawnPoint!.Transform;
        float speed = body.Velocity.Length();
        body.Constraints = RigidbodyConstraints.FreezeAll;
        body.Position = exit.Position;
        body.Rotation = exit.Rotation;
        body.Constraints = RigidbodyConstraints.None;
        // Whatever way it was heading in the loop, it comes out heading on along the track.
        body.Velocity = exit.Forward * speed;
        body.AngularVelocity = Vector3.Zero;
        body.AngularDrag = 1;
        // The exit lies beside the entry: a computer driver looking near where it was would turn back into the loop.
        if (!player) body.GetComponent<CarAIControl>()?.Relocated();
        yield return new WaitForSeconds(0.3f);
        body.AngularDrag = 0.1f;
        yield return new WaitForSeconds(0.1f);
        if (player) LevelLoading.instance!.orbitalrespawncheck = false;
    }
}
