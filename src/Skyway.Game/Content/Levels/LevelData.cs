using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;

namespace Skyway.Game.Content.Levels;

public enum PieceKind { Straight, Curve, Slope, Banked, Gap, Ramp, Loop }

/// <summary>What a ramp throws the car into; each but Plain carries its stunt tag at the lip.</summary>
public enum RampKind { Plain, Jump, Spin, SpinOne, RollLeft, RollRight }

[Flags]
public enum RailSides { None = 0, Left = 1, Right = 2, Both = Left | Right }

public enum GroundKind { Sea, Grass, Sand }

public enum SupportStyle { Pillars, None }

/// <summary>One road piece, laid on from where the previous one ended.</summary>
public sealed class PieceData
{
    public required PieceKind Kind { get; init; }
    /// <summary>Where it was in the file, for messages: "pieces[3]".</summary>
    public required string Place { get; init; }
    public int Index { get; init; }
    /// <summary>Straight, slope, gap and ramp length along the road (metres).</summary>
    public float Length { get; init; }
    /// <summary>Curve and banked turn: degrees turned.</summary>
    public float Angle { get; init; }
    public float Radius { get; init; }
    /// <summary>+1 turns right, -1 left (curves, banked turns, and the side a loop comes out on).</summary>
    public int Direction { get; init; } = 1;
    /// <summary>Height gained over the piece (slopes, rising curves); negative goes down.</summary>
    public float Rise { get; init; }
    /// <summary>Banked turn: lean into the turn at its middle, degrees.</summary>
    public float Bank { get; init; }
    /// <summary>Gap: how much lower the far side is.</summary>
    public float Drop { get; init; }
    public RampKind Ramp { get; init; }
    /// <summary>Ramp: height of the lip above the road.</summary>
    public float Height { get; init; }
    /// <summary>Ramp: width of the wedge (the road's width when not given).</summary>
    public float RampWidth { get; init; }
    public RailSides Rails { get; init; } = RailSides.Both;
    public bool Supports { get; init; } = true;
    /// <summary>Target speed of the computer drivers on this piece (km/h), when the level sets one.</summary>
    public float? AiSpeed { get; init; }
    /// <summary>Target speed of the brake zone before this piece (km/h); 0 means none.</summary>
    public float? BrakeSpeed { get; init; }

    public bool IsTurn => Kind is PieceKind.Curve or PieceKind.Banked;
    public bool HasRoad => Kind is not (PieceKind.Gap or PieceKind.Loop);

    public override string ToString() => $"{Place} {Kind}";
}

/// <summary>A start point: either a place along the track or a position and heading of its own.</summary>
public sealed class StartPointData
{
    public required string Place { get; init; }
    /// <summary>Distance along the track (when placed on it).</summary>
    public float? At { get; init; }
    /// <summary>Metres to the right of the centre line.</summary>
    public float Offset { get; init; }
    /// <summary>Explicit world position on the road (when not placed by distance).</summary>
    public Vector3? Position { get; init; }
    /// <summary>Explicit heading, degrees (0 faces +Z, 90 faces +X).</summary>
    public float? Yaw { get; init; }
}

/// <summary>A tagged place along the track: a pickup, a trigger volume, a hurdle.</summary>
public sealed class ElementData
{
    public required string Place { get; init; }
    /// <summary>The tag ("CheckPoint", "nos", "coin" ...) or the component kind ("Hithurdle", "ResetCar" ...).</summary>
    public required string Kind { get; init; }
    public float At { get; init; }
    public float Offset { get; init; }
    /// <summary>Height of the element's base (or a pickup's centre) above the road.</summary>
    public float? Lift { get; init; }
    /// <summary>Depth along the road of a zone (wrong way, reset ...), metres.</summary>
    public float? Length { get; init; }
    /// <summary>Width across the road (hurdles, zones), metres.</summary>
    public float? Width { get; init; }
    /// <summary>Repeats: this many, every <see cref="Spacing"/> metres, moving <see cref="Step"/> metres sideways each time.</summary>
    public int Count { get; init; } = 1;
    public float Spacing { get; init; } = 6;
    public float Step { get; init; }
    /// <summary>Wrong-way volumes: the set they belong to.</summary>
    public string? Set { get; init; }
    /// <summary>Set swaps: the set shown after the first pass, and the one hidden.</summary>
    public string? NewSet { get; init; }
    public string? OldSet { get; init; }
}

public sealed class RoadSettings
{
    public float Width { get; init; } = 13;
    public float Thickness { get; init; } = 1.4f;
    public RailSides Rails { get; init; } = RailSides.Both;
    /// <summary>Red and white kerbs along curves.</summary>
    public bool Kerbs { get; init; } = true;
}

