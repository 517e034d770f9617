/*
 * Decides whether a game value meets a comparison from a script, and turns values into text. Holds
 * takes off an optional tolerance first, then picks its rule by the runtime type of the value:
 * vectors, flags, colours, numbers and enums each have a branch, and the rest compare as the text
 * Show gives. A comparison that does not hold returns false, while an unreadable expectation or an
 * operator the type does not support throws ScriptError. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using Skyway.Engine.Rendering;

namespace Skyway.Game.Harness;

/// <summary>Compares what the game holds with what a script expects: numbers, flags, texts and vectors.</summary>
public static class Values
{
    /// <summary>
    /// Two-character operators stand before the one-character ones, so a first-match scan meets
    /// "&lt;=" before "&lt;". IsOperator does not depend on the order.
    /// </summary>
    public static readonly string[] Operators = ["!=", "<=", ">=", "=", "<", ">"];

    public static bool IsOperator(string s) => Operators.Contains(s);

    /// <summary>
    /// The typed arms must precede IFormattable, which float, double and DateTime also implement.
    /// Numbers are rounded to six decimals, so 0.12345678 shows as 0.123457.
    /// </summary>
    public static string Show(object? v) => v switch
    {
        null => "null",
        float f => f.ToString("0.######", CultureInfo.InvariantCulture),
        double d => d.ToString("0.######", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        Vector3 x => string.Create(CultureInfo.InvariantCulture, $"({x.X:0.###}, {x.Y:0.###}, {x.Z:0.###})"),
        Vector2 x => string.Create(CultureInfo.InvariantCulture, $"({x.X:0.###}, {x.Y:0.###})"),
        string s => s,
        DateTime t => t.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture),
        IFormattable fm => fm.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    /// <summary>Holds when actual OP expected; expected may be "~ V ± T" (or "~ V +- T") for a tolerance.</summary>
    public static bool Holds(object? actual, string op, string expected)
    {
        expected = expected.Trim();
        double tol = 0.001;
        if (expected.StartsWith('~'))
        {
            // "~ 12.5 ± 0.2" leaves tol at 0.2 and expected at "12.5". The len variable skips one
            // character for ± and two for "+-".
            var body = expected[1..].Trim();
            int pm = body.IndexOf('±');
            int len = 1;
            if (pm < 0) { pm = body.IndexOf("+-", StringComparison.Ordinal); len = 2; }
            if (pm < 0) throw new ScriptError($"'{expected}': write ~ VALUE ± TOLERANCE");
            tol = ScriptParse.Number(body[(pm + len)..].Trim());
            expected = body[..pm].Trim();
        }

        switch (actual)
        {
            case Vector3 v3:
            {
                var e = ParseVector(expected, 3);
                // The tolerance applies to each component, not to the distance between the points.
                bool eq = Math.Abs(v3.X - e[0]) <= tol && Math.Abs(v3.Y - e[1]) <= tol && Math.Abs(v3.Z - e[2]) <= tol;
                return op switch { "=" => eq, "!=" => !eq, _ => throw new ScriptError("vectors compare only with = or !=") };
            }
            case Vector2 v2:
            {
                var e = ParseVector(expected, 2);
                bool eq = Math.Abs(v2.X - e[0]) <= tol && Math.Abs(v2.Y - e[1]) <= tol;
                return op switch { "=" => eq, "!=" => !eq, _ => throw new ScriptError("vectors compare only with = or !=") };
            }
            case bool b:
            {
                bool e = expected switch
                {
                    "true" or "True" or "1" => true,
                    "false" or "False" or "0" => false,
                    _ => throw new ScriptError($"'{expected}' is not true or false"),
                };
                return op switch { "=" => b == e, "!=" => b != e, _ => throw new ScriptError("flags compare only with = or !=") };
            }
            case Color c:
                return Holds(new Vector3(c.R, c.G, c.B), op, expected);
        }

        if (actual != null && IsNumeric(actual))
        {
            double a = Convert.ToDouble(actual, CultureInfo.InvariantCulture);
            // These types compare exactly, with eps at 0. An int 5 against "5.5" fails the long
            // parse, goes through Number and still satisfies "<".
            bool integral = actual is int or long or short or byte;
            // A float holds whole numbers exactly only up to 2^24: balances near the int range are read as whole numbers.
            double e = integral && long.TryParse(expected, NumberStyles.Integer, CultureInfo.InvariantCulture, out long whole)
                ? (double)whole : ScriptParse.Number(expected);
            double eps = integral ? 0 : tol;
            // Strict operators need a gap wider than eps, while the inclusive ones allow it. With
            // eps 0.001 and e 10, 9.9995 satisfies "=" and "<=" but not "<".
            return op switch
            {
                "=" => Math.Abs(a - e) <= eps,
                "!=" => Math.Abs(a - e) > eps,
                "<" => a < e - eps,
                "<=" => a <= e + eps,
                ">" => a > e + eps,
                ">=" => a >= e - eps,
                _ => throw new ScriptError($"unknown comparison '{op}'"),
            };
        }

        // A boxed enum does not match the integer patterns in IsNumeric, so it arrives here and
        // may be given by name in any case or by number.
        if (actual is Enum en)
        {
            bool eq = string.Equals(en.ToString(), expected, StringComparison.OrdinalIgnoreCase)
                      || (int.TryParse(expected, out var iv) && Convert.ToInt32(en, CultureInfo.InvariantCulture) == iv);
            return op switch { "=" => eq, "!=" => !eq, _ => throw new ScriptError("names compare only with = or !=") };
        }

        // A null reads as "null", so a script can test for it. Dates sort correctly as ordinal
        // text because Show writes them year first with fixed widths.
        var text = actual == null ? "null" : Show(actual);
        int cmp = string.CompareOrdinal(text, expected);
        return op switch
        {
            "=" => cmp == 0, "!=" => cmp != 0, "<" => cmp < 0, "<=" => cmp <= 0, ">" => cmp > 0, ">=" => cmp >= 0,
            _ => throw new ScriptError($"unknown comparison '{op}'"),
        };
    }

    static bool IsNumeric(object o) => o is int or long or short or byte or float or double or decimal or uint;

    /// <summary>
    /// Brackets are optional and commas or spaces separate, so "(1, 2, 3)" and "1 2 3" read alike.
    /// </summary>
    static float[] ParseVector(string s, int n)
    {
        var parts = s.Trim('(', ')', ' ').Split([',', ' '], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != n) throw new ScriptError($"'{s}' is not a vector of {n} numbers like (1, 2, 3)");
        return parts.Select(ScriptParse.Number).ToArray();
    }
}
