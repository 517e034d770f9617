/*
 * Turns a level number into a finished Design. For seeds one Random from the number, fills a
 * section list by mode (DailyMission does so for mode 0), trims it to a cap without losing the
 * first entry, inserts a debut section at some levels, shuffles, and picks a name word. These
 * steps and the local functions in For share that Random, so adding, removing or moving a draw
 * changes what is drawn after it.
 */
namespace Skyway.LevelGen;

/// <summary>
/// Decides what each generated level holds, from its number alone: the mode sets the length, the tightest bends
/// and which sections may come; some levels bring a kind of section in for the first time; the rest is drawn
/// from the mode's pool with the level's own random numbers.
/// </summary>
static class Designer
{
    /// <summary>
    /// The modes end at levels 20, 50, 75 and 100. Anything above 100 is 0, a daily mission, and
    /// zero or less lands in mode 1.
    /// </summary>
    public static int ModeOf(int n) => n <= 20 ? 1 : n <= 50 ? 2 : n <= 75 ? 3 : n <= 100 ? 4 : 0;

    public static Design For(int n)
    {
        var rng = new Random(n * 7919 + 13);
        int mode = ModeOf(n);
        // Progress through the mode, 0 at its first level and 1 at its last: level 21 gives 0 and
        // level 50 gives 29 / 29 = 1. Daily missions set it too, but none of their values rests on
        // it.
        float t = mode switch
        {
            1 => (n - 1) / 19f,
            2 => (n - 21) / 29f,
            3 => (n - 51) / 24f,
            4 => (n - 76) / 24f,
            _ => (n - 102) / 6f,
        };
        float F(float a, float b) => a + (b - a) * t;
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        bool Chance(double p) => rng.NextDouble() < p;
        // The same test as Design.Race, needed before there is a Design. Change both together, or
        // path speed and road width would disagree with the layout.
        bool race = n > 20 && n != 46;

        var sections = new List<Section>();
        string feature = "";
        // Steps through the five shapes so that neighbouring levels differ: level 1 gives 2
        // (Switchback), level 2 gives 4 (Zigzag), level 3 gives 1 (Technical). The cast rests on
        // the order of the enum's members.
        Shape shape = (Shape)(n * 2 % 5);
        float width = 13;
        int swaps = 0;
        float minRadius, length;
        float? pathSpeed = race ? MathF.Round(mode switch { 2 => F(135, 145), 3 => F(145, 152), 4 => F(150, 160), _ => 145 }) : null;

        Section Jump(string ramp = "jump")
        {
            bool stunt = ramp != "jump";
            // Worked out for stunt ramps too, although the next step replaces it, so outside mode
            // 1 they use up this draw as well. Mode 1 draws nothing and goes from 10 m to 18 m by
            // level.
            float gap = MathF.Round(mode switch
            {
                1 => F(10, 18), 2 => R(14, 18) + t * 8, 3 => R(18, 24) + t * 6, 4 => R(22, 28) + t * 6, _ => R(18, 28),
            });
            if (stunt) gap = MathF.Round(ramp.StartsWith("roll", StringComparison.Ordinal) ? R(20, 26) : R(16, 22));
            // A plain ramp grows with its gap in steps of 0.1 m: a 20 m gap gives 2.2 + 20 / 40 =
            // 2.7 m. From a gap of 28 m on, the cap holds it at 2.9 m.
            float height = ramp switch
            {
                "spin" or "spinOne" => 2.9f,
                "rollLeft" or "rollRight" => 2.9f,
                // Under 3 m: the road's surface checks look down from 3 m above the centre line.
                _ => MathF.Min(2.9f, MathF.Round((2.2f + gap / 40) * 10) / 10),
            };
            // Rolls land 6 m lower without a draw. Other ramps drop 2 to 6 m four times in ten
            // from mode 2 on; in mode 1 and in daily missions the test stops at the mode, so
            // nothing is drawn and the drop is 0.
            float drop = ramp.StartsWith("roll", StringComparison.Ordinal) ? 6 : mode >= 2 && Chance(0.4) ? MathF.Round(R(2, 6)) : 0;
            return new JumpSection(ramp, height, gap, drop);
        }

        Section Kicker() => new KickerSection(Chance(0.3) ? "plain" : "jump", MathF.Round(R(1.0f, 1.8f) * 10) / 10);
        Section Loop() => new LoopSection(MathF.Round(R(13, 16)));
        Section Spiral() => new SpiralSection(MathF.Round(R(60, 80) / 5) * 5, MathF.Round(R(14, 20)) * (Chance(0.7) ? 1 : -1));
        Section Hill() => new HillSection(MathF.Round(R(7, 12)));
        Section Hairpin() => new HairpinSection(MathF.Round(R(55, 75) / 5) * 5, MathF.Round(R(12, 18)));
        // F(85, 60) repeats the tightest radius of mode 1, the only mode that calls this, and
        // widens it 1.1 to 1.3 times before rounding to 5 m: 95 to 110 at level 1. Change it along
        // with the range in case 1.
        Section Esses() => new EssesSection(MathF.Round(R(1.1f, 1.3f) * F(85, 60) / 5) * 5, MathF.Round(R(45, 70) / 5) * 5);
        Section On(Filling f) => new StraightSection(f);

        switch (mode)
        {
            case 1:
            {
                minRadius = F(85, 60);
                length = F(1000, 2000);
                sections.Add(Kicker());
                if (n >= 4) sections.Add(On(Filling.Hurdles));
                if (n >= 5) sections.Add(Jump());
                sections.Add(Chance(0.5) ? Hill() : Esses());
                // Below level 8 the && stops before Chance, so no draw is made. From level 8 on
                // the draw is made whether or not a spiral comes of it.
                if (n >= 8 && Chance(0.5)) sections.Add(Spiral());
                if (n >= 10 && Chance(0.5)) sections.Add(Hairpin());
                if (n >= 12) sections.Add(Chance(0.5) ? Jump() : Kicker());
                if (n >= 15) sections.Add(On(Chance(0.5) ? Filling.Hurdles : Filling.Coins));
                if (n >= 17) sections.Add(Jump());
                break;
            }
            case 2:
            {
                minRadius = F(80, 56);
                length = F(1900, 2900);
                if (race) width = 14;
                sections.Add(Jump());
                sections.Add(Chance(0.5) ? Loop() : Jump());
                sections.Add(On(Filling.Hurdles));
                if (n >= 23) sections.Add(Jump(Chance(0.5) ? "spin" : "spinOne"));
                sections.Add(Chance(0.5) ? Spiral() : Hairpin());
                if (n >= 26) sections.Add(On(new[] { Filling.Glass, Filling.Props, Filling.Gate, Filling.NitroStretch }[rng.Next(4)]));
                if (n >= 32) sections.Add(Chance(0.5) ? Loop() : Jump());
                if (n >= 36) sections.Add(Chance(0.5) ? Hill() : Kicker());
                if (n >= 31 && Chance(0.35)) sections.Add(Jump(Chance(0.5) ? "rollLeft" : "rollRight"));
                if (n >= 40) sections.Add(On(Chance(0.5) ? Filling.BoostStrip : Filling.Hurdles));
                if (n % 4 == 1) swaps = 1;
                break;
            }
            case 3:
            {
                minRadius = F(70, 52);
                length = F(2500, 3400);
                width = 14;
                sections.Add(Jump(Chance(0.5) ? "rollLeft" : "rollRight"));
                sections.Add(On(Filling.Glass));
                sections.Add(On(Filling.BoostStrip));
                sections.Add(Loop());
                sections.Add(Jump());
                sections.Add(Chance(0.5) ? Spiral() : Hairpin());
                sections.Add(On(new[] { Filling.Props, Filling.Gate, Filling.Hurdles, Filling.NitroStretch }[rng.Next(4)]));
                if (n >= 58) sections.Add(Jump(Chance(0.5) ? "spin" : "spinOne"));
                if (n >= 64) sections.Add(Jump(Chance(0.5) ? "rollLeft" : "rollRight"));
                if (n >= 70) sections.Add(On(Chance(0.5) ? Filling.Glass : Filling.Hurdles));
                swaps = n % 3 == 0 ? 1 : 2;
                break;
            }
            case 4:
            {
                minRadius = F(60, 48);
                length = F(3100, 4300);
                // Levels 78, 81 and so on up to 99 get the narrower road.
                width = n % 3 == 0 ? 13 : 14;
                sections.Add(Jump());
                sections.Add(Loop());
                sections.Add(Jump(Chance(0.5) ? "spin" : "spinOne"));
                sections.Add(On(Filling.BoostStrip));
                sections.Add(Jump(Chance(0.5) ? "rollLeft" : "rollRight"));
                sections.Add(On(Filling.Glass));
                sections.Add(Chance(0.5) ? Spiral() : Hairpin());
                sections.Add(On(Filling.Hurdles));
                sections.Add(Jump());
                sections.Add(On(new[] { Filling.Props, Filling.Gate, Filling.NitroStretch }[rng.Next(3)]));
                if (n >= 84) sections.Add(Loop());
                if (n >= 90) sections.Add(Jump(Chance(0.5) ? "rollLeft" : "rollRight"));
                if (n >= 95) sections.Add(Jump(Chance(0.5) ? "spin" : "spinOne"));
                swaps = 2 + n % 2;
                break;
            }
            // Takes 101 and up. The call fills the section list itself and replaces the shape set
            // above; the local functions go along as delegates, still bound to this level's random
            // numbers.
            default:
                (minRadius, length, width, swaps, feature, shape) = DailyMission(n, sections, Jump, Loop, Spiral, Hill, Hairpin, On);
                break;
        }

        // Not more than the length has room for.
        int cap = mode switch { 1 => 2 + (int)MathF.Round(3 * t), 2 => 4 + (int)MathF.Round(2 * t), 3 => 5 + (int)MathF.Round(2 * t), 4 => 6 + (int)MathF.Round(3 * t), _ => 99 };
        while (sections.Count > cap) sections.RemoveAt(1 + rng.Next(sections.Count - 1));

        // Levels that bring a kind of section in for the first time show it off.
        switch (n)
        {
            // The inserts here run after the trim, so the new section can't be dropped and a level
            // may hold one more than its cap: level 8 is cut to 3 and ends with 4. An insert at 0
            // takes the first place; one at 1 leaves the section already there.
            case 6: shape = Shape.Switchback; break;
            case 7: sections.Insert(0, new KickerSection("plain", 1.2f)); break;
            case 8: sections.Insert(1, Spiral()); break;
            case 9: sections.Insert(1, new JumpSection("jump", 2.4f, 14, 4)); break;
            case 23: sections.Insert(0, Jump("spin")); break;
            case 24: sections.Insert(1, On(Filling.NitroStretch)); break;
            case 25: sections.Insert(0, Jump("spinOne")); break;
            case 26: sections.Insert(1, On(Filling.Glass)); break;
            case 27: sections.Insert(1, On(Filling.Props)); break;
            case 28: sections.Insert(0, Jump("rollLeft")); break;
            case 29: sections.Insert(1, On(Filling.Gate)); break;
            case 30: sections.Insert(0, Jump("rollRight")); break;
        }
        // Daily missions keep their written order. For 7, 23, 25, 28 and 30 the first section kept
        // is the new one; for 8 and 9 it is the kicker, and the new one is mixed in with the rest.
        if (mode != 0) Shuffle(sections, rng, keepFirst: n is 7 or 8 or 9 or 23 or 25 or 28 or 30);
        if (feature.Length == 0) feature = FeatureWord(sections, rng);

        // The tightest bend is rounded up so that it never falls below the mode's limit: level 2
        // has 83.7 and gets 84. The floor of 1.5 road widths is 21 m at a width of 14, below the
        // radii set above.
        return new Design
        {
            Number = n, Mode = mode, Shape = shape, MinRadius = MathF.Ceiling(MathF.Max(minRadius, width * 1.5f)), Width = width,
            TargetLength = length, Sections = sections, WrongSwaps = swaps, PathSpeed = pathSpeed, Feature = feature,
        };
    }

