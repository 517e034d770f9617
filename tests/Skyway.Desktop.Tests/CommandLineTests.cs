using Skyway.Game.Harness;

namespace Skyway.Desktop.Tests;

[Collection("app")]
public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--headless" }, "--headless needs --script FILE")]
    [InlineData(new[] { "--seed", "x", "--script", "a.scn" }, "--seed needs a whole number")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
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
        try { return (Program.Main(args), err.ToString()); }
        finally { Console.SetError(saved); }
    }

    [Fact]
    public void Events_sent_by_a_run_reach_the_save_file_and_the_events_command()
    {
        using var dir = new TempDir();
        var r = ScenarioRunner.Run("launch\nwait-for scene GamePlay 5", "events.scn", new ScenarioOptions { DataDir = dir.Path });
        Assert.Equal(0, r.ExitCode);
        var output = new StringWriter();
        var saved = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(0, Program.Main(["--events", "1", "--data-dir", dir.Path])); }
        finally { Console.SetOut(saved); }
        var lines = output.ToString().Trim().Split('\n');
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
