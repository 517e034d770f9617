/*
 * Checks how CustomAds turns through a list of tiles, by running a test scene frame by frame and
 * reading which tile objects are active. The constructor swaps in a scripted network, builds the
 * ads component and three tiles, and runs one frame; Dispose puts the time scale and the network
 * back. Both are static state, so the class belongs to the "app" collection, whose tests xUnit
 * does not run in parallel with each other.
 */
using Skyway.Engine.Platform;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Game.Ads;
using Skyway.Game.Tests.ControlSettings;

namespace Skyway.Game.Tests.Ads;

/// <summary>The turn of the promoted-game tiles on lists no screen has: one tile, the same list twice, none.</summary>
[Collection("app")]
public sealed class CustomAdsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the network from before
    /// the swap.
    /// </summary>
    readonly INetwork savedNetwork = Device.Network;
    readonly ScriptedNetwork network = new();
    CustomAds ads = null!;
    GameObject[] tiles = [];
    readonly TestScene scene;

    public CustomAdsTests()
    {
        Device.Network = network;
        scene = new TestScene(() =>
        {
            ads = new GameObject("CustomAds").AddComponent<CustomAds>();
            tiles = [new GameObject("A"), new GameObject("B"), new GameObject("C")];
        });
        scene.Frames(1);
    }

    public void Dispose()
    {
        Time.TimeScale = 1;
        scene.Dispose();
        Device.Network = savedNetwork;
    }

    bool[] Shown() => tiles.Select(t => t.ActiveSelf).ToArray();

    [Fact]
    public void A_list_of_one_tile_keeps_it_up_turn_after_turn()
    {
        ads.callAds([tiles[0]]);
        for (int turn = 0; turn < 3; turn++)
        {
            scene.Frames(60);
            Assert.True(tiles[0].ActiveSelf);
            Assert.Equal(0, ads.adIndex);
        }
    }

    [Fact]
    public void The_same_list_again_starts_over_from_its_first_tile()
    {
        ads.callAds(tiles);
        // A turn of 2 s is 120 frames; the two extra cover the frame that brings up the first tile
        // and leave one to spare.
        scene.Frames(2 * 60 + 2);
        Assert.Equal([false, true, false], Shown());
        ads.callAds(tiles);
        Assert.Equal([false, false, false], Shown());
        scene.Frames(1);
        Assert.Equal([true, false, false], Shown());
        // The turn restarts its clock too: the next tile is 2 s away, not what was left of the old turn.
        scene.Frames(110);
        Assert.Equal([true, false, false], Shown());
        // So far 1 + 110 = 111 frames have run, short of the 120 in a turn; 12 more make 123, just
        // past it.
        scene.Frames(12);
        Assert.Equal([false, true, false], Shown());
    }

    [Fact]
    public void The_turn_runs_in_real_time_while_the_game_stands_still()
    {
        ads.callAds(tiles);
        scene.Frames(1);
        Time.TimeScale = 0;
        scene.Frames(2 * 60 + 2);
        Assert.Equal([false, true, false], Shown());
    }

    [Fact]
    public void A_screen_without_tiles_turns_nothing_and_leaves_the_others_as_they_were()
    {
        ads.callAds(tiles);
        scene.Frames(1);
        ((IPromoTiles)ads).Show("GARAGEads");
        // The empty show ended the earlier turn, so the first tile stays up for 5 s although a
        // turn lasts 2 s.
        Assert.Null(ads.adRoutine);
        scene.Frames(5 * 60);
        Assert.Equal([true, false, false], Shown());
        // Stopping with nothing turning is nothing.
        ads.stopAds();
        Assert.Null(ads.adRoutine);
    }

    [Fact]
    public void The_tiles_answer_to_the_scene_that_is_up()
    {
        Assert.Same(ads, PromoTiles.Current);
        GameObject.Destroy(ads.GameObject);
        scene.Frames(1);
        Assert.Null(PromoTiles.Current);
        // With no tiles up, both calls must simply return: the test fails only if one throws.
        PromoTiles.Show("mainAds");
        PromoTiles.Stop();
    }
}
