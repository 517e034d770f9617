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
            return e.ExitCode;
        }
        catch (SaveInUseException e)
        {
            Console.Error.WriteLine($"skyway: {e.Message}");
            return 2;
        }
    }

    /// <summary>
    /// The data folder to use, checked before anything opens: a name that is no path, a file, or a folder that
    /// cannot be made is the user's to fix (exit 2). <paramref name="create"/>: make it when it is not there yet.
    /// </summary>
    internal static string DataDir(string? given, bool create)
    {
        string dir = given ?? SaveLocation.DefaultDataDir();
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new StartupException($"the data folder '{dir}' is not a usable folder name: {e.Message}", 2);
        }
        if (File.Exists(full)) throw new StartupException($"the data folder '{dir}' is a file, not a folder", 2);
        var inTheWay = Path.GetDirectoryName(full);
        while (inTheWay != null && !Path.Exists(inTheWay)) inTheWay = Path.GetDirectoryName(inTheWay);
        if (inTheWay != null && File.Exists(inTheWay))
            throw new StartupException($"the data folder '{dir}' cannot be made: {inTheWay} is a file, not a folder", 2);
        if (!create) return full;
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"the data folder '{dir}' cannot be made: {e.Message}", 2);
        }
        return full;
    }

    // Only reads: a save that cannot be read is reported and left exactly where it is.
    static int PrintEvents(CommandLine cl, int count)
    {
        string dir = DataDir(cl.DataDir, create: false);
        IReadOnlyList<LoggedEvent> events;
        try { events = SqliteSaveFile.ReadEvents(dir, count); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"cannot read the events: {e.Message}", 2);
        }
        foreach (var e in events)
            Console.WriteLine($"{e.Utc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}  {e.Name}");
        return 0;
    }

    internal static SqliteSaveFile OpenSave(string? given, out string? notice)
    {
        string dir = DataDir(given, create: true);
        try
        {
            var save = SqliteSaveFile.Open(dir, out notice);
            foreach (var line in save.Warnings) Console.Error.WriteLine($"skyway: {line}");
            return save;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"cannot use the save folder: {e.Message}", 2);
        }
    }

    static int RunAutopilot(CommandLine cl)
    {
        if (cl.AutopilotLevel is { } level)
        {
            // Without --data-dir the run plays on a save in memory, and never touches the player's own.
            using var save = cl.DataDir != null ? OpenSave(cl.DataDir, out _) : null;
            AutopilotResult result;
            if (cl.Headless) result = Autopilot.Run(level, seed: cl.Seed ?? 1, save: save);
            else
            {
                using var driver = new WindowDriver();
                result = Autopilot.Run(level, driver, seed: cl.Seed ?? 1, save: save);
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
        // Each level keeps a save of its own under the data folder: two games never share one.
        string? dataDir = cl.DataDir != null ? DataDir(cl.DataDir, create: true) : null;
        var results = Autopilot.RunAll(levels, Autopilot.ChildCommand(self, dataDir), Environment.ProcessorCount, r => Console.WriteLine(r.Line))
            .GetAwaiter().GetResult();
        int won = results.Count(r => r.Won);
        Console.WriteLine($"{won} of {results.Count} levels won");
        return won == results.Count ? 0 : 1;
    }

    static int RunScript(CommandLine cl)
    {
        // A script that cannot be read is a wrong script, reported as the runner reports one (exit 2).
        if (ScenarioRunner.ReadScript(cl.Script!, out var text) is { } fault)
        {
            Console.WriteLine($"{cl.Script}: {fault}");
            return 2;
        }
        if (cl.DataDir != null) DataDir(cl.DataDir, create: true);
        ScenarioResult result;
        if (cl.Headless)
        {
            result = ScenarioRunner.Run(text!, cl.Script!, new ScenarioOptions { DataDir = cl.DataDir, Seed = cl.Seed ?? 1 });
        }
        else
        {
            using var driver = new WindowDriver();
            result = ScenarioRunner.Run(text!, cl.Script!, new ScenarioOptions
            {
                DataDir = cl.DataDir, Seed = cl.Seed ?? 1, Driver = driver, OutputDir = cl.ScreenshotsDir,
            });
        }
        foreach (var err in result.GameErrors.Distinct().Take(20)) Console.Error.WriteLine($"game: {err}");
        Console.WriteLine(result.Message);
        return result.ExitCode;
    }
}

/// <summary>
/// Something the user must fix before the game can start (a folder, a font, a file). Exit 2 when what they
/// gave is wrong (a data folder), 1 when the machine or the installation is (no display, a damaged file).
/// </summary>
public sealed class StartupException(string message, int exitCode = 1) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
