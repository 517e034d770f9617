namespace Skyway.LevelGen;

/// <summary>
/// A stretch of track with one idea: a jump, a loop, a slalom, a spiral. It lays its pieces on the track and,
/// once the centre line is laid, puts its elements along them.
/// </summary>
abstract class Section
{
    protected readonly List<int> Own = new();

    /// <summary>The first and last piece it laid.</summary>
    public int First => Own[0];
    public int Last => Own[^1];

    /// <summary>A few words for the level's comment ("a spin ramp over a 22 m gap").</summary>
    public abstract string Words { get; }

    /// <summary>Lays the section's pieces (again, on a fresh track, when a layout is tried anew).</summary>
    public void Lay(Track t, Design d)
    {
        Own.Clear();
        Build(t, d);
    }

    protected abstract void Build(Track t, Design d);

    public virtual void Place(Placer p, Design d) { }

    protected int Add(Track t, Piece piece, Role role)
    {
        int i = t.Add(piece, role);
        Own.Add(i);
        return i;
    }

    protected int Straight(Track t, float length, Role role = Role.Free) => Add(t, Piece.Straight(length), role);
}

/// <summary>What a straight of its own carries.</summary>
enum Filling { Coins, Hurdles, Glass, Props, BoostStrip, Gate, NitroStretch }

/// <summary>A straight with something on it: coins, hurdles to steer round, glass to crash through, a gate, a boost strip.</summary>
sealed class StraightSection(Filling filling) : Section
{
    public Filling Filling => filling;
    int road;

    public override string Words => filling switch
    {
        Filling.Hurdles => "hurdles",
        Filling.Glass => "glass walls",
        Filling.Props => "crates to smash",
        Filling.BoostStrip => "a boost strip",
        Filling.Gate => "a gate",
        Filling.NitroStretch => "a nitro straight",
        _ => "",
    };

    protected override void Build(Track t, Design d)
    {
        float length = filling switch
        {
            Filling.Hurdles => d.Race ? t.Round(200, 240) : t.Round(190, 240),
            Filling.BoostStrip => t.Round(380, 440, 10),
            Filling.NitroStretch => t.Round(340, 420, 10),
            Filling.Glass => t.Round(170, 210),
            _ => t.Round(150, 200),
        };
        road = Straight(t, length);
    }

    public override void Place(Placer p, Design d)
    {
        var s = p.Span(road);
        float a = s.Start, len = s.Length;
        switch (filling)
        {
            case Filling.Hurdles:
                p.Hurdles(a + 45, a + len - 30, d);
                break;
            case Filling.Glass:
            {
                int count = d.Mode >= 3 ? 3 : 2;
                p.Add(new Element { Kind = "Glass", At = a + 50, Count = count, Spacing = 36 }, obstacle: true);
                p.Coins(a + 64, 0, 5, 6, 0);
                break;
            }
            case Filling.Props:
            {
                float side = p.Side();
                p.Add(new Element { Kind = "addrb", At = a + 50, Offset = 2.2f * side, Count = 3, Spacing = 9, Step = -2.2f * side }, obstacle: true);
                p.Add(new Element { Kind = "addrb", At = a + 110, Offset = -2.6f * side, Count = 2, Spacing = 12, Step = 1.5f * side }, obstacle: true);
                break;
            }
            case Filling.BoostStrip:
                // Pads in a row at the start of a long straight: room to use the speed before the next bend.
                p.Add(new Element { Kind = "force", At = a + 40, Count = d.Mode >= 3 ? 3 : 2, Spacing = 16 }, obstacle: true);
                p.Coins(a + 120, p.Side() * 3, 8, 12, 0);
                break;
            case Filling.Gate:
                p.Add(new Element { Kind = "TracksAnimCollider", At = a + 50, Length = 40 }, obstacle: true);
                p.Coins(a + 110, 0, 5, 8, 0);
                break;
            case Filling.NitroStretch:
                p.Add(new Element { Kind = "nos", At = a + 25, Offset = 2.5f * p.Side() });
                p.Add(new Element { Kind = "nospopup", At = a + 45 });
                p.Add(new Element { Kind = "NosPopDown", At = a + len - 60 });
                p.Coins(a + 90, -2.5f, 8, 20, 0.6f);
                break;
            default:
                p.Coins(a + 40, p.Side() * 2.5f, 7, 9, p.Side() * 0.7f);
                break;
        }
    }
}

/// <summary>A ramp on a straight, with no gap after it: a kicker.</summary>
sealed class KickerSection(string ramp, float height) : Section
{
    int lip;

    public override string Words => ramp == "plain" ? "a kicker" : "a ramp";

    protected override void Build(Track t, Design d)
    {
        Straight(t, t.Round(80, 110), Role.RunUp);
        lip = Add(t, Piece.RampOf(ramp, height, MathF.Round(height * 6)), Role.Ramp);
        Straight(t, t.Round(110, 140), Role.Landing);
    }

    public override void Place(Placer p, Design d)
    {
        var s = p.Span(lip);
        p.Coins(s.End + 6, 0, 4, 6, 0, lift: height + 1.6f);
        // Computer cars stay level over it.
        if (d.Race) p.Add(new Element { Kind = "JumpingAI", At = s.Start - 5, Length = s.Length + 50 });
    }
}

/// <summary>A ramp and a gap to jump, with a run-up before and room to land after.</summary>
sealed class JumpSection(string ramp, float height, float gap, float drop) : Section
{
    int runUp, hole, landing;

    public float GapLength => gap;

    public override string Words => ramp switch
    {
        "spin" => $"a triple-spin ramp over a {gap:0} m gap",
        "spinOne" => $"a spin ramp over a {gap:0} m gap",
        "rollLeft" => $"a left roll over a {gap:0} m gap",
        "rollRight" => $"a right roll over a {gap:0} m gap",
        _ => drop > 0 ? $"a {gap:0} m gap dropping {drop:0} m" : $"a {gap:0} m gap",
    };

