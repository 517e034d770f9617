/*
 * Creates a level's start places, track elements and computer drivers' path as scene objects, and
 * records them on the TrackInfo. BuildElements gathers PendingPlace entries from the level file,
 * the finish and the road pieces, sorts them by distance, and has MakePlace turn them into objects
 * with a collider and an ElementPlace. BuildPath lays waypoints and brake zones along the same
 * centreline, with TargetSpeed setting the pace. The three builders write different fields of the
 * TrackInfo and read none of each other's, but BuildStartPoints and BuildPath both need at least
 * one start point.
 */
using System.Numerics;
using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;
using Skyway.Game.Track;

namespace Skyway.Game.Content.Levels;

public static partial class TrackBuilder
{
    /// <summary>One place to make: its kind, distance and side offset, the file entry it came from, and what else it needs.</summary>
    sealed record PendingPlace(ElementKind Kind, float Distance, float Offset, ElementData? Data = null, string? Tag = null,
        Vector3? Size = null, float? Lift = null, Action<GameObject, ElementPlace>? Then = null, string? Name = null);

    /// <summary>
    /// Paints the track elements' pictures (signs, crates, glass, stop zone...) now, safe on any thread; the app
    /// can call this beside <see cref="TrackArt.Prepare"/> while its splash screen shows.
    /// </summary>
    public static void PrepareElementArt() => ElementArt.Prepare();

    static void BuildStartPoints(LevelData data, GameObject root, TrackInfo info)
    {
        var group = new GameObject("StartPoints", root);
        var line = data.Centreline;
        var starts = new List<GameObject>();
        for (int k = 0; k < data.StartPoints.Count; k++)
        {
            var (pos, yaw) = data.StartPose(k);
            var go = new GameObject($"StartPoint_{k}", group);
            go.Transform.Position = pos;
            go.Transform.EulerAngles = new Vector3(0, yaw, 0);
            starts.Add(go);
        }
        info.StartPoints = starts;

        // Grid places for computer cars: beside the first start point, then a row behind.
        var opponents = new List<GameObject>();
        var first = data.StartPoints[0];
        // A start point given by position has no distance, so the nearest centreline sample
        // supplies one, and its side offset is taken as 0.
        float at = first.At ?? line.Samples[line.NearestSample(starts[0].Transform.Position)].Distance;
        float own = first.At != null ? first.Offset : 0;
        // The side lane is 3.5 m from the centre, less on narrow roads to keep 2.2 m from the
        // edge: a 14 m road gives 3.5, a 10 m road 2.8. Computer cars take the side away from the
        // first start point, or the right when it is central.
        float lane = MathF.Min(3.5f, data.Road.Width / 2 - 2.2f);
        float other = own <= 0 ? lane : -lane;
        (float Back, float Side)[] grid = [(0, other), (10, own), (10, other)];
        for (int k = 0; k < grid.Length; k++)
        {
            // Places behind the start are held at 2 m or more along the line, and one that would
            // hang over missing road moves up to the start's own distance.
            float d = MathF.Max(2, at - grid[k].Back);
            if (!line.At(d).OnRoad) d = at;
            var s = line.At(d);
            var go = new GameObject($"Opponent_{k}", group);
            go.Transform.Position = s.Position + s.Right * grid[k].Side;
            go.Transform.EulerAngles = new Vector3(0, s.Yaw, 0);
            opponents.Add(go);
        }
        info.OpponentStarts = opponents;
    }

