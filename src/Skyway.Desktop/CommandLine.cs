using System.Globalization;

namespace Skyway.Desktop;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }
    public string? Script { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public int? Events { get; init; }
    public bool Help { get; init; }
    public string? ScreenshotsDir { get; init; }

    public const string Usage = """
        usage: skyway [--data-dir DIR]                        play the game in a window
               skyway [--headless] --script FILE [--data-dir DIR] [--seed N] [--shots DIR]
                                                              run a scenario script (headless: no window)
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
            string Value() => i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new ArgumentException($"{a} needs a value");
            cl = a switch
            {
                "--headless" => cl with { Headless = true },
                "--script" => cl with { Script = Value() },
                "--data-dir" => cl with { DataDir = Value() },
                "--shots" => cl with { ScreenshotsDir = Value() },
                "--seed" => cl with { Seed = Int(a, Value()) },
                "--events" => cl with
                {
                    Events = i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                        ? Positive(a, int.Parse(args[++i], CultureInfo.InvariantCulture)) : 50,
                },
                "--help" or "-h" => cl with { Help = true },
                _ => throw new ArgumentException($"unknown option '{a}'"),
            };
        }
        if (cl.Headless && cl.Script == null) throw new ArgumentException("--headless needs --script FILE");
        if (cl.Events != null && cl.Script != null) throw new ArgumentException("--events cannot be combined with --script");
        return cl;
    }

    static int Int(string option, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new ArgumentException($"{option} needs a whole number, got '{v}'");

    static int Positive(string option, int n) => n > 0 ? n : throw new ArgumentException($"{option} needs a positive number");
}
