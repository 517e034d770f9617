/*
 * Puts a simulated car into the trigger volumes of a small track and checks what each element does
 * to the car, the controls, the sounds and the saved values. Each test makes a World, and Build
 * fills in its track and rival while the scene is being set up, so those fields can be read only
 * after Build returns. After two settling frames, World.Visit or a hand-placed body causes the
 * entries, and frame counts stand in for time at 60 frames a second. Preferences, coin counters
 * and the respawn point are static, so the tests share one collection, which keeps them from
 * running in parallel.
 */
using System.Numerics;
using Skyway.Engine.Audio;
using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Game.Content.Levels;
using Skyway.Game.Level;
using Skyway.Game.Tests.ControlSettings;
using Skyway.Game.Track;

namespace Skyway.Game.Tests.Track;

/// <summary>
/// The car meeting the elements of a small built track (the same builder, looks and scripts a level gets):
/// glass, pickups, crates, boost strips, checkpoints and the boom gate.
/// </summary>
[Collection("app")]
public sealed class TrackElementTests
{
    /// <summary>
    /// Each "at" is a position along the straight. The two Glass entries become index 0 and 1 of
    /// Place("Glass", index), and the crates' 160 is repeated in the crate test's Sample(160), so
    /// the two must change together.
    /// </summary>
    const string Level = """
        {
          "level": 30, "sky": "noon", "time": 60,
          "startPoints": [ { "at": 15 } ],
          "pieces": [ { "kind": "straight", "length": 500 } ],
          "elements": [
            { "kind": "Glass", "at": 60 },
            { "kind": "Glass", "at": 90 },
            { "kind": "coin", "at": 120 },
            { "kind": "nos", "at": 140 },
            { "kind": "key", "at": 150 },
            { "kind": "addrb", "at": 160, "offset": 3 },
            { "kind": "force", "at": 180 },
            { "kind": "CheckPoint", "at": 200 },
            { "kind": "TracksAnimCollider", "at": 240 }
          ]
        }
        """;

    /// <summary>
    /// Carries what the setup callback creates out to the test. Track and Stranger stay null until
    /// Build has run that callback.
    /// </summary>
    sealed class World
    {
        public readonly StuntRig Rig = new();
        public TrackInfo Track = null!;
        public GameObject Stranger = null!;

        /// <summary>
        /// The index counts places of the same kind. A kind missing from the level text ends in a
        /// null reference here rather than in a failed assertion.
        /// </summary>
        public GameObject Place(string kind, int index = 0) => Track.Place(kind, index)!.GameObject;

        /// <summary>The car (or another body) is put inside a place's volume, then lifted out of every volume again.</summary>
        public void Visit(TestScene scene, GameObject place, Rigidbody? body = null)
        {
            // Without a body argument the player's car makes the visit; the gate test passes the
            // rival's body instead.
            body ??= Rig.Body;
            // The lift follows the place's own up direction, so the body also ends up inside a
            // volume that is tilted.
            body.Position = place.Transform.Position + place.Transform.Up * 0.6f;
            // Speed left from an earlier visit could carry the body out again before the entry is
            // noticed.
            body.Velocity = Vector3.Zero;
            body.WakeUp();
            // Three frames are 0.05 s, enough for at least two physics steps of 0.02 s, so the
            // entry is processed before the body leaves.
            scene.Frames(3);
            // Leaving is part of the visit: a later Visit to the same place then counts as a fresh
            // entry.
            body.Position = place.Transform.Position + Vector3.UnitY * 40;
            scene.Frames(3);
        }
    }

    /// <summary>
    /// The level number and the sound setting vary between tests, while the track stays the same.
    /// The fx value is stored as the "FX" preference, where 0 means silence.
    /// </summary>
    static TestScene Build(World w, int level = 30, int fx = 1) =>
        StuntRig.Build(w.Rig, level: level, more: () =>
        {
            var root = GameObject.Instantiate(() => TrackBuilder.Build(LevelFile.Parse(Level, "level-030.json")));
            TrackParts.Attach(root);
            w.Track = root.GetComponent<TrackInfo>()!;
            w.Stranger = new GameObject("Rival") { Tag = "OP" };
            // Parked far above the track and without gravity, the rival touches nothing until a
            // test moves it.
            w.Stranger.Transform.Position = new Vector3(0, 300, 0);
            w.Stranger.AddComponent<BoxCollider>().Size = new Vector3(2, 1.2f, 4.4f);
            w.Stranger.AddComponent<Rigidbody>().UseGravity = false;
            PrefStore.SetInt("FX", fx);
        });

    /// <summary>
    /// Child 0 is the shatter effect and children 1 to 4 are visible parts of the pane. An intact
    /// pane has its collider and five renderers on and the effect off.
    /// </summary>
    static bool Whole(GameObject pane) =>
        pane.GetComponent<BoxCollider>()!.Enabled && pane.GetComponent<MeshRenderer>()!.Enabled
        && Enumerable.Range(1, 4).All(k => pane.GetChild(k).GetComponent<MeshRenderer>()!.Enabled) && !pane.GetChild(0).ActiveSelf;