    static void BuildElements(LevelData data, GameObject root, TrackInfo info)
    {
        var line = data.Centreline;
        float w = data.Road.Width;
        var pending = new List<PendingPlace>();
        foreach (var (e, at, offset) in Copies(data))
        {
            // The kind name must be one that ElementKinds.Find knows, because the result is used
            // straight away. Width and Length from the file replace the kind's X and Z size; its
            // height stays.
            var kind = ElementKinds.Find(e.Kind)!;
            var size = kind.SizeFor(w);
            if (e.Width is { } width) size.X = width;
            if (e.Length is { } length) size.Z = length;
            pending.Add(new PendingPlace(kind, at, offset, e, Size: size, Lift: e.Lift));
        }

        if (data.Finish is { } finish)
        {
            pending.Add(new PendingPlace(ElementKinds.Finish, finish, 0, Name: "Finish"));
            pending.Add(new PendingPlace(ElementKinds.StopZone, finish + 3, 0));
        }

        var markers = new GameObject("Markers", root);
        int loops = 0, gaps = 0;
        // Road pieces bring elements of their own that the level file does not list: loops an
        // entry and an exit, stunt ramps a lip, gaps a fall zone and a jump zone.
        foreach (var span in line.Spans)
        {
            var p = span.Piece;
            if (p.Kind == PieceKind.Loop)
            {
                var exit = new GameObject($"LoopExit_{loops++}", markers);
                var after = line.At(span.End + 4);
                exit.Transform.Position = after.Position + after.Up * 0.05f;
                exit.Transform.Rotation = after.Rotation;
                // The link to the exit is made in Then, because the ElementPlace it belongs to
                // does not exist until MakePlace runs.
                pending.Add(new PendingPlace(ElementKinds.LoopEntry, MathF.Max(0, span.Start - 3), 0,
                    Then: (_, place) => place.Links["respawnPoint"] = exit));
            }
            else if (p.Kind == PieceKind.Ramp && ElementKinds.RampTag(p.Ramp) is { } tag)
            {
                // The lip's box is 2 m wider than the ramp, 5 m taller than its height and 4 m
                // deep. A ramp 8 m wide and 3 m high on a 12 m road gives 10 x 8 x 4. Ramps for
                // which RampTag returns null get no lip.
                float rw = MathF.Min(p.RampWidth, w);
                var lipKind = new ElementKind(tag, tag, null, true, new Vector3(rw + 2, p.Height + 5, 4), 0, true, ElementLook.RampLip);
                pending.Add(new PendingPlace(lipKind, span.End - 2.5f, 0, Tag: tag, Then: (go, _) => AddAttitude(go, line, span.End)));
            }
            else if (p.Kind == PieceKind.Gap)
            {
                // Falls into the gap are caught just below it (and under the far deck's edge, where a car that
                // falls short slides down); computer cars fly it without tumbling.
                float dip = 12;
                // The piece's Drop is added to the depth so that the zone also lies below a lower
                // landing: a drop of 3 puts it 15 m under the road.
                pending.Add(new PendingPlace(ElementKinds.FallZone, span.Start - 2, 0,
                    Size: new Vector3(w + 24, 6, span.Length + 10), Lift: -dip - p.Drop, Name: $"GapFall_{gaps}"));
                var prev = p.Index > 0 ? data.Pieces[p.Index - 1] : null;
                // The jump zone takes in the whole ramp when one leads into the gap, otherwise the
                // last 10 m of road. With a ramp from 100 to 120 and a gap to 150, it starts at
                // 100 and is 75 m long. This relies on Spans having the same order as Pieces.
                float from = prev is { Kind: PieceKind.Ramp } ? line.Spans[p.Index - 1].Start : span.Start - 10;
                pending.Add(new PendingPlace(ElementKinds.AiJump, from, 0, Size: new Vector3(w + 4, 16, span.End + 25 - from), Lift: -2));
                gaps++;
            }
        }

        // Sorting comes before numbering, so the index of a kind counts up along the track.
        // List.Sort is not stable, so elements at equal distances may come out in either order.
        pending.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        var group = new GameObject("Elements", root);
        var spinner = group.AddComponent<PickupSpinner>();
        var places = new List<ElementPlace>();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var sets = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        // A set that some element swaps in as its NewSet starts out hidden; sets named only as an
        // OldSet, or not named in a swap, start visible.
        var hiddenSets = data.Elements.Where(e => e.NewSet != null).Select(e => e.NewSet!).ToHashSet(StringComparer.Ordinal);
        var swaps = new List<(ElementPlace Place, ElementData Data)>();

        foreach (var pp in pending)
        {
            var kind = pp.Kind;
            int index = counts.GetValueOrDefault(kind.Name);
            counts[kind.Name] = index + 1;
            var parent = group;
            // Members of a set share one parent object, which lets the whole set be shown or
            // hidden at once.
            if (pp.Data?.Set is { } setName)
            {
                if (!sets.TryGetValue(setName, out var set))
                {
                    set = new GameObject($"WrongSet_{setName}", group);
                    sets[setName] = set;
                }
                parent = set;
            }
            var go = new GameObject(pp.Name ?? $"{kind.Name}_{index}", parent);
            if ((pp.Tag ?? kind.Tag) is { } tag) go.Tag = tag;
            var place = MakePlace(go, pp, data, index, spinner);
            places.Add(place);
            if (kind.Name == "changewrongcollider") swaps.Add((place, pp.Data!));
            if (pp.Kind == ElementKinds.Finish) info.Finish = place;
        }

        // Swaps are linked after the loop because a set's object is made when its first member is
        // reached, which may be further along the track than the swap. Both named sets need at
        // least one member, or the lookup throws.
        foreach (var (place, e) in swaps)
        {
            place.Links["newcollider"] = sets[e.NewSet!];
            place.Links["oldcollider"] = sets[e.OldSet!];
        }
        foreach (var (name, set) in sets)
            if (hiddenSets.Contains(name)) set.SetActive(false);

        // Anything that falls off the road anywhere ends up here, a little above the ground.
        var (min, max) = Footprint(line);
        var catchAll = new GameObject($"failed_{counts.GetValueOrDefault("failed")}", group);
        // The box reaches 600 m beyond the centreline's footprint on each side, so a track 800 m
        // wide gets one of 2000 m. It is added after the sorted places and numbered on from the
        // other places named "failed".
        var fallSize = new Vector3(max.X - min.X + 1200, 6, max.Y - min.Y + 1200);
        catchAll.Transform.Position = new Vector3((min.X + max.X) / 2, GroundLevel + 4, (min.Y + max.Y) / 2);
        var fallBox = catchAll.AddComponent<BoxCollider>();
        fallBox.IsTrigger = true;
        fallBox.Size = fallSize;
        var fallPlace = catchAll.AddComponent<ElementPlace>();
        fallPlace.Kind = "failed";
        fallPlace.ComponentKind = "failed";
        fallPlace.Distance = line.Length;
        fallPlace.Index = counts.GetValueOrDefault("failed");
        fallPlace.Size = fallSize;
        places.Add(fallPlace);

        info.Places = places;
    }

