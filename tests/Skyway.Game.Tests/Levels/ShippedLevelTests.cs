/*
 * Builds the levels the library finds into live scenes and checks that the tracks can be driven.
 * TrackWorld starts a runtime with an empty scene and must be disposed after use; a test builds a
 * level in it, takes the TrackInfo from the root object and asks it for places, samples, start
 * points and poses. Raycasts then compare those answers with the road's real collider. The
 * remaining tests look at the level data and at how the library shares it between threads.
 */
using System.Numerics;
using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Game.Content.Levels;
using Skyway.Game.Content.Sounds;

namespace Skyway.Game.Tests.Levels;

/// <summary>A game runtime with an empty scene, to build tracks in.</summary>
public sealed class TrackWorld : IDisposable
{
    public GameRuntime Runtime { get; }

    public TrackWorld()
    {
        GameSounds.Register();
        // The only scene has an empty builder, so what a test finds in the world comes from the
        // track it built.
        Runtime = new GameRuntime(new SceneCatalog().Add(0, "t", () => { }));
        Runtime.LoadFirstScene();
    }

    /// <summary>
    /// Returns the root of the track, whose TrackInfo component is the way in to the rest. The
    /// level data comes from the library and may be shared with other callers, so treat it as
    /// read-only.
    /// </summary>
    public GameObject Build(int level) => GameObject.Instantiate(() => TrackBuilder.Build(LevelLibrary.Load(level)));

    public void Dispose() => Runtime.Dispose();
}

/// <summary>
/// PhysicsQuery takes no world as an argument, so tests that build tracks should not overlap;
/// sharing a collection keeps them one after another.
/// </summary>
[Collection("app")]
public sealed class ShippedLevelTests
{
    static readonly int[] Required = [1, 2, 3, 5, 10, 21, 22, 46, 101, 102];

