/*
 * Holds the milestone prizes as a fixed table and writes a chosen row into the preference store.
 * The small dictionary helpers build each row's per-car values when the type is initialised, and
 * Apply later turns them into stored keys. Apply does not check whether a row was given before: a
 * repeated call adds its coins and keys again, so the caller must see to it that a row is applied
 * once.
 */
using System.Globalization;
using Skyway.Engine.Storage;

namespace Skyway.Game.Progression;

/// <summary>The milestone table: what the first win of each milestone level gives.</summary>
public static class LevelUpRewards
{
    /// <summary>
    /// Zero coins, keys or UpgradesTo means the row gives none. Items are complete preference keys,
    /// whereas a selection's Key is only a prefix that gets the car number appended, and its
    /// dictionary maps car to stored value.
    /// </summary>
    public sealed record Row(int Level, int Coins, int Keys, string[] Items, int UpgradesTo, (string Key, Dictionary<int, int> Cars)[] Selections);

    static Dictionary<int, int> All(int value) => Enumerable.Range(0, 5).ToDictionary(c => c, _ => value);

    /// <summary>
    /// Listed cars get no entry at all, which leaves their stored selection alone: Except(3, 2)
    /// gives 3 to cars 0, 1, 3 and 4.
    /// </summary>
    static Dictionary<int, int> Except(int value, params int[] cars) =>
        Enumerable.Range(0, 5).Where(c => Array.IndexOf(cars, c) < 0).ToDictionary(c => c, _ => value);

    /// <summary>
    /// Naming a car twice makes ToDictionary throw, which would fail the initialisation of the
    /// whole type.
    /// </summary>
    static Dictionary<int, int> Per(params (int Car, int Value)[] cars) => cars.ToDictionary(p => p.Car, p => p.Value);

    static string[] Each(string item, int number) => Enumerable.Range(0, 5).Select(c => $"Car{c}{item}{number}").ToArray();

    /// <summary>
    /// Must stay above Rows: static initialisers run in textual order, and below it the rows would
    /// copy an empty tuple with a null dictionary. The rows share this one dictionary, so it must
    /// not be changed.
    /// </summary>
    static readonly (string, Dictionary<int, int>) ColourOff = ("CurrentColor", All(0));

    public static readonly Row[] Rows =
    [
        new(1, 0, 0, ["Car0Decal5", "Car1Decal6", "Car2Decal2", "Car3Decal7", "Car4Decal0"], 0,
            [("CurrentDecal", Per((0, 6), (1, 3), (2, 1), (4, 3))), ColourOff]),
        new(2, 0, 0, ["Car0Rim3", "Car1Rim1", "Car2Rim2", "Car3Rim3", "Car4Rim3"], 0,
            [("CurrentRim", All(4))]),
        new(3, 0, 0, ["Car0Color3", "Car1Color3", "Car2Color3", "Car4Color3"], 0,
            [("CurrentColor", All(4)), ("CurrentDecal", All(0))]),
        new(4, 0, 0, [], 2, []),
        new(10, 1000, 5, ["Car0Color1", "Car1Color1", "Car2Color1", "Car4Color1", "Car0Rim2", "Car1Rim0", "Car2Rim1", "Car3Rim2", "Car4Rim2"], 0,
            [("CurrentColor", All(2)), ("CurrentDecal", All(0)), ("CurrentRim", Except(3, 2))]),
        new(20, 1000, 5, ["Car1Decal0", "Car2Decal6", "Car4Decal1"], 0,
            [("CurrentRim", Per((1, 2), (2, 4), (3, 8), (4, 5))), ("CurrentDecal", Per((1, 1), (2, 7), (4, 2))), ColourOff]),
        new(30, 1000, 5, ["Car0Decal6", "Car1Decal6", "Car4Decal6"], 3,
            [("CurrentDecal", Except(7, 2, 3)), ColourOff]),
        new(40, 1000, 5, ["Car0Color2", "Car1Color2", "Car2Color2", "Car4Color2", "Car0Decal3", "Car1Decal5", "Car2Decal1", "Car4Decal4"], 0,
            [ColourOff, ("CurrentDecal", Per((0, 4), (1, 6), (2, 2), (4, 5)))]),
        new(50, 1200, 0, ["Car0Rim1", "Car2Rim1", "Car3Rim1", "Car4Rim1", "Car0Color6", "Car1Color6", "Car2Color6", "Car4Color6",
                          "Car0Decal4", "Car1Decal4", "Car2Decal3", "Car4Decal3"], 0,
            [("CurrentRim", Except(2, 1)), ColourOff, ("CurrentDecal", Per((0, 5), (1, 5), (2, 4), (4, 4)))]),
        new(60, 1200, 0, [.. Each("Rim", 3), "Car0Decal2", "Car1Decal3", "Car2Decal2", "Car4Decal8"], 4,
            [("CurrentRim", All(4)), ("CurrentDecal", Per((0, 3), (1, 4), (2, 3), (4, 9))), ColourOff]),
        new(70, 1200, 5, ["Car0Rim4", "Car1Rim4", "Car2Rim4", "Car3Rim4", "Car0Decal7", "Car1Decal8", "Car2Decal8", "Car4Decal5"], 0,
            [("CurrentRim", Except(4, 4)), ("CurrentDecal", Per((0, 8), (1, 9), (2, 9), (4, 6))), ColourOff]),
        new(80, 1200, 0, [.. Each("Rim", 0), "Car0Decal0", "Car2Decal5", "Car4Decal7"], 5,
            [("CurrentRim", All(1)), ("CurrentDecal", Per((0, 1), (2, 6), (4, 8))), ColourOff]),
        new(90, 1200, 5, [.. Each("Rim", 8), "Car0Decal8", "Car1Decal7", "Car2Decal7"], 0,
            [("CurrentRim", All(9)), ("CurrentDecal", Per((0, 9), (1, 8), (2, 8))), ColourOff]),
        new(100, 1200, 5, [.. Each("Rim", 6), "Car0Decal1", "Car1Decal1", "Car2Decal4", "Car4Decal0"], 0,
            [("CurrentRim", All(7)), ("CurrentDecal", Per((0, 2), (1, 2), (2, 5), (4, 1))), ColourOff]),
    ];

    static readonly string[] UpgradeKeys = ["Speed", "Handle", "Engine", "Brakes"];

    /// <summary>Coins and keys, then the items and upgrade floors, then the driven car's selections in row order.</summary>
    public static void Apply(Row row, int car)
    {
        if (row.Coins != 0) PrefStore.AddInt("Coins", row.Coins);
        if (row.Keys != 0) PrefStore.AddInt("Key", row.Keys);
        foreach (var item in row.Items) PrefStore.SetInt(item, 1);
        if (row.UpgradesTo > 0)
            for (int c = 0; c < 5; c++)
                foreach (var u in UpgradeKeys)
                {
                    string key = u + c.ToString(CultureInfo.InvariantCulture);
                    // A floor, not an increment: with UpgradesTo 4, a stored 2 becomes 4 and a
                    // stored 5 stays. It covers all five cars, not just the driven one.
                    if (PrefStore.GetInt(key) < row.UpgradesTo) PrefStore.SetInt(key, row.UpgradesTo);
                }
        // A car missing from a map keeps its stored choice. On row 20, car 3 gets CurrentRim3 = 8
        // and CurrentColor3 = 0, but CurrentDecal3 is untouched.
        foreach (var (key, cars) in row.Selections)
            if (cars.TryGetValue(car, out int value)) PrefStore.SetInt(key + car.ToString(CultureInfo.InvariantCulture), value);
    }
}
