/*
 * Holds a generated level as plain data and writes it out as the text of a level file.
 * LevelPlan.Json builds the outer object line by line and calls Json on its pieces, elements and
 * scenery, which gather their values in a Fields and come back as one line each. Fields.Number
 * gives the floats their form throughout. Some values are left out when null or at a default, so
 * such a default has to agree with the test that skips it.
 */
using System.Globalization;
using System.Text;
using Skyway.Game.Content.Levels;

namespace Skyway.LevelGen;

/// <summary>One road piece as the level file writes it.</summary>
sealed class Piece
{
    /// <summary>
    /// Decides which of the other values count. ToData and Json treat a kind they don't know as a
    /// loop, so a new kind needs a case in both, and in IsTurn or Climb if it turns or raises the
    /// road.
    /// </summary>
    public required string Kind { get; init; }
    public float Length { get; set; }
    public float Angle { get; init; }
    public float Radius { get; init; }
    /// <summary>+1 right, -1 left (turns; the side a loop comes out on).</summary>
    public int Dir { get; init; } = 1;
    public float Rise { get; init; }
    public float Bank { get; init; }
    public float Drop { get; init; }
    public float Height { get; init; }
    public string? Ramp { get; init; }
    public float? AiSpeed { get; init; }

    public static Piece Straight(float length) => new() { Kind = "straight", Length = length };
    /// <summary>
    /// The angle has no sign and dir holds the side: 90 degrees left is Angle 90 with Dir -1, which
    /// makes Turn -90.
    /// </summary>
    public static Piece Curve(float angle, float radius, int dir, float rise = 0) => new() { Kind = "curve", Angle = angle, Radius = radius, Dir = dir, Rise = rise };
    public static Piece Banked(float angle, float radius, int dir, float bank, float rise = 0) =>
        new() { Kind = "banked", Angle = angle, Radius = radius, Dir = dir, Bank = bank, Rise = rise };
    public static Piece Slope(float length, float rise) => new() { Kind = "slope", Length = length, Rise = rise };
    public static Piece RampOf(string kind, float height, float length) => new() { Kind = "ramp", Ramp = kind, Height = height, Length = length };
    /// <summary>
    /// The drop is positive downwards; Climb turns its sign, so a drop of 6 gives -6.
    /// </summary>
    public static Piece Gap(float length, float drop = 0) => new() { Kind = "gap", Length = length, Drop = drop };
    public static Piece Loop(float radius, int side) => new() { Kind = "loop", Radius = radius, Dir = side };

    /// <summary>
    /// Turn needs this test because a loop uses Dir too, for the side it comes out on.
    /// </summary>
    public bool IsTurn => Kind is "curve" or "banked";
    /// <summary>Degrees this piece turns the road, signed (right positive).</summary>
    public float Turn => IsTurn ? Angle * Dir : 0;
    /// <summary>Metres it raises the road (a gap lowers it by its drop).</summary>
    public float Climb => Kind switch { "slope" or "curve" or "banked" => Rise, "gap" => -Drop, _ => 0 };

    /// <summary>The game's own form of the piece, to lay the centre line with.</summary>
    public PieceData ToData(int index) => new()
    {
        Kind = Kind switch
        {
            "straight" => PieceKind.Straight, "curve" => PieceKind.Curve, "banked" => PieceKind.Banked, "slope" => PieceKind.Slope,
            "ramp" => PieceKind.Ramp, "gap" => PieceKind.Gap, _ => PieceKind.Loop,
        },
        Place = $"pieces[{index}]", Index = index, Length = Length, Angle = Angle, Radius = Radius, Direction = Dir, Rise = Rise,
        Bank = Bank, Drop = Drop, Height = Height, Ramp = RampKind.Jump, AiSpeed = AiSpeed,
    };

