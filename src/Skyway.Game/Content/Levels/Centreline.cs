using System.Numerics;
using Skyway.Engine.Scenes;

namespace Skyway.Game.Content.Levels;

public enum TrackSampleKind { Road, Ramp, Gap, Loop }

/// <summary>
/// A point of the track's centre line on the road surface: where it is, which way the road runs, which way
/// its surface faces (banked turns lean it, loops turn it over).
/// </summary>
public readonly record struct TrackSample(float Distance, Vector3 Position, Vector3 Forward, Vector3 Up, TrackSampleKind Kind, int Piece)
{
    public Vector3 Right => Vector3.Cross(Up, Forward);
    public Quaternion Rotation => MathUtil.LookRotation(Forward, Up);
    /// <summary>There is road under this point (not a gap or a loop).</summary>
    public bool OnRoad => Kind is TrackSampleKind.Road or TrackSampleKind.Ramp;
    /// <summary>Heading in degrees, 0 along +Z, 90 along +X.</summary>
    public float Yaw => MathUtil.Wrap360(MathF.Atan2(Forward.X, Forward.Z) * MathUtil.Rad2Deg);
}

/// <summary>Where one piece lies along the centre line: distances and the samples it covers (both ends included).</summary>
public readonly record struct PieceSpan(PieceData Piece, float Start, float End, int FirstSample, int LastSample)
{
    public float Length => End - Start;
}

/// <summary>
/// The centre line laid from a level's pieces, sampled about every 2 m. Every piece starts and ends level
/// and unbanked, so pieces join smoothly whatever their order.
/// </summary>
public sealed class Centreline
{
    public const float Step = 2f;

    readonly TrackSample[] samples;
    readonly PieceSpan[] spans;

    public IReadOnlyList<TrackSample> Samples => samples;
    public IReadOnlyList<PieceSpan> Spans => spans;
    public float Length { get; }
    /// <summary>The last piece ends where the first began (a circuit).</summary>
    public bool Closed { get; }
    public float Width { get; }

    Centreline(TrackSample[] samples, PieceSpan[] spans, float width, bool closed)
    {
        this.samples = samples;
        this.spans = spans;
        Width = width;
        Length = samples[^1].Distance;
        Closed = closed;
    }

    /// <summary>Horizontal direction of a heading (radians, clockwise from +Z seen from above).</summary>
    public static Vector3 Heading(float yaw) => new(MathF.Sin(yaw), 0, MathF.Cos(yaw));

    static Vector3 FlatRight(float yaw) => new(MathF.Cos(yaw), 0, -MathF.Sin(yaw));

    /// <summary>How far in a loop comes out beside where it went in.</summary>
    public static float LoopShift(float width) => width + 4;

