using System.Globalization;
using System.Text;
using Skyway.Game.Content.Levels;
using Skyway.Game.Harness;

namespace Skyway.Desktop.Tests.Levels;

/// <summary>content/levels/LEVELS.md: every level in one table, made from the level files and the autopilot's runs.</summary>
public static class LevelsTable
{
    public const string WriteVariable = "SKYWAY_WRITE_LEVELS";

    public static string FilePath => Path.Combine(Repo.Root, "content", "levels", "LEVELS.md");

    static readonly (string Kind, string One, string Many)[] Others =
    [
        ("Glass", "glass wall", "glass walls"), ("force", "boost pad", "boost pads"), ("addrb", "crate stack", "crate stacks"),
        ("TracksAnimCollider", "gate", "gates"), ("changewrongcollider", "wrong-way swap", "wrong-way swaps"),
        ("nospopup", "nitro straight", "nitro straights"), ("key", "key", "keys"), ("tutorialtag", "tutorial mark", "tutorial marks"),
    ];

    public static string Text(IReadOnlyList<AutopilotResult> runs)
    {
        var c = CultureInfo.InvariantCulture;
        var byLevel = runs.ToDictionary(r => r.Level);
        var sb = new StringBuilder();
        sb.Append("# The levels\n\n");
        sb.Append("Made from the level files and the autopilot's runs (`skyway --headless --autopilot all`) by the levels table test;\n");
        sb.Append($"do not edit it by hand. After changing a level, or anything that changes how the autopilot drives, write it again with\n\n");
        sb.Append($"    {WriteVariable}=1 dotnet test tests/Skyway.Desktop.Tests --filter LevelsTable\n\n");
        sb.Append("Mode 1-4 are the numbered levels' modes; *bonus* is the coin arena and *daily n* the daily missions. Time is the\n");
        sb.Append("clock in seconds, length the centre line in metres. Stunts: the ramps that spin or roll the car. Computer cars: how\n");
        sb.Append("many race. Autopilot: its time to the finish in whole seconds (on the bonus arena, the whole clock).\n\n");
        sb.Append("| Level | Name | Mode | Sky | Time | Length | Ramps | Stunts | Gaps | Loops | Checkpoints | Coins | Nitro | Hurdles | Other | Computer cars | Autopilot |\n");
        sb.Append("|---:|---|---|---|---:|---:|---:|---|---:|---:|---:|---:|---:|---:|---|---:|---:|\n");
        foreach (int n in LevelLibrary.AvailableLevels)
        {
            var d = LevelLibrary.Load(n);
            int Pieces(PieceKind k) => d.Pieces.Count(p => p.Kind == k);
            int Count(string kind) => d.Elements.Where(e => e.Kind == kind).Sum(e => e.Count);
            var stunts = d.Pieces.Where(p => p.Kind == PieceKind.Ramp && p.Ramp is not (RampKind.Jump or RampKind.Plain))
                .Select(p => Stunt(p.Ramp)).ToList();
            var other = Others.Select(o => (o.One, o.Many, N: Count(o.Kind))).Where(o => o.N > 0).Select(o => $"{o.N} {(o.N == 1 ? o.One : o.Many)}");
            int cars = n == LevelNumbers.Tutorial || n <= 20 ? 0 : n is >= 22 and <= 44 && n % 2 == 0 ? 3 : 1;
            string autopilot = byLevel.TryGetValue(n, out var r) ? r.Won ? r.WholeSeconds.ToString(c) : "lost" : "-";
            sb.Append(c, $"| {n} | {d.Name} | {Mode(n)} | {d.SkyPreset.Name} | {d.Time:0} | {d.Length:0} | {Pieces(PieceKind.Ramp)} | ");
            sb.Append(c, $"{string.Join(", ", stunts)} | {Pieces(PieceKind.Gap)} | {Pieces(PieceKind.Loop)} | {Count("CheckPoint")} | ");
            sb.Append(c, $"{Count("coin")} | {Count("nos")} | {Count("Hithurdle")} | {string.Join(", ", other)} | {cars} | {autopilot} |\n");
        }
        return sb.ToString();
    }

    static string Mode(int n) => n switch
    {
        LevelNumbers.Bonus => "bonus",
        > LevelNumbers.Bonus => $"daily {n - LevelNumbers.Bonus}",
        <= 20 => "1",
        <= 50 => "2",
        <= 75 => "3",
        _ => "4",
    };

    static string Stunt(RampKind k) => k switch
    {
        RampKind.Spin => "triple spin",
        RampKind.SpinOne => "spin",
        RampKind.RollLeft => "roll left",
        _ => "roll right",
    };
}

public sealed class LevelsTableTests
{
    [Fact]
    public void The_levels_table_shows_the_levels_as_they_are()
    {
        string wanted = LevelsTable.Text(AutopilotRuns.All);
        if (Environment.GetEnvironmentVariable(LevelsTable.WriteVariable) == "1")
        {
            File.WriteAllText(LevelsTable.FilePath, wanted);
            return;
        }
        string how = $"write it again with {LevelsTable.WriteVariable}=1 dotnet test tests/Skyway.Desktop.Tests --filter LevelsTable";
        Assert.True(File.Exists(LevelsTable.FilePath), $"{LevelsTable.FilePath} is missing: {how}");
        var have = File.ReadAllText(LevelsTable.FilePath).Split('\n');
        var want = wanted.Split('\n');
        for (int i = 0; i < Math.Max(have.Length, want.Length); i++)
        {
            string h = i < have.Length ? have[i] : "(end of file)", w = i < want.Length ? want[i] : "(end of table)";
            Assert.True(h == w, $"LEVELS.md is out of date at line {i + 1}:\n  it says  {h}\n  now      {w}\n{how}");
        }
    }
}