    /// <summary>
    /// Writes only the values its kind uses. A turn or gap leaves out a rise or drop of 0, while a
    /// slope always states its rise. A Dir above 0 is written as right, anything else as left.
    /// </summary>
    public string Json()
    {
        var f = new Fields();
        f.Text("kind", Kind);
        switch (Kind)
        {
            case "straight": f.Num("length", Length); break;
            case "slope": f.Num("length", Length).Num("rise", Rise); break;
            case "curve": f.Num("angle", Angle).Num("radius", Radius).Text("direction", Dir > 0 ? "right" : "left").NumIf("rise", Rise); break;
            case "banked":
                f.Num("angle", Angle).Num("radius", Radius).Num("bank", Bank).Text("direction", Dir > 0 ? "right" : "left").NumIf("rise", Rise);
                break;
            case "ramp": f.Text("ramp", Ramp!).Num("height", Height).Num("length", Length); break;
            case "gap": f.Num("length", Length).NumIf("drop", Drop); break;
            default: f.Num("radius", Radius).Text("side", Dir > 0 ? "right" : "left"); break;
        }
        if (AiSpeed is { } ai) f.Num("aiSpeed", ai);
        return f.ToString();
    }
}

/// <summary>One entry of a level's elements list.</summary>
sealed class Element
{
    public required string Kind { get; init; }
    public required float At { get; init; }
    public float Offset { get; init; }
    /// <summary>
    /// At 1 there are no copies: Json leaves out count, spacing and step, and End adds no spacing.
    /// </summary>
    public int Count { get; init; } = 1;
    public float Spacing { get; init; }
    public float Step { get; init; }
    public float? Lift { get; init; }
    public float? Length { get; init; }
    public float? Width { get; init; }
    public string? Set { get; init; }
    /// <summary>
    /// Goes with OldSet: Json writes the pair when this one is set, and an OldSet alone is not
    /// written.
    /// </summary>
    public string? NewSet { get; init; }
    public string? OldSet { get; init; }

    /// <summary>The same with its distances in whole metres and its spacing in half metres, as a person would write them.</summary>
    public Element Rounded() => new()
    {
        Kind = Kind, At = MathF.Round(At), Offset = Offset, Count = Count, Spacing = MathF.Round(Spacing * 2) / 2, Step = Step,
        Lift = Lift, Length = Length is { } l ? MathF.Round(l) : null, Width = Width, Set = Set, NewSet = NewSet, OldSet = OldSet,
    };

    /// <summary>Where it begins and ends along the track (the copies of a row included), for keeping elements apart.</summary>
    public float End => At + (Count - 1) * Spacing + (Length ?? 0);

    /// <summary>
    /// Null and 0 differ for the nullable values: a lift of 0 is written and a null one is not,
    /// while a plain offset of 0 is left out.
    /// </summary>
    public string Json()
    {
        var f = new Fields();
        f.Text("kind", Kind).Num("at", At).NumIf("offset", Offset);
        if (Count > 1) f.Num("count", Count).Num("spacing", Spacing).NumIf("step", Step);
        if (Lift is { } lift) f.Num("lift", lift);
        if (Length is { } length) f.Num("length", length);
        if (Width is { } width) f.Num("width", width);
        if (Set != null) f.Text("set", Set);
        if (NewSet != null) f.Text("newSet", NewSet).Text("oldSet", OldSet!);
        return f.ToString();
    }
}

sealed record Scenery(string Ground, int Seed, int Islands, int Rocks, int Trees, int Buildings, int Clouds)
{
    /// <summary>
    /// The whole numbers become floats on the way into Num, and a float holds about seven digits,
    /// so a seed has to stay within that to be written exactly.
    /// </summary>
    public string Json() => new Fields().Text("ground", Ground).Num("seed", Seed).Num("islands", Islands).Num("rocks", Rocks)
        .Num("trees", Trees).Num("buildings", Buildings).Num("clouds", Clouds).ToString();
}

