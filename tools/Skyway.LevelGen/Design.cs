namespace Skyway.LevelGen;

/// <summary>How the connecting bends of a level run: the track's shape.</summary>
enum Shape
{
    /// <summary>Long, wide arcs.</summary>
    Sweeping,
    /// <summary>Tighter bends, often in pairs.</summary>
    Technical,
    /// <summary>Banked turns that fold the track back and forth.</summary>
    Switchback,
    /// <summary>Up and down as well as round.</summary>
    Rolling,
    /// <summary>Square-ish bends, left and right by turns.</summary>
    Zigzag,
}

/// <summary>Everything decided about a level before it is laid: its mode, its rivals, its shape and its sections.</summary>
sealed class Design
{
    public required int Number { get; init; }
    /// <summary>1-4 for the numbered levels, 0 for a daily mission.</summary>
    public required int Mode { get; init; }
    /// <summary>Computer cars race here, so the middle of the road stays clear for them.</summary>
    public bool Race => Number > 20 && Number != 46;
    /// <summary>Three computer cars (else one).</summary>
    public bool ThreeCars => Number is >= 22 and <= 44 && Number % 2 == 0;
    public required Shape Shape { get; init; }
    public required float MinRadius { get; init; }
    public float Width { get; init; } = 13;
    public required float TargetLength { get; init; }
    public required List<Section> Sections { get; init; }
    public int WrongSwaps { get; init; }
    public float? PathSpeed { get; init; }
    /// <summary>A word for the name ("Loop", "Spiral"), or empty for a place name.</summary>
    public string Feature { get; init; } = "";
}
