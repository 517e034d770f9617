using System.Numerics;
using Skyway.Game.Content.Levels;

namespace Skyway.LevelGen;

/// <summary>What a piece is for, so elements know where they may go.</summary>
enum Role
{
    /// <summary>The first straight, with the start point on it.</summary>
    Opening,
    /// <summary>A straight with nothing else to do: rows of coins, hurdles, glass, props, gates.</summary>
    Free,
    /// <summary>The straight before a ramp or a loop: speed is built here.</summary>
    RunUp,
    Ramp,
    Gap,
    /// <summary>The straight after a gap, a loop or a big ramp: the car comes down here.</summary>
    Landing,
    Loop,
    Turn,
    Slope,
    /// <summary>The last straight, with the finish and the stop zone.</summary>
    Final,
}

/// <summary>
/// A track under construction: its pieces and what each is for, the heading and height it has reached, and the
/// rules that keep it from running into itself (it turns back toward where it started before it can loop round).
/// </summary>
sealed class Track(Random rng, float minRadius)
{
    /// <summary>How far the road may turn from the way it started, either way, degrees.</summary>
    public const float MaxHeading = 190;
    /// <summary>How far the road may climb above or sink below its start, metres.</summary>
    public const float MaxClimb = 40, MaxSink = 14;

    public readonly List<Piece> Pieces = new();
    public readonly List<Role> Roles = new();
    public float Heading { get; private set; }
    public float Height { get; private set; }
    public Random Rng => rng;
    public float MinRadius => minRadius;

    public int Add(Piece p, Role role)
    {
        Pieces.Add(p);
        Roles.Add(role);
        Heading += p.Turn;
        Height += p.Climb;
        return Pieces.Count - 1;
    }

    /// <summary>Which way to turn by <paramref name="angle"/>: mostly back toward the start's heading once the road has turned far.</summary>
    public int Direction(float angle)
    {
        bool rightFits = MathF.Abs(Heading + angle) <= MaxHeading;
        bool leftFits = MathF.Abs(Heading - angle) <= MaxHeading;
        if (rightFits != leftFits) return rightFits ? 1 : -1;
        if (MathF.Abs(Heading) > 60 && rng.NextDouble() < 0.8) return Heading > 0 ? -1 : 1;
        return rng.NextDouble() < 0.5 ? 1 : -1;
    }

    /// <summary>A rise or fall that keeps the road within its height band.</summary>
    public float Climb(float wanted)
    {
        if (Height + wanted > MaxClimb || Height + wanted < -MaxSink) return -wanted;
        return wanted;
    }

    public float Between(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

    public float Round(float lo, float hi, float step = 5) => MathF.Round(Between(lo, hi) / step) * step;

    public int Turn(float angle, float radius, float bank = 0, float rise = 0, int? dir = null)
    {
        int d = dir ?? Direction(angle);
        radius = MathF.Max(radius, minRadius);
        // A short turn leans in gently: the bank builds up over a fifth of the turn, and a sudden twist is a bump.
        bank = MathF.Min(bank, MathF.Round(0.12f * radius * angle * MathF.PI / 180));
        return Add(bank >= 1 ? Piece.Banked(angle, radius, d, bank, rise) : Piece.Curve(angle, radius, d, rise), Role.Turn);
    }

    public int Straight(float length, Role role = Role.Free) => Add(Piece.Straight(length), role);

    /// <summary>About how long the track is so far (the laid centre line is a little longer on slopes).</summary>
    public float Length => Pieces.Sum(p => p.Kind switch
    {
        "curve" or "banked" => p.Radius * p.Angle * MathF.PI / 180,
        "loop" => MathF.Tau * p.Radius,
        _ => p.Length,
    });
}

/// <summary>The laid centre line of a finished layout, with each piece's stretch, for placing elements.</summary>
sealed class Laid
{
    public Centreline Line { get; }
    public IReadOnlyList<Piece> Pieces { get; }
    public IReadOnlyList<Role> Roles { get; }
    public float Length => Line.Length;
    /// <summary>Where the finish line is: 80 m before the end, as the reader puts it.</summary>
    public float Finish => Line.Length - 80;

    public Laid(Centreline line, IReadOnlyList<Piece> pieces, IReadOnlyList<Role> roles)
    {
        Line = line;
        Pieces = pieces;
        Roles = roles;
    }

    public PieceSpan Span(int piece) => Line.Spans[piece];

    /// <summary>The whole stretch from <paramref name="from"/> to <paramref name="to"/> has road under it.</summary>
    public bool OnRoad(float from, float to)
    {
        for (float d = from; d <= to + 1e-3f; d += 1)
            if (!Line.At(d).OnRoad) return false;
        return true;
    }

    public static Laid? Lay(Track t, float originY, float heading, float width)
    {
        var data = t.Pieces.Select((p, i) => p.ToData(i)).ToList();
        var line = Centreline.Lay(new Vector3(0, originY, 0), heading, data, width);
        if (line.FindSelfCrossing() != null) return null;
        return new Laid(line, t.Pieces.ToList(), t.Roles.ToList());
    }
}
