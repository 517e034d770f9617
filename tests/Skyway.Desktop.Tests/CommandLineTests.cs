/*
 * Drives the program through Program.Main inside the test process and checks exit codes, console
 * text and what is left on disk. Tests that look at errors go through RunMain, which captures
 * standard error; those that look at results swap Console.Out themselves. Each test that needs
 * files works in its own TempDir, passed on as the data folder, script path or search root. Across
 * the tests, exit 0 means success, 1 a failed expectation in a script, and 2 wrong options, an
 * unusable folder or save, or a missing script.
 */
using Skyway.Game.Harness;

namespace Skyway.Desktop.Tests;

/// <summary>
/// Console.Out and Console.Error belong to the whole process. Tests in one xunit collection do not
/// run in parallel with each other, so these cannot catch one another's output.
/// </summary>
[Collection("app")]
public sealed class CommandLineTests
{
    /// <summary>
    /// The number rows separate text that is no number, a number beyond the int range (2147483647
    /// is its top) and one that fits but is not allowed, such as 0 events.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--headless" }, "--headless needs --script FILE")]
    [InlineData(new[] { "--seed", "x", "--script", "a.scn" }, "--seed needs a whole number")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder, got an empty name")]
    [InlineData(new[] { "--headless", "--script", " " }, "--script needs a file, got an empty name")]
    [InlineData(new[] { "--events", "99999999999" }, "--events: 99999999999 is too large (at most 2147483647)")]
    [InlineData(new[] { "--events", "0" }, "--events needs a positive number, got 0")]
    [InlineData(new[] { "--seed", "-99999999999", "--headless", "--script", "a.scn" }, "--seed: -99999999999 is too small")]
    public void Wrong_options_give_usage_and_exit_2(string[] args, string message)
    {
        var (exit, err) = RunMain(args);
        Assert.Equal(2, exit);
        Assert.Contains(message, err);
        Assert.Contains("usage: skyway", err);
    }

    /// <summary>Runs the program's entry point and returns its exit code and what it wrote to standard error.</summary>
    internal static (int Exit, string Error) RunMain(string[] args)
    {
        var err = new StringWriter();
        var saved = Console.Error;
        Console.SetError(err);
        // The tuple is evaluated left to right, so Main has finished before the text is taken. The
        // finally puts the real stream back even when Main throws.
        try { return (Program.Main(args), err.ToString()); }
        finally { Console.SetError(saved); }
    }

    /// <summary>
    /// The rows are built before the test has a temporary folder, so {script} marks where the path
    /// of the real script goes. The empty row is a start with no options.
    /// </summary>
    public static TheoryData<string[]> Modes() => new()
    {
        new[] { "--events", "5" },
        new[] { "--headless", "--script", "{script}" },
        new[] { "--script", "{script}" },
        new[] { "--headless", "--autopilot", "1" },
        new[] { "--autopilot", "1" },
        new[] { "--headless", "--autopilot", "all" },
        Array.Empty<string>(),
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_data_folder_that_cannot_be_used_stops_every_mode_with_exit_2(string[] mode)
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "ok.scn");
        File.WriteAllText(script, "pref Coins 1\n");
        var file = Path.Combine(dir.Path, "in-the-way");
        File.WriteAllText(file, "not a folder");
        var args = mode.Select(a => a == "{script}" ? script : a).ToArray();
        // Two ways to be unusable: the path is itself a file, or it lies below one, so the folder
        // cannot be created. The second message must also name the file that blocks it.
        foreach (var (dataDir, fault) in new[] { (file, "is a file, not a folder"), (Path.Combine(file, "save"), $"cannot be made: {file} is a file") })
        {
            var (exit, err) = RunMain([.. args, "--data-dir", dataDir]);
            Assert.True(exit == 2, $"{string.Join(' ', args)}: exit {exit}, {err}");
            Assert.Contains($"skyway: the data folder '{dataDir}' {fault}", err);
        }
        // Refusing the folder must leave the file that was in the way as it was.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void The_events_command_only_reads()
    {
        using var dir = new TempDir();
        // A save it cannot read is reported and left exactly where and as it is.
        var damaged = Path.Combine(dir.Path, "damaged");
        Directory.CreateDirectory(damaged);
        File.WriteAllText(Path.Combine(damaged, "save.db"), "not a save at all");
        // The number after --events is optional: here another option follows it directly.
        var (exit, err) = RunMain(["--events", "--data-dir", damaged]);
        Assert.Equal(2, exit);
        Assert.Contains("cannot read the events", err);
        Assert.Equal(["save.db"], Directory.GetFiles(damaged).Select(Path.GetFileName));
        Assert.Equal("not a save at all", File.ReadAllText(Path.Combine(damaged, "save.db")));

        // No save yet: nothing to print, and nothing made.
        var none = Path.Combine(dir.Path, "none");
        // The empty string is standard error only, as RunMain does not capture standard output.
        Assert.Equal((0, ""), RunMain(["--events", "--data-dir", none]));
        Assert.False(Path.Exists(none));
    }

    [Fact]
    public void The_autopilot_plays_on_the_save_in_the_data_folder_when_given_one()
    {
        using var dir = new TempDir();
        var output = new StringWriter();
        var saved = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(0, Program.Main(["--headless", "--autopilot", "1", "--data-dir", dir.Path])); }
        finally { Console.SetOut(saved); }
        Assert.StartsWith("level   1  won", output.ToString());
        // Reading the events back from the same folder shows that the run saved there. Level 1 is
        // expected under event names ending in 0.
        var events = Skyway.Engine.Storage.SqliteSaveFile.ReadEvents(dir.Path, 100).Select(e => e.Name).ToList();
        Assert.Contains("LevelStart0", events);
        Assert.Contains("LevelComplete0", events);
    }