    /// <summary>
    /// Tests the opposite of each condition in Whole, not just its negation, so a half-restored
    /// pane satisfies neither helper.
    /// </summary>
    static bool Broken(GameObject pane) =>
        !pane.GetComponent<BoxCollider>()!.Enabled && !pane.GetComponent<MeshRenderer>()!.Enabled
        && Enumerable.Range(1, 4).All(k => !pane.GetChild(k).GetComponent<MeshRenderer>()!.Enabled) && pane.GetChild(0).ActiveSelf;

    /// <summary>
    /// Shows that the panes share one timer, started by the first break: the second pane is back
    /// after about 2.6 s, together with the first.
    /// </summary>
    [Fact]
    public void Two_panes_broken_a_second_apart_both_come_back_36_tenths_after_the_first_break()
    {
        var w = new World();
        using var scene = Build(w);
        scene.Frames(2);
        var first = w.Place("Glass");
        var second = w.Place("Glass", 1);
        Assert.True(Whole(first) && Whole(second));

        w.Visit(scene, first);
        Assert.True(Broken(first));
        Assert.True(first.GetChild(0).GetComponent<ParticleSystem>()!.IsAlive);
        Assert.Equal(1, first.GetComponent<AudioSource>()!.PlayCount);
        // With the six frames of the first visit this makes 60, so the second break comes one
        // second after the first.
        scene.Frames(54);
        w.Visit(scene, second);
        Assert.True(Broken(second));
        // The list keeps the panes in the order they broke, and i counts the breaks.
        Assert.Equal([first, second], w.Rig.Stunts.glase);
        Assert.Equal(2, w.Rig.Stunts.i);

        // 3.6 s after the first break (216 frames after one of the first three): 66 have run.
        scene.Frames(145);
        // 66 + 145 = 211 frames have run, and the earliest possible return is frame 1 + 216 = 217.
        Assert.True(Broken(first) && Broken(second));
        // This reaches frame 220, just past the latest possible return at 3 + 216 = 219.
        scene.Frames(9);
        Assert.True(Whole(first) && Whole(second));

        // A pane back in place breaks again, and is recorded again.
        w.Visit(scene, first);
        Assert.True(Broken(first));
        // The count goes on from 2, so restoring the panes does not reset it.
        Assert.Equal(3, w.Rig.Stunts.i);
    }

    [Fact]
    public void With_sound_effects_off_a_pane_breaks_in_silence()
    {
        var w = new World();
        using var scene = Build(w, fx: 0);
        scene.Frames(2);
        w.Visit(scene, w.Place("Glass"));
        Assert.True(Broken(w.Place("Glass")));
        Assert.Equal(0, w.Place("Glass").GetComponent<AudioSource>()!.PlayCount);
    }

    /// <summary>
    /// Runs the same pickups on an ordinary level and on the bonus level; the effects are the same
    /// and the two counters alone differ.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(LevelNumbers.Bonus)]
    public void Pickups_are_taken_once_and_only_the_bonus_level_counts_coins_and_keys(int level)
    {
        var w = new World();
        using var scene = Build(w, level);
        scene.Frames(2);
        // These counters are static and would otherwise carry over from another test.
        GamePlay.collectableValue = GamePlay.KeycollectableValue = 0;
        // A known balance shows that taking a coin leaves the saved "Coins" value alone, even on
        // the bonus level.
        PrefStore.SetInt("Coins", 700);
        var c = w.Rig.Controls;
        // Starting both bars partly filled makes the refill to 1 visible.
        c.Nosbar!.FillAmount = 0.3f;
        c.NosImage1!.FillAmount = 0.3f;

        foreach (var kind in new[] { "coin", "nos", "key" })
        {
            var pickup = w.Place(kind);
            w.Visit(scene, pickup);
            // The second visit must find the collider off. If it did not, the sound counts and
            // bonus counters below would be doubled.
            w.Visit(scene, pickup);
            Assert.False(pickup.GetComponent<BoxCollider>()!.Enabled);
            Assert.False(pickup.GetChild(0).ActiveSelf);
            Assert.True(pickup.GetChild(1).ActiveSelf);
        }

        Assert.Equal(1, c.Nosbar.FillAmount);
        Assert.Equal(1, c.NosImage1.FillAmount);
        Assert.Equal(1, w.Rig.Sounds["NosPickupSound"].PlayCount);
        // The coin and the key share this sound, one play each; nitro has its own.
        Assert.Equal(2, w.Rig.Sounds["coinpickupSound"].PlayCount);
        Assert.Equal(700, PrefStore.GetInt("Coins"));
        bool bonus = level == LevelNumbers.Bonus;
        Assert.Equal(bonus ? 1 : 0, GamePlay.collectableValue);
        Assert.Equal(bonus ? 1 : 0, GamePlay.KeycollectableValue);
    }

