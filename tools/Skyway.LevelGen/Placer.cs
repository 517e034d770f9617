using Skyway.Game.Content.Levels;

namespace Skyway.LevelGen;

/// <summary>
/// Puts elements along a laid track: each section's own, then checkpoints, nitro and coins where the track
/// has room, keeping hurdles, glass and pads clear of one another and of the places a car is put back.
/// </summary>
sealed class Placer(Laid laid, Random rng)
{
    readonly List<Element> elements = new();
    /// <summary>Stretches holding something the car runs into or over (hurdles, glass, pads, gates).</summary>
    readonly List<(float From, float To)> obstacles = new();
    readonly List<float> preferred = new();
    int side = 1;

    public Random Rng => rng;
    public IReadOnlyList<Piece> Pieces => laid.Pieces;

    public PieceSpan Span(int piece) => laid.Span(piece);

    /// <summary>Left and right by turns.</summary>
    public float Side() => side = -side;

    public void Add(Element e, bool obstacle = false)
    {
        e = e.Rounded();
        elements.Add(e);
        if (obstacle) obstacles.Add((e.At - 6, e.End + 6));
    }

    /// <summary>A place a checkpoint should go if it can: just after a landing or a loop.</summary>
    public void Prefer(float at) => preferred.Add(at);

    public void Coins(float at, float offset, int count, float spacing, float step, float? lift = null)
    {
        if (at + (count - 1) * spacing > laid.Finish - 5) return;
        elements.Add(new Element { Kind = "coin", At = at, Offset = offset, Count = count, Spacing = spacing, Step = step, Lift = lift }.Rounded());
    }

    /// <summary>Hurdles from <paramref name="from"/> to <paramref name="to"/>: a slalom to steer through, or (in a race) chicanes at the sides that leave the middle free for the computer cars.</summary>
    public void Hurdles(float from, float to, Design d)
    {
        float s = Side();
        if (d.Race)
        {
            // The middle stays free: computer cars drive it.
            float edge = d.Width / 2 - 2.6f;
            for (float at = from; at <= to; at += 40, s = -s)
                Add(new Element { Kind = "Hithurdle", At = at, Offset = edge * s, Width = 3.6f }, obstacle: true);
            return;
        }
        if (d.Mode == 1 && d.Number < 8)
        {
            Add(new Element { Kind = "Hithurdle", At = from, Offset = 3.2f * s }, obstacle: true);
            Add(new Element { Kind = "Hithurdle", At = from + 45, Offset = -3.2f * s }, obstacle: true);
            return;
        }
        for (float at = from; at <= to; at += 38, s = -s)
            Add(new Element { Kind = "Hithurdle", At = at, Offset = 2.4f * s }, obstacle: true);
    }

    /// <summary>Checkpoints about every 250-400 m, never where a car put back would start too slow for a gap or loop ahead, nor on an obstacle.</summary>
    public void Checkpoints()
    {
        var banned = new List<(float, float)> { (0, 110), (laid.Finish - 70, laid.Length) };
        for (int i = 0; i < laid.Pieces.Count; i++)
        {
            var s = laid.Span(i);
            switch (laid.Roles[i])
            {
                case Role.Gap:
                case Role.Loop:
                    // The run-up before: a car put back there could not get up to speed.
                    banned.Add((s.Start - 230, s.End + 25));
                    break;
                case Role.Ramp:
                    banned.Add((s.Start - 15, s.End + 15));
                    break;
            }
        }
        foreach (var (from, to) in obstacles) banned.Add((from - 20, to + 20));
        bool Allowed(float d) => banned.All(b => d < b.Item1 || d > b.Item2) && laid.OnRoad(d - 3, d + 3);

        var candidates = new SortedSet<float>(preferred.Where(Allowed));
        for (float d = 120; d < laid.Finish - 70; d += 10)
            if (Allowed(d)) candidates.Add(d);
        float last = 0;
        foreach (float d in candidates)
        {
            bool wanted = preferred.Contains(d) ? d - last >= 150 : d - last >= 320;
            if (!wanted) continue;
            // A better place comes soon: wait for it.
            if (!preferred.Contains(d) && preferred.Any(q => q > d && q - d < 120 && Allowed(q))) continue;
            elements.Add(new Element { Kind = "CheckPoint", At = MathF.Round(d) });
            last = d;
        }
    }

    /// <summary>Nitro bottles on straights, about one every 450 m, clear of obstacles.</summary>
    public void Nitro()
    {
        float next = 200;
        for (int i = 0; i < laid.Pieces.Count; i++)
        {
            if (laid.Roles[i] is not (Role.Free or Role.Opening or Role.Landing)) continue;
            var s = laid.Span(i);
            float at = MathF.Max(s.Start + 20, next);
            // Not inside a row of coins: one pickup at a time.
            if (elements.FirstOrDefault(e => e.Kind == "coin" && at > e.At - 10 && at < e.End + 10) is { } row) at = row.End + 15;
            if (at > s.End - 20 || at > laid.Finish - 40 || Crowded(at)) continue;
            if (elements.Any(e => e.Kind == "nos" && MathF.Abs(e.At - at) < 200)) continue;
            elements.Add(new Element { Kind = "nos", At = MathF.Round(at), Offset = 2.5f * Side() });
            next = at + 450;
        }
    }

    /// <summary>Rows of coins on the turns and straights that carry nothing yet.</summary>
    public void MoreCoins()
    {
        for (int i = 0; i < laid.Pieces.Count; i++)
        {
            var s = laid.Span(i);
            if (s.Length < 90 || laid.Roles[i] is not (Role.Free or Role.Turn or Role.Opening)) continue;
            float at = s.Start + 25;
            if (elements.Any(e => e.Kind == "coin" && e.At < s.End && e.End > s.Start) || Crowded(at) || Crowded(at + 50)) continue;
            var p = laid.Pieces[i];
            if (p.IsTurn) Coins(at, 2.5f * p.Dir, Math.Clamp((int)((s.Length - 40) / 10), 4, 8), 10, 0);
            else Coins(at, 0, 6, 9, 0.8f * Side());
        }
    }

    /// <summary>The level's wrong-way volumes: behind the start, and from each swap point on the one behind it.</summary>
    public void WrongWay(int swaps)
    {
        if (swaps == 0)
        {
            elements.Add(new Element { Kind = "Wrong", At = 0, Length = 8 });
            return;
        }
        elements.Add(new Element { Kind = "Wrong", At = 0, Length = 8, Set = "start" });
        string[] names = ["start", "first", "second", "third", "fourth"];
        float spacing = (laid.Finish - 300) / swaps;
        int made = 0;
        for (float d = 280; d < laid.Finish - 120 && made < swaps; d += 10)
        {
            float zone = d - 60;
            if (!laid.OnRoad(zone, d + 3) || Crowded(zone, 30) || Crowded(d)) continue;
            made++;
            elements.Add(new Element { Kind = "Wrong", At = zone, Length = 24, Set = names[made] });
            elements.Add(new Element { Kind = "changewrongcollider", At = d, NewSet = names[made], OldSet = names[made - 1] });
            d += MathF.Max(200, spacing) - 10;
        }
    }

    bool Crowded(float at, float depth = 0) => obstacles.Any(o => at + depth > o.From - 8 && at < o.To + 8);

    /// <summary>Everything placed, in order along the track.</summary>
    public List<Element> Sorted() => elements.OrderBy(e => e.At).ThenBy(e => e.Kind, StringComparer.Ordinal).ToList();
}