    [Fact]
    public void A_script_that_is_not_there_is_a_wrong_script()
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "missing.scn");
        var output = new StringWriter();
        var saved = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(2, Program.Main(["--headless", "--script", script])); }
        finally { Console.SetOut(saved); }
        // The whole of standard output is compared, so the message must come alone, without the
        // usage text.
        Assert.Equal($"{script}: there is no such script file", output.ToString().Trim());
    }

    [Fact]
    public void SKYWAY_CONTENT_wins_over_the_levels_beside_or_above_the_program()
    {
        using var dir = new TempDir();
        // The program sits two folders below the root, so the levels folder above it is found only
        // by walking up from app/bin.
        string program = Path.Combine(dir.Path, "app", "bin");
        string beside = Path.Combine(program, "content", "levels");
        string above = Path.Combine(dir.Path, "content", "levels");
        string chosen = Path.Combine(dir.Path, "mine", "levels");
        foreach (var d in new[] { beside, above, chosen }) Directory.CreateDirectory(d);

        // The first argument is the content folder, and its levels subfolder comes back: mine
        // gives mine/levels. Null and the empty string below both count as not set. The folder
        // beside the program has to be deleted before the one above can win.
        Assert.Equal(chosen, Skyway.Game.Content.GameContent.FindLevelsDir(Path.Combine(dir.Path, "mine"), program));
        Assert.Equal(beside, Skyway.Game.Content.GameContent.FindLevelsDir(null, program));
        Directory.Delete(beside);
        Assert.Equal(above, Skyway.Game.Content.GameContent.FindLevelsDir("", program));
        // Set but wrong is an error, not a quiet fall back on another folder.
        var e = Assert.Throws<DirectoryNotFoundException>(() => Skyway.Game.Content.GameContent.FindLevelsDir(Path.Combine(dir.Path, "typo"), program));
        Assert.Contains("SKYWAY_CONTENT is set to", e.Message);
    }

    [Fact]
    public void Events_sent_by_a_run_reach_the_save_file_and_the_events_command()
    {
        using var dir = new TempDir();
        // The scenario runs in this process and writes to the data folder. The command below then
        // reads the same folder, so the event has to be in the save file by the time Run returns.
        var r = ScenarioRunner.Run("launch\nwait-for scene GamePlay 5", "events.scn", new ScenarioOptions { DataDir = dir.Path });
        Assert.Equal(0, r.ExitCode);
        var output = new StringWriter();
        var saved = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(0, Program.Main(["--events", "1", "--data-dir", dir.Path])); }
        finally { Console.SetOut(saved); }
        var lines = output.ToString().Trim().Split('\n');
        // Asking for 1 event must print one line, though the run may have sent more.
        Assert.Single(lines);
        Assert.EndsWith("TutorialLevelOpen", lines[0].Trim());
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d  ", lines[0]);
    }

    [Fact]
    public void A_headless_script_prints_its_result_and_exits_with_its_status()
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "fail.scn");
        File.WriteAllText(script, "pref Coins 1\nexpect pref Coins = 2\n");
        var output = new StringWriter();
        var saved = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(1, Program.Main(["--headless", "--script", script])); }
        finally { Console.SetOut(saved); }
        Assert.Equal($"{script}:2: expected pref Coins = 2, got 1", output.ToString().Trim());
    }
}
