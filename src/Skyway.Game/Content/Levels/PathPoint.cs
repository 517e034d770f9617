using Skyway.Engine.Scenes;

namespace Skyway.Game.Content.Levels;

/// <summary>
/// A point of the computer drivers' path: a waypoint (target speed, 140 km/h unless the level says
/// otherwise) or the start of a brake zone (50 km/h unless the level says otherwise) that runs
/// <see cref="length"/> metres on along the track.
/// </summary>
public sealed class PathPoint : Component
{
    public float targetSpeed = 140;
    public bool brakeZone;
    /// <summary>Distance along the track, metres.</summary>
    public float distance;
    /// <summary>Brake zones: how far along the track the zone runs; 0 for waypoints.</summary>
    public float length;

    public override bool CanBeSwitched => false;
}
