using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Skyway.Game.Content;
using Skyway.Game.Content.Levels;
using Skyway.Game.Harness;

namespace Skyway.LevelGen;

/// <summary>
/// Writes the generated level files of content/levels (every level but the hand-made ones), the same files from
/// the same code every time, and checks each with the game's own reader. With the autopilot's results it sets
/// each level's time to about one and a half times the autopilot's, hand-made levels included.
/// </summary>
public static partial class Program
{
    /// <summary>Levels made by hand: the generator leaves them alone but for their time.</summary>
    public static readonly int[] HandMade = [1, 2, 3, 5, 10, 21, 22, 46, 101, 102];

    const string Usage = """
        usage: dotnet run --project tools/Skyway.LevelGen -- [--times FILE] [--check]
          --times FILE   autopilot results (the lines of skyway --headless --autopilot all): each level's time
                         becomes 1.5 x the autopilot's time, rounded up to whole seconds (not the bonus arena's
                         or the tutorial's)
          --check        write nothing; exit 1 when a file differs from what would be written
        """;

    public static int Main(string[] args)
    {
        string? timesFile = null;
        bool check = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--times" when i + 1 < args.Length: timesFile = args[++i]; break;
                case "--check": check = true; break;
                default:
                    Console.Error.WriteLine($"levelgen: unknown option '{args[i]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        var times = timesFile == null ? new Dictionary<int, AutopilotResult>() : ReadTimes(timesFile);
        string dir = GameContent.LevelsDir;
        int changed = 0;
        try
        {
            foreach (var (number, text) in Generate(dir, times))
            {
                string path = Path.Combine(dir, LevelFile.NameFor(number));
                string? old = File.Exists(path) ? File.ReadAllText(path) : null;
                if (old == text) continue;
                changed++;
                if (check) Console.WriteLine($"{LevelFile.NameFor(number)} differs");
                else File.WriteAllText(path, text);
            }
        }
        catch (Exception e) when (e is LevelFileException or InvalidOperationException)
        {
            Console.Error.WriteLine($"levelgen: {e.Message}");
            return 1;
        }
        Console.WriteLine(check ? $"{changed} level files differ" : $"{changed} level files written");
        return check && changed > 0 ? 1 : 0;
    }

    static Dictionary<int, AutopilotResult> ReadTimes(string file)
    {
        var results = new Dictionary<int, AutopilotResult>();
        foreach (var line in File.ReadLines(file))
            if (AutopilotResult.Parse(line) is { Won: true } r) results[r.Level] = r;
        return results;
    }

    /// <summary>The text of every level file, generated or (for a hand-made level) its own with the time set.</summary>
    public static IEnumerable<(int Number, string Text)> Generate(string dir, IReadOnlyDictionary<int, AutopilotResult> times)
    {
        var fixedThemes = new Dictionary<int, Theme>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (int n in HandMade)
        {
            var data = LevelFile.Read(Path.Combine(dir, LevelFile.NameFor(n)));
            fixedThemes[n] = new Theme(data.SkyPreset.Name, data.Scenery.Ground.ToString().ToLowerInvariant(), AccentOf(dir, n));
            names.Add(data.Name);
        }
        var generated = Enumerable.Range(1, LevelNumbers.LastDailyMission).Where(n => !HandMade.Contains(n)).ToList();
        var themes = Themes.All(fixedThemes, generated);

        foreach (int n in HandMade)
        {
            string path = Path.Combine(dir, LevelFile.NameFor(n));
            string text = File.ReadAllText(path);
            // A hand-made level keeps its own time while that is still a fair margin. The bonus arena's clock is the run
            // itself; the tutorial's has room for the hints that hold the car.
            if (times.TryGetValue(n, out var r) && n is not (LevelNumbers.Bonus or LevelNumbers.Tutorial)
                && (TimeIn(text) is not { } own || own < FairLow * r.Seconds || own > FairHigh * r.Seconds))
                text = SetTime(text, TimeFor(r));
            yield return (n, Checked(text, n));
        }
        foreach (int n in generated)
        {
            var plan = Make(n, themes[n], names);
            string path = Path.Combine(dir, LevelFile.NameFor(n));
            if (times.TryGetValue(n, out var r)) plan.Time = TimeFor(r);
            else if (File.Exists(path) && TimeIn(File.ReadAllText(path)) is { } kept) plan.Time = kept;
            yield return (n, Checked(plan.Json(), n));
        }
    }

    static string Checked(string text, int n)
    {
        LevelFile.Parse(text, LevelFile.NameFor(n));
        return text;
    }

    /// <summary>What counts as a fair clock: from this much to this much of the autopilot's time.</summary>
    public const float FairLow = 1.3f, FairHigh = 1.8f;

    /// <summary>About one and a half times the autopilot's time, in whole seconds.</summary>
    static float TimeFor(AutopilotResult r) => Math.Clamp(MathF.Ceiling(r.Seconds * 1.5f), 10, 900);

    /// <summary>Before the autopilot has driven a level: as if a driver averaged 110 km/h, with half as much again.</summary>
    static float Estimate(float length) => Math.Clamp(MathF.Ceiling(length / (110 / 3.6f) * 1.5f), 10, 900);

    [GeneratedRegex(@"""time""\s*:\s*[0-9.]+")]
    private static partial Regex TimeField();

    static string SetTime(string text, float time) =>
        TimeField().Replace(text, $"\"time\": {time.ToString("0", CultureInfo.InvariantCulture)}", 1);

    static float? TimeIn(string text)
    {
        var m = TimeField().Match(text);
        return m.Success ? float.Parse(m.Value[(m.Value.IndexOf(':') + 1)..], CultureInfo.InvariantCulture) : null;
    }

    static string AccentOf(string dir, int n)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, LevelFile.NameFor(n))),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return doc.RootElement.TryGetProperty("accent", out var a) ? a.GetString() ?? "" : "";
    }

    /// <summary>One generated level: its design laid out, its elements placed, its look and its words.</summary>
    static LevelPlan Make(int n, Theme theme, HashSet<string> names)
    {
        var design = Designer.For(n);
        var rng = new Random(n * 31337 + 7);
        float originY = 36 + n * 7 % 13;
        float heading = MathF.Round((n * 47 % 360 - 180) / 5f) * 5;
        var laid = Layout.Make(design, originY, heading);

        var placer = new Placer(laid, rng);
        foreach (var s in design.Sections) s.Place(placer, design);
        placer.WrongWay(design.WrongSwaps);
        if (n == 4) placer.Add(new Element { Kind = "tutorialtag", At = 95 });
        placer.Checkpoints();
        placer.Nitro();
        placer.MoreCoins();

        var words = Words(design.Sections);
        return new LevelPlan
        {
            Number = n,
            Name = Themes.Name(theme, design.Feature, n, names),
            Sky = theme.Sky,
            Accent = theme.Accent,
            Scenery = Themes.SceneryFor(theme, n, rng),
            Comment = Comment(n, design, theme, words),
            Width = design.Width,
            OriginY = originY,
            Heading = heading,
            StartAt = design.Race ? 20 : 15,
            StartOffset = design.Race ? -3.2f : 0,
            Pieces = Merged(laid.Pieces),
            Elements = placer.Sorted(),
            PathSpeed = design.PathSpeed,
            Time = Estimate(laid.Length),
        };
    }

    /// <summary>Straights one after another read as one: the centre line is the same.</summary>
    static List<Piece> Merged(IReadOnlyList<Piece> pieces)
    {
        var list = new List<Piece>();
        foreach (var p in pieces)
        {
            if (p.Kind == "straight" && list.Count > 0 && list[^1].Kind == "straight") list[^1].Length += p.Length;
            else list.Add(p.Kind == "straight" ? Piece.Straight(p.Length) : p);
        }
        return list;
    }

    static readonly string[] Counts = ["no", "a", "two", "three", "four", "five", "six", "seven"];

    /// <summary>What the sections are, each kind once, plain gaps counted together.</summary>
    static List<string> Words(List<Section> sections)
    {
        var words = new List<string>();
        var gaps = sections.OfType<JumpSection>().Where(j => !j.Stunt).Select(j => j.GapLength).ToList();
        bool gapsSaid = false;
        foreach (var s in sections)
        {
            if (s is JumpSection { Stunt: false })
            {
                if (gapsSaid) continue;
                gapsSaid = true;
                words.Add(gaps.Count == 1 ? s.Words
                    : $"{Counts[Math.Min(gaps.Count, Counts.Length - 1)]} gaps of {gaps.Min():0} to {gaps.Max():0} m");
                continue;
            }
            int same = sections.Count(o => o.Words == s.Words);
            string w = same > 1 && s.Words.StartsWith("a ", StringComparison.Ordinal) ? $"{Counts[Math.Min(same, Counts.Length - 1)]} {Plural(s.Words[2..])}" : s.Words;
            if (w.Length > 0 && !words.Contains(w)) words.Add(w);
        }
        return words;
    }

    /// <summary>"loop" to "loops", "spin ramp over a 20 m gap" to "spin ramps over 20 m gaps".</summary>
    static string Plural(string words)
    {
        int over = words.IndexOf(" over a ", StringComparison.Ordinal);
        return over > 0 ? words[..over] + "s over " + words[(over + " over a ".Length)..] + "s" : words + "s";
    }

    static IReadOnlyList<string> Comment(int n, Design d, Theme theme, List<string> words)
    {
        string who = n > 100 ? $"Daily mission {n - 101}" : $"Level {n}";
        string sky = theme.Sky switch
        {
            "noon" => "a bright midday run",
            "alpine" => "a run in crisp mountain air",
            "sunset" => "a run in golden evening light",
            "tropical" => "a run over turquoise water",
            "desert" => "a run in the desert haze",
            "overcast" => "a run under a grey sky",
            "morning" => "a run in the low morning sun",
            "stormy" => "a run with a storm rolling in",
            "dusk" => "a run at purple dusk",
            _ => "a night run under the lamps",
        };
        string ground = theme.Ground switch { "grass" => "over green hills", "sand" => "over the dunes", _ => "over the sea" };
        string rivals = !d.Race ? "" : d.ThreeCars ? ", racing three computer cars" : ", racing a computer car";
        var first = $"{who}: {sky} {ground}{rivals}.";
        if (words.Count == 0) return [first];
        string list = words.Count == 1 ? words[0] : string.Join(", ", words.Take(words.Count - 1)) + " and " + words[^1];
        return [first, .. Wrapped(char.ToUpperInvariant(list[0]) + list[1..] + ".", 112)];
    }

    /// <summary>Words in lines of at most <paramref name="width"/> characters.</summary>
    static List<string> Wrapped(string text, int width)
    {
        var lines = new List<string> { "" };
        foreach (var word in text.Split(' '))
        {
            if (lines[^1].Length > 0 && lines[^1].Length + 1 + word.Length > width) lines.Add("");
            lines[^1] = lines[^1].Length == 0 ? word : lines[^1] + " " + word;
        }
        return lines;
    }
}