    public static Centreline Lay(Vector3 origin, float headingDegrees, IReadOnlyList<PieceData> pieces, float width)
    {
        var list = new List<TrackSample>(512);
        var spans = new PieceSpan[pieces.Count];
        var p = origin;
        float yaw = headingDegrees * MathUtil.Deg2Rad;
        float s = 0;
        list.Add(new TrackSample(0, p, Heading(yaw), Vector3.UnitY, TrackSampleKind.Road, 0));

        void Add(Vector3 pos, Vector3 fwd, Vector3 up, TrackSampleKind kind, int piece)
        {
            s += Vector3.Distance(pos, list[^1].Position);
            list.Add(new TrackSample(s, pos, Vector3.Normalize(fwd), Vector3.Normalize(up), kind, piece));
        }

        for (int k = 0; k < pieces.Count; k++)
        {
            var piece = pieces[k];
            int first = list.Count - 1;
            float start = s;
            var d = Heading(yaw);
            var rightH = FlatRight(yaw);
            switch (piece.Kind)
            {
                case PieceKind.Straight:
                case PieceKind.Ramp:
                case PieceKind.Slope:
                {
                    float len = piece.Length;
                    float rise = piece.Kind == PieceKind.Slope ? piece.Rise : 0;
                    int n = Math.Max(1, (int)MathF.Ceiling(len / Step));
                    for (int i = 1; i <= n; i++)
                    {
                        float t = i / (float)n;
                        var pos = p + d * (len * t) + Vector3.UnitY * Ease(t, rise);
                        var fwd = Vector3.Normalize(d + Vector3.UnitY * EaseSlope(t, rise, len));
                        Add(pos, fwd, FlatUp(fwd, rightH), TrackSampleKind.Road, k);
                    }
                    p += d * len + Vector3.UnitY * rise;
                    break;
                }
                case PieceKind.Curve:
                case PieceKind.Banked:
                {
                    int dir = piece.Direction;
                    float sweep = piece.Angle * MathUtil.Deg2Rad, arc = piece.Radius * sweep;
                    var centre = p + rightH * (piece.Radius * dir);
                    int n = Math.Max(2, (int)MathF.Ceiling(arc / Step));
                    for (int i = 1; i <= n; i++)
                    {
                        float t = i / (float)n, psi = yaw + dir * sweep * t;
                        var pos = centre - FlatRight(psi) * (piece.Radius * dir) + Vector3.UnitY * Ease(t, piece.Rise);
                        var fwd = Vector3.Normalize(Heading(psi) + Vector3.UnitY * EaseSlope(t, piece.Rise, arc));
                        var up = FlatUp(fwd, FlatRight(psi));
                        if (piece.Kind == PieceKind.Banked)
                        {
                            float b = piece.Bank * BankEase(t) * MathUtil.Deg2Rad;
                            var side = Vector3.Normalize(Vector3.Cross(up, fwd));
                            up = up * MathF.Cos(b) + side * (MathF.Sin(b) * dir);
                        }
                        Add(pos, fwd, up, TrackSampleKind.Road, k);
                    }
                    p = centre - FlatRight(yaw + dir * sweep) * (piece.Radius * dir) + Vector3.UnitY * piece.Rise;
                    yaw += dir * sweep;
                    break;
                }
                case PieceKind.Gap:
                {
                    var chord = d * piece.Length - Vector3.UnitY * piece.Drop;
                    int n = Math.Max(1, (int)MathF.Ceiling(piece.Length / Step));
                    for (int i = 1; i <= n; i++)
                        Add(p + chord * (i / (float)n), chord, FlatUp(Vector3.Normalize(chord), rightH), TrackSampleKind.Gap, k);
                    p += chord;
                    break;
                }
                case PieceKind.Loop:
                {
                    float r = piece.Radius, shift = LoopShift(width) * piece.Direction;
                    int n = Math.Max(64, (int)MathF.Ceiling(MathF.Tau * r / 1.5f));
                    for (int i = 1; i <= n; i++)
                    {
                        float a = MathF.Tau * i / n;
                        // The sideways drift eases in and out, so the loop leaves heading the way it came in.
                        float drift = shift * (a - MathF.Sin(a)) / MathF.Tau;
                        var local = new Vector3(drift, r - r * MathF.Cos(a), r * MathF.Sin(a));
                        var tangent = new Vector3(shift * (1 - MathF.Cos(a)) / MathF.Tau, r * MathF.Sin(a), r * MathF.Cos(a));
                        var upLocal = new Vector3(0, MathF.Cos(a), -MathF.Sin(a));
                        Add(p + ToWorld(local, rightH, d), ToWorld(tangent, rightH, d), ToWorld(upLocal, rightH, d), TrackSampleKind.Loop, k);
                    }
                    p += rightH * shift;
                    break;
                }
            }
            // Snap the last sample onto the exact end, free of rounding drift.
            var last = list[^1];
            list[^1] = last with { Position = p };
            spans[k] = new PieceSpan(piece, start, s, first, list.Count - 1);
        }

        var arr = list.ToArray();
        // Ramps first, then gaps and loops, which also claim the samples at their two ends.
        foreach (var span in spans)
            if (span.Piece.Kind == PieceKind.Ramp)
                for (int i = span.FirstSample + 1; i <= span.LastSample; i++) arr[i] = arr[i] with { Kind = TrackSampleKind.Ramp };
        foreach (var span in spans)
        {
            if (span.Piece.Kind is not (PieceKind.Gap or PieceKind.Loop)) continue;
            var kind = span.Piece.Kind == PieceKind.Gap ? TrackSampleKind.Gap : TrackSampleKind.Loop;
            for (int i = span.FirstSample; i <= span.LastSample; i++) arr[i] = arr[i] with { Kind = kind };
        }

        float endYaw = MathUtil.Wrap180((yaw - headingDegrees * MathUtil.Deg2Rad) * MathUtil.Rad2Deg);
        bool closed = pieces.Count > 1 && Vector3.Distance(p, origin) < 1f && MathF.Abs(endYaw) < 2f
                      && pieces[^1].HasRoad && pieces[0].HasRoad;
        return new Centreline(arr, spans, width, closed);
    }

    static Vector3 ToWorld(Vector3 local, Vector3 right, Vector3 forward) => right * local.X + Vector3.UnitY * local.Y + forward * local.Z;

    static Vector3 FlatUp(Vector3 forward, Vector3 rightH) => Vector3.Normalize(Vector3.Cross(forward, rightH));

