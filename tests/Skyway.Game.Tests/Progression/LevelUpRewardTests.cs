/*
 * Checks what LevelUpRewards.Apply writes to the preferences when a milestone row is applied for
 * one driven car. The tests that apply a row go through the helper Apply, which installs a fresh
 * in-memory backend in the static PrefStore, seeds it, applies the row and returns the backend for
 * Read to look into. PrefStore.Backend is shared state, so a test reads the backend it was handed
 * and starts with nothing left over from another case.
 */
using Skyway.Engine.Storage;
using Skyway.Game.Progression;

namespace Skyway.Game.Tests.Progression;

[Collection("app")]
public sealed class LevelUpRewardTests
{
    /// <summary>
    /// Seeds go in before the row is applied, so that additions and floors have something to work
    /// on. Single throws unless exactly one row has this level, so level is a milestone such as 10,
    /// not a row index.
    /// </summary>
    static MemoryPrefBackend Apply(int level, int car, params (string Key, int Value)[] seed)
    {
        var prefs = new MemoryPrefBackend();
        PrefStore.Backend = prefs;
        foreach (var (k, v) in seed) prefs.SetInt(k, v);
        LevelUpRewards.Apply(LevelUpRewards.Rows.Single(r => r.Level == level), car);
        return prefs;
    }

    /// <summary>
    /// Null means the key was never written, which keeps "left alone" apart from a stored 0.
    /// </summary>
    static int? Read(MemoryPrefBackend prefs, string key) => prefs.TryGetInt(key, out int v) ? v : null;

    // The selection rules that differ by car: per-car values, "unless car n", and the closing colour reset.
    [Theory]
    [InlineData(1, 3, "CurrentDecal3", null)]
    [InlineData(1, 3, "CurrentColor3", 0)]
    [InlineData(1, 4, "CurrentDecal4", 3)]
    [InlineData(10, 2, "CurrentRim2", null)]
    [InlineData(10, 1, "CurrentRim1", 3)]
    [InlineData(10, 1, "CurrentColor1", 2)]
    [InlineData(20, 0, "CurrentRim0", null)]
    [InlineData(20, 3, "CurrentRim3", 8)]
    [InlineData(30, 2, "CurrentDecal2", null)]
    [InlineData(30, 0, "CurrentDecal0", 7)]
    [InlineData(50, 1, "CurrentRim1", null)]
    [InlineData(70, 4, "CurrentRim4", null)]
    [InlineData(70, 3, "CurrentRim3", 4)]
    [InlineData(90, 3, "CurrentRim3", 9)]
    [InlineData(100, 4, "CurrentDecal4", 1)]
    public void The_driven_car_gets_its_selection(int level, int car, string key, int? expected) =>
        Assert.Equal(expected, Read(Apply(level, car), key));

    [Fact]
    public void Only_the_driven_car_changes_its_selection()
    {
        var prefs = Apply(60, 1);
        Assert.Equal(4, Read(prefs, "CurrentDecal1"));
        Assert.Equal(4, Read(prefs, "CurrentRim1"));
        Assert.Null(Read(prefs, "CurrentDecal0"));
        Assert.Null(Read(prefs, "CurrentRim2"));
        Assert.All(Enumerable.Range(0, 5), c => Assert.Equal(1, Read(prefs, $"Car{c}Rim3")));
    }

    [Fact]
    public void Upgrades_are_floors_for_every_car()
    {
        // Level 4 lifts upgrades to at least 2: Engine1 goes from 1 to 2, while Speed3 at 3 and
        // Brakes0 at 5 must not drop.
        var prefs = Apply(4, 3, ("Speed3", 3), ("Handle3", 3), ("Engine3", 3), ("Brakes3", 3), ("Engine1", 1), ("Brakes0", 5));
        Assert.Equal(3, Read(prefs, "Speed3"));
        Assert.Equal(2, Read(prefs, "Engine1"));
        Assert.Equal(5, Read(prefs, "Brakes0"));
        Assert.All(Enumerable.Range(0, 5), c => Assert.True(Read(prefs, $"Handle{c}") >= 2));
    }

    [Theory]
    [InlineData(10, 1000, 5)]
    [InlineData(50, 1200, 0)]
    [InlineData(80, 1200, 0)]
    [InlineData(100, 1200, 5)]
    [InlineData(2, 0, 0)]
    public void Coins_and_keys_are_added(int level, int coins, int keys)
    {
        // Non-zero starting amounts tell adding from overwriting: level 10 must end at 1007 coins
        // and 8 keys.
        var prefs = Apply(level, 0, ("Coins", 7), ("Key", 3));
        Assert.Equal(7 + coins, Read(prefs, "Coins"));
        Assert.Equal(3 + keys, Read(prefs, "Key"));
    }

    [Fact]
    public void Fourteen_milestones_in_level_order()
    {
        Assert.Equal([1, 2, 3, 4, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100], LevelUpRewards.Rows.Select(r => r.Level));
        Assert.All(LevelUpRewards.Rows.SelectMany(r => r.Items), item => Assert.Matches(@"^Car[0-4](Color|Decal|Rim)\d+$", item));
    }
}