    /// <summary>The daily missions: each a track with its own idea.</summary>
    static (float, float, float, int, string, Shape) DailyMission(int n, List<Section> s, Func<string, Section> jump, Func<Section> loop,
        Func<Section> spiral, Func<Section> hill, Func<Section> hairpin, Func<Filling, Section> on)
    {
        // Adds to the caller's list and returns tightest radius, length, width, wrong swaps,
        // feature word and shape. The first three are all floats, so two of them swapped would
        // still compile.
        switch (n)
        {
            case 103:
                // Up one helix, across a gap, down the other.
                s.AddRange([new SpiralSection(70, 18), jump("jump"), on(Filling.Coins), new SpiralSection(65, -16), hill(), jump("spinOne")]);
                return (60, 1900, 14, 1, "Helix", Shape.Sweeping);
            case 104:
                s.AddRange([loop(), on(Filling.Coins), loop(), jump("jump"), loop(), on(Filling.BoostStrip), hairpin()]);
                return (58, 2000, 14, 1, "Loops", Shape.Zigzag);
            case 105:
                s.AddRange([on(Filling.Glass), jump("rollRight"), on(Filling.BoostStrip), on(Filling.Glass), jump("rollLeft"), on(Filling.Gate)]);
                return (60, 2100, 14, 2, "Glass", Shape.Technical);
            case 106:
                s.AddRange([on(Filling.Hurdles), on(Filling.Props), jump("jump"), on(Filling.Hurdles), hairpin(), on(Filling.Hurdles), jump("spin")]);
                return (55, 2000, 14, 1, "Gauntlet", Shape.Switchback);
            // The jumps set their own drops, 6, 6, 8 and 6 m, because the jump delegate gives a
            // plain ramp no drop in mode 0.
            case 107:
                // Down the mountain in leaps.
                s.AddRange([hill(), new JumpSection("jump", 2.6f, 20, 6), new JumpSection("jump", 2.6f, 22, 6), hairpin(), new JumpSection("jump", 2.8f, 24, 8),
                    new JumpSection("rollLeft", 2.9f, 22, 6), loop()]);
                return (55, 2200, 14, 2, "Drop", Shape.Rolling);
            // A number without its own case comes here, such as 101, 102 or 108. Its 13 sections
            // stay whole, since the cap for mode 0 is 99.
            default:
                s.AddRange([jump("jump"), loop(), jump("spin"), on(Filling.BoostStrip), jump("rollRight"), on(Filling.Glass), spiral(), on(Filling.Hurdles),
                    jump("rollLeft"), on(Filling.NitroStretch), loop(), jump("jump"), on(Filling.Gate)]);
                return (50, 3400, 14, 3, "Grand Tour", Shape.Sweeping);
        }
    }

