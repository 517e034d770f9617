/*
 * Turns the component names stored on a built track into live scripts. LevelLoading.Start calls
 * Attach once the track exists; it walks the track's places, looks each name up in the table and
 * runs the entry found, which adds the script and fills in any links it needs.
 */
using Skyway.Engine.Scenes;
using Skyway.Game.Content.Levels;

namespace Skyway.Game.Level;

/// <summary>Puts the game's own scripts on the places of a built track, by the component each place asks for.</summary>
public static class TrackParts
{
    /// <summary>
    /// Names match exactly, including case. A new kind of place needs an entry here, or Attach
    /// passes over it.
    /// </summary>
    static readonly Dictionary<string, Action<GameObject, ElementPlace>> parts = new(StringComparer.Ordinal)
    {
        ["complete"] = (go, _) => go.AddComponent<complete>(),
        ["failed"] = (go, _) => go.AddComponent<failed>(),
        ["tutorialtag"] = (go, _) => go.AddComponent<Track.tutorialtag>(),
        ["Hithurdle"] = (go, _) => go.AddComponent<Track.Hithurdle>(),
        ["ResetCar"] = (go, _) => go.AddComponent<Track.ResetCar>(),
        ["carstop"] = (go, _) => go.AddComponent<Track.carstop>(),
        ["orbitralloopEnter"] = (go, place) => go.AddComponent<Track.orbitralloopEnter>().respawnPoint = place.Links["respawnPoint"],
        ["changewrongcollider"] = (go, place) =>
        {
            // This script works on two other objects of the track, which the place supplies
            // through its named links.
            var swap = go.AddComponent<Track.changewrongcollider>();
            swap.newcollider = place.Links["newcollider"];
            swap.oldcollider = place.Links["oldcollider"];
        },
        ["JumpingAI"] = (go, _) => go.AddComponent<Track.JumpingAI>(),
        ["TracksAnimCollider"] = (go, _) => go.AddComponent<Track.TracksAnimCollider>(),
        ["nospopup"] = (go, _) => go.AddComponent<Track.Scripts.nospopup>(),
        ["NosPopDown"] = (go, _) => go.AddComponent<Track.Scripts.NosPopDown>(),
    };

    /// <summary>Whether a script is known for the component kind.</summary>
    public static bool Knows(string componentKind) => parts.ContainsKey(componentKind);

    /// <summary>
    /// Inactive places are included, so parts that appear later have their scripts too. Call it
    /// once per track, since each call adds the components again.
    /// </summary>
    public static void Attach(GameObject track)
    {
        foreach (var place in track.GetComponentsInChildren<ElementPlace>(includeInactive: true))
            if (place.ComponentKind is { } kind && parts.TryGetValue(kind, out var add))
                add(place.GameObject, place);
    }
}
