namespace Skyway.LevelGen;

/// <summary>What a level looks like: its sky, the ground below, its colour and what stands around.</summary>
sealed record Theme(string Sky, string Ground, string Accent);

/// <summary>
/// Picks each generated level's sky, ground and accent so that no two neighbouring levels share any of them
/// (the hand-made levels keep theirs), only levels 2, 4 and 22 are at night, and every sky comes round often.
/// </summary>
static class Themes
{
    /// <summary>The day skies in the order they come round, each with the grounds that suit it, best first.</summary>
    static readonly (string Sky, string[] Grounds)[] DaySkies =
    [
        ("noon", ["sea", "grass"]),
        ("alpine", ["grass", "sea"]),
        ("sunset", ["sea", "sand"]),
        ("tropical", ["sea", "grass"]),
        ("desert", ["sand"]),
        ("overcast", ["grass", "sea"]),
        ("morning", ["grass", "sea", "sand"]),
        ("stormy", ["sea", "grass"]),
        ("dusk", ["sand", "sea", "grass"]),
    ];

    static readonly string[] Accents =
    [
        "#FF6A1A", "#2EC4FF", "#FFB000", "#FF3D6E", "#19D3A2", "#B45CFF", "#FF2EA6", "#3D7BFF", "#FFD21A", "#7BE241",
        "#FF5A36", "#00E0FF", "#E040FB", "#FF9E2C", "#4DFFB8", "#FF4F9A",
    ];

    public static readonly int[] NightLevels = [2, 4, 22];

    /// <summary>The themes of every level 1-108: the hand-made levels as their files have them, the others chosen.</summary>
    public static Dictionary<int, Theme> All(IReadOnlyDictionary<int, Theme> fixedThemes, IEnumerable<int> generated)
    {
        var themes = new Dictionary<int, Theme>(fixedThemes);
        int turn = 0;
        foreach (int n in generated.Order())
        {
            Theme? Near(int k) => themes.GetValueOrDefault(k);
            var before = Near(n - 1);
            var after = Near(n + 1);
            var recent = Enumerable.Range(n - 3, 3).Select(Near).Where(t => t != null).Select(t => t!.Sky).ToHashSet();
            Theme? chosen = null;
            if (NightLevels.Contains(n))
            {
                string ground = new[] { "sand", "sea", "grass" }.First(g => g != before?.Ground && g != after?.Ground);
                chosen = new Theme("night", ground, "");
            }
            for (int k = 0; chosen == null && k < DaySkies.Length * 2; k++)
            {
                var (sky, grounds) = DaySkies[(turn + k) % DaySkies.Length];
                // Skies seen in the last three levels wait, unless nothing else fits.
                if (k < DaySkies.Length && recent.Contains(sky)) continue;
                if (sky == before?.Sky || sky == after?.Sky) continue;
                var ground = grounds.FirstOrDefault(g => g != before?.Ground && g != after?.Ground);
                if (ground == null) continue;
                chosen = new Theme(sky, ground, "");
                turn = (turn + k + 1) % DaySkies.Length;
            }
            if (chosen == null) throw new InvalidOperationException($"no sky fits level {n}");
            string accent = Accents.Select((a, i) => Accents[(n * 5 + i) % Accents.Length])
                .First(a => a != before?.Accent && a != after?.Accent && Enumerable.Range(n - 4, 4).All(k => Near(k)?.Accent != a));
            themes[n] = chosen with { Accent = accent };
        }
        return themes;
    }

    /// <summary>How much stands around the track: islands and sea, meadows and trees, or dunes and rocks.</summary>
    public static Scenery SceneryFor(Theme theme, int level, Random rng)
    {
        int R(int lo, int hi) => rng.Next(lo, hi + 1);
        bool night = theme.Sky == "night";
        int clouds = theme.Sky switch
        {
            "stormy" or "overcast" => R(32, 44),
            "desert" => R(4, 10),
            "night" => R(8, 14),
            _ => R(14, 30),
        };
        return theme.Ground switch
        {
            "grass" => new Scenery("grass", level, R(8, 12), R(10, 20), R(140, 260), night ? R(20, 34) : R(4, 16), clouds),
            "sand" => new Scenery("sand", level, R(16, 26), R(30, 48), R(10, 36), night ? R(12, 24) : R(0, 10), clouds),
            _ => new Scenery("sea", level, R(7, 12), R(12, 26), R(40, 120), night ? R(24, 40) : R(0, 22), clouds),
        };
    }

    static readonly Dictionary<string, string[]> Places = new()
    {
        ["sea"] = ["Bay", "Reef", "Lagoon", "Harbour", "Cove", "Strait", "Atoll", "Tide", "Shoals", "Cape", "Breakers", "Pier"],
        ["grass"] = ["Meadow", "Valley", "Ridge", "Orchard", "Downs", "Glen", "Highlands", "Fields", "Hollow", "Heath", "Vale", "Terraces"],
        ["sand"] = ["Mesa", "Dunes", "Canyon", "Oasis", "Gulch", "Buttes", "Sands", "Mirage", "Flats", "Badlands", "Arroyo", "Bluffs"],
    };

    static readonly Dictionary<string, string[]> SkyWords = new()
    {
        ["noon"] = ["High Noon", "Blue Sky", "Sunlit", "Bright"],
        ["alpine"] = ["Frost", "Summit", "Glacier", "Pine"],
        ["sunset"] = ["Golden", "Sundown", "Amber", "Ember"],
        ["tropical"] = ["Coral", "Palm", "Turquoise", "Mango"],
        ["desert"] = ["Copper", "Dust", "Scorpion", "Cactus"],
        ["overcast"] = ["Grey", "Pewter", "Drizzle", "Slate"],
        ["morning"] = ["Dawn", "Daybreak", "Early", "Dew"],
        ["stormy"] = ["Thunder", "Gale", "Storm", "Squall"],
        ["dusk"] = ["Violet", "Twilight", "Evening", "Dusky"],
        ["night"] = ["Midnight", "Neon", "Starlight", "Moonlit"],
    };

    /// <summary>A name from the sky, the ground and the level's signature feature, different from every name used so far.</summary>
    public static string Name(Theme theme, string feature, int level, HashSet<string> used)
    {
        var words = SkyWords[theme.Sky];
        var places = Places[theme.Ground];
        for (int k = 0; k < words.Length * places.Length; k++)
        {
            string first = words[(level + k) % words.Length];
            string name = feature.Length > 0 && k < words.Length ? $"{first} {feature}" : $"{first} {places[(level + k) % places.Length]}";
            if (used.Add(name)) return name;
        }
        throw new InvalidOperationException($"no free name for level {level}");
    }
}
