/*
 * Turns the JSON text of a level into a checked LevelData, or stops at the first fault with a
 * message that names its place. Read loads the file within a size limit and hands the text to
 * Parse, which checks JSON syntax and text lengths before ReadLevel builds the result. ReadLevel
 * works in a fixed order: list sizes and total length are checked before the centre line is laid,
 * and start points, finish and elements come after it because their distances are tested against
 * it. The lookup tables are the shared state, and they are only read.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Skyway.Game.Content.Levels;

/// <summary>
/// Reads and checks a level file (JSON; the format is described in content/levels/README.md). Anything
/// wrong throws a <see cref="LevelFileException"/> naming the file, the place and the fault; nothing is
/// guessed or silently corrected.
/// </summary>
public static partial class LevelFile
{
    /// <summary>
    /// Comments and a comma after the last item are let through; other syntax errors raise the
    /// JsonException that Parse converts.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Keys are matched by exact case, so "Curve" is not "curve". A new kind needs an entry here
    /// and its own case in ReadPiece, whose default branch would otherwise build it as a loop.
    /// </summary>
    static readonly Dictionary<string, PieceKind> PieceKinds = new(StringComparer.Ordinal)
    {
        ["straight"] = PieceKind.Straight, ["curve"] = PieceKind.Curve, ["slope"] = PieceKind.Slope,
        ["banked"] = PieceKind.Banked, ["gap"] = PieceKind.Gap, ["ramp"] = PieceKind.Ramp, ["loop"] = PieceKind.Loop,
    };

    /// <summary>
    /// The signs go straight into PieceData.Direction. The table serves both the "direction" of a
    /// turn and the "side" of a loop.
    /// </summary>
    static readonly Dictionary<string, int> Directions = new(StringComparer.Ordinal) { ["left"] = -1, ["right"] = 1 };

    static readonly Dictionary<string, RailSides> Rails = new(StringComparer.Ordinal)
    {
        ["both"] = RailSides.Both, ["left"] = RailSides.Left, ["right"] = RailSides.Right, ["none"] = RailSides.None,
    };

    static readonly Dictionary<string, RampKind> Ramps = new(StringComparer.Ordinal)
    {
        ["plain"] = RampKind.Plain, ["jump"] = RampKind.Jump, ["spin"] = RampKind.Spin, ["spinOne"] = RampKind.SpinOne,
        ["rollLeft"] = RampKind.RollLeft, ["rollRight"] = RampKind.RollRight,
    };

    static readonly Dictionary<string, GroundKind> Grounds = new(StringComparer.Ordinal)
    {
        ["sea"] = GroundKind.Sea, ["grass"] = GroundKind.Grass, ["sand"] = GroundKind.Sand,
    };

    static readonly Dictionary<string, SupportStyle> SupportStyles = new(StringComparer.Ordinal)
    {
        ["pillars"] = SupportStyle.Pillars, ["none"] = SupportStyle.None,
    };

    /// <summary>
    /// Case and the number of digits are free, so LEVEL-5.json and level-005.json both stand for
    /// level 5.
    /// </summary>
    [GeneratedRegex(@"^level-(\d+)\.json$", RegexOptions.IgnoreCase)]
    private static partial Regex NumberedName();

    /// <summary>The file name of a level's data file: level-005.json.</summary>
    public static string NameFor(int level) => $"level-{level.ToString("000", CultureInfo.InvariantCulture)}.json";

    /// <summary>The level number a file name stands for, or null when it is not a level file's name.</summary>
    public static int? NumberOf(string fileName)
    {
        // Folders are dropped first, so a full path works as well as a bare name.
        var m = NumberedName().Match(Path.GetFileName(fileName));
        // Digits that overflow an int, as in level-99999999999.json, give null, and ReadLevel then
        // skips its comparison of name and number.
        return m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    /// <summary>Reads and checks a level file.</summary>
    public static LevelData Read(string path)
    {
        // Parse receives the bare name, which is compared with the "level" field and kept as
        // LevelData.FileName.
        string name = Path.GetFileName(path);
        string text;
        // The two not-found exceptions derive from IOException, so their handlers must stand
        // before the general one to give the more exact message.
        try { text = ReadBounded(path, name); }
        catch (FileNotFoundException e) { throw new LevelFileException(path, "", "the level file does not exist", e); }
        catch (DirectoryNotFoundException e) { throw new LevelFileException(path, "", "the level file's folder does not exist", e); }
        catch (IOException e) { throw new LevelFileException(path, "", $"cannot be read: {e.Message}", e); }
        catch (UnauthorizedAccessException e) { throw new LevelFileException(path, "", $"cannot be read: {e.Message}", e); }
        return Parse(text, name);
    }

    /// <summary>
    /// The unit is passed in because callers measure different things: bytes on disk, bytes read so
    /// far, or characters of text. The limit prints as 1,048,576.
    /// </summary>
    static string TooLarge(long size, string unit) =>
        $"is {size.ToString("N0", CultureInfo.InvariantCulture)} {unit}; a level file may be at most {LevelLimits.FileBytes.ToString("N0", CultureInfo.InvariantCulture)} bytes";

    // A pipe or a device shows no length and may never end (or never open), so only a plain file is read, and
    // never more of it than a level may hold.
    static string ReadBounded(string path, string name)
    {
        // FileInfo.Length throws FileNotFoundException for a folder, so without this test the
        // message would say that the file does not exist.
        if (Directory.Exists(path)) throw new LevelFileException(name, "", "is a folder, not a level file");
        long length = new FileInfo(path).Length;
        if (length == 0) throw new LevelFileException(name, "", "is empty, or is not a plain file (a pipe or a device)");
        if (length > LevelLimits.FileBytes) throw new LevelFileException(name, "", TooLarge(length, "bytes"));
        // Sharing for read and write lets the file be read while another program has it open for
        // writing. Its size can therefore change after the length check above, which is why the
        // read is bounded again below.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // The one extra byte tells a file of exactly the limit, which is accepted, from one that
        // has grown past it.
        var buffer = new byte[LevelLimits.FileBytes + 1];
        // Stream.Read may return fewer bytes than asked for, so it is repeated until it returns 0
        // or the buffer is full.
        int read = 0, n;
        while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0) read += n;
        if (read > LevelLimits.FileBytes) throw new LevelFileException(name, "", TooLarge(read, "bytes or more"));
        var bytes = buffer.AsSpan(0, read);
        // GetString keeps a UTF-8 byte order mark as a character, and the JSON parser would reject
        // that as an invalid start.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Checks level file text; <paramref name="fileName"/> names it in messages and, when it is level-NNN.json, must agree with its level number.</summary>
    public static LevelData Parse(string json, string fileName)
    {
        // Text from Read cannot trip this, since decoding UTF-8 never yields more characters than
        // bytes. It matters to callers that pass text in directly.
        if (json.Length > LevelLimits.FileBytes) throw new LevelFileException(fileName, "", TooLarge(json.Length, "characters"));
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? $"line {line + 1}" : "";
            if (e.BytePositionInLine is { } col && where.Length > 0) where += $", column {col + 1}";
            throw new LevelFileException(fileName, where, $"is not valid JSON: {FirstSentence(e.Message)}", e);
        }
        // JsonElement values can be read only until the document is disposed, so ReadLevel must
        // finish all its reading inside this block. A lazy query that escaped into the result
        // would fail later.
        using (doc)
        {
            // Runs before any field is interpreted, so a name or text value quoted in a later
            // message has at most 200 characters.
            CheckTexts(doc.RootElement, "", fileName);
            return ReadLevel(new JsonFields(doc.RootElement, "", fileName));
        }
    }

    static string Count(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>No text in the file (a value or a field's name) is longer than a level allows.</summary>
    static void CheckTexts(JsonElement e, string place, string file)
    {
        // Walks the whole tree, including fields no reader asks for. The recursion is bounded
        // because JsonDocument refuses nesting deeper than 64 levels by default.
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // The place reported is the object holding the field, and the name is cut to
                    // 40 characters so that the message itself stays short.
                    if (p.Name.Length > LevelLimits.Text)
                        throw new LevelFileException(file, place, $"the field \"{JsonFields.Cut(p.Name, 40)}\" has a name of {Count(p.Name.Length)} characters; a text may have at most {LevelLimits.Text}");
                    // Builds paths such as "pieces[3].kind"; a field of the root object gets no
                    // leading dot.
                    CheckTexts(p.Value, place.Length == 0 ? p.Name : $"{place}.{p.Name}", file);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) CheckTexts(item, $"{place}[{i++}]", file);
                break;
            case JsonValueKind.String:
                int length = e.GetString()!.Length;
                if (length > LevelLimits.Text)
                    throw new LevelFileException(file, place, $"is a text of {Count(length)} characters; a text may have at most {LevelLimits.Text}");
                break;
        }
    }

    /// <summary>The pieces, elements and what they place are counted before any is read, so a huge list costs nothing.</summary>
    static void CheckCounts(JsonFields root)
    {
        // A missing or non-array value is passed over here, because ReadLevel fetches the same
        // field again through root.Objects.
        if (root.Raw("pieces") is { ValueKind: JsonValueKind.Array } pieces && pieces.GetArrayLength() > LevelLimits.Pieces)
            throw root.Fail("pieces", $"has {Count(pieces.GetArrayLength())} pieces; a level may have at most {Count(LevelLimits.Pieces)}");
        if (root.Raw("elements") is not { ValueKind: JsonValueKind.Array } elements) return;
        if (elements.GetArrayLength() > LevelLimits.Elements)
            throw root.Fail("elements", $"has {Count(elements.GetArrayLength())} entries; a level may have at most {Count(LevelLimits.Elements)}");
        // The entry limit alone does not bound the work: 2,000 entries of 200 copies each would
        // ask for 400,000 objects, so copies are added up as well.
        long placed = 0, coins = 0;
        foreach (var e in elements.EnumerateArray())
        {
            // Clamping keeps a bad count from distorting the total: 5000 is counted as 200, and
            // -3, 2.5 or a missing count as 1.
            if (e.ValueKind != JsonValueKind.Object) continue;
            // A count out of its range is the element's own fault, reported when it is read.
            int count = e.TryGetProperty("count", out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out int n)
                ? Math.Clamp(n, 1, MaxCount) : 1;
            placed += count;
            if (e.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String && k.ValueEquals("coin")) coins += count;
        }
        if (placed > LevelLimits.Placed)
            throw root.Fail("elements", $"place {Count(placed)} objects (every copy counted); a level may place at most {Count(LevelLimits.Placed)}");
        if (coins > LevelLimits.Coins)
            throw root.Fail("elements", $"place {Count(coins)} coins; a level may have at most {Count(LevelLimits.Coins)}");
    }

    /// <summary>
    /// Used both for the clamp in CheckCounts and for the range in ReadElement. The two must agree,
    /// or the totals would not match what is placed.
    /// </summary>
    const int MaxCount = 200;

    /// <summary>How long the pieces lay the track, before it is laid.</summary>
    static float LengthOf(PieceData p) => p.Kind switch
    {
        PieceKind.Curve or PieceKind.Banked => MathF.Sqrt(MathF.Pow(p.Radius * p.Angle * MathF.PI / 180, 2) + p.Rise * p.Rise),
        PieceKind.Loop => MathF.Tau * p.Radius,
        _ => p.Length,
    };

    /// <summary>
    /// JsonException messages end with text such as " LineNumber: 0 | BytePositionInLine: 4.",
    /// which Parse has already put into the place. Everything from there on is cut; a message
    /// without it is kept whole, less its final full stop.
    /// </summary>
    static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim().TrimEnd('.');
    }

    static LevelData ReadLevel(JsonFields root)
    {
        string file = root.FileName;
        int number = root.Int("level", 1, LevelNumbers.LastDailyMission);
        // The comparison applies only when the file name has the numbered form. With
        // level-005.json a "level" of 6 is refused, while test.json may hold any valid number.
        if (NumberOf(file) is { } fromName && fromName != number)
            throw root.Fail("level", $"says level {number}, but the file is named for level {fromName}");
        string name = root.OptString("name") ?? "";
        int sky = ReadSky(root);
        float time = root.Number("time", 10, 900);
        var road = ReadRoad(root.OptObject("road"));
        var origin = root.OptVector("origin") ?? new Vector3(0, 40, 0);
        if (origin.Y < 8) throw root.Fail("origin", $"the road must stand at least 8 m above the ground, got {origin.Y:0.#} m");
        float heading = root.Number("heading", 0, -360, 360);
        // Must come before pieces and elements are read, so that an oversized list is refused
        // before any object is built from it.
        CheckCounts(root);

        var pieces = new List<PieceData>();
        var pieceFields = root.Objects("pieces");
        if (pieceFields.Count == 0) throw root.Fail("pieces", "a level needs at least one road piece");
        for (int i = 0; i < pieceFields.Count; i++) pieces.Add(ReadPiece(pieceFields[i], i, road, pieceFields.Count));
        // Turns count as the hypotenuse of arc and rise: radius 50, angle 90 and rise 10 give an
        // arc of 78.5 m and a length of 79.2 m. A loop counts its full circumference. The sum is
        // needed besides the piece limit, since 2,000 straights of 3,000 m would make 6,000 km.
        double length = pieces.Sum(p => (double)LengthOf(p));
        if (length > LevelLimits.TrackLength)
            throw root.Fail("pieces", $"lay {Count((long)length)} m of track; a level may be at most {Count((long)LevelLimits.TrackLength)} m long");

        // Everything read below that has a distance or position is checked against this line, so
        // it must be laid first.
        var centreline = Centreline.Lay(origin, heading, pieces, road.Width);
        // The Piece numbers of a crossing index the pieces list. The fault is reported at piece B,
        // with A named as the one it meets.
        if (centreline.FindSelfCrossing() is { } crossing)
        {
            var a = pieces[crossing.A.Piece];
            var b = pieces[crossing.B.Piece];
            throw new LevelFileException(file, b.Place,
                $"the road runs into itself: {b.Kind.ToString().ToLowerInvariant()} at {crossing.B.Distance:0} m meets " +
                $"{a.Place} ({a.Kind.ToString().ToLowerInvariant()} at {crossing.A.Distance:0} m) near x {crossing.B.Position.X:0}, z {crossing.B.Position.Z:0}; " +
                "move one of them or give it 7 m of headroom");
        }

        var startFields = root.Objects("startPoints");
        // The count must match exactly: five for the bonus level, one for any other.
        int wanted = LevelNumbers.StartPointsOf(number);
        if (startFields.Count != wanted)
        {
            string what = number == LevelNumbers.Bonus ? "the bonus level" : $"level {number}";
            throw root.Fail("startPoints", $"{what} needs {wanted} start point{(wanted == 1 ? "" : "s")}, found {Count(startFields.Count)}");
        }
        var starts = startFields.Select(f => ReadStart(f, centreline)).ToList();

        float? finish = ReadFinish(root, number, centreline);
        var elements = root.Objects("elements").Select(f => ReadElement(f, centreline)).ToList();
        // Runs once all elements are read, so a set swap may be listed before the volumes it
        // names.
        CheckWrongWaySets(elements, file);

        var supports = ReadSupports(root.OptObject("supports"));
        var scenery = ReadScenery(root.OptObject("scenery"));
        var path = ReadPath(root.OptObject("path"));
        var accent = root.OptColor("accent");
        root.Done();

        return new LevelData
        {
            FileName = file, Number = number, Name = name, Sky = sky, Time = time, Road = road, Origin = origin, Heading = heading,
            StartPoints = starts, Pieces = pieces, Elements = elements, Finish = finish, Supports = supports, Scenery = scenery,
            Path = path, Centreline = centreline, Accent = accent ?? LevelData.DefaultAccent,
        };
    }

    /// <summary>
    /// Accepts a name or a one-based number and returns the number in both cases. A fraction such
    /// as 2.5 fails TryGetInt32 and is refused as the wrong kind of value.
    /// </summary>
    static int ReadSky(JsonFields root)
    {
        var raw = root.Raw("sky") ?? throw root.Fail("sky", $"is missing (skies: {SkyTable.Names})");
        if (raw.ValueKind == JsonValueKind.String)
        {
            string s = raw.GetString() ?? "";
            return SkyTable.Find(s)?.Number ?? throw root.Fail("sky", $"unknown sky \"{s}\" (skies: {SkyTable.Names})");
        }
        if (raw.ValueKind != JsonValueKind.Number || !raw.TryGetInt32(out int n))
            throw root.Fail("sky", $"must be a sky number or name, got {JsonFields.Describe(raw)}");
        if (n < 1 || n > SkyTable.Count) throw root.Fail("sky", $"unknown sky {n} (skies: {SkyTable.Names})");
        return n;
    }

    static RoadSettings ReadRoad(JsonFields? f)
    {
        // Without a "road" object the defaults come from RoadSettings itself; with one, a missing
        // field takes the first number given below. The two sets must stay equal, or an empty
        // object would mean something else than none. The same holds for supports, scenery and
        // path.
        if (f == null) return new RoadSettings();
        var road = new RoadSettings
        {
            Width = f.Number("width", 13, 8, 24),
            Thickness = f.Number("thickness", 1.4f, 0.4f, 4),
            Rails = f.Choice("rails", RailSides.Both, Rails),
            Kerbs = f.Bool("kerbs", true),
        };
        f.Done();
        return road;
    }

    static PieceData ReadPiece(JsonFields f, int index, RoadSettings road, int count)
    {
        var kind = f.Choice("kind", PieceKinds);
        float w = road.Width;
        // Keeps the inner edge of a turn at least one road width from its centre, and no radius
        // under 15 m. A 13 m road needs 19.5 m; an 8 m road would need only 12, so 15 applies.
        float minRadius = MathF.Max(15, w * 1.5f);
        // Gaps and loops start from no rails, other pieces from the road's setting; the piece's
        // own "rails" overrides either.
        var rails = f.Choice("rails", kind is PieceKind.Gap or PieceKind.Loop ? RailSides.None : road.Rails, Rails);
        bool supports = f.Bool("supports", true);
        float? aiSpeed = f.OptNumber("aiSpeed", 20, 320);
        // Zero is a valid value here and differs from null: 0 asks for no brake zone, null means
        // the level did not say.
        float? brakeSpeed = f.OptNumber("brakeSpeed", 0, 320);
        PieceData piece;
        switch (kind)
        {
            case PieceKind.Straight:
                piece = new PieceData { Kind = kind, Place = f.Path, Length = f.Number("length", 1, 3000) };
                break;
            case PieceKind.Slope:
            {
                float length = f.Number("length", 10, 3000);
                float rise = f.Number("rise", -200, 200);
                if (rise == 0) throw f.Fail("rise", "a slope must rise or fall (use a straight for level road)");
                // Over 100 m the road may rise or fall 25 m at most, so a rise of 30 is refused.
                if (MathF.Abs(rise) > length * 0.25f)
                    throw f.Fail("rise", $"{MathF.Abs(rise):0.#} m over {length:0.#} m is too steep to drive; at most a quarter of the length ({length * 0.25f:0.#} m)");
                piece = new PieceData { Kind = kind, Place = f.Path, Length = length, Rise = rise };
                break;
            }
            case PieceKind.Curve:
            case PieceKind.Banked:
            {
                float angle = f.Number("angle", 1, 720);
                float radius = f.Number("radius", minRadius, 2000);
                int dir = f.Choice("direction", Directions);
                float rise = f.Number("rise", 0, -200, 200);
                // Radius 40 and angle 90 give an arc of 62.8 m, so the same one-in-four rule
                // allows 15.7 m of rise.
                float arc = radius * angle * MathF.PI / 180;
                if (MathF.Abs(rise) > arc * 0.25f)
                    throw f.Fail("rise", $"{MathF.Abs(rise):0.#} m over a {arc:0}-m turn is too steep to drive; at most {arc * 0.25f:0.#} m");
                float bank = kind == PieceKind.Banked ? f.Number("bank", 1, 40) : 0;
                piece = new PieceData { Kind = kind, Place = f.Path, Angle = angle, Radius = radius, Direction = dir, Rise = rise, Bank = bank };
                break;
            }
            case PieceKind.Gap:
                // The first and last pieces are refused, because either would leave one side of
                // the gap without road.
                if (index == 0 || index == count - 1) throw f.Fail("kind", "a gap needs road before and after it");
                piece = new PieceData { Kind = kind, Place = f.Path, Length = f.Number("length", 2, 60), Drop = f.Number("drop", 0, 0, 30) };
                break;
            case PieceKind.Ramp:
            {
                float height = f.Number("height", 0.2f, 8);
                // The default and the lower bound both depend on the height, which is why it is
                // read first. A 2 m lip gives a 12 m ramp by default and accepts 5 to 200 m.
                float length = f.Number("length", height * 6, height * 2.5f, 200);
                float width = f.Number("width", w, 3, w);
                var ramp = f.Choice("ramp", RampKind.Jump, Ramps);
                piece = new PieceData { Kind = kind, Place = f.Path, Height = height, Length = length, RampWidth = width, Ramp = ramp };
                break;
            }
            // Loop is the one kind left at this point.
            default:
                if (index == 0 || index == count - 1) throw f.Fail("kind", "a loop needs road before and after it");
                piece = new PieceData
                {
                    Kind = kind, Place = f.Path, Radius = f.Number("radius", 8, 40),
                    Direction = f.Choice("side", 1, Directions),
                };
                break;
        }
        f.Done();
        // The properties can be set only at creation, so the values of the kind and the shared
        // ones are joined in a new object. A property added to PieceData must be copied here too,
        // or what the switch read is lost.
        return new PieceData
        {
            Kind = piece.Kind, Place = piece.Place, Index = index, Length = piece.Length, Angle = piece.Angle, Radius = piece.Radius,
            Direction = piece.Direction, Rise = piece.Rise, Bank = piece.Bank, Drop = piece.Drop, Ramp = piece.Ramp,
            Height = piece.Height, RampWidth = piece.RampWidth, Rails = rails, Supports = supports, AiSpeed = aiSpeed,
            BrakeSpeed = brakeSpeed,
        };
    }

    static StartPointData ReadStart(JsonFields f, Centreline line)
    {
        float half = line.Width / 2;
        StartPointData start;
        // An explicit position wins: "at" and "offset" are then not read, and "yaw" is required.
        if (f.Has("position"))
        {
            var pos = f.OptVector("position")!.Value;
            float yaw = f.Number("yaw", -360, 360);
            // The position is measured in the frame of the nearest sample. On a 13 m road it may
            // lie up to 5.5 m to either side and 1.5 m above or below the surface.
            var near = line.Samples[line.NearestSample(pos)];
            var local = pos - near.Position;
            if (!near.OnRoad || MathF.Abs(Vector3.Dot(local, near.Right)) > half - 1 || MathF.Abs(Vector3.Dot(local, near.Up)) > 1.5f)
                throw f.Fail("position", $"({pos.X:0.#}, {pos.Y:0.#}, {pos.Z:0.#}) is not on the road");
            start = new StartPointData { Place = f.Path, Position = pos, Yaw = yaw };
        }
        else
        {
            float at = f.Number("at", 0, line.Length);
            float offset = f.Number("offset", 0, -(half - 1.5f), half - 1.5f);
            // Needs road from 3 m before the start to 3 m after it, so the car does not stand at
            // the very edge of a gap.
            if (!OnRoadAround(line, at, 3)) throw f.Fail("at", $"{at:0.#} m is not on the road (a gap or a loop is there)");
            start = new StartPointData { Place = f.Path, At = at, Offset = offset };
        }
        f.Done();
        return start;
    }

    static float? ReadFinish(JsonFields root, int number, Centreline line)
    {
        var raw = root.Raw("finish");
        float at;
        // Returns before the circuit test below, so the bonus arena may be a closed track.
        if (raw is { ValueKind: JsonValueKind.False })
        {
            if (number != LevelNumbers.Bonus) throw root.Fail("finish", $"level {number} needs a finish line; only the bonus arena may go without");
            return null;
        }
        // The default finish lies 80 m before the end, so a track shorter than 120 m fails the 40
        // m rule below unless it gives its own.
        if (raw is { } v) at = root.CheckNumber(v, "finish", 0, float.MaxValue);
        else at = line.Length - 80;
        if (line.Closed) throw root.Fail("finish", "a circuit has no end to stop on: give it \"finish\": false (bonus arena) or open it");
        if (at < 40) throw root.Fail("finish", $"the finish must be at least 40 m from the start, got {at:0.#} m");
        if (at > line.Length - 60)
            throw root.Fail("finish", $"leave at least 60 m of road after the finish for the stop zone: the track is {line.Length:0} m long, the finish is at {at:0} m");
        // Tests a point every 2 m. The last one stays at least 4 m inside the track, since 60 m
        // after the finish is already assured.
        for (float d = at - 4; d <= at + 56; d += 2)
            if (!OnRoadAround(line, d, 0)) throw root.Fail("finish", $"the finish and the 56 m behind it must be on road; {d:0} m is not");
        return at;
    }

    static bool OnRoadAround(Centreline line, float at, float margin)
    {
        // Samples every metre, ends included; the small addition keeps rounding from dropping the
        // last one. A margin of 0 tests the single point.
        for (float d = at - margin; d <= at + margin + 1e-3f; d += 1)
            if (!line.At(d).OnRoad) return false;
        return true;
    }

    static ElementData ReadElement(JsonFields f, Centreline line)
    {
        string kindName = f.String("kind");
        // Comes before the general lookup, so a kind the track generates gets its own hint instead
        // of "unknown element".
        if (ElementKinds.GeneratedHint(kindName) is { } hint) throw f.Fail("kind", $"\"{kindName}\" is placed by the track itself: {hint}");
        var kind = ElementKinds.Find(kindName)
                   ?? throw f.Fail("kind", $"unknown element \"{kindName}\" (use one of: {string.Join(", ", ElementKinds.Names)})");
        float half = line.Width / 2;
        float at = f.Number("at", 0, line.Length);
        // Elements may stand up to 4 m beyond the road's edge, which is 10.5 m from the centre of
        // a 13 m road.
        float offset = f.Number("offset", 0, -half - 4, half + 4);
        int count = f.Int("count", 1, 1, MaxCount);
        float spacing = f.Number("spacing", 6, 0.5f, 200);
        float step = f.Number("step", 0, -half, half);
        // The name stored is the one from ElementKinds, and later comparisons rely on it. Set
        // names are read only for the kinds that use them: optional on a wrong-way volume,
        // required on a swap.
        var e = new ElementData
        {
            Place = f.Path, Kind = kind.Name, At = at, Offset = offset, Count = count, Spacing = spacing, Step = step,
            Lift = f.OptNumber("lift", 0, 40), Length = f.OptNumber("length", 1, 400), Width = f.OptNumber("width", 1, 200),
            Set = kind.Name == "Wrong" ? f.OptString("set") : null,
            NewSet = kind.Name == "changewrongcollider" ? f.String("newSet") : null,
            OldSet = kind.Name == "changewrongcollider" ? f.String("oldSet") : null,
        };
        f.Done();
        // The ranges above cover the first copy only, so each one is checked. At 100 with count 5,
        // spacing 10, offset 2 and step 1, the fifth stands at 140 m, 6 m to the right.
        for (int i = 0; i < count; i++)
        {
            float d = at + i * spacing, side = offset + i * step;
            if (d > line.Length) throw f.Fail("count", $"copy {i + 1} of {count} would be at {d:0.#} m, past the end of the {line.Length:0}-m track");
            if (MathF.Abs(side) > half + 4) throw f.Fail("step", $"copy {i + 1} of {count} would be {side:0.#} m off the centre line, off the road");
            if (!kind.OnRoad) continue;
            // A zone must have road under all of it; a point element under its middle.
            float depth = kind.IsZone ? e.Length ?? kind.Size.Z : 0;
            // A 40 m zone is tested every 5 m, a short one every metre. The minimum step of 1 also
            // ends the loop for a point element: with a depth of 0 the step would otherwise be 0
            // and never advance.
            for (float x = d; x <= d + depth + 1e-3f; x += MathF.Max(1, depth / 8))
                if (!line.At(x).OnRoad) throw f.Fail("at", $"a {kind.Name} must stand on road; {x:0.#} m is over a gap or in a loop");
        }
        return e;
    }

    static void CheckWrongWaySets(List<ElementData> elements, string file)
    {
        // Only wrong-way volumes carry a Set, so a swap cannot make a set exist merely by naming
        // it. Names are compared by exact case.
        var sets = elements.Where(e => e.Set != null).Select(e => e.Set!).ToHashSet(StringComparer.Ordinal);
        foreach (var e in elements.Where(e => e.Kind == "changewrongcollider"))
        {
            if (!sets.Contains(e.NewSet!)) throw new LevelFileException(file, e.Place + ".newSet", $"no wrong-way volume is in set \"{e.NewSet}\"");
            if (!sets.Contains(e.OldSet!)) throw new LevelFileException(file, e.Place + ".oldSet", $"no wrong-way volume is in set \"{e.OldSet}\"");
            if (e.NewSet == e.OldSet) throw new LevelFileException(file, e.Place + ".newSet", "the new and the old set must differ");
        }
    }

    static SupportSettings ReadSupports(JsonFields? f)
    {
        if (f == null) return new SupportSettings();
        var s = new SupportSettings { Style = f.Choice("style", SupportStyle.Pillars, SupportStyles), Spacing = f.Number("spacing", 44, 12, 400) };
        f.Done();
        return s;
    }

    /// <summary>
    /// Lamps stays null when not given, which keeps "follow the sky" apart from an explicit false.
    /// </summary>
    static ScenerySettings ReadScenery(JsonFields? f)
    {
        if (f == null) return new ScenerySettings();
        var s = new ScenerySettings
        {
            Ground = f.Choice("ground", GroundKind.Sea, Grounds),
            Seed = f.Int("seed", 1, 0, int.MaxValue),
            Islands = f.Int("islands", 6, 0, 60),
            Rocks = f.Int("rocks", 10, 0, 200),
            Trees = f.Int("trees", 40, 0, 800),
            Buildings = f.Int("buildings", 0, 0, 200),
            Clouds = f.Int("clouds", 22, 0, 120),
            Lamps = f.OptBool("lamps"),
        };
        f.Done();
        return s;
    }

    static PathSettings ReadPath(JsonFields? f)
    {
        if (f == null) return new PathSettings();
        var p = new PathSettings
        {
            Speed = f.Number("speed", 140, 20, 320),
            BrakeSpeed = f.Number("brakeSpeed", 50, 10, 320),
            SharpRadius = f.Number("sharpRadius", 70, 0, 2000),
            Spacing = f.Number("spacing", 15, 4, 100),
        };
        f.Done();
        return p;
    }
}