    /// <summary>
    /// Taken from the library, so a newly added level is tested without a change here.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (int n in LevelLibrary.AvailableLevels) data.Add(n);
        return data;
    }

    [Fact]
    public void The_levels_of_this_release_are_all_there()
    {
        // The expected superset comes first in Assert.Subset: more levels than the required ones
        // may exist, but not fewer.
        Assert.Subset(LevelLibrary.AvailableLevels.ToHashSet(), Required.ToHashSet());
        foreach (int n in Required) Assert.True(LevelLibrary.Exists(n), $"level {n}");
        Assert.Equal(SkyTable.NightSky, LevelLibrary.SkyOf(2));
        Assert.Equal(SkyTable.NightSky, LevelLibrary.SkyOf(22));
        Assert.Contains(LevelLibrary.Load(22).Pieces, p => p.Kind == PieceKind.Loop);
        Assert.Contains(LevelLibrary.Load(22).Pieces, p => p.Kind == PieceKind.Gap);
        // Counts entries in the file, not the copies an entry may place.
        Assert.Equal(8, LevelLibrary.Load(46).Elements.Count(e => e.Kind == "tutorialtag"));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Builds_a_whole_track(int level)
    {
        using var world = new TrackWorld();
        var data = LevelLibrary.Load(level);
        var root = world.Build(level);
        var info = root.GetComponent<TrackInfo>()!;

        Assert.Equal(Vector3.Zero, root.Transform.Position);
        foreach (var part in new[] { "Road", "Rails", "Decor", "Scenery", "Elements", "StartPoints", "Path" })
            Assert.NotNull(root.Find(part));
        Assert.NotNull(root.Find("Road")!.GetComponent<MeshCollider>());
        Assert.InRange(data.Time, 10, 900);
        Assert.InRange(data.Sky, 1, SkyTable.Count);

        // Few draws: everything but the pickups (small, batched by the renderer) is merged per material.
        int draws = root.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.GameObject.Parent?.Parent?.Name != "Elements" && r.GameObject.Parent?.Name != "Elements")
            .Sum(r => r.Mesh!.SubMeshCount);
        // Each sub-mesh counts as one draw. The lower bound fails a track with nothing to draw, or
        // a filter that left everything out.
        Assert.InRange(draws, 1, 48);
        // Only the ground is the backdrop: drawn last and never cut at the fog, whose colour the sky below the horizon lacks.
        Assert.Equal(["Ground"], root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Backdrop).Select(r => r.GameObject.Name));

        Assert.Equal(level == LevelNumbers.Bonus ? 5 : 1, info.StartPoints.Count);
        if (level == LevelNumbers.Bonus) Assert.Null(info.Finish);
        else
        {
            var finish = info.Finish!;
            Assert.Equal("completepoint", finish.GameObject.Tag);
            Assert.Equal("complete", finish.ComponentKind);
            var stop = info.Place("carstop")!;
            // The stop place lies past the finish, so a car crosses the line before it reaches it.
            Assert.True(stop.Distance > finish.Distance);
        }

        // Every place is an object under Elements with its tag or component kind, in order along the track.
        Assert.Equal(info.Places.OrderBy(p => p.Distance).Select(p => p.Distance), info.Places.Select(p => p.Distance));
        foreach (var place in info.Places)
        {
            Assert.True(place.GameObject.Tag != "Untagged" || place.ComponentKind != null, place.GameObject.Name);
            var box = place.GameObject.GetComponent<BoxCollider>()!;
            // The hurdle is the one solid kind, there to be hit; the others only report that a car
            // passes through.
            if (place.Kind == "Hithurdle") Assert.False(box.IsTrigger);
            else
            {
                Assert.True(box.IsTrigger, place.GameObject.Name);
                // A thinner trigger could be jumped over by a fast car between two physics steps.
                Assert.True(box.Size.Z >= 3, $"{place.GameObject.Name} is {box.Size.Z} m deep");
            }
            if (place.Kind is "coin" or "nos" or "key")
            {
                // The order of the children matters: the first starts shown and the second hidden.
                Assert.True(place.GameObject.GetChild(0).ActiveSelf);
                Assert.False(place.GameObject.GetChild(1).ActiveSelf);
            }
        }
        foreach (var lip in info.Places.Where(p => p.Kind is "SimpleJump" or "Jump" or "JumpOne" or "jumpZ" or "jumpZMinus"))
            Assert.Equal(1, lip.GameObject.ChildCount);
        foreach (var entry in info.PlacesOf("orbitralloopEnter"))
            Assert.True(entry.Links.ContainsKey("respawnPoint"));

        // Path mixes waypoints and brake zones, told apart by brakeZone. The count below keeps the
        // speed check from passing on an empty list; a level without brake zones is accepted.
        var waypoints = info.Path.Where(p => !p.brakeZone).ToList();
        Assert.True(waypoints.Count > 10);
        Assert.All(waypoints, w => Assert.InRange(w.targetSpeed, 20, 320));
        Assert.All(info.Path.Where(p => p.brakeZone), z => Assert.True(z.length > 0 && z.targetSpeed > 0));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_road_is_under_every_centre_line_point_facing_up(int level)
    {
        using var world = new TrackWorld();
        var info = world.Build(level).GetComponent<TrackInfo>()!;
        int checkedPoints = 0;
        foreach (var s in info.Samples)
        {
            // Gaps and loops have no road under them; the dead ends carry their barriers.
            if (!s.OnRoad) continue;
            // An open track has two ends, and 2 m at each is left out; a closed one has none to
            // skip.
            if (!info.Closed && (s.Distance < 2 || s.Distance > info.TotalLength - 2)) continue;
            // Starts 3 m above the centre line along the sample's own up and reaches 3 m below it,
            // so banked road is met squarely.
            bool hit = PhysicsQuery.Raycast(s.Position + s.Up * 3, -s.Up, 6, out var h);
            Assert.True(hit, $"no road under {s.Distance:0.#} m of level {level}");
            Assert.Equal("Road", h.Collider.GameObject.Name);
            // 0.9 allows a tilt of about 25 degrees from level, and 0.97 below about 14 degrees
            // from the sample's up.
            Assert.True(h.Normal.Y > 0.9f, $"road at {s.Distance:0.#} m faces {h.Normal}");
            Assert.True(Vector3.Dot(h.Normal, s.Up) > 0.97f, $"road at {s.Distance:0.#} m leans off the centre line's up");
            checkedPoints++;
        }
        // Without this a track whose samples were nearly all skipped would pass unchecked.
        Assert.True(checkedPoints > info.Samples.Count / 2);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Start_points_stand_on_the_road_facing_along_it(int level)
    {
        using var world = new TrackWorld();
        var info = world.Build(level).GetComponent<TrackInfo>()!;
        foreach (var start in info.StartPoints.Concat(info.OpponentStarts))
        {
            var p = start.Transform.Position;
            Assert.True(PhysicsQuery.Raycast(p + Vector3.UnitY * 2, -Vector3.UnitY, 3, out var h), start.Name);
            Assert.Equal("Road", h.Collider.GameObject.Name);
            // The ray starts 2 m above the point, so this allows the point to be 0.1 m above or
            // below the road.
            Assert.InRange(h.Distance, 1.9f, 2.1f);
            var along = info.Sample(info.DistanceOf(p));
            // A cosine of 0.98 is about 11 degrees off the road's direction at the nearest
            // distance.
            Assert.True(Vector3.Dot(start.Transform.Forward, along.Forward) > 0.98f, $"{start.Name} faces {start.Transform.Forward}");
        }
    }

    [Fact]
    public void Warp_poses_put_a_car_on_the_road_before_each_place()
    {
        using var world = new TrackWorld();
        // Level 22 holds a loop and a gap, so the kinds listed below can all be found in one
        // track.
        var info = world.Build(22).GetComponent<TrackInfo>()!;
        foreach (var kind in new[] { "CheckPoint", "Hithurdle", "completepoint", "carstop", "orbitralloopEnter", "failed", "SimpleJump" })
        {
            var place = info.Place(kind)!;
            var (pos, rot) = info.WarpPose(kind)!.Value;
            Assert.True(PhysicsQuery.Raycast(pos + Vector3.UnitY * 2, -Vector3.UnitY, 4, out var h), kind);
            Assert.Equal("Road", h.Collider.GameObject.Name);
            float d = info.DistanceOf(pos);
            Assert.True(d < place.Distance, $"{kind}: the car at {d:0} m is not before {place.Distance:0} m");
            // Forward is +Z, so turning that axis by the pose's rotation gives the way the car
            // faces.
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, rot), info.Sample(d).Forward) > 0.98f, kind);
        }
        // An index past the last place of its kind gives null instead of throwing.
        Assert.Null(info.WarpPose("CheckPoint", 99));
    }

    [Fact]
    public void A_wrong_way_swap_links_its_two_sets_and_the_new_one_starts_hidden()
    {
        using var world = new TrackWorld();
        var info = world.Build(21).GetComponent<TrackInfo>()!;
        var swap = info.Place("changewrongcollider")!;
        var fresh = swap.Links["newcollider"];
        var old = swap.Links["oldcollider"];
        Assert.False(fresh.ActiveSelf);
        Assert.True(old.ActiveSelf);
        Assert.All(fresh.Children, c => Assert.Equal("Wrong", c.Tag));
        // The new set begins before the swap point, so its first collider is already behind a car
        // that triggers the swap. Indexing the first child also fails on an empty set, which
        // Assert.All would let through.
        Assert.True(fresh.Children[0].GetComponent<ElementPlace>()!.Distance < swap.Distance);
    }

    [Fact]
    public void The_library_reads_each_level_once_from_any_thread()
    {
        var seen = new LevelData[16];
        // Each iteration writes its own slot, so the array needs no lock. Callers that race on the
        // first read must still all get one instance, not equal copies.
        Parallel.For(0, seen.Length, i => seen[i] = LevelLibrary.Load(3));
        Assert.All(seen, d => Assert.Same(seen[0], d));
        // File names pad the number to three digits: 3 becomes level-003.json.
        Assert.EndsWith(Path.Combine("content", "levels", "level-003.json"), LevelLibrary.FileFor(3));
    }
}
