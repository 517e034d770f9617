/*
 * Tests the autopilot at three depths. The first two tests judge real runs of the levels, taken
 * from the shared AutopilotRuns.All, so whichever reads it first waits for all the runs. The next
 * ones check the result line that carries a child process's outcome as text, and what RunAll
 * reports when a child gives none. AutopilotOptionTests covers the command line, through the whole
 * program for wrong options and through CommandLine.Parse alone for good ones.
 */
using System.Diagnostics;
using Skyway.Game.Content.Levels;
using Skyway.Game.Harness;

namespace Skyway.Desktop.Tests.Levels;

public sealed class AutopilotTests
{
    [Fact]
    public void The_autopilot_wins_every_level_within_its_time()
    {
        var results = AutopilotRuns.All;
        // Compares the sequences, so a level that is missing, repeated or out of order fails
        // before any result is judged.
        Assert.Equal(LevelLibrary.AvailableLevels, results.Select(r => r.Level));
        var lost = results.Where(r => !r.Won).Select(r => r.Line).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} levels lost:\n{string.Join("\n", lost)}");
        // The bonus level is exempt because its run lasts as long as its clock, but it must still
        // be won.
        Assert.All(results.Where(r => r.Level != LevelNumbers.Bonus), r => Assert.True(r.Seconds < r.TimeAllowed, r.Line));
    }

    /// <summary>
    /// About one and a half times the autopilot: room for an ordinary player, but still a clock to beat. The bonus
    /// arena's clock is its run, and the tutorial's keeps room for the hints that hold the car.
    /// </summary>
    [Fact]
    public void Every_clock_leaves_an_ordinary_player_a_fair_margin()
    {
        // A level passes when its clock is 1.3 to 1.8 times the run: a 60 s run allows 78 to 108
        // s. Lost runs are skipped, as they have no finishing time to compare; the test above
        // reports them.
        var unfair = AutopilotRuns.All
            .Where(r => r.Won && r.Level is not (LevelNumbers.Bonus or LevelNumbers.Tutorial))
            .Where(r => r.TimeAllowed < 1.3f * r.Seconds || r.TimeAllowed > 1.8f * r.Seconds)
            .Select(r => $"{r.Line}: {r.TimeAllowed / r.Seconds:0.00} x")
            .ToList();
        Assert.True(unfair.Count == 0,
            "these levels' times are not about 1.5 x the autopilot's (set them again with the level generator's --times, " +
            $"see content/levels/README.md):\n{string.Join("\n", unfair)}");
    }

    /// <summary>
    /// The last row's note has brackets of its own, so the parser must not end the note at the
    /// first closing one. The first row has no note and no brackets.
    /// </summary>
    [Theory]
    [InlineData("level   7  won    41.25 s of 62 s  falls 0", 7, true, 41.25f, 0, "")]
    [InlineData("level 101  won    89.00 s of 90 s  falls 2  (18 coins, 2 keys)", 101, true, 89f, 2, "18 coins, 2 keys")]
    [InlineData("level  59  lost  295.97 s of 297 s  falls 1  (time ran out at 624 m (straight), 6.5 m left, 1.1 m up)", 59, false, 295.97f, 1,
        "time ran out at 624 m (straight), 6.5 m left, 1.1 m up")]
    public void A_result_line_reads_back_as_the_result_it_shows(string line, int level, bool won, float seconds, int falls, string note)
    {
        var r = AutopilotResult.Parse(line)!;
        Assert.Equal((level, won, seconds, falls, note), (r.Level, r.Won, r.Seconds, r.Falls, r.Note));
        // Writing the result out again must give the same text, including the padded level number
        // and the two decimals of 89.00.
        Assert.Equal(line, r.Line);
    }

    /// <summary>
    /// The last row has the shape of a result but no level number, and must give null rather than
    /// throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ok: 3 expectations")]
    [InlineData("level x  won  1.00 s of 9 s  falls 0")]
    public void Other_output_is_not_taken_for_a_result(string line) => Assert.Null(AutopilotResult.Parse(line));

    [Fact]
    public async Task A_level_whose_process_gives_no_result_counts_as_lost_and_says_why()
    {
        // A child that cannot run at all: every level gets a lost result, still in level order.
        var results = await Autopilot.RunAll([3, 1, 2], _ => new ProcessStartInfo(Autopilot.DotnetHost, "no-such-program.dll")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        }, 2);
        // The levels are asked for unsorted on purpose: results must follow the order given, not
        // the numbers or whichever child ends first.
        Assert.Equal([3, 1, 2], results.Select(r => r.Level));
        Assert.All(results, r =>
        {
            Assert.False(r.Won);
            Assert.Contains("no result", r.Note);
        });
    }
}

/// <summary>The command line of the autopilot; these write to the console, so they run apart from other such tests.</summary>
[Collection("app")]
public sealed class AutopilotOptionTests
{
    /// <summary>
    /// Zero lies just below the allowed range and 108 is its top, which the test below accepts.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autopilot", "0" }, "--autopilot needs a level number from 1 to 108 or 'all', got '0'")]
    [InlineData(new[] { "--autopilot", "fast" }, "--autopilot needs a level number from 1 to 108 or 'all', got 'fast'")]
    [InlineData(new[] { "--autopilot" }, "--autopilot needs a value")]
    [InlineData(new[] { "--autopilot", "all" }, "--autopilot all runs headless: add --headless")]
    [InlineData(new[] { "--headless", "--autopilot", "3", "--script", "a.scn" }, "--autopilot cannot be combined with --script")]
    public void Wrong_autopilot_options_give_usage_and_exit_2(string[] args, string message)
    {
        var (exit, err) = CommandLineTests.RunMain(args);
        Assert.Equal(2, exit);
        Assert.Contains(message, err);
        Assert.Contains("--autopilot LEVEL|all", err);
    }

    [Theory]
    [InlineData(new[] { "--headless", "--autopilot", "all" }, null, true)]
    [InlineData(new[] { "--headless", "--autopilot", "12" }, 12, false)]
    [InlineData(new[] { "--autopilot", "108" }, 108, false)]
    public void The_autopilot_option_names_a_level_or_all(string[] args, int? level, bool all)
    {
        // Only parses, so no level is run. AutopilotLevel stays null for all, while Autopilot is
        // true in both forms.
        var cl = CommandLine.Parse(args);
        Assert.Equal((level, all, true), (cl.AutopilotLevel, cl.AutopilotAll, cl.Autopilot));
    }
}
