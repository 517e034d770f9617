/*
 * Turns the program's argument words into an immutable record, or throws ArgumentException with
 * text meant for the user. Parse walks the words once, and each recognised option replaces the
 * record with a changed copy, so a repeated option keeps its last value. Rules about combinations
 * run after the last word, on the finished record, so the order of options does not affect them.
 * The private helpers check one value each and name the option in their messages.
 */
using System.Globalization;

namespace Skyway.Desktop;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }
    public string? Script { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    /// <summary>
    /// Null when the option is absent; otherwise at least 1, since Parse passes that minimum to
    /// Whole or falls back to 50.
    /// </summary>
    public int? Events { get; init; }
    public bool Help { get; init; }
    public string? ScreenshotsDir { get; init; }
    /// <summary>The level the autopilot drives.</summary>
    public int? AutopilotLevel { get; init; }
    /// <summary>The autopilot drives every level.</summary>
    public bool AutopilotAll { get; init; }
    public bool Autopilot => AutopilotLevel != null || AutopilotAll;

    public const string Usage = """
        usage: skyway [--data-dir DIR]                        play the game in a window
               skyway [--headless] --script FILE [--data-dir DIR] [--seed N] [--shots DIR]
                                                              run a scenario script (headless: no window)
               skyway [--headless] --autopilot LEVEL|all      drive levels to the finish by computer and report
                                                              each: won or lost, time, falls (all: headless, one
                                                              process per level; exit 0 when every level is won)
               skyway --events [N] [--data-dir DIR]           print the latest N analytics events (default 50)
               skyway --help
        """;

    /// <summary>Parses the arguments; throws ArgumentException with a message for the user when they are wrong.</summary>
    public static CommandLine Parse(string[] args)
    {
        var cl = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is not read again as an option. A word
            // starting with "--" is refused, but a single dash passes: "--seed -5" gives -5.
            string Value() => i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new ArgumentException($"{a} needs a value");
            cl = a switch
            {
                "--headless" => cl with { Headless = true },
                "--script" => cl with { Script = Value() },
                "--data-dir" => cl with { DataDir = Value() },
                "--shots" => cl with { ScreenshotsDir = Value() },
                "--seed" => cl with { Seed = Whole(a, Value(), int.MinValue) },
                "--autopilot" => WithAutopilot(cl, a, Value()),
                // The count is optional, so only a word that looks like a number is taken for it.
                "--events" => cl with { Events = i + 1 < args.Length && LooksLikeNumber(args[i + 1]) ? Whole(a, args[++i], 1) : 50 },
                "--help" or "-h" => cl with { Help = true },
                _ => throw new ArgumentException($"unknown option '{a}'"),
            };
        }
        // Null means the option was not given. Value() accepts an empty or blank word, so those
        // are caught here.
        foreach (var (option, value) in new[] { ("--data-dir", cl.DataDir), ("--script", cl.Script), ("--shots", cl.ScreenshotsDir) })
            if (value != null && string.IsNullOrWhiteSpace(value))
                throw new ArgumentException($"{option} needs a {(option == "--script" ? "file" : "folder")}, got an empty name");
        if (cl.Headless && cl.Script == null && !cl.Autopilot) throw new ArgumentException("--headless needs --script FILE or --autopilot LEVEL");
        if (cl.Events != null && cl.Script != null) throw new ArgumentException("--events cannot be combined with --script");
        if (cl.Autopilot && (cl.Script != null || cl.Events != null))
            throw new ArgumentException("--autopilot cannot be combined with --script or --events");
        if (cl.AutopilotAll && !cl.Headless) throw new ArgumentException("--autopilot all runs headless: add --headless");
        return cl;
    }

    /// <summary>
    /// Looks at no more than two characters: "5x" passes here and is refused by Whole. "--events
    /// -3" therefore reports a bad count, not an unknown option.
    /// </summary>
    static bool LooksLikeNumber(string v) => v.Length > 0 && (char.IsAsciiDigit(v[0]) || v.Length > 1 && v[0] is '-' or '+' && char.IsAsciiDigit(v[1]));

    /// <summary>A whole number from <paramref name="min"/> up to the largest int, with a message saying which way it is off.</summary>
    static int Whole(string option, string v, int min)
    {
        // Past this check the text is an optional sign and ASCII digits, so the parse below can
        // fail only by overflowing a long.
        if (!LooksLikeNumber(v) || !v.Skip(1).All(char.IsAsciiDigit)) throw new ArgumentException($"{option} needs a whole number, got '{v}'");
        bool parsed = long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n);
        // When even a long overflows, the sign tells the direction: twenty nines are too large
        // here, while the same with a minus falls through to the next check as too small.
        if (parsed ? n > int.MaxValue : v[0] != '-') throw new ArgumentException($"{option}: {v} is too large (at most {int.MaxValue})");
        if (!parsed || n < min) throw new ArgumentException(min == 1 ? $"{option} needs a positive number, got {v}" : $"{option}: {v} is too small (at least {min})");
        return (int)n;
    }

    /// <summary>
    /// Each form clears the other, so "--autopilot 5 --autopilot all" ends with no single level
    /// set.
    /// </summary>
    static CommandLine WithAutopilot(CommandLine cl, string option, string v) =>
        v == "all" ? cl with { AutopilotAll = true, AutopilotLevel = null } : cl with { AutopilotLevel = Level(option, v), AutopilotAll = false };

    /// <summary>
    /// Non-numbers, int overflow and numbers outside the game's levels all end in the same message.
    /// </summary>
    static int Level(string option, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && Skyway.Game.Content.Levels.LevelNumbers.IsValid(n)
            ? n
            : throw new ArgumentException($"{option} needs a level number from 1 to {Skyway.Game.Content.Levels.LevelNumbers.LastDailyMission} or 'all', got '{v}'");
}
