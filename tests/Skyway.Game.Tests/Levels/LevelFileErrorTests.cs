/*
 * Checks that bad level input ends in a LevelFileException that says which file, where in it and
 * what is wrong. One good level text is the base: nearly all cases in the table change a fresh
 * copy of it, and a theory parses each result and compares the exception with the place and fault
 * the table expects. Two more tests parse the unbroken text, so that a failing case can be put
 * down to its edit, and read a path where no file is.
 */
using System.Text.Json.Nodes;
using Skyway.Game.Content.Levels;

namespace Skyway.Game.Tests.Levels;

public sealed class LevelFileErrorTests
{
    /// <summary>A small level that is right in every way; each case breaks one thing.</summary>
    const string Good = """
        {
          "level": 5,
          "sky": "sunset",
          "time": 60,
          "startPoints": [ { "at": 15 } ],
          "pieces": [
            { "kind": "straight", "length": 200 },
            { "kind": "curve", "angle": 90, "radius": 80, "direction": "right" },
            { "kind": "ramp", "ramp": "jump", "height": 2 },
            { "kind": "gap", "length": 14 },
            { "kind": "straight", "length": 250 }
          ],
          "elements": [ { "kind": "CheckPoint", "at": 150 } ]
        }
        """;

    static readonly Dictionary<string, (string File, Func<string> Text, string Place, string Fault)> Cases = new()
    {
        ["bad JSON"] = ("level-005.json", () => Good.Replace("\"time\": 60,", "\"time\": 60,,"), "line 4", "is not valid JSON"),
        ["unknown piece kind"] = ("level-005.json", () => Edit(j => j["pieces"]![1]!["kind"] = "zigzag"), "pieces[1].kind", "unknown value \"zigzag\""),
        ["negative length"] = ("level-005.json", () => Edit(j => j["pieces"]![0]!["length"] = -5), "pieces[0].length", "must be between 1 and 3000, got -5"),
        ["missing start point"] = ("level-005.json", () => Edit(j => j["startPoints"] = new JsonArray()), "startPoints", "level 5 needs 1 start point, found 0"),
        ["bonus level with three start points"] = ("level-101.json", () => Edit(j =>
        {
            // The number changes along with the file name, or their mismatch would be a second
            // fault beside the start points.
            j["level"] = 101;
            j["startPoints"] = new JsonArray(Start(15), Start(60), Start(300));
        }), "startPoints", "the bonus level needs 5 start points, found 3"),
        ["unknown sky number"] = ("level-005.json", () => Edit(j => j["sky"] = 42), "sky", "unknown sky 42"),
        ["unknown sky name"] = ("level-005.json", () => Edit(j => j["sky"] = "foggy"), "sky", "unknown sky \"foggy\""),
        ["curve too tight"] = ("level-005.json", () => Edit(j => j["pieces"]![1]!["radius"] = 6), "pieces[1].radius", "must be between 19.5 and 2000, got 6"),
        ["misspelt field"] = ("level-005.json", () => Edit(j => j["pieces"]![1]!["raduis"] = 80), "pieces[1].raduis", "unknown field \"raduis\""),
        ["slope too steep"] = ("level-005.json", () => Edit(j => j["pieces"]![4] = Piece("slope", ("length", 40), ("rise", 20))), "pieces[4].rise", "too steep"),
        ["hurdle over the gap"] = ("level-005.json", () => Edit(j => j["elements"]!.AsArray().Add(Element("Hithurdle", 350))), "elements[1].at", "must stand on road"),
        ["element of no known kind"] = ("level-005.json", () => Edit(j => j["elements"]!.AsArray().Add(Element("banana", 50))), "elements[1].kind", "unknown element \"banana\""),
        ["finish placed by hand"] = ("level-005.json", () => Edit(j => j["elements"]!.AsArray().Add(Element("completepoint", 50))), "elements[1].kind", "placed by the track itself"),
        ["number unlike the file's"] = ("level-005.json", () => Edit(j => j["level"] = 6), "level", "says level 6, but the file is named for level 5"),
        ["road runs into itself"] = ("level-005.json", () => Edit(j => j["pieces"]![1]!["angle"] = 360), "pieces[", "the road runs into itself"),
        ["gap at the end"] = ("level-005.json", () => Edit(j => j["pieces"]!.AsArray().Add(Piece("gap", ("length", 10)))), "pieces[5].kind", "a gap needs road before and after it"),
        ["finish too near the end"] = ("level-005.json", () => Edit(j => j["finish"] = 600), "finish", "leave at least 60 m of road after the finish"),
    };

    static JsonObject Start(float at) => new() { ["at"] = at };

    static JsonObject Element(string kind, float at) => new() { ["kind"] = kind, ["at"] = at };

    static JsonObject Piece(string kind, params (string Name, float Value)[] fields)
    {
        var o = new JsonObject { ["kind"] = kind };
        foreach (var (n, v) in fields) o[n] = v;
        return o;
    }

    /// <summary>
    /// Parses the good text anew on each call, so one case's change cannot reach another.
    /// </summary>
    static string Edit(Action<JsonObject> change)
    {
        var j = JsonNode.Parse(Good)!.AsObject();
        change(j);
        return j.ToJsonString();
    }

    /// <summary>
    /// Hands over only the names: xUnit can serialise a string to list each case by itself, but not
    /// the functions in the table.
    /// </summary>
    public static TheoryData<string> CaseNames()
    {
        var d = new TheoryData<string>();
        foreach (var k in Cases.Keys) d.Add(k);
        return d;
    }

    [Fact]
    public void The_good_file_is_good()
    {
        var level = LevelFile.Parse(Good, "level-005.json");
        Assert.Equal(5, level.Number);
        Assert.Equal(3, level.Sky);
        // The good text gives no finish, so this pins the default of 80 m before the road's end.
        Assert.Equal(level.Length - 80, level.Finish);
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_broken_file_names_the_file_the_place_and_the_fault(string name)
    {
        var (file, text, place, fault) = Cases[name];
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(text(), file));
        Assert.Equal(file, e.FileName);
        // Only the start is compared, so a case may give a prefix: "pieces[" accepts whichever
        // piece is blamed for the road running into itself.
        Assert.StartsWith(place, e.Place);
        Assert.Contains(fault, e.Fault);
        Assert.Contains(file, e.Message);
        Assert.Contains(e.Place, e.Message);
    }

    [Fact]
    public void A_missing_file_says_so_with_its_path()
    {
        using var dir = new TempDir();
        // Nothing is written to this directory, so the path is well formed but leads to no file.
        string path = Path.Combine(dir.Path, "level-007.json");
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Read(path));
        Assert.Equal(path, e.FileName);
        Assert.Contains("does not exist", e.Message);

        // A number outside the game's levels has no file to look for.
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelLibrary.FileFor(109));
    }
}