    /// <summary>Child 0 of a stunt ramp's lip: the attitude the car is settled toward, level and along the landing.</summary>
    static void AddAttitude(GameObject lip, Centreline line, float rampEnd)
    {
        // The direction is read 20 m past the ramp's end, so a road that bends after the jump
        // turns the car toward where it lands.
        var landing = line.At(rampEnd + 20);
        var flat = new Vector3(landing.Forward.X, 0, landing.Forward.Z);
        var marker = new GameObject("Attitude", lip);
        marker.Transform.Position = lip.Transform.Position;
        marker.Transform.Rotation = MathUtil.LookRotation(flat.LengthSquared() > 1e-6f ? flat : landing.Forward, Vector3.UnitY);
    }

    /// <summary>
    /// Makes the object for one pending place: a box collider sized from the entry or the kind,
    /// then the ElementPlace that describes it, then the entry's own Then step, and last the look.
    /// The position comes from the centreline sample, moved sideways by Offset and up by Lift along
    /// the road's own axes.
    /// </summary>
    static ElementPlace MakePlace(GameObject go, PendingPlace pp, LevelData data, int index, PickupSpinner spinner)
    {
        var kind = pp.Kind;
        var line = data.Centreline;
        var size = pp.Size ?? kind.SizeFor(data.Road.Width);
        bool zone = kind.IsZone;
        // A zone starts at its distance and runs on; a point element is centred on it.
        float centreAt = zone ? pp.Distance + size.Z / 2 : pp.Distance;
        // The box is straight and takes the road's direction at this one point. A zone at 100 with
        // length 20 is posed at 110, while its recorded Distance stays 100.
        var s = line.At(centreAt);
        float lift = pp.Lift ?? kind.Lift;
        go.Transform.Position = s.Position + s.Right * pp.Offset + s.Up * lift;
        go.Transform.Rotation = s.Rotation;

        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = kind.Trigger;
        box.Size = size;
        // Pickups float around their origin; other elements stand on it, so their box is raised by
        // half its height.
        box.Center = kind.Look == ElementLook.Pickup ? Vector3.Zero : new Vector3(0, size.Y / 2, 0);

        var place = go.AddComponent<ElementPlace>();
        place.Kind = kind.Name;
        place.ComponentKind = kind.Component;
        place.Distance = pp.Distance;
        place.Offset = pp.Offset;
        place.Index = index;
        place.Size = size;
        place.Set = pp.Data?.Set;

        // Links first: a ramp's attitude must be its child 0, and a loop's look needs its exit.
        pp.Then?.Invoke(go, place);
        ElementArt.Dress(go, place, kind, data, size, spinner);
        return place;
    }

