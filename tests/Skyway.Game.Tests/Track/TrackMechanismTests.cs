/*
 * Checks two mechanisms in small scenes made by hand. The jump zone test moves two boxed cars
 * through a trigger and watches the rotation constraints of their bodies. The race tests use cars
 * that are bare objects, because the position depends on their distance to the finish: Build
 * stores the level and makes the display, Start connects the cars, Place sets the distances and
 * the next frame updates the place and its badge. Start has to come before Place, since it hands
 * over the objects that are compared.
 */
using System.Numerics;
using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Level;
using Skyway.Game.Tests.ControlSettings;
using Skyway.Game.Track;

namespace Skyway.Game.Tests.Track;

/// <summary>The jump guard of the computer-driven cars and the race position with its indicators.</summary>
[Collection("app")]
public sealed class TrackMechanismTests
{
    /// <summary>
    /// Gravity is off, so a car stays exactly where a test puts it although there is no ground.
    /// </summary>
    static GameObject Car(string name, string tag, Vector3 at)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(2, 1.2f, 4.4f);
        go.AddComponent<Rigidbody>().UseGravity = false;
        return go;
    }

    [Fact]
    public void A_computer_car_cannot_turn_over_inside_a_jump_zone_and_turns_freely_again_once_out_of_it()
    {
        GameObject zone = null!, rival = null!, player = null!;
        using var scene = new TestScene(() =>
        {
            zone = new GameObject("JumpingAI");
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // Centred on the origin, the zone spans -20 to 20 along Z and -8 to 8 along X, so both
            // cars start well outside it at Z -60.
            box.Size = new Vector3(16, 16, 40);
            zone.AddComponent<JumpingAI>();
            rival = Car("Rival", "OP", new Vector3(0, 0, -60));
            player = Car("Player", "Player", new Vector3(0, 0, -60));
        });
        scene.Frames(2);
        var rivalBody = rival.GetComponent<Rigidbody>()!;
        var playerBody = player.GetComponent<Rigidbody>()!;

        // Both bodies go to the same spot, which leaves the tag as the difference that decides who
        // is frozen.
        foreach (var body in new[] { rivalBody, playerBody }) body.Position = new Vector3(0, 0, 5);
        scene.Frames(3);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, rivalBody.Constraints);
        Assert.Equal(RigidbodyConstraints.None, playerBody.Constraints);

        // Out through the side, not the far end.
        rivalBody.Position = new Vector3(20, 0, 5);
        scene.Frames(3);
        Assert.Equal(RigidbodyConstraints.None, rivalBody.Constraints);
    }

    sealed class Race
    {
        public DetectPositions Positions = null!;
        public GameObject Player = null!, Finish = null!;
        public GameObject[] Rivals = new GameObject[3];
        public GamePlay Run = null!;
        public LevelLoading Loading = null!;
    }

    /// <summary>
    /// Takes the level through the "OpenedLevel" preference, as the components read it. Races at
    /// level 21 show two cars in total and races at level 22 show four.
    /// </summary>
    static TestScene Build(Race r, int level) => new(() =>
    {
        r.Loading = new GameObject("LevelLoading").AddComponent<LevelLoading>();
        r.Run = new GameObject("GamePlay").AddComponent<GamePlay>();
        r.Finish = new GameObject("Finish");
        r.Player = new GameObject("PlayerCar");
        for (int k = 0; k < 3; k++) r.Rivals[k] = new GameObject("Rival" + k);
        var hud = new GameObject("Hud");
        r.Positions = hud.AddComponent<DetectPositions>();
        r.Positions.Racing_position = new GameObject("Racing_position", hud).AddComponent<Text>();
        r.Positions.Racing_Total = new GameObject("Racing_Total", hud).AddComponent<Text>();
        // Badge k stands for place k + 1. They start hidden, so a visible one was switched on by
        // the position code.
        r.Positions.crossAIposition = Enumerable.Range(0, 4).Select(k =>
        {
            var badge = new GameObject("Position" + (k + 1), hud);
            badge.SetActive(false);
            return badge;
        }).ToArray();
    }, prefs => prefs.SetInt("OpenedLevel", level), sceneIndex: 2);

    /// <summary>
    /// Two frames run first so the components finish starting up; the references set afterwards are
    /// then not overwritten by that start-up.
    /// </summary>
    static void Start(TestScene scene, Race r, int rivals)
    {
        scene.Frames(2);
        r.Loading.player = r.Player;
        r.Run.completepointttt = r.Finish;
        // The position is worked out while this flag is false; the last test sets it to true to
        // stop the updates.
        r.Run.pausebooll = false;
        r.Run.aicars = r.Rivals.Take(rivals).ToArray();
    }

    /// <summary>
    /// The finish stays at the origin, so the distance to it equals the metres given.
    /// </summary>
    static void Place(GameObject car, float metresFromFinish) => car.Transform.Position = new Vector3(0, 0, -metresFromFinish);

    /// <summary>
    /// Turns the four badges into one string, such as "--3-" for third place, so a stale second
    /// badge shows up in the same assertion.
    /// </summary>
    static string Shown(Race r) =>
        string.Concat(r.Positions.crossAIposition.Select((b, k) => b.ActiveSelf ? (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "-"));

    [Fact]
    public void In_a_three_car_race_a_tie_counts_against_the_player_and_each_new_place_flashes_for_two_seconds()
    {
        var r = new Race();
        using var scene = Build(r, level: 22);
        Start(scene, r, 3);
        // No frame has run since the rivals were assigned, so the total does not come from the
        // length of that array.
        Assert.Equal("4", r.Positions.Racing_Total!.Value);

        // One rival is level with the player, one is ahead and one behind. The tie counts as
        // ahead, which gives 1 + 2 = third place.
        Place(r.Player, 100);
        Place(r.Rivals[0], 100);
        Place(r.Rivals[1], 60);
        Place(r.Rivals[2], 140);
        scene.Frames(1);
        Assert.Equal("3", r.Positions.Racing_position!.Value);
        Assert.Equal("--3-", Shown(r));
        Assert.Equal(100, r.Positions.distance1);

        // Holding the place shows nothing new; the badge goes after two seconds.
        scene.Frames(110);
        Assert.Equal("--3-", Shown(r));
        scene.Frames(12);
        Assert.Equal("----", Shown(r));

        // 50 m beats the nearest rival's 60 m. The new place sets its own flag and clears the one
        // for third.
        Place(r.Player, 50);
        scene.Frames(1);
        Assert.Equal("1", r.Positions.Racing_position.Value);
        Assert.Equal("1---", Shown(r));
        Assert.True(r.Positions.checkpos1 && !r.Positions.checkpos3);
    }

    [Fact]
    public void In_a_one_car_race_only_overtaking_and_being_overtaken_show_and_nothing_shows_at_the_start()
    {
        var r = new Race();
        using var scene = Build(r, level: 21);
        Start(scene, r, 1);
        Assert.Equal("2", r.Positions.Racing_Total!.Value);
        // The player starts two metres behind, so the place reads 2, but being second from the
        // start is not a change and shows no badge.
        Place(r.Player, 300);
        Place(r.Rivals[0], 298);
        scene.Frames(2);
        Assert.Equal("2", r.Positions.Racing_position!.Value);
        Assert.Equal("----", Shown(r));

        // 290 m against 298 m is an overtake. The rival's move to 280 m below reverses it, and
        // badge 2 replaces badge 1 without waiting out the two seconds.
        Place(r.Player, 290);
        scene.Frames(1);
        Assert.Equal("1---", Shown(r));
        Place(r.Rivals[0], 280);
        scene.Frames(1);
        Assert.Equal("-2--", Shown(r));
        Assert.False(r.Positions.checkpos);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(46)]
    public void Levels_up_to_20_and_the_tutorial_run_show_no_position(int level)
    {
        var r = new Race();
        using var scene = Build(r, level);
        Start(scene, r, 1);
        Place(r.Player, 10);
        Place(r.Rivals[0], 300);
        // A marker the position code would not write. The player is clearly ahead, so a working
        // display would replace it with "1".
        r.Positions.Racing_position!.Value = "-";
        scene.Frames(3);
        Assert.Equal("-", r.Positions.Racing_position.Value);
        Assert.Equal("----", Shown(r));
    }

    [Fact]
    public void Once_a_computer_car_has_finished_the_position_stands_still()
    {
        var r = new Race();
        using var scene = Build(r, level: 22);
        Start(scene, r, 3);
        foreach (var rival in r.Rivals) Place(rival, 200);
        Place(r.Player, 100);
        scene.Frames(1);
        Assert.Equal("1", r.Positions.Racing_position!.Value);
        // With the flag set, the drop to 400 m, behind the three rivals at 200 m, must not turn
        // the 1 into a 4.
        r.Run.pausebooll = true;
        Place(r.Player, 400);
        scene.Frames(3);
        Assert.Equal("1", r.Positions.Racing_position.Value);
    }
}
