using System.Collections.Concurrent;

namespace Skyway.Game.Content.Levels;

/// <summary>
/// The level files of the game, read once each and kept (level data never changes while the game runs).
/// Safe to call from any thread: the menu may read a level's sky while a loader thread reads its track.
/// </summary>
public static class LevelLibrary
{
    static readonly ConcurrentDictionary<int, Lazy<LevelData>> cache = new();

    /// <summary>The checked data of a level; throws <see cref="LevelFileException"/> when its file is missing or wrong.</summary>
    public static LevelData Load(int level)
    {
        var lazy = cache.GetOrAdd(level, n => new Lazy<LevelData>(() => ReadLevel(n), LazyThreadSafetyMode.ExecutionAndPublication));
        try { return lazy.Value; }
        catch
        {
            // A broken file is not remembered: fixing it and asking again works without a restart.
            cache.TryRemove(new KeyValuePair<int, Lazy<LevelData>>(level, lazy));
            throw;
        }
    }

    static LevelData ReadLevel(int level)
    {
        string path = FileFor(level);
        if (!File.Exists(path))
            throw new LevelFileException(path, "", $"there is no level file for level {level}");
        return LevelFile.Read(path);
    }

    public static bool Exists(int level) => File.Exists(FileFor(level));

    /// <summary>Full path of the level's data file (whether or not it exists).</summary>
    public static string FileFor(int level)
    {
        if (!LevelNumbers.IsValid(level))
            throw new ArgumentOutOfRangeException(nameof(level), level, $"level numbers run from 1 to {LevelNumbers.LastDailyMission}");
        return Path.Combine(GameContent.LevelsDir, LevelFile.NameFor(level));
    }

    /// <summary>The one-based sky number of a level.</summary>
    public static int SkyOf(int level) => Load(level).Sky;

    /// <summary>Level numbers that have a data file, in order.</summary>
    public static IReadOnlyList<int> AvailableLevels =>
        Directory.EnumerateFiles(GameContent.LevelsDir, "level-*.json")
            .Select(LevelFile.NumberOf)
            .Where(n => n is { } v && LevelNumbers.IsValid(v))
            .Select(n => n!.Value)
            .Distinct()
            .Order()
            .ToList();
}
