using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Track;

/// <summary>Over a jump: a computer-driven car cannot turn over while it is inside, so it flies the gap level.</summary>
public sealed class JumpingAI : Behaviour
{
    public const string OpponentTag = "OP";

    static Rigidbody? Opponent(Collider other) =>
        other.AttachedRigidbody is { } body && (body.Tag == OpponentTag || other.Tag == OpponentTag) ? body : null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Opponent(other) is { } body) Guard.Run(() => body.Constraints = RigidbodyConstraints.FreezeRotation);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Opponent(other) is { } body) Guard.Run(() => body.Constraints = RigidbodyConstraints.None);
    }
}