public sealed class SupportSettings
{
    public SupportStyle Style { get; init; } = SupportStyle.Pillars;
    public float Spacing { get; init; } = 44;
}

public sealed class ScenerySettings
{
    public GroundKind Ground { get; init; } = GroundKind.Sea;
    public int Seed { get; init; } = 1;
    public int Islands { get; init; } = 6;
    public int Rocks { get; init; } = 10;
    public int Trees { get; init; } = 40;
    public int Buildings { get; init; }
    public int Clouds { get; init; } = 22;
    /// <summary>Street lamps along the rails; null follows the sky (on at night).</summary>
    public bool? Lamps { get; init; }
}

public sealed class PathSettings
{
    public float Speed { get; init; } = 140;
    public float BrakeSpeed { get; init; } = 50;
    /// <summary>Turns tighter than this radius get a brake zone before them.</summary>
    public float SharpRadius { get; init; } = 70;
    public float Spacing { get; init; } = 15;
}

/// <summary>Everything a level file says, checked; plus the centre line laid from its pieces.</summary>
public sealed class LevelData
{
    /// <summary>The file it came from (name only), for messages.</summary>
    public required string FileName { get; init; }
    public required int Number { get; init; }
    public string Name { get; init; } = "";
    /// <summary>One-based number in <see cref="SkyTable"/>.</summary>
    public required int Sky { get; init; }
    /// <summary>Seconds allowed for the run.</summary>
    public required float Time { get; init; }
    public required RoadSettings Road { get; init; }
    public Vector3 Origin { get; init; }
    public float Heading { get; init; }
    public required IReadOnlyList<StartPointData> StartPoints { get; init; }
    public required IReadOnlyList<PieceData> Pieces { get; init; }
    public required IReadOnlyList<ElementData> Elements { get; init; }
    /// <summary>Distance of the finish line along the track, or null for a level without one (the bonus arena).</summary>
    public float? Finish { get; init; }
    public required SupportSettings Supports { get; init; }
    public required ScenerySettings Scenery { get; init; }
    public required PathSettings Path { get; init; }
    /// <summary>The level's own colour: gate, checkpoint banners, trim.</summary>
    public Color Accent { get; init; } = DefaultAccent;
    public static readonly Color DefaultAccent = Color.Hex("#FF6A1A");
    public required Centreline Centreline { get; init; }

    public SkyPreset SkyPreset => SkyTable.Get(Sky);

    /// <summary>Where start point <paramref name="index"/> is: on the road surface, and the heading (degrees, 0 along +Z) to face.</summary>
    public (Vector3 Position, float Yaw) StartPose(int index)
    {
        var sp = StartPoints[index];
        if (sp.Position is { } p) return (p, MathUtil.Wrap360(sp.Yaw ?? 0));
        var s = Centreline.At(sp.At ?? 0);
        return (s.Position + s.Right * sp.Offset, s.Yaw);
    }
    public bool IsBonus => Number == LevelNumbers.Bonus;
    public bool IsDailyMission => LevelNumbers.IsDailyMission(Number);
    public float Length => Centreline.Length;

    public override string ToString() => $"level {Number} ({FileName})";
}

/// <summary>The level numbers that mean something special.</summary>
public static class LevelNumbers
{
    public const int Tutorial = 46;
    public const int Bonus = 101;
    public const int FirstDailyMission = 102;
    public const int LastDailyMission = 108;
    public const int BonusStartPoints = 5;

    public static bool IsDailyMission(int level) => level >= FirstDailyMission && level <= LastDailyMission;
    public static bool IsValid(int level) => level >= 1 && level <= LastDailyMission;
    public static int StartPointsOf(int level) => level == Bonus ? BonusStartPoints : 1;
}

/// <summary>
/// The most a level file may hold, far above every shipped level (the largest: 7 KB, 50 pieces, 63 elements
/// placing 127 objects, 88 coins, 20 characters of text, 6 km of track), so a damaged or hostile file is
/// refused with a message instead of taking minutes and gigabytes to build. Written in content/levels/README.md.
/// </summary>
public static class LevelLimits
{
    public const int FileBytes = 1 << 20;
    public const int Pieces = 2000;
    /// <summary>Entries in "elements".</summary>
    public const int Elements = 2000;
    /// <summary>Objects the elements place, every copy counted.</summary>
    public const int Placed = 10000;
    public const int Coins = 5000;
    /// <summary>Characters in any one text of the file (a name, a set, a field's name).</summary>
    public const int Text = 200;
    /// <summary>Metres of centre line, gaps and loops included.</summary>
    public const float TrackLength = 50000;
}
