using System.Numerics;
using System.Runtime.CompilerServices;
using Skyway.Engine.Scenes;

namespace Skyway.Vehicle;

/// <summary>A point of the computer drivers' path, with the speed to drive at there.</summary>
public sealed class Waypoint : Behaviour
{
    /// <summary>The first waypoint to start.</summary>
    public static Waypoint? instance;

    /// <summary>km/h.</summary>
    public float targetSpeed = 140;

    protected override void Start()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>A stretch of the path, starting at this object's place on it, where the computer drivers slow down.</summary>
public sealed class BrakeZone : Behaviour
{
    /// <summary>km/h.</summary>
    public float targetSpeed = 50;
    /// <summary>How far along the path the zone reaches, metres.</summary>
    public float Length = 25;
}

/// <summary>
/// The computer drivers' path: a smooth curve through its <see cref="Waypoint"/>s in order (those assigned,
/// else the ones on this object's children in child order), with target speeds from the waypoints and the
/// <see cref="BrakeZone"/>s (assigned, else children). Distances are metres along the curve.
/// </summary>
public sealed class WaypointCircuit : Behaviour
{
    const float SampleSpacing = 2f;
    const int RunLength = 16;

    public List<Waypoint> Waypoints = new();
    public List<BrakeZone> BrakeZones = new();
    /// <summary>The path closes back to its first waypoint.</summary>
    public bool Loop = true;

    Vector3[] points = [];
    float[] distances = [];
    float[] speeds = [];
    float[] curvatures = [];
    Vector3[] runBoxes = [];
    bool built;

    public float Length
    {
        get
        {
            Build();
            return distances.Length > 0 ? distances[^1] : 0;
        }
    }

    public int SampleCount
    {
        get
        {
            Build();
            return points.Length;
        }
    }

    /// <summary>Builds the path again from the waypoints and zones as they stand now.</summary>
    public void Rebuild()
    {
        built = false;
        Build();
    }

    // Every look-up asks; the drivers make hundreds a step, so the question must cost no call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Build()
    {
        if (!built) BuildPath();
    }

    void BuildPath()
    {
        var wps = Waypoints.Count > 0 ? Waypoints.Where(w => w is { IsDestroyed: false }).ToList() : ChildComponents<Waypoint>();
        var zones = BrakeZones.Count > 0 ? BrakeZones.Where(z => z is { IsDestroyed: false }).ToList() : ChildComponents<BrakeZone>();
        if (wps.Count < 2) throw new InvalidOperationException($"path '{Name}' needs at least two waypoints, has {wps.Count}");
        built = true;

        var control = wps.Select(w => w.Transform.Position).ToList();
        var targets = wps.Select(w => w.targetSpeed).ToList();
        var pts = new List<Vector3>();
        var spd = new List<float>();
        int segments = Loop ? control.Count : control.Count - 1;
        for (int i = 0; i < segments; i++)
        {
            Vector3 p1 = control[i], p2 = control[(i + 1) % control.Count];
            Vector3 p0 = i > 0 || Loop ? control[(i - 1 + control.Count) % control.Count] : p1 - (p2 - p1);
            Vector3 p3 = i + 2 < control.Count || Loop ? control[(i + 2) % control.Count] : p2 + (p2 - p1);
            float t0 = targets[i], t1 = targets[(i + 1) % targets.Count];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(p1, p2) / SampleSpacing));
            for (int k = 0; k < steps; k++)
            {
                float u = k / (float)steps;
                pts.Add(CatmullRom(p0, p1, p2, p3, u));
                spd.Add(t0 + (t1 - t0) * u);
            }
        }
        // Close the loop on its first point; an open path ends on its last waypoint.
        pts.Add(Loop ? pts[0] : control[^1]);
        spd.Add(Loop ? spd[0] : targets[^1]);

        points = pts.ToArray();
        speeds = spd.ToArray();
        distances = new float[points.Length];
        for (int i = 1; i < points.Length; i++) distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        BuildRunBoxes();

