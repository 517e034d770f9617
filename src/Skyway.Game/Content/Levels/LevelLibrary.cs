using System.Collections.Concurrent;

namespace Skyway.Game.Content.Levels;

/// <summary>
/// The level files of the game, read once each and kept while they are in use (level data never changes while the
/// game runs): the few levels read last stay, older ones are read again when asked for, so a long session does not
/// hold every level it has played. Safe to call from any thread: the menu may read a level's sky while a loader
/// thread reads its track.
/// </summary>
public static class LevelLibrary
{
    /// <summary>How many levels stay read: the one being played, the next, and a few the menu or a restart asks for.</summary>
    internal const int Kept = 8;

    sealed class Entry(Lazy<LevelData> data)
    {
        public readonly Lazy<LevelData> Data = data;
        public long Used;
    }

    static readonly ConcurrentDictionary<int, Entry> cache = new();
    // The order of use runs on across app runs in one process, or a relaunch would make the levels it reads look oldest.
    [Core.KeepAcrossRuns] static long uses;

    /// <summary>The checked data of a level; throws <see cref="LevelFileException"/> when its file is missing or wrong.</summary>
    public static LevelData Load(int level)
    {
        var entry = cache.GetOrAdd(level, n => new Entry(new Lazy<LevelData>(() => ReadLevel(n), LazyThreadSafetyMode.ExecutionAndPublication)));
        Volatile.Write(ref entry.Used, Interlocked.Increment(ref uses));
        LevelData data;
        try { data = entry.Data.Value; }
        catch
        {
            // A broken file is not remembered: fixing it and asking again works without a restart.
            cache.TryRemove(new KeyValuePair<int, Entry>(level, entry));
            throw;
        }
        if (cache.Count > Kept) ForgetOldest();
        return data;
    }

    static void ForgetOldest()
    {
        lock (cache)
        {
            while (cache.Count > Kept)
            {
                var oldest = cache.MinBy(p => Volatile.Read(ref p.Value.Used));
                cache.TryRemove(oldest);
            }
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