    /// <summary>
    /// A refill from 1 must not push the bar past 1, and the pickup is still used up with its
    /// sound.
    /// </summary>
    [Fact]
    public void A_full_nitro_bar_stays_full_after_a_pickup()
    {
        var w = new World();
        using var scene = Build(w);
        scene.Frames(2);
        w.Rig.Controls.Nosbar!.FillAmount = 1;
        w.Visit(scene, w.Place("nos"));
        Assert.Equal(1, w.Rig.Controls.Nosbar.FillAmount);
        Assert.Equal(1, w.Rig.Sounds["NosPickupSound"].PlayCount);
    }

    [Fact]
    public void Crates_smash_their_pieces_fly_off_stop_colliding_and_are_gone_after_three_seconds()
    {
        var w = new World();
        using var scene = Build(w);
        scene.Frames(2);
        var crates = w.Place("addrb");
        // Range(2, 4) gives children 2, 3, 4 and 5. They are collected before the smash because
        // they are destroyed later in the test.
        var pieces = Enumerable.Range(2, 4).Select(crates.GetChild).ToList();
        Assert.All(pieces, p => Assert.False(p.ActiveSelf));

        w.Visit(scene, crates);

        // The intact stack, child 0, is swapped for child 1 in the same visit that releases the
        // pieces.
        Assert.False(crates.GetChild(0).ActiveSelf);
        Assert.True(crates.GetChild(1).ActiveSelf);
        Assert.Equal(1, w.Rig.Sounds["damagesound"].PlayCount);
        foreach (var piece in pieces)
        {
            Assert.True(piece.ActiveSelf);
            // With their colliders off, the flying pieces cannot knock the car or each other
            // about.
            Assert.False(piece.GetComponent<BoxCollider>()!.Enabled);
            var v = piece.GetComponent<Rigidbody>()!.Velocity;
            // Each burst is back and to the left in its own frame; the pieces are turned so that is on and up.
            Assert.True(Vector3.Dot(v, w.Track.Sample(160).Forward) > 1, $"{piece.Name} flies {v}");
        }
        // Three seconds are 180 frames; 190 more after the visit leaves a margin of at least ten.
        scene.Frames(190);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
    }

    [Fact]
    public void A_boost_strip_pushes_the_car_forward_by_the_force_of_one_physics_step()
    {
        var w = new World();
        using var scene = Build(w);
        scene.Frames(2);
        var strip = w.Place("force");
        var body = w.Rig.Body;
        // Visit is not used here because it would lift the car away and end with a different
        // velocity from the one to be measured.
        body.Position = strip.Transform.Position + Vector3.UnitY * 0.6f;
        body.Rotation = strip.Transform.Rotation;
        body.Velocity = Vector3.Zero;
        scene.Frames(3);
        float gained = Vector3.Dot(body.Velocity, strip.Transform.Forward);
        // Speed gained is force times step time divided by mass. Three frames hold more than one
        // step, so a push repeated on the next step would add the same amount again.
        Assert.Equal(Collectable.BoostForce * 0.02f / body.Mass, gained, 0.5f);
    }

    /// <summary>
    /// Unlike a pickup, a checkpoint stays live after use, so re-entry raises the index from 1 to
    /// 2.
    /// </summary>
    [Fact]
    public void A_checkpoint_entered_twice_counts_twice_and_stays_the_respawn_point()
    {
        var w = new World();
        using var scene = Build(w);
        scene.Frames(2);
        var point = w.Place("CheckPoint");
        w.Visit(scene, point);
        w.Visit(scene, point);
        Assert.Equal(2, w.Rig.Stunts.checkpointindex);
        Assert.Same(point.Transform, LevelLoading.checkPoint);
    }

    [Fact]
    public void The_boom_gate_lifts_its_arms_only_when_the_player_arrives()
    {
        var w = new World();
        using var scene = Build(w);
        scene.Frames(2);
        var gate = w.Place("TracksAnimCollider");
        var animator = gate.GetComponent<Animator>()!;
        var arm = gate.Find("BoomLeft")!.Transform;

        // The rival has to go first: once the player has started the animator, a rival's entry
        // could no longer be told apart.
        w.Visit(scene, gate, w.Stranger.GetComponent<Rigidbody>());
        Assert.False(animator.Enabled);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);

        w.Visit(scene, gate);
        Assert.True(animator.Enabled);
        scene.Frames(60);
        // The arm's own X axis now points almost straight up; a Y part of 0.98 is within about
        // 11.5° of vertical.
        Assert.True(Vector3.Transform(Vector3.UnitX, arm.LocalRotation).Y > 0.98f);
    }
}