    // Height over a piece: an S-curve, so it starts and ends level.
    static float Ease(float t, float rise) => rise * (1 - MathF.Cos(MathF.PI * t)) / 2;

    static float EaseSlope(float t, float rise, float length) => length <= 0 ? 0 : rise * MathF.PI / 2 * MathF.Sin(MathF.PI * t) / length;

    // Banking builds up over the first fifth of the turn and eases off over the last.
    static float BankEase(float t) => SmoothStep(0, 0.2f, t) * SmoothStep(1, 0.8f, t);

    static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>The centre line at a distance along it (wrapped round on a circuit, else clamped to the ends).</summary>
    public TrackSample At(float distance)
    {
        if (Closed && Length > 0)
        {
            distance %= Length;
            if (distance < 0) distance += Length;
        }
        else distance = Math.Clamp(distance, 0, Length);
        int hi = Array.BinarySearch(samples, new TrackSample(distance, default, default, default, default, 0), ByDistance.Instance);
        if (hi >= 0) return samples[hi];
        hi = ~hi;
        if (hi <= 0) return samples[0];
        if (hi >= samples.Length) return samples[^1];
        var a = samples[hi - 1];
        var b = samples[hi];
        float span = b.Distance - a.Distance;
        float t = span > 1e-6f ? (distance - a.Distance) / span : 0;
        var fwd = Vector3.Lerp(a.Forward, b.Forward, t);
        var up = Vector3.Lerp(a.Up, b.Up, t);
        return new TrackSample(distance, Vector3.Lerp(a.Position, b.Position, t),
            fwd.LengthSquared() > 1e-12f ? Vector3.Normalize(fwd) : a.Forward,
            up.LengthSquared() > 1e-12f ? Vector3.Normalize(up) : a.Up,
            t < 0.5f ? a.Kind : b.Kind, t < 0.5f ? a.Piece : b.Piece);
    }

    /// <summary>The piece under a distance along the track.</summary>
    public PieceSpan SpanAt(float distance)
    {
        foreach (var span in spans)
            if (distance <= span.End) return span;
        return spans[^1];
    }

    /// <summary>Index of the sample nearest to a point.</summary>
    public int NearestSample(Vector3 point)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < samples.Length; i++)
        {
            float d = Vector3.DistanceSquared(samples[i].Position, point);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>
    /// Two stretches of road (not neighbours along the track) that come within a road's width of each other
    /// sideways and less than <paramref name="headroom"/> metres apart in height, or null when the road never
    /// meets itself.
    /// </summary>
    public (TrackSample A, TrackSample B)? FindSelfCrossing(float headroom = 7f)
    {
        // Cells as tall as the headroom: a spiral's turns stacked above one another fall in cells of their own,
        // so each sample meets only its near neighbours however many turns there are.
        const float cell = 16f;
        (int, int, int) Cell(Vector3 p) =>
            ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / headroom), (int)MathF.Floor(p.Z / cell));
        var grid = new Dictionary<(int, int, int), List<int>>();
        for (int i = 0; i < samples.Length; i++)
        {
            if (!samples[i].OnRoad) continue;
            var key = Cell(samples[i].Position);
            if (!grid.TryGetValue(key, out var l)) grid[key] = l = new List<int>();
            l.Add(i);
        }
        float near = Width + 1f, apart = MathF.Max(3 * Width, 40);
        for (int i = 0; i < samples.Length; i++)
        {
            var a = samples[i];
            if (!a.OnRoad) continue;
            var (cx, cy, cz) = Cell(a.Position);
            for (int gx = cx - 1; gx <= cx + 1; gx++)
            for (int gy = cy - 1; gy <= cy + 1; gy++)
            for (int gz = cz - 1; gz <= cz + 1; gz++)
            {
                if (!grid.TryGetValue((gx, gy, gz), out var l)) continue;
                foreach (int j in l)
                {
                    if (j <= i) continue;
                    var b = samples[j];
                    float along = b.Distance - a.Distance;
                    if (Closed) along = MathF.Min(along, Length - along);
                    if (along < apart) continue;
                    var delta = b.Position - a.Position;
                    if (MathF.Abs(delta.Y) >= headroom) continue;
                    if (new Vector2(delta.X, delta.Z).Length() < near) return (a, b);
                }
            }
        }
        return null;
    }

    sealed class ByDistance : IComparer<TrackSample>
    {
        public static readonly ByDistance Instance = new();
        public int Compare(TrackSample x, TrackSample y) => x.Distance.CompareTo(y.Distance);
    }
}
