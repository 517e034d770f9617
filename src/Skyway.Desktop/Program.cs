using System.Globalization;
using Skyway.Engine.Storage;
using Skyway.Game.Harness;

namespace Skyway.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"skyway: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        try
        {
            if (cl.Events is { } n) return PrintEvents(cl, n);
            if (cl.Script != null) return RunScript(cl);
            if (cl.Autopilot) return RunAutopilot(cl);
            return WindowHost.RunGame(cl);
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"skyway: {e.Message}");
            return 1;
        }
        catch (SaveInUseException e)
        {
            Console.Error.WriteLine($"skyway: {e.Message}");
            return 2;
        }
    }

    static string DataDir(CommandLine cl) => cl.DataDir ?? SaveLocation.DefaultDataDir();

    static int PrintEvents(CommandLine cl, int count)
    {
        using var save = OpenSave(DataDir(cl), out var notice);
        if (notice != null) Console.Error.WriteLine(notice);
        foreach (var e in save.Latest(count))
            Console.WriteLine($"{e.Utc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}  {e.Name}");
        return 0;
    }

    internal static SqliteSaveFile OpenSave(string dir, out string? notice)
    {
        try
        {
            var save = SqliteSaveFile.Open(dir, out notice);
            foreach (var line in save.Warnings) Console.Error.WriteLine($"skyway: {line}");
            return save;
        }
        catch (IOException e) { throw new StartupException($"cannot use the save folder: {e.Message}"); }
        catch (UnauthorizedAccessException e) { throw new StartupException($"cannot use the save folder: {e.Message}"); }
    }

    static int RunAutopilot(CommandLine cl)
    {
        if (cl.AutopilotLevel is { } level)
        {
            AutopilotResult result;
            if (cl.Headless) result = Autopilot.Run(level, seed: cl.Seed ?? 1);
            else
            {
                using var driver = new WindowDriver();
                result = Autopilot.Run(level, driver, seed: cl.Seed ?? 1);
            }
            Console.WriteLine(result.Line);
            return result.Won ? 0 : 1;
        }
        var levels = Skyway.Game.Content.Levels.LevelLibrary.AvailableLevels;
        if (levels.Count == 0) throw new StartupException("there are no level files");
        // Each level in a process of its own: the game keeps process-wide statics.
        string self = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) != "dotnet"
            ? p
            : typeof(Program).Assembly.Location;
        var results = Autopilot.RunAll(levels, Autopilot.ChildCommand(self), Environment.ProcessorCount, r => Console.WriteLine(r.Line))
            .GetAwaiter().GetResult();
        int won = results.Count(r => r.Won);
        Console.WriteLine($"{won} of {results.Count} levels won");
        return won == results.Count ? 0 : 1;
    }

    static int RunScript(CommandLine cl)
    {
        if (!File.Exists(cl.Script)) throw new StartupException($"no script file '{cl.Script}'");
        ScenarioResult result;
        if (cl.Headless)
        {
            result = ScenarioRunner.RunFile(cl.Script!, new ScenarioOptions { DataDir = cl.DataDir, Seed = cl.Seed ?? 1 });
        }
        else
        {
            using var driver = new WindowDriver();
            result = ScenarioRunner.RunFile(cl.Script!, new ScenarioOptions
            {
                DataDir = cl.DataDir, Seed = cl.Seed ?? 1, Driver = driver, OutputDir = cl.ScreenshotsDir,
            });
        }
        foreach (var err in result.GameErrors.Distinct().Take(20)) Console.Error.WriteLine($"game: {err}");
        Console.WriteLine(result.Message);
        return result.ExitCode;
    }
}

/// <summary>Something the user must fix before the game can start (a folder, a font, a file).</summary>
public sealed class StartupException(string message) : Exception(message);