        foreach (var zone in zones)
        {
            float start = Project(zone.Transform.Position);
            for (int i = 0; i < points.Length; i++)
            {
                float ahead = distances[i] - start;
                if (Loop && ahead < 0) ahead += Length;
                if (ahead >= 0 && ahead <= zone.Length) speeds[i] = MathF.Min(speeds[i], zone.targetSpeed);
            }
        }

        // Bend sharpness from the turn of the direction over about ten metres either side.
        curvatures = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float d = distances[i];
            var a = DirectionAt(d - 10);
            var b = DirectionAt(d + 10);
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1, 1));
            curvatures[i] = angle / 20f;
        }
    }

    List<T> ChildComponents<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var child in GameObject.Children)
            if (child.GetComponent<T>() is { } c) list.Add(c);
        return list;
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    /// <summary>A distance folded onto the path: round the loop, or clamped to an open path's ends.</summary>
    public float Wrap(float distance)
    {
        float length = Length;
        if (length <= 0) return 0;
        if (Loop)
        {
            distance %= length;
            return distance < 0 ? distance + length : distance;
        }
        return Math.Clamp(distance, 0, length);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int SegmentAt(float d)
    {
        // The same halving as Array.BinarySearch (same index on ties), without its generic comparer: drivers
        // look up dozens of distances a step.
        var a = distances;
        int lo = 0, hi = a.Length - 1, i = -1;
        while (lo <= hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            int order = a[mid].CompareTo(d);
            if (order == 0) { i = mid; break; }
            if (order < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        if (i < 0) i = lo - 1;
        return Math.Clamp(i, 0, points.Length - 2);
    }

    /// <summary>The point at a distance along the path; past an open path's end it runs on straight.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 PositionAt(float distance)
    {
        Build();
        if (!Loop && distance > Length) return points[^1] + DirectionAt(Length) * (distance - Length);
        if (!Loop && distance < 0) return points[0] + DirectionAt(0) * distance;
        float d = Wrap(distance);
        int i = SegmentAt(d);
        float span = distances[i + 1] - distances[i];
        float u = span > 1e-6f ? (d - distances[i]) / span : 0;
        return Vector3.Lerp(points[i], points[i + 1], u);
    }

    /// <summary>Unit direction of travel at a distance along the path.</summary>
    public Vector3 DirectionAt(float distance)
    {
        Build();
        float d = Wrap(distance);
        int i = SegmentAt(d);
        var dir = points[i + 1] - points[i];
        return dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitZ;
    }

    /// <summary>Target speed (km/h) at a distance: between waypoints it blends, inside a brake zone it is the zone's.</summary>
    public float TargetSpeedAt(float distance)
    {
        Build();
        if (!Loop && distance > Length) return speeds[^1];
        float d = Wrap(distance);
        int i = SegmentAt(d);
        float span = distances[i + 1] - distances[i];
        float u = span > 1e-6f ? (d - distances[i]) / span : 0;
        return speeds[i] + (speeds[i + 1] - speeds[i]) * u;
    }

    /// <summary>
    /// <see cref="TargetSpeedAt"/> and <see cref="CurvatureAt"/> at once, from one segment look-up: the drivers
    /// sample both many times a step.
    /// </summary>
    // Runs from the first step of a race: optimised at once, not after tiering has caught up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SpeedAndBendAt(float distance, out float targetSpeed, out float curvature)
    {
        Build();
        float length = Length;
        bool past = !Loop && distance > length;
        float d = Wrap(distance);
        int i = SegmentAt(d);
        if (past) targetSpeed = speeds[^1];
        else
        {
            float span = distances[i + 1] - distances[i];
            float u = span > 1e-6f ? (d - distances[i]) / span : 0;
            targetSpeed = speeds[i] + (speeds[i + 1] - speeds[i]) * u;
        }
        curvature = !Loop && (distance > length || distance < 0) ? 0 : curvatures[i];
    }

    /// <summary>How sharply the path bends at a distance, radians per metre (1 / radius).</summary>
    public float CurvatureAt(float distance)
    {
        Build();
        if (!Loop && (distance > Length || distance < 0)) return 0;
        return curvatures[SegmentAt(Wrap(distance))];
    }

    /// <summary>
    /// The distance along the path of the point nearest to a position: over the whole path, or within
    /// <paramref name="window"/> metres behind and twice that ahead of <paramref name="near"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Project(Vector3 position, float? near = null, float window = 25)
    {
        Build();
        int segs = points.Length - 1;
        if (near is not { } n) return ProjectWhole(position);
        int first = SegmentAt(Wrap(n - window));
        int last = first + Math.Max(1, (int)MathF.Ceiling(3 * window / SampleSpacing) + 2);
        float best = float.MaxValue, bestD = 0;
        for (int k = first; k <= last; k++)
        {
            int i = Loop ? ((k % segs) + segs) % segs : Math.Clamp(k, 0, segs - 1);
            Nearer(i, position, ref best, ref bestD);
            if (!Loop && k >= segs - 1) break;
        }
        return bestD;
    }

    /// <summary>
    /// The first nearest segment over the whole path, the same one a plain scan in path order finds. A car off
    /// the track looks over the whole path every step, so runs of segments that cannot be nearer than a good
    /// first guess are passed over by their bounding boxes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float ProjectWhole(Vector3 position)
    {
        int segs = points.Length - 1;
        int runs = runBoxes.Length / 2;
        float guess = float.MaxValue;
        int guessRun = 0;
        for (int r = 0; r < runs; r++)
        {
            float d = BoxDistanceSquared(r, position);
            if (d < guess)
            {
                guess = d;
                guessRun = r;
            }
        }
        float bound = float.MaxValue, unused = 0;
        for (int i = guessRun * RunLength, end = Math.Min(segs, i + RunLength); i < end; i++) Nearer(i, position, ref bound, ref unused);
        // Box and segment distances round differently; a centimetre of slack keeps every possible tie in the scan.
        float reach = MathF.Sqrt(bound) + 0.01f;
        reach *= reach;

        float best = float.MaxValue, bestD = 0;
        for (int r = 0; r < runs; r++)
        {
            if (BoxDistanceSquared(r, position) > reach) continue;
            for (int i = r * RunLength, end = Math.Min(segs, i + RunLength); i < end; i++) Nearer(i, position, ref best, ref bestD);
        }
        return bestD;
    }

    /// <summary>Takes segment i when its nearest point is strictly nearer than the best so far.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Nearer(int i, Vector3 position, ref float best, ref float bestD)
    {
        var a = points[i];
        var ab = points[i + 1] - a;
        float len2 = ab.LengthSquared();
        float u = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(position - a, ab) / len2, 0, 1) : 0;
        float dist = Vector3.DistanceSquared(position, a + ab * u);
        if (dist < best)
        {
            best = dist;
            bestD = distances[i] + (distances[i + 1] - distances[i]) * u;
        }
    }

    float BoxDistanceSquared(int run, Vector3 position)
    {
        var below = runBoxes[2 * run] - position;
        var above = position - runBoxes[2 * run + 1];
        var outside = Vector3.Max(Vector3.Max(below, above), Vector3.Zero);
        return outside.LengthSquared();
    }

    /// <summary>Bounding box (min, max) of each run of <see cref="RunLength"/> segments, for <see cref="ProjectWhole"/>.</summary>
    void BuildRunBoxes()
    {
        int segs = points.Length - 1;
        int runs = (segs + RunLength - 1) / RunLength;
        runBoxes = new Vector3[2 * runs];
        for (int r = 0; r < runs; r++)
        {
            int from = r * RunLength, to = Math.Min(segs, from + RunLength);
            Vector3 min = points[from], max = points[from];
            for (int i = from + 1; i <= to; i++)
            {
                min = Vector3.Min(min, points[i]);
                max = Vector3.Max(max, points[i]);
            }
            runBoxes[2 * r] = min;
            runBoxes[2 * r + 1] = max;
        }
    }
}
