using System.Collections.Concurrent;
using Skyway.Engine.Rendering;

namespace Skyway.Game.Content.Levels;

/// <summary>
/// Track and element art made once per key and shared by every level that uses it (a level only ever reads
/// it). Safe from any thread, since levels are built off the main thread.
/// </summary>
internal sealed class ArtCache<T>
{
    readonly ConcurrentDictionary<string, T> made = new();

    public T Get(string key, Func<T> make) => made.GetOrAdd(key, _ => make());
}

/// <summary>The keys and pictures the art caches share.</summary>
internal static class ArtCache
{
    /// <summary>A colour as it goes into a key: RRGGBB, so one look per colour.</summary>
    public static string Key(Color c) => $"{c.R8:X2}{c.G8:X2}{c.B8:X2}";

    /// <summary>A picture painted the first time it is asked for, once even when two threads ask at once.</summary>
    public static Lazy<Texture2D> Once(Func<Texture2D> paint) => new(paint, LazyThreadSafetyMode.ExecutionAndPublication);
}
