using System.Globalization;

namespace Skyway.Game.Harness;

/// <summary>One line of a scenario script: its number, the command word and the rest split into words.</summary>
public sealed record ScriptLine(int Number, string Command, string[] Args, string Rest)
{
    public string Arg(int i) => i < Args.Length ? Args[i] : throw new ScriptError($"'{Command}' needs more words");

    /// <summary>Word <paramref name="i"/> as a number.</summary>
    public float NumberAt(int i) => ScriptParse.Number(Arg(i));
}

/// <summary>A fault in the script itself (exit 2).</summary>
public sealed class ScriptError(string message) : Exception(message);

/// <summary>An expectation that did not hold (exit 1).</summary>
public sealed class ExpectationFailed(string expected, string got) : Exception($"expected {expected}, got {got}")
{
    public string Expected { get; } = expected;
    public string Got { get; } = got;
}

public static class ScriptParse
{
    public static List<ScriptLine> Lines(string text)
    {
        var lines = new List<ScriptLine>();
        var raw = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < raw.Length; i++)
        {
            // Blank and comment-only lines are dropped, yet still counted by i, so Number matches
            // the line in the text.
            var line = StripComment(raw[i]).Trim();
            if (line.Length == 0) continue;
            var words = line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            // Rest keeps the inner spacing that Args loses: "say a   b" gives Rest "a   b".
            var rest = line.Length > words[0].Length ? line[words[0].Length..].Trim() : "";
            lines.Add(new ScriptLine(i + 1, words[0], words[1..], rest));
        }
        return lines;
    }

    // A '#' starts a comment unless it sits inside a word (a colour, say): comments start the line or follow a space.
    static string StripComment(string line)
    {
        // "x=#fff" is kept whole, but "x #fff" is cut to "x ".
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    /// <summary>
    /// IsFinite is needed because TryParse also accepts "NaN" and "Infinity".
    /// </summary>
    public static float Number(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new ScriptError($"'{s}' is not a number");

    public static int Integer(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ScriptError($"'{s}' is not a whole number");

    /// <summary>The longest span there is room for: from the first moment of year 1 to the last of 9999.</summary>
    static readonly decimal LongestSpanTicks = (DateTime.MaxValue - DateTime.MinValue).Ticks;

    /// <summary>A span such as +1d2h3m4s, -30m or +1.5h: a sign, then numbers each followed by d, h, m or s.</summary>
    public static TimeSpan Span(string s)
    {
        string form = $"'{s}' is not a span like +1d2h3m4s";
        int sign = s.StartsWith('-') ? -1 : s.StartsWith('+') ? 1 : throw new ScriptError(form);
        var body = s[1..];
        if (body.Length == 0) throw new ScriptError(form);
        // Counted in ticks, exactly: a span may reach from one end of the calendar to the other.
        decimal total = 0;
        string tooLong = $"'{s}' is longer than the whole calendar (years 1 to 9999)";
        int start = 0;
        for (int i = 0; i < body.Length; i++)
        {
            char unit = body[i];
            if (char.IsAsciiDigit(unit) || unit == '.') continue;
            var digits = body[start..i];
            if (!digits.Any(char.IsAsciiDigit) || digits.Count(c => c == '.') > 1) throw new ScriptError(form);
            if (!decimal.TryParse(digits, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n)) throw new ScriptError(tooLong);
            long ticksPer = unit switch
            {
                'd' => TimeSpan.TicksPerDay, 'h' => TimeSpan.TicksPerHour, 'm' => TimeSpan.TicksPerMinute, 's' => TimeSpan.TicksPerSecond,
                _ => throw new ScriptError($"'{s}': unknown unit '{unit}' (use d h m s)"),
            };
            if (n > LongestSpanTicks / ticksPer) throw new ScriptError(tooLong);
            total += n * ticksPer;
            start = i + 1;
        }
        if (start != body.Length) throw new ScriptError(form);
        if (total > LongestSpanTicks) throw new ScriptError(tooLong);
        return TimeSpan.FromTicks(sign * (long)Math.Round(total));
    }
}
