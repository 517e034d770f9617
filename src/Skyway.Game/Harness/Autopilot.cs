using System.Globalization;
using System.Text.RegularExpressions;
using Skyway.Engine.Input;
using Skyway.Engine.Platform;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Game.Content.Levels;
using Skyway.Game.Core;
using Skyway.Game.Level;

namespace Skyway.Game.Harness;

/// <summary>How one autopilot run of a level ended.</summary>
public sealed partial record AutopilotResult(int Level, bool Won, float Seconds, int Falls, float TimeAllowed, string Note)
{
    /// <summary>The run's time in whole seconds, as the levels table shows it.</summary>
    public int WholeSeconds => (int)MathF.Round(Seconds);

    /// <summary>One line a person can read and <see cref="Parse"/> can read back.</summary>
    public string Line
    {
        get
        {
            var c = CultureInfo.InvariantCulture;
            string line = string.Format(c, "level {0,3}  {1}  {2,6:0.00} s of {3:0} s  falls {4}", Level, Won ? "won " : "lost",
                                        Seconds, TimeAllowed, Falls);
            return Note.Length > 0 ? $"{line}  ({Note})" : line;
        }
    }

    [GeneratedRegex(@"^level\s+(\d+)\s+(won|lost)\s+([\d.]+) s of ([\d.]+) s\s+falls (\d+)(?:\s+\((.*)\))?\s*$")]
    private static partial Regex LinePattern();

    /// <summary>Reads a <see cref="Line"/> back, or null when the text is not one.</summary>
    public static AutopilotResult? Parse(string line)
    {
        var m = LinePattern().Match(line.Trim());
        if (!m.Success) return null;
        var c = CultureInfo.InvariantCulture;
        return new AutopilotResult(int.Parse(m.Groups[1].Value, c), m.Groups[2].Value == "won", float.Parse(m.Groups[3].Value, c),
            int.Parse(m.Groups[5].Value, c), float.Parse(m.Groups[4].Value, c), m.Groups[6].Value);
    }
}

/// <summary>
/// Drives a level from start to finish through the real game: the same scenes, intro, timer, finish and fall
/// zones a player gets, with the computer driver steering the player's car along the track through the
/// on-screen controls, and nitro and the reset button pressed where a player would. A level is won when the
/// finish brings up the win screen (or a milestone panel before it); it is lost when the failure screen or the
/// continue offer comes up instead, which the clock running out does. The bonus arena has no finish: it is won
/// by driving until its clock ends without using up the falls.
/// </summary>
public static partial class Autopilot
{
    const float FrameTime = 1 / 60f;
    /// <summary>Real seconds allowed on top of the level's time for the intro, the finish screens and a held clock.</summary>
    const float SlackSeconds = 30;

    /// <summary>
    /// Runs one level in this process, headless unless a window driver is given. The game keeps process-wide
    /// statics: run one level per process when the result must not depend on what ran before. The run plays
    /// on <paramref name="save"/> when one is given (its events and winnings are kept there), else on a save
    /// in memory.
    /// </summary>
    public static AutopilotResult Run(int level, IFrameDriver? driver = null, int car = 0, int seed = 1, SqliteSaveFile? save = null)
    {
        if (!LevelNumbers.IsValid(level))
            throw new ArgumentOutOfRangeException(nameof(level), level, $"level numbers run from 1 to {LevelNumbers.LastDailyMission}");
        var saved = (Device.Clock, Device.Network, Device.Links, Device.Quit);
        var clock = new ScriptedClock(new DateTime(2026, 1, 5, 12, 0, 0));
        Device.Clock = clock;
        Device.Network = new ScriptedNetwork();
        Device.Links = new ScriptedLinkOpener();
        Device.Quit = new ScriptedQuitter();
        try
        {
            IPrefBackend prefs = save != null ? save : new MemoryPrefBackend();
            // A player who has done the tutorial and plays with the sound off.
            prefs.SetInt("TutorialLevel", 1);
            prefs.SetInt("TutorialNo", 8);
            prefs.SetInt("GameFlow", 1);
            prefs.SetInt("Sound", 0);
            prefs.SetInt("FX", 0);
            if (LevelNumbers.IsDailyMission(level)) prefs.SetInt("dailylevelnum", level - LevelNumbers.Bonus);
            using var app = GameApp.Launch(prefs, save, seed);
            return Drive(app.Runtime, driver ?? new HeadlessDriver(), clock, level, car);
        }
        finally
        {
            (Device.Clock, Device.Network, Device.Links, Device.Quit) = saved;
        }
    }