    // ------------------------------------------------------------------ the computer drivers' path

    static void BuildPath(LevelData data, GameObject root, TrackInfo info)
    {
        var line = data.Centreline;
        var settings = data.Path;
        var group = new GameObject("Path", root);
        var path = new List<PathPoint>();
        float from = data.StartPoints[0].At ?? 0;
        // A closed track gets one lap from the start; an open one runs 30 m past the finish but
        // stops at the end of the line. With the finish at 900 and a length of 920, the last
        // waypoint is at 920 or before.
        float to = line.Closed ? from + line.Length : (data.Finish ?? line.Length) + 30;
        int k = 0;
        for (float d = from; d <= MathF.Min(to, line.Closed ? to : line.Length); d += settings.Spacing)
        {
            var s = line.At(d);
            var go = new GameObject($"Waypoint_{k++}", group);
            go.Transform.Position = s.Position + s.Up * 0.5f;
            go.Transform.Rotation = s.Rotation;
            var pp = go.AddComponent<PathPoint>();
            pp.targetSpeed = MathF.Round(TargetSpeed(data, s.Piece, settings));
            // On a closed track d runs past the length and is wrapped: starting at 950 on a 1000 m
            // lap, a waypoint at 1010 is stored as 10.
            pp.distance = line.Closed ? d % line.Length : d;
            path.Add(pp);
        }

        int z = 0;
        foreach (var span in line.Spans)
        {
            var p = span.Piece;
            bool sharp = p.IsTurn && p.Radius < settings.SharpRadius;
            // A piece's own BrakeSpeed wins over the sharp-turn rule, so setting it to 0 removes
            // the zone from a sharp turn, and setting it on a straight adds one.
            float speed = p.BrakeSpeed ?? (sharp ? settings.BrakeSpeed : 0);
            if (speed <= 0) continue;
            // Braking starts 35 m before the piece and ends 5 m into it. On an open track a piece
            // at 20 gets a zone from 0 to 25, shortened to 25 m.
            float start = span.Start - 35, end = span.Start + 5;
            if (!line.Closed) start = MathF.Max(0, start);
            var s = line.At(start);
            var go = new GameObject($"BrakeZone_{z++}", group);
            go.Transform.Position = s.Position + s.Up * 0.5f;
            go.Transform.Rotation = s.Rotation;
            var pp = go.AddComponent<PathPoint>();
            pp.brakeZone = true;
            pp.targetSpeed = speed;
            // C#'s remainder keeps the sign, so the length is added before the second one: a start
            // of -15 on a 1000 m lap becomes 985.
            pp.distance = line.Closed ? ((start % line.Length) + line.Length) % line.Length : start;
            pp.length = end - start;
            path.Add(pp);
        }
        // Waypoints and brake zones were added in two passes, so the sort is what mixes them into
        // one list by distance.
        path.Sort((a, b) => a.distance.CompareTo(b.distance));
        info.Path = path;
    }

    /// <summary>How fast a computer car should go on a piece: the level's speed, less in turns (grip and banking decide).</summary>
    static float TargetSpeed(LevelData data, int pieceIndex, PathSettings settings)
    {
        var p = data.Pieces[pieceIndex];
        if (p.AiSpeed is { } own) return own;
        if (!p.IsTurn) return settings.Speed;
        const float grip = 0.9f;
        float tan = MathF.Tan(p.Bank * MathF.PI / 180);
        // The highest speed a banked turn can be held at, from m/s to km/h: a flat turn of 50 m
        // radius gives about 21 m/s, or 76. The floor of 0.2 keeps the divisor positive on banks
        // steeper than about 42 degrees. Math.Clamp throws if its limits cross, so the level's
        // Speed must be 40 or more.
        float v = MathF.Sqrt(9.81f * p.Radius * (grip + tan) / MathF.Max(0.2f, 1 - grip * tan)) * 3.6f;
        return Math.Clamp(v, 40, settings.Speed);
    }
}