    public bool Stunt => ramp != "jump";

    protected override void Build(Track t, Design d)
    {
        runUp = Straight(t, t.Round(Stunt ? 150 : 130, Stunt ? 190 : 170), Role.RunUp);
        // Stunt ramps are steeper (a spin or a roll needs the time in the air), but not so steep the car goes sky-high.
        float length = MathF.Round(height * (Stunt ? 5f : 6f));
        Add(t, Piece.RampOf(ramp, height, length), Role.Ramp);
        hole = Add(t, Piece.Gap(gap, t.Climb(-drop) < 0 ? drop : 0), Role.Gap);
        // Stunt flights are long: the landing straight is too.
        landing = Straight(t, t.Round(Stunt ? 170 : 120, Stunt ? 210 : 150), Role.Landing);
    }

    public override void Place(Placer p, Design d)
    {
        var run = p.Span(runUp);
        var g = p.Span(hole);
        // A boost pad only before a plain jump: a stunt wants a steady take-off, not a kick.
        if (d.Mode >= 2 && !Stunt && p.Rng.NextDouble() < 0.5)
            p.Add(new Element { Kind = "force", At = run.End - 45 }, obstacle: true);
        else p.Add(new Element { Kind = "nos", At = run.Start + 30, Offset = 2.5f * p.Side() });
        p.Coins(g.Start + 2, 0, 4, MathF.Max(4, g.Length / 4), 0, lift: height + 1.8f);
        var land = p.Span(landing);
        p.Add(new Element { Kind = "ResetCar", At = land.Start + 2, Length = 40 });
        p.Prefer(land.Start + 60);
    }
}

/// <summary>A vertical loop: a long run-up, the loop, and a straight out of it.</summary>
sealed class LoopSection(float radius) : Section
{
    int runUp, exit;

    public override string Words => "a loop";

    protected override void Build(Track t, Design d)
    {
        runUp = Straight(t, t.Round(150, 180), Role.RunUp);
        Add(t, Piece.Loop(radius, t.Rng.NextDouble() < 0.5 ? 1 : -1), Role.Loop);
        exit = Straight(t, t.Round(110, 140), Role.Landing);
    }

    public override void Place(Placer p, Design d)
    {
        var run = p.Span(runUp);
        if (d.Mode >= 2) p.Add(new Element { Kind = "force", At = run.End - 60 }, obstacle: true);
        var o = p.Span(exit);
        p.Coins(o.Start + 20, 0, 5, 7, 0);
        p.Prefer(o.Start + 45);
    }
}

/// <summary>A climbing (or falling) full turn: the road passes over itself.</summary>
sealed class SpiralSection(float radius, float rise) : Section
{
    int turn;

    public override string Words => rise > 0 ? "a climbing spiral" : "a spiral down";

    protected override void Build(Track t, Design d)
    {
        float r = t.Climb(rise);
        turn = Add(t, t.Rng.NextDouble() < 0.5 ? Piece.Curve(360, radius, t.Direction(0), r) : Piece.Banked(360, radius, t.Direction(0), 10, r), Role.Turn);
        Straight(t, t.Round(70, 110));
    }

    public override void Place(Placer p, Design d)
    {
        var s = p.Span(turn);
        p.Coins(s.Start + s.Length * 0.3f, 2.5f * -Sign(p.Pieces[turn].Dir), 6, 14, 0);
    }

    static float Sign(int dir) => dir > 0 ? 1 : -1;
}

/// <summary>A crest: up, a short top, and down again, with coins hung where the car takes off.</summary>
sealed class HillSection(float rise) : Section
{
    int top;

    public override string Words => "a hill";

    protected override void Build(Track t, Design d)
    {
        float r = t.Climb(rise);
        float run = MathF.Max(80, MathF.Round(MathF.Abs(r) * 5 / 10) * 10);
        Add(t, Piece.Slope(run, r), Role.Slope);
        top = Straight(t, t.Round(40, 70));
        Add(t, Piece.Slope(run, -r), Role.Slope);
    }

    public override void Place(Placer p, Design d)
    {
        var s = p.Span(top);
        p.Coins(s.Start + 8, 0, 4, 8, 0, lift: 1.6f);
    }
}

/// <summary>A banked hairpin: the road turns right round.</summary>
sealed class HairpinSection(float radius, float bank) : Section
{
    int turn;

    public override string Words => "a banked hairpin";

    protected override void Build(Track t, Design d)
    {
        float angle = t.Round(150, 180, 10);
        turn = Add(t, Piece.Banked(angle, MathF.Max(radius, t.MinRadius), t.Direction(angle), bank), Role.Turn);
        Straight(t, t.Round(90, 130));
    }

    public override void Place(Placer p, Design d)
    {
        var s = p.Span(turn);
        int dir = p.Pieces[turn].Dir;
        // Along the inside of the turn, where the fast line runs.
        int count = Math.Clamp((int)((s.Length - 40) / 10), 4, 10);
        p.Coins(s.Start + 20, dir * 3f, count, 10, 0);
    }
}

/// <summary>A left-right (or right-left) flick.</summary>
sealed class EssesSection(float radius, float angle) : Section
{
    public override string Words => "esses";

    protected override void Build(Track t, Design d)
    {
        int dir = t.Direction(angle);
        Add(t, Piece.Curve(angle, radius, dir), Role.Turn);
        Straight(t, t.Round(20, 40));
        Add(t, Piece.Curve(angle, radius, -dir), Role.Turn);
        Straight(t, t.Round(60, 90));
    }
}
