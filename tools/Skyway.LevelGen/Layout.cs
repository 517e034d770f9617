namespace Skyway.LevelGen;

/// <summary>
/// Lays a design out as a track: the opening straight, each section with bends in the level's shape between
/// them, more of the same until the track is long enough, and the last straight with the finish. A layout
/// that runs into itself or sinks too low is thrown away and tried again with other bends.
/// </summary>
static class Layout
{
    const int Attempts = 600;
    /// <summary>The road stays this high above the ground, metres.</summary>
    const float LowestRoad = 20;

    public static Laid Make(Design d, float originY, float heading)
    {
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var t = new Track(new Random(d.Number * 104729 + attempt), d.MinRadius);
            t.Straight(t.Round(d.Race ? 190 : 150, d.Race ? 220 : 190), Role.Opening);
            float budget = ConnectorBudget(d, t.Length);
            foreach (var s in d.Sections)
            {
                Connector(t, d, budget);
                s.Lay(t, d);
            }
            Connector(t, d, budget);
            while (t.Length < d.TargetLength - 250)
            {
                t.Straight(t.Round(100, 160));
                Connector(t, d, budget);
            }
            t.Straight(t.Round(200, 230), Role.Final);
            var laid = Laid.Lay(t, originY, heading, d.Width);
            if (laid != null && laid.Line.Samples.Min(s => s.Position.Y) >= LowestRoad) return laid;
        }
        throw new InvalidOperationException($"level {d.Number}: no layout in {Attempts} tries keeps clear of itself");
    }

    /// <summary>About how long each connector may be for the track to come out near its length: what the sections leave.</summary>
    static float ConnectorBudget(Design d, float opening)
    {
        var scratch = new Track(new Random(d.Number), d.MinRadius);
        foreach (var s in d.Sections) s.Lay(scratch, d);
        float left = d.TargetLength - opening - 215 - scratch.Length;
        return Math.Clamp(left / (d.Sections.Count + 1), 80, 420);
    }

    /// <summary>The bends between two sections, in the level's shape, about <paramref name="budget"/> metres long.</summary>
    static void Connector(Track t, Design d, float budget)
    {
        float r = d.MinRadius;
        var rng = t.Rng;
        // A turn taking about this share of the budget: as wide as the shape likes if there is room, down to the
        // tightest bend the level allows, and then less of a turn.
        (float Angle, float Radius) Bend(float angle, float lo, float hi, float share)
        {
            float want = budget * share;
            float radius = Math.Clamp(want / (angle * MathF.PI / 180), r, hi);
            if (radius > lo) radius = MathF.Max(lo, radius);
            radius = MathF.Ceiling(radius / 5) * 5;
            float arc = radius * angle * MathF.PI / 180;
            if (arc > want * 1.4f) angle = MathF.Max(25, MathF.Round(angle * want * 1.4f / arc / 5) * 5);
            return (angle, radius);
        }
        float Arc((float Angle, float Radius) b) => b.Radius * b.Angle * MathF.PI / 180;
        float Rest(float used) => MathF.Max(30, MathF.Round(MathF.Min(250, budget - used) / 5) * 5);
        switch (d.Shape)
        {
            case Shape.Sweeping:
            {
                var b = Bend(t.Round(30, 70), r * 1.8f, r * 2.6f, 0.6f);
                t.Turn(b.Angle, b.Radius);
                t.Straight(Rest(Arc(b)));
                break;
            }
            case Shape.Technical:
                if (rng.NextDouble() < 0.4)
                {
                    var b = Bend(t.Round(45, 70), r, r * 1.2f, 0.3f);
                    int dir = t.Direction(b.Angle);
                    t.Turn(b.Angle, b.Radius, dir: dir);
                    t.Straight(t.Round(20, 40));
                    t.Turn(b.Angle, b.Radius, dir: -dir);
                    t.Straight(Rest(2 * Arc(b) + 30));
                }
                else
                {
                    var b = Bend(t.Round(60, 110), r, r * 1.3f, 0.6f);
                    t.Turn(b.Angle, b.Radius);
                    t.Straight(Rest(Arc(b)));
                }
                break;
            case Shape.Switchback:
            {
                var b = Bend(t.Round(100, 180, 10), MathF.Max(r * 1.1f, 45), r * 1.4f, 0.65f);
                t.Turn(b.Angle, b.Radius, bank: t.Round(10, 18, 1));
                t.Straight(Rest(Arc(b)));
                break;
            }
            case Shape.Rolling:
            {
                float run = 0;
                if (budget > 200)
                {
                    float rise = t.Round(6, 12, 1) * (rng.NextDouble() < 0.5 ? 1 : -1);
                    run = MathF.Max(MathF.Abs(rise) * 8, t.Round(80, 120, 10));
                    t.Add(Piece.Slope(run, t.Climb(rise)), Role.Slope);
                }
                var b = Bend(t.Round(40, 90), r * 1.3f, r * 1.8f, 0.4f);
                t.Turn(b.Angle, b.Radius);
                t.Straight(Rest(run + Arc(b)));
                break;
            }
            default:
            {
                var b = Bend(90, r * 1.1f, r * 1.5f, 0.6f);
                t.Turn(b.Angle, b.Radius);
                t.Straight(Rest(Arc(b)));
                break;
            }
        }
    }
}
