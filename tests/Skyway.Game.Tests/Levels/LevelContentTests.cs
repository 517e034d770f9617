using Skyway.Game.Content.Levels;

namespace Skyway.Game.Tests.Levels;

/// <summary>What the set of levels promises a player: all there, night only where it belongs, no two neighbours alike, every kind of element met early.</summary>
public sealed class LevelContentTests
{
    static readonly int[] Night = [2, 4, 22];

    [Fact]
    public void Every_level_of_the_four_modes_the_bonus_arena_and_the_daily_missions_is_there()
    {
        Assert.Equal(Enumerable.Range(1, LevelNumbers.LastDailyMission), LevelLibrary.AvailableLevels);
    }

    [Fact]
    public void Only_levels_2_4_and_22_are_at_night()
    {
        var night = LevelLibrary.AvailableLevels.Where(n => LevelLibrary.Load(n).SkyPreset.Night);
        Assert.Equal(Night, night);
    }

    /// <summary>Levels next to each other in a mode's grid, or daily missions one after another, never share a sky, a ground or a colour.</summary>
    [Fact]
    public void Neighbouring_levels_look_different()
    {
        var same = new List<string>();
        foreach (var (a, b) in Pairs())
        {
            var x = LevelLibrary.Load(a);
            var y = LevelLibrary.Load(b);
            if (x.Sky == y.Sky && !(Night.Contains(a) && Night.Contains(b))) same.Add($"{a} and {b}: both {x.SkyPreset.Name}");
            // Levels 1 and 2, and 21 and 22, were made by hand over the same sea before this rule.
            if (x.Scenery.Ground == y.Scenery.Ground && (a, b) is not ((1, 2) or (21, 22))) same.Add($"{a} and {b}: both over {x.Scenery.Ground}");
            if (x.Accent == y.Accent) same.Add($"{a} and {b}: the same accent");
            if (x.Pieces.Select(p => (p.Kind, p.Angle, p.Radius, p.Length)).SequenceEqual(y.Pieces.Select(p => (p.Kind, p.Angle, p.Radius, p.Length))))
                same.Add($"{a} and {b}: the same track");
        }
        Assert.True(same.Count == 0, string.Join("\n", same));
    }

    static IEnumerable<(int, int)> Pairs()
    {
        for (int n = 1; n < 100; n++) yield return (n, n + 1);
        for (int n = LevelNumbers.FirstDailyMission; n < LevelNumbers.LastDailyMission; n++) yield return (n, n + 1);
    }

    /// <summary>By level 30 a player has met every piece, every ramp and every element a numbered level can hold.</summary>
    [Fact]
    public void Every_kind_of_piece_ramp_and_element_appears_by_level_30()
    {
        var early = Enumerable.Range(1, 30).Select(LevelLibrary.Load).ToList();
        var pieces = early.SelectMany(d => d.Pieces).ToList();
        Assert.Equal(Enum.GetValues<PieceKind>().ToHashSet(), pieces.Select(p => p.Kind).ToHashSet());
        Assert.Equal(Enum.GetValues<RampKind>().ToHashSet(), pieces.Where(p => p.Kind == PieceKind.Ramp).Select(p => p.Ramp).ToHashSet());

        // Fall zones and the computer cars' jump guards come with every gap; keys belong to the bonus arena.
        var kinds = early.SelectMany(d => d.Elements).Select(e => e.Kind).ToHashSet();
        if (pieces.Any(p => p.Kind == PieceKind.Gap)) kinds.UnionWith(["failed", "JumpingAI"]);
        var missing = ElementKinds.Names.Where(k => k != "key" && !kinds.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "not in levels 1-30: " + string.Join(", ", missing));
        Assert.Contains(LevelLibrary.Load(LevelNumbers.Bonus).Elements, e => e.Kind == "key");
    }

    /// <summary>Modes get harder: longer on average, and the stunt ramps and loops come in with mode 2.</summary>
    [Fact]
    public void The_modes_rise_in_difficulty()
    {
        float Average(int from, int to) => Enumerable.Range(from, to - from + 1).Average(n => LevelLibrary.Load(n).Length);
        float[] lengths = [Average(1, 20), Average(21, 50), Average(51, 75), Average(76, 100)];
        Assert.True(lengths.Zip(lengths.Skip(1)).All(p => p.First < p.Second), "average lengths " + string.Join(", ", lengths.Select(l => l.ToString("0"))));
        foreach (int n in Enumerable.Range(1, 20))
            Assert.DoesNotContain(LevelLibrary.Load(n).Pieces, p => p.Kind == PieceKind.Loop || p.Ramp is RampKind.Spin or RampKind.SpinOne or RampKind.RollLeft or RampKind.RollRight);
    }
}
