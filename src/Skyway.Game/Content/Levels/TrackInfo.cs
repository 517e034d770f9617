using System.Numerics;
using Skyway.Engine.Scenes;

namespace Skyway.Game.Content.Levels;

/// <summary>
/// What the game needs to know about a built track: its centre line, every element place along it, the
/// start points and the computer drivers' path. Lives on the track's root object.
/// </summary>
public sealed class TrackInfo : Component
{
    static readonly List<ElementPlace> none = new();

    public LevelData Level { get; internal set; } = null!;
    public Centreline Centreline => Level.Centreline;
    public float TotalLength => Level.Centreline.Length;
    public bool Closed => Level.Centreline.Closed;
    /// <summary>The centre line on the road surface, about every 2 m.</summary>
    public IReadOnlyList<TrackSample> Samples => Level.Centreline.Samples;
    /// <summary>Every element place, in order along the track.</summary>
    public IReadOnlyList<ElementPlace> Places { get; internal set; } = none;
    /// <summary>The player's start points (one, or five on the bonus level), in file order.</summary>
    public IReadOnlyList<GameObject> StartPoints { get; internal set; } = [];
    /// <summary>Grid places for computer-driven cars beside and behind the first start point.</summary>
    public IReadOnlyList<GameObject> OpponentStarts { get; internal set; } = [];
    /// <summary>The computer drivers' waypoints and brake zones, in order along the track.</summary>
    public IReadOnlyList<PathPoint> Path { get; internal set; } = [];
    /// <summary>The finish line's place, or null on a level without one.</summary>
    public ElementPlace? Finish { get; internal set; }

    public override bool CanBeSwitched => false;

    /// <summary>The centre line at a distance along the track (wrapped on a circuit, clamped otherwise).</summary>
    public TrackSample Sample(float distance) => Level.Centreline.At(distance);

    /// <summary>The distance along the track of the centre-line point nearest to a world position.</summary>
    public float DistanceOf(Vector3 position) => Samples[Level.Centreline.NearestSample(position)].Distance;

    /// <summary>The places of one kind (tag or component name), in order along the track.</summary>
    public IReadOnlyList<ElementPlace> PlacesOf(string tagOrComponent) => Places.Where(p => p.Is(tagOrComponent)).ToList();

    /// <summary>The <paramref name="index"/>-th place of a kind along the track, or null.</summary>
    public ElementPlace? Place(string tagOrComponent, int index = 0)
    {
        int k = 0;
        foreach (var p in Places)
            if (p.Is(tagOrComponent) && k++ == index) return p;
        return null;
    }

    /// <summary>
    /// A pose for a car on the road <paramref name="back"/> metres before a distance along the track, facing
    /// along it, moved further back off any gap or loop.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) PoseBefore(float distance, float back = 10, float offset = 0)
    {
        float d = distance - back;
        if (!Closed) d = Math.Clamp(d, 0, TotalLength);
        for (int guard = 0; guard < 2000 && !Sample(d).OnRoad; guard++) d -= 2;
        var s = Sample(d);
        return (s.Position + s.Right * offset + s.Up * 0.05f, s.Rotation);
    }

    /// <summary>
    /// Where the harness puts a car before the <paramref name="index"/>-th place of a kind (in line with it, as far
    /// as the road allows), or null when there is none.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation)? WarpPose(string tagOrComponent, int index = 0, float back = 10)
    {
        if (Place(tagOrComponent, index) is not { } p) return null;
        float lane = MathF.Max(0, Level.Road.Width / 2 - 2.2f);
        return PoseBefore(p.Distance, back, Math.Clamp(p.Offset, -lane, lane));
    }
}
