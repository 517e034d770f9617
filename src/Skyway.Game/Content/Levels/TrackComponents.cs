using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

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

/// <summary>
/// A place of a track element: what it is (its tag and/or the track component the level scene puts on it),
/// where along the track it lies, and the objects it works with (a loop's exit point, the two sets of
/// wrong-way volumes a set swap switches).
/// </summary>
public sealed class ElementPlace : Component
{
    /// <summary>The element kind: its tag ("CheckPoint", "coin") or component name ("Hithurdle", "carstop").</summary>
    public string Kind { get; internal set; } = "";
    /// <summary>The track component the level scene adds to this object, or null for a plain tagged object.</summary>
    public string? ComponentKind { get; internal set; }
    /// <summary>Distance along the track: the centre of a point element, the start of a zone.</summary>
    public float Distance { get; internal set; }
    /// <summary>Metres right of the centre line.</summary>
    public float Offset { get; internal set; }
    /// <summary>0-based among the places of the same kind, in order along the track.</summary>
    public int Index { get; internal set; }
    /// <summary>The volume: across, up, along (metres).</summary>
    public Vector3 Size { get; internal set; }
    /// <summary>Wrong-way volumes: the set they belong to, if any.</summary>
    public string? Set { get; internal set; }
    /// <summary>Objects this element works with, by the field name the track component uses ("respawnPoint", "newcollider", "oldcollider").</summary>
    public Dictionary<string, GameObject> Links { get; } = new(StringComparer.Ordinal);

    public override bool CanBeSwitched => false;

    /// <summary>It is what <paramref name="tagOrComponent"/> names: its tag, its component kind or its kind.</summary>
    public bool Is(string tagOrComponent) =>
        Kind == tagOrComponent || ComponentKind == tagOrComponent || GameObject.Tag == tagOrComponent;
}

/// <summary>Turns the pickups' visible parts slowly, all from one place.</summary>
public sealed class PickupSpinner : Behaviour
{
    public List<Transform> Targets { get; } = new();
    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 120;

    protected override void Update()
    {
        float step = Speed * Time.DeltaTime;
        if (step == 0) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * MathUtil.Deg2Rad);
        foreach (var t in Targets)
            if (!t.GameObject.IsDestroyed) t.LocalRotation = t.LocalRotation * q;
    }
}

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

/// <summary>Shows its targets the first time its own object shows (a smashed prop lets its flying pieces loose).</summary>
public sealed class RevealOnShow : Behaviour
{
    public List<GameObject> Targets { get; } = new();
    bool done;

    protected override void OnEnable()
    {
        if (done) return;
        done = true;
        foreach (var t in Targets)
            if (!t.IsDestroyed) t.SetActive(true);
    }
}

/// <summary>A loose piece of debris is gone a few seconds after it appeared.</summary>
public sealed class DebrisLife : Behaviour
{
    public float Seconds { get; set; } = 3;

    protected override void Start() => GameObject.Destroy(GameObject, Seconds);
}
