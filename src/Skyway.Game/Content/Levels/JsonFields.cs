/*
 * Wraps a JSON object so that callers can pull typed, range-checked values out of it by field
 * name; the first bad value throws a LevelFileException with the file name and the path to the
 * value. The typed readers all go through TryGet, which records each name asked for, and Done
 * later compares that record with the fields present. Nested objects and lists come back as child
 * readers with a longer path and a record of their own. So Done belongs after the last read, and
 * must be called on each child as well as on its parent.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skyway.Engine.Rendering;

namespace Skyway.Game.Content.Levels;

/// <summary>
/// Reads one JSON object of a level file field by field, so every fault can name its place
/// ("pieces[7].radius"), and refuses fields it does not know (a misspelt field is a fault, not a default).
/// </summary>
internal sealed class JsonFields
{
    readonly JsonElement obj;
    /// <summary>
    /// Names asked for, whether or not the object has them, so Done can also list absent optional
    /// fields as known.
    /// </summary>
    readonly HashSet<string> used = new(StringComparer.Ordinal);

    public string FileName { get; }
    public string Path { get; }

    public JsonFields(JsonElement element, string path, string fileName)
    {
        FileName = fileName;
        Path = path;
        if (element.ValueKind != JsonValueKind.Object)
            throw new LevelFileException(fileName, path, $"must be an object {{ ... }}, got {Describe(element)}");
        obj = element;
    }

    /// <summary>
    /// An empty path marks the root: "finish" stays "finish" there, while under "pieces[7]" the
    /// name "radius" becomes "pieces[7].radius".
    /// </summary>
    public string At(string name) => Path.Length == 0 ? name : $"{Path}.{name}";

    public LevelFileException Fail(string name, string fault) => new(FileName, At(name), fault);

    public LevelFileException Fail(string fault) => new(FileName, Path, fault);

    /// <summary>
    /// Does not record the name, so a field that is only tested here and never read still fails in
    /// Done.
    /// </summary>
    public bool Has(string name) => obj.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    bool TryGet(string name, out JsonElement value)
    {
        used.Add(name);
        // An explicit null counts as missing, so it yields the fallback or the "is missing" fault,
        // not a type fault.
        return obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
    }

    public JsonElement? Raw(string name) => TryGet(name, out var v) ? v : null;

    public float Number(string name, float min = float.NegativeInfinity, float max = float.PositiveInfinity) =>
        OptNumber(name, min, max) ?? throw Fail(name, "is missing");

    /// <summary>
    /// The argument count picks the overload: ("radius", 5, 100) is a required value from 5 to 100,
    /// ("radius", 20, 5, 100) falls back to 20. The fallback itself is not range-checked.
    /// </summary>
    public float Number(string name, float fallback, float min, float max) => OptNumber(name, min, max) ?? fallback;

    public float? OptNumber(string name, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (!TryGet(name, out var v)) return null;
        return CheckNumber(v, At(name), min, max);
    }

    /// <summary>
    /// Takes the full place, not a field name, so that list items such as "pos[1]" can be checked
    /// too.
    /// </summary>
    public float CheckNumber(JsonElement v, string place, float min, float max)
    {
        // The kind is tested first because TryGetDouble throws on anything but a number.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new LevelFileException(FileName, place, $"must be a number, got {Describe(v)}");
        // Narrowed before the comparison so a value equal to its limit passes: 0.1 as a double
        // lies just below 0.1f and would fail a minimum of 0.1f.
        float f = (float)d;
        if (f < min || f > max) throw new LevelFileException(FileName, place, RangeFault(f, min, max));
        return f;
    }

    /// <summary>
    /// Words the fault by which limits are open: -2 with a minimum of 0 and no maximum gives "must
    /// not be negative, got -2".
    /// </summary>
    static string RangeFault(float f, float min, float max)
    {
        string got = f.ToString("0.###", CultureInfo.InvariantCulture);
        string lo = min.ToString("0.###", CultureInfo.InvariantCulture), hi = max.ToString("0.###", CultureInfo.InvariantCulture);
        if (float.IsNegativeInfinity(min)) return $"must be at most {hi}, got {got}";
        if (float.IsPositiveInfinity(max)) return min == 0 ? $"must not be negative, got {got}" : $"must be at least {lo}, got {got}";
        return $"must be between {lo} and {hi}, got {got}";
    }

    public int Int(string name, int min, int max) => OptInt(name, min, max) ?? throw Fail(name, "is missing");

    public int Int(string name, int fallback, int min, int max) => OptInt(name, min, max) ?? fallback;

    public int? OptInt(string name, int min, int max)
    {
        if (!TryGet(name, out var v)) return null;
        // TryGetInt32 also refuses 2.5 and numbers beyond the int range, so both get the "whole
        // number" fault.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            throw Fail(name, $"must be a whole number, got {Describe(v)}");
        if (i < min || i > max) throw Fail(name, RangeFault(i, min, max));
        return i;
    }

    public string? OptString(string name)
    {
        if (!TryGet(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw Fail(name, $"must be text in quotes, got {Describe(v)}");
        return v.GetString();
    }

    public string String(string name) => OptString(name) ?? throw Fail(name, "is missing");

    public bool Bool(string name, bool fallback) => OptBool(name) ?? fallback;

    public bool? OptBool(string name)
    {
        if (!TryGet(name, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(name, $"must be true or false, got {Describe(v)}"),
        };
    }

    /// <summary>One of a fixed set of words.</summary>
    public T Choice<T>(string name, T fallback, IReadOnlyDictionary<string, T> words) =>
        OptString(name) is { } s ? Word(name, s, words) : fallback;

    public T Choice<T>(string name, IReadOnlyDictionary<string, T> words) => Word(name, String(name), words);

    /// <summary>
    /// Whether case matters depends on the comparer of the dictionary passed in.
    /// </summary>
    T Word<T>(string name, string s, IReadOnlyDictionary<string, T> words) =>
        words.TryGetValue(s, out var value)
            ? value
            : throw Fail(name, $"unknown value \"{s}\" (use one of: {string.Join(", ", words.Keys.Select(k => $"\"{k}\""))})");

    public Vector3? OptVector(string name)
    {
        if (!TryGet(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            throw Fail(name, $"must be three numbers [x, y, z], got {Describe(v)}");
        var p = new float[3];
        int i = 0;
        // The index goes into the place, so a bad second number is reported at "name[1]".
        foreach (var e in v.EnumerateArray()) { p[i] = CheckNumber(e, $"{At(name)}[{i}]", -20000, 20000); i++; }
        return new Vector3(p[0], p[1], p[2]);
    }

    public Color? OptColor(string name)
    {
        var s = OptString(name);
        if (s == null) return null;
        // Only a FormatException is turned into a fault with a place; other exceptions pass
        // through unchanged.
        try { return Color.Hex(s); }
        catch (FormatException) { throw Fail(name, $"must be a colour \"#RRGGBB\", got \"{s}\""); }
    }

    public JsonFields? OptObject(string name) => TryGet(name, out var v) ? new JsonFields(v, At(name), FileName) : null;

    /// <summary>An array of objects (missing reads as empty).</summary>
    public List<JsonFields> Objects(string name)
    {
        var list = new List<JsonFields>();
        if (!TryGet(name, out var v)) return list;
        if (v.ValueKind != JsonValueKind.Array) throw Fail(name, $"must be a list [ ... ], got {Describe(v)}");
        int i = 0;
        // An item that is not an object, null included, fails in the constructor under its own
        // index.
        foreach (var e in v.EnumerateArray()) list.Add(new JsonFields(e, $"{At(name)}[{i++}]", FileName));
        return list;
    }

    /// <summary>Every field must have been read: anything left is unknown (a typo, usually).</summary>
    public void Done()
    {
        // Stops at the first unknown field in file order: with "radius" and "angle" read, a field
        // "raduis" fails with "(known: angle, radius)".
        foreach (var p in obj.EnumerateObject())
            if (!used.Contains(p.Name))
                throw Fail(p.Name, $"unknown field \"{p.Name}\" here (known: {string.Join(", ", used.Order(StringComparer.Ordinal))})");
    }

    /// <summary>
    /// Numbers are shown as written in the file, not as parsed, and long values are cut to keep the
    /// message short.
    /// </summary>
    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{Cut(v.GetString() ?? "", 40)}\"",
        JsonValueKind.Number => Cut(v.GetRawText(), 40),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => v.ValueKind.ToString(),
    };

    /// <summary>Text quoted in a message, cut to <paramref name="max"/> characters with an ellipsis.</summary>
    public static string Cut(string text, int max) => text.Length <= max ? text : text[..(max - 1)] + "…";
}
