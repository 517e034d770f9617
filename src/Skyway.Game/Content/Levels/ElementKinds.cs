using System.Numerics;

namespace Skyway.Game.Content.Levels;

/// <summary>How a place of a kind is dressed: what the player sees of it.</summary>
public enum ElementLook
{
    None, Pickup, Checkpoint, Hurdle, BoostPad, Glass, Prop, Gate, WrongWay, SetSwap, ResetZone, StopZone, LoopEntry, RampLip,
}

/// <summary>
/// What a kind of track element is: the tag its object carries and/or the track component the level scene
/// puts on it, whether it is a trigger, how big its volume is by default (across, up, along; a zero across
/// means the road's width plus the number in <see cref="Margin"/>), and whether it must sit on road.
/// </summary>
public sealed record ElementKind(string Name, string? Tag, string? Component, bool Trigger, Vector3 Size, float Margin,
    bool OnRoad, ElementLook Look, float Lift = 0)
{
    public Vector3 SizeFor(float roadWidth) => Size.X > 0 ? Size : Size with { X = roadWidth + Margin };

    /// <summary>A zone starts at its distance and runs along the road; other elements are centred on theirs.</summary>
    public bool IsZone => Size.Z >= 10;
}

public static class ElementKinds
{
    static readonly Dictionary<string, ElementKind> placeable = new[]
    {
        new ElementKind("CheckPoint", "CheckPoint", null, true, new(0, 8, 4), 2, true, ElementLook.Checkpoint),
        new ElementKind("nos", "nos", null, true, new(3, 3, 3), 0, false, ElementLook.Pickup, 1.2f),
        new ElementKind("coin", "coin", null, true, new(2.4f, 2.6f, 3), 0, false, ElementLook.Pickup, 1.2f),
        new ElementKind("key", "key", null, true, new(2.6f, 2.8f, 3), 0, false, ElementLook.Pickup, 1.4f),
        new ElementKind("force", "force", null, true, new(6, 2, 6), 0, true, ElementLook.BoostPad),
        new ElementKind("Wrong", "Wrong", null, true, new(0, 6, 20), 0, true, ElementLook.WrongWay),
        new ElementKind("Hithurdle", null, "Hithurdle", false, new(4.5f, 1.3f, 0.8f), 0, true, ElementLook.Hurdle),
        new ElementKind("ResetCar", null, "ResetCar", true, new(0, 6, 30), 0, true, ElementLook.ResetZone),
        new ElementKind("tutorialtag", null, "tutorialtag", true, new(0, 8, 4), 4, true, ElementLook.None),
        new ElementKind("changewrongcollider", null, "changewrongcollider", true, new(0, 8, 4), 4, true, ElementLook.SetSwap),
        new ElementKind("nospopup", null, "nospopup", true, new(0, 8, 4), 4, true, ElementLook.None),
        new ElementKind("NosPopDown", null, "NosPopDown", true, new(0, 8, 4), 4, true, ElementLook.None),
        new ElementKind("failed", null, "failed", true, new(0, 6, 40), 20, false, ElementLook.None),
        new ElementKind("JumpingAI", null, "JumpingAI", true, new(0, 16, 40), 4, false, ElementLook.None),
        new ElementKind("Glass", "Glass", null, true, new(0, 4.2f, 3), -1.2f, true, ElementLook.Glass),
        new ElementKind("addrb", "addrb", null, true, new(2.6f, 2.4f, 3), 0, true, ElementLook.Prop),
        new ElementKind("TracksAnimCollider", null, "TracksAnimCollider", true, new(0, 8, 40), 4, true, ElementLook.Gate),
    }.ToDictionary(k => k.Name, StringComparer.Ordinal);

    // Placed by the track itself: the finish, the stop zone behind it, loop entries and ramp lips.
    public static readonly ElementKind Finish = new("finish", "completepoint", "complete", true, new(0, 9, 4), 2, true, ElementLook.None);
    public static readonly ElementKind StopZone = new("carstop", null, "carstop", true, new(0, 6, 24), 2, true, ElementLook.StopZone);
    public static readonly ElementKind LoopEntry = new("orbitralloopEnter", null, "orbitralloopEnter", true, new(0, 8, 4), 2, true, ElementLook.LoopEntry);
    public static readonly ElementKind FallZone = new("failed", null, "failed", true, new(0, 6, 40), 20, false, ElementLook.None);
    public static readonly ElementKind AiJump = new("JumpingAI", null, "JumpingAI", true, new(0, 16, 40), 4, false, ElementLook.None);

    /// <summary>The stunt tag a ramp's lip carries, or null for a plain ramp.</summary>
    public static string? RampTag(RampKind kind) => kind switch
    {
        RampKind.Jump => "SimpleJump",
        RampKind.Spin => "Jump",
        RampKind.SpinOne => "JumpOne",
        RampKind.RollLeft => "jumpZ",
        RampKind.RollRight => "jumpZMinus",
        _ => null,
    };

    static readonly string[] generated = ["finish", "completepoint", "complete", "carstop", "orbitralloopEnter",
        "SimpleJump", "Jump", "JumpOne", "jumpZ", "jumpZMinus"];

    public static ElementKind? Find(string name) => placeable.GetValueOrDefault(name);

    /// <summary>Kinds the track places itself, with a hint at what to write instead.</summary>
    public static string? GeneratedHint(string name) => generated.Contains(name)
        ? name switch
        {
            "finish" or "completepoint" or "complete" => "the finish is set by the level's \"finish\" distance",
            "carstop" => "the stop zone is placed behind the finish",
            "orbitralloopEnter" => "loop entries come with each loop piece",
            _ => "stunt tags come with ramp pieces (\"ramp\": \"jump\", \"spin\", ...)",
        }
        : null;

    public static IEnumerable<string> Names => placeable.Keys;
}
