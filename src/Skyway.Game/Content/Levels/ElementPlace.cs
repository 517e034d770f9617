using System.Numerics;
using Skyway.Engine.Scenes;

namespace Skyway.Game.Content.Levels;

/// <summary>
/// A place of a track element: what it is (its tag and/or the track component the level scene puts on it),
/// where along the track it lies, and the objects it works with (a loop's exit point, the two sets of
/// wrong-way volumes a set swap switches).
/// </summary>
public sealed class ElementPlace : Component
{
    /// <summary>The element kind: its tag ("CheckPoint", "coin") or component name ("Hithurdle", "carstop").</summary>
    public string Kind { get; internal set; } = "";
    /// <summary>The track component the level scene adds to this object, or null for a plain tagged object.</summary>
    public string? ComponentKind { get; internal set; }
    /// <summary>Distance along the track: the centre of a point element, the start of a zone.</summary>
    public float Distance { get; internal set; }
    /// <summary>Metres right of the centre line.</summary>
    public float Offset { get; internal set; }
    /// <summary>0-based among the places of the same kind, in order along the track.</summary>
    public int Index { get; internal set; }
    /// <summary>The volume: across, up, along (metres).</summary>
    public Vector3 Size { get; internal set; }
    /// <summary>Wrong-way volumes: the set they belong to, if any.</summary>
    public string? Set { get; internal set; }
    /// <summary>Objects this element works with, by the field name the track component uses ("respawnPoint", "newcollider", "oldcollider").</summary>
    public Dictionary<string, GameObject> Links { get; } = new(StringComparer.Ordinal);

    public override bool CanBeSwitched => false;

    /// <summary>It is what <paramref name="tagOrComponent"/> names: its tag, its component kind or its kind.</summary>
    public bool Is(string tagOrComponent) =>
        Kind == tagOrComponent || ComponentKind == tagOrComponent || GameObject.Tag == tagOrComponent;
}