    static AutopilotResult Drive(GameRuntime rt, IFrameDriver driver, ScriptedClock clock, int level, int car)
    {
        var input = new InputFrame();
        void Step()
        {
            driver.RunFrame(rt, input);
            clock.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
        }

        for (int i = 0; i < 600 && rt.ActiveScene?.Name != "Main"; i++) Step();
        if (rt.ActiveScene?.Name != "Main") return Lost(level, 0, 0, 0, "the menu never came up");
        PrefStore.SetInt("OpenedLevel", level);
        PrefStore.SetInt("Player", car);
        SceneManager.LoadScene("GamePlay");
        for (int i = 0; i < 10 && (rt.ActiveScene?.Name != "GamePlay" || GamePlay.instance is not { gamestart: false } || LevelLoading.instance?.track == null); i++)
            Step();

        float allowed = Guard.Run(() => LevelLibrary.Load(level).Time, 0);
        var run = GamePlay.instance;
        if (rt.ActiveScene?.Name != "GamePlay" || run == null || LevelLoading.instance?.track == null)
            return Lost(level, 0, 0, allowed, LevelProblem(level) ?? "the level was not built");

        var pilot = new Pilot();
        // SKYWAY_AUTOPILOT_TRACE=1 prints where the car is and what it does every second (a number above 1: every
        // that many frames), to see why a level is lost.
        var traceText = Environment.GetEnvironmentVariable("SKYWAY_AUTOPILOT_TRACE");
        bool trace = !string.IsNullOrEmpty(traceText) && traceText != "0";
        int traceEvery = int.TryParse(traceText, out int every) && every > 1 ? every : 60;
        int frames = (int)((allowed + SlackSeconds) / FrameTime);
        int falls = 0, lastFailIndex = 0;
        for (int f = 0; f < frames; f++)
        {
            Step();
            if (driver.Closed) return Lost(level, run.runTime, falls, allowed, "the window was closed");
            if (run.IsDestroyed) return Lost(level, 0, falls, allowed, "the level scene went away");
            if (run.failIndex > lastFailIndex) falls += run.failIndex - lastFailIndex;
            lastFailIndex = run.failIndex;
            if (run.gamestart) pilot.Drive();
            if (trace && f % traceEvery == 0) Console.Error.WriteLine($"{f / 60f,6:0.00} s  {pilot.Where()}  {pilot.State()}  falls {falls}  left {run.timeLeft}  {pilot.RivalsNote()}");

            if (Finished(run, level))
                return new AutopilotResult(level, true, run.runTime, falls, allowed, Notes(pilot.Resets > 0 ? pilot.ResetNote() : "", pilot.RivalsNote()));
            if (run.failPanel is { ActiveInHierarchy: true })
                return Lost(level, run.runTime, falls, allowed, FailureNote(run, pilot));
            if (run.respawnPanel is { ActiveInHierarchy: true })
            {
                // The bonus arena ends when its clock does: driving to the end is its win.
                if (level == LevelNumbers.Bonus && run.timeLeft <= 0 && falls < 5)
                    return new AutopilotResult(level, true, run.runTime, falls, allowed, pilot.BonusNote());
                return Lost(level, run.runTime, falls, allowed, FailureNote(run, pilot));
            }
        }
        return Lost(level, run.runTime, falls, allowed, Time.TimeScale == 0 ? "the game stayed paused" : "no result in time");
    }

    static string Notes(params string[] notes) => string.Join(", ", notes.Where(n => n.Length > 0));

    static AutopilotResult Lost(int level, float seconds, int falls, float allowed, string note) =>
        new(level, false, seconds, falls, allowed, note);

    /// <summary>The finish was crossed: the win screen is up, or a milestone panel that comes before it, or the win is saved.</summary>
    static bool Finished(GamePlay run, int level) =>
        run.winPanel is { ActiveInHierarchy: true } || run.PanellevelUp is { ActiveInHierarchy: true }
        || run.Modecompleterewardpanel is { ActiveInHierarchy: true } || (level <= 100 && PrefStore.GetInt("Level" + level) == 1);

    static string FailureNote(GamePlay run, Pilot pilot)
    {
        string resets = pilot.Resets > 0 ? ", " + pilot.ResetNote() : "";
        if (run.timeLeft <= 0) return $"time ran out at {pilot.Where()}{resets}";
        return $"falls used up at {pilot.Where()}{resets}";
    }

    static string? LevelProblem(int level)
    {
        try
        {
            LevelLibrary.Load(level);
            return null;
        }
        catch (Exception e) when (e is LevelFileException or IOException) { return e.Message; }
    }
}