    /// <summary>
    /// A Fisher-Yates shuffle from the end down: each place swaps with a random one up to and
    /// including itself, hence i + 1, as Next leaves out its upper bound. With keepFirst neither
    /// index reaches 0. A list of none or one is left alone.
    /// </summary>
    static void Shuffle(List<Section> sections, Random rng, bool keepFirst)
    {
        for (int i = sections.Count - 1; i > (keepFirst ? 1 : 0); i--)
        {
            int j = rng.Next(keepFirst ? 1 : 0, i + 1);
            (sections[i], sections[j]) = (sections[j], sections[i]);
        }
    }

    /// <summary>
    /// Adds one word per section that has one and draws among them, so two loops and a slalom give
    /// "Loop" two times in three. Hills, esses and some fillings add none; if no word is found the
    /// result is empty and nothing is drawn.
    /// </summary>
    static string FeatureWord(List<Section> sections, Random rng)
    {
        var words = new List<string>();
        foreach (var s in sections)
            switch (s)
            {
                case LoopSection: words.Add("Loop"); break;
                case SpiralSection: words.Add("Spiral"); break;
                case HairpinSection: words.Add("Hairpin"); break;
                // Rolls and spins are told apart by their Words text, and have to be tested before
                // the bare JumpSection case, which matches them too.
                case JumpSection j when j.Words.Contains(" roll ", StringComparison.Ordinal): words.Add("Roll"); break;
                case JumpSection j when j.Words.Contains("spin", StringComparison.Ordinal): words.Add("Twister"); break;
                case JumpSection: words.Add("Leap"); break;
                case StraightSection { Filling: Filling.Hurdles }: words.Add("Slalom"); break;
                case StraightSection { Filling: Filling.Glass }: words.Add("Glassworks"); break;
                case StraightSection { Filling: Filling.BoostStrip }: words.Add("Rush"); break;
                case StraightSection { Filling: Filling.Gate }: words.Add("Gates"); break;
                case KickerSection: words.Add("Kicker"); break;
            }
        return words.Count == 0 ? "" : words[rng.Next(words.Count)];
    }
}
