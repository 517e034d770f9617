using Skyway.Engine.Physics;

namespace Skyway.Game.Track;

/// <summary>Which bodies the track's trigger scripts answer to: the player's car, tagged "Player".</summary>
internal static class PlayerTrigger
{
    public const string PlayerTag = "Player";

    /// <summary>The collider, or the body it belongs to, is the player's car.</summary>
    public static bool IsPlayer(Collider other) =>
        other.Tag == PlayerTag || other.AttachedRigidbody is { } body && body.Tag == PlayerTag;
}