/// <summary>A whole generated level, ready to write.</summary>
sealed class LevelPlan
{
    public required int Number { get; init; }
    public required string Name { get; init; }
    public required string Sky { get; init; }
    public required string Accent { get; init; }
    public required Scenery Scenery { get; init; }
    public required IReadOnlyList<string> Comment { get; init; }
    /// <summary>
    /// Can be set after the plan is built, but has to be set before Json runs, which otherwise
    /// writes 0.
    /// </summary>
    public float Time { get; set; }
    /// <summary>
    /// Json leaves the road entry out at 13, so this default and the test there must change
    /// together.
    /// </summary>
    public float Width { get; init; } = 13;
    public float OriginY { get; init; } = 40;
    public float Heading { get; init; }
    public float StartAt { get; init; } = 15;
    public float StartOffset { get; init; }
    public required IReadOnlyList<Piece> Pieces { get; init; }
    public required IReadOnlyList<Element> Elements { get; init; }
    public float? PathSpeed { get; init; }

    /// <summary>
    /// The leading // lines mean that whatever reads the result has to accept comments in JSON.
    /// Name, Sky and Accent go in as they are, so they must not hold quotes or backslashes.
    /// </summary>
    public string Json()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\n");
        // An entry must not hold a line break, as only its start gets the slashes.
        foreach (var line in Comment) sb.Append("  // ").Append(line).Append('\n');
        sb.Append(c, $"  \"level\": {Number},\n");
        sb.Append($"  \"name\": \"{Name}\",\n");
        sb.Append($"  \"sky\": \"{Sky}\",\n");
        sb.Append($"  \"time\": {Fields.Number(Time)},\n");
        sb.Append($"  \"accent\": \"{Accent}\",\n");
        if (Width != 13) sb.Append($"  \"road\": {{ \"width\": {Fields.Number(Width)} }},\n");
        sb.Append($"  \"origin\": [0, {Fields.Number(OriginY)}, 0],\n");
        if (Heading != 0) sb.Append($"  \"heading\": {Fields.Number(Heading)},\n");
        var start = new Fields().Num("at", StartAt).NumIf("offset", StartOffset);
        sb.Append($"  \"startPoints\": [ {start} ],\n");
        sb.Append("  \"pieces\": [\n");
        for (int i = 0; i < Pieces.Count; i++) sb.Append("    ").Append(Pieces[i].Json()).Append(i + 1 < Pieces.Count ? ",\n" : "\n");
        sb.Append("  ],\n");
        sb.Append("  \"elements\": [\n");
        for (int i = 0; i < Elements.Count; i++) sb.Append("    ").Append(Elements[i].Json()).Append(i + 1 < Elements.Count ? ",\n" : "\n");
        sb.Append("  ],\n");
        // Scenery comes last and is always written, so an optional line before it can end in a
        // comma.
        if (PathSpeed is { } speed) sb.Append($"  \"path\": {{ \"speed\": {Fields.Number(speed)} }},\n");
        sb.Append($"  \"scenery\": {Scenery.Json()}\n");
        sb.Append("}\n");
        return sb.ToString();
    }
}

/// <summary>A one-line JSON object in the house style: <c>{ "kind": "straight", "length": 120 }</c>.</summary>
sealed class Fields
{
    readonly List<string> parts = new();

    /// <summary>
    /// The value is not escaped. Returning this lets calls be chained, and the call order is the
    /// order in the output.
    /// </summary>
    public Fields Text(string name, string value)
    {
        parts.Add($"\"{name}\": \"{value}\"");
        return this;
    }

    public Fields Num(string name, float value)
    {
        parts.Add($"\"{name}\": {Number(value)}");
        return this;
    }

    /// <summary>
    /// Tests the value before it is rounded, so 0.004 is still written, as 0.
    /// </summary>
    public Fields NumIf(string name, float value) => value != 0 ? Num(name, value) : this;

    /// <summary>
    /// At most two decimals, no trailing zeros, and a dot whatever the machine's culture: 12.50
    /// gives 12.5 and 120 stays 120. Halves round to even, so 0.125 gives 0.12.
    /// </summary>
    public static string Number(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

    public override string ToString() => "{ " + string.Join(", ", parts) + " }";
}
