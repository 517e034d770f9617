namespace Skyway.Engine.Timing;

/// <summary>The game's random numbers: seeded per app run, so a headless run is repeatable.</summary>
public static class Rand
{
    static Random random = new(1);

    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>An integer from min (inclusive) to max (exclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A float from min to max, both inclusive.</summary>
    public static float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    public static float Value => (float)random.NextDouble();
}
