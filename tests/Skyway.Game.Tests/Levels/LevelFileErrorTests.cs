/*
 * Checks how level JSON is refused or accepted by LevelFile. One small valid text is the base:
 * each entry of the case table breaks it in a single way, and a theory parses the result and
 * compares the exception with the expected file, place and fault. The other tests cover files on
 * disk, a level that sits on the limits yet still parses and builds, and the shortening of long
 * messages for the screen.
 */
using System.Text.Json.Nodes;
using Skyway.Game.Content.Levels;

namespace Skyway.Game.Tests.Levels;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so the world built here never overlaps
/// one built by ShippedLevelTests.
/// </summary>
[Collection("app")]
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

    /// <summary>
    /// Keyed by the name the theory receives. Text is a function, so a broken file is built only
    /// when its case runs, which matters for the megabyte-sized ones. Place is matched as a prefix
    /// and Fault as a substring: "pieces[" accepts whichever piece is blamed for the crossing. A
    /// new case must break one rule only, or another fault may be reported first.
    /// </summary>
    static readonly Dictionary<string, (string File, Func<string> Text, string Place, string Fault)> Cases = new()
    {
        ["bad JSON"] = ("level-005.json", () => Good.Replace("\"time\": 60,", "\"time\": 60,,"), "line 4", "is not valid JSON"),
        ["unknown piece kind"] = ("level-005.json", () => Edit(j => j["pieces"]![1]!["kind"] = "zigzag"), "pieces[1].kind", "unknown value \"zigzag\""),
        ["negative length"] = ("level-005.json", () => Edit(j => j["pieces"]![0]!["length"] = -5), "pieces[0].length", "must be between 1 and 3000, got -5"),
        ["missing start point"] = ("level-005.json", () => Edit(j => j["startPoints"] = new JsonArray()), "startPoints", "level 5 needs 1 start point, found 0"),
        ["bonus level with three start points"] = ("level-101.json", () => Edit(j =>
        {
            // The number must change along with the file name, because a mismatch between the two
            // is a fault of its own.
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
        // Bounded: past these a file would take minutes and gigabytes to build.
        ["more than a megabyte"] = ("level-005.json", () => Good.Insert(1, new string(' ', LevelLimits.FileBytes)), "", "a level file may be at most 1,048,576 bytes"),
        ["too many pieces"] = ("level-005.json", () => Edit(j => j["pieces"] = Many(LevelLimits.Pieces + 1, _ => Piece("straight", ("length", 1)))), "pieces", "has 2,001 pieces; a level may have at most 2,000"),
        ["too many elements"] = ("level-005.json", () => Edit(j => j["elements"] = Many(LevelLimits.Elements + 1, _ => Element("nos", 50))), "elements", "has 2,001 entries; a level may have at most 2,000"),
        ["too many objects placed"] = ("level-005.json", () => Edit(j => j["elements"] = Many(51, _ => Copies("nos", 200))), "elements", "place 10,200 objects (every copy counted); a level may place at most 10,000"),
        ["too many coins"] = ("level-005.json", () => Edit(j => j["elements"] = Many(26, _ => Copies("coin", 200))), "elements", "place 5,200 coins; a level may have at most 5,000"),
        ["text too long"] = ("level-005.json", () => Edit(j => j["name"] = new string('n', LevelLimits.Text + 1)), "name", "is a text of 201 characters; a text may have at most 200"),
        ["field name too long"] = ("level-005.json", () => Edit(j => j["pieces"]![0]![new string('f', 50_000)] = 1), "pieces[0]", $"the field \"{new string('f', 39)}…\" has a name of 50,000 characters"),
        ["track too long"] = ("level-005.json", () => Edit(j => j["pieces"] = Many(17, _ => Piece("straight", ("length", 3000)))), "pieces", "lay 51,000 m of track; a level may be at most 50,000 m long"),
        ["a number far too long to quote"] = ("level-005.json", () => Good.Replace("\"time\": 60", "\"time\": 6" + new string('0', 5000)), "time", "must be a number, got 60000000"),
    };

    /// <summary>
    /// Returns a new node on each call: a JsonNode can have only one parent, and adding it to a
    /// second one throws.
    /// </summary>
    static JsonObject Start(float at) => new() { ["at"] = at };

    /// <summary>
    /// One entry that places many objects, for passing the placed limits while staying under the
    /// entry limit: 51 entries of 200 make 10,200 objects, and 26 make 5,200 coins. At 0.5 m
    /// spacing 200 copies span 99.5 m, less than the opening 200 m straight.
    /// </summary>
    static JsonObject Copies(string kind, int count) => new() { ["kind"] = kind, ["at"] = 50, ["count"] = count, ["spacing"] = 0.5 };

    /// <summary>
    /// Calls make once per index, so the array gets separate nodes. Seventeen straights of 3,000 m,
    /// each within the length limit for a piece, add up to 51,000 m.
    /// </summary>
    static JsonArray Many(int n, Func<int, JsonNode> make) => new(Enumerable.Range(0, n).Select(make).ToArray());

    static JsonObject Element(string kind, float at) => new() { ["kind"] = kind, ["at"] = at };

    static JsonObject Piece(string kind, params (string Name, float Value)[] fields)
    {
        var o = new JsonObject { ["kind"] = kind };
        // The indexer replaces a field that is already there, so a repeated name keeps its last
        // value instead of throwing.
        foreach (var (n, v) in fields) o[n] = v;
        return o;
    }

    /// <summary>
    /// Parses Good anew on each call, so one case cannot leak into another. The result is compact
    /// JSON on one line and always well formed; a case that needs bad syntax or a line number has
    /// to edit the text of Good directly, as "bad JSON" does.
    /// </summary>
    static string Edit(Action<JsonObject> change)
    {
        var j = JsonNode.Parse(Good)!.AsObject();
        change(j);
        return j.ToJsonString();
    }

    /// <summary>
    /// MemberData needs a public static member. Only the keys are handed over, as plain strings
    /// that the runner can show and run one by one.
    /// </summary>
    public static TheoryData<string> CaseNames()
    {
        var d = new TheoryData<string>();
        foreach (var k in Cases.Keys) d.Add(k);
        return d;
    }

    /// <summary>
    /// The broken cases rest on this one: if Good were itself refused, they would fail for a reason
    /// other than their own.
    /// </summary>
    [Fact]
    public void The_good_file_is_good()
    {
        var level = LevelFile.Parse(Good, "level-005.json");
        Assert.Equal(5, level.Number);
        Assert.Equal(3, level.Sky);
        // Good has no "finish" field, so this pins the default: 80 m before the end of the track.
        Assert.Equal(level.Length - 80, level.Finish);
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_broken_file_names_the_file_the_place_and_the_fault(string name)
    {
        var (file, text, place, fault) = Cases[name];
        // Assert.Throws wants exactly this exception type, so a raw JSON or cast exception
        // escaping from the parser fails the case.
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(text(), file));
        Assert.Equal(file, e.FileName);
        Assert.StartsWith(place, e.Place);
        Assert.Contains(fault, e.Fault);
        Assert.Contains(file, e.Message);
        Assert.Contains(e.Place, e.Message);
    }

    [Fact]
    public void A_file_too_large_to_be_a_level_or_one_that_is_not_a_plain_file_is_not_read()
    {
        using var dir = new TempDir();
        string big = Path.Combine(dir.Path, "level-005.json");
        // 3 << 20 is 3,145,728 spaces, three times the limit. They go in after the opening brace,
        // where JSON allows white space, so size is the only fault.
        File.WriteAllText(big, Good.Insert(1, new string(' ', 3 << 20)));
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Read(big));
        Assert.Equal($"level-005.json: is {new FileInfo(big).Length:N0} bytes; a level file may be at most 1,048,576 bytes", e.Message);

        string empty = Path.Combine(dir.Path, "level-006.json");
        File.WriteAllText(empty, "");
        Assert.Contains("is empty, or is not a plain file", Assert.Throws<LevelFileException>(() => LevelFile.Read(empty)).Message);
        // The device reports no length but never ends, so a reader that went on to the end of the
        // file would not return.
        if (OperatingSystem.IsLinux())
            Assert.Contains("is empty, or is not a plain file", Assert.Throws<LevelFileException>(() => LevelFile.Read("/dev/zero")).Message);
    }

    [Fact]
    public void A_level_at_every_limit_is_read_and_built()
    {
        // 2,000 pieces, 2,000 elements placing 10,000 objects of which 5,000 coins, every name at its longest.
        var j = JsonNode.Parse(Good)!.AsObject();
        j["name"] = new string('n', LevelLimits.Text);
        // Odd pieces are 10 degree curves that turn right at 1, left at 3, right at 5, so the road
        // snakes onward without meeting itself. A curve of radius 60 is about 10.5 m long; with
        // the 15 m straights the track comes to about 25,470 m, inside the 50,000 m limit.
        j["pieces"] = Many(LevelLimits.Pieces, i => i % 2 == 0
            ? Piece("straight", ("length", 15))
            : new JsonObject { ["kind"] = "curve", ["angle"] = 10, ["radius"] = 60, ["direction"] = i / 2 % 2 == 0 ? "right" : "left" });
        // Five copies 2 m apart span 8 m, less than the 12 m step, so runs do not overlap. The
        // last starts at 50 + 1,999 * 12 = 24,038 m, short of the track's end.
        j["elements"] = Many(LevelLimits.Elements, i => new JsonObject
        {
            ["kind"] = i < LevelLimits.Elements / 2 ? "coin" : "nos", ["at"] = 50 + i * 12, ["count"] = 5, ["spacing"] = 2,
        });
        var level = LevelFile.Parse(j.ToJsonString(), "level-005.json");
        Assert.Equal(LevelLimits.Placed, level.Elements.Sum(e => e.Count));
        using var world = new TrackWorld();
        var track = Skyway.Engine.Scenes.GameObject.Instantiate(() => TrackBuilder.Build(level));
        var info = track.GetComponent<TrackInfo>()!;
        // Places are counted per copy, not per entry: 1,000 coin entries give 5,000 places.
        Assert.Equal(LevelLimits.Coins, info.PlacesOf("coin").Count);
    }

    [Fact]
    public void A_long_message_is_cut_on_screen_keeping_the_file_and_the_fault()
    {
        // Makes a path of 5,715 characters, so the cut has to fall inside the folder names.
        string path = "/" + string.Join('/', Enumerable.Repeat("a-long-folder-name", 300)) + "/level-001.json";
        string message = $"{path}: there is no level file for level 1";
        string shown = Skyway.Game.Content.Scenes.LevelScene.ShownProblem(message);
        Assert.True(shown.Length <= Skyway.Game.Content.Scenes.LevelScene.MaxProblemLength, shown);
        Assert.StartsWith("/a-long-folder-name/", shown);
        Assert.EndsWith("/level-001.json: there is no level file for level 1", shown);
        // A message that is short enough comes back unchanged.
        Assert.Equal("level-005.json: time: must be between 10 and 900, got 1", Skyway.Game.Content.Scenes.LevelScene.ShownProblem("level-005.json: time: must be between 10 and 900, got 1"));
    }

    [Fact]
    public void A_missing_file_says_so_with_its_path()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "level-007.json");
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Read(path));
        // A missing file is named by its full path, while the size message above begins with the
        // bare file name.
        Assert.Equal(path, e.FileName);
        Assert.Contains("does not exist", e.Message);

        // A number outside the game's levels has no file to look for.
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelLibrary.FileFor(109));
    }
}
